/*
 * Checks how PMH_UIcommonFunc converts between design units and pixels on a test screen of 1080 x
 * 1920. The expected values fit a design area of 320 x 480: x is multiplied by 1080 / 320 = 3.375
 * and y by 1920 / 480 = 4. The functions are static and take the screen size from the test world,
 * so a world must exist before they are called.
 */
namespace StreetChase.Game.Tests;

[Collection("Game")]
public sealed class UIcommonFuncTests : IDisposable
{
    readonly KitTestWorld world = new(width: 1080, height: 1920);

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(160f, 540f)]
    [InlineData(320f, 1080f)]
    [InlineData(0f, 0f)]
    [InlineData(-32f, -108f)]
    public void Design_x_to_pixels(float x, float pixels)
    {
        Assert.Equal(pixels, PMH_UIcommonFunc.ScaleX(x));
        Assert.Equal(x, PMH_UIcommonFunc.reScaleX(pixels), 4);
    }

    [Theory]
    [InlineData(45f, 180f)]
    [InlineData(480f, 1920f)]
    [InlineData(0f, 0f)]
    public void Design_y_to_pixels(float y, float pixels)
    {
        Assert.Equal(pixels, PMH_UIcommonFunc.ScaleY(y));
        Assert.Equal(y, PMH_UIcommonFunc.reScaleY(pixels), 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(33.3f)]
    [InlineData(479.9f)]
    public void Rescaling_undoes_scaling(float y)
    {
        Assert.Equal(y, PMH_UIcommonFunc.reScaleY(PMH_UIcommonFunc.ScaleY(y)), 3);
        Assert.Equal(y, PMH_UIcommonFunc.reScaleX(PMH_UIcommonFunc.ScaleX(y)), 3);
    }

    [Fact]
    public void A_resolution_change_takes_effect_at_the_next_call()
    {
        // With a remembered size the results would stay 540 and 180; the new size gives 160 * 720
        // / 320 = 360 and 45 * 1280 / 480 = 120.
        world.World.Input.ScreenWidth = 720;
        world.World.Input.ScreenHeight = 1280;
        Assert.Equal(360f, PMH_UIcommonFunc.ScaleX(160f));
        Assert.Equal(120f, PMH_UIcommonFunc.ScaleY(45f));
    }

    [Fact]
    public void Aspect_forms_ignore_their_argument()
    {
        // The 5 appears in neither result; only the screen size and the factor 2.08 do.
        Assert.Equal(2.08f / 1080f, PMH_UIcommonFunc.ScaleXwithAspect(5f));
        Assert.Equal(1920f * 2.08f, PMH_UIcommonFunc.ScaleYwithAspect(5f));
    }
}
