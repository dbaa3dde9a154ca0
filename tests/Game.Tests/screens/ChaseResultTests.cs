/*
 * Checks the chase result screen by running a simulated game frame by frame and reading back what
 * the player would see and hear. Shown is the usual way in: it prepares the hero, switches to the
 * game-over screen and runs one frame, after which a test changes state, runs more frames and
 * reads texts and visibility by object path under Root. Two theories skip the game and call static
 * rules of ChaseEndManager directly, and the last chase test plays a real run into an obstacle
 * instead of switching screens by hand. Much of the state is static in PMH_GameView and
 * PMH_Constants, so it has to be reset before each case.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The chase result screen and its robber-faces row, shown as the controller shows them.</summary>
[Collection("Game")]
public sealed class ChaseResultTests
{
    /// <summary>
    /// xUnit builds a new instance for each fact and each theory row, so this runs before every
    /// case. Without it the static counters and screen state of one case would leak into the next.
    /// </summary>
    public ChaseResultTests() => GameStatics.ResetAll();

    const string Root = "ChaseEndCanvas/";

    /// <summary>
    /// The callback runs before the screen switch, so its values are in place when the result
    /// screen first draws. One frame has already passed on return, which timing tests have to
    /// count.
    /// </summary>
    static HeroRun Shown(Action<PMH_Hero>? set = null)
    {
        var run = new HeroRun();
        var hero = run.Hero;
        hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        set?.Invoke(hero);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameOverScreen);
        run.Frame();
        return run;
    }

    /// <summary>
    /// Looked up on each use, so it follows the canvas of the current run and not one kept from an
    /// earlier case.
    /// </summary>
    static ChaseEndManager Screen => PMH_GameView.ChaseEndCanvas!.GetComponent<ChaseEndManager>()!;

    /// <summary>
    /// The rows sit on both edges of each band: 0 and 49 give 1, 50 and 79 give 0, 80 and 99 give
    /// 2. Moving a limit by one breaks a row.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(49, 1)]
    [InlineData(50, 0)]
    [InlineData(79, 0)]
    [InlineData(80, 2)]
    [InlineData(99, 2)]
    public void The_draw_picks_top_chase_friends_or_the_caught_table(int r, int choice) =>
        Assert.Equal(choice, ChaseEndManager.ListChoice(r));

    /// <summary>
    /// States 1 and 3 show the box and 0 and 2 hide it, but list choice 2 overrides the state: (1,
    /// 3) shows it while (2, 3) does not.
    /// </summary>
    [Theory]
    // list choice, display state, retry box shown
    [InlineData(1, 0, false)]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, false)]
    [InlineData(1, 3, true)]
    [InlineData(0, 3, true)]
    [InlineData(2, 1, false)]
    [InlineData(2, 3, false)]
    public void The_retry_box_shows_only_while_the_lists_could_not_be_had_and_never_with_the_caught_table(int choice, int state, bool shown) =>
        Assert.Equal(shown, ChaseEndManager.RetryBoxShown(choice, state));

    [Fact]
    public void The_table_distance_and_counters_show_the_run_with_the_tenth_catch_counted()
    {
        using var run = Shown(hero =>
        {
            // Attempts and catches differ from each other and from row to row, so a swapped column
            // or a shifted row would be noticed.
            for (int k = 0; k < 10; k++)
            {
                hero.pPMH_CaughtDet[k].nAttempts = k + 2;
                hero.pPMH_CaughtDet[k].nCaughtCount = k;
            }
            // The tenth catch is flagged, not yet in the stored count: row 10 is stored as 9 and
            // must read 10, while the other rows show their stored number.
            hero.b10thEnemyCaught = true;
            // The fraction is cut, not rounded: 123.9 must read 123.
            hero.PlayerObj!.fTotDistTraveled = 123.9f;
            PMH_Constants.nTotKeysCount = 7;
            PMH_Constants.nNoOfCollectedCoins = 12;
            hero.pPMh_LifeCalc!.nCurLifeCount = 3;
            // This flag decides which of two coin counters is visible: the one with the video
            // offer shows and the plain one hides.
            PMH_GameView.bCoinWatchVideoEnable = true;
        });
        var ui = run.World.Ui;
        Assert.True(PMH_GameView.ChaseEndCanvas!.ActiveSelf);
        Assert.Equal("123", ui.TextOf(Root + "DistanceCountTxt"));
        for (int k = 0; k < 10; k++)
        {
            // Row objects are numbered from 1, the caught records from 0.
            string row = Root + "CaughListScroll/Contents/CaughtList" + (k + 1) + "/";
            Assert.Equal((k + 2).ToString(), ui.TextOf(row + "AttemptCnt1"));
            Assert.Equal((k == 9 ? 10 : k).ToString(), ui.TextOf(row + "CatchCnt1"));
        }
        Assert.Equal("7", ui.TextOf(Root + "KeyCnt/KeyTxt"));
        Assert.Equal("3", ui.TextOf(Root + "LifeCnt/LifeTxt"));
        Assert.Equal("12", ui.TextOf(Root + "CoinCntWatchVideo/CoinTextWatchVideo"));
        Assert.True(ui.IsShown(Root + "CoinCntWatchVideo"));
        Assert.False(ui.IsShown(Root + "CoinCnt"));
    }

    /// <summary>
    /// The row with score 0 shows that the tick follows the time of the count-up and not a change
    /// in the number.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(250)]
    public void The_score_counts_up_in_one_second_with_the_tick_in_every_frame(int score)
    {
        using var run = Shown(hero => hero.nScore_Current = score);
        var hero = run.Hero;
        string tick = hero._AudioClips[(int)SoundIdx.Sound_Spin].Name;
        // Drops the sounds of the frame that Shown ran, so only ticks from the loop below are
        // counted.
        run.World.Audio.ClearLog();
        var shown = new List<int>();
        // 80 frames at 1/60 second go well past the one-second count-up, so the final value is
        // covered too.
        for (int i = 0; i < 80; i++)
        {
            run.Frame();
            shown.Add(int.Parse(run.World.Ui.TextOf(Root + "ScoreCountTxt")!));
        }
        // Starts at two frames: one ran in Shown, and the first value was read after another.
        float t = 1f / 60f * 2;
        // Every frame shows the cut share of the time so far, the score itself from the first second on.
        for (int i = 0; i < shown.Count; i++, t += 1f / 60f)
            Assert.Equal(ChaseEndManager.ScoreShown(ChaseEndManager.scoreCalcTime >= 1f && t >= 1f ? 1f : t, score), shown[i]);
        Assert.Equal(score, shown[^1]);
        // Sixty frames make a second and one was spent in Shown, which leaves about 59 ticks. The
        // range allows one either way, because repeated float additions of 1/60 need not reach 1
        // on an exact frame.
        int ticks = run.World.Audio.Played.Count(p => p.ClipName == tick);
        // One tick per frame of the count-up's second, the frame already shown aside.
        Assert.InRange(ticks, 58, 60);
    }

    /// <summary>
    /// With no lives the limit lies between 4 attempts, which still start a chase, and 5, which do
    /// not. The last row has 9 attempts but 2 lives, so a life lifts the limit.
    /// </summary>
    [Theory]
    // lives, chase attempts, what the retry gives
    [InlineData(0, 4, "chase")]
    [InlineData(0, 5, "no lives")]
    [InlineData(2, 9, "chase")]
    public void Retry_starts_a_chase_free_for_the_first_runs_else_only_with_a_life(int lives, int attempts, string outcome)
    {
        using var run = Shown(hero =>
        {
            hero.pPMh_LifeCalc!.nCurLifeCount = lives;
            hero.nChaseTotAttemps = attempts;
        });
        Screen.LevelUpRetryBtn();
        run.Frame();
        Assert.Equal(outcome == "no lives", PMH_GameView.NoMoreLivesCanvas!.ActiveSelf);
        // A refused retry leaves the result screen up together with the no-lives canvas; an
        // accepted one takes it away.
        Assert.Equal(outcome == "no lives", PMH_GameView.ChaseEndCanvas!.ActiveSelf);
        Assert.Equal(outcome == "chase", PMH_Hero.bStrtButton);
    }

    [Fact]
    public void Loading_gives_up_after_30_seconds_and_shows_the_retry_box_with_the_high_score()
    {
        using var run = Shown(hero => hero.nHigh_Score_Chase = 4321);
        // Set after Shown so that these values replace whatever opening the screen chose, and the
        // wait is timed from this moment.
        PMH_GameView.nLeaderBoard_Chase_DispState = 0;
        PMH_GameView.fLoadingStrtTime = run.World.Clock.Time;
        PMH_GameView.nGameoverScrollType = 1;
        // 29 seconds of frames stay under the limit; the 120 frames of the second loop bring the
        // wait to 31 seconds and past it.
        for (int i = 0; i < 60 * 29; i++) run.Frame();
        Assert.False(run.World.Ui.IsShown(Root + "RetryBtn"));
        for (int i = 0; i < 60 * 2; i++) run.Frame();
        Assert.Equal(3, PMH_GameView.nLeaderBoard_Chase_DispState);
        var ui = run.World.Ui;
        Assert.True(ui.IsShown(Root + "RetryBtn"));
        Assert.Equal("Retry", ui.TextOf(Root + "RetryBtn/retryTxt"));
        Assert.Equal("High Score", ui.TextOf(Root + "RetryBtn/HighScore"));
        Assert.Equal("4321", ui.TextOf(Root + "RetryBtn/ScoreCnt"));

        // With the caught table chosen it never shows.
        PMH_GameView.nGameoverScrollType = 2;
        run.Frame();
        Assert.False(ui.IsShown(Root + "RetryBtn"));
    }

    [Fact]
    public void A_completed_coin_video_pays_the_run_s_coins_once_and_loops_the_coin_sound_for_a_second()
    {
        using var run = Shown(hero => PMH_Constants.nNoOfCollectedCoins = 40);
        // Set after Shown, so the sum is known: 100 plus the run's 40 gives 140, while the run's
        // own counter doubles from 40 to 80.
        PMH_Constants.nTotNoOfCoins = 100;
        PMH_GameView.bCoinWatchVideoEnable = true;
        var view = PMH_GameView.inst!;
        // The video the result screen asked for closes.
        PMH_GameView.pAds!.nVideoScreenMode = PMH_GameView.nScreenMode;
        view.delegateRewardedVideoAd_CloseBut(true);
        run.Frame();
        run.Frame();
        Assert.Equal(140, PMH_Constants.nTotNoOfCoins);
        Assert.Equal("80", run.World.Ui.TextOf(Root + "CoinCnt/CoinText"));
        Assert.True(run.World.Ui.IsShown(Root + "CoinCnt"));
        var source = run.Hero._AudioSource2!;
        Assert.True(source.IsPlaying && source.Loop);
        Assert.Equal(run.Hero._AudioClips[(int)SoundIdx.Sound_ScoreUp], source.Clip);
        // The wait is capped at 90 frames, a second and a half, so a sound that loops on fails the
        // test instead of hanging it.
        Assert.True(run.FramesUntil(() => !source.IsPlaying, 90), "the coin sound never stopped");
        Assert.False(PMH_GameView.bCoinWatchVideo_Sound);

        // A repeated reply finds the offer closed.
        view.delegateRewardedVideoAd_CloseBut(true);
        run.Frame();
        run.Frame();
        Assert.Equal(140, PMH_Constants.nTotNoOfCoins);
        Assert.Equal(80, PMH_Constants.nNoOfCollectedCoins);
    }

    /// <summary>
    /// Index 3 means robbers 0 to 2 are passed, hence 3 crosses. Index 9 alone would give 9; the
    /// tenth catch adds the last one.
    /// </summary>
    [Theory]
    // current robber, tenth caught, crosses shown
    [InlineData(3, false, 3)]
    [InlineData(9, true, 10)]
    public void The_faces_row_crosses_the_robbers_passed_and_all_ten_when_the_tenth_was_caught(int robber, bool tenth, int crosses)
    {
        using var run = Shown(hero =>
        {
            hero.nAIPlayerIndex = robber;
            hero.b10thEnemyCaught = tenth;
        });
        var faces = run.World.Ui.FindObject(Root + "AI_Faces")!;
        faces.SetActive(true);
        var anim = faces.GetComponent<AiFacesAnim>()!;
        Assert.True(run.FramesUntil(() => anim.allPlayed, 600), "the faces never all played");
        run.Frame();
        int shown = anim.Chs_AI_FacesCaught.Count(c => c!.Enabled);
        Assert.Equal(crosses, shown);
        Assert.All(anim.Chs_AI_Faces, f => Assert.True(f!.Enabled));
        // Compares two truths: the last face has the grey tint exactly when the current robber is
        // before index 9.
        Assert.Equal(new Color(0.513f, 0.513f, 0.513f, 1f) == anim.Chs_AI_Faces[9]!.Colour, robber < 9);
        faces.SetActive(false);
        // Hiding the row must put the shared badge index back to 0, as it is static and outlives
        // the row.
        Assert.Equal(0, PMH_GameView.nCurBustedBadgeIdx);
    }

    [Fact]
    public void A_chase_left_to_crash_ends_on_the_result_screen_with_its_score_and_distance()
    {
        using var run = new HeroRun();
        run.StartOn(25, 1, 3f);
        run.AttachAnimStates();
        var s = run.Street;
        s.pObj.nPathID = s.currentPathIndex;
        // Emptied first, so the barricade added below is the only object in this list.
        s.pObj.ObjListInCurPathOfHero.Clear();
        float along = s.fDistFrmStrtPnt + 1.5f;
        // An object's place is measured from the path's own start, so on a path run backwards it
        // is mirrored: on a length of 100, a point 20 along is stored as 80.
        float dist = s.bTraverseReverse ? s.pathLength[s.currentPathIndex] - along : along;
        s.pObj.ObjListInCurPathOfHero.Add(new PMH_ObjInfo(0, s.currentPathIndex, dist, 0f, Vector3.Zero, new Vector3(270, 90, 0), 300,
            PMH_ObjTypes.Blocking, "Barricade300", 0.35f, 1f, 0.5f, 0f, false, 0, 30, 2, false));
        run.Hero.nScore_Current = 57;

        Assert.True(run.FramesUntil(() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_GameOverScreen, 800), "no results");
        // 70 frames outlast the one-second score count-up, so the text read below is the final
        // score.
        for (int i = 0; i < 70; i++) run.Frame();
        var ui = run.World.Ui;
        Assert.True(PMH_GameView.ChaseEndCanvas!.ActiveSelf);
        Assert.Equal("Score", ui.TextOf(Root + "ScoreTxt"));
        Assert.Equal("Distance", ui.TextOf(Root + "DistanceTxt"));
        Assert.Equal("57", ui.TextOf(Root + "ScoreCountTxt"));
        Assert.Equal(((int)run.Street.fTotDistTraveled).ToString(), ui.TextOf(Root + "DistanceCountTxt"));
    }

    /// <summary>
    /// The hint must end with or without a connection, since it depends on the press and not on a
    /// video being available.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_coin_video_press_ends_the_hand_hint_and_saves_it_at_once(bool online)
    {
        using var run = Shown(h =>
        {
            PMH_Constants.nNoOfCollectedCoins = 12;
            PMH_GameView.bCoinWatchVideoEnable = true;
            h.nCoinWatchVideoHandAnim = 0;
        });
        run.World.App.Reachability = online ? InternetReachability.ViaLocalNetwork : InternetReachability.NotReachable;
        Assert.True(run.World.Ui.PressButton(Root + "CoinCntWatchVideo"));
        run.Frame();
        Assert.Equal(1, run.Hero.nCoinWatchVideoHandAnim);
        Assert.Equal(1, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_CoinWatchvideo_HandAnim, 0));
        // The value must already be written out, not merely set in memory to await a later save.
        Assert.False(run.World.Settings.HasUnsavedChanges);
    }
}
