namespace StreetChase.Game;

/// <summary>Typed access to the shared racer and room properties; every setter sends a one-key table.</summary>
public static class ScoreExtensions
{
    static void Set(MP_RoomPlayer? player, string key, object value) =>
        player?.SetCustomProperties(new Dictionary<string, object>(1) { [key] = value });

    static T Get<T>(MP_RoomPlayer? player, string key, T absent) =>
        player != null && player.CustomProperties.TryGetValue(key, out var v) && v is T t ? t : absent;

    public static void Set_MP_PlayerName(MP_RoomPlayer player, string newName) => Set(player, RacePlayerScores.PlayerNameProp, newName);
    /// <summary>Sets "score"; it overwrites, it does not add.</summary>
    public static void Set_MP_PlayerScore(MP_RoomPlayer player, int newScore) => Set(player, RacePlayerScores.PlayerScoreProp, newScore);
    /// <summary>Sets "score" too: the name says add, but the racer's current score is what is sent.</summary>
    public static void AddScore(MP_RoomPlayer player, int nCurrentScore) => Set(player, RacePlayerScores.PlayerScoreProp, nCurrentScore);
    public static void Set_MP_PlayerPlayingStatus(MP_RoomPlayer player, bool isPlaying) => Set(player, RacePlayerScores.PlayerPlayingProp, isPlaying);
    public static void Set_MP_PlayerCompletedStatus(MP_RoomPlayer player, bool isCompleted) => Set(player, RacePlayerScores.PlayerCompleteProp, isCompleted);
    public static void Set_MP_PlayerMissionFailed(MP_RoomPlayer player, bool isFailed) => Set(player, RacePlayerScores.PlayerMissionFailed, isFailed);
    public static void Set_MP_PlayerLocalId(MP_RoomPlayer player, int id) => Set(player, RacePlayerScores.PlayerLocalId, id);
    public static void Set_MP_PlayerCurrentStage(MP_RoomPlayer player, int nCurrentStage) => Set(player, RacePlayerScores.PlayerCurrentStageProp, nCurrentStage);
    public static void SetMP_PlayersRank(MP_RoomPlayer player, int nCurrentRank) => Set(player, RacePlayerScores.PlayerRankProp, nCurrentRank);

    public static int GetScore(MP_RoomPlayer player) => Get(player, RacePlayerScores.PlayerScoreProp, 0);
    public static string Get_MP_PlayerName(MP_RoomPlayer player) => Get(player, RacePlayerScores.PlayerNameProp, "player");
    public static bool Get_MP_PlayerIsPlaying(MP_RoomPlayer player) => Get(player, RacePlayerScores.PlayerPlayingProp, false);
    public static bool Get_MP_PlayerCompleted(MP_RoomPlayer player) => Get(player, RacePlayerScores.PlayerCompleteProp, false);
    public static bool Get_MP_PlayerMissionFailed(MP_RoomPlayer player) => Get(player, RacePlayerScores.PlayerMissionFailed, false);
    public static int Get_MP_PlayerLocalId(MP_RoomPlayer player) => Get(player, RacePlayerScores.PlayerLocalId, -1);
    public static int Get_MP_PlayerCurrentStage(MP_RoomPlayer player) => Get(player, RacePlayerScores.PlayerCurrentStageProp, -1);
    public static int GetMP_PlayersRank(MP_RoomPlayer player) => Get(player, RacePlayerScores.PlayerRankProp, 0);

    // The room's race keys; the player argument is the caller's handle and is not used.

    /// <summary>
    /// The master draws the race level (and with it the race mode) and writes "levelNum"; a test's fixed
    /// level replaces the drawn one (the draw still runs: it sets the mode and keeps the draws in order).
    /// </summary>
    public static void setMPLevelData(MP_RoomPlayer player)
    {
        int drawn = PMH_GameView.MP_ModeProbData();
        SetRoom(RacePlayerScores.PlayerLevelProp, PMH_MultiplayerManager.RoomRaceLevel ?? drawn);
    }

    /// <summary>The master draws the race duration for the mode just drawn and writes "gametime".</summary>
    public static void setMPGameTime(MP_RoomPlayer player) =>
        SetRoom(RacePlayerScores.PlayerGameTime, PMH_GameView.pMultiplayerManager?.MP_GameTimingVal() ?? 120);

    /// <summary>The master writes the server time in whole seconds as the race seed "SeedNum" (a test's fixed seed instead, when given).</summary>
    public static void setMPRoomCreationTime(MP_RoomPlayer player) =>
        SetRoom(RacePlayerScores.PlayerRoomCreationTimeProp, PMH_MultiplayerManager.RoomRaceSeed ?? SeedOf(MP_RoomService.ServerTime));

    /// <summary>The race seed of a server time: its whole seconds, truncated toward zero, kept in 32 bits.</summary>
    public static int SeedOf(double serverTime) => unchecked((int)(long)Math.Truncate(serverTime));

    /// <summary>The room's race level; the room must hold it.</summary>
    public static int getMPLevelData(MP_RoomPlayer player) => (int)RoomValue(RacePlayerScores.PlayerLevelProp);
    /// <summary>The room's race seed; the room must hold it.</summary>
    public static int getMPRoomCreationTime(MP_RoomPlayer player) => (int)RoomValue(RacePlayerScores.PlayerRoomCreationTimeProp);
    /// <summary>The room's race duration in seconds; 120 when never written.</summary>
    public static int getMPGameTime(MP_RoomPlayer player) =>
        MP_RoomService.CurrentRoom?.CustomProperties.TryGetValue(RacePlayerScores.PlayerGameTime, out var v) == true && v is int n ? n : 120;

    static object RoomValue(string key) =>
        MP_RoomService.CurrentRoom?.CustomProperties.TryGetValue(key, out var v) == true && v is int
            ? v
            : throw new KeyNotFoundException($"the room holds no \"{key}\"");

    static void SetRoom(string key, object value) =>
        MP_RoomService.CurrentRoom?.SetCustomProperties(new Dictionary<string, object>(1) { [key] = value });
}
