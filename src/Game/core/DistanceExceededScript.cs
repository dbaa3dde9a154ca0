using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The alert that ends a mission run (time up, out of energy, too far): 2 s still, 1 s sliding out.</summary>
public class DistanceExceededScript : Behaviour
{
    public Text? contentTxt;
    ClipPlayer? slide;

    protected override void OnCreate()
    {
        var parent = Transform.Find("ParentObj");
        contentTxt = parent?.Object.GetComponentInChildren<Text>();
        slide = parent?.Object.GetComponent<ClipPlayer>();
    }

    protected override void OnEnabled()
    {
        if (contentTxt != null) contentTxt.Content = PMH_GameView.sAlertText;
        Invoke(nameof(closeAlert), 2f);
    }

    // Switched off early, the alert's closing steps never come.
    protected override void OnDisabled() => CancelInvoke();

    public void closeAlert()
    {
        slide?.Play("AlertDisappearToRight");
        Invoke(nameof(closeAlertAfterTime), 1f);
    }

    public void closeAlertAfterTime()
    {
        PMH_GameView.bOutOfEnergyTextAlert = false;
        PMH_AnimStatesCntrler.nGameOverAnimFinshd = 1;
        var hero = PMH_GameView.pHero;
        if (hero?.PlayerObj != null && hero.PlayerObj.nEnergyMeter <= 0f) hero.bMissionManualEnding = false;
        Object.SetActive(false);
    }
}
