/*
 * Checks what the game controller PMH_GameView does in a frame: formatting the display, guiding
 * the tutorial, paying share rewards, changing music and handling the demo prompt. Small static
 * helpers are called directly with plain values. The other tests create a GameBoot, set static
 * fields and the screen mode, then step its world by 1/60 second or call the method under test,
 * and read the resulting texts and flags. RaceDisplayTests does the same for the multiplayer
 * display, on a canvas it builds itself. Both classes share the controller's static state, so they
 * belong to the same collection.
 */
using System.Numerics;
using StreetChase.Engine;
using StreetChase.Play;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public class ControllerFrameTests
{
    /// <summary>
    /// Rounding comes first so that seconds never read 60: 59.6 becomes 60 and then 1:00, where
    /// splitting first would give 0:60. Time below zero is held at 0:00.
    /// </summary>
    [Theory]
    [InlineData(59.6, "1:00")]
    [InlineData(59.4, "0:59")]
    [InlineData(61.2, "1:01")]
    [InlineData(0.3, "0:00")]
    [InlineData(-4.0, "0:00")]
    [InlineData(125.5, "2:06")]
    public void The_catch_timer_rounds_the_seconds_before_splitting_them(double remaining, string shown) =>
        Assert.Equal(shown, PMH_GameView.CatchTimer(remaining));

    [Theory]
    [InlineData("Guest", "You")]
    [InlineData("Ann", "Ann")]
    [InlineData("", "")]
    public void The_guest_reads_You(string nick, string shown) => Assert.Equal(shown, PMH_GameView.NickText(nick));

    /// <summary>
    /// Truncation keeps 100 for full energy: 0.999 gives 99.9 and shows 99, where rounding would
    /// already claim 100.
    /// </summary>
    [Theory]
    [InlineData(0.999f, 99)]
    [InlineData(1f, 100)]
    [InlineData(0.5f, 50)]
    [InlineData(0.0f, 0)]
    public void Energy_percent_truncates(float energy, int percent) => Assert.Equal(percent, PMH_GameView.Percent(energy));

    [Theory]
    [InlineData(3.46f, "3.5 m")]
    [InlineData(0.2f, "0.2 m")]
    [InlineData(12f, "12.0 m")]
    public void The_map_distance_has_one_decimal(float d, string shown) => Assert.Equal(shown, PMH_GameView.DistanceText(d));

    /// <summary>
    /// Only the fraction of the second since the start at 10.0 counts, and exactly one half still
    /// hides: 0.5 is hidden, 0.7 shown, and 1.3 hidden again because its fraction is 0.3. Without
    /// the flag the bar stays visible.
    /// </summary>
    [Theory]
    [InlineData(true, 0.2, true)]
    [InlineData(true, 0.5, true)]
    [InlineData(true, 0.7, false)]
    [InlineData(true, 1.3, true)]
    [InlineData(false, 0.2, false)]
    public void Low_energy_hides_the_bar_in_the_first_half_of_each_second(bool flag, double since, bool hidden) =>
        Assert.Equal(hidden, PMH_GameView.BlinkOff(flag, 10.0, 10.0 + since));

    /// <summary>
    /// Angles are in degrees, measured from straight up towards the right: 0 gives (0, 22) and 90
    /// gives about (22, 0.02). The factor is slightly below pi/180, and the test has to use the
    /// same one: at 225 degrees the exact value would move the marker by about 0.03 per axis, which
    /// five decimals would catch.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(225f)]
    public void A_marker_sits_on_the_round_map_by_its_angle(float a)
    {
        var p = PMH_GameView.MapMarker(a);
        Assert.Equal(22f * MathF.Sin(a * 0.017444445f), p.X, 5);
        Assert.Equal(22f * MathF.Cos(a * 0.017444445f), p.Y, 5);
    }

    /// <summary>
    /// Codes 0 to 3 swap in pairs two apart, 4 maps to itself, and anything else gives -1, meaning
    /// no hand. The tutorial test below relies on 1 giving 3, the slide hand.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 4)]
    [InlineData(5, -1)]
    [InlineData(-1, -1)]
    public void The_expected_gesture_picks_the_hand(int arrow, int hint) => Assert.Equal(hint, PMH_GameView.HandHintFor(arrow));

    [Fact]
    public void The_tutorial_hand_shows_its_gesture_and_hides_when_none_is_due()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_Tutorial);
        hero.nAIPlayerActionState = 0;
        PMH_GameView.nArrowAnimType = 1;
        boot.World.Step(1f / 60f);
        var canvas = PMH_GameView.TutorialHandTapCanvas!;
        Assert.True(canvas.ActiveSelf);
        Assert.True(TutorialHandTapScript.SlideObj!.ActiveSelf);
        Assert.False(TutorialHandTapScript.JumpObj!.ActiveSelf);
        Assert.Equal(PMH_Constants.SwipeDown, TutorialHandTapScript.AnimText!.Content);

        // 9 stands for no gesture, so the next frame hides the whole canvas rather than the single
        // hand.
        PMH_GameView.nArrowAnimType = 9;
        boot.World.Step(1f / 60f);
        Assert.False(canvas.ActiveSelf);

        // A code that is no gesture only shows the canvas, keeping the hand.
        TutorialHandTapScript.enableHandTap(7);
        Assert.True(canvas.ActiveSelf);
        Assert.True(TutorialHandTapScript.SlideObj.ActiveSelf);
    }

    /// <summary>
    /// The timers are written only while at most three power-ups are listed. The marker text "x"
    /// shows that nothing was written with four. With three, 10 less the 2.5 passed in leaves 7.5,
    /// which is cut to 7.
    /// </summary>
    [Fact]
    public void Four_power_ups_update_no_timer_three_do()
    {
        using var boot = new GameBoot();
        var t1 = PMH_GameView.SplPowerTimeText1!;
        t1.Content = "x";
        PMH_GameView.pPmhDispProp.Clear();
        for (int i = 0; i < 4; i++) PMH_GameView.pPmhDispProp.Add(new PMH_DisplayProperties(i, default, null, 0f, 10f));
        PMH_GameView.UpdatePowerTimers(2.5f);
        Assert.Equal("x", t1.Content);
        PMH_GameView.pPmhDispProp.RemoveAt(3);
        PMH_GameView.UpdatePowerTimers(2.5f);
        Assert.Equal("7", t1.Content);
        Assert.Equal("7", PMH_GameView.SplPowerTimeText3!.Content);
    }

    /// <summary>
    /// A share is due once it is 30 seconds old, and one call pays at most one. Passing the same
    /// now to the three calls keeps the ages fixed: Facebook and WhatsApp are exactly 30 seconds
    /// old, SMS only 29.
    /// </summary>
    [Fact]
    public void Due_shares_pay_one_a_frame_Facebook_first_and_a_fresh_one_waits()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        long now = PMH_GameView.currentTimeSecs();
        PMH_GameView.FirebaseDefaults["shop_whatsapp_coins"] = 5000;
        PMH_GameView.isPendingfbShare = PMH_GameView.isPendingwhatsappShare = PMH_GameView.isPendingsmsShare = 1;
        PMH_GameView.fbShareTime = PMH_GameView.whatsappShareTime = now - 30;
        PMH_GameView.smsShareTime = now - 29;
        int lives = hero.pPMh_LifeCalc!.nCurLifeCount;
        int coins = PMH_Constants.nTotNoOfCoins;

        PMH_GameView.PayShareRewards(now);
        Assert.Equal(lives + PMH_Constants.nFBShareLife, hero.pPMh_LifeCalc.nCurLifeCount);
        Assert.Equal(0, PMH_GameView.isPendingfbShare);
        Assert.Equal(1, PMH_GameView.isPendingwhatsappShare);
        // Unchanged coins prove that WhatsApp, though also due, had to wait for the next call.
        Assert.Equal(coins, PMH_Constants.nTotNoOfCoins);

        PMH_GameView.PayShareRewards(now);
        // 5000 held to the channel's bound of 1000, and banked at once.
        Assert.Equal(coins + 1000, PMH_Constants.nTotNoOfCoins);
        Assert.Equal(coins + 1000, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_TotCoins, -1));
        Assert.Equal(PMH_Constants.CoinAdded, PMH_Constants.whatsAppText);
        // The default of -1 separates a stored 0 from a key that was never written. Saving the
        // cleared flag keeps a restart from paying the same share again.
        Assert.Equal(0, PMH_Preference.getInstance()._Get(PMH_Constants.pendingwhatsAppShare, -1));

        PMH_GameView.PayShareRewards(now);
        Assert.Equal(1, PMH_GameView.isPendingsmsShare);
    }

    [Theory]
    [InlineData(5000, 0, 1000, 1000)]
    [InlineData(0, 0, 1000, 0)]
    [InlineData(-5, 10, 1000, 10)]
    public void A_coin_share_pays_the_remote_value_within_its_bounds(int remote, int min, int max, int paid) =>
        Assert.Equal(paid, PMH_GameView.ShareCoins(remote, min, max));

    /// <summary>
    /// The text "12.5" cannot be read as a whole number, so the payout falls back to the minimum.
    /// Setting that to 7 tells the fallback apart from paying 0 or a truncated 12.
    /// </summary>
    [Fact]
    public void A_remote_coin_value_that_is_no_whole_number_pays_the_minimum()
    {
        using var boot = new GameBoot();
        PMH_GameView.FirebaseDefaults["shop_mail_coins"] = "12.5";
        PMH_Constants.FireBase_shop_mail_coins_min = 7;
        long now = PMH_GameView.currentTimeSecs();
        PMH_GameView.isPendingmailShare = 1;
        PMH_GameView.mailShareTime = now - 60;
        int coins = PMH_Constants.nTotNoOfCoins;
        PMH_GameView.PayShareRewards(now);
        Assert.Equal(coins + 7, PMH_Constants.nTotNoOfCoins);
    }

    /// <summary>
    /// With a 5 second clip the request falls due 1 second in. 50 frames are 0.83 seconds, still
    /// too early; 20 more reach 1.17. The start time 9999 marks the request as made, so later
    /// frames do not repeat it.
    /// </summary>
    [Fact]
    public void In_a_chase_the_next_track_is_asked_once_four_seconds_before_the_clip_ends()
    {
        using var boot = new GameBoot();
        var w = boot.World;
        boot.Hero.nGameMode = 0;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameScreen);
        PMH_GameView.audioclipstartTime = w.Clock.Time;
        PMH_GameView.audioclipLength = 5f;
        for (int i = 0; i < 50; i++) w.Step(1f / 60f);
        Assert.NotEqual(9999f, PMH_GameView.audioclipstartTime);
        // Stops on the frame that sets the marker, so that the scheduled call can still be seen as
        // pending below.
        for (int i = 0; i < 20 && PMH_GameView.audioclipstartTime != 9999f; i++) w.Step(1f / 60f);
        Assert.Equal(9999f, PMH_GameView.audioclipstartTime);
        Assert.True(boot.Hero.IsInvoking(PMH_Hero.StopMusicWithFadeAndPlayAnother_Name));
    }

    [Fact]
    public void On_level_13_a_tap_lifts_the_frozen_prompt_only_after_three_seconds()
    {
        using var boot = new GameBoot();
        var w = boot.World;
        var hero = boot.Hero;
        hero.nGameMode = 1;
        hero.nMissionID = PMH_Constants.nBB_Demo_LevelID;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameScreen);
        PMH_GameView.bBringBackDemoTapToContinueAlert = true;
        PMH_GameView.fBringBack_Demo_TaptoContinue_StartTime = w.Clock.Time;
        PMH_GameView.freezeGame(true);

        // Began and Ended go into separate frames, so the game sees a press and then a release at
        // the same spot.
        void Tap()
        {
            var at = new Vector2(540, 960);
            w.Input.FeedTouch(new Touch(0, TouchPhase.Began, at, Vector2.Zero));
            w.Step(1f / 60f);
            w.Input.FeedTouch(new Touch(0, TouchPhase.Ended, at, Vector2.Zero));
            w.Step(1f / 60f);
        }
        Tap();
        Assert.True(PMH_GameView.bBringBackDemoTapToContinueAlert);
        // 200 frames are 3.33 seconds, just past the three second wait that made the first tap
        // count for nothing.
        for (int i = 0; i < 200; i++) w.Step(1f / 60f);
        // Remembers how many sounds have played, so that only one caused by the second tap can
        // satisfy the last check.
        int clicks = w.Audio.Played.Count;
        Tap();
        Assert.False(PMH_GameView.bBringBackDemoTapToContinueAlert);
        Assert.Contains(w.Audio.Played.Skip(clicks), p => p.OneShot);
    }

    [Fact]
    public void The_host_prints_a_text_that_keeps_changing_once_a_game_second_with_its_latest_value()
    {
        using var boot = new GameBoot();
        var w = boot.World;
        var lines = new List<string>();
        var watcher = new UiWatcher(lines.Add);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameScreen);
        w.Step(1f / 60f);
        watcher.Observe(w);
        var text = PMH_GameView.scoreTxt!;
        // Drops the lines printed when the screen first appeared, leaving only those caused by the
        // loop.
        lines.Clear();
        for (int i = 0; i < 150; i++)
        {
            text.Content = "score " + i;
            w.Step(1f / 60f);
            watcher.Observe(w);
        }
        var printed = lines.Where(l => l.Contains("ScoreNumber")).ToList();
        // 150 frames are 2.5 seconds, so prints fall near 0, 1 and 2 seconds; the range leaves
        // room for the last one.
        Assert.InRange(printed.Count, 2, 3);
        Assert.Contains("score 0", printed[0]);
        // The second print comes 60 frames after the first and carries the value of that moment;
        // scores 1 to 59 are dropped, not queued. The closing quote pins the end of the text.
        Assert.Contains("score 60\"", printed[1]);
        // It stops changing: the value held back comes out when its second is over.
        for (int i = 0; i < 70; i++) { w.Step(1f / 60f); watcher.Observe(w); }
        Assert.EndsWith("\"score 149\"", lines.Last(l => l.Contains("ScoreNumber")));
    }
}

