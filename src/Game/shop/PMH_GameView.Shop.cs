/*
 * Keeps the shop's time gates as static fields and answers them by comparing currentTimeSecs()
 * with a stored or remembered stamp. The more-games gate works from memory, while the badge gate
 * reads and writes the settings. setSocialShareValues copies saved share times and pending marks
 * into the fields the share entry points also write. The install id is computed from the device id
 * on each call and stored nowhere here. ShopTimerStatics returns the fields to their defaults
 * without touching the settings.
 */
using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The controller's shop timers, the install id and the restored share state.</summary>
public partial class PMH_GameView
{
    public static bool bNewBadgeInMoreGames, bMoreGameEnableInPurchaseWindow, bHS_moregames;
    public static double dMoregamesLastShownIntervalTimeSec;
    public static int didClickMoreGames;
    public static float fMoreGamesClickedTime;

    /// <summary>
    /// A share report counts only while its channel's flag is true, and accepting it clears the
    /// flag. They start false, so reports are ignored until a flag is raised.
    /// </summary>
    public static bool canfbShare, canwhatsappShare, cansmsShare, canmailShare, caninstaShare, cantwitterShare;
    /// <summary>
    /// 1 means a reward is owed for that channel; the same mark is kept in the settings.
    /// </summary>
    public static int isPendingfbShare, isPendingwhatsappShare, isPendingsmsShare, isPendingmailShare, isPendinginstaShare, isPendingtwitterShare;
    public static float fbShareTime, instaShareTime;
    public static long whatsappShareTime, smsShareTime, mailShareTime, twitterShareTime, feedShareTime;

    /// <summary>
    /// Both waits are in seconds: 86400 is one day, 864000 is ten.
    /// </summary>
    const double MoreGamesWait = 86400;
    const double NewBadgeWait = 864000;

    /// <summary>True when ten days have passed since the badge was last raised; then raises it again.</summary>
    public static bool canEnable_NewBadge_in_MoreGames_HomeScreen()
    {
        var pref = PMH_Preference.getInstance();
        float last = pref._Get(PMH_Constants.playerPref_NewBadgeMoreGamesHomeScreen_Time, 0f);
        long now = currentTimeSecs();
        // Exactly ten days is still too early: a gap of 864000 gives false, 864001 gives true.
        // With no stored stamp the gap is counted from 0.
        if (now - last <= NewBadgeWait) return false;
        // Asking has a side effect: the new stamp makes an immediate second call return false, so
        // call this only when the badge will really be raised.
        pref._Set(PMH_Constants.playerPref_NewBadgeMoreGamesHomeScreen_Time, (float)now);
        pref._Set(PMH_Constants.playerPref_isNewBadgeMoreGamesHomeScreenShown, 0);
        pref._SaveAll();
        return true;
    }

    /// <summary>The more-games reward is due: a day after the last one, or before the first.</summary>
    public static bool canEnableMoreGamesButtonInPurchaseWindow() =>
        currentTimeSecs() - dMoregamesLastShownIntervalTimeSec >= MoreGamesWait || didClickMoreGames == 0;

