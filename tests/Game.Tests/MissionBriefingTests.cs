/*
 * Tests the mission briefing: which goal group a mission shows, which screen its run starts in,
 * and how a tap, a swipe, the back key or a mode change from elsewhere ends it. Briefing makes a
 * HeroRun, calls the mission button's handler and steps one frame, which leaves the briefing on
 * screen. Most tests then step frames until the panel has come in, act through played input or on
 * the script itself, and read the static PMH_GameView state.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The mission briefing opened after a level is set up, tapped as the host taps.</summary>
[Collection("Game")]
public sealed class MissionBriefingTests
{
    public MissionBriefingTests() => GameStatics.ResetAll();

    /// <summary>The tap prompt covers the panel; its middle in the host's design space.</summary>
    const string TapPanel = "tap 160 240";

    static HeroRun Briefing(int index)
    {
        var run = new HeroRun();
        PMH_Hero.calculatedFPS = true;
        PMH_GameView.inst!.mission_ButtonEvents(index);
        run.Frame();
        return run;
    }

    static MissionInfoScript Script => PMH_GameView.MissionInfoCanvas!.GetComponent<MissionInfoScript>()!;

    /// <summary>
    /// The picture matters as well as the kind: kind 0 is CatchRobber with the picture "Null" but
    /// SingleCollection with "Coin". Kind 5 is split by its item count, 3 giving TripleCollection
    /// and 2 DoubleCollection.
    /// </summary>
    [Theory]
    // picture name, mission kind, items of a multiple collection, the goal group
    [InlineData("Null", 3, 0, "FindWord")]
    [InlineData("Null", 2, 0, "CatchRobber")]
    [InlineData("Null", 0, 0, "CatchRobber")]
    [InlineData("Coin", 5, 3, "TripleCollection")]
    [InlineData("Coin", 5, 2, "DoubleCollection")]
    [InlineData("Coin", 4, 0, "BringBack")]
    [InlineData("Coin", 0, 0, "SingleCollection")]
    [InlineData("Ball", 1, 0, "SingleCollection")]
    public void Each_mission_kind_has_its_goal_group(string picture, int kind, int items, string group) =>
        Assert.Equal(group, MissionInfoScript.GoalGroup(picture, kind, items));

    /// <summary>
    /// The index counts from zero, so 3 is the last tutorial mission and 4 the first in the game
    /// screen. A daily challenge or a race goes to the game screen even at index 0 or 2.
    /// </summary>
    [Theory]
    // mission index, daily challenge, race, whether the run starts in the plain game screen
    [InlineData(0, false, false, false)]
    [InlineData(3, false, false, false)]
    [InlineData(4, false, false, true)]
    [InlineData(12, false, false, true)]
    [InlineData(0, true, false, true)]
    [InlineData(2, false, true, true)]
    public void The_first_four_missions_start_in_the_tutorial_mode(int index, bool daily, bool race, bool game) =>
        Assert.Equal(game, MissionInfoScript.StartsInGameScreen(index, 5, daily, race));

    [Fact]
    public void Level_1_shows_its_goal_then_the_prompt_and_a_tap_starts_the_tutorial_run_once()
    {
        using var run = Briefing(0);
        var ui = run.World.Ui;
        Assert.Equal(ScreenModes.Screen_MissionInfoScreen, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.True(ui.IsShown("MissionInfoCanvas/MasterObj/CatchRobber"));
        Assert.Equal(PMH_GameView.MissionInfo, ui.TextOf("MissionInfoCanvas/MasterObj/CatchRobber/CatchTxt"));
        Assert.False(ui.IsShown("MissionInfoCanvas/MasterObj/TapToContinue"));

        // A tap while the panel comes in does nothing.
        run.Play("0.1 " + TapPanel);
        // Steps past the tap played at 0.1, so the panel still being up shows that the tap was
        // ignored.
        for (int i = 0; i < 20; i++) run.Frame();
        Assert.True(PMH_GameView.MissionInfoCanvas!.ActiveSelf);
        Assert.True(run.FramesUntil(() => ui.IsShown("MissionInfoCanvas/MasterObj/TapToContinue"), 120));
        Assert.Equal(PMH_Constants.Tap + "...", ui.TextOf("MissionInfoCanvas/MasterObj/TapToContinue"));

        // Two taps in a row: the second must not start the run again, which the single screen
        // report below confirms.
        run.Play("0.1 " + TapPanel + "; 0.3 " + TapPanel);
        Assert.True(run.FramesUntil(() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_Tutorial, 120));
        Assert.True(PMH_Hero.bMissionIntro);
        Assert.False(PMH_GameView.MissionInfoCanvas.ActiveSelf);
        Assert.Equal(1, run.Boot.Report.Count(r => r == ("screen", "Screen_Tutorial")));
    }

    [Fact]
    public void A_touch_that_moved_up_more_than_50_pixels_is_no_tap()
    {
        using var run = Briefing(0);
        // Lets the panel come in first, since a tap during its entry is ignored anyway and would
        // prove nothing about the swipe.
        for (int i = 0; i < 80; i++) run.Frame();
        // The flag is set by hand, so this checks what the tap handler does with a swipe, not how
        // a touch is measured.
        Script.didSwipe = true;
        Script.HS_TapToContinue();
        for (int i = 0; i < 90; i++) run.Frame();
        Assert.Equal(ScreenModes.Screen_MissionInfoScreen, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.True(PMH_GameView.MissionInfoCanvas!.ActiveSelf);
    }

    [Theory]
    // daily challenge, the mode the back key leads to
    [InlineData(false, ScreenModes.Screen_MapScreen)]
    [InlineData(true, ScreenModes.Screen_DailyChallenge)]
    public void The_back_key_leaves_without_playing(bool daily, ScreenModes mode)
    {
        using var run = Briefing(0);
        for (int i = 0; i < 80; i++) run.Frame();
        // Set only after the briefing is open, so it bears on where the back key leads and not on
        // how the level was set up.
        PMH_GameView.bDailyChallenge = daily;
        // A value other than zero, so that the check below can see the back key clear it on the
        // way to the map.
        run.Hero.nLastLoadedLevel = 3;
        run.Play("0.1 key escape");
        for (int i = 0; i < 20; i++) run.Frame();
        Assert.Equal(mode, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.False(PMH_GameView.MissionInfoCanvas!.ActiveSelf);
        if (!daily) Assert.Equal(0, run.Hero.nLastLoadedLevel);
    }

    [Fact]
    public void The_run_does_not_start_when_the_mode_left_the_briefing_first()
    {
        using var run = Briefing(0);
        for (int i = 0; i < 80; i++) run.Frame();
        // A marker no real start time would match; finding it unchanged at the end shows that the
        // run start did not set the time.
        run.Hero.dMissionStrtTime = -5;
        Script.HS_TapToContinue();
        // The mode changes after the tap but before the start it leads to, and the 90 frames that
        // follow give that start time to come due.
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MapScreen);
        for (int i = 0; i < 90; i++) run.Frame();
        Assert.Equal(ScreenModes.Screen_MapScreen, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.Equal(-5, run.Hero.dMissionStrtTime);
    }
}
