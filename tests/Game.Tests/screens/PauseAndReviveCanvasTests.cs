/*
 * Guards the link between the scene data and the pause and revive scripts: children bound to
 * fields, and clips found by name. AllBound walks a script's fields by reflection, so a newly
 * added field is covered without changing the test. The clip theory looks up each object by its
 * path under the canvas.
 */
using System.Reflection;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The pause and revive canvases hold every child their screens bind, and the clips they play.</summary>
[Collection("Game")]
public sealed class PauseAndReviveCanvasTests
{
    public PauseAndReviveCanvasTests() => GameStatics.ResetAll();

    /// <summary>Every public bound field of the behaviour found its child.</summary>
    static void AllBound(object screen, params string[] unbound)
    {
        // Static fields are included because PauseAlertScript keeps its animation players in
        // statics.
        foreach (var f in screen.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static))
        {
            // Only fields that can hold a scene object or a component are checked; numbers, flags
            // and the like have no child to find.
            if (!typeof(Component).IsAssignableFrom(f.FieldType) && f.FieldType != typeof(SceneObject)) continue;
            if (unbound.Contains(f.Name)) continue;
            // Reflection takes no target for a static field, hence the null. The message names the
            // script and field, as the loop stops at the first failure.
            Assert.True(f.GetValue(f.IsStatic ? null : screen) != null, $"{screen.GetType().Name}.{f.Name} found no child");
        }
    }

    [Fact]
    public void Both_screens_bind_all_their_children_and_the_revive_offer_starts_with_its_extras_off()
    {
        using var boot = new GameBoot();
        var revive = PMH_GameView.SaveMeAlertCanvas!.GetComponent<SaveMeScript>()!;
        // gameViewObj is left out of the check by name, so it may be null here.
        AllBound(revive, nameof(SaveMeScript.gameViewObj));
        AllBound(PMH_GameView.PauseAlertCanvas!.GetComponent<PauseAlertScript>()!);
        Assert.Equal((false, false, false, false, false),
            (revive.NotEnoughKeys!.ActiveSelf, revive.UseKeyBtnOne!.ActiveSelf, revive.UseKeyBtn!.ActiveSelf, revive.WatchVideoBtn!.ActiveSelf, revive.TimeValObj!.ActiveSelf));
        // The revive animation must sit on the background object itself, not on a copy or a child.
        Assert.Equal(revive.SaveMeBg, revive.SaveMeAnimationObj!.Object);
        Assert.Equal("SaveMeBG", revive.SaveMeBg!.Name);
        Assert.Equal("PauseBg", PauseAlertScript.PauseAlertAnim!.Object.Name);
        Assert.Equal("ConfirmQuit", PauseAlertScript.AbortAlertAnim!.Object.Name);
    }

    [Theory]
    // canvas, the object with the clips, the clip
    [InlineData("PauseAlertCanvas", "ParentObj/PauseBg", "AlertAppearFromLeft")]
    [InlineData("PauseAlertCanvas", "ParentObj/PauseBg/ConfirmQuit", "AlertDisappearToRight")]
    [InlineData("SaveMeAlertCanvas", "ParentObj/SaveMeBG", "AlertAppearFromTop")]
    public void The_clips_the_screens_play_are_there_and_last_at_most_a_second(string canvas, string owner, string clip)
    {
        using var boot = new GameBoot();
        var player = boot.World.Ui.FindObject(canvas)!.Transform.Find(owner)!.Object.GetComponent<ClipPlayer>()!;
        // Single fails both when the clip is missing and when two share the name.
        var record = player.Clips.Single(c => c.Name == clip);
        // The lower bound rules out an empty clip, and a clip that doesn't loop is sure to end.
        Assert.InRange(record.Length, 0.01f, 1f);
        Assert.False(record.Loop);
    }
}
