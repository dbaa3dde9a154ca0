using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>Login and logout replies of the publisher's layer.</summary>
public partial class HuaweiManager
{
    /// <summary>The game asked the publisher to log out and its answer has not come.</summary>
    public static bool bLogoutAsked;

    /// <summary>The scene a logout goes back to.</summary>
    public const string LoginScene = "Loading";

    /// <summary>The publisher's login reply, for the login screen.</summary>
    public void OnLoginFinish(string ret) => LoginManager.LoginCallback(ret);

    /// <summary>
    /// The publisher's logout reply. Only the answer to the game's own logout counts: a stray "1"
    /// would wipe the player's progress. "1" wipes every setting and the level and star stores, as
    /// on a first install, and goes back to the login scene.
    /// </summary>
    public void OnLogout(string ret)
    {
        Log.Info("OnLogout:" + ret);
        if (!bLogoutAsked)
        {
            Ignored(nameof(OnLogout), ret);
            return;
        }
        bLogoutAsked = false;
        if (ret != "1") return;
        WipeSettings(World);
        World.LoadSceneAsync(LoginScene);
        // The rest goes once the game's objects (and the stores they keep open) are gone.
        World.SceneCleared += AfterLogout;
    }

    void AfterLogout(string scene)
    {
        World.SceneCleared -= AfterLogout;
        // Written while the game scene ended its frame: gone too.
        WipeSettings(World);
        foreach (var name in new[] { PMH_saveLevelData.FileName, PMH_SaveDailyChallengesDatas.FileName, MapAPI.sDBName })
            DeleteStore(World.App.PersistentDataPath, name);
        // Class-wide state as on a first start; the bridge stays, as it does across every scene load.
        var keep = Instance;
        GameStatics.ResetAll();
        Instance = keep;
        // A video asked for by the game that is gone pays nobody.
        ClearPendingVideo();
    }

    static void WipeSettings(World world)
    {
        world.Settings.DeleteAll();
        world.Settings.Save();
    }

    static void DeleteStore(string folder, string name)
    {
        foreach (var tail in new[] { "", "-journal", "-wal", "-shm" })
        {
            string path = Path.Combine(folder, name + tail);
            try { if (File.Exists(path)) File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Logout: could not delete '{path}': {e.Message}");
            }
        }
    }
}

public static partial class LunotekAdapter
{
    public static void Login() => CallJavaFunc("Login", Array.Empty<object>());

    /// <summary>Asks the publisher to log out; its "1" then resets the game to a first start.</summary>
    public static void Logout() => HuaweiManager.bLogoutAsked = TryCallJavaFunc("Logout", Array.Empty<object>()) || HuaweiManager.bLogoutAsked;

    public static void ShowPrivacy() => CallJavaFunc("ShowPrivacy", Array.Empty<object>());
    public static void ShowBanner(int pos) => CallJavaFunc("ShowBanner", new object[] { pos });
    public static void HideBanner() => CallJavaFunc("HideBanner", Array.Empty<object>());
    public static void ShowInterstitialOnEnd() => CallJavaFunc("ShowInterstitialOnEnd", Array.Empty<object>());

    public static void ShowAdOnPlay(int signDay)
    {
        Log.Info("ShowAdOnPlay:" + signDay);
        CallJavaFunc("ShowAdOnPlay", new object[] { signDay });
    }
}
