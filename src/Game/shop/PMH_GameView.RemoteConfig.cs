using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The remotely tunable values. No server is asked: the table is filled with its local defaults
/// at start-up and applied the way a completed fetch would be.
/// </summary>
public partial class PMH_GameView
{
    public const string InstallLink = "https://streetchase.example.com/install";

    public static Dictionary<string, object> FirebaseDefaults = new();
    public static bool firebaseFetched, FireBaseStarted;

    public static int nMp_ButtonState;
    public static int nMP_FreeTrialcount = 3;
    public static string sMP_RoomProb = "", sMP_GameTimeProb = "", sMP_GameTime = "", sMP_Coin_GameTime = "";
    public static string sMp_LeagueCoin = "", sMp_RoomWaitingTime = "", sMp_ModeProbData = "", sMastercheckTime = "";
    public static string sMp_BtnPlacements_Prob = "", sMp_FirebaseGameVersion = "", sMpGameVersion = "";
    public static int[] nFireBaseGameVersionArray = Array.Empty<int>(), nMpGameVersionArray = Array.Empty<int>();
    public static string[] sMultiplayerStatus = { "Ready..", "Updating.." };
    public static string sShareLink = "", whatappShareUrl = "", mailShareUrl = "", twitterShareUrl = "", smsShareUrl = "";
    public static List<int> difficultyLevels = new(), difficultyFactor = new();

    /// <summary>Lets a test make the set-up fail after adding the named key.</summary>
    internal static Action<string>? RemoteKeyAddedTestHook;

    /// <summary>The multiplayer tuning texts as the controller starts them, before the table is applied.</summary>
    internal static void SetMultiplayerStartTexts(string appVersion)
    {
        sMP_RoomProb = "50~30~20";
        sMP_GameTimeProb = "35~50~15";
        sMP_GameTime = "90~120~180";
        sMP_Coin_GameTime = "60~90~120";
        sMp_LeagueCoin = "100~250~300~300~400~400~500~500~500";
        sMp_RoomWaitingTime = "25~20";
        sMp_ModeProbData = "17~22~8~7~5~7~21~13";
        sMastercheckTime = "1~2";
        sMp_BtnPlacements_Prob = "20~30~50";
        sMp_FirebaseGameVersion = appVersion;
        sMpGameVersion = appVersion;
    }

    /// <summary>Stands for the app's own version text in the key table.</summary>
    static readonly object AppVersionDefault = new();

    /// <summary>Every key with its local default, in the order the table is filled; a whole-number key holds an int.</summary>
    static readonly (string key, object value)[] RemoteKeyTable =
    {
        ("back_method", 0),
        ("shop_video_coins", 50),
        ("shop_video_interval", 60),
        ("shop_video_cancel_interval", 1),
        ("shop_whatsapp_coins", 100),
        ("shop_whatsapp_interval", 1440),
        ("shop_mail_coins", 100),
        ("shop_mail_interval", 1440),
        ("shop_msg_coins", 100),
        ("shop_msg_interval", 1440),
        ("shop_twitter_coins", 100),
        ("shop_twitter_interval", 1440),
        ("shop_moregames_coins", 100),
        ("shop_moregames_interval", 1440),
        ("fps_low", 32),
        ("fps_medium", 50),
        ("startupalert_alert_prob", "10~15~15~15~10~20~10~5"),
        ("offer_avatars", ""),
        ("offer_inapps", ""),
        ("chase_factor", "1~1~1~2"),
        ("mp_button", 1),
        ("mp_room_prob", "50~30~20"),
        ("mp_leag_coin", "100~250~300~300~400~400~500~500~500"),
        ("mp_room_wait", "25~20"),
        ("mp_mode_prob", "17~22~8~7~8~7~18~13"),
        ("mp_master_check", "1~2"),
        ("mp_version", AppVersionDefault),
        ("mp_scrbtn_prob", "20~30~50"),
        ("mp_game_time_prob", "35~50~15"),
        ("mp_game_time", "90~120~180"),
        ("notify_mission_time", "3~21"),
        ("notify_chase_time", "5"),
        ("notify_luckywheel_time", "14"),
        ("notify_dailychallenge_time", "9"),
        ("notify_multiplayer_time", "1~21"),
        ("share_link", InstallLink),
        ("mission_difficulty", ""),
        ("mp_freetrial", "3"),
    };

