using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The 3-2-1 before a paused or revived run goes on; it hands the run back when it ends.</summary>
public class CountDownAnimation : Behaviour
{
    protected override void OnEnabled()
    {
        var hero = PMH_GameView.pHero;
        if (hero == null || !(hero.bUseKey || hero.bCanResume)) return;
        Invoke(nameof(showThree), 0f);
        Invoke(nameof(showTwo), 1f);
        Invoke(nameof(showOne), 2f);
        Invoke(nameof(hideAllCanvasTemp), 3f);
        if (hero.bUseKey && hero.laneShiftDistCheck() < 1f) hero.BackOntoLastPointOfPreviousPath();
    }

    public void showThree() => Digits(true, false, false);
    public void showTwo() => Digits(false, true, false);
    public void showOne() => Digits(false, false, true);

    /// <summary>The digits and the canvas go, and the run goes on.</summary>
    public void hideAllCanvasTemp()
    {
        Digits(false, false, false);
        Object.SetActive(false);
        PMH_GameView.pHero?.countDownChange();
    }

    /// <summary>Takes the countdown down after 3 s without resuming.</summary>
    public System.Collections.IEnumerator hideAllCanvas()
    {
        yield return new WaitSeconds(3f);
        Digits(false, false, false);
        Object.SetActive(false);
    }

    static void Digits(bool three, bool two, bool one)
    {
        PMH_GameView.count3?.SetActive(three);
        PMH_GameView.count2?.SetActive(two);
        PMH_GameView.count1?.SetActive(one);
    }
}
