using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The race manager's race start: the starting standings, the seeded streams, the fee and the race level.</summary>
public partial class PMH_MultiplayerManager
{
    /// <summary>The race groups, in rank order.</summary>
    public List<MP_RaceGroups> PlayerGroupList = new();
    /// <summary>The eight rank markers of the race progress bar.</summary>
    public List<MP_PlayerGroupRank> GroupRankImage = new();
    /// <summary>Score band that groups chase-race racers.</summary>
    public int nMP_EndlessScoreGap;
    public MP_LeaderboardCanvasScript? pMP_LeaderboardScript;
    public Behaviour? pMP_GameOverScript;

    /// <summary>The seed a developer race takes in place of a fresh one (the host's --seed); none: fresh.</summary>
    public static int? DeveloperRaceSeed;
    /// <summary>The race seed a master writes into its room in place of the server time's seconds (the host's --race-seed); none: the server time.</summary>
    public static int? RoomRaceSeed;
    /// <summary>The race level a master writes into its room in place of the one it drew (the host's --race-level); none: the drawn one.</summary>
    public static int? RoomRaceLevel;
    /// <summary>Game time of the last race start on this phone; -1 before any.</summary>
    public static double dRaceStartTime = -1;

    const int RankMarkers = 8;
    const float RowStep = 35f;

    /// <summary>
    /// Builds the starting standings and the one starting group from the room's player list. Every
    /// phone numbers the racers alike (the list is in room order), so each writes only its own
    /// racer's "localid".
    /// </summary>
    public void MP_setGroupData()
    {
        PlayerGroupList.Clear();
        var group = NewGroup();
        var standings = PMH_MP_NetworkManager.players;
        standings.Clear();
        var room = CurrentRoomPlayers();
        for (int k = 0; k < room.Count; k++)
        {
            var p = room[k];
            int i = k + 1;
            string name = p.CustomProperties.TryGetValue(RacePlayerScores.PlayerNameProp, out var n) && n is string s ? s : "";
            var entry = new playerInfo
            {
                name = name,
                isLocalPlayer = p.IsLocal,
                nPlayerIndex = i,
                fMoveAnimTime = 0,
                fMoveAnimTotTime = 1,
                score = 0,
                nNextScore = 0,
                bIsPlaying = true,
                bIsGameCompleted = false,
                nPlayerRank = i,
                nPlayer_PreRank = i,
                nPlayerTempRank = i,
                PlayerID = p.ID,
                localPlayerid = i,
            };
            entry.Player_CurrPos = entry.Player_NextPos = entry.Player_PrevPos = new Vector3(0, i * -RowStep, 0);
            if (p.IsLocal) ScoreExtensions.Set_MP_PlayerLocalId(p, i);
            standings.Add(entry);
            group.strPlayerName.Add(new KeyValuePair<int, string>(i, name));
        }
        PlayerGroupList.Add(group);
        NewRankMarkers();
    }

    static MP_RaceGroups NewGroup() => new()
    {
        fChildDistance = 10, fGroupDistance = -30, nGroupScore = 0, nGroupRank = 1,
        fMinDistance = -100, fMaxDistance = 100, bMoveAnim = false, fBase = 0,
    };

    void NewRankMarkers()
    {
        GroupRankImage.Clear();
        for (int k = 0; k < RankMarkers; k++) GroupRankImage.Add(new MP_PlayerGroupRank());
    }

    /// <summary>Starts the race on this phone with the room's level and seed.</summary>
    public void StartMP_Game()
    {
        ResetRaceScores();
        bMP_PlayBtnClicked = false;
        var room = MP_RoomService.CurrentRoom;
        if (room == null
            || !room.CustomProperties.TryGetValue(RacePlayerScores.PlayerLevelProp, out var level) || level is not int levelNum
            || !room.CustomProperties.TryGetValue(RacePlayerScores.PlayerRoomCreationTimeProp, out var seedValue) || seedValue is not int seed)
        {
            // The master writes both before any start time exists; a room without them runs no race.
            Log.Warning("StartMP_Game: the room holds no race level or seed; no race, the room is left");
            pMultiplyerData.bMultiPlayerMode = false;
            PMH_GameView.Start_Toast(PMH_Constants.MP_DisconnectedPleaseCheck);
            MP_RoomService.LeaveRoom();
            disconnect();
            return;
        }
        pMultiplyerData.bMultiPlayerMode = true;
        _nLevelNum = levelNum;
        pMultiplyerData.dRoomCreationTime = seed;
        CreateSeededStreams(seed);
        if (_nLevelNum == -1) return;

        ChargeEntry();
        MP_Leaderboard_canvas?.SetActive(false);
        PMH_MP_CanvasManager.Canvas_Game_Clear();
        ShowFirstRankMarkerOnly();
        createPlayerRaceGroupCanvas();
        SetRaceLevelUp();
        bGameStartTimer = false;
        HostReport.Line("race", $"start level {_nLevelNum} seed {seed.ToString(CultureInfo.InvariantCulture)}");
    }