[Collection("Game")]
public class RaceDisplayTests
{
    /// <summary>
    /// Walks the path from the parent, reusing children that exist and creating those that do not,
    /// so paths with a common start such as "Image_ObjHead/HeroPar" share their nodes. Text or
    /// Image goes on the last node only, and only if it has none yet.
    /// </summary>
    static SceneObject Node(SceneObject parent, string path, bool text = false, bool image = false)
    {
        var at = parent;
        foreach (var name in path.Split('/'))
        {
            var next = at.Transform.Find(name)?.Object;
            if (next == null)
            {
                next = new SceneObject(name);
                next.Transform.SetParent(at.Transform, false);
                next.AddComponent<RectTransform>();
            }
            at = next;
        }
        if (text && at.GetComponent<Text>() == null) at.AddComponent<Text>();
        if (image && at.GetComponent<Image>() == null) at.AddComponent<Image>();
        return at;
    }

    [Fact]
    public void In_a_chase_race_the_controller_fills_the_race_display_instead_of_the_single_player_one()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var mp = PMH_GameView.pMultiplayerManager!;
        var canvas = new SceneObject("Multiplayer_GameScreen");
        canvas.AddComponent<RectTransform>();
        // The node names must match the paths the display uses. The flag chooses the component of
        // the last node: true gives it a Text, false an Image.
        foreach (var (path, text) in new[] { ("Image_Position/Pos_Text", true), ("AI_MapObj/Text_Dist", true), ("AI_MapObj/AIObj", false),
            ("AI_MapObj/HeroFace", false), ("Image_Score/Score_Text", true), ("Image_Coin/CoinCnt_Text", true),
            ("Image_ObjHead/HeroPar/HeroHealth_Text", true), ("Image_ObjHead/AIPar/AIHealth_Text", true), ("Image_ObjHead/HeroPar/Hero_Text", true),
            ("Image_ObjHead/AIPar/AI_Text", true), ("Image_Time", false), ("BB_MapObj", false), ("playerlist", false), ("Image_Rank", false) })
            Node(canvas, path, text, image: !text);
        mp.MP_Game_canvas = canvas;
        hero.pMP_GameCanvasData = new MP_GameCanvasData();
        mp.pMultiplyerData.bMultiPlayerMode = true;
        hero.nGameMode = 0;
        PMH_MP_NetworkManager.players.Add(new playerInfo { isLocalPlayer = true, nPlayerRank = 3 });
        // Chosen to show the formatting as well as the routing: 0.755 is cut to 75%, 3.46 rounds
        // to 3.5 m, and 90 degrees puts the marker 22 to the right.
        PMH_GameView.nHelath_Enemy = 0.755f;
        PMH_GameView.fDirMapDist = 3.46f;
        PMH_GameView.enemyAngle = 90f;
        PMH_GameView.strNickName = "Ann";
        hero.sDispChaseScore = "1200";
        // A marker in the single-player display; if that were still drawn during a race, the text
        // would be replaced.
        PMH_GameView.lifebarRobberTxt!.Content = "untouched";
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameScreen);
        boot.World.Step(1f / 60f);

        string T(string path) => canvas.Transform.Find(path)!.Object.GetComponent<Text>()!.Content;
        Assert.Equal("3", T("Image_Position/Pos_Text"));
        Assert.Equal("3.5 m", T("AI_MapObj/Text_Dist"));
        Assert.Equal("1200", T("Image_Score/Score_Text"));
        Assert.Equal("75%", T("Image_ObjHead/AIPar/AIHealth_Text"));
        Assert.Equal("Ann", T("Image_ObjHead/HeroPar/Hero_Text"));
        Assert.Equal(22f, canvas.Transform.Find("AI_MapObj/AIObj")!.Object.GetComponent<RectTransform>()!.AnchoredPosition.X, 2);
        Assert.Equal("untouched", PMH_GameView.lifebarRobberTxt.Content);
    }

    /// <summary>
    /// Guards the per-frame path against garbage: formatting a string on each draw, even an
    /// identical one, would fail here. The world is not stepped between draws, so the shown values
    /// stay the same.
    /// </summary>
    [Fact]
    public void The_chase_display_allocates_nothing_while_nothing_it_shows_changes()
    {
        using var boot = new GameBoot();
        boot.Hero.nGameMode = 0;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameScreen);
        var view = PMH_GameView.inst!;
        // The first draws may allocate while they fill the texts, so they run before the counter
        // is read. The counter covers this thread only, which keeps work on other threads out of
        // the result.
        view.draw_GameScreen();
        view.draw_GameScreen();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) view.draw_GameScreen();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Moves in a straight line from the old amount to the new one: at 0.99 of the second, 99 of
    /// the 100 coins are gone and 901 is shown. At 1 it lands exactly on the new amount.
    /// </summary>
    [Theory]
    [InlineData(1000, 900, 0f, 1000)]
    [InlineData(1000, 900, 0.5f, 950)]
    [InlineData(1000, 900, 0.99f, 901)]
    [InlineData(1000, 900, 1f, 900)]
    public void The_lobby_coins_count_down_over_a_second(int before, int after, float t, int shown) =>
        Assert.Equal(shown, PMH_GameView.CoinCountDown(before, after, t));
}