    /// <summary>
    /// Values that take a key's place before the table is applied, as a fetched configuration would
    /// (the host's --remote, tests). They outlive a scene reload, as a fetch would bring them again.
    /// </summary>
    static readonly List<(string key, object value)> remoteOverrides = new();

    /// <summary>Whether the key is in the table, and whether it holds a whole number.</summary>
    public static bool IsRemoteKey(string key, out bool wholeNumber)
    {
        foreach (var (k, v) in RemoteKeyTable)
            if (k == key) { wholeNumber = v is int; return true; }
        wholeNumber = false;
        return false;
    }

    /// <summary>
    /// The value as the table holds it for the key: a whole number for a whole-number key, else the
    /// text. An unknown key, or a value that is not a whole number for a whole-number key, is refused.
    /// </summary>
    public static bool TryRemoteValue(string key, string value, out object stored, out string problem)
    {
        stored = value;
        problem = "";
        if (!IsRemoteKey(key, out bool whole))
        {
            problem = $"'{key}' is not a key of the remote configuration";
            return false;
        }
        if (!whole) return true;
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
        {
            problem = $"{key} takes a whole number, not '{value}'";
            return false;
        }
        stored = n;
        return true;
    }

    /// <summary>Puts a value in place of a key's default from the next filling on; refused as <see cref="TryRemoteValue"/> says.</summary>
    public static bool SetRemoteOverride(string key, string value, out string problem)
    {
        if (!TryRemoteValue(key, value, out object stored, out problem)) return false;
        remoteOverrides.RemoveAll(o => o.key == key);
        remoteOverrides.Add((key, stored));
        return true;
    }

    /// <summary>Fills the table with every key's local default, in the table's order, then applies it.</summary>
    public static void SetFireBaseValues()
    {
        string version = World.CurrentOrNull?.App.AppVersion ?? "1.0";
        foreach (var (key, value) in RemoteKeyTable)
        {
            AddRemoteDefault(key, ReferenceEquals(value, AppVersionDefault) ? version : value);
            if (key == "fps_medium")
            {
                PMH_Hero.fps_low = 32;
                PMH_Hero.fps_medium = 50;
            }
            else if (key == "mp_button") nMp_ButtonState = 1;
        }
        // A fetched value replaces its default before the table is applied.
        foreach (var (key, value) in remoteOverrides)
        {
            FirebaseDefaults[key] = value;
            HostReport.Line("remote", key + "=" + Quoted.Cut(Convert.ToString(value, CultureInfo.InvariantCulture)));
        }
        fetchComplete();
    }

    static void AddRemoteDefault(string key, object value)
    {
        FirebaseDefaults[key] = value;
        RemoteKeyAddedTestHook?.Invoke(key);
    }

    /// <summary>Applies the table to the fields it feeds.</summary>
    public static void fetchComplete()
    {
        Log.Info("Remote configuration applied from the local defaults");
        PMH_Hero.fps_low = FireBaseGetIntValue("fps_low");
        PMH_Hero.fps_medium = FireBaseGetIntValue("fps_medium");
        nMp_ButtonState = FireBaseGetIntValue("mp_button");
        sMP_RoomProb = FireBaseGetStringValue("mp_room_prob");
        sMP_GameTimeProb = FireBaseGetStringValue("mp_game_time_prob");
        sMP_GameTime = FireBaseGetStringValue("mp_game_time");
        sMp_LeagueCoin = FireBaseGetStringValue("mp_leag_coin");
        sMp_RoomWaitingTime = FireBaseGetStringValue("mp_room_wait");
        sMp_ModeProbData = FireBaseGetStringValue("mp_mode_prob");
        sMastercheckTime = FireBaseGetStringValue("mp_master_check");
        sMp_FirebaseGameVersion = FireBaseGetStringValue("mp_version");
        sMp_BtnPlacements_Prob = FireBaseGetStringValue("mp_scrbtn_prob");
        nMP_FreeTrialcount = FireBaseGetIntValue("mp_freetrial");
        sShareLink = FireBaseGetStringValue("share_link");
        AssignShareUrl(sShareLink);
        AssignChaseDiffFactorFromFirebase();
        AssignMissionDiffFactorFromFirebase();
        pHero?.getOfferInappDetails();
        pStartUpAlert?.getOfferDetails();
        if (PMH_Hero.nSelectedOfferAlertType == -1 && pHero != null)
            PMH_Hero.nSelectedOfferAlertType = pHero.getLaunchBasedOfferAlertSelect();
        pMultiplayerManager?.pMultiplyerData?.MP_League_FirebaseData();
        firebaseFetched = true;
    }

