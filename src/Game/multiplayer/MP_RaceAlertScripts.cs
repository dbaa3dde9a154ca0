using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The connection-lost alert over the race lobby: it slides in, waits for OK or the back key, slides out.</summary>
public class MP_ConnectioLost : Behaviour
{
    public SceneObject? MasterObj;
    public Text? Title, Title1, OkTxt;
    public static ClipPlayer? AlertAnim;

    internal static void ResetStatics() => AlertAnim = null;

    protected override void OnCreate()
    {
        MasterObj = Transform.Find("MasterObj")?.Object;
        Title = MasterObj?.Transform.Find("Heading1")?.Object.GetComponent<Text>();
        Title1 = MasterObj?.Transform.Find("Heading3")?.Object.GetComponent<Text>();
        OkTxt = MasterObj?.Transform.Find("Button/Text")?.Object.GetComponent<Text>();
        AlertAnim = MasterObj?.GetComponent<ClipPlayer>();
    }

    protected override void OnEnabled()
    {
        if (Title != null) Title.Content = PMH_Constants.ConnectionLost;
        if (Title1 != null) Title1.Content = PMH_Constants.CheckConnection;
        if (OkTxt != null) OkTxt.Content = PMH_Constants.OK;
        if (AlertAnim != null && !AlertAnim.IsPlaying()) AlertAnim.Play("AlertAppearFromLeft");
    }

    protected override void OnFrame()
    {
        if (World.Input.GetKeyUp(KeyCode.Escape) && isAnimFinished()) Quit(false);
    }

    public static bool isAnimFinished() => AlertAnim == null || !AlertAnim.IsPlaying();

    /// <summary>Slides the alert out; a request while it slides is dropped.</summary>
    public void Quit(bool sound)
    {
        if (!isAnimFinished()) return;
        if (sound) PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        AlertAnim?.Play("AlertDisappearToRight");
        Invoke(nameof(CloseAlertAfterTime), 1f);
    }

    public void CloseAlertAfterTime() => Object.SetActive(false);
}

/// <summary>The alert on the result screen while the other racers' results are fetched: wait, or leave anyway.</summary>
public class MP_ExitAlert : Behaviour
{
    protected override void OnEnabled()
    {
        Write("MasterObj/Heading1", PMH_Constants.MP_FetchingResults);
        Write("MasterObj/Heading2", PMH_Constants.WaitingForOtherScore);
        Write("MasterObj/Button_Yes/Text", PMH_Constants.Exit);
        Write("MasterObj/Button_No/Text", PMH_Constants.Wait);
    }

    void Write(string path, string text)
    {
        if (Transform.Find(path)?.Object.GetComponent<Text>() is { } t) t.Content = text;
    }
}
