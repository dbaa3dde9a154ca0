using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>How the local racer's run ended.</summary>
public enum MP_GameOverOpt { Times_Up, Level_Failed, Player_Left }

/// <summary>The end of the local race on this phone: the score, the flags, the banked coins and the result screen.</summary>
public partial class PMH_GameView
{
    /// <summary>Ends the local race; nScore is the run's score, or -1 when the score already published stands.</summary>
    public static void MultiplayerGameoverEvent(int nScore, MP_GameOverOpt type)
    {
        var manager = pMultiplayerManager;
        var data = manager?.pMultiplyerData;
        var pref = PMH_Preference.getInstance();
        if (pMP_timer != null) pMP_timer.bLocalRaceEnded = true;
        if (data != null)
        {
            data.nMPAttempts += 1;
            pref._Set(PMH_Constants.playerPref_MPAttempts, data.nMPAttempts);
        }

        var me = PMH_MP_NetworkManager.LocalPlayer;
        if (nScore == -1)
        {
            if (PMH_MP_NetworkManager.IsCoinCollectionMissionRace() && data != null)
            {
                PMH_MP_NetworkManager.UpdateLocalPlayerScore(data.MP_PlayerScore);
                ScoreExtensions.AddScore(me, data.MP_PlayerScore);
            }
        }
        else PMH_MP_NetworkManager.UpdateLocalPlayerScore(nScore);
        me.SetCustomProperties(new Dictionary<string, object> { ["isFailed"] = type == MP_GameOverOpt.Level_Failed });

        AddCoinsToPref();
        pHero?.PlayerObj?.DestroyAllTypesofObjects(false);

        if (SaveMeAlertCanvas is { ActiveSelf: true } saveMe) saveMe.SetActive(false);
        manager?.MP_GameOver_canvas?.SetActive(true);
        setScreenMode((int)ScreenModes.Screen_MultiPlayerGameOver);
        manager?.MP_Game_canvas?.SetActive(false);
        PMH_MP_CanvasManager.Canvas_GameOver_Clear();
        me.SetCustomProperties(new Dictionary<string, object> { ["isPlaying"] = true, ["isComplete"] = true });
        // The places come from the scores just read: the shares and the early result's check use them,
        // as the poll does; places from before the read would pay this racer another place's share.
        bool read = PMH_MP_NetworkManager.UpdateGamePlayerData(checkEarly: false);
        MP_playerGroupSwapLogic();
        if (!PMH_MP_NetworkManager.bIsAllPlayerComplete) MP_SplitRewardsLogic();
        if (read) PMH_MP_NetworkManager.CheckEarlyResult();

        CreateResultRows(manager);

        if (data != null) data.bMultiPlayerMode = data.bEndlessRunModeGameover = data.bEndlessRunMode = false;
        resetHeroAndAIPlayer();
        if (pHero != null) pHero.nTot_ThrowCount = 0;
        bGameOverPlayerListAnim = bSetActivePlayerPre = true;

        if (manager != null)
        {
            var texts = PMH_MP_NetworkManager.ResultTexts.Of(manager);
            SetText(texts.Life, pHero?.pPMh_LifeCalc?.nCurLifeCount ?? 0);
            SetText(texts.Key, PMH_Constants.nTotKeysCount);
            SetText(texts.Coin, PMH_Constants.nTotNoOfCoins);
            texts.ShowFee(manager);
            manager.bGameOverPlayBtnClick = manager.bMP_GameOverPlayBtnClicked = false;
        }
    }

    /// <summary>One result row a racer, lowest group first.</summary>
    static void CreateResultRows(PMH_MultiplayerManager? manager)
    {
        var script = manager?.GameOverScript;
        if (manager == null || script == null) return;
        var players = PMH_MP_NetworkManager.players;
        foreach (var group in manager.PlayerGroupList)
            foreach (var (index, _) in group.strPlayerName)
                if (index >= 1 && index <= players.Count) script.Canvas_GameOver_CreatePlayer(players[index - 1], index);
    }

    /// <summary>Developer entry: banks the run's coins and opens the result screen with the eight test racers, so its rows animate.</summary>
    public static void testingGameoverevent()
    {
        var manager = pMultiplayerManager;
        AddCoinsToPref();
        manager?.MP_GameOver_canvas?.SetActive(true);
        setScreenMode((int)ScreenModes.Screen_MultiPlayerGameOver);
        manager?.MP_Game_canvas?.SetActive(false);
        PMH_MP_CanvasManager.Canvas_GameOver_Clear();
        testPlayers();
        MP_playerGroupSwapLogic();
        CreateResultRows(manager);
        bGameOverPlayerListAnim = bSetActivePlayerPre = true;
    }

    static void SetText(Text? t, int value)
    {
        if (t != null) t.Content = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Back to the idle scene: the hero's own look, the robbing scene set up again, only street 25 shown.</summary>
    public static void resetHeroAndAIPlayer()
    {
        var hero = pHero;
        hero?.ReducingPlayerAlphaWhileUsingUseKey(true);
        hero?.Chase_RobbScene_DataSel();
        bDailyChallenge = false;
        hero?.PlayerObj?.ShowGiven_Streets(HomeStreet, false, false);
    }

    /// <summary>Banks the run's coins (and a coin collection's items) into the wallet and clears the run's counts.</summary>
    public static void AddCoinsToPref()
    {
        var pref = PMH_Preference.getInstance();
        var hero = pHero;
        int total = PMH_Constants.nNoOfCollectedCoins;
        if (hero != null && hero.pMissionData.nMissionType == (int)MissionTypes.MT_Collection
            && hero.pMissionData.nCollectionInnerItemType == (int)CollectionItemTypes.Coins) total += hero.nCollectedItemCount;
        total = CountSum.Add(pref._isKey_AlreadyPresent(PMH_Constants.playerPref_TotCoins)
            ? pref._Get(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins) : PMH_Constants.nTotNoOfCoins, total);
        PMH_Constants.nTotNoOfCoins = total;
        pref._Set(PMH_Constants.playerPref_TotCoins, total);
        pref._SaveAll();
        PMH_Constants.nNoOfCollectedCoins = 0;
        if (hero != null) hero.nCollectedItemCount = 0;
    }
}
