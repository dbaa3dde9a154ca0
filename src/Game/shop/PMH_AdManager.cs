using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>What the game asked of the advertisement layer.</summary>
public enum AdRequestKind { StartupInterstitial, Interstitial, LoadInterstitial, LoadRewardedVideo }

/// <summary>One request to the advertisement layer: its kind, the screen mode and the frame it came in.</summary>
public readonly record struct AdRequest(AdRequestKind Kind, int ScreenMode, int Frame);

/// <summary>
/// The advertisement facade. Its one live job is the rewarded video through the publisher bridge;
/// banners and its own interstitials have no effect in this game.
/// </summary>
public partial class PMH_AdManager
{
    public Action? delegateRewardedVideoAd;
    public Action<bool>? delegateRewardedVideoAdClosed;
    public Action<bool>? delegateAdView;
    public bool bRewardedVideoCompleted;
    public double lastIntetAdShown;
    public double adStartedTime;
    public string iosInterAdID = "", andInterAdID = "", iosRewardedAdID = "", andRewardedAdID = "";
    /// <summary>Remote switch of the social-login offer before level 1; 0 unless a remote reply sets it.</summary>
    public int firstFBCheck;
    /// <summary>Remote switch of the rate-it-now page before the store page; 0, as the remote advert settings are never read.</summary>
    public int rateITVal;

    // Plain-setting names of the facade; nothing in the game reads or writes them.
    public readonly string kInetrShowIntervel = "kInetrShowIntervel";
    public readonly string kInetrStartupAdShow = "kInetrStartupAdShow";
    public readonly string kisFBEnabled = "kisFBEnabled";

    static readonly DateTime Jan1st2017 = new(2017, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    readonly List<AdRequest> requests = new();

    /// <summary>Every request the game made of this layer, in order (nothing is shown, so this is what there is to see).</summary>
    public IReadOnlyList<AdRequest> Requests => requests;

    void Note(AdRequestKind kind) =>
        requests.Add(new AdRequest(kind, PMH_GameView.nScreenMode, World.CurrentOrNull?.Clock.FrameCount ?? 0));

    public void initInterAdIDs(string iosInterAdID, string andInterAdID)
    {
        this.iosInterAdID = iosInterAdID;
        this.andInterAdID = andInterAdID;
        // The start-up interstitial step: this facade shows none.
        ShowInterstitial(true);
    }

    public void initRewardAdIDs(string iosRewardedAdID, string andRewardedAdID)
    {
        this.iosRewardedAdID = iosRewardedAdID;
        this.andRewardedAdID = andRewardedAdID;
    }

    public void setRewardedVideoAdDelegate(Action _methodInfo, Action<bool> _delegateClosed)
    {
        delegateRewardedVideoAd = _methodInfo;
        delegateRewardedVideoAdClosed = _delegateClosed;
    }

    public void setAdViewDelegate(Action<bool> _delegateAdView) => delegateAdView = _delegateAdView;

    public bool isRewardBasedVideoAvailable() => true;
    public bool isInterstitialAdAvailable() => true;

    public void RequestRewardBasedVideo() => Note(AdRequestKind.LoadRewardedVideo);
    public void loadReqRewardBasedVideo() => Note(AdRequestKind.LoadRewardedVideo);
    public void RequestInterstitial() => Note(AdRequestKind.LoadInterstitial);
    public void ShowInterstitial(bool bStartup) => Note(bStartup ? AdRequestKind.StartupInterstitial : AdRequestKind.Interstitial);

    public void HandleRewardBasedVideoRewarded()
    {
        bRewardedVideoCompleted = true;
        delegateRewardedVideoAd?.Invoke();
    }

    public void HandleRewardBasedVideoClosed()
    {
        lastIntetAdShown = currentTimeMillis();
        delegateAdView?.Invoke(false);
        delegateRewardedVideoAdClosed?.Invoke(bRewardedVideoCompleted);
    }

    /// <summary>Milliseconds since 2017-01-01 UTC.</summary>
    public double currentTimeMillis()
    {
        var now = UtcClock.Now;
        if (now.Kind == DateTimeKind.Local) now = now.ToUniversalTime();
        return (now - Jan1st2017).TotalMilliseconds;
    }
}
