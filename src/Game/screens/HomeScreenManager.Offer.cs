/*
 * Keeps the timed offer button in step with its countdown and flies the free spin's wheel into the
 * wheel button. ShownScreenFrame calls both OfferFrame and WheelFlightFrame. The first refreshes
 * the label through getOfferTime and OfferLabel, or hides the button when no offer is left; the
 * second moves the image by a timer it shares with StartLuckyWheelAnim and HideScreen.
 */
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
        // UpdateOfferBtnTime returns early while the startup alert is up and leaves the button as
        // it was, so the button has to be hidden here.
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
        // The button needs a filled countdown text, which is written at the end of this method.
        // With a blank text, one call fills it and the next one shows the button.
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
        // All three parts must be negative: "-1:-5:-9" gives null, while "00:-5:-9" is returned as
        // it is.
        if (parts.Length == 3 && parts.All(p => int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v < 0))
            return null;
        // Just the hours count, rounded up to days: "24:30:00" gives 1, "30:15:00" gives 2 (30 /
        // 24 = 1.25), and "23:59:59" stays a clock time.
        if (parts.Length > 0 && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float hours) && hours >= 24f)
            return PMH_Constants.Off99Days.Replace("99", ((int)Math.Ceiling(hours / 24f)).ToString(CultureInfo.InvariantCulture));
        return text;
    }
}

/// <summary>The free spin's wheel flying from the lives icon into the wheel button.</summary>
public partial class HomeScreenManager
{
    static readonly System.Numerics.Vector2 WheelAnchorControl = new(0.330375f, 0.6021667f);

    static bool WheelFlightPaused() =>
        LuckyWheelBtn?.ActiveSelf != true || Shown(PMH_GameView.NoInternetConnectionAlert) || Shown(PMH_GameView.MoreGamesCanvas)
        || Shown(LeaderBoardAnimOBJ) || Shown(PMH_GameView.StartupAlertCanvas);

    void WheelFlightFrame(float dt)
    {
        // A pause leaves the timer untouched, so the flight goes on from the same point
        // afterwards.
        if (!bLuckyWheelAnim || WheelFlightPaused()) return;
        float t = luckyWheelAnimTimer + dt;
        luckyWheelAnimTimer = t;
        var img = animWheelTransform;
        var from = heartTransform;
        var to = luckyWheelTransform;
        if (img != null && from != null && to != null)
        {
            img.AnchorMin = PMH_EaseFunction.getBezierCurve(from.AnchorMin, WheelAnchorControl, to.AnchorMin, t);
            img.AnchorMax = PMH_EaseFunction.getBezierCurve(from.AnchorMax, WheelAnchorControl, to.AnchorMax, t);
            img.AnchoredPosition = PMH_EaseFunction.getBezierCurve(from.AnchoredPosition, System.Numerics.Vector2.Zero, to.AnchoredPosition, t);
            var lp = PMH_EaseFunction.getBezierCurve(new(from.Transform.LocalPosition.X, from.Transform.LocalPosition.Y), System.Numerics.Vector2.Zero,
                new(to.Transform.LocalPosition.X, to.Transform.LocalPosition.Y), t);
            img.Transform.LocalPosition = new System.Numerics.Vector3(lp.X, lp.Y, 0f);
            float b = PMH_EaseFunction.getBezierCurve(new(0.5f, 0.5f), new(0.8f, 0.8f), new(1f, 1f), t).X;
            img.Transform.LocalScale = new System.Numerics.Vector3(b, b, 1f);
        }
        // The flight lasts one second of unpaused time and ends even when a transform is missing.
        // The timer goes back to 0 here because StartLuckyWheelAnim does not reset it.
        if (t >= 1f)
        {
            LuckyWheenAnimImg?.SetActive(false);
            bLuckyWheelAnim = false;
            luckyWheelAnimTimer = 0f;
        }
    }
}
