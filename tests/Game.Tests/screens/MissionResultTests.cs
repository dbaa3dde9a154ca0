/*
 * Exercises the screen that follows a won or lost mission: stars, score, buttons, coin offer and
 * the pop-ups laid over it. The tests put the result into hero fields, statics and preferences
 * first and then call setScreenMode, because the screen takes its content from that state as it
 * shows; Shown keeps this order and runs one frame. A second class checks the children, star clips
 * and button handlers of the canvas after a plain boot. The last class reaches the same screen by
 * a real crash in the run loop, without setting the result mode by hand. The state is static, so
 * each class resets it in its constructor and belongs to the Game collection, whose tests do not
 * run in parallel with each other.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The mission result screen, shown as the controller shows it after a won or lost mission.</summary>
[Collection("Game")]
public sealed class MissionResultTests
{
    public MissionResultTests() => GameStatics.ResetAll();

    /// <summary>
    /// Prefix for paths handed to the Ui; paths given to Transform.Find start below the canvas and
    /// go without it.
    /// </summary>
    const string Root = "MissionEndCanvas/";
    /// <summary>
    /// One frame in seconds, the slack allowed for a star that can only appear on a frame boundary.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>A mission of the given index won (mode 10) or lost (mode 5), its screen shown and one frame run.</summary>
    static HeroRun Shown(bool won, int missionIndex = 11, Action<PMH_Hero>? set = null)
    {
        var run = new HeroRun();
        var hero = run.Hero;
        hero.nGameMode = (int)GameModeType.GMT_Missions;
        hero.nMissionID = missionIndex;
        // This is the level's earlier record, where -1 means never finished, while nStar_Current
        // below holds the stars of the run just ended. A win therefore counts by default as a
        // level finished before.
        hero.pMissionData.nLevelStarCount = won ? 2 : -1;
        hero.pMissionData.nRetryCount = 0;
        hero.nStar_Current = won ? 2 : 0;
        hero.nScore_Current = won ? 30000 : 0;
        // Runs after the defaults, so the caller's values win, and before the mode change, so the
        // screen already shows with them.
        set?.Invoke(hero);
        PMH_GameView.setScreenMode((int)(won ? ScreenModes.Screen_MissionCompleted : ScreenModes.Screen_GameOverScreen));
        run.Frame();
        return run;
    }

    static MissionEndManager Screen => PMH_GameView.MissionEndCanvas!.GetComponent<MissionEndManager>()!;

    /// <summary>
    /// The press is read during a frame, so one is run here and callers can check the result at
    /// once.
    /// </summary>
    static void Escape(HeroRun run)
    {
        run.World.Input.FeedKeyPress(KeyCode.Escape);
        run.Frame();
    }

    static void Frames(HeroRun run, float seconds)
    {
        // The product is cut to whole frames at 60 a second, so 0.5 seconds runs 30 frames.
        for (int i = 0; i < (int)(seconds * 60f); i++) run.Frame();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_earned_stars_pop_in_four_tenths_of_a_second_apart_and_no_more(int stars)
    {
        float shownAt = 0f;
        var seen = new float?[3];
        // Built by hand instead of through Shown, which would already have run a frame before the
        // first star could be looked for.
        using var run = new HeroRun();
        var hero = run.Hero;
        hero.nGameMode = (int)GameModeType.GMT_Missions;
        hero.nMissionID = 11;
        hero.nStar_Current = stars;
        shownAt = run.World.Clock.Time;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MissionCompleted);
        var star = new[] { MissionEndManager.Star1!, MissionEndManager.Star2!, MissionEndManager.Star3! };
        // Ninety frames are 1.5 seconds, well past the 0.8 seconds at which a third star is due,
        // so an unearned star would have had time to appear.
        for (int f = 0; f < 90; f++)
        {
            // Looks before each frame runs, so the first star is recorded at time 0 if showing the
            // screen switched it on. Only the first sighting is kept.
            for (int k = 0; k < 3; k++)
                if (seen[k] == null && star[k].ActiveSelf) seen[k] = run.World.Clock.Time - shownAt;
            run.Frame();
        }
        for (int k = 0; k < 3; k++)
        {
            if (k < stars)
            {
                Assert.True(seen[k].HasValue, $"star {k + 1} never showed");
                // For the third star k is 2, so it must appear between 0.799 and about 0.818
                // seconds: its due time, up to one frame late, with a thousandth for rounding.
                Assert.InRange(seen[k]!.Value, 0.4f * k - 0.001f, 0.4f * k + Frame + 0.001f);
            }
            else Assert.Null(seen[k]);
        }
        Assert.True(run.World.Ui.IsShown(Root + "GreyStars"));
        Assert.False(run.World.Ui.IsShown(Root + "MissionFailed"));
    }

    [Theory]
    // English, caption
    [InlineData(true, "Mission\n\t\tFailed")]
    [InlineData(false, "Misión fallida")]
    public void A_lost_mission_shows_the_failure_caption_and_no_star(bool english, string caption)
    {
        using var run = Shown(won: false, set: _ =>
        {
            // In the English row the label has a line break and tabs that the constant set below
            // lacks, so it is not a plain copy of the constant. In the other row the constant
            // appears unchanged.
            PMH_GameView.bIsEnglishLanguage = english;
            PMH_Constants.MissionFailed = english ? "Mission Failed" : "Misión fallida";
        });
        // A full second covers the times at which all three stars would have come in after a win.
        Frames(run, 1f);
        var ui = run.World.Ui;
        Assert.Equal(caption, ui.TextOf(Root + "MissionFailed"));
        Assert.True(ui.IsShown(Root + "MissionFailed"));
        foreach (var s in new[] { "Star1", "Star2", "Star3", "GreyStars", "ScoreMissionCompleted" })
            Assert.False(ui.IsShown(Root + s), s);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    [InlineData(48217)]
    public void The_score_counts_up_in_cut_fractions_with_the_tick_in_every_frame_and_is_exact_at_one_second(int score)
    {
        using var run = new HeroRun();
        var hero = run.Hero;
        hero.nGameMode = (int)GameModeType.GMT_Missions;
        hero.nMissionID = 11;
        hero.nStar_Current = 1;
        hero.nScore_Current = score;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MissionCompleted);
        string tick = hero._AudioClips[(int)SoundIdx.Sound_Spin].Name;
        // Cleared after the screen has shown, so the tick count starts with the first counted
        // frame.
        run.World.Audio.ClearLog();
        var shown = new List<int>();
        // Seventy-five frames are 1.25 seconds, running past the end of the count. Entry i holds
        // the label after i + 1 frames, so shown[29] is the half second mark and shown[50] is 0.85
        // seconds.
        for (int i = 0; i < 75; i++)
        {
            run.Frame();
            shown.Add(int.Parse(run.World.Ui.TextOf(Root + "ScoreMissionCompleted")!));
            // What the label shows is the cut share of the time counted so far.
            Assert.Equal(MissionEndManager.ScoreShown(MissionEndManager.scoreCalcTime, score), shown[^1]);
        }
        Assert.Equal(score, shown[^1]);
        // A list equal to its own sorted copy never goes down, while repeated values are allowed,
        // as a score of 0 needs.
        Assert.Equal(shown.OrderBy(v => v), shown);
        // Half way it shows half the score, cut.
        Assert.InRange(shown[29], (int)(score * 0.49f), (int)(score * 0.51f));
        // A score of 0 is left out because its label equals the score from the first frame.
        if (score > 0) Assert.True(shown[50] < score, "the count reached the score before a second");
        int ticks = run.World.Audio.Played.Count(p => p.ClipName == tick);
        // One tick a frame for one second makes 60, with one frame of slack on either side. The
        // score 0 row must tick just as long, so the sound follows the time and not the digits.
        Assert.InRange(ticks, 59, 61);
    }

    /// <summary>
    /// The third row is the telling one: a lost run still offers Next when the level was finished
    /// before. In the last row Next is hidden, Retry takes its place and Home moves down to the
    /// lower left.
    /// </summary>
    [Theory]
    // won, finished before, next shown, retry anchor, home anchor ("low" lower left, "high" above it, "next" in next's place)
    [InlineData(true, true, true, "low", "high")]
    [InlineData(true, false, true, "low", "high")]
    [InlineData(false, true, true, "low", "high")]
    [InlineData(false, false, false, "next", "low")]
    public void Next_shows_after_a_win_or_on_a_level_finished_before_and_the_buttons_move_to_their_anchors(
        bool won, bool finishedBefore, bool nextShown, string retryAt, string homeAt)
    {
        // Replaces the star count Shown chose, so winning and having finished before can vary
        // independently.
        using var run = Shown(won, set: h => h.pMissionData.nLevelStarCount = finishedBefore ? 1 : -1);
        var canvas = PMH_GameView.MissionEndCanvas!.Transform;
        var next = canvas.Find("NextMsn")!.Object;
        Assert.Equal(nextShown, run.World.Ui.IsShown(Root + "NextMsn"));
        // The "next" case reads the anchor from the Next button itself, even while that button is
        // hidden, so the check follows the canvas layout instead of a copied number.
        Vector2 Anchor(string at) => at switch
        {
            "low" => MissionEndManager.LowerLeftAnchor,
            "high" => MissionEndManager.UpperLeftAnchor,
            _ => next.GetComponent<RectTransform>()!.AnchorMin,
        };
        var retry = canvas.Find("Retry")!.Object.GetComponent<RectTransform>()!;
        var home = canvas.Find("Home")!.Object.GetComponent<RectTransform>()!;
        Assert.Equal(Anchor(retryAt), retry.AnchorMin);
        Assert.Equal(Anchor(homeAt), home.AnchorMin);
        // An offset kept from the old place would shift a button away from its new anchors.
        Assert.Equal(Vector2.Zero, retry.OffsetMin);
        Assert.Equal(Vector2.Zero, home.OffsetMax);
        // A lost level finished before offers no coins and no video.
        bool noCoins = !won && finishedBefore;
        // The plain coin counter gives way to the video offer, so the expected value reads the
        // offer flag instead of assuming it.
        Assert.Equal(!noCoins && !PMH_GameView.bCoinWatchVideoEnable, run.World.Ui.IsShown(Root + "CoinCnt"));
        if (noCoins) Assert.False(run.World.Ui.IsShown(Root + "CoinCntWatchVideo"));
    }

    /// <summary>
    /// Each row that expects false differs from the first row in just one argument, so every
    /// condition is shown to matter on its own. Level 13 with 12 unlocked still counts as the
    /// newest, so the level has to be at least the unlocked one.
    /// </summary>
    [Theory]
    // screen mode, game mode, record, daily challenge, level, unlocked, retries, skip shown
    [InlineData(5, 1, true, false, 12, 12, 4, true)]
    [InlineData(5, 1, true, false, 12, 12, 9, true)]
    [InlineData(5, 1, true, false, 12, 12, 3, false)]
    [InlineData(5, 1, true, false, 11, 12, 4, false)]
    [InlineData(5, 1, true, false, 13, 12, 4, true)]
    [InlineData(10, 1, true, false, 12, 12, 4, false)]
    [InlineData(5, 0, true, false, 12, 12, 4, false)]
    [InlineData(5, 1, false, false, 12, 12, 4, false)]
    [InlineData(5, 1, true, true, 12, 12, 4, false)]
    public void Skip_is_offered_only_after_losing_the_newest_map_level_four_times_or_more(
        int mode, int gameMode, bool record, bool daily, int level, int unlocked, int retries, bool shown) =>
        Assert.Equal(shown, MissionEndManager.SkipShown(mode, gameMode, record, daily, level, unlocked, retries));

    [Theory]
    // daily challenge, retries, skip button shown
    [InlineData(false, 4, true)]
    [InlineData(false, 3, false)]
    [InlineData(true, 4, false)]
    public void The_skip_button_shows_on_the_lost_newest_level_but_never_in_a_daily_challenge(bool daily, int retries, bool shown)
    {
        using var run = Shown(won: false, set: h =>
        {
            // Shown uses mission index 11, which is level 12, so this makes the lost level the
            // newest one.
            PMH_Preference.getInstance()._Set(MapAPI.kUNLOCKLEVELPOINT, 12);
            h.pMissionData.nRetryCount = retries;
            PMH_GameView.bDailyChallenge = daily;
        });
        Assert.Equal(shown, run.World.Ui.IsShown(Root + "SkipBtn"));
        if (shown)
        {
            Assert.Equal("Skip", run.World.Ui.TextOf(Root + "SkipBtn/Skip"));
            // The invite reward must not be up together with the skip button.
            Assert.False(run.World.Ui.IsShown(Root + "InviteReward"));
        }
    }

    [Theory]
    [InlineData(999)]
    [InlineData(1000)]
    [InlineData(1500)]
    public void Skip_costs_a_thousand_coins_marks_the_level_skipped_and_opens_the_next_briefing(int wallet)
    {
        using var run = Shown(won: false, set: h =>
        {
            PMH_Preference.getInstance()._Set(MapAPI.kUNLOCKLEVELPOINT, 12);
            h.pMissionData.nRetryCount = 4;
            PMH_Constants.nTotNoOfCoins = wallet;
        });
        // The result of the press is asserted, so a button that cannot be pressed fails here and
        // not in the wallet checks.
        Assert.True(run.World.Ui.PressButton(Root + "SkipBtn"));
        run.Frame();
        var pref = PMH_Preference.getInstance();
        var map = PMH_GameView.pMapObj!;
        // One coin short, 999, must change nothing: the toast explains, the wallet stays, the
        // level keeps its record of 0 and the screen remains open.
        if (wallet < 1000)
        {
            Assert.True(PMH_GameView.ToastCanvas!.ActiveSelf);
            Assert.Equal(PMH_Constants.NotEnoughCoins, PMH_GameView.Tst_Text!.Content);
            Assert.Equal(wallet, PMH_Constants.nTotNoOfCoins);
            Assert.True(PMH_GameView.MissionEndCanvas!.ActiveSelf);
            Assert.Equal(0, map.getLevelStarDetails(12));
            Assert.Equal(12, map.getUnlockedLevel());
            return;
        }
        Assert.Equal(wallet - 1000, PMH_Constants.nTotNoOfCoins);
        // The fallback of -1 differs from every possible balance here, including the 0 left from a
        // wallet of exactly 1000, so a missing save cannot pass.
        Assert.Equal(wallet - 1000, pref._Get(PMH_Constants.playerPref_TotCoins, -1));
        // A skipped level is recorded as -1, unlike the 0 of the untouched record in the refused
        // case.
        Assert.Equal(-1, map.getLevelStarDetails(12));
        Assert.Equal(13, map.getUnlockedLevel());
        Assert.False(PMH_GameView.MissionEndCanvas!.ActiveSelf);
        Assert.Equal((int)ScreenModes.Screen_MissionInfoScreen, PMH_GameView.nScreenMode);
        // The index counts from zero, so 12 is level 13, the one just unlocked.
        Assert.Equal(12, run.Hero.nMissionID);
        Assert.True(PMH_GameView.MissionInfoCanvas!.ActiveSelf);
    }

    /// <summary>
    /// What counts is the level about to be played. Retry on 10 plays 10 and is free, while Next on
    /// 10 plays 11 and needs a life, so the limit for Next lies one level earlier.
    /// </summary>
    [Theory]
    // level number, button, what opens: the briefing of the same level, the map on the way to the next, or the no-lives pop-up
    [InlineData(10, "Retry", "briefing")]
    [InlineData(11, "Retry", "no lives")]
    [InlineData(9, "NextMsn", "map")]
    [InlineData(10, "NextMsn", "no lives")]
    public void Without_lives_the_first_ten_levels_still_play_and_later_ones_open_the_no_lives_pop_up(int level, string button, string opens)
    {
        using var run = Shown(won: true, missionIndex: level - 1, set: h => h.pPMh_LifeCalc!.nCurLifeCount = 0);
        Frames(run, 1.2f);
        Assert.True(run.World.Ui.PressButton(Root + button));
        run.Frame();
        Assert.Equal(opens == "no lives", PMH_GameView.NoMoreLivesCanvas!.ActiveSelf);
        // The no-lives pop-up opens over the result screen, which stays.
        Assert.Equal(opens == "no lives", PMH_GameView.MissionEndCanvas!.ActiveSelf);
        // The pop-up leaves the screen mode alone, so the no-lives case still expects the
        // completed screen.
        int expected = opens switch
        {
            "briefing" => (int)ScreenModes.Screen_MissionInfoScreen,
            "map" => (int)ScreenModes.Screen_MapScreen,
            _ => (int)ScreenModes.Screen_MissionCompleted,
        };
        Assert.Equal(expected, PMH_GameView.nScreenMode);
        if (opens == "briefing") Assert.Equal(level - 1, run.Hero.nMissionID);
    }

    [Fact]
    public void Next_lifts_the_map_and_then_opens_the_next_levels_briefing()
    {
        using var run = Shown(won: true, missionIndex: 11);
        Frames(run, 1.2f);
        Assert.True(run.World.Ui.PressButton(Root + "NextMsn"));
        run.Frame();
        // The map is only a stop on the way: the mode changes to it within a frame of the press,
        // and the briefing then follows without further input.
        Assert.Equal((int)ScreenModes.Screen_MapScreen, PMH_GameView.nScreenMode);
        Assert.False(PMH_GameView.MissionEndCanvas!.ActiveSelf);
        Assert.True(run.FramesUntil(() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_MissionInfoScreen, 200));
        // The mission won had index 11, so the briefing must be for 12.
        Assert.Equal(12, run.Hero.nMissionID);
    }

    /// <summary>
    /// In the rows with two pop-ups the one shown last must close, and the share pop-up beneath it
    /// must survive the same key press.
    /// </summary>
    [Theory]
    // pop-ups up (in order of showing), the one the first back key closes
    [InlineData("internet", "internet")]
    [InlineData("rate", "rate")]
    [InlineData("share", "share")]
    [InlineData("nolives", "nolives")]
    [InlineData("share,internet", "internet")]
    [InlineData("share,rate", "rate")]
    public void The_back_key_closes_the_topmost_pop_up_first_and_the_screen_stays(string up, string closed)
    {
        using var run = Shown(won: false);
        var popups = new Dictionary<string, SceneObject>
        {
            ["internet"] = PMH_GameView.NoInternetConnectionAlert!, ["rate"] = PMH_GameView.RateItAlertCanvas!,
            ["share"] = PMH_GameView.AllShareAlert!, ["nolives"] = PMH_GameView.NoMoreLivesCanvas!,
        };
        foreach (var name in up.Split(','))
        {
            // The no-internet and no-lives pop-ups are opened through their own methods; the other
            // two are simply switched on.
            if (name == "internet") PMH_GameView.inst!.HS_ShowNoInternetAlert();
            else if (name == "nolives") PMH_GameView.NoMoLiveAlertScreen();
            else popups[name].SetActive(true);
        }
        Frames(run, 1.2f);
        Escape(run);
        // The state is read only after 1.3 seconds, so a pop-up that takes several frames to close
        // still counts as closed.
        Frames(run, 1.3f);
        foreach (var name in up.Split(','))
            Assert.Equal(name != closed, popups[name].ActiveSelf);
        // The key must be used up by the pop-up and not also leave the screen beneath it.
        Assert.True(PMH_GameView.MissionEndCanvas!.ActiveSelf);
        Assert.Equal((int)ScreenModes.Screen_GameOverScreen, PMH_GameView.nScreenMode);
    }

    [Theory]
    // daily challenge, the screen the back key leaves for
    [InlineData(false, ScreenModes.Screen_MapScreen)]
    [InlineData(true, ScreenModes.Screen_DailyChallenge)]
    public void With_no_pop_up_the_back_key_leaves_for_the_map_or_the_daily_challenge_list(bool daily, ScreenModes to)
    {
        using var run = Shown(won: false, set: _ => PMH_GameView.bDailyChallenge = daily);
        Escape(run);
        Assert.Equal((int)to, PMH_GameView.nScreenMode);
        Assert.False(PMH_GameView.MissionEndCanvas!.ActiveSelf);
        // Only the way to the map requires the start button flag to be off; the daily challenge
        // row passes here whatever its value.
        Assert.False(PMH_Hero.bStrtButton && !daily);
        if (daily) Assert.False(PMH_GameView.bDailyChallenge);
    }

    [Fact]
    public void The_back_key_does_nothing_while_a_star_pops_in()
    {
        // Three stars come in at 0, 0.4 and 0.8 seconds, so this first press falls into the first
        // star's pop-in.
        using var run = Shown(won: true, set: h => h.nStar_Current = 3);
        Escape(run);
        Assert.Equal((int)ScreenModes.Screen_MissionCompleted, PMH_GameView.nScreenMode);
        Assert.True(PMH_GameView.MissionEndCanvas!.ActiveSelf);
        // Brings the run to about 0.53 seconds, when the second star is popping in, so the key is
        // refused again. The further second below takes it past the third star, and the key works.
        Frames(run, 0.5f);
        Escape(run);
        Assert.Equal((int)ScreenModes.Screen_MissionCompleted, PMH_GameView.nScreenMode);
        Frames(run, 1f);
        Escape(run);
        Assert.Equal((int)ScreenModes.Screen_MapScreen, PMH_GameView.nScreenMode);
    }

    [Fact]
    public void Switched_on_without_a_result_the_screen_draws_nothing_from_the_heros_stream()
    {
        using var run = new HeroRun();
        // Taken after the run is built, so draws made while setting up do not count.
        long draws = run.Hero.sysRandom.Draws;
        // Switches the canvas on without setting a result mode. A value drawn here would shift all
        // later ones of the same stream, so the count must stay as it was.
        PMH_GameView.MissionEndCanvas!.SetActive(true);
        run.Frame();
        PMH_GameView.MissionEndCanvas.SetActive(false);
        Assert.Equal(draws, run.Hero.sysRandom.Draws);
        // A result's showing draws its list tab.
        run.Hero.nGameMode = (int)GameModeType.GMT_Missions;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameOverScreen);
        Assert.True(run.Hero.sysRandom.Draws > draws);
    }

    [Fact]
    public void The_counters_and_total_follow_the_run_even_before_the_device_id_is_known()
    {
        using var run = Shown(won: true, set: h =>
        {
            PMH_GameView.strDeviceID = "";
            // Keys, lives and coins get different values, so a counter bound to the wrong label
            // would show.
            PMH_Constants.nTotKeysCount = 7;
            PMH_Constants.nNoOfCollectedCoins = 42;
            h.pPMh_LifeCalc!.nCurLifeCount = 3;
            h.nTotScore_Mission = 123456;
        });
        var ui = run.World.Ui;
        Assert.Equal("7", ui.TextOf(Root + "KeyCnt/KeyTxt"));
        Assert.Equal("3", ui.TextOf(Root + "LifeCnt/LifeTxt"));
        // Both coin labels carry the collected count, whichever of the two counters is visible.
        Assert.Equal("42", ui.TextOf(Root + "CoinCntWatchVideo/CoinTextWatchVideo"));
        Assert.Equal("42", ui.TextOf(Root + "CoinCnt/CoinText"));
        Assert.Equal("Total Score", ui.TextOf(Root + "TotalScoreTxt"));
        Assert.Equal("123456", ui.TextOf(Root + "TotalScoreCountTxt"));
        // The life the run's rule takes shows at once.
        run.Hero.pPMh_LifeCalc!.nCurLifeCount = 2;
        // One frame is enough and the screen is not shown again, so the label follows the value
        // while the screen is open.
        run.Frame();
        Assert.Equal("2", ui.TextOf(Root + "LifeCnt/LifeTxt"));
    }

    [Fact]
    public void The_score_list_area_stays_hidden_and_gives_up_loading_after_30_seconds()
    {
        using var run = Shown(won: true);
        // Puts the list into its loading state with the wait starting now, so the 30 seconds are
        // measured from this point.
        PMH_GameView.nLeaderBoard_Mission_DispState = 0;
        PMH_GameView.fLoadingStrtTime = run.World.Clock.Time;
        // Stops one second short of the limit, where the state must still be 0. Two more seconds
        // reach 31, and the state becomes 3.
        Frames(run, 29f);
        Assert.Equal(0, PMH_GameView.nLeaderBoard_Mission_DispState);
        Frames(run, 2f);
        Assert.Equal(3, PMH_GameView.nLeaderBoard_Mission_DispState);
        var ui = run.World.Ui;
        foreach (var c in new[] { "LB_Frnds", "LB_World", "List1", "DotList1", "DotimageInList", "FConnectBtn", "FInviteBtn", "RetryBtn",
                     "Connection", "Loading", "LB_FrndsBtn" })
            Assert.False(ui.IsShown(Root + c), c);
        // The label gets its text although it stays hidden, so the text is read from the
        // component.
        Assert.Equal("Connection failed", PMH_GameView.MissionEndCanvas!.Transform.Find("Connection")!.Object.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void A_coin_video_without_internet_opens_the_no_internet_alert_and_ends_the_hand_hint()
    {
        using var run = Shown(won: true, set: h =>
        {
            PMH_Constants.nNoOfCollectedCoins = 10;
            // The run's start opened the offer.
            PMH_GameView.bCoinWatchVideoEnable = true;
            h.nCoinWatchVideoHandAnim = 0;
        });
        // Confirms that the offer survived the showing of the screen, since the press below
        // depends on it.
        Assert.True(PMH_GameView.bCoinWatchVideoEnable);
        Assert.True(run.World.Ui.PressButton(Root + "CoinCntWatchVideo"));
        run.Frame();
        Assert.True(PMH_GameView.NoInternetConnectionAlert!.ActiveSelf);
        Assert.Equal(1, run.Hero.nCoinWatchVideoHandAnim);
        // The end of the hint is saved as well as kept on the hero. The fallback of 0 would fail
        // this check if nothing had been written.
        Assert.Equal(1, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_CoinWatchvideo_HandAnim, 0));
    }

    [Fact]
    public void A_completed_coin_video_shows_the_doubled_coins_at_once_and_loops_the_score_up_sound_for_about_a_second()
    {
        using var run = Shown(won: true, set: _ =>
        {
            PMH_Constants.nNoOfCollectedCoins = 25;
            PMH_GameView.bCoinWatchVideoEnable = true;
        });
        // Set after the screen has shown, so nothing the showing does to the wallet can disturb
        // the sum below.
        PMH_Constants.nTotNoOfCoins = 100;
        Assert.True(run.World.Ui.IsShown(Root + "CoinCntWatchVideo"));
        // The video the result screen asked for closes.
        PMH_GameView.pAds!.nVideoScreenMode = PMH_GameView.nScreenMode;
        PMH_GameView.inst!.delegateRewardedVideoAd_CloseBut(true);
        run.Frame();
        run.Frame();
        // The wallet gains the 25 collected coins once, 100 + 25, while the label shows the
        // doubled amount, 50.
        Assert.Equal(125, PMH_Constants.nTotNoOfCoins);
        Assert.Equal("50", run.World.Ui.TextOf(Root + "CoinCnt/CoinText"));
        Assert.True(run.World.Ui.IsShown(Root + "CoinCnt"));
        Assert.False(run.World.Ui.IsShown(Root + "CoinCntWatchVideo"));
        var source = run.Hero._AudioSource2!;
        Assert.True(source.IsPlaying && source.Loop);
        Assert.Equal(run.Hero._AudioClips[(int)SoundIdx.Sound_ScoreUp], source.Clip);
        int frames = 0;
        // The clip loops, so something has to stop it. The limit of 120 frames keeps a sound that
        // never stops from hanging the test, and the range below then fails.
        while (source.IsPlaying && frames < 120) { run.Frame(); frames++; }
        Assert.InRange(frames, 55, 62);
        Assert.False(PMH_GameView.bCoinWatchVideo_Sound);
    }

    [Fact]
    public void Home_goes_to_the_home_screen_and_retry_sets_the_same_level_up_again()
    {
        using (var run = Shown(won: false))
        {
            Assert.True(run.World.Ui.PressButton(Root + "Home"));
            run.Frame();
            Assert.Equal((int)ScreenModes.Screen_HomeScreen, PMH_GameView.nScreenMode);
            Assert.False(PMH_GameView.MissionEndCanvas!.ActiveSelf);
        }
        // The constructor's reset covers only the first run. The first run is disposed before the
        // statics are cleared for the second one.
        GameStatics.ResetAll();
        using (var run = Shown(won: false, missionIndex: 14))
        {
            Assert.True(run.World.Ui.PressButton(Root + "Retry"));
            run.Frame();
            Assert.Equal((int)ScreenModes.Screen_MissionInfoScreen, PMH_GameView.nScreenMode);
            Assert.Equal(14, run.Hero.nMissionID);
            Assert.False(PMH_GameView.MissionEndCanvas!.ActiveSelf);
        }
    }
}

/// <summary>The shipped mission result canvas has every child its screen binds, clips it plays and handlers its buttons name.</summary>
[Collection("Game")]
public sealed class MissionResultCanvasTests
{
    public MissionResultCanvasTests() => GameStatics.ResetAll();

    /// <summary>
    /// Lists child paths relative to the canvas. The loops put the row number on both parts, giving
    /// List2/Name2 or DotList3/DRank3, 36 paths in all for four list rows and five dotted ones.
    /// </summary>
    static IEnumerable<string> Children()
    {
        foreach (var c in new[] { "Star1", "Star2", "Star3", "GreyStars", "MissionFailed", "ScoreMissionCompleted", "TotalScoreTxt",
                     "TotalScoreCountTxt", "KeyCnt/KeyTxt", "LifeCnt/LifeTxt", "CoinCnt/CoinText", "CoinCntWatchVideo/CoinTextWatchVideo",
                     "Home", "Retry", "NextMsn", "SkipBtn/Skip", "InviteReward/InviteFrd", "LB_Frnds/F_FriendsTxt", "LB_Frnds/F_WorldTxt",
                     "LB_World/W_FriendsTxt", "LB_World/W_WorldTxt", "DotimageInList", "FConnectBtn/LifeIcon", "FConnectBtn/LoginToContinue",
                     "FConnectBtn/FConnectTxt", "FInviteBtn/LifeIcon", "FInviteBtn/FInviteTxt", "RetryBtn/retryTxt", "Connection", "Loading",
                     "LB_FrndsBtn" })
            yield return c;
        for (int n = 1; n <= 4; n++)
            foreach (var part in new[] { "Image", "Name", "Rank", "Score" }) yield return $"List{n}/{part}{n}";
        for (int n = 1; n <= 5; n++)
            foreach (var part in new[] { "DImage", "DName", "DRank", "DScore" }) yield return $"DotList{n}/{part}{n}";
    }

    [Fact]
    public void Every_child_the_screen_binds_is_there_and_every_button_names_a_handler_of_the_screen()
    {
        // A boot is enough here, because the canvas is checked as loaded and no run is played.
        using var boot = new GameBoot();
        var canvas = PMH_GameView.MissionEndCanvas!;
        foreach (var c in Children()) Assert.True(canvas.Transform.Find(c) != null, $"MissionEndCanvas/{c} is missing");
        Assert.NotNull(canvas.GetComponent<MissionEndManager>());
        var handlers = new[] { "MsnHomeBtn", "MsnRetryBtn", "MsnNextBtn", "MsnSkipBtn", "HS_WatchVideo", "AllShareEvent" };
        // Inactive buttons are included, because several of them are shown only after certain
        // results. The set merges handlers shared by more than one button.
        var bound = canvas.GetComponentsInChildren<Button>(includeInactive: true).SelectMany(b => b.OnClick).Select(b => b.Method).ToHashSet();
        // Checked in both directions: each expected handler is bound to some button, and each
        // bound name is a public method without parameters. The names are plain strings, so the
        // compiler would not notice a renamed method.
        foreach (var h in handlers) Assert.Contains(h, bound);
        foreach (var m in bound) Assert.NotNull(typeof(MissionEndManager).GetMethod(m, Type.EmptyTypes));
    }

    [Fact]
    public void Each_star_has_a_pop_in_clip_of_at_most_a_second_that_does_not_play_by_itself()
    {
        using var boot = new GameBoot();
        foreach (var s in new[] { "Star1", "Star2", "Star3" })
        {
            var player = PMH_GameView.MissionEndCanvas!.Transform.Find(s)!.Object.GetComponent<ClipPlayer>()!;
            var clip = Assert.Single(player.Clips);
            // The lower bound rules out an empty clip, which would end at once and show no pop-in.
            Assert.InRange(clip.Length, 0.05f, 1f);
            Assert.False(clip.Loop);
            Assert.False(player.PlayOnEnable);
        }
    }
}

/// <summary>A mission run played to a crash through the run loop ends on the mission result screen as a loss.</summary>
[Collection("Game")]
public sealed class MissionLossEndToEndTests
{
    public MissionLossEndToEndTests() => GameStatics.ResetAll();

    [Fact]
    public void A_crash_left_unrevived_ends_on_the_failed_result_with_the_retry_counted_and_no_life_taken_inside_30_seconds()
    {
        using var run = new HeroRun();
        var hero = run.Hero;
        // Passed on as the mission index as it stands, without the minus one used for level
        // numbers in the result screen tests.
        const int level = 22;
        // The values decide what the result may show: a star count of -1 means never finished, so
        // Next stays hidden, and two retries become three with this loss, one short of the four
        // that Skip needs.
        var record = new PMH_Missions
        {
            nMissionType = 0, nCollectionInnerItemType = 0, nTargetCount = 60, nStartPathID = 25, nStartPointID = 1,
            bTravRev = false, nLevelStarCount = -1, nRetryCount = 2, spdFactor = 1f, HeroStartEnergy = 100, EnemyStartEnergy = 100,
        };
        // The record has to be saved before setLevelData is called for the same level, so that the
        // run is set up with these values.
        hero.Save_LevelData(level, 1, record, 0);
        hero.nGameMode = (int)GameModeType.GMT_Missions;
        PMH_GameView.bDailyChallenge = false;
        PMH_Hero.bRobbingSceneFinished = true;
        hero.setLevelData(level);
        run.StartOn(25, 1, hero.PlayerObj!.speed);
        run.AttachAnimStates();
        var s = run.Street;
        // The path id is matched to the hero's current path and its list emptied, so the barricade
        // added below is the only object on that path.
        s.pObj.nPathID = s.currentPathIndex;
        s.pObj.ObjListInCurPathOfHero.Clear();
        float along = s.fDistFrmStrtPnt + 1.5f;
        // Object distances are measured from one fixed end of the path. On a path of length 100
        // run in reverse, with the hero 20 along, the barricade 1.5 ahead is 21.5 along and is
        // stored as 78.5.
        float dist = s.bTraverseReverse ? s.pathLength[s.currentPathIndex] - along : along;
        s.pObj.ObjListInCurPathOfHero.Add(new PMH_ObjInfo(0, s.currentPathIndex, dist, 0f, Vector3.Zero, new Vector3(270, 90, 0), 300,
            PMH_ObjTypes.Blocking, "Barricade300", 0.35f, 1f, 0.5f, 0f, false, 0, 30, 2, false));
        // Set by hand because this run starts without the briefing.
        hero.dMissionStrtTime = run.World.Clock.TimeExact;
        // Read before the crash, so the label at the end can show that no life was taken.
        int lives = hero.pPMh_LifeCalc!.nCurLifeCount;

        // The two limits are 600 and 400 frames, under 17 seconds together at 60 frames a second,
        // which keeps the whole loss inside the 30 seconds of the test's name.
        Assert.True(run.FramesUntil(() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_SurviveScreen, 600), "no revive offer");
        // Nothing is pressed on the revive offer, so it has to run out by itself.
        Assert.True(run.FramesUntil(() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_GameOverScreen, 400), "no result");
        run.Frame();
        var ui = run.World.Ui;
        const string Root = "MissionEndCanvas/";
        Assert.True(PMH_GameView.MissionEndCanvas!.ActiveSelf);
        // The loss must open the mission's result canvas and not the one for a chase.
        Assert.False(PMH_GameView.ChaseEndCanvas!.ActiveSelf);
        Assert.Equal("Mission\n\t\tFailed", ui.TextOf(Root + "MissionFailed"));
        foreach (var c in new[] { "Star1", "GreyStars", "ScoreMissionCompleted", "NextMsn", "SkipBtn" }) Assert.False(ui.IsShown(Root + c), c);
        Assert.True(ui.IsShown(Root + "Retry"));
        // With Next hidden, Retry stands in its place and Home takes the lower left, the same
        // layout as for any lost level not finished before.
        Assert.Equal(MissionEndManager.LowerLeftAnchor, PMH_GameView.MissionEndCanvas.Transform.Find("Home")!.Object.GetComponent<RectTransform>()!.AnchorMin);
        // Read back from the saved record, so the retry, 2 + 1, was stored and not only counted in
        // memory.
        Assert.Equal(3, hero.retrive_Saved_LevelData(level, 1)!.nRetryCount);
        Assert.Equal(lives.ToString(), ui.TextOf(Root + "LifeCnt/LifeTxt"));

        Assert.True(ui.PressButton(Root + "Retry"));
        run.Frame();
        Assert.Equal((int)ScreenModes.Screen_MissionInfoScreen, PMH_GameView.nScreenMode);
        Assert.Equal(level, hero.nMissionID);
    }
}
