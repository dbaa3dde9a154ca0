using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Rewarded videos through the publisher's layer, one at a time, and switching off the buttons a
/// scene does not offer.
/// </summary>
public partial class HuaweiManager
{
    /// <summary>Seconds of the phone's clock after which an unanswered video request counts as failed.</summary>
    public const double VideoReplyTimeOut = 300;

    /// <summary>What runs when the publisher reports the video watched to the end, and when it does not.</summary>
    public Action? videoCallback, videoCallbackFailed;

    /// <summary>A video was asked for and its answer has not come.</summary>
    public bool bVideoPending;
    /// <summary>When the pending video was asked for, on the phone's clock (seconds since 0001).</summary>
    double dVideoAskedAt;

    static double WallSeconds() => UtcClock.Now.Ticks / (double)TimeSpan.TicksPerSecond;

    /// <summary>
    /// Asks for a video; the answer runs one of the pair once. While an earlier video is pending the
    /// request is refused at once (its failure runs): one reply must not pay two callers. A call the
    /// activity cannot take fails at once too.
    /// </summary>
    public void ShowReward(Action? completed, Action? rewardFailed)
    {
        if (bVideoPending)
        {
            Log.Info("HuaweiManager: a video is already on its way; this request is refused");
            rewardFailed?.Invoke();
            return;
        }
        videoCallback = completed;
        videoCallbackFailed = rewardFailed;
        bVideoPending = true;
        dVideoAskedAt = WallSeconds();
        if (!LunotekAdapter.TryCallJavaFunc("ShowRewardVideoAd", Array.Empty<object>())) FailPendingVideo();
    }

    /// <summary>The publisher's reply: "1" exactly means the video was watched to the end.</summary>
    public void SuccessReward(string result)
    {
        Log.Info("HuaweiManagerLog CallBack:SuccessReward showtime:" + UtcClock.Now.ToLocalTime().ToLongTimeString());
        if (!bVideoPending)
        {
            // A repeated, late or unasked reply: paying it would pay twice or pay nobody who asked.
            Ignored(nameof(SuccessReward), result);
            return;
        }
        var action = result == "1" ? videoCallback : videoCallbackFailed;
        ClearPendingVideo();
        action?.Invoke();
    }

    /// <summary>A request left unanswered fails once its time is up; a clock set back restarts the wait.</summary>
    protected override void OnFrame()
    {
        if (!bVideoPending) return;
        double now = WallSeconds();
        if (now < dVideoAskedAt) dVideoAskedAt = now;
        else if (now - dVideoAskedAt >= VideoReplyTimeOut)
        {
            Log.Info($"HuaweiManager: no answer to the video request in {VideoReplyTimeOut} s; it failed");
            FailPendingVideo();
        }
    }

    void FailPendingVideo()
    {
        var failed = videoCallbackFailed;
        ClearPendingVideo();
        failed?.Invoke();
    }

    void ClearPendingVideo()
    {
        bVideoPending = false;
        videoCallback = videoCallbackFailed = null;
    }

    /// <summary>A reply that finds nothing waiting for it changes nothing; it is logged and told to the host.</summary>
    static void Ignored(string message, string text)
    {
        Log.Info($"HuaweiManager: {message} \"{Quoted.Cut(text)}\" answers nothing asked; ignored");
        HostReport.Line("publisher", $"ignored {message} \"{Quoted.Cut(text)}\"");
    }

    /// <summary>Switches off each named child of the object (a plain name is a direct child) that exists and is on.</summary>
    public static void HideBtn(SceneObject? gObject, string[]? hideBtnName)
    {
        if (gObject == null || hideBtnName == null) return;
        foreach (var name in hideBtnName)
        {
            if (string.IsNullOrEmpty(name)) continue;
            var child = gObject.Transform.Find(name)?.Object;
            if (child != null && child.ActiveSelf) child.SetActive(false);
        }
    }
}

public static partial class LunotekAdapter
{
    public static void ShowRewardVideoAd() => CallJavaFunc("ShowRewardVideoAd", Array.Empty<object>());
}
