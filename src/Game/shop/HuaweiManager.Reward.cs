using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>Rewarded videos through the publisher's layer, and switching off the buttons a scene does not offer.</summary>
public partial class HuaweiManager
{
    /// <summary>What runs when the publisher reports the video watched to the end, and when it does not.</summary>
    public Action? videoCallback, videoCallbackFailed;

    /// <summary>Keeps the pair for the next reply (replacing any earlier pair) and asks for a video.</summary>
    public void ShowReward(Action? completed, Action? rewardFailed)
    {
        videoCallback = completed;
        videoCallbackFailed = rewardFailed;
        LunotekAdapter.ShowRewardVideoAd();
    }

    /// <summary>The publisher's reply: "1" exactly means the video was watched to the end.</summary>
    public void SuccessReward(string result)
    {
        Log.Info("HuaweiManagerLog CallBack:SuccessReward showtime:" + UtcClock.Now.ToLocalTime().ToLongTimeString());
        var action = result == "1" ? videoCallback : videoCallbackFailed;
        action?.Invoke();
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
