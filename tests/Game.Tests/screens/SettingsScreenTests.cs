/*
 * Opens the settings pop-up over the home screen and checks what its rows change: the hero's
 * fields, the saved preferences, the shown texts and pictures, and the calls made to the platform.
 * Each test starts with OverHome, taps rows by their path under the settings canvas, then lets
 * game time pass by running frames. Nothing moves between frames, so the number run before an
 * assertion is part of what is tested. Screens and preferences are reached through statics, which
 * the constructor resets first.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The settings pop-up: its switches, the language list and reload, closing over home, the publisher's rows.</summary>
[Collection("Game")]
public sealed class SettingsScreenTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each one and no language
    /// or switch carries over.
    /// </summary>
    public SettingsScreenTests() => GameStatics.ResetAll();

    static SettingsScreenManager Panel => PMH_GameView.SettingsCanvas!.GetComponent<SettingsScreenManager>()!;
    static Transform Canvas => PMH_GameView.SettingsCanvas!.Transform;

    /// <summary>
    /// Counts over everything played so far, opening the panel included, so a test compares it with
    /// a count taken just before its tap.
    /// </summary>
    static int Clicks(HeroRun r) =>
        r.World.Audio.Played.Count(p => p.ClipName == PMH_Hero.SoundClipName(SoundIdx.Sound_ButtonClick));

    /// <summary>
    /// Opens the panel through the home screen's own button handler, with a frame run before it and
    /// another after. The caller owns the run and must dispose of it.
    /// </summary>
    static HeroRun OverHome()
    {
        var run = new HeroRun();
        PMH_Hero.calculatedFPS = true;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        PMH_GameView.HomeScreenCanvas!.SetActive(true);
        run.Frame();
        PMH_GameView.HomeScreenCanvas.GetComponent<HomeScreenManager>()!.HS_SettingsBtn();
        run.Frame();
        return run;
    }

    /// <summary>
    /// Counts 60 frames to the second and drops any fraction of a frame: 0.2 s is 12 frames.
    /// </summary>
    static void Frames(HeroRun run, float seconds)
    {
        for (int i = 0; i < (int)(seconds * 60f); i++) run.Frame();
    }

    /// <summary>
    /// Presses the button itself rather than feeding a touch at its place. A refused press fails
    /// the test with the path as its message.
    /// </summary>
    static void Tap(HeroRun run, string path) =>
        Assert.True(run.World.Ui.Press(Canvas.Find(path)!.Object.GetComponent<Button>()!), path);

    /// <summary>
    /// The stored 1 means off and 0 means on. The click depends on the value before the tap: from 0
    /// one click is heard and 1 is saved, from 1 none is heard and 0 is saved.
    /// </summary>
    [Theory]
    // sound before, clicks the switch plays, sound after
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 1)]
    public void The_sound_switch_clicks_before_it_flips_and_is_saved(int before, int clicks, int after)
    {
        using var run = OverHome();
        run.Hero.nSound = before;
        run.Frame();
        int start = Clicks(run);
        Tap(run, "MasterObj/BG/LayoutGroup/Sound");
        Assert.Equal(start + clicks, Clicks(run));
        Assert.Equal(after, run.Hero.nSound);
        // The default of -1 tells a key that was never saved from a saved 0.
        Assert.Equal(after, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_Sound, -1));
        run.Frame();
        var picture = Canvas.Find("MasterObj/BG/LayoutGroup/Sound/Toggle/Image")!.Object.GetComponent<Image>()!.Sprite;
        Assert.Same(after == 1 ? Panel.ToggleOffIMG : Panel.ToggleOnIMG, picture);
    }

    /// <summary>
    /// Music is stored like sound, so the first tap saves 1 (off) and the second 0 (on).
    /// </summary>
    [Fact]
    public void Music_off_and_on_again_is_saved_and_the_hidden_rows_stay_hidden()
    {
        using var run = OverHome();
        Tap(run, "MasterObj/BG/LayoutGroup/Music");
        Assert.Equal(1, run.Hero.nMusic);
        Assert.Equal(1, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_Music, -1));
        Tap(run, "MasterObj/BG/LayoutGroup/Music");
        Assert.Equal(0, run.Hero.nMusic);
        Assert.Equal(0, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_Music, -1));
        foreach (var row in new[] { "FB", "Notification", "RestorePurchase" })
            Assert.False(Canvas.Find("MasterObj/BG/LayoutGroup/" + row)!.Object.ActiveSelf, row);
        Assert.Equal(PMH_Constants.Music, Canvas.Find("MasterObj/BG/LayoutGroup/Music/Text")!.Object.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Music_switched_back_on_over_home_fades_in_the_home_screen_s_own_track()
    {
        using var run = OverHome();
        var music = run.Hero._AudioSource!;
        Tap(run, "MasterObj/BG/LayoutGroup/Music");
        // Three seconds leave time for the music to fade out and stop before the clip is swapped.
        Frames(run, 3f);
        Assert.False(music.IsPlaying);
        // Whatever the source last held (a chase track, say), the home screen has its own.
        var chase = run.Hero._AudioClips_BGM[(int)BGM.BG_Chase];
        music.Clip = chase;
        Tap(run, "MasterObj/BG/LayoutGroup/Music");
        Frames(run, 3f);
        Assert.True(music.IsPlaying);
        Assert.Same(run.Hero._AudioClips_BGM[(int)BGM.BG_Menu], music.Clip);
        Assert.NotSame(chase, music.Clip);
        Assert.True(music.Volume > 0f);
    }

    [Fact]
    public void Japanese_confirmed_is_saved_as_text_reloads_behind_the_overlay_and_closes_the_list_after_1_5_s()
    {
        using var run = OverHome();
        // Kept before the change, because the reload replaces this static text.
        string englishTagline = PMH_Constants.SuperAgile;
        Tap(run, "MasterObj/BG/LayoutGroup/Languages");
        var list = Canvas.Find("LanguageTab")!.Object;
        Assert.True(list.ActiveSelf);
        // The rows are named by language index, and white marks the chosen one: 0 at first, then 5
        // once tapped.
        Assert.Equal(Color.White, Canvas.Find("LanguageTab/BG/LayoutGroup/0/Text")!.Object.GetComponent<Text>()!.Colour);
        Tap(run, "LanguageTab/BG/LayoutGroup/5");
        Assert.Equal(Color.White, Canvas.Find("LanguageTab/BG/LayoutGroup/5/Text")!.Object.GetComponent<Text>()!.Colour);
        Assert.Equal(SettingsScreenManager.Unmarked, Canvas.Find("LanguageTab/BG/LayoutGroup/0/Text")!.Object.GetComponent<Text>()!.Colour);
        Tap(run, "LanguageTab/OkButton");

        Assert.Equal("5", PMH_Preference.getInstance()._Get<string>(PMH_Constants.playerPref_Language_Idx, ""));
        var overlay = Canvas.Find("LanguageTab/LoadingBG")!.Object;
        // The overlay must be up before any frame has run; the new texts are only looked for two
        // frames later.
        Assert.True(overlay.ActiveSelf);
        run.Frame();
        run.Frame();
        Assert.Equal(5, PMH_GameView.selectedLanguage);
        Assert.NotEqual(englishTagline, PMH_Constants.SuperAgile);
        Assert.Equal("超俊敏", PMH_Constants.SuperAgile);
        // The character texts are held in an array of their own, which the reload must refresh as
        // well.
        Assert.Equal(PMH_Constants.SuperAgile, PMH_GameView.Character_DisplayString[3]);
        // With the two frames above this makes 86, just short of the 90 in 1.5 s; the next 12
        // bring it to 98, past the closing.
        Frames(run, 1.4f);
        Assert.True(list.ActiveSelf);
        Frames(run, 0.2f);
        Assert.False(list.ActiveSelf);
        Assert.False(overlay.ActiveSelf);
        run.Frame();
        Assert.Equal("設定", Canvas.Find("MasterObj/BG/Settings")!.Object.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_back_key_closes_the_list_unsaved_then_the_panel_and_home_gets_its_buttons_after_1_1_s()
    {
        using var run = OverHome();
        Assert.False(HomeScreenManager.MissionBtn!.ActiveSelf);
        Tap(run, "MasterObj/BG/LayoutGroup/Languages");
        Tap(run, "LanguageTab/BG/LayoutGroup/3");
        // A row whose name is no number must leave the mark where it was, on 3. The name is put
        // back so that later lookups by index find the row.
        var stray = Canvas.Find("LanguageTab/BG/LayoutGroup/2")!.Object;
        stray.Name = "x";
        Tap(run, "LanguageTab/BG/LayoutGroup/x");
        Assert.Equal(Color.White, Canvas.Find("LanguageTab/BG/LayoutGroup/3/Text")!.Object.GetComponent<Text>()!.Colour);
        stray.Name = "2";

        run.World.Input.FeedKeyPress(KeyCode.Escape);
        run.Frame();
        Assert.False(Canvas.Find("LanguageTab")!.Object.ActiveSelf);
        Assert.False(PMH_Preference.getInstance()._isKey_AlreadyPresent(PMH_Constants.playerPref_Language_Idx));
        Assert.Equal(0, PMH_GameView.selectedLanguage);
        // Opened again, the list marks the language in use, 0, and not the abandoned choice of 3.
        Tap(run, "MasterObj/BG/LayoutGroup/Languages");
        Assert.Equal(Color.White, Canvas.Find("LanguageTab/BG/LayoutGroup/0/Text")!.Object.GetComponent<Text>()!.Colour);
        Assert.Equal(SettingsScreenManager.Unmarked, Canvas.Find("LanguageTab/BG/LayoutGroup/3/Text")!.Object.GetComponent<Text>()!.Colour);
        run.World.Input.FeedKeyPress(KeyCode.Escape);
        run.Frame();

        // The panel's own clip has played by now; the next back key closes it.
        Frames(run, 1f);
        run.World.Input.FeedKeyPress(KeyCode.Escape);
        run.Frame();
        Assert.True(PMH_GameView.SettingsCanvas!.ActiveSelf);
        // One frame and these 60 make 61, short of the 66 in 1.1 s, so panel and home are
        // unchanged; 12 more pass it.
        Frames(run, 1.0f);
        Assert.True(PMH_GameView.SettingsCanvas.ActiveSelf);
        Assert.False(HomeScreenManager.MissionBtn.ActiveSelf);
        Frames(run, 0.2f);
        Assert.False(PMH_GameView.SettingsCanvas.ActiveSelf);
        Assert.True(HomeScreenManager.MissionBtn.ActiveSelf);
        Assert.True(HomeScreenManager.ChaseBtn!.ActiveSelf);
    }

    [Fact]
    public void The_log_out_and_privacy_rows_ask_the_publisher()
    {
        using var run = OverHome();
        int logouts = run.World.Platform.CallCount("Logout"), privacy = run.World.Platform.CallCount("ShowPrivacy");
        int clicks = Clicks(run);
        Tap(run, "MasterObj/BG/LayoutGroup/Logout");
        Assert.Equal(logouts + 1, run.World.Platform.CallCount("Logout"));
        Tap(run, "MasterObj/BG/LayoutGroup/Privacy");
        Assert.Equal(privacy + 1, run.World.Platform.CallCount("ShowPrivacy"));
        // Neither row plays the click sound, unlike the sound switch when it is on.
        Assert.Equal(clicks, Clicks(run));
    }
}
