using System.Globalization;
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

    /// <summary>
    /// Sets the constants field of a text of <see cref="LanguageTextNames"/>; false for a name
    /// without one. Set directly: finding 290 fields by name through reflection was a tenth of a
    /// native start-up.
    /// </summary>
    static bool SetLanguageText(string name, string text)
    {
        switch (name)
        {
            case "GetXCoins": PMH_Constants.GetXCoins = text; return true;
            case "Mail": PMH_Constants.Mail = text; return true;
            case "LuckyWheel": PMH_Constants.LuckyWheel = text; return true;
            case "Spin": PMH_Constants.Spin = text; return true;
            case "StoreLableName": PMH_Constants.StoreLableName = text; return true;
            case "ComboLableName": PMH_Constants.ComboLableName = text; return true;
            case "BoostLableName": PMH_Constants.BoostLableName = text; return true;
            case "FreeLableName": PMH_Constants.FreeLableName = text; return true;
            case "HomeScreen_MissionLableName": PMH_Constants.HomeScreen_MissionLableName = text; return true;
            case "HomeScreen_ChaseLableName": PMH_Constants.HomeScreen_ChaseLableName = text; return true;
            case "Complete5Levels": PMH_Constants.Complete5Levels = text; return true;
            case "New": PMH_Constants.New = text; return true;
            case "Music": PMH_Constants.Music = text; return true;
            case "Sound": PMH_Constants.Sound = text; return true;
            case "Settings": PMH_Constants.Settings = text; return true;
            case "MailBox": PMH_Constants.MailBox = text; return true;
            case "SendLife": PMH_Constants.SendLife = text; return true;
            case "AskLife": PMH_Constants.AskLife = text; return true;
            case "AllShare": PMH_Constants.AllShare = text; return true;
            case "HS_Shop_Name": PMH_Constants.HS_Shop_Name = text; return true;
            case "HS_Fconnect_Name": PMH_Constants.HS_Fconnect_Name = text; return true;
            case "HS_Menu_Name": PMH_Constants.HS_Menu_Name = text; return true;
            case "Notification": PMH_Constants.Notification = text; return true;
            case "RestorePurchase": PMH_Constants.RestorePurchase = text; return true;
            case "FbLogOut": PMH_Constants.FbLogOut = text; return true;
            case "FbConnect": PMH_Constants.FbConnect = text; return true;
            case "EditNickName": PMH_Constants.EditName = text; return true;
            case "AskFriends": PMH_Constants.AskFriends = text; return true;
            case "GetFree": PMH_Constants.GetFree = text; return true;
            case "Ask": PMH_Constants.Ask = text; return true;
            case "Accept": PMH_Constants.Accept = text; return true;
            case "CheckAll": PMH_Constants.CheckAll = text; return true;
            case "LoginFBContinue": PMH_Constants.LoginFBContinue = text; return true;
            case "NoNewMsgs": PMH_Constants.NoNewMsgs = text; return true;
            case "InviteAndAsk": PMH_Constants.InviteAndAsk = text; return true;
            case "EmptyFriendList": PMH_Constants.EmptyFriendList = text; return true;
            case "Facebook": PMH_Constants.Facebook = text; return true;
            case "Leaderboard": PMH_Constants.Leaderboard = text; return true;
            case "Friends": PMH_Constants.Friends = text; return true;
            case "World": PMH_Constants.World = text; return true;
            case "Topchase": PMH_Constants.Topchase = text; return true;
            case "Caught": PMH_Constants.Caught = text; return true;
            case "Retry": PMH_Constants.Retry = text; return true;
            case "Attempt": PMH_Constants.Attempt = text; return true;
            case "Get1Life": PMH_Constants.Get1Life = text; return true;
            case "Get2Lives": PMH_Constants.Get2Lives = text; return true;
            case "Processing": PMH_Constants.Processing = text; return true;
            case "LifeAdded": PMH_Constants.LifeAdded = text; return true;
            case "CoinAdded": PMH_Constants.CoinAdded = text; return true;
            case "NoInternet": PMH_Constants.NoInternet = text; return true;
            case "CheckConnection": PMH_Constants.CheckConnection = text; return true;
            case "Later": PMH_Constants.Later = text; return true;
            case "Loading": PMH_Constants.Loading = text; return true;
            case "ConnectionFailed": PMH_Constants.ConnectionFailed = text; return true;
            case "HighScore": PMH_Constants.HighScore = text; return true;
            case "RemainingLives": PMH_Constants.RemainingLives = text; return true;
            case "Youwillget": PMH_Constants.Youwillget = text; return true;
            case "NoMoreLives": PMH_Constants.NoMoreLives = text; return true;
            case "LifeFull": PMH_Constants.LifeFull = text; return true;
            case "Ready": PMH_Constants.Ready = text; return true;
            case "SuperAgile": PMH_Constants.SuperAgile = text; return true;
            case "MoreStamina": PMH_Constants.MoreStamina = text; return true;
            case "Champion": PMH_Constants.Champion = text; return true;
            case "SpecialOne": PMH_Constants.SpecialOne = text; return true;
            case "Mercurial": PMH_Constants.Mercurial = text; return true;
            case "Gifted": PMH_Constants.Gifted = text; return true;
            case "ThiefBuster": PMH_Constants.ThiefBuster = text; return true;
            case "Classic": PMH_Constants.Classic = text; return true;
            case "Athletic": PMH_Constants.Athletic = text; return true;
            case "RoboChaser": PMH_Constants.RoboChaser = text; return true;
            case "Achievement": PMH_Constants.Achievement = text; return true;
            case "Share": PMH_Constants.Share = text; return true;
            case "MoreGames": PMH_Constants.MoreGames = text; return true;
            case "About": PMH_Constants.About = text; return true;
            case "RemoveAds": PMH_Constants.RemoveAds = text; return true;
            case "Yes": PMH_Constants.Yes = text; return true;
            case "No": PMH_Constants.No = text; return true;
            case "ShareOnFB": PMH_Constants.ShareOnFB = text; return true;
            case "AcceptNextScreen": PMH_Constants.AcceptNextScreen = text; return true;
            case "NotEnoughKeys": PMH_Constants.NotEnoughKeys = text; return true;
            case "Time": PMH_Constants.Time = text; return true;
            case "Distance": PMH_Constants.Distance = text; return true;
            case "Score": PMH_Constants.Score = text; return true;
            case "MissionFailed": PMH_Constants.MissionFailed = text; return true;
            case "Skip": PMH_Constants.Skip = text; return true;
            case "Meters": PMH_Constants.Meters = text; return true;
            case "OK": PMH_Constants.OK = text; return true;
            case "Cancel": PMH_Constants.Cancel = text; return true;
            case "TotalScore": PMH_Constants.TotalScore = text; return true;
            case "Tap": PMH_Constants.Tap = text; return true;
            case "NickName": PMH_Constants.NickName = text; return true;
            case "Click": PMH_Constants.Click = text; return true;
            case "ChaseUnlock": PMH_Constants.ChaseUnlock = text; return true;
            case "Play": PMH_Constants.Play = text; return true;
            case "GrabOffer": PMH_Constants.GrabOffer = text; return true;
            case "MoreOffer": PMH_Constants.MoreOffer = text; return true;
            case "ConnectAndEarn": PMH_Constants.ConnectAndEarn = text; return true;
            case "GetMore": PMH_Constants.GetMore = text; return true;
            case "InviteMore": PMH_Constants.InviteMore = text; return true;
            case "GetFreeLives": PMH_Constants.GetFreeLives = text; return true;
            case "Invite": PMH_Constants.Invite = text; return true;
            case "LearnChase": PMH_Constants.LearnChase = text; return true;
            case "ThrowBottle": PMH_Constants.ThrowBottle = text; return true;
            case "KickBall": PMH_Constants.KickBall = text; return true;
            case "CatchRobber": PMH_Constants.CatchRobber = text; return true;
            case "CollectBelowObjects": PMH_Constants.CollectBelowObjects = text; return true;
            case "FindWord": PMH_Constants.FindWord = text; return true;
            case "CollectObjects": PMH_Constants.CollectObjects = text; return true;
            case "GoForIt": PMH_Constants.GoForIt = text; return true;
            case "MapToItem": PMH_Constants.MapToItem = text; return true;
            case "MapToCompanion": PMH_Constants.MapToCompanion = text; return true;
            case "ComeBack": PMH_Constants.ComeBack = text; return true;
            case "JumpHurdles": PMH_Constants.JumpHurdles = text; return true;
            case "SlideObstacles": PMH_Constants.SlideObstacles = text; return true;
            case "SaveMe": PMH_Constants.SaveMe = text; return true;
            case "Paused": PMH_Constants.Paused = text; return true;
            case "Quit": PMH_Constants.Quit = text; return true;
            case "Resume": PMH_Constants.Resume = text; return true;
            case "AreYouSure": PMH_Constants.AreYouSure = text; return true;
            case "AreYouLeave": PMH_Constants.AreYouLeave = text; return true;
            case "WatchVideo": PMH_Constants.WatchVideo = text; return true;
            case "RateYourExp": PMH_Constants.RateYourExp = text; return true;
            case "ProvideReason": PMH_Constants.ProvideReason = text; return true;
            case "Send": PMH_Constants.Send = text; return true;
            case "Feedback": PMH_Constants.Feedback = text; return true;
            case "To": PMH_Constants.To = text; return true;
            case "Subject": PMH_Constants.Subject = text; return true;
            case "Message": PMH_Constants.Message = text; return true;
            case "Like": PMH_Constants.Like = text; return true;
            case "RateIt": PMH_Constants.RateIt = text; return true;
            case "ThanksForPlaying": PMH_Constants.ThanksForPlaying = text; return true;
            case "MomentToRateUs": PMH_Constants.MomentToRateUs = text; return true;
            case "AppreciateYourReviews": PMH_Constants.AppreciateYourReviews = text; return true;
            case "ImprovingThisGame": PMH_Constants.ImprovingThisGame = text; return true;
            case "BottleAvailability": PMH_Constants.BottleAvailability = text; return true;
            case "BallAvailability": PMH_Constants.BallAvailability = text; return true;
            case "HealthBooster": PMH_Constants.HealthBooster = text; return true;
            case "MegaHealthBooster": PMH_Constants.MegaHealthBooster = text; return true;
            case "ScoreMultiplier": PMH_Constants.ScoreMultiplier = text; return true;
            case "Coin2XDuration": PMH_Constants.Coin2XDuration = text; return true;
            case "Coin3XDuration": PMH_Constants.Coin3XDuration = text; return true;
            case "MagnetDuration": PMH_Constants.MagnetDuration = text; return true;
            case "ShieldDuration": PMH_Constants.ShieldDuration = text; return true;
            case "IncreasesByPercent": PMH_Constants.IncreasesByPercent = text; return true;
            case "HealthIncreases": PMH_Constants.HealthIncreases = text; return true;
            case "ScoreMultiply": PMH_Constants.ScoreMultiply = text; return true;
            case "Coins2X_Duration": PMH_Constants.Coins2X_Duration = text; return true;
            case "Coins3X_Duration": PMH_Constants.Coins3X_Duration = text; return true;
            case "MagnetDurationIncreases": PMH_Constants.MagnetDurationIncreases = text; return true;
            case "ShieldDurationIncreases": PMH_Constants.ShieldDurationIncreases = text; return true;
            case "Tst_FreeLives": PMH_Constants.Tst_FreeLives = text; return true;
            case "Tst_SendFailed": PMH_Constants.Tst_SendFailed = text; return true;
            case "Tst_SendSuccess": PMH_Constants.Tst_SendSuccess = text; return true;
            case "Tst_RequestSent": PMH_Constants.Tst_RequestSent = text; return true;
            case "Tst_RequestFailed": PMH_Constants.Tst_RequestFailed = text; return true;
            case "Tst_ConnectedFB": PMH_Constants.Tst_ConnectedFB = text; return true;
            case "Tst_LogoutSuccess": PMH_Constants.Tst_LogoutSuccess = text; return true;
            case "Tst_LoginFailed": PMH_Constants.Tst_LoginFailed = text; return true;
            case "NewVersion": PMH_Constants.NewVersion = text; return true;
            case "Update": PMH_Constants.Update = text; return true;
            case "SorryNotAdequate": PMH_Constants.SorryNotAdequate = text; return true;
            case "ChangeToLow": PMH_Constants.ChangeToLow = text; return true;
            case "SpinsAvailable": PMH_Constants.SpinsAvailable = text; return true;
            case "Coins": PMH_Constants.Coins = text; return true;
            case "Keys": PMH_Constants.Keys = text; return true;
            case "Lives": PMH_Constants.Lives = text; return true;
            case "AskedLife": PMH_Constants.AskedLife = text; return true;
            case "SentLife": PMH_Constants.SentLife = text; return true;
            case "Complete10Mission": PMH_Constants.Complete10Mission = text; return true;
            case "Day": PMH_Constants.Day = text; return true;
            case "DailyChallenges": PMH_Constants.DailyChallenges = text; return true;
            case "ComeLaterDailyChallenge": PMH_Constants.ComeLaterDailyChallenge = text; return true;
            case "Claim": PMH_Constants.Claim = text; return true;
            case "Me": PMH_Constants.Me = text; return true;
            case "WhatsAppNotInstall": PMH_Constants.WhatsAppNotInstall = text; return true;
            case "Languages": PMH_Constants.Languages = text; return true;
            case "Life": PMH_Constants.Life = text; return true;
            case "WrongDirection": PMH_Constants.WrongDirection = text; return true;
            case "Slow": PMH_Constants.Slow = text; return true;
            case "NotEnoughCoins": PMH_Constants.NotEnoughCoins = text; return true;
            case "NoVideoAvailable": PMH_Constants.NoVideoAvailable = text; return true;
            case "SwipeUp": PMH_Constants.SwipeUp = text; return true;
            case "SwipeDown": PMH_Constants.SwipeDown = text; return true;
            case "SwipeRight": PMH_Constants.SwipeRight = text; return true;
            case "SwipeLeft": PMH_Constants.SwipeLeft = text; return true;
            case "DemoTap": PMH_Constants.DemoTap = text; return true;
            case "OutOfEnergy": PMH_Constants.OutOfEnergy = text; return true;
            case "TimeUp": PMH_Constants.TimeUp = text; return true;
            case "DistanceExceed": PMH_Constants.DistanceExceed = text; return true;
            case "AwesomeGameLetsPlay": PMH_Constants.AwesomeGameLetsPlay = text; return true;
            case "PlayerNotSignedIn": PMH_Constants.PlayerNotSignedIn = text; return true;
            case "RobbersEscapedJail": PMH_Constants.RobbersEscapedJail = text; return true;
            case "NewMissionsAwaitingYou": PMH_Constants.NewMissionsAwaitingYou = text; return true;
            case "PlayUniqueMissionByExploringTown": PMH_Constants.PlayUniqueMissionByExploringTown = text; return true;
            case "RobbersEscapedCatchThem": PMH_Constants.RobbersEscapedCatchThem = text; return true;
            case "LivesRefilledPlayNow": PMH_Constants.LivesRefilledPlayNow = text; return true;
            case "Rookie": PMH_Constants.Rookie = text; return true;
            case "RunnerTrainee": PMH_Constants.RunnerTrainee = text; return true;
            case "ProRunner": PMH_Constants.ProRunner = text; return true;
            case "AgileSprinter": PMH_Constants.AgileSprinter = text; return true;
            case "VeteranCatcher": PMH_Constants.VeteranCatcher = text; return true;
            case "ThiefBuster_MP": PMH_Constants.ThiefBuster_MP = text; return true;
            case "MasterChaser": PMH_Constants.MasterChaser = text; return true;
            case "ChaseLegend": PMH_Constants.ChaseLegend = text; return true;
            case "WorldChampion": PMH_Constants.WorldChampion = text; return true;
            case "Completed": PMH_Constants.Completed = text; return true;
            case "Playing": PMH_Constants.Playing = text; return true;
            case "WaitingForPlayers": PMH_Constants.WaitingForPlayers = text; return true;
            case "GameEndsIn": PMH_Constants.GameEndsIn = text; return true;
            case "GameFinished": PMH_Constants.GameFinished = text; return true;
            case "Points": PMH_Constants.Points = text; return true;
            case "Complete": PMH_Constants.Complete = text; return true;
            case "LevelsFor": PMH_Constants.LevelsFor = text; return true;
            case "MultiPlayer": PMH_Constants.MultiPlayer = text; return true;
            case "Avatars": PMH_Constants.Avatars = text; return true;
            case "Level": PMH_Constants.Level = text; return true;
            case "Complete99LevelsFor": PMH_Constants.Complete99LevelsFor = text; return true;
            case "Reward": PMH_Constants.Reward = text; return true;
            case "Wait": PMH_Constants.Wait = text; return true;
            case "Exit": PMH_Constants.Exit = text; return true;
            case "PleaseWaitForCollect": PMH_Constants.PleaseWaitForCollect = text; return true;
            case "HundredToPlay": PMH_Constants.HundredToPlay = text; return true;
            case "ConnectionLost": PMH_Constants.ConnectionLost = text; return true;
            case "MissionAborted": PMH_Constants.MissionAborted = text; return true;
            case "MP_Left": PMH_Constants.MP_Left = text; return true;
            case "MP_DisconnectedPleaseCheck": PMH_Constants.MP_DisconnectedPleaseCheck = text; return true;
            case "Complete99MissionToPlayMP": PMH_Constants.Complete99MissionToPlayMP = text; return true;
            case "OnTrial": PMH_Constants.OnTrial = text; return true;
            case "AllRoomsFilled": PMH_Constants.AllRoomsFilled = text; return true;
            case "Winner": PMH_Constants.Winner = text; return true;
            case "RunnerUp": PMH_Constants.RunnerUp = text; return true;
            case "NoPlayerFound": PMH_Constants.NoPlayerFound = text; return true;
            case "sMatchDraw": PMH_Constants.sMatchDraw = text; return true;
            case "MP_Failed": PMH_Constants.MP_Failed = text; return true;
            case "str_YouName": PMH_Constants.str_YouName = text; return true;
            case "MultiPlayerGameUnlocked": PMH_Constants.MultiPlayerGameUnlocked = text; return true;
            case "DailyChallengesUnlocked": PMH_Constants.DailyChallengesUnlocked = text; return true;
            case "MP_FetchingResults": PMH_Constants.MP_FetchingResults = text; return true;
            case "MP_Joined": PMH_Constants.MP_Joined = text; return true;
            case "MP_Name": PMH_Constants.MP_Name = text; return true;
            case "MP_Points": PMH_Constants.MP_Points = text; return true;
            case "MP_ServiceUnderMaintenance": PMH_Constants.MP_ServiceUnderMaintenance = text; return true;
            case "Need": PMH_Constants.Need = text; return true;
            case "WaitingForOtherScore": PMH_Constants.WaitingForOtherScore = text; return true;
            case "StageUp": PMH_Constants.StageUp = text; return true;
            case "ChallengesHomeScreenLableAlone": PMH_Constants.ChallengesHomeScreenLableAlone = text; return true;
            case "Rank": PMH_Constants.Rank = text; return true;
            case "Recommended": PMH_Constants.Recommended = text; return true;
            case "CollectAvatars": PMH_Constants.CollectAvatars = text; return true;
            case "GetLuckyWheelSpins": PMH_Constants.GetLuckyWheelSpins = text; return true;
            case "SuperValuePacks": PMH_Constants.SuperValuePacks = text; return true;
            case "RecommendedKeyPacks": PMH_Constants.RecommendedKeyPacks = text; return true;
            case "RecommendedCoinPacks": PMH_Constants.RecommendedCoinPacks = text; return true;
            case "RecommendedComboPacks": PMH_Constants.RecommendedComboPacks = text; return true;
            case "PopularKeyPacks": PMH_Constants.PopularKeyPacks = text; return true;
            case "PopularCoinPacks": PMH_Constants.PopularCoinPacks = text; return true;
            case "PopularComboPacks": PMH_Constants.PopularComboPacks = text; return true;
            case "OnlineLeague": PMH_Constants.OnlineLeague = text; return true;
            case "LimitedTimeOffer": PMH_Constants.LimitedTimeOffer = text; return true;
            case "SuperValueOffers": PMH_Constants.SuperValueOffers = text; return true;
            case "SwiftSuzy": PMH_Constants.SwiftSuzy = text; return true;
            case "bigBob": PMH_Constants.bigBob = text; return true;
            case "OfferEndsIn": PMH_Constants.OfferEndsIn = text; return true;
            case "Off99Days": PMH_Constants.Off99Days = text; return true;
            case "MultiPlayerSignIntoCompete": PMH_Constants.MultiPlayerSignIntoCompete = text; return true;
            case "SignIn": PMH_Constants.SignIn = text; return true;
            case "Freetrial": PMH_Constants.Freetrial = text; return true;
            case "Mp_Points": PMH_Constants.Mp_Points = text; return true;
            case "ExcitingMission": PMH_Constants.ExcitingMission = text; return true;
            case "mission99Awaits": PMH_Constants.mission99Awaits = text; return true;
            case "mission99AwaitsCompleteIt": PMH_Constants.mission99AwaitsCompleteIt = text; return true;
            case "PlayChase99": PMH_Constants.PlayChase99 = text; return true;
            case "PlayChase99XXXX": PMH_Constants.PlayChase99XXXX = text; return true;
            case "Notify_MultiplayerLeague": PMH_Constants.Notify_MultiplayerLeague = text; return true;
            case "OnlineMpUnlocked": PMH_Constants.OnlineMpUnlocked = text; return true;
            case "onlineMpUnlockedCompeteOnline": PMH_Constants.onlineMpUnlockedCompeteOnline = text; return true;
            case "PlayOnlineMission": PMH_Constants.PlayOnlineMission = text; return true;
            case "PlayOnlineMissionGet9999Points": PMH_Constants.PlayOnlineMissionGet9999Points = text; return true;
            case "LuckyWheelSpins": PMH_Constants.LuckyWheelSpins = text; return true;
            case "LuckyWheelFreeSpinAdd": PMH_Constants.LuckyWheelFreeSpinAdd = text; return true;
            case "LuckyWheelFreeSpinAddSpinNow": PMH_Constants.LuckyWheelFreeSpinAddSpinNow = text; return true;
            case "LuckyWheelSpinAvailable": PMH_Constants.LuckyWheelSpinAvailable = text; return true;
            case "LuckyWheelSpinAvailableSpinNow": PMH_Constants.LuckyWheelSpinAvailableSpinNow = text; return true;
            case "DailyChallengeUnlocked": PMH_Constants.DailyChallengeUnlocked = text; return true;
            case "DailyChallengeUnlockedCompleteThem": PMH_Constants.DailyChallengeUnlockedCompleteThem = text; return true;
            case "OnlineMissions": PMH_Constants.OnlineMissions = text; return true;
            case "ChaseNextRobber": PMH_Constants.ChaseNextRobber = text; return true;
            case "Hs_SignIn": PMH_Constants.Hs_SignIn = text; return true;
            case "Rewarded": PMH_Constants.Rewarded = text; return true;
            case "Days99Left": PMH_Constants.Days99Left = text; return true;
            default: return false;
        }
    }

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
            if (!SetLanguageText(name, Text(name))) Log.Warning($"PMH_Hero: the constants table has no text field '{name}'");

        var leagues = PMH_Constants.sLeagueName;
        if (leagues == null || leagues.Length < LeagueTextNames.Length)
            PMH_Constants.sLeagueName = leagues = CopyToLength(leagues, 10);
        for (int i = 0; i < LeagueTextNames.Length; i++) leagues[i] = Text(LeagueTextNames[i]);

        PMH_GameView.fbLogInTxt = PMH_Constants.LoginFBContinue;
        PMH_GameView.shareMsg = PMH_Constants.AwesomeGameLetsPlay;
        PMH_GameView.shareTitle = PMH_GameView.bIsEnglishLanguage ? "Runvale - Addictive Chasing Game" : "Runvale";
        PMH_GameView.shareURL = ShareFeedPage + "?langidx=" + index.ToString(CultureInfo.InvariantCulture);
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