    /// <summary>The key's value as a whole number; 0 when absent or not a whole number.</summary>
    public static int FireBaseGetIntValue(string key) =>
        FirebaseDefaults.TryGetValue(key, out var v)
        && int.TryParse(Convert.ToString(v, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>The key's text; empty when absent.</summary>
    public static string FireBaseGetStringValue(string key) =>
        FirebaseDefaults.TryGetValue(key, out var v) ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? "" : "";

    public static double FireBaseGetDoubleValue(string key) =>
        FirebaseDefaults.TryGetValue(key, out var v)
        && double.TryParse(Convert.ToString(v, CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : 0.0;

    public static void AssignShareUrl(string link)
    {
        whatappShareUrl = link;
        mailShareUrl = link;
        twitterShareUrl = link;
        smsShareUrl = link;
    }

    /// <summary>
    /// Speed, obstacle, gap factors and the extra hits of the chase; a bad element ends it quietly.
    /// A factor that is not finite, a speed or gap factor of 0 or less, or a negative obstacle factor
    /// or addition counts as bad: such values stop the chase or make its hits and gaps meaningless.
    /// </summary>
    public static void AssignChaseDiffFactorFromFirebase()
    {
        string text = FireBaseGetStringValue("chase_factor");
        if (text.Length == 0) return;
        var parts = text.Split('~');
        if (!TryChaseFactorElement(parts, 0, zeroAllowed: false, ref chaseSpeedFactor)) return;
        if (!TryChaseFactorElement(parts, 1, zeroAllowed: true, ref chaseObstacleFactor)) return;
        if (!TryChaseFactorElement(parts, 2, zeroAllowed: false, ref chaseBallBottleDistFactor)) return;
        if (parts.Length > 3)
        {
            if (!int.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int add) || add < 0)
            {
                Log.Warning($"chase_factor: '{parts[3]}' is not a whole number of at least 0");
                return;
            }
            chaseAdditionBallBottle = add;
        }
        PMH_Hero.BuildWantedCounts(chaseAdditionBallBottle);
    }

    static bool TryChaseFactorElement(string[] parts, int i, bool zeroAllowed, ref float field)
    {
        if (i >= parts.Length) return true;
        if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float v)
            || !float.IsFinite(v) || v < 0 || (v == 0 && !zeroAllowed))
        {
            Log.Warning($"chase_factor: '{parts[i]}' is not a number {(zeroAllowed ? "of at least 0" : "above 0")}");
            return false;
        }
        field = v;
        return true;
    }

    /// <summary>Level and factor pairs; the stored level counts from 0. A bad pair ends it quietly.</summary>
    public static void AssignMissionDiffFactorFromFirebase()
    {
        string text = FireBaseGetStringValue("mission_difficulty");
        if (text.Length == 0 || !text.Contains(',')) return;
        foreach (var element in text.Split('~'))
        {
            var pair = element.Split(',');
            if (pair.Length < 2
                || !int.TryParse(pair[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level)
                || !int.TryParse(pair[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int factor))
            {
                Log.Warning($"mission_difficulty: '{element}' is not a level and factor pair");
                return;
            }
            difficultyLevels.Add(level - 1);
            difficultyFactor.Add(factor);
        }
    }

    // A holder of its own, so this partial file's reset does not clash with the controller's.
    static class RemoteConfigStatics
    {
        internal static void ResetStatics()
        {
            FirebaseDefaults = new Dictionary<string, object>();
            firebaseFetched = FireBaseStarted = false;
            nMp_ButtonState = 0;
            nMP_FreeTrialcount = 3;
            sMP_RoomProb = sMP_GameTimeProb = sMP_GameTime = sMP_Coin_GameTime = "";
            sMp_LeagueCoin = sMp_RoomWaitingTime = sMp_ModeProbData = sMastercheckTime = "";
            sMp_BtnPlacements_Prob = sMp_FirebaseGameVersion = sMpGameVersion = "";
            nFireBaseGameVersionArray = Array.Empty<int>();
            nMpGameVersionArray = Array.Empty<int>();
            sMultiplayerStatus = new[] { "Ready..", "Updating.." };
            sShareLink = whatappShareUrl = mailShareUrl = twitterShareUrl = smsShareUrl = "";
            difficultyLevels = new List<int>();
            difficultyFactor = new List<int>();
            RemoteKeyAddedTestHook = null;
            remoteOverrides.Clear();
        }
    }
}
