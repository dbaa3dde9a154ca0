/*
 * Checks the limb geometry of the shipped character models by instantiating each one and comparing
 * its capsules with the joints of its transform tree. Models collects the names from the resource
 * folders, the theory runs once per name, and All flattens the hierarchy so that joints, head and
 * limbs can be picked out by query. No frame is stepped, so the positions are those the model has
 * straight after instantiation.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>Every character model the game ships draws each limb as a skinned body lies: from its joint to the next.</summary>
[Collection("Game")]
public sealed class LimbLookTests
{
    /// <summary>Every jointed model under the characters' folders.</summary>
    public static TheoryData<string> Models()
    {
        var data = new TheoryData<string>();
        // The ordinal sort gives the cases the same order on every file system.
        foreach (var folder in new[] { "HeroMaterials", "HeroMaterials/low", "AIPlayer/low" })
            foreach (var file in Directory.GetFiles(Path.Combine(KitTestWorld.GameResources, folder), "*.json").Order(StringComparer.Ordinal))
                if (File.ReadAllText(file).Contains("SkinnedMeshRenderer", StringComparison.Ordinal))
                    data.Add(folder + "/" + Path.GetFileNameWithoutExtension(file));
        return data;
    }

    static IEnumerable<Transform> All(Transform t)
    {
        yield return t;
        for (int i = 0; i < t.ChildCount; i++)
            foreach (var d in All(t.GetChild(i))) yield return d;
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Each_limb_is_drawn_between_two_joints_and_the_upper_arms_hang_below_the_heads_centre(string model)
    {
        using var w = new KitTestWorld();
        var figure = w.World.Resources.Load<ObjectTemplate>(model)!.Instantiate(w.World);
        var parts = All(figure.Transform).ToList();
        // Transforms without a visual count as joints, so a limb's own capsule can't serve as the
        // joint it must reach.
        var joints = parts.Where(t => t.Object.Visual == null).Select(t => t.Position).ToList();
        var head = parts.Single(t => t.Object.Name == "head").Position;
        var limbs = parts.Where(t => t.Object.Visual is { Shape: VisualShape.Capsule }).ToList();
        Assert.Equal(8, limbs.Count);
        foreach (var limb in limbs)
        {
            // The capsule's two ends along its long axis, where the page draws them.
            var half = Vector3.TransformNormal(new Vector3(0, limb.Object.Visual!.Size.Y / 2, 0), limb.LocalToWorld);
            var ends = new[] { limb.Position + half, limb.Position - half };
            // The tolerance is a tenth of the capsule's full length, so it scales with the model:
            // a limb 0.4 long may miss its joint by 0.04.
            float slack = 0.1f * 2 * half.Length();
            foreach (var end in ends)
                Assert.True(joints.Any(j => Vector3.Distance(j, end) <= slack), $"{model}: {limb.Object.Name} ends at {end}, at no joint");
            // The higher end is compared, so the check holds whichever end is at the shoulder.
            if (limb.Object.Name.StartsWith("upper_arm.", StringComparison.Ordinal))
                Assert.True(MathF.Max(ends[0].Y, ends[1].Y) < head.Y, $"{model}: {limb.Object.Name} reaches {MathF.Max(ends[0].Y, ends[1].Y)}, the head's centre is at {head.Y}");
        }
    }
}