    /// <summary>Time left to the next whole day after the last more-games reward, "hh : mm : ss".</summary>
    public static string getMoreGamesIntervalinFreeTab()
    {
        // Building the text also refreshes the button flag. When the reward is not due, only a
        // didClickMoreGames of 1 clears it; other values leave it as it was.
        if (canEnableMoreGamesButtonInPurchaseWindow()) bMoreGameEnableInPurchaseWindow = true;
        else if (didClickMoreGames == 1) bMoreGameEnableInPurchaseWindow = false;
        long t = (long)(currentTimeSecs() - dMoregamesLastShownIntervalTimeSec);
        // The double remainder keeps the result in 1 to 86400 even if the clock stands before the
        // stamp: t = -10 gives 86390 and so 10 seconds left.
        long left = 86400 - ((t % 86400) + 86400) % 86400;
        // A whole number of days since the stamp gives this fixed text, which has no spaces around
        // its colons, unlike the formatted one.
        if (left == 86400) return "24:00:00";
        // With t = 100, left is 86300 and the text is "23 : 58 : 20".
        return string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00} : {2:00}", left / 3600, left / 60 % 60, left % 60);
    }

    /// <summary>The install id: the two halves of the device id hashed and joined, at most 19 digits.</summary>
    public static string getDeviceID()
    {
        string id = World.CurrentOrNull?.App.DeviceId ?? "";
        // An odd length puts the extra character in the second half: 5 characters split into 2 and
        // 3.
        int half = id.Length / 2;
        string joined = CRC(id[..half]).ToString(CultureInfo.InvariantCulture) + CRC(id[half..]).ToString(CultureInfo.InvariantCulture);
        // Each hash is below 2^32, so at most 10 digits; only two full-length hashes reach 20
        // digits and lose the last one.
        return joined.Length >= 20 ? joined[..19] : joined;
    }

    /// <summary>Adler-32 over the text's 16-bit character codes.</summary>
    public static long CRC(string text)
    {
        const long mod = 65521;
        long a = 1, b = 0;
        foreach (char c in text)
        {
            // Reducing at each step keeps both sums in 0 to 65520. For "ab", a goes 98, 196 and b
            // goes 98, 294, giving 294 * 65536 + 196 = 19267780.
            a = (a + c) % mod;
            b = (b + a) % mod;
        }
        return b * 65536 + a;
    }

    /// <summary>Restores the last share times and the rewards still pending from the saved settings.</summary>
    public static void setSocialShareValues()
    {
        var pref = PMH_Preference.getInstance();
        float now = currentTimeSecs();
        // A key that is absent leaves the value in memory unchanged, so a first run keeps the
        // defaults.
        float Time(string key, float current) => pref._isKey_AlreadyPresent(key) ? pref._Get(key, now) : current;
        int Pending(string key, int current) => pref._isKey_AlreadyPresent(key) ? pref._Get(key, 0) : current;

        fbShareTime = Time(PMH_Constants.fbLastShare, fbShareTime);
        // Times are stored as float, so the channels held as long need the cast.
        whatsappShareTime = (long)Time(PMH_Constants.whatsAppLastShare, whatsappShareTime);
        smsShareTime = (long)Time(PMH_Constants.smsLastShare, smsShareTime);
        mailShareTime = (long)Time(PMH_Constants.mailLastShare, mailShareTime);
        instaShareTime = Time(PMH_Constants.instaLastShare, instaShareTime);
        twitterShareTime = (long)Time(PMH_Constants.twitterLastShare, twitterShareTime);

        isPendingfbShare = Pending(PMH_Constants.pendingFBShare, isPendingfbShare);
        isPendingwhatsappShare = Pending(PMH_Constants.pendingwhatsAppShare, isPendingwhatsappShare);
        isPendingsmsShare = Pending(PMH_Constants.pendingSMSShare, isPendingsmsShare);
        isPendingmailShare = Pending(PMH_Constants.pendingMailShare, isPendingmailShare);
        isPendinginstaShare = Pending(PMH_Constants.pendingInstaShare, isPendinginstaShare);
        isPendingtwitterShare = Pending(PMH_Constants.pendingTwitterShare, isPendingtwitterShare);
    }

    static class ShopTimerStatics
    {
        /// <summary>
        /// A reset sets didClickMoreGames to 0, which makes the more-games reward due at once. A
        /// static added above needs its line here too, or its value outlives the reset.
        /// </summary>
        internal static void ResetStatics()
        {
            bNewBadgeInMoreGames = bMoreGameEnableInPurchaseWindow = bHS_moregames = false;
            dMoregamesLastShownIntervalTimeSec = 0;
            didClickMoreGames = 0;
            fMoreGamesClickedTime = 0;
            canfbShare = canwhatsappShare = cansmsShare = canmailShare = caninstaShare = cantwitterShare = false;
            isPendingfbShare = isPendingwhatsappShare = isPendingsmsShare = isPendingmailShare = isPendinginstaShare = isPendingtwitterShare = 0;
            fbShareTime = instaShareTime = 0;
            whatsappShareTime = smsShareTime = mailShareTime = twitterShareTime = feedShareTime = 0;
        }
    }
}
