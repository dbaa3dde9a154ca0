using System.Net;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The rate prompt's state: asked once, until the player rates or sends feedback.</summary>
public class PMH_RateIt
{
    /// <summary>The key the prompt's finished state is kept under.</summary>
    public const string RateItFinishedKey = "juairunvm4tnbjaseb";
    public string PREF_RateIt_Finished;
    public static int nRateItFinished;
    public bool bShowRateItAlert;
    public int nRateAlertWindow;
    public int nGivenStarCount;
    public string gameName;
    public string subjTxt;
    public string toSupportMail;
    public string bodyTxt = "";

    /// <summary>The game's Android package id, for its store page.</summary>
    public const string AndroidPackageId = "com.streetchase.game";
    public const string StoreLinkPrefix = "market://details?id=";

    public PMH_RateIt()
    {
        PREF_RateIt_Finished = RateItFinishedKey;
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
        World.CurrentOrNull?.Ui.FindObject("RateItAlertCanvas")?.SetActive(true);
        PMH_GameView.pHero?.post_Analytics_RateIt("RateItShown");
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

    /// <summary>Opens the game's store page; the return from it shows no interstitial.</summary>
    public void RateitNow()
    {
        NoAdOnReturn();
        World.CurrentOrNull?.App.OpenUrl(StoreLinkPrefix + AndroidPackageId);
        PMH_GameView.pHero?.post_Analytics_RateIt("RateNow");
    }

    /// <summary>Opens a feedback mail to the support address with the subject and body the dialog set.</summary>
    public void sendMail()
    {
        NoAdOnReturn();
        string address = FormEscape(toSupportMail);
        string subject = FormEscape(subjTxt).Replace("+", "%20");
        string body = FormEscape(bodyTxt).Replace("+", "%20");
        Log.Info("body txt = " + bodyTxt);
        World.CurrentOrNull?.App.OpenUrl(MailLink(address, subject, body));
        PMH_GameView.pHero?.post_Analytics_RateIt("SendMail");
    }

    public static string MailLink(string address, string subject, string body) => "mailto:" + address + "?subject=" + subject + "&body=" + body;

    /// <summary>Escaped as a web form writes a value: spaces as "+", other reserved characters %-escaped.</summary>
    public static string FormEscape(string? text) => WebUtility.UrlEncode(text ?? "");

    static void NoAdOnReturn()
    {
        if (PMH_GameView.pHero is { } hero) hero.bCanShowAdOnForeGround = false;
    }

    internal static void ResetStatics() => nRateItFinished = 0;
}
