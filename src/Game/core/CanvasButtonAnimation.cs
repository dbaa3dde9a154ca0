/*
 * Drives a button's animator from pointer input and the UI's selection. OnCreate fits this
 * button's clips into the shared controller and stores the rest pose, which OnDisabled puts back.
 * OnEnabled starts the appearing and idle animations, from the second enabling on. OnFrame then
 * turns PointerState's result into the ANIM_STATE integer, and only on a change, with prevState
 * carrying the last handled state between frames.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The pressed and released look of a canvas button, through the shared button state machine with
/// this button's own clips. Only the button under the finger (the UI's selected object) animates.
/// </summary>
public class CanvasButtonAnimation : Behaviour
{
    /// <summary>The shared button state machine.</summary>
    public const string DefaultController = "Controller/CanvasButton";

    public bool hasNoTouchAnim, hasOnEnabledAnim, playEnabledOnlyOnce;
    public float onEnabledDelayTime;
    public string controllerName = DefaultController;
    public string OnEnabledAnim = "ButtonOnEnabledAnim", OnPressedAnim = "ButtonOnPressAnim",
        OnEndAnim = "ButtonOnEndAnim", IdleAnim = "ButtonNoneAnimation";
    /// <summary>Lengths of this button's own clips, in seconds.</summary>
    public float OnEnabledLength = 0.3f, OnPressedLength = 0.1f, OnEndLength = 0.15f, IdleLength = 1f;

    [NotCopied] public Animator? anim;
    [NotCopied] public int enabledCount, currState, prevState;
    [NotCopied] public bool isPlayingNoTouchAnim;
    [NotCopied] public Vector3 scaleBeforeAnim;
    [NotCopied] public Vector2 anchoredPositionBeforeAnim;
    [NotCopied] RectTransform? transBeforeAnim;

    protected override void OnCreate()
    {
        anim ??= GetComponent<Animator>() ?? Object.AddComponent<Animator>();
        // If the load gives null, the animator keeps the controller it already has.
        var controller = PMH_Assets.Load<AnimatorController>(controllerName);
        if (controller != null) anim.Controller = controller;
        // The first name is the clip slot in the shared controller, the second this button's own
        // clip for it.
        anim.OverrideClip("ButtonOnEnabledAnim", OnEnabledAnim, OnEnabledLength);
        anim.OverrideClip("ButtonOnPressAnim", OnPressedAnim, OnPressedLength);
        anim.OverrideClip("ButtonOnEndAnim", OnEndAnim, OnEndLength);
        anim.OverrideClip("ButtonNoneAnimation", IdleAnim, IdleLength);
        anim.SetInteger("ANIM_STATE", 0);
        enabledCount = 0;
        transBeforeAnim = GetComponent<RectTransform>();
        if (transBeforeAnim != null) anchoredPositionBeforeAnim = transBeforeAnim.AnchoredPosition;
        scaleBeforeAnim = Transform.LocalScale;
    }

    /// <summary>
    /// Counts before the null check, so the count stays right without an animator. With
    /// playEnabledOnlyOnce the second enabling plays the clip and the third does not.
    /// </summary>
    protected override void OnEnabled()
    {
        enabledCount++;
        // The first time is the canvas's wake-up at start-up.
        if (enabledCount == 1 || anim == null) return;
        if (hasNoTouchAnim)
        {
            if (onEnabledDelayTime != 0f) Invoke(nameof(playDelayedOnEnabledAnim), onEnabledDelayTime);
            else anim.SetBool("hasNoTouchAnim", true);
        }
        if (hasOnEnabledAnim) anim.Play("OnEnabled");
        // PointerState never returns -1, so the next frame counts as a change even when nothing is
        // touched.
        prevState = -1;
        isPlayingNoTouchAnim = false;
        if (playEnabledOnlyOnce) hasOnEnabledAnim = false;
    }

    // An interrupted press leaves no trace.
    protected override void OnDisabled()
    {
        // Drops a delayed idle start still pending, which would otherwise reach a button already
        // switched off.
        CancelInvoke();
        if (transBeforeAnim != null) transBeforeAnim.AnchoredPosition = anchoredPositionBeforeAnim;
        Transform.LocalScale = scaleBeforeAnim;
    }

    public void playDelayedOnEnabledAnim() => anim?.SetBool("hasNoTouchAnim", true);

    /// <summary>1 pressed, 2 released, 0 neither, from the mouse or on Android the first touch.</summary>
    public static int PointerState(InputState input, bool android)
    {
        bool touch = android && input.TouchCount > 0;
        var phase = touch ? input.GetTouch(0).Phase : TouchPhase.Stationary;
        // Press is tested before release, so a frame that reports both gives 1.
        if (input.GetMouseButtonDown(0) || input.GetMouseButton(0) || touch && (phase == TouchPhase.Began || phase == TouchPhase.Moved)) return 1;
        if (input.GetMouseButtonUp(0) || touch && (phase == TouchPhase.Ended || phase == TouchPhase.Cancelled)) return 2;
        return 0;
    }

    protected override void OnFrame()
    {
        if (anim == null) return;
        currState = PointerState(World.Input, World.App.Platform == RuntimePlatform.Android);
        if (currState == prevState) return;
        // Idle is already showing, as after a press on another button; prevState is left alone.
        if (currState == 0 && isPlayingNoTouchAnim) return;
        // Return to idle skips the selection check below, so a button that lost the selection
        // still settles.
        if (currState == 0 && hasNoTouchAnim)
        {
            anim.SetInteger("ANIM_STATE", 0);
            isPlayingNoTouchAnim = true;
            prevState = 0;
            return;
        }
        if (ReferenceEquals(World.Ui.CurrentSelected, Object))
        {
            anim.SetInteger("ANIM_STATE", currState);
            isPlayingNoTouchAnim = currState == 0 && hasNoTouchAnim;
        }
        // Advances even when another object is selected, so a press begun elsewhere does not
        // animate this button if the selection reaches it while held.
        prevState = currState;
    }
}

/// <summary>A canvas's empty behaviour.</summary>
public class ButtonEventsCanvas : Behaviour
{
    protected override void OnStart() { }
    protected override void OnFrame() { }
}
