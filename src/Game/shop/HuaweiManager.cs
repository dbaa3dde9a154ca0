using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The game's side of the publisher's layer: advertisement requests go out through the activity bridge.</summary>
public partial class HuaweiManager : Behaviour
{
    /// <summary>The scene object that carries the manager in every scene: the publisher's replies are addressed to it.</summary>
    public const string ObjectName = "PublisherBridge";

    /// <summary>The activity methods the game calls, each with the reply message the publisher answers it with (none: no answer).</summary>
    public static readonly IReadOnlyList<(string Method, string? Reply)> ActivityMethods = new (string, string?)[]
    {
        ("ShowBanner", null), ("HideBanner", null), ("ShowAdOnPlay", null), ("ShowInterstitial", null),
        ("ShowInterstitialOnEnd", null), ("ShowRewardVideoAd", "SuccessReward"), ("Login", "OnLoginFinish"),
        ("Logout", "OnLogout"), ("ShowPrivacy", null),
    };

    /// <summary>The one live manager.</summary>
    public static HuaweiManager? Instance;

    internal static void ResetStatics()
    {
        Instance = null;
        bLogoutAsked = false;
    }

    protected override void OnCreate()
    {
        // The one kept from an earlier scene goes on; a scene's own copy then leaves.
        if (Instance != null && Instance != this && !Instance.Object.IsDestroyed)
        {
            Object.Destroy();
            return;
        }
        Instance = this;
        // The publisher's replies come to this object by name, on every scene.
        Object.KeepOnSceneLoad = true;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Asks the publisher's layer for an interstitial; whether one shows is its decision. Returns at once.</summary>
    public void ShowInterstitial() => LunotekAdapter.ShowInterstitial();

    public void ShowBanner(int pos) => LunotekAdapter.ShowBanner(pos);
    public void HideBanner() => LunotekAdapter.HideBanner();
}

/// <summary>Calls named methods of the phone's activity; a failure never reaches the caller.</summary>
public static partial class LunotekAdapter
{
    public static void ShowInterstitial() => CallJavaFunc("ShowInterstitial", Array.Empty<object>());

    /// <summary>Calls a void activity method by name with whole-number arguments.</summary>
    public static void CallJavaFunc(string javaFuncName, object[] args) => TryCallJavaFunc(javaFuncName, args);

    /// <summary>As <see cref="CallJavaFunc"/>; false when the call failed (logged), so a caller waiting for an answer knows none comes.</summary>
    public static bool TryCallJavaFunc(string javaFuncName, object[] args)
    {
        try
        {
            World.Current.Platform.CallActivity(javaFuncName, Ints(args));
            return true;
        }
        catch (Exception e)
        {
            Log.Info("callSdk\u00A0error:" + e.Message);
            return false;
        }
    }

    /// <summary>Calls an activity method that returns text; "" when the call fails.</summary>
    public static string GetJavaValue(string javaFuncName, object[] args)
    {
        try
        {
            return World.Current.Platform.CallActivityText(javaFuncName, Ints(args));
        }
        catch (Exception e)
        {
            Log.Info("callSdk\u00A0error:" + e.Message);
            return "";
        }
    }

    static int[] Ints(object[] args)
    {
        var ints = new int[args.Length];
        for (int i = 0; i < args.Length; i++) ints[i] = Convert.ToInt32(args[i], System.Globalization.CultureInfo.InvariantCulture);
        return ints;
    }
}
