/*
 * Checks a button that is handed its touches and draw calls directly. Presses and releases go in
 * through checkBounce, and clicks come out through a listener. The pressed flag in PMH_Constants
 * is static and shared by all buttons, so a press on one affects the next. The start-up animation
 * is tested through a component that draws the button while the world steps.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public sealed class ImmediateButtonTests : IDisposable
{
    readonly KitTestWorld kit = new(width: 1080, height: 1920);

    World W => kit.World;

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Keeps every click in a list, so a click reported twice fails the comparison as well.
    /// </summary>
    sealed class Clicks : ButtonClickListner
    {
        public readonly List<string> Ids = new();
        public void OnButtonClick(PMH_Button button) => Ids.Add(button.getID());
    }

    /// <summary>
    /// The button spans x 100 to 300 and y 200 to 250, with both limits inside: a release at (300,
    /// 250) clicks, one at x 301 does not.
    /// </summary>
    [Theory]
    [InlineData(150f, 225f, true, true)]
    [InlineData(100f, 200f, true, true)]   // edges count
    [InlineData(300f, 250f, true, true)]
    [InlineData(301f, 225f, true, false)]
    [InlineData(150f, 225f, false, false)] // disabled
    public void A_press_and_release_inside_an_enabled_button_clicks(float upX, float upY, bool enabled, bool clicked)
    {
        var b = new PMH_Button(new Texture(4, 4), "play", 100, 200, 200, 50);
        var l = new Clicks();
        b.setListener(l);
        b.checkBounce(150, 225, TouchPhase.Began);
        Assert.True(b.isBtnDown);
        Assert.True(PMH_Constants.isButtonClicked);
        // Set between press and release, so the row with false shows that a button disabled while
        // held doesn't click but still lets go of its pressed state.
        b.setEnable(enabled);
        b.checkBounce(upX, upY, TouchPhase.Ended);
        Assert.Equal(clicked ? new[] { "play" } : Array.Empty<string>(), l.Ids);
        Assert.False(b.isBtnDown);
        Assert.True(b.isBtnUp);
        Assert.False(PMH_Constants.isButtonClicked);
    }

    [Fact]
    public void Another_buttons_press_makes_this_one_ignore_the_touch()
    {
        var a = new PMH_Button(new Texture(4, 4), "a", 0, 0, 100, 100);
        var b = new PMH_Button(new Texture(4, 4), "b", 0, 0, 100, 100);
        a.checkBounce(50, 50, TouchPhase.Began);
        // The buttons cover the same area, so only the shared flag can turn this press away. The
        // refused press also clears the flag.
        b.checkBounce(50, 50, TouchPhase.Began);
        Assert.False(b.isBtnDown);
        Assert.False(PMH_Constants.isButtonClicked);
    }

    /// <summary>
    /// Two turns are 720 degrees. A quarter of the time gives 4 * 0.25^3 = 1/16 of that, 45, and
    /// three quarters gives 720 - 45 = 675. The end reads 0, not 720.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 2f, 0f)]
    [InlineData(0.5f, 2f, 2f, 45f)]
    [InlineData(1f, 2f, 2f, 360f)]
    [InlineData(1.5f, 2f, 2f, 675f)]
    [InlineData(2f, 2f, 2f, 0f)]
    public void The_spin_eases_in_and_out_over_whole_turns(float t, float total, float turns, float angle) =>
        Assert.Equal(angle, PMH_Button.SpinAngle(t, total, turns), 3);

    [Fact]
    public void A_growing_start_up_ends_at_the_full_rectangle_and_hands_over_to_the_static_animation()
    {
        var tex = new Texture(4, 4);
        var b = new PMH_Button(new Rect(100, 200, 80, 40), tex, "grow", 0, false, 0, Vector2.Zero, 1, 0.5f, 0, 1, 1);
        var host = new SceneObject("Buttons").AddComponent<Drawer>();
        host.Draw = b.Draw;
        var widths = new List<float>();
        // Forty frames of 1/60 come to about 0.67, past the 0.5 given to the constructor, so the
        // last frames are drawn after the start-up has ended.
        for (int i = 0; i < 40; i++)
        {
            W.Step(1f / 60f);
            widths.Add(b.getCurrentDimension().Width);
        }
        Assert.True(widths[0] < 80);
        Assert.False(b.bStartupAnim);
        Assert.True(b.bStaticAnim);
        Assert.Equal(new Rect(100, 200, 80, 40), b.getCurrentDimension());
        Assert.Contains(W.Gui.Commands, c => c.Texture == tex && c.Rect == new Rect(100, 200, 80, 40));
    }

    /// <summary>
    /// Passes the world's GUI pass on to the button; without a delegate it draws nothing.
    /// </summary>
    sealed class Drawer : Behaviour
    {
        public Action? Draw;
        protected override void OnGui() => Draw?.Invoke();
    }
}
