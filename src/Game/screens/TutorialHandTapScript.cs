using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The tutorial's hand: one gesture's hand and its prompt (0 left, 1 right, 2 jump, 3 slide, 4 tap).</summary>
public class TutorialHandTapScript : Behaviour
{
    public static SceneObject? LeftObj, RightObj, JumpObj, SlideObj, TapObj;
    public static Text? AnimText;

    protected override void OnCreate()
    {
        LeftObj = Transform.Find("Left")?.Object;
        RightObj = Transform.Find("Right")?.Object;
        JumpObj = Transform.Find("Jump")?.Object;
        SlideObj = Transform.Find("Slide")?.Object;
        TapObj = Transform.Find("Tap")?.Object;
        AnimText = Transform.Find("AnimText")?.Object.GetComponent<Text>();
    }

    /// <summary>The prompt text of a gesture code; null for a code that is none.</summary>
    public static string? PromptFor(int val) => val switch
    {
        0 => PMH_Constants.SwipeLeft,
        1 => PMH_Constants.SwipeRight,
        2 => PMH_Constants.SwipeUp,
        3 => PMH_Constants.SwipeDown,
        4 => PMH_Constants.DemoTap,
        _ => null,
    };

    /// <summary>Shows the hand canvas; a gesture code 0 to 4 also sets its prompt and shows only its hand.</summary>
    public static void enableHandTap(int val)
    {
        if (PromptFor(val) is { } prompt)
        {
            if (AnimText != null) AnimText.Content = prompt;
            LeftObj?.SetActive(val == 0);
            RightObj?.SetActive(val == 1);
            JumpObj?.SetActive(val == 2);
            SlideObj?.SetActive(val == 3);
            TapObj?.SetActive(val == 4);
        }
        PMH_GameView.TutorialHandTapCanvas?.SetActive(true);
    }

    internal static void ResetStatics()
    {
        LeftObj = RightObj = JumpObj = SlideObj = TapObj = null;
        AnimText = null;
    }
}
