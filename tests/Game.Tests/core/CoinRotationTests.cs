/*
 * Compares the spinners' kept turns with turns worked out afresh, and asks for exact equality, not
 * closeness. One test feeds a list of angles to TurnCache; the other steps a world with two
 * spinners and turns a plain reference transform beside each. The constructor resets the static
 * game state before it sets the start and robbing flags, because the spinners stand still without
 * them.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The spinners keep their last turn instead of working it out each frame: they must end exactly where Transform.Rotate would leave them.</summary>
[Collection("Game")]
public sealed class CoinRotationTests : IDisposable
{
    readonly World world;

    public CoinRotationTests()
    {
        GameStatics.ResetAll();
        world = new World(new WorldOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "sc-spin-" + Guid.NewGuid().ToString("N")) });
        PMH_Hero.bStrtButton = true;
        PMH_Hero.bRobbingSceneFinished = true;
    }

    public void Dispose()
    {
        // The path is read before the world is disposed, and the directory is deleted after it.
        var data = world.Options.PersistentDataPath;
        world.Dispose();
        GameStatics.ResetAll();
        if (Directory.Exists(data)) Directory.Delete(data, true);
    }

    [Fact]
    public void Every_angle_turns_as_the_rotation_worked_out_afresh()
    {
        // Repeats, changes back and forth, and the two zeros.
        float[] angles = { 2f, 3.5f, 2f, 2f, 7f, 11f, 13f, 2f, 3.5f, 3.5f, 17f, 2f, -4f, 0f, -0f, 0f };
        var cache = new TurnCache();
        foreach (var a in angles)
        {
            var v = new Vector3(a * 0.5f, a, -a);
            Assert.Equal(MathX.Euler(v), cache.Euler(v));
        }
    }

    [Theory]
    [InlineData(20f, 1f / 60f, 1f / 30f)]
    [InlineData(33f, 1f / 60f, 1f / 60f)]
    [InlineData(-12.5f, 0.05f, 1f / 60f)]
    public void Spinners_end_where_transform_rotate_would_leave_them_as_the_frame_time_changes(float speed, float step, float otherStep)
    {
        var start = Quaternion.Normalize(new Quaternion(0.1f, 0.7f, 0.2f, 0.6f));
        var coin = new SceneObject("Coin").AddComponent<PMH_CoinRotation>();
        coin.RotateSpeed = speed;
        coin.Transform.LocalRotation = start;
        var glow = new SceneObject("Glow").AddComponent<PMH_Rotation_X_axis>();
        glow.RotateSpeed = speed;
        glow.Transform.LocalRotation = start;
        var byCoinRotate = new SceneObject("CoinRef").Transform;
        byCoinRotate.LocalRotation = start;
        var byGlowRotate = new SceneObject("GlowRef").Transform;
        byGlowRotate.LocalRotation = start;

        world.Step(step); // starts them
        // The first step may already have turned the spinners, so the references take over their
        // rotation here and are compared from the second step on.
        byCoinRotate.LocalRotation = coin.Transform.LocalRotation;
        byGlowRotate.LocalRotation = glow.Transform.LocalRotation;
        for (int i = 0; i < 200; i++)
        {
            // Of each 50 frames 40 use one frame time and 10 the other, so a kept turn has to be
            // replaced and later replaced back. The middle row has equal times and covers the
            // steady case.
            float dt = i % 50 < 40 ? step : otherStep;
            world.Step(dt);
            float delta = world.Clock.DeltaTime;
            // The factors stand in this order because float products depend on grouping, and
            // another order could differ in the last bit and break the exact comparison.
            byCoinRotate.Rotate(new Vector3(0f, speed * delta * 6f, 0f));
            byGlowRotate.Rotate(new Vector3(0f, 0f, speed * delta * 8f));
            Assert.Equal(byCoinRotate.LocalRotation, coin.Transform.LocalRotation);
            Assert.Equal(byGlowRotate.LocalRotation, glow.Transform.LocalRotation);
        }
    }
}
