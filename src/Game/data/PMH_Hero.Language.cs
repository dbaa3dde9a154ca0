using System.Globalization;
using System.Reflection;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>Choosing the language and copying its interface texts into the constants table.</summary>
public partial class PMH_Hero
{
    public const string TranslationsPath = "Info/TranslationDATAS";

    /// <summary>The share page; the chosen language index is passed behind it.</summary>
    public const string ShareFeedPage = "https://streetchase.example.com/fb/games/comm/runvale/feedstory/iosshare.php";

    /// <summary>
    /// The texts copied at every language load, in load order. Each is the constants field of the
    /// same name, except "EditNickName", whose field is <see cref="PMH_Constants.EditName"/>.
    /// </summary>
    internal static readonly string[] LanguageTextNames =
    [
        "GetXCoins", "Mail", "LuckyWheel", "Spin", "StoreLableName", "ComboLableName", "BoostLableName",
        "FreeLableName", "HomeScreen_MissionLableName", "HomeScreen_ChaseLableName", "Complete5Levels",
        "New", "Music", "Sound", "Settings", "MailBox", "SendLife", "AskLife", "AllShare", "HS_Shop_Name",
        "HS_Fconnect_Name", "HS_Menu_Name", "Notification", "RestorePurchase", "FbLogOut", "FbConnect",
        "EditNickName", "AskFriends", "GetFree", "Ask", "Accept", "CheckAll", "LoginFBContinue",
        "NoNewMsgs", "InviteAndAsk", "EmptyFriendList", "Facebook", "Leaderboard", "Friends", "World",
        "Topchase", "Caught", "Retry", "Attempt", "Get1Life", "Get2Lives", "Processing", "LifeAdded",
        "CoinAdded", "NoInternet", "CheckConnection", "Later", "Loading", "ConnectionFailed", "HighScore",
        "RemainingLives", "Youwillget", "NoMoreLives", "LifeFull", "Ready", "SuperAgile", "MoreStamina",
        "Champion", "SpecialOne", "Mercurial", "Gifted", "ThiefBuster", "Classic", "Athletic",
        "RoboChaser", "Achievement", "Share", "MoreGames", "About", "RemoveAds", "Yes", "No", "ShareOnFB",
        "AcceptNextScreen", "NotEnoughKeys", "Time", "Distance", "Score", "MissionFailed", "Skip",
        "Meters", "OK", "Cancel", "TotalScore", "Tap", "NickName", "Click", "ChaseUnlock", "Play",
        "GrabOffer", "MoreOffer", "ConnectAndEarn", "GetMore", "InviteMore", "GetFreeLives", "Invite",
        "LearnChase", "ThrowBottle", "KickBall", "CatchRobber", "CollectBelowObjects", "FindWord",
        "CollectObjects", "GoForIt", "MapToItem", "MapToCompanion", "ComeBack", "JumpHurdles",
        "SlideObstacles", "SaveMe", "Paused", "Quit", "Resume", "AreYouSure", "AreYouLeave", "WatchVideo",
        "RateYourExp", "ProvideReason", "Send", "Feedback", "To", "Subject", "Message", "Like", "RateIt",
        "ThanksForPlaying", "MomentToRateUs", "AppreciateYourReviews", "ImprovingThisGame",
        "BottleAvailability", "BallAvailability", "HealthBooster", "MegaHealthBooster", "ScoreMultiplier",
        "Coin2XDuration", "Coin3XDuration", "MagnetDuration", "ShieldDuration", "IncreasesByPercent",
        "HealthIncreases", "ScoreMultiply", "Coins2X_Duration", "Coins3X_Duration",
        "MagnetDurationIncreases", "ShieldDurationIncreases", "Tst_FreeLives", "Tst_SendFailed",
        "Tst_SendSuccess", "Tst_RequestSent", "Tst_RequestFailed", "Tst_ConnectedFB", "Tst_LogoutSuccess",
        "Tst_LoginFailed", "NewVersion", "Update", "SorryNotAdequate", "ChangeToLow", "SpinsAvailable",
        "Coins", "Keys", "Lives", "AskedLife", "SentLife", "Complete10Mission", "Day", "DailyChallenges",
        "ComeLaterDailyChallenge", "Claim", "Me", "WhatsAppNotInstall", "Languages", "Life",
        "WrongDirection", "Slow", "NotEnoughCoins", "NoVideoAvailable", "SwipeUp", "SwipeDown",
        "SwipeRight", "SwipeLeft", "DemoTap", "OutOfEnergy", "TimeUp", "DistanceExceed",
        "AwesomeGameLetsPlay", "PlayerNotSignedIn", "RobbersEscapedJail", "NewMissionsAwaitingYou",
        "PlayUniqueMissionByExploringTown", "RobbersEscapedCatchThem", "LivesRefilledPlayNow", "Rookie",
        "RunnerTrainee", "ProRunner", "AgileSprinter", "VeteranCatcher", "ThiefBuster_MP", "MasterChaser",
        "ChaseLegend", "WorldChampion", "Completed", "Playing", "WaitingForPlayers", "GameEndsIn",
        "GameFinished", "Points", "Complete", "LevelsFor", "MultiPlayer", "Avatars", "Level",
        "Complete99LevelsFor", "Reward", "Wait", "Exit", "PleaseWaitForCollect", "HundredToPlay",
        "ConnectionLost", "MissionAborted", "MP_Left", "MP_DisconnectedPleaseCheck",
        "Complete99MissionToPlayMP", "OnTrial", "AllRoomsFilled", "Winner", "RunnerUp", "NoPlayerFound",
        "sMatchDraw", "MP_Failed", "str_YouName", "MultiPlayerGameUnlocked", "DailyChallengesUnlocked",
        "MP_FetchingResults", "MP_Joined", "MP_Name", "MP_Points", "MP_ServiceUnderMaintenance", "Need",
        "WaitingForOtherScore", "StageUp", "ChallengesHomeScreenLableAlone", "Rank", "Recommended",
        "CollectAvatars", "GetLuckyWheelSpins", "SuperValuePacks", "RecommendedKeyPacks",
        "RecommendedCoinPacks", "RecommendedComboPacks", "PopularKeyPacks", "PopularCoinPacks",
        "PopularComboPacks", "OnlineLeague", "LimitedTimeOffer", "SuperValueOffers", "SwiftSuzy", "bigBob",
        "OfferEndsIn", "Off99Days", "MultiPlayerSignIntoCompete", "SignIn", "Freetrial", "Mp_Points",
        "ExcitingMission", "mission99Awaits", "mission99AwaitsCompleteIt", "PlayChase99",
        "PlayChase99XXXX", "Notify_MultiplayerLeague", "OnlineMpUnlocked", "onlineMpUnlockedCompeteOnline",
        "PlayOnlineMission", "PlayOnlineMissionGet9999Points", "LuckyWheelSpins", "LuckyWheelFreeSpinAdd",
        "LuckyWheelFreeSpinAddSpinNow", "LuckyWheelSpinAvailable", "LuckyWheelSpinAvailableSpinNow",
        "DailyChallengeUnlocked", "DailyChallengeUnlockedCompleteThem", "OnlineMissions",
        "ChaseNextRobber", "Hs_SignIn", "Rewarded", "Days99Left"
    ];

