/*
 * Checks how the hero's score is worked out, shown, stored and shared, by running the game's own
 * scoring methods on a freshly booted game. A test writes the run's state straight into fields of
 * the hero and the static game classes, calls a scoring step, and reads back those fields or the
 * stored preferences. The static state outlives a test, so the constructor resets it, and the
 * "Game" collection keeps these tests from running in parallel with other classes of that
 * collection. Mission tests take their hero from MissionHero and score without stepping the world,
 * so the elapsed time stays as given.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The hero's score steps on a booted game: the chase score, race pushes, a mission's result and the high scores.</summary>
[Collection("Game")]
public sealed class RunScoreTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so the reset comes
    /// before every one. Without it, coins, modes and scores written to statics would leak into the
    /// next case.
    /// </summary>
    public RunScoreTests() => GameStatics.ResetAll();

    static void Step(GameBoot boot, int frames = 1)
    {
        for (int i = 0; i < frames; i++) boot.World.Step(1f / 60f);
    }

    /// <summary>
    /// Puts the booted hero into a mission that began secondsAgo in the past, which gives an
    /// elapsed time without stepping frames. level is 0-based; the hero keeps a reference to r, so
    /// a test reads the new record from the same object afterwards.
    /// </summary>
    static PMH_Hero MissionHero(GameBoot boot, int level, PMH_Missions r, double secondsAgo)
    {
        var hero = boot.Hero;
        hero.nGameMode = 1;
        hero.nMissionID = level;
        hero.pMissionData = r;
        hero.dMissionStrtTime = boot.World.Clock.TimeExact - secondsAgo;
        return hero;
    }

    /// <summary>
    /// A result already given (41000, 38000) wins over a new calculation, levels 2 and 13 and a
    /// daily challenge stand at a flat 50000, and the survive screen without a result shows 0.
    /// </summary>
    [Theory]
    // screen, level, daily challenge, result already given; what the run stands at (-1: the score a win now gives)
    [InlineData(ScreenModes.Screen_GameScreen, 20, false, 0, -1)]
    [InlineData(ScreenModes.Screen_GameScreen, 20, false, 41000, 41000)]
    [InlineData(ScreenModes.Screen_GameScreen, 2, false, 0, 50000)]
    [InlineData(ScreenModes.Screen_GameScreen, 13, false, 0, 50000)]
    [InlineData(ScreenModes.Screen_GameScreen, 20, true, 0, 50000)]
    [InlineData(ScreenModes.Screen_SurviveScreen, 20, false, 0, 0)]
    [InlineData(ScreenModes.Screen_MissionCompleted, 20, false, 38000, 38000)]
    public void A_mission_run_stands_at_the_score_a_win_now_would_give_and_then_at_its_result(ScreenModes screen, int level, bool daily, int result, int shown)
    {
        using var boot = new GameBoot();
        PMH_Constants.fMissionItemMissingProb = 0.5f;
        // A never-won coin collection: showing the score must not count its coins.
        var r = new PMH_Missions { nMissionType = 0, nCollectionInnerItemType = 0, nTargetCount = 10, nLevelStarCount = -1 };
        var hero = MissionHero(boot, level, r, 20.4);
        hero.nNoOfCollectionObjHeroCrossed = 6;
        hero.nCollectedItemCount = 6;
        hero.nScore_Current = result;
        PMH_GameView.bDailyChallenge = daily;
        PMH_GameView.nScreenMode = (int)screen;
        PMH_Constants.nNoOfCollectedCoins = 3;

        // The -1 row is built from the same two rules, with 20.4 s counted as 20, so it checks
        // what the hero feeds them rather than their arithmetic.
        int expected = shown >= 0 ? shown : PMH_ScoreRules.MissionScore(PMH_ScoreRules.GoalCollection(10, 6, 0.5f), 20);
        Assert.Equal(expected, hero.MissionScoreShown());
        // The second call would differ if the first had altered the counts it reads.
        Assert.Equal(expected, hero.MissionScoreShown());
        Assert.Equal(3, PMH_Constants.nNoOfCollectedCoins);
        if (shown < 0) Assert.InRange(expected, 1, 50000);
    }

    [Fact]
    public void The_shown_score_of_a_collection_won_now_is_the_score_its_win_gives()
    {
        using var boot = new GameBoot();
        PMH_Constants.fMissionItemMissingProb = 0.5f;
        var r = new PMH_Missions { nMissionType = 0, nCollectionInnerItemType = 1, nTargetCount = 10, nLevelStarCount = -1 };
        var hero = MissionHero(boot, 20, r, 31.7);
        hero.nNoOfCollectionObjHeroCrossed = 9;
        PMH_GameView.nScreenMode = (int)ScreenModes.Screen_GameScreen;
        // Read before the win with no frame stepped in between, so both calculations see the same
        // elapsed time and item count.
        int shown = hero.MissionScoreShown();

        hero.ScoreCalc_Missions();

        Assert.Equal(shown, hero.nScore_Current);
        Assert.Equal(shown, hero.MissionScoreShown());
    }

    [Theory]
    // mission type, level (0-based); whether the win banks the run's coins into the stored wallet:
    // challenges, catching and bring-back bank them with the result, a collection through the high-score
    // step; a won level of any other type banks none
    [InlineData(0, 20, true)]
    [InlineData(1, 20, true)]
    [InlineData(2, 20, true)]
    [InlineData(3, 20, false)]
    [InlineData(4, 20, true)]
    [InlineData(5, 20, false)]
    [InlineData(1, 2, false)]    // a tutorial level banks nothing
    [InlineData(4, 13, false)]   // nor does level 14, the bring-back demonstration
    public void A_won_mission_banks_its_coins_for_collections_challenges_catching_and_bring_back_only(int type, int level, bool banks)
    {
        using var boot = new GameBoot();
        var pref = PMH_Preference.getInstance();
        // The stored wallet holds 100 and the one in memory 90, which tells them apart: 107 comes
        // from adding the 7 coins to the stored value, while the memory one would give 97.
        pref._Set(PMH_Constants.playerPref_TotCoins, 100);
        PMH_Constants.nTotNoOfCoins = 90;
        PMH_Constants.nNoOfCollectedCoins = 7;
        var r = new PMH_Missions { nMissionType = type, nCollectionInnerItemType = 1, nTargetCount = 5, nLevelStarCount = 1, nLevelScore = 10 };
        var hero = MissionHero(boot, level, r, 30);
        PMH_GameView.pMissionLevelComplitedInfo = (_, _, _, _) => { };

        hero.ScoreCalc_Missions();

        Assert.Equal(banks ? 107 : 100, pref._Get(PMH_Constants.playerPref_TotCoins, 0));
        Assert.Equal(banks, PMH_Constants.nTotNoOfCoins == 107);
        // Banking leaves the run's own coin count as it was.
        Assert.Equal(7, PMH_Constants.nNoOfCollectedCoins);
    }

    [Fact]
    public void A_collection_win_scores_goal_and_time_and_keeps_the_best_in_the_record()
    {
        using var boot = new GameBoot();
        PMH_Constants.fMissionItemMissingProb = 0.5f;
        var r = new PMH_Missions { nMissionType = 0, nCollectionInnerItemType = 1, nTargetCount = 10, nLevelStarCount = -1, nLevelScore = 0 };
        var hero = MissionHero(boot, 20, r, 10.2);
        hero.nNoOfCollectionObjHeroCrossed = 12;
        hero.nTotScore_Mission = 1000;
        // A start value unlike the expected 3, so the check below also proves that the callback
        // ran.
        int stars = -2;
        PMH_GameView.pMissionLevelComplitedInfo = (l, s, t, m) => stars = s;

        hero.ScoreCalc_Missions();

        // 10 wanted items with margin 0.5 lay out 15. Crossing 12 is 2 too many and leaves 13
        // shares of 15, about 30333; 10.2 s count as 10 and add 15000 - 50 x 10 = 14500. The cast
        // gives 44833.
        int expected = (int)(35000f / 15f * 13f + 14500f);
        Assert.Equal(expected, hero.nScore_Current);
        Assert.Equal((3, expected, 3), (hero.nStar_Current, r.nLevelScore, r.nLevelStarCount));
        Assert.Equal(1000 + expected, hero.nTotScore_Mission);
        Assert.Equal(3, stars);
        Assert.Equal(1000 + expected, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_TotScore_Mission, 0));

        // a lower replay changes neither the record nor the total
        hero.nNoOfCollectionObjHeroCrossed = 22;
        // 22 crossed is a surplus of 12, leaving 3 shares of 15, or 7000, and 200 s leave 5000 of
        // the time part: 12000 against a record of 44833.
        hero.dMissionStrtTime = boot.World.Clock.TimeExact - 200;
        hero.ScoreCalc_Missions();
        Assert.Equal(1, hero.nStar_Current);
        Assert.Equal((expected, 3, 1000 + expected), (r.nLevelScore, r.nLevelStarCount, hero.nTotScore_Mission));
    }

    /// <summary>
    /// The item lies 10 from the start, so a run of 39 is 3.9 times that and keeps the full 35000,
    /// while 54 is 5.4 times and falls to 25000. 10.5 s count as 10 and add 14500.
    /// </summary>
    [Theory]
    [InlineData(39f, 35000 + 14500, 3)]
    [InlineData(54f, 25000 + 14500, 2)]
    public void A_bring_back_win_scores_by_the_run_length(float run, int score, int stars)
    {
        using var boot = new GameBoot();
        var r = new PMH_Missions { nMissionType = 4, nLevelStarCount = -1 };
        var hero = MissionHero(boot, 30, r, 10.5);
        hero.BB_TarAbsDistfrmStrt = 10f;
        hero.PlayerObj!.fTotDistTraveled = run;
        hero.ScoreCalc_Missions();
        Assert.Equal((score, stars), (hero.nScore_Current, hero.nStar_Current));
    }

    /// <summary>
    /// A zero distance gives run / distance no finite value, and a NaN would spoil the record and
    /// the total. 400 s is past the 300 s at which the time part runs out, so the score is the goal
    /// alone.
    /// </summary>
    [Fact]
    public void A_bring_back_item_at_distance_zero_scores_the_full_goal_and_no_nan_reaches_the_total()
    {
        using var boot = new GameBoot();
        var r = new PMH_Missions { nMissionType = 4, nLevelStarCount = -1 };
        var hero = MissionHero(boot, 30, r, 400);
        hero.BB_TarAbsDistfrmStrt = 0f;
        hero.ScoreCalc_Missions();
        Assert.Equal((35000, 3), (hero.nScore_Current, hero.nStar_Current));
        Assert.Equal(35000, r.nLevelScore);
    }

    /// <summary>
    /// At 59 s the time part is 12050, so goal and time together could reach 47050 at most; 50000
    /// shows that these levels bypass the sum.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(13, false)]
    [InlineData(40, true)]
    public void Tutorial_levels_level_13_and_daily_challenges_give_50000_and_3_stars(int level, bool daily)
    {
        using var boot = new GameBoot();
        PMH_GameView.bDailyChallenge = daily;
        var r = new PMH_Missions { nMissionType = 2, nCatchingInnerItemType = 0, nTargetCount = 60, nLevelStarCount = -1 };
        var hero = MissionHero(boot, level, r, 59);
        hero.ScoreCalc_Missions();
        Assert.Equal((50000, 3), (hero.nScore_Current, hero.nStar_Current));
        Assert.Equal((50000, 3), (r.nLevelScore, r.nLevelStarCount));
    }

    /// <summary>
    /// A level that already had 3 stars must not count again: the first call leaves the count at 24
    /// and the row locked, and the second, rising from 2 stars to 3, makes it 25.
    /// </summary>
    [Fact]
    public void The_25th_three_star_result_unlocks_its_achievement_itself()
    {
        using var boot = new GameBoot();
        PMH_OnlineServices.bSignedIn = true;
        var pref = PMH_Preference.getInstance();
        pref._Set(PMH_Constants.playerPref_Tot3StarCount, 24);
        var row = PMH_Achivements.Find(5, 25)!.Value;

        boot.Hero.missionStarAcheivemetnsCalc(3, 3);
        Assert.False(PMH_Achivements.IsUnlocked(row));
        boot.Hero.missionStarAcheivemetnsCalc(2, 3);
        Assert.Equal(25, pref._Get(PMH_Constants.playerPref_Tot3StarCount, 0));
        Assert.True(PMH_Achivements.IsUnlocked(row));
    }

    /// <summary>
    /// The limit itself is outside. Beyond it the 250 waiting coin points are kept, neither added
    /// nor lost, and the display text stays.
    /// </summary>
    [Theory]
    [InlineData(29.5f, true)]
    [InlineData(30f, false)]
    public void The_chase_scores_only_within_30_of_the_robber(float gap, bool scores)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = 0;
        hero.nAIPlayerIndex = 1;
        hero.PlayerObj!.speed = 6f;
        hero.nScore_Coin_Chase = 250;
        var heroPos = hero.player != null ? hero.player.Transform.Position : hero.PlayerCurPos;
        PMH_AIPlayer.AI_Player = new SceneObject("AIPlayer1");
        PMH_AIPlayer.AI_Player.Transform.Position = heroPos + new Vector3(0, 0, gap);
        hero.nScore_Current = 0;
        hero.sDispChaseScore = "0";

        Step(boot);
        hero.ScoreCalculation();

        if (scores)
        {
            // The coin points join the score together with the frame's step and their counter is
            // emptied, so a later frame cannot add them twice.
            int step = PMH_ScoreRules.ChaseStep(6f, boot.World.Clock.DeltaTime, 1);
            Assert.Equal(step + 250, hero.nScore_Current);
            Assert.Equal(0, hero.nScore_Coin_Chase);
            Assert.Equal((step + 250).ToString(), hero.sDispChaseScore);
        }
        else
        {
            Assert.Equal((0, 250, "0"), (hero.nScore_Current, hero.nScore_Coin_Chase, hero.sDispChaseScore));
        }
    }

    [Fact]
    public void A_race_pushes_the_score_once_per_3_s_of_frame_time_and_restarts_at_zero()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = 0;
        PMH_GameView.pMultiplayerManager!.pMultiplyerData.bMultiPlayerMode = true;
        hero.nScore_Current = 77;
        int pushes = 0;
        for (int i = 0; i < 200; i++)
        {
            Step(boot);
            float before = hero.test_fTime;
            hero.ScoreCalculation();
            // From outside, a push shows as the timer falling from a positive value to exactly 0.
            if (hero.test_fTime == 0f && before > 0f) pushes++;
        }
        // 200 frames of 1/60 s: pushed after frame 181 (first sum above 3), then the clock restarts at 0
        Assert.Equal(1, pushes);
        Assert.Equal(77, ScoreExtensions.GetScore(PMH_MP_NetworkManager.LocalPlayer));
        // Frames 182 to 200 are the 19 that follow the restart; half a frame either way absorbs
        // the float sum.
        Assert.InRange(hero.test_fTime, 18.5f / 60f, 19.5f / 60f);
    }

    /// <summary>
    /// The text cuts the score down to whole millions or thousands, while the record keeps the full
    /// number in memory and in the preferences. The same call banks the run's 40 coins.
    /// </summary>
    [Theory]
    [InlineData(1234567, "1 Million")]
    [InlineData(234567, "234K")]
    public void A_chase_record_far_above_the_old_one_makes_the_feed_text(int score, string text)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = 0;
        hero.nScore_Current = score;
        PMH_Constants.nNoOfCollectedCoins = 40;
        int coins = PMH_Constants.nTotNoOfCoins;
        hero.HighScore_calc();
        Assert.Equal(text, PMH_GameView.feedString);
        Assert.True(hero.isShowFeedStoryinChase);
        Assert.Equal(score, hero.nHigh_Score_Chase);
        Assert.Equal(score, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_HighScore_Chase, 0));
        Assert.Equal(coins + 40, PMH_Constants.nTotNoOfCoins);
    }
}
