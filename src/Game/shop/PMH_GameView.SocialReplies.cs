using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>A mailbox, send-life or ask-life entry.</summary>
public class MailBoxAskSendInfo
{
    public string userID = "", msg = "", Draw_msg = "";
    public bool bCheckbox;
}

/// <summary>One friend of the social network's friend list.</summary>
public class FBFriendInfoList
{
    public string userID = "", userName = "";
    public int userCurrentLevel, userScore;
    public byte[]? userProfilePicData;
    public bool isImageLoad;
    public string userAskMsg = "", userSendMsg = "", gameType = "";
    public int rank;
    public bool isCheckBoxTicked;
    public string picUrl = "";
}

/// <summary>A friend's score entry.</summary>
public class PMH_FacebookData
{
    public string userID, UserName;
    public long nUserTotScore;

    public PMH_FacebookData(string Name, long TotScore, string uID)
    {
        UserName = Name;
        nUserTotScore = TotScore;
        userID = uID;
    }
}

/// <summary>
/// The social network's replies: the layer calls these entry points by name. This build sends it
/// no request, so only tests and the host's --services file make these calls.
/// </summary>
public partial class PMH_GameView
{
    public const string MsgGift = "sent a life", MsgRequest = "asked a life";
    /// <summary>Stored-settings key: 1 once the player has logged in to the social network.</summary>
    public const string kFBLoginfirstTime = "firsttimefblogin";

    /// <summary>Mailbox entries, friends a life can go to, friends who can be asked.</summary>
    public static List<MailBoxAskSendInfo> listAskSend = new(), listSendLife = new(), listAskLife = new();
    public static bool bHS_mailbox, bHS_asklife;
    public static bool isFbFriendListCompleted;
    public static int dMailBoxisLoading;
    /// <summary>Accepted gifts whose processing reply has not come yet; a reply pays only for one of them.</summary>
    public static int nGiftsInProcess;

    static class SocialStatics
    {
        internal static void ResetStatics()
        {
            listAskSend = new();
            listSendLife = new();
            listAskLife = new();
            bHS_mailbox = bHS_asklife = false;
            isFbFriendListCompleted = false;
            dMailBoxisLoading = 0;
            nGiftsInProcess = 0;
        }
    }

    static string Said(string key) => PMH_Hero.pPmhTranslator?.getString(key) ?? key;

    public void onFBInitCompleted() { }
    public void fbAppActivatedSucess() { }
    public void setFBPicDataRef() { }
    public void ProPicDownloadSuccess() { }
    public void ProPicDownloadFailed() { }
    public void getFBFriendsListEmpty() { }
    public void loadFBFriendsPicFailed() { }
    public void getUrlDataReceivedSucess(int n) { }
    public void AppRequestSucess(int actionType) { }
    public void AppRequestFailed(int actionType) { }
    public void AppInviteFailed(string error) { }

    public void FBLoginCompleted()
    {
        dMailBoxisLoading = 1;
        bProcessDeleteAppReqCall = false;
        mailBoxCloseBtnEvent();
        var pref = PMH_Preference.getInstance();
        if (pref._Get(kFBLoginfirstTime, 0) == 0)
        {
            pref._Set(kFBLoginfirstTime, 1);
            pref._SaveAll();
            bForcePostScoreInFbFirstLogin = true;
        }
        Start_Toast(Said("Tst_ConnectedFB"));
    }

    public void FBLoginFailed()
    {
        Start_Toast(Said("Tst_LoginFailed"));
        nLeaderBoard_Chase_DispState = nLeaderBoard_Mission_DispState = 2;
        if (bFirstMissionFbAlert) frstMissionFbalertCloseButEvents();
    }

    public void FBLogoutCompleted()
    {
        isFbFriendListCompleted = false;
        fLeaderBoard_Chase_LastUpdatedTime = fLeaderBoard_Mission_LastUpdatedTime = 0;
        pIGT_ScrollData_MC_FbGlobal.Clear();
        pIGT_ScrollData_GameOver_Topchase.Clear();
        getScoreFromInternet(2);
        Start_Toast(Said("Tst_LogoutSuccess"));
    }

    public void getfrndListCompleted()
    {
        listSendLife.Clear();
        isFbFriendListCompleted = true;
    }

    public void getFBFriendsListCompleted() => listSendLife.Clear();

