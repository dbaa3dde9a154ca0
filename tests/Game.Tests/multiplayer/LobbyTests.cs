/*
 * Enters the multiplayer lobby of a booted game and compares its widgets with the stored standing,
 * coins, clock and network state. Nearly every test follows one path: Store writes preferences,
 * EnterLobby waits for the intro and opens the screen, and frames are then stepped until the
 * effect is due. Reboot stands for closing the app, LeaveAndReturn for a second visit. The static
 * helpers look widgets up by path under the lobby canvas and also serve LobbyAnimationTests. They
 * work only while a booted game exists.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The league lobby through the booted game: its league texts, fee and trials, stage-up reward, list scroll, sign-in prompt and back key.</summary>
[Collection("Game")]
public sealed class LobbyTests : IDisposable
{
    readonly GameBoot boot = new();

    public void Dispose() => boot.Dispose();

    /// <summary>
    /// Looked up anew on each use and not kept in a field, because a reboot inside a test can
    /// replace the manager and its canvas.
    /// </summary>
    internal static PMH_MultiplayerManager Manager => PMH_GameView.pMultiplayerManager!;
    internal static MP_LeaderboardCanvasScript Lobby => Manager.pMP_LeaderboardScript!;
    internal static SceneObject Canvas => Manager.MP_Leaderboard_canvas!;

    /// <summary>
    /// Paths are relative to the lobby canvas. A wrong path or a missing component ends in a null
    /// reference, so these fail at the lookup and not in a later assertion.
    /// </summary>
    internal static Text TextAt(string path) => Canvas.Transform.Find(path)!.Object.GetComponent<Text>()!;
    internal static SceneObject At(string path) => Canvas.Transform.Find(path)!.Object;
    internal static Image ImageAt(string path) => At(path).GetComponent<Image>()!;

    /// <summary>The lobby as entering it leaves it: the screen mode, then the full refresh.</summary>
    internal static void EnterLobby(GameBoot boot, bool online = false)
    {
        // Waits in coarse steps of 0.25 s, for at most 300 s of game time, since the lobby is only
        // entered once the intro's fly-over has been reported.
        Assert.True(boot.StepUntil(() => boot.Report.Any(r => r.kind == "intro" && r.text == "fly-over ended"), 0.25f, 300f), "the intro never ended");
        // Settles the smoothed frame time after the long intro steps.
        boot.Frames(60);
        // Set before the screen opens, because the refresh decides by it whether the sign-in
        // prompt may show.
        boot.World.App.Reachability = online ? InternetReachability.ViaLocalNetwork : InternetReachability.NotReachable;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MultiPlayer);
        Lobby.setMP_CanvasData();
        boot.Frames(1);
    }

    /// <summary>
    /// Writes to the live preferences. Call it before EnterLobby or LeaveAndReturn, whose refresh
    /// brings the values to the screen.
    /// </summary>
    internal static void Store(params (string key, int value)[] values)
    {
        var pref = PMH_Preference.getInstance();
        foreach (var (k, v) in values) pref._Set(k, v);
    }

    /// <summary>
    /// The two frames on the home screen let the change of screen take effect, so the return counts
    /// as a new visit and not as a repeated refresh.
    /// </summary>
    static void LeaveAndReturn(GameBoot boot)
    {
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        boot.Frames(2);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MultiPlayer);
        Lobby.setMP_CanvasData();
        boot.Frames(1);
    }

    static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    [Theory]
    // stage, level, trials shown, fee badge shown, fee, next league index, levels in the complete line
    [InlineData(0, 0, 3, false, 100, 0, 3)]
    [InlineData(0, 1, 3, false, 100, 0, 3)]
    [InlineData(0, 2, 0, true, 100, 0, 3)]
    [InlineData(1, 0, 0, true, 250, 1, 5)]
    [InlineData(3, 5, 0, true, 300, 3, 10)]
    public void The_idle_lobby_names_the_league_the_fee_or_the_free_trials(int stage, int level, int trials, bool fee, int feeCoins, int next, int levels)
    {
        // An equal previous league keeps the stage-up reward out of an idle lobby.
        Store((PMH_Constants.playerPref_MP_LeagueNum, stage), (PMH_Constants.playerPref_MP_LevelNum, level), (PMH_Constants.playerPref_MP_Prev_LeagueNum, stage));
        EnterLobby(boot);

        // Stage 0 offers three free trials at levels 0 and 1. From level 2 on, and in later
        // stages, the count is 0 and the fee badge takes its place.
        Assert.Equal(trials, MP_LeaderboardCanvasScript.nFreeTrialCnt);
        Assert.Equal(trials != 0, At("FreeTrialCount").ActiveSelf);
        Assert.Equal(fee, At("Pay_Coin").ActiveSelf);
        Assert.Equal(PMH_Constants.Freetrial, TextAt("FreeTrialCount").Content);
        Assert.Equal(trials.ToString(), TextAt("FreeTrialCount/Count").Content);
        Assert.Contains(feeCoins.ToString(), TextAt("Pay_Coin/Count").Content);
        Assert.DoesNotContain("99", TextAt("Pay_Coin/Count").Content);
        // The league being played for has the stage as its index, while the league already reached
        // is one lower: stage 3 plays for name 3 and holds name 2. Stage 0 holds none and reads as
        // on trial.
        Assert.Equal(PMH_Constants.sLeagueName[next], TextAt("Text_LeagueName").Content);
        Assert.Equal(stage == 0 ? PMH_Constants.OnTrial : PMH_Constants.sLeagueName[stage - 1], TextAt("Text/CurrentLeague").Content);
        Assert.Equal(PMH_Constants.Complete + " <color=\"white\"><b> " + levels + " </b></color> " + PMH_Constants.LevelsFor, TextAt("Text_League").Content);
        Assert.Equal(PMH_Constants.Level + " " + (level + 1), TextAt("Text/Text_level_No").Content);
        Assert.True(At("PLAY_Btn").ActiveSelf);
        Assert.False(At("Loading_Img").ActiveSelf);
        if (stage == 0) Assert.Equal(Yellow, TextAt("Image_league/Image_Leaguebar/League1/Text_Level").Colour);
        // Six extra buttons exist, and just two may show. Which two is drawn at random, so only
        // the number is checked.
        Assert.Equal(2, new[] { "Character_Btn", "R_AvatarBtn", "L_FreeBtn", "Boost_Btn", "L_ShareBtn", "R_ShareBtn" }.Count(b => At(b).ActiveSelf));
    }

    /// <summary>
    /// Stage 9 is past the last league, so the name comes from index 8 and the fee stays at the
    /// last one, 500. There is no next level to count towards, hence the empty texts, the hidden
    /// target and the full bar.
    /// </summary>
    [Fact]
    public void With_every_league_completed_the_lobby_shows_the_last_league_and_the_service_score_and_fills_no_ring()
    {
        Store((PMH_Constants.playerPref_MP_LeagueNum, 9), (PMH_Constants.playerPref_MP_Prev_LeagueNum, 9));
        PMH_LeaderboardAchievements.getInstance().pMeUsersInfoData.userScore = 4321;
        EnterLobby(boot);

        Assert.Equal(PMH_Constants.sLeagueName[8], TextAt("Text/CurrentLeague").Content);
        Assert.Equal("", TextAt("Text/Text_level_No").Content);
        Assert.Equal("", TextAt("Text_LeagueName").Content);
        Assert.False(At("Image_level/Text_TotPoints").ActiveSelf);
        Assert.False(At("Image_level/centerline").ActiveSelf);
        Assert.Equal("4321", TextAt("Image_level/Totalpoints").Content);
        Assert.Contains("500", TextAt("Pay_Coin/Count").Content);
        Assert.False(MP_LeaderboardCanvasScript.bPrgoressGreen);
        Assert.Equal(1f, MP_LeaderboardCanvasScript.nProgressfillSize_Stage);
    }

    [Fact]
    public void Finishing_stage_0_pays_200_coins_at_the_flights_end_once()
    {
        Store((PMH_Constants.playerPref_MP_LeagueNum, 1), (PMH_Constants.playerPref_MP_Prev_LeagueNum, 0));
        // Taken before entry, since the test checks that the coins are not added until the flight
        // has ended.
        int before = PMH_Constants.nTotNoOfCoins;
        EnterLobby(boot);

        Assert.True(At("StageCoins").ActiveSelf);
        Assert.Equal("200", TextAt("StageCoins").Content);
        Assert.Equal(PMH_Constants.StageUp, TextAt("StageUPText").Content);
        Assert.Equal(before, PMH_Constants.nTotNoOfCoins);
        // A cleared bLeagueUP is the sign that the coins have landed. The total in memory, the
        // saved total and the top bar must all have moved by then.
        Assert.True(boot.StepUntil(() => !Manager.pMultiplyerData.bLeagueUP, maxSeconds: 5f), "the coins never arrived");
        Assert.Equal(before + 200, PMH_Constants.nTotNoOfCoins);
        Assert.Equal(before + 200, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_TotCoins, 0));
        Assert.False(At("StageCoins").ActiveSelf);
        Assert.Equal((before + 200).ToString(), TextAt("TopBar/Image_coin/count").Content);

        // The second visit finds the same stored league, so this shows that the reward was marked
        // as paid and not just hidden.
        LeaveAndReturn(boot);
        boot.Frames(200);
        Assert.False(At("StageCoins").ActiveSelf);
        Assert.Equal(before + 200, PMH_Constants.nTotNoOfCoins);
    }

    [Fact]
    public void A_stage_up_cut_short_by_closing_the_app_pays_at_the_next_refresh_once()
    {
        Store((PMH_Constants.playerPref_MP_LeagueNum, 1), (PMH_Constants.playerPref_MP_Prev_LeagueNum, 0));
        int before = PMH_Constants.nTotNoOfCoins;
        // Saves a known balance together with the stored leagues, so the totals after the reboot
        // can be compared with it.
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_TotCoins, before);
        PMH_Preference.getInstance()._SaveAll();
        EnterLobby(boot);
        // About half a second in, the flight is still under way and the reward is owed but unpaid.
        boot.Frames(30);
        Assert.True(Manager.pMultiplyerData.bLeagueUP);

        // The reboot drops the flight. The balance must be unchanged and the reward still owed, so
        // the next visit plays and pays it in full.
        boot.Reboot();
        Assert.Equal(before, PMH_Constants.nTotNoOfCoins);
        EnterLobby(boot);
        Assert.True(At("StageCoins").ActiveSelf);
        Assert.True(boot.StepUntil(() => !Manager.pMultiplyerData.bLeagueUP, maxSeconds: 5f), "the coins never arrived");
        Assert.Equal(before + 200, PMH_Constants.nTotNoOfCoins);

        // Rebooted again after the payment, to show that the paid state was saved and does not
        // live in memory only.
        boot.Reboot();
        EnterLobby(boot);
        boot.Frames(120);
        Assert.False(At("StageCoins").ActiveSelf);
        Assert.Equal(before + 200, PMH_Constants.nTotNoOfCoins);
    }

    /// <summary>
    /// A previous league of 9 or more can't come before a stage-up, so no reward is shown. The
    /// stored value is set to the current stage, which brings the record back in line.
    /// </summary>
    [Theory]
    [InlineData(0, 9)]
    [InlineData(3, 12)]
    public void A_stored_previous_stage_of_9_or_more_pays_nothing(int stage, int prev)
    {
        Store((PMH_Constants.playerPref_MP_LeagueNum, stage), (PMH_Constants.playerPref_MP_Prev_LeagueNum, prev));
        int before = PMH_Constants.nTotNoOfCoins;
        EnterLobby(boot);
        boot.Frames(120);
        Assert.False(At("StageCoins").ActiveSelf);
        Assert.Equal(before, PMH_Constants.nTotNoOfCoins);
        Assert.Equal(stage, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_MP_Prev_LeagueNum, -1));
    }

    /// <summary>
    /// The end follows from the room size as 10 - 70 x size: 10 - 560 = -550 for eight racers, 10 -
    /// 140 = -130 for two.
    /// </summary>
    [Theory]
    [InlineData(8, -550f)]
    [InlineData(4, -270f)]
    [InlineData(2, -130f)]
    public void The_joined_list_scrolls_from_310_to_its_rooms_end_in_12_5_s_and_starts_over(int size, float end)
    {
        EnterLobby(boot);
        PMH_MP_NetworkManager.nRoomLength = size;
        Lobby.CreateScrollViewOfJoinedPlayers();
        var content = At("Scroll View/Viewport/Content");
        Assert.True(At("Scroll View").ActiveSelf);
        boot.Frames(1);
        float first = content.Transform.LocalPosition.X;
        Assert.InRange(first, 300f, 310f);
        float last = first;
        int frames = 0;
        // 12.5 s are 750 frames. The limit of 800 ends the loop if the list never starts over, and
        // the frame count then fails the range below.
        while (frames < 800)
        {
            boot.Frames(1);
            frames++;
            float x = content.Transform.LocalPosition.X;
            // The list only moves left, so a jump of more than 100 to the right is the restart.
            // Even a room of two jumps by about 440, while one step with eight racers is only
            // about 1.15.
            if (x > last + 100f) break;
            last = x;
        }
        Assert.InRange(frames, 745, 755);
        // The last position before the restart can be a step short of the end, so the range is
        // wider on that side.
        Assert.InRange(last, end - 1f, end + 2f);
    }

    [Fact]
    public void The_sign_in_prompt_shows_at_most_once_in_1440_minutes_and_an_offline_visit_records_nothing()
    {
        // The signed-out state has to be in place before entry. The offline visit must leave no
        // time stamp, or the first online visit below would be held back by it.
        PMH_OnlineServices.bSignedIn = false;
        EnterLobby(boot, online: false);
        Assert.False(At("SignInBG").ActiveSelf);
        Assert.False(PMH_Preference.getInstance()._isKey_AlreadyPresent(PMH_Constants.playerPref_MP_ShowGoSignAlert));

        boot.World.App.Reachability = InternetReachability.ViaLocalNetwork;
        // Minutes are counted from the start of the loop. The prompt shown at 1441 is still held
        // back at 2881, exactly 1440 later, and comes again at 2883.
        var cases = new (double minutesLater, bool shown)[] { (0, true), (1, false), (1430, false), (1441, true), (1441 + 1440, false), (2 * 1441 + 1, true) };
        double moved = 0;
        foreach (var (later, shown) in cases)
        {
            // The clock moves by a difference while the cases hold totals, so the minutes already
            // moved are taken off.
            UtcClock.Move(TimeSpan.FromMinutes(later - moved));
            moved = later;
            LeaveAndReturn(boot);
            Assert.True(shown == At("SignInBG").ActiveSelf, $"{later} minutes on: prompt {(shown ? "expected" : "not expected")}");
            if (shown)
            {
                Assert.Equal(PMH_Constants.MultiPlayerSignIntoCompete, TextAt("SignInBG/SignInAlert/DescTxt").Content);
                // Closed by hand, so that a prompt seen on the next visit was opened by that visit
                // and is not left over from this one.
                Lobby.CloseSignInAlert();
            }
        }
    }

    [Fact]
    public void The_back_key_is_idle_in_the_countdown_and_closes_the_sign_in_prompt_first()
    {
        // Gives the ring 50 of 200 points to count, as its running time is used below to tell
        // whether a frame did the lobby's work.
        Store((PMH_Constants.playerPref_MP_LevelNum, 2), (PMH_Constants.playerPref_MP_Points, 50));
        EnterLobby(boot, online: true);
        // An online entry may open the prompt by itself, and it would then catch the back key
        // first.
        At("SignInBG").SetActive(false);
        float t = MP_LeaderboardCanvasScript.fGreenProgressTime;

        PMH_MultiplayerManager.bGameStartTimer = true;
        boot.World.Input.FeedKeyPress(KeyCode.Escape);
        boot.Frames(1);
        // In the frame that takes the key the ring's time stands still and the screen stays. The
        // frame after it moves on, so the key is used up and does not stop the lobby for good.
        Assert.Equal(t, MP_LeaderboardCanvasScript.fGreenProgressTime);
        Assert.Equal((int)ScreenModes.Screen_MultiPlayer, PMH_GameView.nScreenMode);
        boot.Frames(1);
        Assert.True(MP_LeaderboardCanvasScript.fGreenProgressTime > t);

        PMH_MultiplayerManager.bGameStartTimer = false;
        // With the countdown off, one press closes only the prompt. Leaving the lobby would take
        // another press.
        At("SignInBG").SetActive(true);
        boot.World.Input.FeedKeyPress(KeyCode.Escape);
        boot.Frames(1);
        Assert.False(At("SignInBG").ActiveSelf);
        Assert.Equal((int)ScreenModes.Screen_MultiPlayer, PMH_GameView.nScreenMode);
    }

    [Fact]
    public void Over_the_connection_lost_alert_the_back_key_closes_the_alert_and_stays_in_the_lobby()
    {
        EnterLobby(boot);
        var lost = Manager.MP_ConnectionLost_canvas!;
        lost.SetActive(true);
        // The key is sent only once the alert has finished sliding in, so the test does not depend
        // on how a press during the slide is handled.
        Assert.True(boot.StepUntil(MP_ConnectioLost.isAnimFinished, maxSeconds: 3f), "the alert never finished sliding in");

        boot.World.Input.FeedKeyPress(KeyCode.Escape);
        boot.Frames(1);
        // The press starts the alert's way out and does not hide it at once, so it is still active
        // after one frame and gone after 70 more.
        Assert.True(lost.ActiveSelf);
        boot.Frames(70);
        Assert.False(lost.ActiveSelf);
        Assert.Equal((int)ScreenModes.Screen_MultiPlayer, PMH_GameView.nScreenMode);
        Assert.True(Canvas.ActiveSelf);
    }

    [Fact]
    public void The_rank_panels_show_the_league_rank_once_the_board_brought_one()
    {
        PMH_OnlineServices.bSignedIn = true;
        EnterLobby(boot, online: true);
        Assert.False(At("OnlineLeageRank").ActiveSelf);

        // The player's id must be known before the entries arrive, as the player's own row is
        // found by it: the second entry matches and gives rank 2.
        PMH_OnlineServices.PlayerId = "me";
        PMH_LeaderboardAchievements.getInstance().EntriesArrived(new List<PMH_MP_LeaderUserData>
        {
            new() { userID = "a", userName = "A", userRank = 1, userScore = 900 },
            new() { userID = "me", userName = "Me", userRank = 2, userScore = 450 },
        });
        Assert.Equal(2, PMH_Preference.getInstance()._Get(PMH_Constants.pref_mp_rank, 0));
        LeaveAndReturn(boot);
        Assert.Equal("#2", TextAt("OnlineLeageRank/YourRank").Content);
        Assert.Equal("450", TextAt("OnlineLeagePoints/YourPoints").Content);
        Assert.True(At("OnlineLeageRank").ActiveSelf);

        boot.World.App.Reachability = InternetReachability.NotReachable;
        // 470 differs from the board's 450, so the text shows its source: the board's score
        // online, the saved total offline. The rank stays at 2 in both cases.
        PMH_Preference.getInstance()._Set(PMH_Constants.pref_mp_totalpoints, 470);
        LeaveAndReturn(boot);
        Assert.Equal("#2", TextAt("OnlineLeageRank/YourRank").Content);
        Assert.Equal("470", TextAt("OnlineLeagePoints/YourPoints").Content);
    }

    [Fact]
    public void A_missing_widget_is_skipped_and_logged_once()
    {
        Assert.True(boot.StepUntil(() => boot.Report.Any(r => r.kind == "intro" && r.text == "fly-over ended"), 0.25f, 300f));
        // Removed at once, after the intro and before the first refresh, so the lobby meets the
        // gap both in the refresh and in its frame updates.
        Canvas.Transform.Find("AttemptCount")!.Object.DestroyImmediate();
        Canvas.Transform.Find("Image_level/Image_Green")!.Object.DestroyImmediate();
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MultiPlayer);
        Lobby.setMP_CanvasData();
        boot.Frames(120);
        LeaveAndReturn(boot);
        boot.Frames(10);
        // Two visits and over a hundred frames look for the widgets, yet each missing path may be
        // logged a single time, and no handler may fail.
        Assert.Equal(1, Log.Entries.Count(e => e.Message.Contains("\"AttemptCount\"")));
        Assert.Equal(1, Log.Entries.Count(e => e.Message.Contains("\"Image_level/Image_Green\"")));
        Assert.Equal(0, boot.World.HandlerErrors);
    }
}
