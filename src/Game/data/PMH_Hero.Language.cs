/*
 * Decides which of the game's languages is used and puts that language's interface texts where the
 * screens read them. MultiLanguageDataSel drives it: SelectLanguageIndex turns the stored choice
 * or the phone's language into an index, the index and its name are published, and
 * LoadLanguageTexts then reads the translations and writes the results into static fields of
 * PMH_Constants and PMH_GameView. The name has to be published before the load, because the load
 * reads it back. A problem with the translations ends a running start-up, while a later language
 * change carries on with a warning and possibly empty texts. The fields hold plain strings, so a
 * text copied out of them earlier stays in the old language until it is read again.
 */
using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>Choosing the language and copying its interface texts into the constants table.</summary>
public partial class PMH_Hero
{
    /// <summary>
    /// One resource serves every language; the language name given to the translator picks the
    /// section inside it. The same constant is quoted in the warnings and in the start-up failure,
    /// so the messages keep naming the resource that was really asked for.
    /// </summary>
    public const string TranslationsPath = "Info/TranslationDATAS";

    /// <summary>The share page; the chosen language index is passed behind it.</summary>
    public const string ShareFeedPage = "https://streetchase.example.com/fb/games/comm/runvale/feedstory/iosshare.php";

    /// <summary>
    /// The texts copied at every language load, in load order, each with the constants field it
    /// fills: the field of the same name, except "EditNickName", whose field is
    /// <see cref="PMH_Constants.EditName"/>. Set directly: finding 290 fields by name through
    /// reflection was a tenth of a native start-up.
    /// </summary>
    internal static readonly (string name, Action<string> set)[] LanguageTexts =
    [
        ("GetXCoins", t => PMH_Constants.GetXCoins = t),
        ("Mail", t => PMH_Constants.Mail = t),
        ("LuckyWheel", t => PMH_Constants.LuckyWheel = t),
        ("Spin", t => PMH_Constants.Spin = t),
        ("StoreLableName", t => PMH_Constants.StoreLableName = t),
        ("ComboLableName", t => PMH_Constants.ComboLableName = t),
        ("BoostLableName", t => PMH_Constants.BoostLableName = t),
        ("FreeLableName", t => PMH_Constants.FreeLableName = t),
        ("HomeScreen_MissionLableName", t => PMH_Constants.HomeScreen_MissionLableName = t),
        ("HomeScreen_ChaseLableName", t => PMH_Constants.HomeScreen_ChaseLableName = t),
        ("Complete5Levels", t => PMH_Constants.Complete5Levels = t),
        ("New", t => PMH_Constants.New = t),
        ("Music", t => PMH_Constants.Music = t),
        ("Sound", t => PMH_Constants.Sound = t),
        ("Settings", t => PMH_Constants.Settings = t),
        ("MailBox", t => PMH_Constants.MailBox = t),
        ("SendLife", t => PMH_Constants.SendLife = t),
        ("AskLife", t => PMH_Constants.AskLife = t),
        ("AllShare", t => PMH_Constants.AllShare = t),
        ("HS_Shop_Name", t => PMH_Constants.HS_Shop_Name = t),
        ("HS_Fconnect_Name", t => PMH_Constants.HS_Fconnect_Name = t),
        ("HS_Menu_Name", t => PMH_Constants.HS_Menu_Name = t),
        ("Notification", t => PMH_Constants.Notification = t),
        ("RestorePurchase", t => PMH_Constants.RestorePurchase = t),
        ("FbLogOut", t => PMH_Constants.FbLogOut = t),
        ("FbConnect", t => PMH_Constants.FbConnect = t),
        ("EditNickName", t => PMH_Constants.EditName = t),
        ("AskFriends", t => PMH_Constants.AskFriends = t),
        ("GetFree", t => PMH_Constants.GetFree = t),
        ("Ask", t => PMH_Constants.Ask = t),
        ("Accept", t => PMH_Constants.Accept = t),
        ("CheckAll", t => PMH_Constants.CheckAll = t),
        ("LoginFBContinue", t => PMH_Constants.LoginFBContinue = t),
        ("NoNewMsgs", t => PMH_Constants.NoNewMsgs = t),
        ("InviteAndAsk", t => PMH_Constants.InviteAndAsk = t),
        ("EmptyFriendList", t => PMH_Constants.EmptyFriendList = t),
        ("Facebook", t => PMH_Constants.Facebook = t),
        ("Leaderboard", t => PMH_Constants.Leaderboard = t),
        ("Friends", t => PMH_Constants.Friends = t),
        ("World", t => PMH_Constants.World = t),
        ("Topchase", t => PMH_Constants.Topchase = t),
        ("Caught", t => PMH_Constants.Caught = t),
        ("Retry", t => PMH_Constants.Retry = t),
        ("Attempt", t => PMH_Constants.Attempt = t),
        ("Get1Life", t => PMH_Constants.Get1Life = t),
        ("Get2Lives", t => PMH_Constants.Get2Lives = t),
        ("Processing", t => PMH_Constants.Processing = t),
        ("LifeAdded", t => PMH_Constants.LifeAdded = t),
        ("CoinAdded", t => PMH_Constants.CoinAdded = t),
        ("NoInternet", t => PMH_Constants.NoInternet = t),
        ("CheckConnection", t => PMH_Constants.CheckConnection = t),
        ("Later", t => PMH_Constants.Later = t),
        ("Loading", t => PMH_Constants.Loading = t),
        ("ConnectionFailed", t => PMH_Constants.ConnectionFailed = t),
        ("HighScore", t => PMH_Constants.HighScore = t),
        ("RemainingLives", t => PMH_Constants.RemainingLives = t),
        ("Youwillget", t => PMH_Constants.Youwillget = t),
        ("NoMoreLives", t => PMH_Constants.NoMoreLives = t),
        ("LifeFull", t => PMH_Constants.LifeFull = t),
        ("Ready", t => PMH_Constants.Ready = t),
        ("SuperAgile", t => PMH_Constants.SuperAgile = t),
        ("MoreStamina", t => PMH_Constants.MoreStamina = t),
        ("Champion", t => PMH_Constants.Champion = t),
        ("SpecialOne", t => PMH_Constants.SpecialOne = t),
        ("Mercurial", t => PMH_Constants.Mercurial = t),
        ("Gifted", t => PMH_Constants.Gifted = t),
        ("ThiefBuster", t => PMH_Constants.ThiefBuster = t),
        ("Classic", t => PMH_Constants.Classic = t),
        ("Athletic", t => PMH_Constants.Athletic = t),
        ("RoboChaser", t => PMH_Constants.RoboChaser = t),
        ("Achievement", t => PMH_Constants.Achievement = t),
        ("Share", t => PMH_Constants.Share = t),
        ("MoreGames", t => PMH_Constants.MoreGames = t),
        ("About", t => PMH_Constants.About = t),
        ("RemoveAds", t => PMH_Constants.RemoveAds = t),
        ("Yes", t => PMH_Constants.Yes = t),
        ("No", t => PMH_Constants.No = t),
        ("ShareOnFB", t => PMH_Constants.ShareOnFB = t),
        ("AcceptNextScreen", t => PMH_Constants.AcceptNextScreen = t),
        ("NotEnoughKeys", t => PMH_Constants.NotEnoughKeys = t),
        ("Time", t => PMH_Constants.Time = t),
        ("Distance", t => PMH_Constants.Distance = t),
        ("Score", t => PMH_Constants.Score = t),
        ("MissionFailed", t => PMH_Constants.MissionFailed = t),
        ("Skip", t => PMH_Constants.Skip = t),
        ("Meters", t => PMH_Constants.Meters = t),
        ("OK", t => PMH_Constants.OK = t),
        ("Cancel", t => PMH_Constants.Cancel = t),
        ("TotalScore", t => PMH_Constants.TotalScore = t),
        ("Tap", t => PMH_Constants.Tap = t),
        ("NickName", t => PMH_Constants.NickName = t),
        ("Click", t => PMH_Constants.Click = t),
        ("ChaseUnlock", t => PMH_Constants.ChaseUnlock = t),
        ("Play", t => PMH_Constants.Play = t),
        ("GrabOffer", t => PMH_Constants.GrabOffer = t),
        ("MoreOffer", t => PMH_Constants.MoreOffer = t),
        ("ConnectAndEarn", t => PMH_Constants.ConnectAndEarn = t),
        ("GetMore", t => PMH_Constants.GetMore = t),
        ("InviteMore", t => PMH_Constants.InviteMore = t),
        ("GetFreeLives", t => PMH_Constants.GetFreeLives = t),
        ("Invite", t => PMH_Constants.Invite = t),
        ("LearnChase", t => PMH_Constants.LearnChase = t),
        ("ThrowBottle", t => PMH_Constants.ThrowBottle = t),
        ("KickBall", t => PMH_Constants.KickBall = t),
        ("CatchRobber", t => PMH_Constants.CatchRobber = t),
        ("CollectBelowObjects", t => PMH_Constants.CollectBelowObjects = t),
        ("FindWord", t => PMH_Constants.FindWord = t),
        ("CollectObjects", t => PMH_Constants.CollectObjects = t),
        ("GoForIt", t => PMH_Constants.GoForIt = t),
        ("MapToItem", t => PMH_Constants.MapToItem = t),
        ("MapToCompanion", t => PMH_Constants.MapToCompanion = t),
        ("ComeBack", t => PMH_Constants.ComeBack = t),
        ("JumpHurdles", t => PMH_Constants.JumpHurdles = t),
        ("SlideObstacles", t => PMH_Constants.SlideObstacles = t),
        ("SaveMe", t => PMH_Constants.SaveMe = t),
        ("Paused", t => PMH_Constants.Paused = t),
        ("Quit", t => PMH_Constants.Quit = t),
        ("Resume", t => PMH_Constants.Resume = t),
        ("AreYouSure", t => PMH_Constants.AreYouSure = t),
        ("AreYouLeave", t => PMH_Constants.AreYouLeave = t),
        ("WatchVideo", t => PMH_Constants.WatchVideo = t),
        ("RateYourExp", t => PMH_Constants.RateYourExp = t),
        ("ProvideReason", t => PMH_Constants.ProvideReason = t),
        ("Send", t => PMH_Constants.Send = t),
        ("Feedback", t => PMH_Constants.Feedback = t),
        ("To", t => PMH_Constants.To = t),
        ("Subject", t => PMH_Constants.Subject = t),
        ("Message", t => PMH_Constants.Message = t),
        ("Like", t => PMH_Constants.Like = t),
        ("RateIt", t => PMH_Constants.RateIt = t),
        ("ThanksForPlaying", t => PMH_Constants.ThanksForPlaying = t),
        ("MomentToRateUs", t => PMH_Constants.MomentToRateUs = t),
        ("AppreciateYourReviews", t => PMH_Constants.AppreciateYourReviews = t),
        ("ImprovingThisGame", t => PMH_Constants.ImprovingThisGame = t),
        ("BottleAvailability", t => PMH_Constants.BottleAvailability = t),
        ("BallAvailability", t => PMH_Constants.BallAvailability = t),
        ("HealthBooster", t => PMH_Constants.HealthBooster = t),
        ("MegaHealthBooster", t => PMH_Constants.MegaHealthBooster = t),
        ("ScoreMultiplier", t => PMH_Constants.ScoreMultiplier = t),
        ("Coin2XDuration", t => PMH_Constants.Coin2XDuration = t),
        ("Coin3XDuration", t => PMH_Constants.Coin3XDuration = t),
        ("MagnetDuration", t => PMH_Constants.MagnetDuration = t),
        ("ShieldDuration", t => PMH_Constants.ShieldDuration = t),
        ("IncreasesByPercent", t => PMH_Constants.IncreasesByPercent = t),
        ("HealthIncreases", t => PMH_Constants.HealthIncreases = t),
        ("ScoreMultiply", t => PMH_Constants.ScoreMultiply = t),
        ("Coins2X_Duration", t => PMH_Constants.Coins2X_Duration = t),
        ("Coins3X_Duration", t => PMH_Constants.Coins3X_Duration = t),
        ("MagnetDurationIncreases", t => PMH_Constants.MagnetDurationIncreases = t),
        ("ShieldDurationIncreases", t => PMH_Constants.ShieldDurationIncreases = t),
        ("Tst_FreeLives", t => PMH_Constants.Tst_FreeLives = t),
        ("Tst_SendFailed", t => PMH_Constants.Tst_SendFailed = t),
        ("Tst_SendSuccess", t => PMH_Constants.Tst_SendSuccess = t),
        ("Tst_RequestSent", t => PMH_Constants.Tst_RequestSent = t),
        ("Tst_RequestFailed", t => PMH_Constants.Tst_RequestFailed = t),
        ("Tst_ConnectedFB", t => PMH_Constants.Tst_ConnectedFB = t),
        ("Tst_LogoutSuccess", t => PMH_Constants.Tst_LogoutSuccess = t),
        ("Tst_LoginFailed", t => PMH_Constants.Tst_LoginFailed = t),
        ("NewVersion", t => PMH_Constants.NewVersion = t),
        ("Update", t => PMH_Constants.Update = t),
        ("SorryNotAdequate", t => PMH_Constants.SorryNotAdequate = t),
        ("ChangeToLow", t => PMH_Constants.ChangeToLow = t),
        ("SpinsAvailable", t => PMH_Constants.SpinsAvailable = t),
        ("Coins", t => PMH_Constants.Coins = t),
        ("Keys", t => PMH_Constants.Keys = t),
        ("Lives", t => PMH_Constants.Lives = t),
        ("AskedLife", t => PMH_Constants.AskedLife = t),
        ("SentLife", t => PMH_Constants.SentLife = t),
        ("Complete10Mission", t => PMH_Constants.Complete10Mission = t),
        ("Day", t => PMH_Constants.Day = t),
        ("DailyChallenges", t => PMH_Constants.DailyChallenges = t),
        ("ComeLaterDailyChallenge", t => PMH_Constants.ComeLaterDailyChallenge = t),
        ("Claim", t => PMH_Constants.Claim = t),
        ("Me", t => PMH_Constants.Me = t),
        ("WhatsAppNotInstall", t => PMH_Constants.WhatsAppNotInstall = t),
        ("Languages", t => PMH_Constants.Languages = t),
        ("Life", t => PMH_Constants.Life = t),
        ("WrongDirection", t => PMH_Constants.WrongDirection = t),
        ("Slow", t => PMH_Constants.Slow = t),
        ("NotEnoughCoins", t => PMH_Constants.NotEnoughCoins = t),
        ("NoVideoAvailable", t => PMH_Constants.NoVideoAvailable = t),
        ("SwipeUp", t => PMH_Constants.SwipeUp = t),
        ("SwipeDown", t => PMH_Constants.SwipeDown = t),
        ("SwipeRight", t => PMH_Constants.SwipeRight = t),
        ("SwipeLeft", t => PMH_Constants.SwipeLeft = t),
        ("DemoTap", t => PMH_Constants.DemoTap = t),
        ("OutOfEnergy", t => PMH_Constants.OutOfEnergy = t),
        ("TimeUp", t => PMH_Constants.TimeUp = t),
        ("DistanceExceed", t => PMH_Constants.DistanceExceed = t),
        ("AwesomeGameLetsPlay", t => PMH_Constants.AwesomeGameLetsPlay = t),
        ("PlayerNotSignedIn", t => PMH_Constants.PlayerNotSignedIn = t),
        ("RobbersEscapedJail", t => PMH_Constants.RobbersEscapedJail = t),
        ("NewMissionsAwaitingYou", t => PMH_Constants.NewMissionsAwaitingYou = t),
        ("PlayUniqueMissionByExploringTown", t => PMH_Constants.PlayUniqueMissionByExploringTown = t),
        ("RobbersEscapedCatchThem", t => PMH_Constants.RobbersEscapedCatchThem = t),
        ("LivesRefilledPlayNow", t => PMH_Constants.LivesRefilledPlayNow = t),
        ("Rookie", t => PMH_Constants.Rookie = t),
        ("RunnerTrainee", t => PMH_Constants.RunnerTrainee = t),
        ("ProRunner", t => PMH_Constants.ProRunner = t),
        ("AgileSprinter", t => PMH_Constants.AgileSprinter = t),
        ("VeteranCatcher", t => PMH_Constants.VeteranCatcher = t),
        ("ThiefBuster_MP", t => PMH_Constants.ThiefBuster_MP = t),
        ("MasterChaser", t => PMH_Constants.MasterChaser = t),
        ("ChaseLegend", t => PMH_Constants.ChaseLegend = t),
        ("WorldChampion", t => PMH_Constants.WorldChampion = t),
        ("Completed", t => PMH_Constants.Completed = t),
        ("Playing", t => PMH_Constants.Playing = t),
        ("WaitingForPlayers", t => PMH_Constants.WaitingForPlayers = t),
        ("GameEndsIn", t => PMH_Constants.GameEndsIn = t),
        ("GameFinished", t => PMH_Constants.GameFinished = t),
        ("Points", t => PMH_Constants.Points = t),
        ("Complete", t => PMH_Constants.Complete = t),
        ("LevelsFor", t => PMH_Constants.LevelsFor = t),
        ("MultiPlayer", t => PMH_Constants.MultiPlayer = t),
        ("Avatars", t => PMH_Constants.Avatars = t),
        ("Level", t => PMH_Constants.Level = t),
        ("Complete99LevelsFor", t => PMH_Constants.Complete99LevelsFor = t),
        ("Reward", t => PMH_Constants.Reward = t),
        ("Wait", t => PMH_Constants.Wait = t),
        ("Exit", t => PMH_Constants.Exit = t),
        ("PleaseWaitForCollect", t => PMH_Constants.PleaseWaitForCollect = t),
        ("HundredToPlay", t => PMH_Constants.HundredToPlay = t),
        ("ConnectionLost", t => PMH_Constants.ConnectionLost = t),
        ("MissionAborted", t => PMH_Constants.MissionAborted = t),
        ("MP_Left", t => PMH_Constants.MP_Left = t),
        ("MP_DisconnectedPleaseCheck", t => PMH_Constants.MP_DisconnectedPleaseCheck = t),
        ("Complete99MissionToPlayMP", t => PMH_Constants.Complete99MissionToPlayMP = t),
        ("OnTrial", t => PMH_Constants.OnTrial = t),
        ("AllRoomsFilled", t => PMH_Constants.AllRoomsFilled = t),
        ("Winner", t => PMH_Constants.Winner = t),
        ("RunnerUp", t => PMH_Constants.RunnerUp = t),
        ("NoPlayerFound", t => PMH_Constants.NoPlayerFound = t),
        ("sMatchDraw", t => PMH_Constants.sMatchDraw = t),
        ("MP_Failed", t => PMH_Constants.MP_Failed = t),
        ("str_YouName", t => PMH_Constants.str_YouName = t),
        ("MultiPlayerGameUnlocked", t => PMH_Constants.MultiPlayerGameUnlocked = t),
        ("DailyChallengesUnlocked", t => PMH_Constants.DailyChallengesUnlocked = t),
        ("MP_FetchingResults", t => PMH_Constants.MP_FetchingResults = t),
        ("MP_Joined", t => PMH_Constants.MP_Joined = t),
        ("MP_Name", t => PMH_Constants.MP_Name = t),
        ("MP_Points", t => PMH_Constants.MP_Points = t),
        ("MP_ServiceUnderMaintenance", t => PMH_Constants.MP_ServiceUnderMaintenance = t),
        ("Need", t => PMH_Constants.Need = t),
        ("WaitingForOtherScore", t => PMH_Constants.WaitingForOtherScore = t),
        ("StageUp", t => PMH_Constants.StageUp = t),
        ("ChallengesHomeScreenLableAlone", t => PMH_Constants.ChallengesHomeScreenLableAlone = t),
        ("Rank", t => PMH_Constants.Rank = t),
        ("Recommended", t => PMH_Constants.Recommended = t),
        ("CollectAvatars", t => PMH_Constants.CollectAvatars = t),
        ("GetLuckyWheelSpins", t => PMH_Constants.GetLuckyWheelSpins = t),
        ("SuperValuePacks", t => PMH_Constants.SuperValuePacks = t),
        ("RecommendedKeyPacks", t => PMH_Constants.RecommendedKeyPacks = t),
        ("RecommendedCoinPacks", t => PMH_Constants.RecommendedCoinPacks = t),
        ("RecommendedComboPacks", t => PMH_Constants.RecommendedComboPacks = t),
        ("PopularKeyPacks", t => PMH_Constants.PopularKeyPacks = t),
        ("PopularCoinPacks", t => PMH_Constants.PopularCoinPacks = t),
        ("PopularComboPacks", t => PMH_Constants.PopularComboPacks = t),
        ("OnlineLeague", t => PMH_Constants.OnlineLeague = t),
        ("LimitedTimeOffer", t => PMH_Constants.LimitedTimeOffer = t),
        ("SuperValueOffers", t => PMH_Constants.SuperValueOffers = t),
        ("SwiftSuzy", t => PMH_Constants.SwiftSuzy = t),
        ("bigBob", t => PMH_Constants.bigBob = t),
        ("OfferEndsIn", t => PMH_Constants.OfferEndsIn = t),
        ("Off99Days", t => PMH_Constants.Off99Days = t),
        ("MultiPlayerSignIntoCompete", t => PMH_Constants.MultiPlayerSignIntoCompete = t),
        ("SignIn", t => PMH_Constants.SignIn = t),
        ("Freetrial", t => PMH_Constants.Freetrial = t),
        ("Mp_Points", t => PMH_Constants.Mp_Points = t),
        ("ExcitingMission", t => PMH_Constants.ExcitingMission = t),
        ("mission99Awaits", t => PMH_Constants.mission99Awaits = t),
        ("mission99AwaitsCompleteIt", t => PMH_Constants.mission99AwaitsCompleteIt = t),
        ("PlayChase99", t => PMH_Constants.PlayChase99 = t),
        ("PlayChase99XXXX", t => PMH_Constants.PlayChase99XXXX = t),
        ("Notify_MultiplayerLeague", t => PMH_Constants.Notify_MultiplayerLeague = t),
        ("OnlineMpUnlocked", t => PMH_Constants.OnlineMpUnlocked = t),
        ("onlineMpUnlockedCompeteOnline", t => PMH_Constants.onlineMpUnlockedCompeteOnline = t),
        ("PlayOnlineMission", t => PMH_Constants.PlayOnlineMission = t),
        ("PlayOnlineMissionGet9999Points", t => PMH_Constants.PlayOnlineMissionGet9999Points = t),
        ("LuckyWheelSpins", t => PMH_Constants.LuckyWheelSpins = t),
        ("LuckyWheelFreeSpinAdd", t => PMH_Constants.LuckyWheelFreeSpinAdd = t),
        ("LuckyWheelFreeSpinAddSpinNow", t => PMH_Constants.LuckyWheelFreeSpinAddSpinNow = t),
        ("LuckyWheelSpinAvailable", t => PMH_Constants.LuckyWheelSpinAvailable = t),
        ("LuckyWheelSpinAvailableSpinNow", t => PMH_Constants.LuckyWheelSpinAvailableSpinNow = t),
        ("DailyChallengeUnlocked", t => PMH_Constants.DailyChallengeUnlocked = t),
        ("DailyChallengeUnlockedCompleteThem", t => PMH_Constants.DailyChallengeUnlockedCompleteThem = t),
        ("OnlineMissions", t => PMH_Constants.OnlineMissions = t),
        ("ChaseNextRobber", t => PMH_Constants.ChaseNextRobber = t),
        ("Hs_SignIn", t => PMH_Constants.Hs_SignIn = t),
        ("Rewarded", t => PMH_Constants.Rewarded = t),
        ("Days99Left", t => PMH_Constants.Days99Left = t),
    ];