    /// <summary>Friends' pictures arrived: both scores are posted again (with force after the first log-in ever).</summary>
    public void loadFBFriendsPicSucess()
    {
        fLoadingStrtTime = ListClock;
        fLeaderBoard_Chase_LastUpdatedTime = fLeaderBoard_Mission_LastUpdatedTime = 0;
        var hero = pHero;
        postScoreURL(0, hero?.nHigh_Score_Chase ?? 0, 0, bForcePostScoreInFbFirstLogin);
        postScoreURL(hero?.nMissionID ?? 0, hero?.nTotScore_Mission ?? 0, 1, bForcePostScoreInFbFirstLogin);
        bForcePostScoreInFbFirstLogin = false;
    }

    public void ProcessAppRequestComplete() => processAppReqDataHandling(false);

    /// <summary>One processed gift: a life while below the request limit. A reply with no accepted gift behind it pays nothing.</summary>
    public void processDeleteAppReqSucess(int val)
    {
        var lives = pHero?.pPMh_LifeCalc;
        if (val == 0 && nGiftsInProcess > 0)
        {
            nGiftsInProcess--;
            if (lives != null && lives.getCurrentLifeCount() < nReqLimitLifeCount) lives.forceAddLifeCount(1);
        }
        bProcessDeleteAppReqCall = false;
    }

    public void processDeleteAppReqFailed(int val)
    {
        if (nGiftsInProcess > 0) nGiftsInProcess--;
        bProcessDeleteAppReqCall = false;
    }

    public void sendLifeMailSucess(string requestIds)
    {
        bProcessDeleteAppReqCall = true;
        mailBoxCloseBtnEvent();
    }

    public void sendLifeMailFailed(int count)
    {
        Start_Toast(Said("Tst_SendFailed"));
        foreach (var e in listAskSend) e.bCheckbox = false;
        if (listAskSend.Count == 0) mailBoxCloseBtnEvent();
    }

    public void sendSucess(string requestIds)
    {
        Start_Toast(Said("Tst_SendSuccess"));
        mailBoxCloseBtnEvent();
    }

    public void sendFailed(int count) => Start_Toast(Said("Tst_SendFailed"));

    public void askSucess(string requestIds)
    {
        Start_Toast(Said("Tst_RequestSent"));
        mailBoxCloseBtnEvent();
    }

    public void askFailed(int count) => Start_Toast(Said("Tst_RequestFailed"));

    public void AppInviteSucess(string result) => mailBoxCloseBtnEvent();

    public void feedreply(int val)
    {
        pAnim_permission?.resetAllValues();
        pAnim_permission?.setIsReverse(true);
    }

    public void givenPermission(int val)
    {
        pAnim_postalert?.resetAllValues();
        pAnim_postalert?.setIsReverse(true);
        if (val == 0) return;
        showNetworkError = showFriendListError = false;
        bFeedInviteFriendAlert = true;
        feedLoadingTime = SocialClock;
        pAnim_feedinvite?.resetAllValues();
    }

    /// <summary>
    /// Accepts the ticked gifts of the mailbox. Lives come one per processed gift (the processing
    /// reply), only below the limit; beyond it the player is told. Ticked requests are not answered.
    /// </summary>
    public void MailBoxAcceptEvent()
    {
        int gifts = 0, requests = 0;
        foreach (var e in listAskSend)
        {
            if (!e.bCheckbox) continue;
            if (e.msg == MsgGift) gifts++;
            else if (e.msg == MsgRequest) requests++;
        }
        if (gifts == 0) return;
        bProcessDeleteAppReqCall = true;
        nGiftsInProcess += gifts;
        int lives = pHero?.pPMh_LifeCalc?.getCurrentLifeCount() ?? 0;
        if (lives + gifts > nReqLimitLifeCount) Start_Toast(Said("Tst_FreeLives"));
        if (requests == 0) mailBoxCloseBtnEvent();
    }

    /// <summary>Clears the ticks of every list whose selection is open, and closes those selections.</summary>
    public static void mailBoxCloseBtnEvent()
    {
        if (bHS_mailbox)
        {
            bHS_mailbox = false;
            foreach (var e in listAskSend) e.bCheckbox = false;
        }
        if (bHS_sendlife)
        {
            bHS_sendlife = false;
            foreach (var e in listSendLife) e.bCheckbox = false;
        }
        if (bHS_asklife)
        {
            bHS_asklife = false;
            foreach (var e in listAskLife) e.bCheckbox = false;
        }
    }
}