    void ResetRaceScores()
    {
        PMH_MP_NetworkManager.bIsAllPlayerComplete = false;
        bResultBanked = false;
        var d = pMultiplyerData;
        d.MP_PlayerScore = 0;
        d.nWordFindScore = 0;
        Array.Clear(d.bFindWordSuess);
    }

    /// <summary>A free trial if one is left, else the league's fee.</summary>
    void ChargeEntry()
    {
        if (MP_LeaderboardCanvasScript.nFreeTrialCnt > 0)
        {
            MP_LeaderboardCanvasScript.nFreeTrialCnt--;
            var pref = PMH_Preference.getInstance();
            pref._Set(PMH_Constants.playerPref_MP_FreeTrialCount, MP_LeaderboardCanvasScript.nFreeTrialCnt);
            pref._SaveAll();
        }
        else PMH_GameView.Decrease_Coin_SavePref();
    }

    /// <summary>The rank markers under "Image_Rank": only "Rank_1" on.</summary>
    void ShowFirstRankMarkerOnly()
    {
        var rank = PMH_GameView.pHero?.pMP_GameCanvasData?.obj_GameCanvas_Image_Rank;
        if (rank == null) return;
        for (int k = 1; k <= RankMarkers; k++)
            rank.Transform.Find("Rank_" + k.ToString(CultureInfo.InvariantCulture))?.Object.SetActive(k == 1);
    }

    /// <summary>Steps shared by the race start and the developer start: the level, the markers' places, the first marker's score.</summary>
    void SetRaceLevelUp()
    {
        PMH_GameView.inst?.MP_mission_ButtonEvents(_nLevelNum);
        var rank = PMH_GameView.pHero?.pMP_GameCanvasData?.obj_GameCanvas_Image_Rank;
        if (rank != null)
        {
            for (int k = 1; k <= RankMarkers; k++)
                if (rank.Transform.Find("Rank_" + k.ToString(CultureInfo.InvariantCulture))?.Object.GetComponent<RectTransform>() is { } rt)
                    rt.AnchoredPosition = new Vector2(0, nBasePos + 15);
            if (rank.Transform.Find("Rank_1") is { } first)
            {
                first.Object.SetActive(true);
                bool chase = PMH_GameView.pHero?.pMissionData?.nMissionType == (int)MissionTypes.MP_MT_EndlessRun;
                if (first.Find("score")?.Object.GetComponent<Text>() is { } score) score.Content = chase ? "0+" : "0";
            }
        }
        nMP_EndlessScoreGap = 5000;
        dRaceStartTime = World.CurrentOrNull?.Clock.TimeExact ?? 0;
    }

    /// <summary>The race duration in whole seconds, drawn by the configured weights for the mode last drawn.</summary>
    public int MP_GameTimingVal()
    {
        bool coins = PMH_GameView.nMP_ModeGameType == (int)MP_Modes.Coin_Mode;
        return GameTimingFor(PMH_GameView.RandomValueGen(0, 100), PMH_GameView.sMP_GameTimeProb,
            coins ? PMH_GameView.sMP_Coin_GameTime : PMH_GameView.sMP_GameTime, coins);
    }

    static readonly int[] BuiltInTimeProb = { 35, 50, 15 }, BuiltInTimes = { 90, 120, 180 }, BuiltInCoinTimes = { 60, 90, 120 };

    /// <summary>
    /// The duration a draw r in [0, 100) gives: the first of the three times under its weight, the
    /// second under both, else the third. Texts that are not three whole numbers keep the built-in
    /// weights and times (logged).
    /// </summary>
    public static int GameTimingFor(int r, string weights, string times, bool coinRace)
    {
        var p = Three(weights, BuiltInTimeProb, "race time weights");
        var t = Three(times, coinRace ? BuiltInCoinTimes : BuiltInTimes, "race times");
        return r < p[0] ? t[0] : r < p[0] + p[1] ? t[1] : t[2];
    }

    static int[] Three(string text, int[] builtIn, string what)
    {
        if (PMH_MultiplayerData.ParseWholeNumbers(text, 3) is { Length: 3 } n) return n;
        Log.Warning($"MP_GameTimingVal: {what} \"{text}\" are not three whole numbers joined by \"~\"; the built-in ones hold");
        return builtIn;
    }

