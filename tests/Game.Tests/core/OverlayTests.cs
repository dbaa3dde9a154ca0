/*
 * Checks overlays that interrupt or end a run: the mission-end alert, the race quit dialog, the
 * tap after a caught robber and the animated canvas buttons. A test creates a RunPhases, sets
 * static fields or switches a canvas on, then advances time with r.Frames in seconds or
 * r.Run.Frame one frame at a time. Outcomes are read from the canvases' active state and from the
 * flags by which the overlays let the run go on, such as nGameOverAnimFinshd and bPauseButton.
 * Timed checks sit just before and just after the expected moment, which pins it without demanding
 * an exact frame.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The mission-end alert, the race quit dialog, the tap to continue and the animated canvas buttons.</summary>
[Collection("Game")]
public sealed class OverlayTests
{
    /// <summary>
    /// The flags read here are static, so they are reset before each case and ahead of its
    /// RunPhases.
    /// </summary>
    public OverlayTests() => GameStatics.ResetAll();

    [Fact]
    public void The_mission_end_alert_holds_2_seconds_slides_1_second_then_lets_the_run_end_go_on()
    {
        using var r = new RunPhases();
        // The text must be set before the canvas is switched on, because it is checked straight
        // after that with no frame in between.
        PMH_GameView.sAlertText = "Out of energy";
        PMH_GameView.bOutOfEnergyTextAlert = true;
        PMH_AnimStatesCntrler.nGameOverAnimFinshd = 0;
        var canvas = PMH_GameView.DistanceExceedCanvas!;
        canvas.SetActive(true);
        var slide = canvas.Transform.Find("ParentObj")!.Object.GetComponent<ClipPlayer>()!;
        Assert.Equal("Out of energy", canvas.GetComponentInChildren<Text>()!.Content);

        // The checks fall at 1.95, 2.05, 2.95 and 3.05 s, on either side of the slide's start at 2
        // s and its end at 3 s.
        r.Frames(1.95f);
        Assert.False(slide.IsPlaying("AlertDisappearToRight"));
        r.Frames(0.1f);
        Assert.True(slide.IsPlaying("AlertDisappearToRight"));
        r.Frames(0.9f);
        Assert.True(canvas.ActiveSelf);
        Assert.NotEqual(1, PMH_AnimStatesCntrler.nGameOverAnimFinshd);
        r.Frames(0.1f);
        Assert.False(canvas.ActiveSelf);
        Assert.Equal(1, PMH_AnimStatesCntrler.nGameOverAnimFinshd);
        Assert.False(PMH_GameView.bOutOfEnergyTextAlert);
    }

    [Fact]
    public void The_mission_end_alert_switched_off_early_never_ends_the_run()
    {
        using var r = new RunPhases();
        PMH_AnimStatesCntrler.nGameOverAnimFinshd = 0;
        var canvas = PMH_GameView.DistanceExceedCanvas!;
        canvas.SetActive(true);
        // 2.5 s is in the middle of the slide. The 2 s that follow pass the 3 s mark, so a
        // countdown still running behind the inactive canvas would set the flag.
        r.Frames(2.5f);
        canvas.SetActive(false);
        r.Frames(2f);
        Assert.Equal(0, PMH_AnimStatesCntrler.nGameOverAnimFinshd);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-0.5f, false)]
    [InlineData(0.4f, true)]
    public void The_mission_end_alert_lets_a_gate_ending_stand_only_while_energy_is_left(float energy, bool manualEndingKept)
    {
        using var r = new RunPhases();
        r.Hero.PlayerObj!.nEnergyMeter = energy;
        r.Hero.bMissionManualEnding = true;
        PMH_GameView.DistanceExceedCanvas!.SetActive(true);
        r.Frames(3.1f);
        // The alert decides this when it ends, after 3 s. Energy of exactly 0 counts as used up,
        // like a negative value, and clears the flag; 0.4 leaves it set.
        Assert.Equal(manualEndingKept, r.Hero.bMissionManualEnding);
    }

    [Fact]
    public void The_race_quit_dialog_counts_5_to_1_and_resumes_4_seconds_after_it_has_opened()
    {
        using var r = new RunPhases();
        PMH_Constants.AreYouLeave = "Leave?";
        // In multiplayer mode the pause button opens this quit dialog, so the mode must be set
        // before the press.
        PMH_GameView.pMultiplayerManager!.pMultiplyerData.bMultiPlayerMode = true;
        r.View.pauseButtonEvents();
        var dialog = PMH_GameView.CanMultiPlayerGameQuitCanvas!;
        var seconds = dialog.Transform.Find("ParentObj/ConfirmQuit/WaitSec/Text")!.Object.GetComponent<Text>()!;
        Assert.Equal("Leave?", dialog.Transform.Find("ParentObj/ConfirmQuit/QuitTitle")!.Object.GetComponent<Text>()!.Content);

        var seen = new List<string>();
        float opened = -1f;
        // The loop stops as soon as the dialog closes. The limit of 6 s, above the expected 4.5 or
        // so, ends the test if it never does.
        for (int i = 0; i < 6 * 60 && dialog.ActiveSelf; i++)
        {
            r.Run.Frame();
            if (opened < 0 && CanMultiPlayerGameQuitScript.isAnimFinished()) opened = r.Now;
            // Only non-empty texts that differ from the last one are kept, so the list holds the
            // order of the numbers and not the frames each lasted.
            if (seconds.Content.Length > 0 && (seen.Count == 0 || seen[^1] != seconds.Content)) seen.Add(seconds.Content);
        }
        Assert.Equal(new[] { "( 5 )", "( 4 )", "( 3 )", "( 2 )", "( 1 )" }, seen);
        Assert.False(dialog.ActiveSelf);
        Assert.False(PMH_Hero.bPauseButton);
        // The open animation takes 0.5 s; the race goes on 4 s after it.
        Assert.InRange(opened, 0.5f, 0.6f);
        Assert.InRange(r.Now - opened, 3.95f, 4.1f);
    }

    [Fact]
    public void The_back_key_answers_the_race_quit_dialog_at_once()
    {
        using var r = new RunPhases();
        PMH_GameView.pMultiplayerManager!.pMultiplyerData.bMultiPlayerMode = true;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameScreen);
        // The keys are played by the frames that follow: the first opens the dialog at 0.1 s, the
        // second answers it at 1.5 s. By itself it would stay until about 4.6 s, so being closed
        // at 2 s is the key's doing.
        r.Run.Play("0.1 key escape; 1.5 key escape");
        r.Frames(1f);
        Assert.True(PMH_GameView.CanMultiPlayerGameQuitCanvas!.ActiveSelf);
        r.Frames(1f);
        Assert.False(PMH_GameView.CanMultiPlayerGameQuitCanvas.ActiveSelf);
        Assert.False(PMH_Hero.bPauseButton);
    }

    [Fact]
    public void The_tap_after_a_caught_robber_shows_the_prompt_and_lets_the_next_robber_come()
    {
        using var r = new RunPhases();
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_LevelupScreen);
        var canvas = PMH_GameView.ChaseTapToContinue!;
        Assert.True(canvas.ActiveSelf);
        Assert.Equal("Tap to continue", canvas.Transform.Find("TapToContinue")!.Object.GetComponent<Text>()!.Content);
        // The handler is called directly, so this covers what the tap does and not how it is hit.
        canvas.GetComponent<ChaseTapToContinue>()!.HS_TapToContinue();
        Assert.False(canvas.ActiveSelf);
        Assert.Equal((int)ScreenModes.Screen_None, PMH_GameView.nScreenMode);
        Assert.True(r.Hero.bLevelUpButtonPressed);
    }

    [Fact]
    public void A_canvas_button_animates_its_press_only_while_it_is_the_selected_object()
    {
        using var r = new RunPhases();
        var button = PMH_GameView.PauseAlertCanvas!.Transform.Find("ParentObj/PauseBg/ResumeBtn")!.Object;
        PMH_GameView.PauseAlertCanvas.SetActive(true);
        var anim = button.GetComponent<CanvasButtonAnimation>()!;
        var animator = button.GetComponent<Animator>()!;
        r.Run.Frame();

        r.World.Ui.CurrentSelected = null;
        r.World.Input.FeedMouse(new Vector2(10, 10), true);
        r.Run.Frame();
        Assert.Equal(0, animator.GetInteger("ANIM_STATE"));

        // The button goes up for a frame first, so that the next press counts as a new one. The
        // selection is set before that press, since the animation looks at it when the pointer
        // goes down.
        r.World.Input.FeedMouse(new Vector2(10, 10), false);
        r.Run.Frame();
        r.World.Ui.CurrentSelected = button;
        r.World.Input.FeedMouse(new Vector2(10, 10), true);
        r.Run.Frame();
        Assert.Equal(1, anim.currState);
        Assert.Equal(1, animator.GetInteger("ANIM_STATE"));
        r.World.Input.FeedMouse(new Vector2(10, 10), false);
        r.Run.Frame();
        // A release gives 2 after the 1 of the press, the same values PointerState returns.
        Assert.Equal(2, animator.GetInteger("ANIM_STATE"));
    }

    [Theory]
    [InlineData(true, false, false, 1)]
    [InlineData(false, true, false, 1)]
    [InlineData(true, false, true, 2)]
    [InlineData(false, false, false, 0)]
    public void The_pointer_state_of_a_button(bool down, bool held, bool up, int state)
    {
        using var r = new RunPhases();
        var input = r.World.Input;
        if (down || held) input.FeedMouse(new Vector2(5, 5), true);
        r.Run.Frame();
        // The second frame turns a fresh press into a held one, and both must give 1.
        if (held) r.Run.Frame();
        // The release gets a frame of its own, so the press has been seen before it. With no input
        // at all the state is 0.
        if (up) { input.FeedMouse(new Vector2(5, 5), false); r.Run.Frame(); }
        Assert.Equal(state, CanvasButtonAnimation.PointerState(input, android: false));
    }
}