    /// <summary>The league titles, lowest first; they fill sLeagueName 0 to 8.</summary>
    internal static readonly string[] LeagueTextNames =
    [
        "Rookie", "RunnerTrainee", "ProRunner", "AgileSprinter", "VeteranCatcher", "ThiefBuster_MP",
        "MasterChaser", "ChaseLegend", "WorldChampion"
    ];

    /// <summary>
    /// Picks the language (the stored choice, else the phone's language, else English), loads its
    /// texts into a new translator and fills the interface texts of the constants table.
    /// </summary>
    public void MultiLanguageDataSel()
    {
        int index = SelectLanguageIndex();
        PMH_GameView.selectedLanguage = index;
        currentLang = PMH_GameView.sLanguages[index];
        LoadLanguageTexts(index);
    }

    /// <summary>The language index to use; nothing is stored here, the settings screen does that.</summary>
    internal static int SelectLanguageIndex()
    {
        string[] languages = PMH_GameView.sLanguages;
        var pref = PMH_Preference.getInstance();
        string key = PMH_Constants.playerPref_Language_Idx;
        if (pref._isKey_AlreadyPresent(key))
        {
            string stored = pref._Get<string>(key, "0");
            if (int.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index)
                && index >= 0 && index < languages.Length)
                return index;
            // The settings screen only stores 0-5; anything else is damage, and the value stays as it is.
            Log.Warning($"PMH_Hero: stored language '{stored}' is not a language index; English is used");
            return 0;
        }