    /// <summary>The names of <see cref="LanguageTexts"/>, in load order.</summary>
    internal static readonly string[] LanguageTextNames = Array.ConvertAll(LanguageTexts, t => t.name);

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
        // The index that comes back is already checked against the language list, so it can be
        // used as a subscript below without another test.
        int index = SelectLanguageIndex();
        // This sets only the running game's choice. The preference is not written, so a language
        // taken from the phone does not turn into a stored choice that would win at the next
        // start.
        PMH_GameView.selectedLanguage = index;
        // This must come before the load, which compares currentLang with "Japanese" to set a
        // flag. The name is taken from sLanguages and not from UI_Languages, because the
        // translation sections go by names such as "German", not "Deutsche".
        currentLang = PMH_GameView.sLanguages[index];
        // Runs last because it depends on the two values above. It can return early when start-up
        // fails, so the index and the name may already be new while the interface texts are still
        // the old ones.
        LoadLanguageTexts(index);
    }

    /// <summary>The language index to use; nothing is stored here, the settings screen does that.</summary>
    internal static int SelectLanguageIndex()
    {
        // The order of this list is part of the saved data, since the preference holds a position
        // and not a name: a stored "3" means French only while French is the fourth entry. New
        // languages therefore belong at the end, and English has to stay at 0, which the fallbacks
        // below and the English flag in LoadLanguageTexts rely on.
        string[] languages = PMH_GameView.sLanguages;
        var pref = PMH_Preference.getInstance();
        string key = PMH_Constants.playerPref_Language_Idx;
        // The presence of the key, not its value, tells whether the player has picked a language.
        // A player who picked English has "0" stored and keeps English on a French phone, whereas
        // a player without the key gets French there.
        if (pref._isKey_AlreadyPresent(key))
        {
            // Read as text and parsed here, so that a value that is no number can be quoted as it
            // stands in the warning below.
            string stored = pref._Get<string>(key, "0");
            // TryParse returns false instead of throwing on text such as "abc" or a number too big
            // for an int, and the range test then rejects what parses but has no entry. With six
            // languages "5" gives Japanese, while "6" and "-1" both parse and are still refused.
            // The invariant culture keeps the phone's regional settings out of the reading.
            if (int.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index)
                && index >= 0 && index < languages.Length)
                return index;
            // The settings screen only stores 0-5; anything else is damage, and the value stays as it is.
            Log.Warning($"PMH_Hero: stored language '{stored}' is not a language index; English is used");
            // A damaged choice gives English directly and does not fall through to the phone's
            // language. As the stored value is left alone, the warning comes back at each call
            // until a valid index is stored.
            return 0;
        }

        // Until the player picks one, the phone's language decides at every start.
        string system = World.CurrentOrNull?.App.SystemLanguage ?? "";
        // The match is exact and case-sensitive, so the system name has to be spelled as in the
        // list: "French" gives 3, "french" or "Italian" gives -1. When there is no world yet the
        // name is "", which is not in the list either.
        int found = Array.IndexOf(languages, system);
        // The -1 for a language the game does not speak must not get out, since the caller uses
        // the result as a subscript; it becomes 0, English.
        return found >= 0 ? found : 0;
    }

    /// <summary>
    /// Expects a valid index and currentLang already set to the matching name. It replaces the
    /// translator first, then the flags, the constants, the league titles and finally the sharing
    /// texts, which are copies of constants filled just before. Called again with another index, it
    /// overwrites all of these with the new language.
    /// </summary>
    void LoadLanguageTexts(int index)
    {
        // The field takes the result even when it is null, so after a failed load it no longer
        // holds the asset of an earlier one. The lines below have to allow for that null.
        xmlTextAsset = LoadTranslations();
        // A missing asset is passed on as empty text, so a translator object exists in every case
        // and the checks below can ask it for Fault and Strings without a null test. The section
        // is chosen by the index, not by currentLang; the two agree because the caller derives one
        // from the other.
        var translator = new PMH_Translator(xmlTextAsset?.Text ?? "", PMH_GameView.sLanguages[index], false);
        // Stored before the checks, so the field holds the new translator on the failing path too.
        // The old one is replaced as a whole, and no text of the previous language can be looked
        // up through this field afterwards.
        pPmhTranslator = translator;
        // Every screen's texts come from this file: without them the screens show nothing to read.
        if (StartUpRunning && (xmlTextAsset == null || translator.Fault != null))
        {
            // The missing asset is named first, because the translator was then given only empty
            // text and anything it reports would hide the real cause. Outside start-up this branch
            // is skipped even with a fault, and the method works with whatever texts the
            // translator holds.
            FailStartUp($"{TranslationsPath}: {(xmlTextAsset == null ? "missing or unreadable" : translator.Fault)}");
            // Leaves before the flags, the constants and the sharing texts are touched, so these
            // keep their earlier values. Code that runs after a failed start-up must not take them
            // to match selectedLanguage, which has already changed.
            return;
        }
        // Without any texts every lookup would log its own line; one warning says it all.
        bool haveTexts = translator.Strings.Count > 0;
        // There is no return here on purpose of the steps below: they still run and set each text
        // to "". After a language change without texts the screens are therefore empty instead of
        // showing the previous language under the new index.
        if (!haveTexts) Log.Warning($"PMH_Hero: no interface texts in \"{TranslationsPath}\"; they stay empty");
        // All lookups of this method go through here, so the empty case is decided in one place
        // and getString is not called at all without texts. A single name missing from an
        // otherwise filled table still reaches getString.
        string Text(string name) => haveTexts ? translator.getString(name) : "";

        // Tested by name, while the English flag below is tested by position. Both describe the
        // same choice: index 5 gives "Japanese" and sets only this flag, index 0 sets only the
        // other, and the four languages between them leave both false. Both are assigned on each
        // load, so nothing lingers from the language before.
        PMH_GameView.bIsJapanese = currentLang == "Japanese";
        // Relies on English being the first entry of sLanguages. The share title further down
        // reads this flag, so it has to be set before that line.
        PMH_GameView.bIsEnglishLanguage = index == 0;

        // Each entry looks up its name and hands the text to its own setter, so a new interface
        // text needs an entry in the table as well as a field, or the field is not filled here.
        // Names that differ only in case are separate entries with separate fields, as "MP_Points"
        // and "Mp_Points" show. The nine league titles are in this table too and are looked up a
        // second time below for the league array.
        foreach (var (name, set) in LanguageTexts) set(Text(name));

        // The array may be null or too short at this point, so it is checked before it is written
        // to.
        var leagues = PMH_Constants.sLeagueName;
        // Nine titles need at least nine slots. An array of nine or more is kept and filled in
        // place, so code that already holds it sees the new titles; one of eight or fewer, or
        // null, is replaced by a new array of ten, which is assigned to the field and to the local
        // together so that the loop below fills the one others will read.
        if (leagues == null || leagues.Length < LeagueTextNames.Length)
            PMH_Constants.sLeagueName = leagues = CopyToLength(leagues, 10);
        // Position is the link between title and league: slot 0 gets "Rookie" and slot 8
        // "WorldChampion". Changing the order of LeagueTextNames would give leagues the wrong
        // title without any error. Slots from 9 on are not written.
        for (int i = 0; i < LeagueTextNames.Length; i++) leagues[i] = Text(LeagueTextNames[i]);

        // This and the next line copy constants that the loop over LanguageTexts has just filled.
        // Moved above that loop, they would pick up the texts of the previous language, or the
        // initial values on the first load.
        PMH_GameView.fbLogInTxt = PMH_Constants.LoginFBContinue;
        PMH_GameView.shareMsg = PMH_Constants.AwesomeGameLetsPlay;
        // The title is built in and does not come from the translations, so it is there even when
        // no texts were loaded. Only English gets the longer form with the English tagline.
        PMH_GameView.shareTitle = PMH_GameView.bIsEnglishLanguage ? "Runvale - Addictive Chasing Game" : "Runvale";
        // The language travels as its index, so Japanese ends in "?langidx=5". The page behind it
        // thus depends on the order of sLanguages as well, not only the stored preference.
        PMH_GameView.shareURL = ShareFeedPage + "?langidx=" + index.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Turns each way of failing into null plus one warning, so the caller has a single case to
    /// handle and decides itself whether it is serious enough to stop the start-up.
    /// </summary>
    static TextAsset? LoadTranslations()
    {
        try
        {
            // Without a current world the whole chain gives null and no load is tried. That case
            // is then reported by the same "not found" warning as a resource that is missing.
            var asset = World.CurrentOrNull?.Resources.Load<TextAsset>(TranslationsPath);
            if (asset == null) Log.Warning($"PMH_Hero: \"{TranslationsPath}\" not found");
            return asset;
        }
        catch (Exception e)
        {
            // An exception while loading is logged with its message and goes no further. Letting
            // it through would break off a language change halfway, with the index already
            // switched and the texts not yet replaced.
            Log.Warning($"PMH_Hero: \"{TranslationsPath}\" could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Gives a new array of exactly the asked length and leaves the one passed in unchanged; null
    /// counts as an array without entries.
    /// </summary>
    static string[] CopyToLength(string[]? texts, int length)
    {
        var copy = new string[length];
        // Entries that exist are carried over and the rest become "", so the padding adds no null.
        // With three old titles and a length of 10, slots 0 to 2 are copied and 3 to 9 are empty;
        // the caller then overwrites 0 to 8, which leaves slot 9 as "".
        for (int i = 0; i < length; i++) copy[i] = texts != null && i < texts.Length ? texts[i] : "";
        return copy;
    }
}
