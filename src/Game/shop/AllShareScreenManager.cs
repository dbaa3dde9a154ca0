using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The share alert: four share rows and a close button. The rows hand over to the phone's share
/// sheet, which is not here: they only keep the return from the sheet free of an advert.
/// </summary>
public class AllShareScreenManager : Behaviour
{
    public SceneObject? MasterObj;
    public Text? whatsAppText, twitterText, msgText, mailText, headingText;
    public SceneObject? whatsAppHeart, twitterHeart, msgHeart, mailHeart;
    /// <summary>The rewards shown on the rows' badges.</summary>
    public int whatsAppcoins = 100, twittercoins = 100, smscoins = 100, mailcoins = 100;

    T? Get<T>(string path) where T : Component => Transform.Find(path)?.Object.GetComponent<T>();

    protected override void OnCreate()
    {
        MasterObj = Transform.Find("MasterOBJ")?.Object;
        headingText = Get<Text>("MasterOBJ/Heading");
        whatsAppText = Get<Text>("MasterOBJ/Whatsapp/TextBG");
        twitterText = Get<Text>("MasterOBJ/Twitter/TextBG");
        msgText = Get<Text>("MasterOBJ/Message/TextBG");
        mailText = Get<Text>("MasterOBJ/Mail/TextBG");
        whatsAppHeart = Badge("Whatsapp", whatsAppcoins);
        twitterHeart = Badge("Twitter", twittercoins);
        msgHeart = Badge("Message", smscoins);
        mailHeart = Badge("Mail", mailcoins);
        Object.SetActive(false);
    }

    SceneObject? Badge(string row, int coins)
    {
        var heart = Transform.Find("MasterOBJ/" + row + "/HeartIMG")?.Object;
        var label = heart?.Transform.Find("Text")?.Object.GetComponent<Text>();
        if (label != null) label.Content = "+" + coins.ToString(CultureInfo.InvariantCulture);
        return heart;
    }

    static void Click() => PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);

    static bool Online => PMH_GameView.pHero?.isConnectedInternet() == true;

    /// <summary>Offline the no-internet alert; online the return from the share sheet shows no advert.</summary>
    static void SharedRow()
    {
        Click();
        if (!Online) PMH_GameView.inst?.HS_ShowNoInternetAlert();
        else if (PMH_GameView.pHero is { } hero) hero.bCanShowAdOnForeGround = false;
    }

    public void HS_WhatsApp() => SharedRow();
    public void HS_Twitter() => SharedRow();
    public void HS_Mail() => SharedRow();

    public void HS_Message()
    {
        Click();
        if (PMH_GameView.pHero is { } hero) hero.bCanShowAdOnForeGround = false;
    }

    public void HS_FB()
    {
        Click();
        PMH_GameView.bAppNotInstalledAlert = false;
        if (!Online) PMH_GameView.inst?.HS_ShowNoInternetAlert();
    }

    /// <summary>Closes the alert (and the start-up alert under it) with its slide-out.</summary>
    public void CloseAllShare(int sound)
    {
        // A close while the alert moves (or its hide is pending) is ignored: a second hide would close it when opened again.
        if (MasterObj?.GetComponent<ClipPlayer>() is { } clip && clip.IsPlaying("AlertDisappearToRight") || IsInvoking(nameof(closeAlertAfterTime))) return;
        if (PMH_GameView.StartupAlertCanvas is { ActiveSelf: true } startUp)
            startUp.GetComponent<StartUpAlerts>()?.CloseStartUpAlert(1);
        if (sound != 0) Click();
        MasterObj?.GetComponent<ClipPlayer>()?.Play("AlertDisappearToRight");
        Invoke(nameof(closeAlertAfterTime), 1.1f);
    }

    public void closeAlertAfterTime() => Object.SetActive(false);
}
