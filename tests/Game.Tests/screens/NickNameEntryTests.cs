/*
 * Drives the home screen and the nick-name pop-up through a simulated run, mostly with scripted
 * taps and keys, then checks canvases, screen mode and stored settings. Each test starts in
 * OnHome, which gives a run on the home screen, and Taps queues input and runs enough frames for
 * it to land. The name lives in two places, the setting "kgetnickname" and the static
 * PMH_GameView.strNickName, and a separate preference flag tells a typed name from Guest. Both the
 * game's statics and the settings carry over between steps of one test, which the repeat-visit
 * test relies on.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The home screen's Missions button and the nick-name pop-up it opens on a fresh install, tapped as the host taps.</summary>
[Collection("Game")]
public sealed class NickNameEntryTests
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so the statics are reset
    /// before every case. It has to happen before a HeroRun is created, as the run fills those
    /// statics again.
    /// </summary>
    public NickNameEntryTests() => GameStatics.ResetAll();

    /// <summary>
    /// Taps go by screen position, not by object, so moving the Missions or OK button in the layout
    /// means changing these coordinates too.
    /// </summary>
    const string TapMissions = "tap 160 260";
    const string TapOk = "tap 160 182";

    /// <summary>
    /// The mode and the canvas are set separately because both are checked later, and one frame
    /// lets the screen settle before input. The caller owns the run and must dispose it.
    /// </summary>
    static HeroRun OnHome()
    {
        var run = new HeroRun();
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        PMH_GameView.HomeScreenCanvas!.SetActive(true);
        run.Frame();
        return run;
    }

    /// <summary>Plays the taps half a second apart and lets them land.</summary>
    static void Taps(HeroRun run, params string[] taps)
    {
        // The index sets the time: three taps are played at 0.1, 0.6 and 1.1 seconds.
        run.Play(string.Join("; ", taps.Select((t, i) => $"{0.1 + 0.5 * i:0.0} {t}")));
        // The frame count grows with the script, 30 for each tap and 30 more for the last one to
        // take effect, so one tap gets 60 frames and four get 150.
        for (int i = 0; i < 30 * taps.Length + 30; i++) run.Frame();
    }

    static NickNameScreenManager Popup => PMH_GameView.EditNickNameCanvas!.GetComponent<NickNameScreenManager>()!;

    [Fact]
    public void A_fresh_Missions_tap_opens_the_pop_up_and_stays_on_the_home_screen()
    {
        using var run = OnHome();
        // Counted before the tap, so that only the ad shown by the tap itself is measured and
        // earlier calls don't matter.
        int ads = run.World.Platform.CallCount("ShowInterstitial");
        Taps(run, TapMissions);
        Assert.True(PMH_GameView.EditNickNameCanvas!.ActiveSelf);
        Assert.True(PMH_GameView.HomeScreenCanvas!.ActiveSelf);
        Assert.Equal(ScreenModes.Screen_HomeScreen, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.Equal(ads + 1, run.World.Platform.CallCount("ShowInterstitial"));
        Assert.True(run.World.Ui.IsShown("EditNickNameCanvas/MasterObj/HandTapAnimationNickName"));
        Assert.Equal(PMH_Constants.Click + "...", run.World.Ui.TextOf("EditNickNameCanvas/MasterObj/InputField/Placeholder"));
    }

    /// <summary>
    /// The rows bracket the limit: after one or two empty OKs the pop-up stays and nothing is
    /// stored, and the third gives up waiting for a name.
    /// </summary>
    [Theory]
    // empty OKs tapped, whether the map opens
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Only_the_third_empty_OK_gives_Guest_and_opens_the_map(int oks, bool map)
    {
        using var run = OnHome();
        // With three OKs this is four taps, the Missions tap first, since the pop-up must be open
        // before an OK can reach it.
        Taps(run, new[] { TapMissions }.Concat(Enumerable.Repeat(TapOk, oks)).ToArray());

        Assert.Equal(!map, PMH_GameView.EditNickNameCanvas!.ActiveSelf);
        Assert.Equal(!map, PMH_GameView.HomeScreenCanvas!.ActiveSelf);
        Assert.Equal(map ? ScreenModes.Screen_MapScreen : ScreenModes.Screen_HomeScreen, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.Equal(map, run.World.Settings.HasKey("kgetnickname"));
        // The rows that stay in the pop-up have no stored name to look at, so they end here.
        if (!map) return;
        Assert.Equal("Guest", run.World.Settings.GetString("kgetnickname", ""));
        Assert.Equal("Guest", PMH_GameView.strNickName);
        Assert.Equal((int)GameModeType.GMT_Missions, run.Hero.nGameMode);
        // Guest is stored as a name but leaves the confirmed flag at 0, unlike a typed name, which
        // sets it to 1.
        Assert.Equal(0, PMH_Preference.getInstance()._Get("knicknameavailable", 0));
    }

    [Fact]
    public void After_Guest_the_next_Missions_tap_goes_straight_to_the_map()
    {
        using var run = OnHome();
        Taps(run, TapMissions, TapOk, TapOk, TapOk);
        // Goes back to the home screen by hand within the same run, so the stored Guest is still
        // there. That stored name is enough to skip the pop-up, even with the flag at 0.
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        PMH_GameView.HomeScreenCanvas!.SetActive(true);
        run.Frame();
        Taps(run, TapMissions);
        Assert.False(PMH_GameView.EditNickNameCanvas!.ActiveSelf);
        Assert.False(PMH_GameView.HomeScreenCanvas.ActiveSelf);
        Assert.Equal(ScreenModes.Screen_MapScreen, (ScreenModes)PMH_GameView.nScreenMode);
    }

    [Fact]
    public void A_typed_name_loses_its_blanks_and_its_first_OK_stores_it_sets_the_flag_and_opens_the_map()
    {
        using var run = OnHome();
        Taps(run, TapMissions);
        Popup.textField!.Text = "Ja ne Do";
        // The blanks are gone by the next frame, before any OK: "Ja ne Do" becomes "JaneDo" in the
        // field itself, so the player sees what will be stored.
        run.Frame();
        Assert.Equal("JaneDo", Popup.textField.Text);
        // A single OK is enough with text in the field; the count of three applies to empty ones.
        Taps(run, TapOk);
        Assert.Equal("JaneDo", run.World.Settings.GetString("kgetnickname", ""));
        Assert.Equal("JaneDo", PMH_GameView.strNickName);
        Assert.Equal(1, PMH_Preference.getInstance()._Get("knicknameavailable", 0));
        Assert.Equal(ScreenModes.Screen_MapScreen, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.False(PMH_GameView.EditNickNameCanvas!.ActiveSelf);
    }

    [Fact]
    public void The_fields_placeholder_hides_while_a_typed_name_is_in_it_and_comes_back_when_it_is_emptied()
    {
        const string placeholder = "EditNickNameCanvas/MasterObj/InputField/Placeholder";
        using var run = OnHome();
        // The second tap goes to the field before anything is typed, and shows that this alone
        // does not hide the placeholder.
        Taps(run, TapMissions, "tap 160 246");
        Assert.True(run.World.Ui.IsShown(placeholder));
        Taps(run, "type \"Al\"");
        Assert.Equal("Al", Popup.textField!.Text);
        Assert.False(run.World.Ui.IsShown(placeholder));
        Assert.True(run.World.Ui.IsShown("EditNickNameCanvas/MasterObj/InputField/Text"));
        // One backspace leaves "A", so the placeholder must stay hidden; the second empties the
        // field and brings it back.
        Taps(run, "key backspace");
        Assert.False(run.World.Ui.IsShown(placeholder));
        Taps(run, "key backspace");
        Assert.Equal("", Popup.textField.Text);
        Assert.True(run.World.Ui.IsShown(placeholder));
        Assert.Equal(PMH_Constants.Click + "...", run.World.Ui.TextOf(placeholder));
    }

    [Theory]
    // field text, whether the back key stores Guest and opens the map
    [InlineData("", true)]
    [InlineData("Sam", false)]
    public void The_back_key_on_the_first_visit_gives_Guest_only_with_an_empty_field(string text, bool map)
    {
        using var run = OnHome();
        Taps(run, TapMissions);
        // Sets the field directly, without OK. With "Sam" in it the back key neither stores the
        // name nor closes the pop-up.
        Popup.textField!.Text = text;
        Taps(run, "key escape");
        Assert.Equal(map, run.World.Settings.HasKey("kgetnickname"));
        Assert.Equal(!map, PMH_GameView.EditNickNameCanvas!.ActiveSelf);
        Assert.Equal(map ? ScreenModes.Screen_MapScreen : ScreenModes.Screen_HomeScreen, (ScreenModes)PMH_GameView.nScreenMode);
        if (map) Assert.Equal("Guest", PMH_GameView.strNickName);
    }

    [Theory]
    // over the settings: what is done, the name kept afterwards
    [InlineData("back empty", "Sam")]
    [InlineData("three empty OKs", "Sam")]
    [InlineData("back typed", "Sam")]
    [InlineData("OK typed", "Max")]
    public void Over_the_settings_only_a_typed_OK_changes_the_name_and_the_screen_stays(string action, string kept)
    {
        using var run = OnHome();
        // The name is put in both the setting and the static before the pop-up is shown, because
        // the field is filled from the existing name as it opens.
        run.World.Settings.SetString("kgetnickname", "Sam");
        PMH_GameView.strNickName = "Sam";
        PMH_GameView.SettingsCanvas!.SetActive(true);
        PMH_GameView.EditNickNameCanvas!.SetActive(true);
        run.Frame();
        Assert.Equal("Sam", Popup.textField!.Text);
        // "three empty OKs" does not end in "empty", so it needs its own check to clear the field.
        if (action.EndsWith("empty")|| action.StartsWith("three")) Popup.textField.Text = "";
        if (action.EndsWith("typed")) Popup.textField.Text = "Max";
        // The first word picks the action: "back" presses the key, "three" confirms an empty field
        // three times, and "OK typed" falls through to a single OK. The handlers are called
        // directly here, not tapped.
        if (action.StartsWith("back")) Taps(run, "key escape");
        else if (action.StartsWith("three")) { Popup.HS_nickNameOk(); Popup.HS_nickNameOk(); Popup.HS_nickNameOk(); run.Frame(); }
        else { Popup.HS_nickNameOk(); run.Frame(); }

        Assert.Equal(kept, run.World.Settings.GetString("kgetnickname", ""));
        Assert.Equal(kept, PMH_GameView.strNickName);
        // Opened over the settings, the pop-up must not lead on to the map as it does from the
        // Missions button, not even after a successful OK.
        Assert.Equal(ScreenModes.Screen_HomeScreen, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.True(PMH_GameView.HomeScreenCanvas!.ActiveSelf);
    }

    /// <summary>
    /// Either sign is enough: a flag of 1 without a stored name, or a stored name with flag 0,
    /// which is the state Guest leaves. Only the lack of both counts as no name.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, true)]
    public void A_name_counts_once_confirmed_or_stored(int flag, bool stored, bool has) =>
        Assert.Equal(has, HomeScreenManager.HasNickName(flag, stored));
}
