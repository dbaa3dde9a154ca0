/*
 * Shows the prompt's text on each enabling and, when tapped, closes the prompt and signals the
 * hero through bLevelUpButtonPressed.
 */
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The prompt after a caught robber: the tap lets the next robber come.</summary>
public class ChaseTapToContinue : Behaviour
{
    public Text? TapToContinue;

    protected override void OnCreate() => TapToContinue = Transform.Find("TapToContinue")?.Object.GetComponent<Text>();

    protected override void OnEnabled()
    {
        if (TapToContinue != null) TapToContinue.Content = PMH_Constants.Tap;
    }

    public void HS_TapToContinue()
    {
        var hero = PMH_GameView.pHero;
        hero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        Object.SetActive(false);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_None);
        // Set last, once the prompt is hidden and the screen mode cleared; without a hero the tap
        // only closes the prompt.
        if (hero != null) hero.bLevelUpButtonPressed = true;
    }
}
