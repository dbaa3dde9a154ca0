using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public sealed class CarouselMovementTests
{
    const float Dt = 1f / 60f;

    static (float angle, int result) Frame(GameBoot boot, float x, float y, TouchPhase phase)
    {
        boot.World.Step(Dt);
        int r = PMH_GameView.inst!.character_Selection_movement(x, y, phase);
        return (PMH_GameView.HScam_cur_angle, r);
    }

    [Theory]
    [InlineData(270f, 100f, 276.5f)]
    [InlineData(270f, -100f, 270f)]    // held at the first character
    [InlineData(500f, 300f, 510f)]     // held at the last
    [InlineData(400f, -200f, 387f)]
    public void A_drag_turns_0_065_degrees_per_pixel_to_the_left_within_the_ends(float start, float left, float angle)
    {
        using var boot = new GameBoot();
        PMH_GameView.HScam_cur_angle = start;
        Frame(boot, 450, 400, TouchPhase.Began);
        var (a, _) = Frame(boot, 450 - left, 400, TouchPhase.Moved);
        Assert.Equal(angle, a, 3);
    }

    [Fact]
    public void A_fast_release_flings_20_degrees_over_20_frames_then_snaps_and_holds_from_the_17th()
    {
        using var boot = new GameBoot();
        Frame(boot, 600, 400, TouchPhase.Began);
        for (int i = 0; i < 5; i++) Frame(boot, 600 - 20 * (i + 1), 400, TouchPhase.Moved); // 100 px in 5 frames
        Assert.Equal(276.5f, PMH_GameView.HScam_cur_angle, 3);
        var angles = new List<float>();
        for (int i = 0; i < 60; i++) angles.Add(Frame(boot, 500, 400, TouchPhase.Ended).angle);
        Assert.Equal(296.5f, PMH_GameView.fling_dest_angle, 3);
        Assert.Equal(276.5f, angles[0], 3);   // weight 0 on the first frame
        Assert.True(angles[19] > 295f);
        Assert.False(PMH_GameView.inst!.bfling);
        // The snap takes the centred position 1 (290) and holds it from its 17th frame.
        // The snap's first frame has weight 0 and keeps the angle; its second is the first that moves.
        int snapStart = angles.FindIndex(19, a => a < angles[19]) - 1;
        Assert.InRange(snapStart, 20, 21);
        Assert.True(angles[snapStart + 3] > 290.01f); // still on its way
        Assert.All(angles.Skip(snapStart + 16), a => Assert.Equal(290f, a, 4));
    }

    [Fact]
    public void Centring_a_locked_character_keeps_the_playing_one_and_touches_outside_the_area_do_nothing()
    {
        using var boot = new GameBoot();
        Assert.Equal(0, PMH_GameView.playing_character);
        Frame(boot, 600, 400, TouchPhase.Began);
        var (a, r) = Frame(boot, 300, 400, TouchPhase.Moved); // 300 px: about position 1
        Assert.Equal(289.5f, a, 3);
        Assert.Equal(1, PMH_GameView.CentredAt(a));
        Assert.Equal(0, r);
        Frame(boot, 600, 900, TouchPhase.Began); // below the drag area
        var (b, _) = Frame(boot, 300, 900, TouchPhase.Moved);
        Assert.Equal(289.5f, b, 3);
    }

    [Theory]
    [InlineData(270f, 0)]
    [InlineData(279.9f, 0)]
    [InlineData(280f, 0)]   // half way: to the even neighbour
    [InlineData(300f, 2)]   // 1.5: to 2
    [InlineData(510f, 12)]
    public void The_centred_position_rounds_halves_to_even(float angle, int position) =>
        Assert.Equal(position, PMH_GameView.CentredAt(angle));
}
