using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The price area of the centred character: Ready, its price, or its running offer with badge, old price and time left.</summary>
public partial class MenuScreenManager
{
    /// <summary>The offer badge, the struck-out old price and the offer's time left.</summary>
    public SceneObject? OfferObj, OldPriceObj, OfferTimeObj;
    Text? offerValueTxt, oldPriceValTxt, offerTimeTxt;
    /// <summary>The time left as last shown.</summary>
    public string fTimeVal = "";

    static MenuScreenManager? current;

    static class OfferStatics
    {
        internal static void ResetStatics() => current = null;
    }

    // What the offer parts show now, so a frame without a change writes (and allocates) nothing.
    int badgeFor = -1;
    long countdownLeft = long.MinValue;

    void BindOffer()
    {
        current = this;
        OfferObj = Transform.Find("OfferImg")?.Object;
        offerValueTxt = Transform.Find("OfferImg/OfferValue")?.Object.GetComponent<Text>();
        OldPriceObj = Transform.Find("OldPrice")?.Object;
        oldPriceValTxt = Transform.Find("OldPrice/OldPriceVal")?.Object.GetComponent<Text>();
        OfferTimeObj = Transform.Find("OfferTime")?.Object;
        offerTimeTxt = OfferTimeObj?.GetComponent<Text>();
        HideOffer();
        fTimeVal = "";
    }

    void HideOffer()
    {
        Hide(OfferObj);
        Hide(OldPriceObj);
        Hide(OfferTimeObj);
        badgeFor = -1;
        countdownLeft = long.MinValue;

        static void Hide(SceneObject? o)
        {
            if (o?.ActiveSelf == true) o.SetActive(false);
        }
    }

    /// <summary>The offer's time left: hours, minutes and seconds up to 23 hours, else whole days (rounded up) in the days text.</summary>
    public static string OfferTimeText(double end, double now)
    {
        string left = ShopScreenManager.getgetTimeStringFromMinutes(end, now);
        int colon = left.IndexOf(' ');
        long hours = long.Parse(colon < 0 ? left : left[..colon], NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (hours <= 23) return left;
        return PMH_Constants.Days99Left.Replace("99", ((hours + 23) / 24).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The running offer on a character: its offer price and the price it replaces.</summary>
    public static bool RunningOffer(int id, out int offerPrice, out int oldPrice)
    {
        offerPrice = oldPrice = 0;
        // From its end second on the table price is asked, so the badge goes with it.
        if (!StartUpAlerts.hasAnyOffers || StartUpAlerts.dOfferAvatarTimeVal - PMH_GameView.currentTimeSecsFromUTC1970() <= 0) return false;
        int at = StartUpAlerts.offersIDVal.IndexOf(id);
        if (at < 0 || at >= StartUpAlerts.offersIDOfferPrice.Count || at >= StartUpAlerts.offersIDPrice.Count) return false;
        offerPrice = StartUpAlerts.offersIDOfferPrice[at];
        oldPrice = StartUpAlerts.offersIDPrice[at];
        return true;
    }

    /// <summary>Badge, old price and time left for the centred character while its offer runs; hidden otherwise.</summary>
    void ShowOffer(int centre)
    {
        int id = PMH_GameView.charDisplayMapping(centre);
        if (ShowsReady(centre) || !RunningOffer(id, out int offerPrice, out int oldPrice))
        {
            HideOffer();
            return;
        }
        if (badgeFor != id)
        {
            badgeFor = id;
            SetLabel(offerValueTxt, StartUpAlerts.percentageCalculation(oldPrice, offerPrice).ToString(CultureInfo.InvariantCulture) + "%");
            SetLabel(oldPriceValTxt, oldPrice.ToString(CultureInfo.InvariantCulture));
            OfferObj?.SetActive(true);
            OldPriceObj?.SetActive(true);
            OfferTimeObj?.SetActive(true);
            PMH_GameView.DrawStrikeWidthGameObj(oldPriceValTxt?.Object, Color.Black);
        }
        double end = StartUpAlerts.dOfferAvatarTimeVal, now = PMH_GameView.currentTimeSecsFromUTC1970();
        long left = (long)Math.Max(0, end - now);
        if (left == countdownLeft) return;
        countdownLeft = left;
        fTimeVal = OfferTimeText(end, now);
        SetLabel(offerTimeTxt, fTimeVal);
    }
}
