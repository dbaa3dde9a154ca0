/*
 * Checks what follows once a run has ended, by a crash, a catch or a pit, and how the next robber
 * takes over the bag. Tests set the end state by hand, through Crashed or Caught, and then run
 * frames so that the game's own step picks the next screen.
 * PMH_AnimStatesCntrler.nGameOverAnimFinshd is the gate between the stages: at 0 the end animation
 * is still running, and other values let the next stage begin. Timed stages are checked just
 * before and just after their limit.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The end of a run: the crash with its revive offer and results, the mission restarts, the catch finish, the bag's hand-over, the pit.</summary>
[Collection("Game")]
public sealed class RunEndTests
{
    /// <summary>
    /// Runs before each test and theory row, because the run's state lives in statics that outlast
    /// a test.
    /// </summary>
    public RunEndTests() => GameStatics.ResetAll();

    static int Mode => PMH_GameView.nScreenMode;

    [Fact]
    public void A_crash_offers_the_revive_which_closes_itself_after_5_seconds_and_the_results_count_the_run()
    {
        using var r = new RunPhases();
        // The count may not begin at zero, so the checks compare with this value plus one.
        int attempts = r.Hero.nChaseTotAttemps;
        r.Crashed();
        r.Run.Frame();
        Assert.Equal((int)ScreenModes.Screen_SurviveScreen, Mode);
        Assert.True(r.Shown(PMH_GameView.SaveMeAlertCanvas));
        // Exact equality holds because the offer is stamped in the same frame that opens it; its 5
        // s are counted from here.
        Assert.Equal(r.Now, PMH_Constants.fSurviveScreenStrtTime);

        // Frames up to 4.9 s must leave the offer open, and those up to 5.1 s must have closed it.
        r.Frames(4.9f);
        Assert.Equal((int)ScreenModes.Screen_SurviveScreen, Mode);
        r.Frames(0.2f);
        Assert.Equal((int)ScreenModes.Screen_GameOverScreen, Mode);
        Assert.False(r.Shown(PMH_GameView.SaveMeAlertCanvas));
        Assert.False(PMH_Hero.bLevelFailed);
        Assert.Equal(attempts + 1, r.Hero.nChaseTotAttemps);
        Assert.Equal(attempts + 1, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_chaseTotAttempts, -1));
        Assert.Equal(0, r.Hero.nLastLoadedLevel);
        var screens = r.Run.Boot.Report.Where(e => e.kind == "screen").Select(e => e.text).ToList();
        // Comparing the last three reports in order also rules out a screen in between or one
        // reported twice.
        Assert.Equal(new[] { "Screen_None", "Screen_SurviveScreen", "Screen_GameOverScreen" }, screens.TakeLast(3).ToArray());
    }

    [Fact]
    public void Declining_the_revive_shows_the_results_at_once()
    {
        using var r = new RunPhases();
        r.Crashed();
        r.Run.Frame();
        // The handler is followed by one frame before the check, as the results are only required
        // by then, far short of the 5 s limit.
        r.View.surviveCloseButEvents();
        r.Run.Frame();
        Assert.Equal((int)ScreenModes.Screen_GameOverScreen, Mode);
    }

    [Fact]
    public void No_revive_is_offered_before_the_end_animation_has_finished()
    {
        using var r = new RunPhases();
        r.Crashed();
        // Takes back the finished mark that Crashed leaves, so a whole second of frames must pass
        // with no offer.
        PMH_AnimStatesCntrler.nGameOverAnimFinshd = 0;
        r.Frames(1f);
        Assert.Equal((int)ScreenModes.Screen_None, Mode);
    }

    static void StartMission(PMH_Hero hero, int level)
    {
        hero.nGameMode = (int)GameModeType.GMT_Missions;
        PMH_GameView.bDailyChallenge = false;
        PMH_Hero.bRobbingSceneFinished = true;
        // Callers write their star and retry counts after this call, so that level set-up cannot
        // overwrite them.
        hero.setLevelData(level);
    }

    /// <summary>
    /// Columns are mission, stars held (-1 for none), whether it restarts at once, and retries
    /// saved. Mission 4 with 2 stars restarts without counting. Missions 5 and 12 open the revive
    /// offer instead, and nothing is counted while that stands.
    /// </summary>
    [Theory]
    [InlineData(0, -1, true, 1)]
    [InlineData(3, -1, true, 1)]
    [InlineData(4, 2, true, 0)]
    [InlineData(13, -1, true, 1)]
    [InlineData(5, -1, false, 0)]
    [InlineData(12, -1, false, 0)]
    public void Missions_0_to_4_and_13_restart_at_once_and_count_a_retry_while_starless(int mission, int stars, bool restarts, int retries)
    {
        using var r = new RunPhases();
        var hero = r.Hero;
        StartMission(hero, mission);
        hero.pMissionData.nLevelStarCount = stars;
        hero.pMissionData.nRetryCount = 0;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameScreen);
        r.Crashed();
        r.Run.Frame();

        Assert.Equal(restarts ? (int)ScreenModes.Screen_MissionInfoScreen : (int)ScreenModes.Screen_SurviveScreen, Mode);
        if (restarts) Assert.Equal(mission, hero.nMissionID);
        var saved = hero.retrive_Saved_LevelData(mission, 1);
        // Nothing saved for the level comes back as null and is read as no retries.
        Assert.Equal(retries, saved?.nRetryCount ?? 0);
    }

    [Fact]
    public void A_lost_mission_level_counts_a_retry_on_the_results_while_starless()
    {
        using var r = new RunPhases();
        var hero = r.Hero;
        StartMission(hero, 20);
        hero.pMissionData.nLevelStarCount = -1;
        // Starting from 2 makes the expected 3 show an increment and not a count set to 1. It is
        // added on the way to the results, after the offer is declined.
        hero.pMissionData.nRetryCount = 2;
        r.Crashed();
        r.Run.Frame();
        r.View.surviveCloseButEvents();
        r.Run.Frame();
        Assert.Equal((int)ScreenModes.Screen_GameOverScreen, Mode);
        Assert.Equal(3, hero.retrive_Saved_LevelData(20, 1)!.nRetryCount);
    }

    // ---- the catch ------------------------------------------------------------------------------

    static (RobberRun robbers, RunPhases r, SceneObject robber) Caught(int index, Vector3 offset)
    {
        // RunPhases is built on the robber run's own Run, so both drive one game. Callers
        // therefore dispose only the RobberRun.
        var robbers = new RobberRun();
        var r = new RunPhases(robbers.Run);
        var robber = robbers.MakeRobber(index).Object;
        PMH_AIPlayer.init_AiplayerComponents();
        r.Hero.isAIplayerAvailable = true;
        var hero = r.Hero.player!.Transform;
        robber.Transform.Position = hero.Position + offset;
        // The direction from hero to robber at the moment of the catch, kept as a unit vector so
        // that a later frame can tell when the robber is no longer on that side.
        r.Hero.AIplayerToHeroStrtVecInGameLevelUpScreen = PMH_PathInfo.Unit(robber.Transform.Position - hero.Position);
        // The 5 s limit for a catch that never comes within reach is measured from this time.
        PMH_Constants.fLevelUpStartTime = r.Now;
        PMH_Hero.bGameOver = PMH_Hero.bLevelUp = true;
        PMH_AnimStatesCntrler.nGameOverAnimFinshd = 1;
        return (robbers, r, robber);
    }

    [Theory]
    [InlineData(0, (int)ScreenModes.Screen_LevelupScreen)]
    [InlineData(4, (int)ScreenModes.Screen_LevelupScreen)]
    [InlineData(8, (int)ScreenModes.Screen_LevelupScreen)]
    [InlineData(9, (int)ScreenModes.Screen_GameOverScreen)]
    public void A_caught_robber_brings_the_tap_prompt_and_the_tenth_the_results(int index, int mode)
    {
        // An offset of 0.2 lies within the reach of 0.75, so the catch finishes in the very first
        // frame.
        var (robbers, r, _) = Caught(index, new Vector3(0.2f, 0, 0));
        using var _r = robbers;
        int caught = r.Hero.pPMH_CaughtDet[index].nCaughtCount;
        r.Run.Frame();
        Assert.Equal(mode, Mode);
        Assert.Equal(caught + 1, r.Hero.pPMH_CaughtDet[index].nCaughtCount);
        // Indices count from 0, so 9 is the tenth robber: he leads to the results and gets no tap
        // prompt.
        Assert.Equal(index == 9, r.Hero.b10thEnemyCaught);
        Assert.Equal(index != 9, r.Shown(PMH_GameView.ChaseTapToContinue));
        Assert.Equal((int)Human_Animation_Types.Human_Anim_LevelUp, robbers.RobberState);
    }

    [Theory]
    // catches of the tenth robber before, online; the rate prompt over the results
    [InlineData(0, true, true)]
    [InlineData(1, true, false)]
    [InlineData(0, false, false)]
    public void Only_the_first_catch_ever_of_the_tenth_robber_online_brings_the_rate_prompt(int before, bool online, bool prompt)
    {
        var (robbers, r, _) = Caught(9, new Vector3(0.2f, 0, 0));
        using var _r = robbers;
        Assert.NotNull(PMH_GameView.pRateit);
        // This is the count before the frame below adds the present catch, so 0 makes it the first
        // ever and 1 the second.
        r.Hero.pPMH_CaughtDet[9].nCaughtCount = before;
        r.World.App.Reachability = online ? InternetReachability.ViaLocalNetwork : InternetReachability.NotReachable;
        r.Run.Frame();
        Assert.Equal((int)ScreenModes.Screen_GameOverScreen, Mode);
        Assert.Equal(prompt, PMH_GameView.pRateit!.bShowRateItAlert);
        // A missing canvas gives null, which compares as not shown, so the rows without a prompt
        // pass either way.
        Assert.Equal(prompt, PMH_GameView.RateItAlertCanvas?.ActiveSelf == true);
    }

    [Fact]
    public void A_catch_that_never_comes_within_reach_finishes_after_5_seconds()
    {
        // Far above the hero: neither within 0.75 nor turned away as he runs on.
        var (robbers, r, _) = Caught(0, new Vector3(0, 200, 0));
        using var _r = robbers;
        r.Frames(4.9f);
        Assert.Equal((int)ScreenModes.Screen_None, Mode);
        r.Frames(0.2f);
        Assert.Equal((int)ScreenModes.Screen_LevelupScreen, Mode);
    }

    [Fact]
    public void After_the_tap_the_throw_launches_the_bag_ahead_for_the_next_robber()
    {
        var (robbers, r, _) = Caught(2, new Vector3(0.2f, 0, 0));
        using var _r = robbers;
        r.Run.Frame();
        PMH_GameView.ChaseTapToContinue!.GetComponent<ChaseTapToContinue>()!.HS_TapToContinue();
        // Half a second after the tap there must still be no flight: the tap alone does not launch
        // the bag.
        r.Frames(0.5f);
        Assert.Empty(r.Hero.pCoinAnim);
        // The throw waits for this value, set here in place of the animation. The same frame
        // launches the bag and puts the value back to 0, so it launches once.
        PMH_AnimStatesCntrler.nGameOverAnimFinshd = 6;
        r.Run.Frame();

        Assert.Single(r.Hero.pCoinAnim);
        Assert.True(PMH_Hero.bBagMovingInCurve);
        Assert.Equal(0, PMH_AnimStatesCntrler.nGameOverAnimFinshd);
        var flight = r.Hero.pCoinAnim[0];
        // The bag lands ahead of the hero along the street, a little above it.
        var hero = r.Hero.player!.Transform;
        // The dot product with the hero's facing is the distance ahead of him, so the landing
        // point must be more than 0.5 in front, whatever way the street runs.
        Assert.True(Vector3.Dot(flight.TarPos - hero.Position, hero.Forward) > 0.5f);
        // A middle point higher than the landing point makes the flight an arc.
        Assert.True(flight.IntermediatePos.Y > flight.TarPos.Y);
    }

    [Fact]
    public void The_next_robber_picks_the_bag_up_once_past_the_hero_and_the_chase_resumes_when_he_is_over_4_away()
    {
        var robbers = new RobberRun();
        using var _r = robbers;
        var r = new RunPhases(robbers.Run);
        var hero = r.Hero;
        var robber = robbers.MakeRobber(1).Object;
        PMH_AIPlayer.init_AiplayerComponents();
        var at = hero.player!.Transform.Position;
        var fwd = hero.player.Transform.Forward;
        robber.Transform.Position = at - fwd * 3f;
        // Points from the robber, 3 behind, towards the hero. Once he has run past, the same
        // direction taken afresh is reversed, which marks him as past.
        hero.PlayerToAIStrtVecwhileGonnaPickPurse = PMH_PathInfo.Unit(at - robber.Transform.Position);
        var bag = hero.Endless_Bag ??= new SceneObject("Bag");
        PMH_Hero.bGameOver = false;
        PMH_Hero.bBagMovingInCurve = true;
        hero.bNextAIPlayerGonnaPickPurse = true;
        hero.fEndlessBag_offset_inPicking = 0.4f;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_None);

        // Reaching the bag before passing the hero: no pick-up yet.
        bag.Transform.Position = at - fwd * 0.5f;
        // Only 0.1 from the bag, but both are still behind the hero, so being close is not enough.
        robber.Transform.Position = at - fwd * 0.6f;
        // Called directly and not through a frame, so the positions set by hand stay exactly as
        // placed.
        hero.BagPickUpWaitFrame();
        Assert.NotEqual((int)Human_Animation_Types.Human_Anim_Picking, robbers.RobberState);

        bag.Transform.Position = at + fwd * 2f;
        // Now 1.5 ahead of the hero with the bag 0.5 further on, so the picking starts. The
        // hand-over flag stays set, as the robber is not yet 4 away.
        robber.Transform.Position = at + fwd * 1.5f;
        hero.BagPickUpWaitFrame();
        Assert.Equal((int)Human_Animation_Types.Human_Anim_Picking, robbers.RobberState);
        Assert.Equal(0.4f, PMH_AIPlayer.AI_DestinationOffset);
        Assert.True(hero.bNextAIPlayerGonnaPickPurse);

        // 3.9 and 4.2 lie on either side of the distance of 4 at which the chase resumes.
        robber.Transform.Position = at + fwd * 3.9f;
        hero.BagPickUpWaitFrame();
        Assert.True(hero.bNextAIPlayerGonnaPickPurse);
        robber.Transform.Position = at + fwd * 4.2f;
        hero.BagPickUpWaitFrame();
        Assert.False(hero.bNextAIPlayerGonnaPickPurse);
        Assert.False(PMH_Hero.bBagMovingInCurve);
        Assert.Equal((int)ScreenModes.Screen_GameScreen, Mode);
        Assert.Equal((int)Human_Animation_Types.Human_Anim_Running, PMH_AnimStatesCntrler.nHeroAnimState);
    }

    // ---- the pit and the items ------------------------------------------------------------------

    [Theory]
    [InlineData("RunToStop", 1.2f)]
    [InlineData("360SpinDeath", 1.5f)]
    [InlineData("FallBack", 1.3f)]
    [InlineData("MissionSuccess", 2.0f)]
    [InlineData("PitFall", 1.4f)]
    public void Every_end_animation_of_the_hero_says_when_it_has_finished(string state, float length)
    {
        using var r = new RunPhases();
        // The run has ended: its speed rule no longer quickens the clips.
        PMH_Hero.bGameOver = true;
        // At speed 1 the clip lengths in the rows are real seconds, so the checks at 0.2 s before
        // and after each end hold.
        PMH_AnimStatesCntrler.HeroAnimator!.Speed = 1f;
        PMH_AnimStatesCntrler.nGameOverAnimFinshd = 0;
        // The pit fall is entered through the hero's animation state, while the other rows play
        // their clip directly.
        if (state == "PitFall") PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Pit;
        else PMH_AnimStatesCntrler.HeroAnimator!.Play(state, 0);
        r.Frames(length - 0.2f);
        Assert.Equal(0, PMH_AnimStatesCntrler.nGameOverAnimFinshd);
        r.Frames(0.4f);
        Assert.Equal(1, PMH_AnimStatesCntrler.nGameOverAnimFinshd);
    }

    [Fact]
    public void Sinking_into_a_pit_halves_the_scale_s_distance_to_the_minimum_in_about_1_4_seconds_and_then_stops()
    {
        using var r = new RunPhases();
        var body = r.Hero.player!.Transform;
        body.LocalScale = Vector3.One;
        float y0 = body.LocalPosition.Y;
        PMH_Hero.bGameOver = true;
        PMH_Hero.bLevelUp = false;
        PMH_AnimStatesCntrler.nGameOverAnimFinshd = 0;
        r.Hero.playerCollisionStates = 2;
        r.Frames(1.4f);
        // Measured as the distance still left to the minimum scale, not the scale itself. A ratio
        // near 0.5 after 1.4 s means half of that distance has gone.
        float left = body.LocalScale.X - PMH_Constants.HeroMinimumScale;
        float start = 1f - PMH_Constants.HeroMinimumScale;
        Assert.InRange(left / start, 0.47f, 0.53f);
        Assert.True(body.LocalPosition.Y < y0);

        // A millionth above the minimum counts as arrived: neither scale nor position may change
        // any more, so the body does not go on sinking for ever.
        body.LocalScale = new Vector3(PMH_Constants.HeroMinimumScale + 1e-6f);
        var before = body.LocalPosition;
        r.Frames(0.5f);
        Assert.Equal(new Vector3(PMH_Constants.HeroMinimumScale + 1e-6f), body.LocalScale);
        Assert.Equal(before, body.LocalPosition);
    }

    [Fact]
    public void The_end_of_a_run_hides_the_shadow_and_a_held_bottle()
    {
        using var r = new RunPhases();
        var bottle = new SceneObject("700");
        bottle.Transform.LocalScale = new Vector3(40f);
        PMH_ObjPlacing.dynObjList.Add(bottle);
        // The value is an index into dynObjList, so the bottle has to be added first; Count - 1
        // then points at it. -1 means nothing is held.
        PMH_Objects.PickedObj_InstanceID = PMH_ObjPlacing.dynObjList.Count - 1;
        PMH_Hero.bThrwObjPicked = true;
        PMH_Hero.bPickdObjCanThrow = false;
        r.Hero.Hero_Shadow!.SetActive(true);

        r.Hero.gameoverHideItems();

        Assert.False(r.Hero.Hero_Shadow.ActiveSelf);
        // The bottle is hidden by shrinking it from 40 to 0.01, while the shadow is switched off.
        Assert.Equal(new Vector3(0.01f), bottle.Transform.LocalScale);
        Assert.False(PMH_Hero.bThrwObjPicked);
        Assert.Equal(-1, PMH_Objects.PickedObj_InstanceID);
    }
}