        // Until the player picks one, the phone's language decides at every start.
        string system = World.CurrentOrNull?.App.SystemLanguage ?? "";
        int found = Array.IndexOf(languages, system);
        return found >= 0 ? found : 0;
    }

    void LoadLanguageTexts(int index)
    {
        xmlTextAsset = LoadTranslations();
        var translator = new PMH_Translator(xmlTextAsset?.Text ?? "", PMH_GameView.sLanguages[index], false);
        pPmhTranslator = translator;
        // Every screen's texts come from this file: without them the screens show nothing to read.
        if (StartUpRunning && (xmlTextAsset == null || translator.Fault != null))
        {
            FailStartUp($"{TranslationsPath}: {(xmlTextAsset == null ? "missing or unreadable" : translator.Fault)}");
            return;
        }
        // Without any texts every lookup would log its own line; one warning says it all.
        bool haveTexts = translator.Strings.Count > 0;
        if (!haveTexts) Log.Warning($"PMH_Hero: no interface texts in \"{TranslationsPath}\"; they stay empty");
        string Text(string name) => haveTexts ? translator.getString(name) : "";

        PMH_GameView.bIsJapanese = currentLang == "Japanese";
        PMH_GameView.bIsEnglishLanguage = index == 0;

        foreach (string name in LanguageTextNames)
        {
            string field = name == "EditNickName" ? nameof(PMH_Constants.EditName) : name;
            var info = ConstantTextField(field);
            if (info == null || info.FieldType != typeof(string) || info.IsLiteral || info.IsInitOnly)
            {
                Log.Warning($"PMH_Hero: the constants table has no text field '{field}'");
                continue;
            }
            info.SetValue(null, Text(name));
        }

        var leagues = PMH_Constants.sLeagueName;
        if (leagues == null || leagues.Length < LeagueTextNames.Length)
            PMH_Constants.sLeagueName = leagues = CopyToLength(leagues, 10);
        for (int i = 0; i < LeagueTextNames.Length; i++) leagues[i] = Text(LeagueTextNames[i]);

        PMH_GameView.fbLogInTxt = PMH_Constants.LoginFBContinue;
        PMH_GameView.shareMsg = PMH_Constants.AwesomeGameLetsPlay;
        PMH_GameView.shareTitle = PMH_GameView.bIsEnglishLanguage ? "Runvale - Addictive Chasing Game" : "Runvale";
        PMH_GameView.shareURL = ShareFeedPage + "?langidx=" + index.ToString(CultureInfo.InvariantCulture);
    }

    static Dictionary<string, FieldInfo>? constantFields;

    /// <summary>
    /// The constants table's public static field of that name. The table is listed once: asking the
    /// type for each of the texts by name walks its whole member list every time (slow in a native build).
    /// </summary>
    static FieldInfo? ConstantTextField(string name)
    {
        var fields = constantFields;
        if (fields == null)
        {
            fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            foreach (var f in typeof(PMH_Constants).GetFields(BindingFlags.Public | BindingFlags.Static)) fields.TryAdd(f.Name, f);
            constantFields = fields;
        }
        return fields.GetValueOrDefault(name);
    }

    static TextAsset? LoadTranslations()
    {
        try
        {
            var asset = World.CurrentOrNull?.Resources.Load<TextAsset>(TranslationsPath);
            if (asset == null) Log.Warning($"PMH_Hero: \"{TranslationsPath}\" not found");
            return asset;
        }
        catch (Exception e)
        {
            Log.Warning($"PMH_Hero: \"{TranslationsPath}\" could not be read: {e.Message}");
            return null;
        }
    }

    static string[] CopyToLength(string[]? texts, int length)
    {
        var copy = new string[length];
        for (int i = 0; i < length; i++) copy[i] = texts != null && i < texts.Length ? texts[i] : "";
        return copy;
    }
}
