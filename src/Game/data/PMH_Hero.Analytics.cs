using StreetChase.Engine;

namespace StreetChase.Game;

// Hooks toward outside services. No analytics or notification service is linked into this
// build, so the analytics posts are empty; they stay because the screens and the race logic
// call them at the points where events happen.
public partial class PMH_Hero
{
    public void post_Analytics_Screen_Button_Datas(string screenName, string buttonName, bool bHasParameters) { }
    public void post_Analytics_Popup(string popupName) { }
    public void post_Analytics_PopupWithDetails(string paraName1, string val1, string paraName2, string val2) { }
    public void post_Analytics_RateIt(string windowName) { }
    public void post_Analytics_CharacterPurchase(int CharIdx) { }
    public void post_Analytics_MP_RoomJoining(string Region, string PlayerLeague, int JoiningLeague, int PingSpeed, string ClientType) { }
    public void post_Analytics_MP_Room_Creation(string RoomLevel, string region, int RoomLength) { }
    public void post_Analytics_MP_DisconnectingCause(string DisconnectCause) { }
    public void post_Analytics_MP_GameOver(int Spent, int Reward, int Pos, int nPlayers, int playerInRoom, int CoinsWon) { }
    public void post_Analytics_MP_Missions(string coinInfo, string noMoreCoin) { }
    public void post_Analytics_MP_Missions(int nStageNo, int nLevelNo, double nMins, int nCoinSpent) { }
    public void post_Analytics_MP_Button() { }
    public void post_Analytics_Purchase(int screenName, string PurchaseItemName, int PurchaseStatus) { }
    public void post_Analytics_EndlessRun(int RobberIdx) { }
    public void post_Analytics_Missions(int levelID, string missionName, int attempts) { }
    public void post_Analytics_Performance(int fps, int Gmode) { }
    public void post_Analytics_Upgrades(int Index, int state) { }
    public void post_Analytics_FpsGameOpen(int fps) { }
    public void post_Analytics_FpsGameAvg(float fps) { }
    public void post_Analytics_DailyChallenge(int day, string difficulty) { }

    /// <summary>
    /// Prepares the local reminders from the remote hour lists and the player's progress and
    /// gives them back; nothing is scheduled and no game state changes. Any failure (a malformed
    /// hour list) is swallowed and gives no reminders.
    /// </summary>
    public List<PMH_LocalReminder> setupNotifications()
    {
        try
        {
            var pref = PMH_Preference.getInstance();
            var race = RaceData;
            // Read only: the map's own getter, or the same stored value before the map is made.
            int level = PMH_GameView.pMapObj?.getUnlockedLevel() ?? pref._Get(MapAPI.kUNLOCKLEVELPOINT, 1);
            double sinceDaily = PMH_GameView.currentTimeSecs() - fDaily_Challenge_AddedTime;
            var inputs = new PMH_ReminderInputs(
                RemoteHours("notify_mission_time"),
                RemoteHours("notify_chase_time"),
                RemoteHours("notify_multiplayer_time"),
                RemoteHours("notify_luckywheel_time"),
                RemoteHours("notify_dailychallenge_time"),
                level,
                pPMH_CaughtDet?.Count(d => d != null && d.nCaughtCount > 0) ?? 0,
                nLuckyWheel_SpinCount,
                level > 10,
                (long)Math.Floor(sinceDaily / 3600),
                pref._Get(PMH_Constants.playerPref_MP_LevelNum, race?.nCurrLevel ?? 0),
                pref._Get(PMH_Constants.playerPref_MP_LeagueNum, race?.nCurrLeague ?? 0),
                pref._Get(PMH_Constants.playerPref_MP_Points, race?.nCurrRewardPoints ?? 0));
            return PMH_NotificationPlan.Build(inputs);
        }
        catch (Exception e)
        {
            Log.Warning("setupNotifications: reminders skipped, " + e.Message);
            return new List<PMH_LocalReminder>();
        }
    }

    // The warning should name the remote key that spoiled the reminders, not only the bad piece.
    static string RemoteHours(string key)
    {
        string text = PMH_GameView.FireBaseGetStringValue(key);
        try { PMH_NotificationPlan.ParseHours(text); }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new FormatException($"the remote {key} \"{text}\" is not whole hours separated by \"~\"", e);
        }
        return text;
    }

    /// <summary>Prepares the reminders when the player has notifications on (0); otherwise none.</summary>
    public List<PMH_LocalReminder> Game_Notification() =>
        nGameNotification == 0 ? setupNotifications() : new List<PMH_LocalReminder>();

    public void cancelAllNotification() { }
    public void schedule_LocalNotificationFor_IOS() { }
    public void set_LifeNotification_IOS(long intervel) { }
}
