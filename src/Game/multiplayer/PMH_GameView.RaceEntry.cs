using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The controller's race-start steps: the entry fee, the race level draw, the level's kind and its set-up, and the developer race's test racers.</summary>
public partial class PMH_GameView
{
    /// <summary>The current time in seconds when the developer race started.</summary>
    public static long dGameStartTime;

    /// <summary>The shipped names of the developer race's test racers, one a line.</summary>
    public const string TestRacersPath = "Info/MP_TestRacers";

    /// <summary>Charges the entry fee of the current league to the saved coin total.</summary>
    public static void Decrease_Coin_SavePref()
    {
        var data = pMultiplayerManager?.pMultiplyerData;
        if (data == null) return;
        int fee = data.LeagueFee(data.nCurrLeague);
        var pref = PMH_Preference.getInstance();
        PMH_Constants.nTotNoOfCoins = pref._Get(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins) - fee;
        pref._Set(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins);
        pref._SaveAll();
    }

    static readonly int[] BuiltInModeWeights = { 17, 22, 8, 7, 5, 7, 21, 13 };

    /// <summary>
    /// Draws the race mode by the configured weights and a race level of that mode (the master's
    /// "levelNum"). Weights that are not eight whole numbers keep the built-in ones (logged).
    /// </summary>
    public static int MP_ModeProbData()
    {
        nMP_ModeGameType = -1;
        var weights = PMH_MultiplayerData.ParseWholeNumbers(sMp_ModeProbData, 8) is { Length: 8 } w ? w : null;
        if (weights == null)
        {
            Log.Warning($"MP_ModeProbData: mode weights \"{sMp_ModeProbData}\" are not eight whole numbers joined by \"~\"; the built-in ones hold");
            weights = BuiltInModeWeights;
        }
        int r = pHero?.PlayerObj?.getRandomNumber(100) ?? RandomValueGen(0, 100);
        nMP_ModeGameType = ModeFor(r, weights);
        int column = RandomValueGen(0, 6);
        var table = pMultiplayerManager?.pMultiplyerData?.MP_ModeLevelData;
        return table == null ? -1 : table[nMP_ModeGameType, column];
    }

    /// <summary>The first mode m whose running weight total exceeds r; else the last.</summary>
    public static int ModeFor(int r, int[] weights)
    {
        int sum = 0;
        for (int m = 0; m < 7 && m < weights.Length; m++)
        {
            sum += weights[m];
            if (r < sum) return m;
        }
        return 7;
    }

    /// <summary>The mission type of a race level: a predefined row's kind, or the generated level's kind (chase and challenge codes mapped).</summary>
    public static int getMP_MissionType(int buttonID)
    {
        var hero = pHero;
        if (hero == null) return -1;
        int rows = hero.nPreDefinedMultiplayerLevelInfo.GetLength(0);
        if (buttonID >= 0 && buttonID < rows) return hero.nPreDefinedMultiplayerLevelInfo[buttonID, 0];
        int i = buttonID - rows;
        if (i < 0 || hero.GeneratedLevelDatas == null || i >= hero.GeneratedLevelDatas.Length)
        {
            Log.Warning($"getMP_MissionType: race level {buttonID} is neither predefined nor generated");
            return -1;
        }
        int t = hero.GeneratedLevelDatas[i] / 5 % 6;
        return t switch
        {
            2 => (int)MissionTypes.MP_MT_EndlessRun,
            4 => (int)MissionTypes.MT_Challenges,
            _ => t,
        };
    }

    /// <summary>Sets the race level up: a chase race behind the robbery's robber, or a mission race; then its briefing.</summary>
    public void MP_mission_ButtonEvents(int buttonID)
    {
        var hero = pHero;
        if (hero == null) return;
        if (getMP_MissionType(buttonID) == (int)MissionTypes.MP_MT_EndlessRun)
        {
            PMH_Hero.bStrtButton = true;
            PMH_Hero.bPauseButton = false;
            PMH_Hero.bMissionIntro = true;
            PMH_Hero.fdist_robbingscene = PMH_Hero.fTime_robbScene = PMH_Hero.fTime_CamJoint = 0f;
            hero.ChasingMode_AIPlayerInfoSel(0, PMH_Hero.RobbingScenePath, 0);
            setScreenMode((int)ScreenModes.Screen_None);
            hero.pPmhCamControl?.pCamFollow?.pAnim?.resetAllValues();
            hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
            if (pMultiplayerManager?.pMultiplyerData is { } data) data.bEndlessRunMode = true;
            hero.pMissionData.nMissionType = (int)MissionTypes.MP_MT_EndlessRun;
        }
        else
        {
            hero.nGameMode = (int)GameModeType.GMT_Missions;
            PMH_Hero.bRobbingSceneFinished = true;
            PMH_Hero.bAIplayerStart = true;
            PMH_Hero.bMissionIntro = false;
        }
        hero.MP_SetLevelData(buttonID);
        PMH_Hero.bStrtButton = true;
        PMH_Hero.bPauseButton = false;
        setScreenMode((int)ScreenModes.Screen_MissionInfoScreen);
        bShowMissionTapToContinue = false;
    }

    /// <summary>Fills the standings with the eight test racers of the developer race; the first is this phone's.</summary>
    public static void testPlayers()
    {
        var names = TestRacerNames();
        var standings = PMH_MP_NetworkManager.players;
        standings.Clear();
        for (int k = 0; k < names.Length; k++)
        {
            int i = k + 1;
            var entry = new playerInfo
            {
                name = names[k], isLocalPlayer = k == 0, nPlayerIndex = i, nPlayerRank = i, nPlayer_PreRank = i, nPlayerTempRank = i,
                PlayerID = i, localPlayerid = i, bIsPlaying = true, fMoveAnimTotTime = 1,
            };
            entry.Player_CurrPos = entry.Player_NextPos = entry.Player_PrevPos = new System.Numerics.Vector3(0, i * -35f, 0);
            standings.Add(entry);
        }
    }

    static string[] TestRacerNames()
    {
        try
        {
            var text = World.Current.Resources.LoadText(TestRacersPath);
            var names = (text ?? "").Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).Take(8).ToArray();
            if (names.Length > 0) return names;
        }
        catch (Exception e) when (e is IOException or ResourceFormatException or InvalidOperationException)
        {
            Log.Warning($"testPlayers: {TestRacersPath} not read ({e.Message})");
        }
        return new[] { "player" };
    }

    static class RaceEntryStatics
    {
        internal static void ResetStatics() => dGameStartTime = 0;
    }
}
