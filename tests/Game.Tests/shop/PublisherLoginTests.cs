/*
 * Drives the login scene frame by frame, from a login request to the game scene, and from a logout
 * back to the login scene. LoginWorld boots a world on the "Loading" scene with a scripted
 * publisher activity, whose timed replies reach the manager object by name. The tests press
 * buttons, step 1/60 s frames, then read the shown objects, the stored settings and the recorded
 * list of loaded scenes. Game state is static, so it is reset before each test and again when a
 * LoginWorld is made and disposed.
 */
using StreetChase.Engine;
using StreetChase.TestSupport;

namespace StreetChase.Game.Tests;

/// <summary>The login scene and the logout reply, through the engine as the app runs them.</summary>
[Collection("Game")]
public sealed class PublisherLoginTests
{
    public PublisherLoginTests() => GameStatics.ResetAll();

    const string Button = "LoginCanvas/LoginBtn", Spinner = "LoginCanvas/Spinner";

    /// <summary>
    /// Steps whole frames of 1/60 s, so 0.95 s is 57 frames. The product is rounded before the cast
    /// because a floating-point result just under a whole number would otherwise lose a frame.
    /// </summary>
    static void Frames(World world, double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++) world.Step(1f / 60f);
    }

    /// <summary>A world booted on the login scene, with the publisher's answers the test gives.</summary>
    sealed class LoginWorld : IDisposable
    {
        public readonly World World;
        public readonly string DataPath = Path.Combine(Path.GetTempPath(), "sc-login-" + Guid.NewGuid().ToString("N"));
        public readonly List<string> Scenes = new();
        public readonly ScriptedActivity Publisher = new();

        /// <summary>
        /// The order matters: the clock is fixed before the world exists, and the publisher's
        /// answers and the stored settings are in place before the scene loads, since a stored
        /// auto-login asks for a login by the end of the first frame. The scene handler is added
        /// before LoadScene, so "Loading" is the first entry in Scenes.
        /// </summary>
        public LoginWorld(Action<StoredSettings>? before = null, Action<ScriptedActivity>? answers = null)
        {
            GameStatics.ResetAll();
            Log.Reset();
            UtcClock.Fix(GameBoot.Now);
            var options = GameWorldOptions.Create();
            options.PersistentDataPath = DataPath;
            options.ResourcesRoot = KitTestWorld.GameResources;
            options.PackagedAssetsRoot = Path.Combine(AppContext.BaseDirectory, "Packaged");
            options.ThrowHandlerErrors = true;
            World = new World(options);
            World.Platform.Activity = Publisher;
            answers?.Invoke(Publisher);
            before?.Invoke(World.Settings);
            World.SceneLoaded += Scenes.Add;
            World.LoadScene("Loading");
            World.Step(1f / 60f);
        }

        public bool Shown(string path) => World.Ui.IsShown(path);

        public void Dispose()
        {
            World.Reset();
            UtcClock.Reset();
            GameStatics.ResetAll();
            // A file still held open must not fail a test that has otherwise finished, so an
            // IOException is dropped.
            try { if (Directory.Exists(DataPath)) Directory.Delete(DataPath, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Only the exact text "1" is a login. The reply "1 " with a trailing space counts as a
    /// refusal, just like "0" and an empty text, and brings the button back.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData("1 ", false)]
    public void A_tap_on_login_turns_the_spinner_and_a_1_fills_the_bar_and_loads_the_game(string reply, bool loggedIn)
    {
        using var w = new LoginWorld();
        w.Publisher.On("Login").Reply(HuaweiManager.ObjectName, "OnLoginFinish", reply).AfterSeconds(1);
        Assert.True(w.Shown(Button));
        Assert.False(w.Shown(Spinner));
        Assert.Equal(LoginManager.NoticeText, w.World.Ui.TextOf("LoginCanvas/Notice"));

        Assert.True(w.World.Ui.PressButton(Button));
        Assert.Equal(1, w.World.Platform.CallCount("Login"));
        Assert.False(w.Shown(Button));
        Assert.True(w.Shown(Spinner));
        var spinner = w.World.Find(Spinner)!.Transform;
        float before = spinner.LocalEulerAngles.Z;
        Frames(w.World, 0.1);
        // Angles wrap at 360, so the difference is brought into 0 to 360: from 0 to 310 gives
        // -310, then 50. Six frames must turn the spinner about 50 degrees, or 500 a second.
        float turned = MathF.Abs(((before - spinner.LocalEulerAngles.Z) % 360 + 360) % 360);
        Assert.InRange(turned, 45, 55);

        // With the 0.1 s above this is 1.05 s after the press, just past the reply at 1 s.
        Frames(w.World, 0.95);
        Assert.Equal(!loggedIn, w.Shown(Button));
        Assert.False(w.Shown(Spinner));
        Assert.Equal(loggedIn ? 1 : 0, w.World.Settings.GetInt(LoginManager.AutoLoginKey, 0));
        // The bar fills at half a unit a second and loads the game at 0.8: 1.6 s after the reply.
        Frames(w.World, 1.5);
        // The game is due 2.6 s after the press. This check stands at 2.55 s and the one after the
        // next frames at 2.75 s, so a bar that fills too fast or too slowly fails one of them.
        Assert.Empty(w.Scenes.Skip(1));
        Frames(w.World, 0.2);
        Assert.Equal(loggedIn ? new[] { "Loading", "Game" } : new[] { "Loading" }, w.Scenes);
        if (loggedIn)
        {
            Assert.NotNull(PMH_GameView.pHero);
            // The bridge came with the login scene and stays; the game scene's copy left.
            Assert.Single(w.World.AllObjects(), o => o.Name == HuaweiManager.ObjectName && !o.IsDestroyed);
            Assert.Null(LoginManager.instance);
        }
    }

    [Fact]
    public void After_a_login_the_next_start_logs_in_at_once()
    {
        using var w = new LoginWorld(settings => settings.SetInt(LoginManager.AutoLoginKey, 1));
        // The constructor has already run the first frame, so the stored key alone, with no press,
        // has made this call.
        Assert.Equal(1, w.World.Platform.CallCount("Login"));
        Assert.False(w.Shown(Button));
        Assert.True(w.Shown(Spinner));
    }

    [Fact]
    public void A_login_reply_with_no_login_screen_changes_nothing()
    {
        using var boot = new GameBoot();
        HuaweiManager.Instance!.OnLoginFinish("1");
        Assert.Contains(("publisher", "ignored OnLoginFinish \"1\""), boot.Report);
        Assert.Equal(0, boot.World.Settings.GetInt(LoginManager.AutoLoginKey, 0));
    }

    [Fact]
    public void A_logout_the_game_asked_for_wipes_the_progress_and_a_new_login_starts_as_a_first_install()
    {
        using var w = new LoginWorld(settings => settings.SetInt(LoginManager.AutoLoginKey, 1), publisher =>
        {
            // This one rule answers both logins of the test: the automatic one at boot and the
            // pressed one after the logout. Each needs 1 s for the reply and 1.6 s for the bar,
            // which fits in the 3 s stepped.
            publisher.On("Login").Reply(HuaweiManager.ObjectName, "OnLoginFinish", "1").AfterSeconds(1);
            publisher.On("Logout").Reply(HuaweiManager.ObjectName, "OnLogout", "1").AfterSeconds(0.5f);
        });
        Frames(w.World, 3);
        Assert.Equal(new[] { "Loading", "Game" }, w.Scenes);
        Frames(w.World, 0.5);
        // Progress of a player who has played a while.
        PMH_Constants.nTotNoOfCoins = 5000;
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_TotCoins, 5000);
        PMH_GameView.pMapObj!.insertLevelStarData(1, 3);
        PMH_Preference.getInstance()._SaveAll();

        // A stray "1" that answers no logout changes nothing.
        HuaweiManager.Instance!.OnLogout("1");
        Frames(w.World, 0.1);
        Assert.Equal(new[] { "Loading", "Game" }, w.Scenes);
        Assert.Equal(3, PMH_GameView.pMapObj!.getLevelStarDetails(1));

        // Only a logout requested here makes the later "1" count; its reply comes after 0.5 s,
        // within the 0.6 s stepped next.
        LunotekAdapter.Logout();
        Assert.Equal(1, w.World.Platform.CallCount("Logout"));
        Frames(w.World, 0.6);
        Assert.Equal(new[] { "Loading", "Game", "Loading" }, w.Scenes);
        // Nothing is left on disk: the settings file holds no key, the stores are gone.
        var onDisk = new StoredSettings(w.DataPath);
        Assert.Equal(0, onDisk.Count);
        Assert.False(File.Exists(Path.Combine(w.DataPath, MapAPI.sDBName)));
        Assert.False(File.Exists(Path.Combine(w.DataPath, PMH_saveLevelData.FileName)));
        // The test began with the auto-login key at 1. The button showing instead of the spinner
        // proves that the wipe took that key too, as otherwise the scene would log in again by
        // itself.
        Assert.True(w.Shown(Button));
        Assert.Null(PMH_GameView.pHero);

        Assert.True(w.World.Ui.PressButton(Button));
        Frames(w.World, 3);
        Assert.Equal(new[] { "Loading", "Game", "Loading", "Game" }, w.Scenes);
        Frames(w.World, 0.1);
        // These are the first-install amounts: 100 coins, 3 keys and 25 lives, with level 1
        // unlocked and its 3 stars gone. The 5000 coins held in static memory must not survive
        // either.
        Assert.Equal((100, 3, 25), (PMH_Constants.nTotNoOfCoins, PMH_Constants.nTotKeysCount, PMH_GameView.pHero!.pPMh_LifeCalc!.nCurLifeCount));
        Assert.Equal((1, 0), (PMH_GameView.pMapObj!.getUnlockedLevel(), PMH_GameView.pMapObj.getLevelStarDetails(1)));
    }
}
