/*
 * Opens the home screen in a simulated game for players at different stages and checks its alerts,
 * badges, pointing hands, back key and wallet. Home arranges the hero, then hides and shows the
 * canvas, because opening the screen is what triggers its unlock check; frames then drive the
 * waiting hands and the hidden buttons. The rules for which unlock or badge comes first are also
 * tested as pure functions. In the badge fields 0 means due and 1 means done with.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The home screen as the player sees it: unlocks, badges, hands, the back key and the buttons hidden for good.</summary>
[Collection("Game")]
public sealed class HomeScreenTests
{
    public HomeScreenTests() => GameStatics.ResetAll();

    static HomeScreenManager Manager => PMH_GameView.HomeScreenCanvas!.GetComponent<HomeScreenManager>()!;

    static HeroRun Home(Action<PMH_Hero>? before = null)
    {
        var run = new HeroRun();
        PMH_Hero.calculatedFPS = true;
        before?.Invoke(run.Hero);
        // Hidden first so that showing it is a real change and the opening logic runs, now with
        // the hero already arranged.
        PMH_GameView.HomeScreenCanvas!.SetActive(false);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        PMH_GameView.HomeScreenCanvas.SetActive(true);
        run.Frame();
        return run;
    }

    /// <summary>
    /// The result is 0 for nothing, 1 chase, 2 race, 3 daily challenges. Missions count from 0, so
    /// 4 is level 5. The chase needs the tutorial flag still at 0, the race needs its alert flag
    /// and level 8, and the daily list needs level 11, its own flag and no stored list. The first
    /// that is due wins.
    /// </summary>
    [Theory]
    // tutorial, last mission played, unlocked level, race alert, daily alert, daily list stored, case
    [InlineData(0, 4, 6, 1, 1, false, 1)]   // level 5 won: the chase
    [InlineData(0, 4, 5, 1, 1, false, 1)]   // level 5 played and lost or quit: the chase all the same
    [InlineData(1, 4, 6, 1, 1, false, 0)]   // announced once only
    [InlineData(0, 2, 3, 1, 1, false, 0)]
    [InlineData(1, 7, 8, 1, 1, false, 2)]
    [InlineData(1, 10, 11, 0, 1, false, 3)]
    [InlineData(1, 10, 11, 0, 1, true, 0)]  // never announced to a player with a stored list
    [InlineData(1, 9, 10, 0, 1, false, 0)]
    public void The_unlock_check_finds_the_first_due_unlock(int tutorial, int mission, int unlocked, int mp, int dc, bool stored, int expected) =>
        Assert.Equal(expected, HomeScreenManager.UnlockCase(tutorial, mission, 5, false, unlocked, mp, dc, stored));

    /// <summary>
    /// The flag must be on and all four badge inputs off; any single one of them is enough to say
    /// no.
    /// </summary>
    [Theory]
    // the flag; more-games, chase, race, daily badges shown; whether the more-games badge shows
    [InlineData(true, false, false, false, false, true)]
    [InlineData(false, false, false, false, false, false)]
    [InlineData(true, true, false, false, false, false)]
    [InlineData(true, false, true, false, false, false)]
    [InlineData(true, false, false, true, false, false)]
    [InlineData(true, false, false, false, true, false)]
    public void The_more_games_badge_shows_alone(bool flag, bool moreGames, bool chase, bool race, bool daily, bool shows) =>
        Assert.Equal(shows, HomeScreenManager.MoreGamesBadgeShows(flag, moreGames, chase, race, daily));

    [Fact]
    public void Showing_the_screen_with_another_badge_up_hides_the_more_games_badge_and_frames_leave_it_until_the_flag_is_off()
    {
        using var run = Home();
        PMH_GameView.bNewBadgeInMoreGames = true;
        // 0 keeps the chase badge due, so frames do not take it down while both badges are up.
        run.Hero.nChaseNewBadge = 0;
        var badge = Manager.MoreGamesNew!;
        badge.SetActive(true);
        Manager.ChaseBtnNew!.SetActive(true);
        run.Frame();
        Assert.True(badge.ActiveSelf);   // a frame hides it only once the flag is off

        PMH_GameView.HomeScreenCanvas!.SetActive(false);
        run.Frame();
        PMH_GameView.HomeScreenCanvas.SetActive(true);
        Assert.False(badge.ActiveSelf);  // shown again with the chase badge up: hidden
        Assert.True(Manager.ChaseBtnNew.ActiveSelf);

        // Marks the chase badge as done with. It has to be gone before the more-games badge may
        // show, so two frames are allowed for the change.
        run.Hero.nChaseNewBadge = 1;
        run.Frame();
        run.Frame();
        Assert.False(Manager.ChaseBtnNew.ActiveSelf);
        Assert.True(badge.ActiveSelf);   // alone now: a frame shows it
        PMH_GameView.bNewBadgeInMoreGames = false;
        run.Frame();
        Assert.False(badge.ActiveSelf);
    }

    [Fact]
    public void A_fresh_home_shows_no_alert_no_badge_and_the_mission_hand_after_5_seconds()
    {
        using var run = Home();
        Assert.False(HomeScreenManager.ChaseUnlockedAlert!.ActiveSelf);
        Assert.False(HomeScreenManager.LeaderBoardTint!.ActiveSelf);
        Assert.False(run.World.Ui.IsShown("HomeScreenCanvas/ChaseBtn/ChaseNewIMG"));
        Assert.False(HomeScreenManager.HandTapObjMission!.ActiveSelf);
        // The 400 frames are only a limit against an endless wait; the real check is the clock,
        // measured from AnimStartTime on the next line.
        Assert.True(run.FramesUntil(() => HomeScreenManager.HandTapObjMission.ActiveSelf, 400));
        Assert.InRange(run.World.Clock.TimeExact - HomeScreenManager.AnimStartTime, 5.0, 5.1);
        Assert.False(HomeScreenManager.HandTapObjChase!.ActiveSelf);
    }

    [Fact]
    public void The_race_badge_under_its_hidden_button_brings_no_hand_to_the_race_button()
    {
        using var run = Home(h =>
        {
            // The mission and chase badges are marked done and the race badge due, so the race
            // would be the next to get a hand if its button could be seen.
            h.nTutorial = 1;
            h.nMissionNewBadge = 1;
            h.nChaseNewBadge = 1;
            h.nMpNewBadge = 0;
            PMH_Preference.getInstance()._Set(MapAPI.kUNLOCKLEVELPOINT, 9);
        });
        // The badge is on, but the race button it stands on is hidden, so no player sees it.
        Assert.True(Manager.MpBtnNew!.ActiveSelf);
        // ActiveSelf is the badge's own switch, while IsShown also depends on its parents, so the
        // two differ under a hidden button.
        Assert.False(run.World.Ui.IsShown("HomeScreenCanvas/MultiPlayerBtn/MpNewIMG"));
        var hands = new[] { HomeScreenManager.HandTapObjMultiPlayer!, HomeScreenManager.HandTapObjDailyChal!, HomeScreenManager.HandTapObjMission!, HomeScreenManager.HandTapObjChase! };
        Assert.False(run.FramesUntil(() => hands.Any(h => h.ActiveSelf), 420));
        // The wait for a hand is 5 seconds, so no hand proves something only if more than that has
        // passed.
        Assert.True(run.World.Clock.TimeExact - HomeScreenManager.AnimStartTime > 6.0);
    }

    [Fact]
    public void Winning_level_5_shows_the_chase_alert_once_and_the_badge_and_hand_on_every_visit()
    {
        using var run = Home(h =>
        {
            // This is the row 0, 4, 6 of the unlock check: level 5 played, level 6 unlocked and
            // the chase not yet announced.
            h.nTutorial = 0;
            h.nMissionID = 4;
            h.nMissionNewBadge = 1;
            PMH_Preference.getInstance()._Set(MapAPI.kUNLOCKLEVELPOINT, 6);
        });
        var hero = run.Hero;
        Assert.Equal(1, hero.nTutorial);
        Assert.Equal(1, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_Tutorial, 0));
        Assert.True(HomeScreenManager.ChaseUnlockedAlert!.ActiveSelf);
        Assert.Equal(PMH_Constants.ChaseUnlock, run.World.Ui.TextOf("HomeScreenCanvas/ChaseUnlockedAlert/Title"));
        Assert.Equal(1, hero.nChaseUnlockAlert);
        Assert.True(run.World.Ui.IsShown("HomeScreenCanvas/ChaseBtn/ChaseNewIMG"));

        // The tutorial flag is now 1, which stops the alert on later visits. The badge field is
        // still 0, so the badge and its hand return each time, and the chase hand comes in place
        // of the mission's.
        for (int visit = 0; visit < 2; visit++)
        {
            PMH_GameView.HomeScreenCanvas!.SetActive(false);
            PMH_GameView.HomeScreenCanvas.SetActive(true);
            run.Frame();
            Assert.False(HomeScreenManager.ChaseUnlockedAlert.ActiveSelf);
            Assert.True(run.World.Ui.IsShown("HomeScreenCanvas/ChaseBtn/ChaseNewIMG"));
            Assert.True(run.FramesUntil(() => HomeScreenManager.HandTapObjChase!.ActiveSelf, 400));
            Assert.False(HomeScreenManager.HandTapObjMission!.ActiveSelf);
        }
    }

    [Fact]
    public void At_unlocked_level_11_without_a_stored_list_the_daily_challenge_alert_shows_and_its_close_is_saved()
    {
        using var run = Home(h =>
        {
            h.nTutorial = 1;
            h.nChaseUnlockAlert = 1;
            // The race alert must be off, because at level 11 it would be due as well and comes
            // before the daily one.
            h.nMpUnlockAlert = 0;
            h.nDcUnlockAlert = 1;
            PMH_Preference.getInstance()._Set(MapAPI.kUNLOCKLEVELPOINT, 11);
        });
        Assert.True(Manager.Go_DailyChallengeUnlocked!.ActiveSelf);
        // Still 0: announcing the challenges does not use up their badge, which the daily
        // challenge button does when it opens the list.
        Assert.Equal(0, run.Hero.nDcNewBadge);
        run.Play("0.1 key escape");
        for (int i = 0; i < 20; i++) run.Frame();
        Assert.False(Manager.Go_DailyChallengeUnlocked.ActiveSelf);
        Assert.Equal(0, run.Hero.nDcUnlockAlert);
        // The fallback of 1 makes a missing key fail, so the closing must really have been saved.
        Assert.Equal(0, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_DailyChallengeUnlockAlert, 1));
    }

    [Fact]
    public void The_eight_never_shown_objects_are_hidden_every_frame()
    {
        using var run = Home();
        var names = new[] { "AllShare", "MultiPlayerUnlockedAlert", "MoreGames", "Achievement", "mailbox", "sendLife", "Leaderboard_Icon", "MultiPlayerBtn" };
        var root = PMH_GameView.HomeScreenCanvas!;
        // All are forced on first, so one frame must switch every one off again. Code that shows
        // one of these objects elsewhere will not keep it on screen.
        foreach (var n in names) Find(root.Transform, n)!.Object.SetActive(true);
        run.Frame();
        foreach (var n in names) Assert.False(Find(root.Transform, n)!.Object.ActiveSelf, n);
    }

    /// <summary>
    /// Depth-first search below t, not counting t itself. With repeated names the first in child
    /// order wins, and null means no match.
    /// </summary>
    static Transform? Find(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Object.Name == name) return c;
            if (Find(c, name) is { } d) return d;
        }
        return null;
    }

    [Theory]
    // "back_method", whether the exit alert opens, whether its OK quits
    [InlineData(0, false, false)]
    [InlineData(1, true, true)]
    [InlineData(2, true, false)]
    [InlineData(3, true, false)]
    public void The_back_key_opens_the_exit_alert_from_1_on_and_only_1_lets_its_OK_quit(int backMethod, bool opens, bool quits)
    {
        using var run = Home();
        // Set after the screen has opened and before the key, so the value must be read when the
        // key is pressed.
        PMH_GameView.FirebaseDefaults["back_method"] = backMethod;
        run.Play("0.1 key escape");
        for (int i = 0; i < 20; i++) run.Frame();
        Assert.Equal(opens, HomeScreenManager.ExitAlert!.ActiveSelf);
        // With 0 the alert never opens and its OK cannot be pressed, so the press itself reports
        // false.
        Assert.Equal(opens, run.World.Ui.PressButton("HomeScreenCanvas/ExitAlert/Ok"));
        run.Frame();
        Assert.Equal(quits, run.World.App.QuitRequested);
        // Without a quit the alert stays up until its Cancel or the back key.
        if (opens && !quits) Assert.True(HomeScreenManager.ExitAlert.ActiveSelf);
    }

    [Fact]
    public void The_wallet_shows_keys_coins_and_lives_as_they_change()
    {
        using var run = Home();
        // The values are changed behind the open screen with no notice to it; one frame must be
        // enough to bring the three labels up to date.
        PMH_Constants.nTotKeysCount = 3;
        PMH_Constants.nTotNoOfCoins = 100;
        run.Hero.pPMh_LifeCalc!.nCurLifeCount = 25;
        run.Frame();
        Assert.Equal("3", run.World.Ui.TextOf("HomeScreenCanvas/KeyIcon/HS_KeyCount"));
        Assert.Equal("100", run.World.Ui.TextOf("HomeScreenCanvas/CoinIcon/HS_CoinCount"));
        Assert.Equal("25", run.World.Ui.TextOf("HomeScreenCanvas/LifeIcon/LifeCount"));
    }

    [Fact]
    public void Hiding_eight_buttons_and_showing_them_again_restarts_the_hand_wait()
    {
        using var run = Home();
        HomeScreenManager.Hide8Buttons(true);
        Assert.False(HomeScreenManager.MissionBtn!.ActiveSelf);
        Assert.False(HomeScreenManager.ChaseBtn!.ActiveSelf);
        Assert.False(HomeScreenManager.FreeLivesBtn!.ActiveSelf);
        // The daily challenge button is not one of the eight and must stay.
        Assert.True(HomeScreenManager.DailyChallengeBtn!.ActiveSelf);
        // Lets the clock move on, so the new start time below cannot be mistaken for the old one.
        run.Frame();
        HomeScreenManager.Hide8Buttons(false);
        Assert.True(HomeScreenManager.MissionBtn.ActiveSelf);
        // The wait starts over from now; otherwise a hand could appear as soon as the buttons
        // return.
        Assert.Equal(run.World.Clock.TimeExact, HomeScreenManager.AnimStartTime);
    }

    /// <summary>
    /// The first 0 from the left decides, as 0 means the badge is due. With 0, 0, 0 all three are
    /// due and yet only the chase shows; the race gets its turn once the chase field is 1.
    /// </summary>
    [Theory]
    // chase, race, daily challenge badge fields; the badge shown (0 chase, 1 race, 2 daily, -1 none)
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, 0, 0, 1)]
    [InlineData(1, 1, 0, 2)]
    [InlineData(1, 1, 1, -1)]
    public void One_New_badge_at_most_in_unlock_order(int chase, int race, int daily, int expected) =>
        Assert.Equal(expected, HomeScreenManager.BadgeToShow(chase, race, daily));
}
