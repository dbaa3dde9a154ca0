using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The standings poll of the race and result screens, and a settled race's league progress.</summary>
public partial class PMH_GameView
{
    /// <summary>Seconds since the last standings poll, and the poll interval.</summary>
    public static float test_fMoveAnimTime, test_fMoveAnimTotTime = 5f;

    /// <summary>
    /// The standings driver, every frame of a race on the race screen and on the result screen once its
    /// rows have opened: a poll about every 5 s (read, regroup, split), the rows' glides in between.
    /// </summary>
    public static void MP_Player_MoveAnim()
    {
        var mp = pMultiplayerManager;
        if (mp == null) return;
        test_fMoveAnimTime += World.Current.Clock.DeltaTime;
        if (test_fMoveAnimTime > test_fMoveAnimTotTime)
        {
            bUpdateInterval = true;
            test_fMoveAnimTime = 0;
        }
        else bUpdateInterval = false;

        bool results = nScreenMode == (int)ScreenModes.Screen_MultiPlayerGameOver;
        if (!results && !bUpdateInterval)
        {
            MP_playerGame_SwapAnim();
            MP_PlayerRankAnim();
        }
        bool racing = nScreenMode == (int)ScreenModes.Screen_GameScreen;
        if (bUpdateInterval && (racing || results && !PMH_MP_NetworkManager.bIsAllPlayerComplete && !mp.bGameOverAnimFinished))
        {
            PMH_MP_NetworkManager.UpdateGamePlayerData();
            MP_playerGroupSwapLogic();
            MP_SplitRewardsLogic();
        }
        if (results) MP_playerGame_SwapAnim();
    }

    /// <summary>
    /// A settled race's league progress: at most one level up (points past the target are not carried),
    /// a league up after its last level, the finished state after the ninth; past the last league the
    /// points keep adding up. The coins won go into the wallet, and the total is kept and sent.
    /// </summary>
    public static void MP_updateGameOverLevelData()
    {
        var mp = pMultiplayerManager;
        var d = mp?.pMultiplyerData;
        if (mp == null || d == null) return;
        var pref = PMH_Preference.getInstance();
        int leagues = d.nLeagueInfoData.GetLength(0);
        // The lobby sets the level's target; settled without a lobby visit (the tester panel), it is
        // taken from the league table, since a target of 0 would count as reached.
        if (d.nTotalRewardPoints <= 0 && d.nCurrLeague >= 0 && d.nCurrLeague < leagues)
            d.nTotalRewardPoints = d.nLeagueInfoData[d.nCurrLeague, 1] + d.nLeagueInfoData[d.nCurrLeague, 2] * Math.Max(0, d.nCurrLevel);
        d.nPrevLevel = d.nCurrLevel;
        d.nPrevLeague = d.nCurrLeague;
        d.nPrevRewardPoints = d.nTotalRewardPoints;
        pref._Set(PMH_Constants.playerPref_MP_Prev_LeagueNum, d.nPrevLeague);
        var lobby = mp.pMP_LeaderboardScript;
        if (d.nCurrLeague < leagues)
        {
            MP_LeaderboardCanvasScript.fGreenProgress = d.nCurrRewardPoints < d.nTotalRewardPoints && d.nTotalRewardPoints > 0
                ? (float)d.nCurrRewardPoints / d.nTotalRewardPoints : 1f;
            if (d.nCurrRewardPoints >= d.nTotalRewardPoints)
            {
                d.nCurrRewardPoints = 0;
                d.nCurrLevel += 1;
                if (lobby != null) lobby.bLevelUpOnceAnim = false;
            }
            if (d.nCurrLevel >= d.nLeagueInfoData[Math.Max(0, d.nCurrLeague), 0])
            {
                d.nCurrLevel = 0;
                d.nCurrLeague += 1;
                if (d.nCurrLeague >= leagues)
                {
                    d.nCurrLeague = leagues;
                    d.bFinishedMultiplayer = true;
                }
            }
            lobby?.MP_SetLeagueCanvasData();
            pref._Set(PMH_Constants.playerPref_MP_Points, d.nCurrRewardPoints);
            pref._Set(PMH_Constants.playerPref_MP_LevelNum, d.nCurrLevel);
            pref._Set(PMH_Constants.playerPref_MP_LeagueNum, d.nCurrLeague);
        }
        else pref._Set(PMH_Constants.playerPref_MP_Points, d.nCurrRewardPoints);

        PMH_Constants.nTotNoOfCoins = pref._Get(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins) + (int)d.nLocalPlayerCoincount;
        pref._Set(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins);
        pref._SaveAll();
        HostReport.Line("race", "settled " + SettledText());
        MP_LeaderBoardPointCalc();
        if (d.nLocalPlayerCoincount > 0) MP_RewardCoinAnim();
        if (nScreenMode == (int)ScreenModes.Screen_MultiPlayerGameOver) inst?.Invoke(nameof(ShowInterAd), 1.45f);
    }

    /// <summary>
    /// At start-up, a race result the last run decided but never banked (the app ended inside its 2-s
    /// step): banked now, once, onto the saved league state and wallet.
    /// </summary>
    public static void BankUnbankedResult()
    {
        var d = pMultiplayerManager?.pMultiplyerData;
        var pref = PMH_Preference.getInstance();
        const string key = PMH_MP_NetworkManager.UnbankedResultKey;
        if (d == null || !pref._isKey_AlreadyPresent(key)) return;
        string text = pref._Get(key, "");
        pref._Delete_GivenKey(key);
        if (!PMH_MP_NetworkManager.TryParseUnbanked(text, out int points, out int coins))
        {
            Log.Warning($"PMH_GameView: the unbanked race result \"{text}\" is not two whole numbers; it is dropped");
            pref._SaveAll();
            return;
        }
        d.nCurrLeague = pref._Get(PMH_Constants.playerPref_MP_LeagueNum, d.nCurrLeague);
        d.nCurrLevel = pref._Get(PMH_Constants.playerPref_MP_LevelNum, d.nCurrLevel);
        d.nCurrRewardPoints = pref._Get(PMH_Constants.playerPref_MP_Points, d.nCurrRewardPoints) + points;
        d.nLocalPlayerCoincount = coins;
        MP_updateGameOverLevelData();
    }

    /// <summary>The league state and wallet after a settled race, as the host reports it.</summary>
    public static string SettledText()
    {
        var d = pMultiplayerManager?.pMultiplyerData;
        if (d == null) return "-";
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return $"league={d.nCurrLeague.ToString(inv)} level={d.nCurrLevel.ToString(inv)} points={d.nCurrRewardPoints.ToString(inv)} coins={PMH_Constants.nTotNoOfCoins.ToString(inv)} won={((int)d.nLocalPlayerCoincount).ToString(inv)}";
    }

    static class RaceResultStatics
    {
        internal static void ResetStatics()
        {
            test_fMoveAnimTime = 0;
            test_fMoveAnimTotTime = 5f;
        }
    }
}
