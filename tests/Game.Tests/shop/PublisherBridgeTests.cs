/*
 * Checks, in a booted game with a scripted publisher activity, that each ShowInterstitial on the
 * manager makes one platform call, and that HuaweiManager.Instance stays the same object when a
 * second manager is made beside it.
 */
using StreetChase.Engine;
using StreetChase.TestSupport;

namespace StreetChase.Game.Tests;

/// <summary>The interstitial request through the publisher's activity bridge.</summary>
[Collection("Game")]
public sealed class PublisherBridgeTests
{
    public PublisherBridgeTests() => GameStatics.ResetAll();

    [Fact]
    public void An_interstitial_request_calls_the_activity_once_and_a_failing_activity_is_only_logged()
    {
        using var boot = new GameBoot();
        var manager = HuaweiManager.Instance;
        Assert.NotNull(manager);
        Assert.True(manager!.Object.KeepOnSceneLoad);

        // Screens made at start-up may have asked already.
        int before = boot.World.Platform.CallCount("ShowInterstitial");
        manager.ShowInterstitial();
        Assert.Equal(before + 1, boot.World.Platform.CallCount("ShowInterstitial"));

        boot.World.Platform.Script().On("ShowInterstitial").Throws("no activity");
        manager.ShowInterstitial();
        // The call that throws is still counted, hence before + 2, and its exception must not
        // reach this test.
        Assert.Equal(before + 2, boot.World.Platform.CallCount("ShowInterstitial"));
        // The searched text holds a no-break space (U+00A0), so a plain space typed here would not
        // match.
        Assert.True(Log.Contains("callSdk\u00A0error:"));
    }

    [Fact]
    public void A_second_manager_made_while_one_lives_leaves_at_once()
    {
        using var boot = new GameBoot();
        var first = HuaweiManager.Instance!;
        var second = new SceneObject(HuaweiManager.ObjectName).AddComponent<HuaweiManager>();
        // One frame lets the second manager run and remove its own object.
        boot.World.Step(1f / 60f);
        Assert.Same(first, HuaweiManager.Instance);
        Assert.True(second.Object.IsDestroyed);
    }
}
