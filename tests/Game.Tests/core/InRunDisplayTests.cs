/*
 * Checks what the display shows during a run for the bring back, word, multiple collection and
 * catching missions. A test boots a game through Mission, writes values straight into the static
 * fields of PMH_GameView and into the hero, lets boot.Frames run the display code, then reads
 * text, colour, position and enabled state from the widgets. Those fields are shared by the whole
 * process, so the constructor resets them before each boot, and the common test collection keeps
 * its classes from running side by side. Timed cases count in frames of a sixtieth of a second.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The per-frame in-run display of the mission kinds, as the controller's frame fills it.</summary>
[Collection("Game")]
public sealed class InRunDisplayTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this reset runs before every theory row
    /// as well as every fact, and ahead of the boot. An alert or flag left by one case would
    /// otherwise reach the next.
    /// </summary>
    public InRunDisplayTests() => GameStatics.ResetAll();

    /// <summary>The booted game on the game screen of a mission of the given type; the run itself stays still.</summary>
    static GameBoot Mission(int type, Action<PMH_Missions>? set = null, int level = 20)
    {
        // The mission fields go onto a game that has already run two frames. The callback fills
        // the mission before the hero receives it, so no frame sees it half set. The daily flag is
        // cleared here, so a test that wants it must set it after this call.
        var boot = new GameBoot();
        boot.Frames(2);
        var hero = boot.Hero;
        hero.nGameMode = (int)GameModeType.GMT_Missions;
        hero.nMissionID = level;
        var m = new PMH_Missions { nMissionType = type };
        set?.Invoke(m);
        hero.pMissionData = m;
        PMH_GameView.bDailyChallenge = false;
        PMH_GameView.nScreenMode = (int)ScreenModes.Screen_GameScreen;
        return boot;
    }

    // ---- bring back: B1 to B4 -----------------------------------------------------------------

    [Theory]
    // demonstration level (13) or another, daily challenge; whether the frozen tap prompt follows
    [InlineData(13, false, true)]
    [InlineData(13, true, false)]
    [InlineData(20, false, false)]
    public void The_bring_back_alert_fades_out_half_a_second_after_its_time_and_on_level_13_freezes_for_the_tap(int level, bool daily, bool demo)
    {
        using var boot = Mission((int)MissionTypes.MT_BringBackHere, level: level);
        PMH_GameView.bDailyChallenge = daily;
        float now = boot.World.Clock.Time;
        PMH_GameView.bBringBackAlert = true;
        PMH_GameView.bBringBackAlert_Alpha = false;
        PMH_GameView.fBringBack_Alert_StrtTime = now;
        PMH_GameView.sBringBackAlertText = "Bring it back!";

        boot.Frames(1);
        Assert.False(PMH_GameView.bBringBackAlert_Alpha);
        Assert.True(PMH_GameView.TalkCloud!.Enabled);
        Assert.Equal("Bring it back!", PMH_GameView.TalkingTxt!.Content);

        // B1: past its time the alert starts fading, and half a second later it is over.
        boot.Frames((int)(PMH_GameView.fBringBack_Alert_TotTime * 60) + 2);
        // One frame has already run, and the two extra frames carry the clock past the alert's
        // full time. Both flags are true here because the alert stays up while it fades.
        Assert.True(PMH_GameView.bBringBackAlert_Alpha);
        Assert.True(PMH_GameView.bBringBackAlert);
        // 32 frames are about 0.53 s, just over the half second of the fade.
        boot.Frames(32);
        Assert.False(PMH_GameView.bBringBackAlert);
        Assert.False(PMH_GameView.TalkCloud.Enabled);
        Assert.Equal(demo, PMH_GameView.bBringBackDemoTapToContinueAlert);
        Assert.Equal(demo, PMH_Hero.bPauseButton);

        // B3: the overlay at once, its tap prompt after 3 s.
        Assert.Equal(demo, PMH_GameView.GreyLayForDemo!.Enabled);
        Assert.Equal(demo, PMH_GameView.SeeMaptxt!.Enabled);
        Assert.False(PMH_GameView.BBDemo_TapToContinueTxt!.Enabled);
        // 186 frames are 3.1 s, a little past the prompt's delay. In the rows without the
        // demonstration the prompt must still be off after the same wait.
        boot.Frames(3 * 60 + 6);
        Assert.Equal(demo, PMH_GameView.BBDemo_TapToContinueTxt.Enabled);
        if (demo) Assert.Equal(PMH_Constants.Tap + "...", PMH_GameView.BBDemo_TapToContinueTxt.Content);
    }

    /// <summary>
    /// The step is (target - alpha) * dt / seconds, with the share capped at 1. From 0.875 with 2 s
    /// of 4, half of the 0.375 left is taken, giving 0.6875. A frame of 9 s against a fade of 4 s
    /// lands on the target and does not overshoot, and the last row shows that the same rule raises
    /// an alpha.
    /// </summary>
    [Theory]
    // alpha, target, frame time, fade time; the alpha after the frame
    [InlineData(1f, 0.5f, 1f, 4f, 0.875f)]
    [InlineData(0.875f, 0.5f, 2f, 4f, 0.6875f)]
    [InlineData(0.6f, 0.5f, 4f, 4f, 0.5f)]
    [InlineData(0.6f, 0.5f, 9f, 4f, 0.5f)]
    [InlineData(0.5f, 0.5f, 1f, 4f, 0.5f)]
    [InlineData(0.2f, 0.5f, 2f, 4f, 0.35f)]
    public void A_fade_toward_covers_its_share_of_what_is_left(float alpha, float target, float dt, float seconds, float after) =>
        Assert.Equal(after, PMH_GameView.FadeToward(alpha, target, dt, seconds), 5);

    [Fact]
    public void B2_the_speech_cloud_and_its_text_fade_toward_half_alpha_in_unscaled_time_even_frozen()
    {
        using var boot = Mission((int)MissionTypes.MT_BringBackHere);
        PMH_GameView.bBringBackAlert = true;
        // A total of 1000 s keeps the alert's own ending out of the 34 s this test plays, so only
        // the fade toward half alpha changes the colours.
        PMH_GameView.fBringBack_Alert_TotTime = 1000f;
        PMH_GameView.fBringBack_Alert_StrtTime = boot.World.Clock.Time;
        var cloud = PMH_GameView.TalkCloud!;
        var text = PMH_GameView.TalkingTxt!;
        cloud.Colour = cloud.Colour.WithAlpha(1f);
        text.Colour = text.Colour.WithAlpha(1f);
        // With the scale at zero the scaled clock stands still, so a fade that used it would leave
        // both alphas at 1.
        boot.World.Clock.TimeScale = 0f;

        boot.Frames(240);

        // 240 frames of a sixtieth, each taking 1/240 of what is left: 0.5 + 0.5 (1 - 1/240)^240.
        float expected = 0.5f + 0.5f * MathF.Pow(1f - 1f / 240f, 240);
        Assert.Equal(expected, cloud.Colour.A, 3);
        Assert.Equal(expected, text.Colour.A, 3);
        boot.Frames(60 * 30);
        // After 2040 frames in all, about 0.0001 above one half is left. The alpha nears the
        // target from above and must not drop below it.
        Assert.InRange(cloud.Colour.A, 0.5f, 0.501f);
        Assert.True(cloud.Enabled && text.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void B4_the_map_shows_the_heroine_while_the_item_is_carried_else_the_item_and_the_distance(bool carried)
    {
        using var boot = Mission((int)MissionTypes.MT_BringBackHere);
        boot.Hero.bHasPicked_BBitem = carried;
        PMH_GameView.fDirMapDist = 12.34f;
        boot.Frames(1);
        Assert.Equal(carried, PMH_GameView.BB_HeroineFace!.Enabled);
        Assert.Equal(!carried, PMH_GameView.BB_MapCollection!.Enabled);
        Assert.Equal(carried, PMH_GameView.BB_Tick!.Enabled);
        Assert.Equal("12.3 m", PMH_GameView.BB_MapDistance!.Content);
        // Face and item have separate rects, but both are placed from BB_mapItem, so the expected
        // position is the same whichever is shown.
        var marker = carried ? PMH_GameView.BB_heroineFaceRect! : PMH_GameView.BB_ItemRect!;
        Assert.Equal(PMH_GameView.MapMarker(PMH_GameView.BB_mapItem), marker.AnchoredPosition);
    }

    // ---- word, multiple collection, catching ------------------------------------------------------

    [Fact]
    public void A_word_colours_its_found_letters_yellow_and_the_rest_grey()
    {
        using var boot = Mission((int)MissionTypes.MT_WordFinding);
        // Only index 1, the A, starts as found.
        boot.Hero.pCharArray = "CAT".Select((c, i) => new PMH_CharArray(c, i == 1, 0, 0, 1, 1, 10)).ToArray();
        boot.Frames(1);
        var yellow = new Color(1f, 0.92156863f, 0.015686275f, 1f);
        var grey = new Color(0.5f, 0.5f, 0.5f, 1f);
        // The array is compared only as far as the word reaches, three letters here.
        Assert.Equal(new[] { grey, yellow, grey }, PMH_GameView.YellowTextAry.Take(3).Select(t => t!.Colour));

        boot.Hero.pCharArray[2].isEnable = true;
        boot.Frames(1);
        Assert.Equal(yellow, PMH_GameView.YellowTextAry[2]!.Colour);
    }

    /// <summary>
    /// A tick needs collected to be at least the target, so 4 of 3 ticks too. With two kinds the
    /// third column is filler that must not show.
    /// </summary>
    [Theory]
    // kinds, collected, targets; ticks shown
    [InlineData(2, new[] { 3, 1, 0 }, new[] { 3, 2, 9 }, new[] { true, false })]
    [InlineData(2, new[] { 4, 2, 0 }, new[] { 3, 2, 9 }, new[] { true, true })]
    [InlineData(3, new[] { 0, 5, 7 }, new[] { 1, 5, 8 }, new[] { false, true, false })]
    public void Multiple_collection_ticks_each_kind_that_met_its_target(int kinds, int[] collected, int[] targets, bool[] ticks)
    {
        using var boot = Mission((int)MissionTypes.MT_MultipleCollection, m =>
        {
            m.nNumOfMultipleCollection = kinds;
            m.nMultipleCollectionDatas = new int[3, 5];
            // The first index is the kind, the second the detail. All three rows get a target even
            // when only two kinds are in play.
            for (int k = 0; k < 3; k++) m.nMultipleCollectionDatas[k, (int)MultipleCollectionDetails.MCD_Target] = targets[k];
        });
        boot.Hero.nCollectedMultipleItemCount = collected;
        boot.Frames(1);
        // Two and three kinds use different sets of widgets, so the arrays are picked by the count
        // and then compared in kind order.
        var shown = kinds == 2
            ? new[] { PMH_GameView.Double_Tick1!, PMH_GameView.Double_Tick2! }
            : new[] { PMH_GameView.Triple_Tick1!, PMH_GameView.Triple_Tick2!, PMH_GameView.Triple_Tick3! };
        var texts = kinds == 2
            ? new[] { PMH_GameView.Double_CountVsTarget1!, PMH_GameView.Double_CountVsTarget2! }
            : new[] { PMH_GameView.Triple_CountVsTarget1!, PMH_GameView.Triple_CountVsTarget2!, PMH_GameView.Triple_CountVsTarget3! };
        Assert.Equal(ticks, shown.Select(t => t.Enabled));
        // The count is shown as collected, not cut to the target: the second row reads 4/3 and
        // 2/2.
        Assert.Equal(Enumerable.Range(0, kinds).Select(k => collected[k] + "/" + targets[k]), texts.Select(t => t.Content));
    }

    [Fact]
    public void While_the_catch_ends_blinking_the_timer_keeps_its_last_value_in_the_off_half_seconds()
    {
        using var boot = Mission((int)MissionTypes.MT_Catching, m => { m.nCatchingInnerItemType = (int)CatchingModeTypes.CT_Time; m.nTargetCount = 90; });
        boot.Hero.dMissionStrtTime = boot.World.Clock.TimeExact;
        boot.Frames(1);
        Assert.Equal("1:30", PMH_GameView.scoreTxt!.Content);

        // The catch blinks from now (the first half of every second off); 81.6 s are left now.
        double now = boot.World.Clock.TimeExact;
        // Moving the start back by 8.4 s leaves 81.6 of the 90 s without playing them. The blink
        // counts from its own start time, so its phase is independent of the time left.
        boot.Hero.dMissionStrtTime = now - 8.4;
        PMH_GameView.bCatchMode_End = true;
        PMH_GameView.fCatchMode_StartTime = (float)now;
        boot.Frames(54);                   // 0.9 s: on, 80.7 s left
        Assert.Equal("1:21", PMH_GameView.scoreTxt.Content);
        boot.Frames(30);                   // 1.4 s: off; 80.2 s left would read 1:20
        // The last frame of the on half comes just before 1.0 s, with about 80.6 s left, which
        // still reads 1:21. That text must stand through the off half, though the time left has
        // moved on.
        Assert.Equal("1:21", PMH_GameView.scoreTxt.Content);
        boot.Frames(12);                   // 1.6 s: on again
        Assert.Equal("1:20", PMH_GameView.scoreTxt.Content);
        Assert.Equal(PMH_Constants.Time, PMH_GameView.headingTxt!.Content);
    }
}