    /// <summary>Lays out the race player list from the groups: one row each, the local racer yellow.</summary>
    public void createPlayerRaceGroupCanvas()
    {
        nBasePos = -30;
        var list = PMH_GameView.pHero?.pMP_GameCanvasData?.obj_GameCanvas_playerlist;
        var standings = PMH_MP_NetworkManager.players;
        foreach (var group in PlayerGroupList)
        {
            group.vGroup_CurrPos = group.vGroup_PrevPos = new Vector3(0, -30, 0);
            for (int k = 0; k < group.strPlayerName.Count; k++)
            {
                var (index, name) = group.strPlayerName[k];
                if (index - 1 < 0 || index - 1 >= standings.Count) continue;
                var racer = standings[index - 1];
                float y = -30 - 10 * k;
                racer.Player_PrevPos = racer.Player_CurrPos = racer.Player_NextPos = new Vector3(0, y, 0);
                if (list == null || k >= list.Transform.ChildCount) continue;
                var row = list.Transform.GetChild(k).Object;
                row.Name = index.ToString(CultureInfo.InvariantCulture);
                if (row.GetComponent<Text>() is { } text)
                {
                    text.Content = name.ToLowerInvariant();
                    text.Colour = racer.isLocalPlayer ? Col_MeColor : Col_DefaulrColor;
                }
                if (row.GetComponent<RectTransform>() is { } rt)
                {
                    rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
                    rt.AnchoredPosition = new Vector2(70, y);
                    rt.SizeDelta = new Vector2(rt.SizeDelta.X, 10);
                }
                row.Transform.LocalScale = Vector3.One;
                row.SetActive(true);
            }
        }
    }

    /// <summary>The leave-results alert's panel has finished its animation.</summary>
    public bool isExitAlertAnimFinished()
    {
        var anim = MP_ExitAlert_canvas?.Transform.Find("MasterObj")?.Object.GetComponent<ClipPlayer>();
        return anim == null || !anim.IsPlaying();
    }

    public void setGameCanvas(bool _isEnable) => MP_Game_canvas?.SetActive(_isEnable);

    public void destroyGameCanvas()
    {
        MP_Game_canvas?.Destroy();
        MP_Game_canvas = null;
    }

    /// <summary>
    /// Starts a race without a room, from the developer panel: test racers, a fresh seed (or the
    /// host's), the level typed into the panel.
    /// </summary>
    public void testing()
    {
        destroyTimer();
        ResetRaceScores();
        pMultiplyerData.bMultiPlayerMode = true;
        int seed = DeveloperRaceSeed ?? Guid.NewGuid().GetHashCode();
        pMultiplyerData.dRoomCreationTime = seed;
        CreateSeededStreams(seed);
        PMH_GameView.dGameStartTime = PMH_GameView.currentTimeSecs();
        PMH_GameView.MP_ModeProbData();
        _nLevelNum = PMH_GameView.nLevelnum;
        if (_nLevelNum == -1) return;
        ScoreExtensions.Set_MP_PlayerScore(MP_RoomService.LocalPlayer, 0);
        MP_Leaderboard_canvas?.SetActive(false);
        PMH_MP_NetworkManager.ClearStandings();
        PMH_MP_CanvasManager.Canvas_Game_Clear();
        PMH_GameView.testPlayers();
        PlayerGroupList.Clear();
        var group = NewGroup();
        var standings = PMH_MP_NetworkManager.players;
        var rank = PMH_GameView.pHero?.pMP_GameCanvasData?.obj_GameCanvas_Image_Rank;
        for (int k = 0; k < standings.Count; k++)
        {
            group.strPlayerName.Add(new KeyValuePair<int, string>(standings[k].nPlayerIndex, standings[k].name));
            rank?.Transform.Find("Rank_" + (k + 1).ToString(CultureInfo.InvariantCulture))?.Object.SetActive(k == 0);
        }
        PlayerGroupList.Add(group);
        createPlayerRaceGroupCanvas();
        NewRankMarkers();
        Log.Info($"testing: developer race, level {_nLevelNum}, seed {seed}");
        HostReport.Line("race", $"start level {_nLevelNum} seed {seed.ToString(CultureInfo.InvariantCulture)}");
        SetRaceLevelUp();
    }

    static class RaceStartStatics
    {
        internal static void ResetStatics()
        {
            DeveloperRaceSeed = null;
            RoomRaceSeed = null;
            RoomRaceLevel = null;
            dRaceStartTime = -1;
        }
    }
}
