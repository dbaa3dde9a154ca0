using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The home screen's timed offer button and its countdown.</summary>
public partial class HomeScreenManager : Behaviour
{
    static double NowSince1970 => PMH_GameView.currentTimeSecsFromUTC1970();

    /// <summary>Whether an avatar or in-app offer still runs.</summary>
    public static bool OfferAlive(double now) =>
        (StartUpAlerts.hasAnyOffers && StartUpAlerts.dOfferAvatarTimeVal - now >= 0) || PMH_Hero.dOfferInappTimeVal - now >= 0;

    void OfferFrame()
    {
        if (OfferAlive(NowSince1970)) UpdateOfferBtnTime();
        else HideIfShown(OffersNowBtn);
        if (Shown(PMH_GameView.StartupAlertCanvas)) HideIfShown(OffersNowBtn);
    }

    public string getOfferTime()
    {
        double end = PMH_Hero.nSelectedOfferAlertType == 8 ? StartUpAlerts.dOfferAvatarTimeVal : PMH_Hero.dOfferInappTimeVal;
        return ShopScreenManager.getgetTimeStringFromMinutes(end, NowSince1970);
    }

    public void UpdateOfferBtnTime()
    {
        if (BackBlocked()) return;
        string text = getOfferTime();
        if (text.Length == 0) return;
        text = text.Replace(" ", "");
        if (OffersNowBtn != null && !OffersNowBtn.ActiveSelf && PMH_Hero.nSelectedOfferAlertType != -1
            && !string.IsNullOrEmpty(OffersNow_TimeValTxt?.Content)
            && (PMH_Hero.nSelectedOfferAlertType != 8 || StartUpAlerts.hasAnyOffers))
            OffersNowBtn.SetActive(true);
        string? label = OfferLabel(text);
        if (label == null) { HideIfShown(OffersNowBtn); return; }
        SetText(OffersNow_TimeValTxt, label);
    }

    /// <summary>The offer's label from its "hh:mm:ss" time left: days from a day on; null when the time has run out below zero.</summary>
    public static string? OfferLabel(string text)
    {
        var parts = text.Split(':');
        if (parts.Length == 3 && parts.All(p => int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v < 0))
            return null;
        if (parts.Length > 0 && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float hours) && hours >= 24f)
            return PMH_Constants.Off99Days.Replace("99", ((int)Math.Ceiling(hours / 24f)).ToString(CultureInfo.InvariantCulture));
        return text;
    }
}
