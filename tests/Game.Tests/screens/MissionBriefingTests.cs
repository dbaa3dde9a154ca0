/*
 * Checks how the mission briefing opens, waits for input and hands over to the run. The goal group
 * and start mode tables call static rules of MissionInfoScript directly. The other tests open a
 * level through Briefing, step frames until the panel accepts input, then play a scripted tap, key
 * or swipe, call the tap handler, or let a race start by itself, and read the outcome from
 * PMH_GameView.nScreenMode. Mode, canvases and many hero flags are static, so they outlive a run
 * and have to be reset between tests.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The mission briefing opened after a level is set up, tapped as the host taps.</summary>
[Collection("Game")]
public sealed class MissionBriefingTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so no row sees the
    /// statics of the row before.
    /// </summary>
    public MissionBriefingTests() => GameStatics.ResetAll();

    /// <summary>The tap prompt covers the panel; its middle in the host's design space.</summary>
    const string TapPanel = "tap 160 240";

    /// <summary>
    /// The index counts from zero, so 0 opens level 1. The caller owns the returned run and must
    /// dispose it.
    /// </summary>
    static HeroRun Briefing(int index)
    {
        var run = new HeroRun();
        PMH_Hero.calculatedFPS = true;
        PMH_GameView.inst!.mission_ButtonEvents(index);
        run.Frame();
        return run;
    }

    /// <summary>
    /// Looked up on each use, so it follows the canvas of the current run.
    /// </summary>
    static MissionInfoScript Script => PMH_GameView.MissionInfoCanvas!.GetComponent<MissionInfoScript>()!;

    /// <summary>
    /// The picture decides as well as the kind: kind 0 gives CatchRobber with "Null" but
    /// SingleCollection with "Coin". The item count tells the two kind 5 rows apart.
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
    /// Without a daily challenge or race the limit lies between index 3 and 4. Either flag alone
    /// sends even index 0 or 2 to the plain game screen.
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
        // Twenty frames give the early tap time to act, so a panel still up shows that it was
        // dropped.
        for (int i = 0; i < 20; i++) run.Frame();
        Assert.True(PMH_GameView.MissionInfoCanvas!.ActiveSelf);
        Assert.True(run.FramesUntil(() => ui.IsShown("MissionInfoCanvas/MasterObj/TapToContinue"), 120));
        Assert.Equal(PMH_Constants.Tap + "...", ui.TextOf("MissionInfoCanvas/MasterObj/TapToContinue"));

        // Two taps are scripted for one briefing, to show that a second one cannot start the run
        // again.
        run.Play("0.1 " + TapPanel + "; 0.3 " + TapPanel);
        Assert.True(run.FramesUntil(() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_Tutorial, 120));
        Assert.True(PMH_Hero.bMissionIntro);
        Assert.False(PMH_GameView.MissionInfoCanvas.ActiveSelf);
        // The final mode would look the same after a double start; the report keeps each change,
        // so a second start would make this 2.
        Assert.Equal(1, run.Boot.Report.Count(r => r == ("screen", "Screen_Tutorial")));
    }

    [Fact]
    public void A_touch_that_moved_up_more_than_50_pixels_is_no_tap()
    {
        using var run = Briefing(0);
        for (int i = 0; i < 80; i++) run.Frame();
        // Setting the flag and calling the handler directly tests only the handler's check; the
        // swipe test at the end covers the input that sets the flag.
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
        PMH_GameView.bDailyChallenge = daily;
        // A value other than 0, so that the reset on the way to the map can be seen.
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
        // A marker that must survive: a start that wrote the time but left the mode alone would
        // still be caught.
        run.Hero.dMissionStrtTime = -5;
        // The tap is taken first and the mode changes before another frame runs, so the delayed
        // start finds the briefing already left.
        Script.HS_TapToContinue();
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MapScreen);
        for (int i = 0; i < 90; i++) run.Frame();
        Assert.Equal(ScreenModes.Screen_MapScreen, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.Equal(-5, run.Hero.dMissionStrtTime);
    }

    [Theory]
    // mission index, the mode the tap leads to
    [InlineData(3, ScreenModes.Screen_Tutorial)]
    [InlineData(4, ScreenModes.Screen_GameScreen)]
    [InlineData(9, ScreenModes.Screen_GameScreen)]
    public void A_tap_starts_missions_up_to_index_3_in_the_tutorial_and_later_ones_plainly(int index, ScreenModes mode)
    {
        using var run = Briefing(index);
        for (int i = 0; i < 80; i++) run.Frame();
        run.Play("0.1 " + TapPanel);
        // Waits for any mode other than the briefing, so a wrong target fails below with its name
        // instead of running out of frames.
        Assert.True(run.FramesUntil(() => PMH_GameView.nScreenMode != (int)ScreenModes.Screen_MissionInfoScreen, 150));
        Assert.Equal(mode, (ScreenModes)PMH_GameView.nScreenMode);
    }

    [Fact]
    public void With_the_robbery_over_the_run_start_sets_the_hero_and_the_robber_running()
    {
        using var run = Briefing(0);
        for (int i = 0; i < 80; i++) run.Frame();
        Assert.True(run.Hero.isAIplayerAvailable);
        var robber = PMH_AIPlayer.pAIPlayerAnimController!;
        PMH_Hero.bRobbingSceneFinished = true;
        // Both states are zeroed after the briefing has opened, so a 1 at the end can only come
        // from the run start.
        robber.nHeroAnimState = 0;
        PMH_AnimStatesCntrler.nHeroAnimState = 0;
        Script.HS_TapToContinue();
        Assert.True(run.FramesUntil(() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_Tutorial, 90));
        Assert.Equal(1, robber.nHeroAnimState);
        Assert.Equal(1, PMH_AnimStatesCntrler.nHeroAnimState);
    }

    [Fact]
    public void In_a_race_the_briefing_starts_the_run_by_itself_about_2_2_seconds_after_it_shows()
    {
        using var run = Briefing(4);
        // The panel chooses its race or normal layout while being switched on, so it goes off, the
        // race flag is set, and only then does it come on again.
        PMH_GameView.MissionInfoCanvas!.SetActive(false);
        PMH_GameView.pMultiplayerManager!.pMultiplyerData!.bMultiPlayerMode = true;
        string click = PMH_Hero.SoundClipName(SoundIdx.Sound_ButtonClick);
        int clicks = run.World.Audio.Played.Count(p => p.ClipName == click);
        double shown = run.World.Clock.TimeExact;
        PMH_GameView.MissionInfoCanvas.SetActive(true);
        Assert.True(Script.MP_MasterObj!.ActiveSelf);
        Assert.False(Script.MasterObj!.ActiveSelf);
        Assert.True(run.FramesUntil(() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_GameScreen, 200));
        Assert.InRange(run.World.Clock.TimeExact - shown, 2.15, 2.3);
        // The self-start must not sound like a button press, hence the count taken before the
        // panel showed.
        Assert.Equal(clicks, run.World.Audio.Played.Count(p => p.ClipName == click));
    }

    [Fact]
    public void A_swipe_up_over_the_panel_starts_nothing_and_a_tap_after_it_does()
    {
        using var run = Briefing(0);
        Assert.True(run.FramesUntil(() => run.World.Ui.IsShown("MissionInfoCanvas/MasterObj/TapToContinue"), 120));
        run.Play("0.1 swipe up");
        for (int i = 0; i < 90; i++) run.Frame();
        Assert.True(Script.didSwipe);
        Assert.Equal(ScreenModes.Screen_MissionInfoScreen, (ScreenModes)PMH_GameView.nScreenMode);
        // didSwipe is still true from the swipe, so this tap works only if a new touch does not
        // inherit the flag.
        run.Play("0.1 " + TapPanel);
        Assert.True(run.FramesUntil(() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_Tutorial, 120));
    }
}
