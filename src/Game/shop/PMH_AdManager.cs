using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The advertisement facade. Its one live job is the rewarded video through the publisher bridge;
/// banners and its own interstitials have no effect in this game.
/// </summary>
public class PMH_AdManager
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

    // Plain-setting names of the facade; nothing in the game reads or writes them.
    public readonly string kInetrShowIntervel = "kInetrShowIntervel";
    public readonly string kInetrStartupAdShow = "kInetrStartupAdShow";
    public readonly string kisFBEnabled = "kisFBEnabled";

    static readonly DateTime Jan1st2017 = new(2017, 1, 1, 0, 0, 0, DateTimeKind.Utc);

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

    public void RequestRewardBasedVideo() { }
    public void loadReqRewardBasedVideo() { }
    public void RequestInterstitial() { }
    public void ShowInterstitial(bool bStartup) { }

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
