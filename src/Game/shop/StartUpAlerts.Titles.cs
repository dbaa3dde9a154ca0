using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The start-up alert's titles and its offer-end countdowns.</summary>
public partial class StartUpAlerts
{
    public const string OfferEndColourOpen = "<color=#F9FF00>", OfferEndColourClose = "</color>";

    Text? generalTitle, comboTitle, wheelTitle, avatarTitle;
    SceneObject? generalOfferEnd, comboOfferEnd, wheelOfferEnd, avatarOfferEnd;
    Text? generalOfferEndText, comboOfferEndText, wheelOfferEndText, avatarOfferEndText;

    // What the offer-end texts were last written from: they change once a second at most.
    long offerEndsWrittenAt = long.MinValue;
    double offerEndsInappEnd = double.NaN, offerEndsAvatarEnd = double.NaN;
    string? offerEndsWord, offerEndsDays;

    void FindTitleTexts()
    {
        generalTitle = Get<Text>("General/Title");
        comboTitle = Get<Text>("ComboPack/Title");
        wheelTitle = Get<Text>("LuckyWheel/Title");
        avatarTitle = Get<Text>("AvatarSelect/Title");
        generalOfferEnd = Find("General/OfferEnd");
        comboOfferEnd = Find("ComboPack/OfferEnd");
        wheelOfferEnd = Find("LuckyWheel/OfferEnd");
        avatarOfferEnd = Find("AvatarSelect/OfferEnd");
        generalOfferEndText = generalOfferEnd?.GetComponent<Text>();
        comboOfferEndText = comboOfferEnd?.GetComponent<Text>();
        wheelOfferEndText = wheelOfferEnd?.GetComponent<Text>();
        avatarOfferEndText = avatarOfferEnd?.GetComponent<Text>();
    }

    /// <summary>
    /// A countdown "hh : mm : ss" without its blanks while under a day; from a day on, the
    /// days-left text with the days rounded up. An empty text, or one whose hours do not read, stays as it is.
    /// </summary>
    public static string OfferInAppTimeValue(string? TimeSecsValue)
    {
        if (string.IsNullOrEmpty(TimeSecsValue)) return TimeSecsValue ?? "";
        string bare = TimeSecsValue.Replace(" ", "", StringComparison.Ordinal);
        int colon = bare.IndexOf(':');
        string hoursText = colon >= 0 ? bare[..colon] : bare;
        if (!double.TryParse(hoursText, NumberStyles.Float, CultureInfo.InvariantCulture, out double h) || !double.IsFinite(h)) return bare;
        if (h < 24) return bare;
        return PMH_GameView.ReplaceWord(PMH_Constants.Off99Days, "99", Math.Ceiling(h / 24).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The offer-end text for a countdown text.</summary>
    public static string OfferEndText(string countdown) => PMH_Constants.OfferEndsIn + OfferEndColourOpen + " " + countdown + OfferEndColourClose;

    /// <summary>Writes the general, combo and lucky-wheel offer-end texts from the in-app offers' end, and the character one from theirs.</summary>
    public void OfferEndsTimeAssign()
    {
        long now = PMH_GameView.currentTimeSecsFromUTC1970();
        if (now == offerEndsWrittenAt && PMH_Hero.dOfferInappTimeVal.Equals(offerEndsInappEnd) && dOfferAvatarTimeVal.Equals(offerEndsAvatarEnd)
            && ReferenceEquals(offerEndsWord, PMH_Constants.OfferEndsIn) && ReferenceEquals(offerEndsDays, PMH_Constants.Off99Days)) return;
        offerEndsWrittenAt = now;
        offerEndsInappEnd = PMH_Hero.dOfferInappTimeVal;
        offerEndsAvatarEnd = dOfferAvatarTimeVal;
        offerEndsWord = PMH_Constants.OfferEndsIn;
        offerEndsDays = PMH_Constants.Off99Days;

        string inapp = OfferEndText(OfferInAppTimeValue(ShopScreenManager.getgetTimeStringFromMinutes(PMH_Hero.dOfferInappTimeVal, now)));
        string avatar = OfferEndText(OfferInAppTimeValue(ShopScreenManager.getgetTimeStringFromMinutes(dOfferAvatarTimeVal, now)));
        Write(generalOfferEndText, inapp);
        Write(comboOfferEndText, inapp);
        Write(wheelOfferEndText, inapp);
        Write(avatarOfferEndText, avatar);
    }

    static void Write(Text? label, string text)
    {
        if (label != null && label.Content != text) label.Content = text;
    }

    /// <summary>
    /// The titles by what is on offer: a running offer's title (one of two, drawn) with its offer-end
    /// text shown, else the kind's plain title with the offer-end text hidden (the combo's plain title is drawn too).
    /// </summary>
    public void decidingStartUpAlertTitles()
    {
        var hero = PMH_GameView.pHero;
        var store = hero?.pPurchaseItemsData_Store;
        var deals = hero?.pPurchaseItemsData_Deals;
        // At the start-up wake-up the catalogue is not built yet: nothing to title, and no draw.
        if (hero == null || store == null || deals == null || store.Count == 0 || deals.Count == 0) return;
        int r = PMH_GameView.RandomValueGen(0, 2);
        string offerTitle = r == 1 ? PMH_Constants.GrabOffer : PMH_Constants.SuperValueOffers;

        bool storeOffer = AnyOnOffer(store, 0, 8);
        generalOfferEnd?.SetActive(storeOffer);
        Write(generalTitle, storeOffer ? offerTitle : PMH_Constants.SuperValuePacks);

        bool wheelOffer = AnyOnOffer(store, 12, 13);
        wheelOfferEnd?.SetActive(wheelOffer);
        Write(wheelTitle, wheelOffer ? offerTitle : PMH_Constants.GetLuckyWheelSpins);

        bool dealOffer = AnyOnOffer(deals, 0, 5);
        comboOfferEnd?.SetActive(dealOffer);
        Write(comboTitle, dealOffer ? offerTitle : r == 1 ? PMH_Constants.PopularComboPacks : PMH_Constants.SuperValuePacks);

        avatarOfferEnd?.SetActive(hasAnyOffers);
        Write(avatarTitle, hasAnyOffers ? offerTitle : PMH_Constants.CollectAvatars);
    }

    static bool AnyOnOffer(List<PMH_PurchaseItemsData> rows, int first, int last)
    {
        for (int i = first; i <= last && i < rows.Count; i++)
            if (rows[i].hasOffer) return true;
        return false;
    }
}
