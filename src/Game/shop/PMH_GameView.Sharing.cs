using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The share entry points: the share sheet or the social layer reports a done share by calling
/// them by name. A share on an available channel marks its reward pending (paid 30 s later by the
/// frame); a report for an unavailable channel is ignored, so one share pays at most once per interval.
/// </summary>
public partial class PMH_GameView
{
    public static bool bHS_like;
    /// <summary>The social app is missing: its alert is due.</summary>
    public static bool bAppNotInstalledAlert;

    static class SharingStatics
    {
        internal static void ResetStatics() => bHS_like = bAppNotInstalledAlert = false;
    }

    public void shareWhatsAppSucess()
    {
        if (!canwhatsappShare) return;
        MarkShared(PMH_Constants.whatsAppLastShare, PMH_Constants.pendingwhatsAppShare);
        whatsappShareTime = currentTimeSecs();
        canwhatsappShare = false;
        isPendingwhatsappShare = 1;
        PMH_Constants.whatsAppText = PMH_Constants.Processing;
    }

    public void shareSMSSucess()
    {
        if (!cansmsShare) return;
        MarkShared(PMH_Constants.smsLastShare, PMH_Constants.pendingSMSShare);
        smsShareTime = currentTimeSecs();
        cansmsShare = false;
        isPendingsmsShare = 1;
        PMH_Constants.smsText = PMH_Constants.Processing;
    }

    public void shareMailSucess()
    {
        if (!canmailShare) return;
        MarkShared(PMH_Constants.mailLastShare, PMH_Constants.pendingMailShare);
        mailShareTime = currentTimeSecs();
        canmailShare = false;
        isPendingmailShare = 1;
        PMH_Constants.mailText = PMH_Constants.Processing;
    }

    public void shareTwitterSucess()
    {
        if (!cantwitterShare) return;
        MarkShared(PMH_Constants.twitterLastShare, PMH_Constants.pendingTwitterShare);
        twitterShareTime = currentTimeSecs();
        cantwitterShare = false;
        isPendingtwitterShare = 1;
        PMH_Constants.twitterText = PMH_Constants.Processing;
    }

    public void shareInstaSucess()
    {
        if (!caninstaShare) return;
        MarkShared(PMH_Constants.instaLastShare, PMH_Constants.pendingInstaShare);
        instaShareTime = currentTimeSecs();
        caninstaShare = false;
        isPendinginstaShare = 1;
        PMH_Constants.instaText = PMH_Constants.Processing;
    }

    /// <summary>The social network's share is done.</summary>
    public void ShareReqSucess()
    {
        if (!canfbShare) return;
        MarkShared(PMH_Constants.fbLastShare, PMH_Constants.pendingFBShare);
        fbShareTime = currentTimeSecs();
        canfbShare = false;
        isPendingfbShare = 1;
        PMH_Constants.fbText = PMH_Constants.Processing;
    }

    public void ShareReqFailed() { }

    /// <summary>The share time and the pending mark are stored at once, so a restart still pays.</summary>
    static void MarkShared(string lastShareKey, string pendingKey)
    {
        var pref = PMH_Preference.getInstance();
        pref._Set(lastShareKey, (float)currentTimeSecs());
        pref._Set(pendingKey, 1);
        pref._SaveAll();
    }

    /// <summary>The social network's like page was opened: the shop shows its like page.</summary>
    public void likePageOpened(int islikeOpened)
    {
        if (islikeOpened == 0) return;
        ShopScreenCanvas?.Transform.Find("LikePageView")?.Object.SetActive(true);
        bHS_like = true;
    }
}
