namespace StreetChase.Game;

/// <summary>The rate prompt's state: asked once, until the player rates or sends feedback.</summary>
public class PMH_RateIt
{
    public string PREF_RateIt_Finished;
    public static int nRateItFinished;
    public bool bShowRateItAlert;
    public int nRateAlertWindow;
    public int nGivenStarCount;
    public string gameName;
    public string subjTxt;
    public string toSupportMail;
    public string bodyTxt = "";

    public PMH_RateIt()
    {
        PREF_RateIt_Finished = "juairunvm4tnbjaseb";
        gameName = "Runvale";
        subjTxt = "Runvale feedback ";
        toSupportMail = "support@streetchase.example.com";
        nGivenStarCount = 3;
        bShowRateItAlert = false;
        nRateItFinished = PMH_Preference.getInstance()._Get(PREF_RateIt_Finished, 0);
    }

    /// <summary>Shows the prompt unless rating is finished.</summary>
    public void ForceShowRateitAlert()
    {
        if (nRateItFinished == 0) InitAskRateit();
    }

    public void InitAskRateit()
    {
        bShowRateItAlert = true;
        nRateAlertWindow = 0;
        // The canvas is kept switched off between prompts, so it is looked up among inactive objects too.
        StreetChase.Engine.World.CurrentOrNull?.Ui.FindObject("RateItAlertCanvas")?.SetActive(true);
    }

    /// <summary>Missions never show the prompt.</summary>
    public void canShowRateItAlert(int missionIDx) { }

    public void setRateitFinished()
    {
        nRateItFinished = 1;
        var pref = PMH_Preference.getInstance();
        pref._Set(PREF_RateIt_Finished, nRateItFinished);
        bShowRateItAlert = false;
        nRateAlertWindow = 3;
    }

    internal static void ResetStatics() => nRateItFinished = 0;
}
