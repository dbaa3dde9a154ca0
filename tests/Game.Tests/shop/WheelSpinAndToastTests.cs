/*
 * Tests the lucky wheel's turning and prizes and the fading of a toast by stepping the world in
 * sixtieths of a second. The wheel tests set a rotation state and speed directly, then alternate a
 * world step with wheelRotationSpdDataSel until the state returns to 0, and compare the static
 * wallet counts with those taken before. The toast test starts a message and follows its colour
 * and canvas through time.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public class WheelSpinAndToastTests
{
    /// <summary>
    /// -3 is expected as 360, not 357, so this is not a plain modulo. 0 stays 0.
    /// </summary>
    [Theory]
    [InlineData(361f, 1f)]
    [InlineData(359f, 359f)]
    [InlineData(-3f, 360f)]
    [InlineData(0f, 0f)]
    public void The_wheel_angle_goes_round(float a, float wrapped) => Assert.Equal(wrapped, PMH_LuckyWheel.WrapAngle(a));

    [Theory]
    // turning back, a slow coast: they stop without paying
    [InlineData(2, -5f, "WrongDirection")]
    [InlineData(3, 4f, "Slow")]
    public void A_wrong_or_slow_swipe_slows_down_and_stops_without_a_prize(int state, float speed, string text)
    {
        using var boot = new GameBoot();
        var wheel = PMH_GameView.pLuckyWheel!;
        wheel._InititalSetup();
        wheel.nWheelRotationState = state;
        wheel.fWheel_Speed = speed;
        int coins = PMH_Constants.nTotNoOfCoins;
        int frames = 0;
        // The limit of 5000 turns a wheel that never stops into a failed check below instead of an
        // endless loop.
        while (wheel.nWheelRotationState != 0 && frames++ < 5000)
        {
            boot.World.Step(1f / 60f);
            wheel.wheelRotationSpdDataSel();
            // The message is checked only while the wheel still turns, because the call that stops
            // it may change the text.
            if (wheel.nWheelRotationState != 0) Assert.Equal(text == "Slow" ? PMH_Constants.Slow : PMH_Constants.WrongDirection, wheel.LuckyState);
        }
        Assert.Equal(0, wheel.nWheelRotationState);
        Assert.Equal(0f, wheel.fWheel_Speed);
        Assert.True(wheel.bHandAnim);
        Assert.Equal(coins, PMH_Constants.nTotNoOfCoins);
        // The segment under the pointer is still named, although nothing was paid for it.
        Assert.Equal(wheel.value_str[wheel.SegmentAt(wheel.fWheel_RotationalAngle)], wheel.LuckyOfffer);
    }

    [Fact]
    public void A_spin_slows_to_a_stop_and_pays_the_segment_under_the_pointer_once()
    {
        using var boot = new GameBoot();
        var wheel = PMH_GameView.pLuckyWheel!;
        wheel._InititalSetup();
        wheel.nWheelRotationState = 4;
        wheel.fWheel_Speed = 20f;
        int coins = PMH_Constants.nTotNoOfCoins, keys = PMH_Constants.nTotKeysCount;
        int lives = boot.Hero.pPMh_LifeCalc!.nCurLifeCount;
        for (int i = 0; i < 5000 && wheel.nWheelRotationState != 0; i++)
        {
            boot.World.Step(1f / 60f);
            wheel.wheelRotationSpdDataSel();
        }
        Assert.Equal(0, wheel.nWheelRotationState);
        int segment = wheel.SegmentAt(wheel.fWheel_RotationalAngle);
        int amount = wheel.value[segment];
        // Where the wheel stops is not fixed by the test, so the expected gain follows from the
        // segment. Coins and lives grow by the segment's amount, a key by exactly 1.
        switch (PMH_LuckyWheel.PrizeKind(segment))
        {
            case PMH_LuckyWheel.Prize.Coins: Assert.Equal(coins + amount, PMH_Constants.nTotNoOfCoins); break;
            case PMH_LuckyWheel.Prize.Key: Assert.Equal(keys + 1, PMH_Constants.nTotKeysCount); break;
            case PMH_LuckyWheel.Prize.Lives: Assert.Equal(lives + amount, boot.Hero.pPMh_LifeCalc.nCurLifeCount); break;
        }
        int after = PMH_Constants.nTotNoOfCoins;
        // One more call after the stop must not pay again; this is checked on the coins.
        wheel.wheelRotationSpdDataSel();
        Assert.Equal(after, PMH_Constants.nTotNoOfCoins);
    }

    [Theory]
    [InlineData(0, PMH_LuckyWheel.Prize.Lives)]
    [InlineData(1, PMH_LuckyWheel.Prize.Coins)]
    [InlineData(2, PMH_LuckyWheel.Prize.Key)]
    [InlineData(8, PMH_LuckyWheel.Prize.Lives)]
    [InlineData(9, PMH_LuckyWheel.Prize.Coins)]
    public void Segments_pay_their_kind(int segment, PMH_LuckyWheel.Prize kind) => Assert.Equal(kind, PMH_LuckyWheel.PrizeKind(segment));

    [Fact]
    public void A_toast_fades_from_two_seconds_hides_after_three_and_a_second_one_starts_over()
    {
        using var boot = new GameBoot();
        var w = boot.World;
        PMH_GameView.Start_Toast("hello");
        var canvas = PMH_GameView.ToastCanvas!;
        var toast = canvas.GetComponent<ToastScript>()!;
        Assert.True(canvas.ActiveSelf);
        Assert.Equal("hello", PMH_GameView.Tst_Text!.Content);
        Assert.True(PMH_GameView.Tst_Text.Enabled);
        float authored = toast.TxtClr.A;
        // Rounding before the cast keeps a float just under a whole number from losing a frame:
        // 2.8 seconds makes 168 steps.
        void Seconds(float s) { for (int i = 0; i < (int)Math.Round(s * 60); i++) w.Step(1f / 60f); }

        Seconds(2.5f);
        Assert.InRange(PMH_GameView.Tst_Text.Colour.A, 0.23f, 0.27f);
        // Starting again at 2.5 seconds must reset both colour and time. The next 1 + 168 steps
        // reach about 2.82 seconds, faded out but still active, and 18 more pass 3 seconds and
        // hide the canvas. Had the old time run on, it would have closed long before.
        PMH_GameView.Start_Toast("again");
        w.Step(1f / 60f);
        Assert.Equal(authored, PMH_GameView.Tst_Text.Colour.A);
        Seconds(2.8f);
        Assert.True(canvas.ActiveSelf);
        Assert.True(PMH_GameView.Tst_Text.Colour.A <= 0f);
        Seconds(0.3f);
        Assert.False(canvas.ActiveSelf);
    }
}
