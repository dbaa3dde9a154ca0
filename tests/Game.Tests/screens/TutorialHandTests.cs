/*
 * Boots the game, sends gesture numbers to TutorialHandTapScript.enableHandTap and reads the
 * static hand objects and prompt text it leaves behind. The calls 2, 3 and 7 share one boot, and
 * each is judged against the state left by the one before, so their order matters.
 */
namespace StreetChase.Game.Tests;

/// <summary>The tutorial hand: one gesture's hand and prompt at a time.</summary>
[Collection("Game")]
public sealed class TutorialHandTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so static state left by an earlier test is reset
    /// before the boot.
    /// </summary>
    public TutorialHandTests() => GameStatics.ResetAll();

    [Fact]
    public void A_new_gesture_shows_its_own_hand_and_prompt_and_hides_the_one_before()
    {
        using var boot = new GameBoot();
        TutorialHandTapScript.enableHandTap(2);
        Assert.True(TutorialHandTapScript.JumpObj!.ActiveSelf);
        Assert.Equal(PMH_Constants.SwipeUp, TutorialHandTapScript.AnimText!.Content);

        TutorialHandTapScript.enableHandTap(3);
        Assert.False(TutorialHandTapScript.JumpObj.ActiveSelf);
        Assert.True(TutorialHandTapScript.SlideObj!.ActiveSelf);
        Assert.Equal(PMH_Constants.SwipeDown, TutorialHandTapScript.AnimText.Content);
        Assert.True(PMH_GameView.TutorialHandTapCanvas!.ActiveSelf);

        // With the canvas switched off first, its return proves that gesture 7 turns it on; the
        // hand and prompt stay those of gesture 3.
        PMH_GameView.TutorialHandTapCanvas.SetActive(false);
        TutorialHandTapScript.enableHandTap(7);
        Assert.True(PMH_GameView.TutorialHandTapCanvas.ActiveSelf);
        Assert.True(TutorialHandTapScript.SlideObj.ActiveSelf);
        Assert.Equal(PMH_Constants.SwipeDown, TutorialHandTapScript.AnimText.Content);
        foreach (var o in new[] { TutorialHandTapScript.LeftObj, TutorialHandTapScript.RightObj, TutorialHandTapScript.TapObj })
            Assert.False(o!.ActiveSelf);
    }
}
