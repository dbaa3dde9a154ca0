using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The game's side of the publisher's layer: advertisement requests go out through the activity bridge.</summary>
public partial class HuaweiManager : Behaviour
{
    /// <summary>The one live manager.</summary>
    public static HuaweiManager? Instance;

    internal static void ResetStatics() => Instance = null;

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
}

/// <summary>Calls named methods of the phone's activity; a failure never reaches the caller.</summary>
public static partial class LunotekAdapter
{
    public static void ShowInterstitial() => CallJavaFunc("ShowInterstitial", Array.Empty<object>());

    /// <summary>Calls a void activity method by name with whole-number arguments.</summary>
    public static void CallJavaFunc(string javaFuncName, object[] args)
    {
        try
        {
            var ints = new int[args.Length];
            for (int i = 0; i < args.Length; i++) ints[i] = Convert.ToInt32(args[i], System.Globalization.CultureInfo.InvariantCulture);
            World.Current.Platform.CallActivity(javaFuncName, ints);
        }
        catch (Exception e)
        {
            Log.Info("callSdk\u00A0error:" + e.Message);
        }
    }
}
