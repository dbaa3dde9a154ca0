using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>Whether a start-up alert may come now, and which kind; nothing asks yet.</summary>
public partial class PMH_GameView
{
    /// <summary>Zero point of the alert's permission stamp.</summary>
    public static readonly DateTime June6th2017 = new(2017, 6, 6, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>Minutes between two start-up alerts.</summary>
    public const float StartUpAlertGapMins = 360f;

    static bool ConsentPending() =>
        PMH_Preference.getInstance()._Get(StartUpAlerts.GDPR_String, 0) == 0 && (pAds?.php_canShowGDPR ?? 0) > 0;

    /// <summary>True (and the moment stamped) when consent is pending or 360 minutes have passed since the last alert.</summary>
    public static bool CanShowStartUpAlerts()
    {
        float m = (float)(UtcNow() - June6th2017).TotalMinutes;
        var pref = PMH_Preference.getInstance();
        float last = pref._Get(PMH_Constants.playerPref_startUpAlert, 0f);
        if (!ConsentPending() && !(m - last > StartUpAlertGapMins)) return false;
        pref._Set(PMH_Constants.playerPref_startUpAlert, m);
        pref._SaveAll();
        return true;
    }

    /// <summary>The alert kind to show (a <see cref="StartupAlertType"/>), or -1 when the weights leave the draw uncovered.</summary>
    public static int Select_startupAlertWinType()
    {
        if (ConsentPending()) return (int)StartupAlertType.GDPR;
        var street = pHero?.PlayerObj;
        if (street == null) return (int)StartupAlertType.ComboPack;
        int kind = StartUpAlertKindFor(street.getRandomNumber(100), FireBaseGetStringValue("startupalert_alert_prob"));
        if (kind == (int)StartupAlertType.GooglePlay && pLeaderBoard?.isLogInSucess() == true)
        {
            int[] instead = { 5, 4, 1, 2, 10, 9 };
            int k = street.getRandomNumber(6);
            kind = k >= 0 && k < instead.Length ? instead[k] : (int)StartupAlertType.ComboPack;
        }
        return kind;
    }

    static readonly int[] AlertKindsByBucket = { 5, 4, 1, 2, 9, 8, 10, 11 };

    /// <summary>
    /// The kind whose bucket holds draw r (0-99) under eight "~"-separated weights; the first bucket
    /// is closed at its top. A weight that is no whole number counts 0; fewer than eight give the combo alert.
    /// </summary>
    public static int StartUpAlertKindFor(int r, string weights)
    {
        var parts = weights.Split('~');
        if (parts.Length < AlertKindsByBucket.Length) return (int)StartupAlertType.ComboPack;
        int sum = 0;
        for (int i = 0; i < AlertKindsByBucket.Length; i++)
        {
            sum += int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w) ? w : 0;
            if (i == 0 ? r <= sum : r < sum) return AlertKindsByBucket[i];
        }
        return -1;
    }
}
