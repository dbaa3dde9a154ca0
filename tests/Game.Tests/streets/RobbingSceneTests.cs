/*
 * Plays the scene in which the robber takes the bag and the hero sets off after him, up to the
 * moment the run begins. Scene() builds the starting state by hand; the tests then step single
 * frames and read the scene's progress from static fields of PMH_Hero. In between, the flags that
 * the robber's animation clips would raise are set by the tests, snatch first and start second.
 * Frames here takes a count of frames, 60 to the second.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The robbing scene before a chase, on the authored street 25, driven by the hero's frame.</summary>
[Collection("Game")]
public sealed class RobbingSceneTests
{
    public RobbingSceneTests() => GameStatics.ResetAll();

    /// <summary>The scene as the chase start leaves it: robber 0 waiting, the hero at his spot, the intro released.</summary>
    static RobberRun Scene()
    {
        var run = new RobberRun();
        run.Run.StartOn(25, 1, 3f);
        var robber = run.MakeRobber(0);
        robber.init_AiPlayerDatas(25, 0);
        // These flags are raised as the scene goes on, so one left set would start it part-way
        // through.
        PMH_Hero.bRobbingSceneFinished = PMH_Hero.bAIplayerStart = PMH_Hero.bBagInHeroinHand = PMH_Hero.bCamStartFollow = false;
        PMH_Hero.bStrtButton = PMH_Hero.bMissionIntro = true;
        PMH_Hero.fdist_robbingscene = PMH_Hero.fTime_robbScene = 0f;
        run.Hero.nGameMode = 0;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_None);
        return run;
    }

    /// <summary>
    /// Counts the slap sounds played since the world was made, so a grab that repeated would raise
    /// the total above 1.
    /// </summary>
    int Slaps(RobberRun run) =>
        run.World.Audio.Played.Count(p => p.ClipName == run.Hero._AudioClips[(int)SoundIdx.Sound_Slap].Name);

    [Fact]
    public void The_robber_walks_up_and_grabs_once_about_2_8_s_in_and_the_scene_stands_still_at_frame_time_zero_or_paused()
    {
        using var run = Scene();
        var s = run.Hero.PlayerObj!;
        float L = Vector3.Distance(PMH_Hero.RobberApproachStart, s.PointAt(25, 0));
        // Pins the length of the approach to one decimal, since the expected time of the grab is
        // worked out from it.
        Assert.Equal(2.44f, L, 1);

        run.Frames(30);
        Assert.Equal((int)Human_Animation_Types.Human_Anim_Walking, run.RobberState);
        float walked = PMH_Hero.fdist_robbingscene;
        run.Frame(0f);
        Assert.Equal(walked, PMH_Hero.fdist_robbingscene);
        var at = run.RobberObject!.Transform.Position;
        PMH_Hero.bPauseButton = true;
        run.Frames(20);
        Assert.Equal(walked, PMH_Hero.fdist_robbingscene);
        Assert.Equal(at, run.RobberObject.Transform.Position);
        PMH_Hero.bPauseButton = false;

        // Taken after the pause and set back by the 30 frames already walked, so the 20 paused
        // frames do not count towards the grab.
        double start = run.World.Clock.TimeExact - 30 / 60.0;
        Assert.True(run.Run.FramesUntil(() => run.RobberState == (int)Human_Animation_Types.Human_Anim_Grab, 400));
        double grabAt = run.World.Clock.TimeExact - start;
        // The grab comes after three quarters of the approach at 0.65 a second: 0.75 * 2.44 / 0.65
        // is about 2.8 s.
        Assert.InRange(grabAt, 0.75 * L / 0.65 - 0.05, 0.75 * L / 0.65 + 0.05);
        Assert.Equal(1, Slaps(run));
        run.Frames(60);
        Assert.Equal(1, Slaps(run));
        Assert.Equal((int)Human_Animation_Types.Human_Anim_Grab, run.RobberState);
    }

    [Fact]
    public void With_the_robbers_head_start_the_hero_runs_his_curve_and_the_run_begins_at_the_first_points_on_the_game_screen()
    {
        using var run = Scene();
        var s = run.Hero.PlayerObj!;
        var p1 = s.PointAt(25, 1);
        Assert.True(run.Run.FramesUntil(() => run.RobberState == (int)Human_Animation_Types.Human_Anim_Grab, 400));
        // The robber's clip events: the snatch, then his start.
        PMH_Hero.bBagInHeroinHand = true;
        // A frame between the two flags lets the scene handle the snatch before the robber's
        // start.
        run.Frame();
        PMH_Hero.bAIplayerStart = true;

        Assert.True(run.Run.FramesUntil(() => PMH_Hero.bRobbingSceneFinished, 120));
        Assert.True(PMH_Hero.bCamStartFollow);
        Assert.Equal((int)ScreenModes.Screen_GameScreen, PMH_GameView.nScreenMode);
        Assert.True(Vector3.Distance(p1, run.Hero.player!.Transform.Position) < 0.1f);
        Assert.Equal(PMH_Constants.nAnimation_Default_Spd, PMH_AnimStatesCntrler.HeroAnimator!.Speed);
    }

    [Fact]
    public void Without_the_heroine_the_bag_stays_where_it_is_and_that_is_said_once()
    {
        using var run = Scene();
        var bag = new SceneObject("EndlessBag") { Position = new Vector3(3, 0, -70) };
        run.Hero.Endless_Bag = bag;
        run.Hero.Heroine = null;
        run.Frames(10);
        Assert.Equal(new Vector3(3, 0, -70), bag.Transform.Position);
        // Ten frames ran, so a message written in each of them would fail the check for a single
        // entry.
        Assert.Single(Log.Entries, e => e.Message.Contains("bag stays in place"));
    }

    [Fact]
    public void Without_a_bag_the_scene_plays_on_and_says_so_once()
    {
        using var run = Scene();
        run.Hero.Endless_Bag = null;
        run.Frames(30);
        // Half a second at 0.65 a second gives about 0.325, so the walk must have kept its full
        // pace without a bag.
        Assert.True(PMH_Hero.fdist_robbingscene > 0.3f);
        Assert.Single(Log.Entries, e => e.Message.Contains("no bag to snatch"));
    }
}
