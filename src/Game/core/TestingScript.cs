#if DEBUG
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The tester panel behind the test canvas's buttons. Built into Debug builds only: it wipes saved
/// data and hands out coins, so a shipped game must not carry it. Placed only with the host's --testers.
/// </summary>
public class TestingScript : Behaviour
{
    /// <summary>The frame-rate read-out of the child "FpsText".</summary>
    public Text? fps;
    string? shownFps, shownSpd;

    static readonly string[] IntValues =
    {
        "back_method", "shop_video_coins", "shop_video_interval", "shop_video_cancel_interval", "shop_whatsapp_coins",
        "shop_whatsapp_interval", "shop_mail_coins", "shop_mail_interval", "shop_msg_coins", "shop_msg_interval",
        "shop_twitter_coins", "shop_twitter_interval", "shop_moregames_coins", "shop_moregames_interval", "fps_low", "fps_medium",
    };

    static readonly string[] TextValues = { "startupalert_alert_prob", "offer_avatars", "offer_inapps", "chase_factor" };

    static readonly string[] RaceTextValues =
    {
        "mp_room_prob", "mp_leag_coin", "mp_room_wait", "mp_mode_prob", "mp_master_check", "mp_version", "mp_scrbtn_prob",
        "mp_game_time_prob", "mp_game_time", "notify_mission_time", "notify_chase_time", "notify_luckywheel_time",
        "notify_dailychallenge_time", "notify_multiplayer_time", "share_link", "mission_difficulty",
    };

    protected override void OnCreate() => fps = Transform.Find("FpsText")?.Object.GetComponent<Text>();

    protected override void OnFrame()
    {
        if (fps == null) return;
        string f = PMH_GameView.pFps, s = PMH_GameView.pSpdParams;
        // Only a changed read-out makes a new text.
        if (ReferenceEquals(f, shownFps) && ReferenceEquals(s, shownSpd)) return;
        (shownFps, shownSpd) = (f, s);
        fps.Content = f + s;
    }

    /// <summary>Mission: done at once. Chase: the hero takes a hit. Elsewhere: one more race level.</summary>
    public void LevelUp()
    {
        var hero = PMH_GameView.pHero;
        if (PMH_GameView.nScreenMode == (int)ScreenModes.Screen_GameScreen && hero != null)
        {
            if (hero.nGameMode == (int)GameModeType.GMT_Missions)
            {
                hero.setData_MissionCompleted();
                return;
            }
            if (hero.nGameMode == (int)GameModeType.GMT_EndlessRun)
            {
                if (hero.PlayerObj != null) hero.PlayerObj.nEnergyMeter = 0.52f;
                PMH_AnimStatesCntrler.HeroAnimator?.Play("GameOverHit", 1);
                return;
            }
        }
        var data = PMH_GameView.pMultiplayerManager?.pMultiplyerData;
        if (data != null) data.nCurrLevel += 1;
        PMH_GameView.MP_updateGameOverLevelData();
    }

    /// <summary>Wipes every saved value and quits.</summary>
    public void ClearData()
    {
        World.FindWithTag(PMH_Constants.Tag_Player)?.GetComponent<PMH_GameView>()?.clearData();
        World.App.Quit();
    }

    /// <summary>High model quality at 60 frames a second.</summary>
    public void highMode()
    {
        var hero = PMH_GameView.pHero;
        if (hero == null) return;
        hero.n3dModelUsageMode = 0;
        hero.FpsBased3dModelUsage(60);
    }

    public void OnlineLead()
    {
        PMH_GameView.pLeaderBoard?.LoadUserData(PMH_GameView.LeaderBoard_League);
        PMH_GameView.MultiplayerGameoverEvent(-1, MP_GameOverOpt.Times_Up);
    }

    /// <summary>Every remote-configuration value to the log, "key = value".</summary>
    public void printFirebaseValues()
    {
        foreach (var key in IntValues) LogInt(key);
        foreach (var key in TextValues) LogText(key);
        LogInt("mp_button");
        foreach (var key in RaceTextValues) LogText(key);
        LogInt("mp_freetrial");
    }

    static void LogInt(string key) => Log.Info(key + " = " + PMH_GameView.FireBaseGetIntValue(key));
    static void LogText(string key) => Log.Info(key + " = " + PMH_GameView.FireBaseGetStringValue(key));

    /// <summary>A full wallet: 99999 keys, 99999999 coins and 100 lives more, all stored.</summary>
    public void HS_AddCoins()
    {
        var pref = PMH_Preference.getInstance();
        PMH_Constants.nTotKeysCount = 99999;
        pref._Set(PMH_Constants.playerPref_TotKeyCount, PMH_Constants.nTotKeysCount);
        PMH_Constants.nTotNoOfCoins = 99999999;
        pref._Set(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins);
        PMH_GameView.pHero?.pPMh_LifeCalc?.forceAddLifeCount(100);
        pref._SaveAll();
    }

    public void addPlayerScore() => RaiseRacer(0);
    public void addPlayerscore2() => RaiseRacer(1);
    public void addPlayerscore3() => RaiseRacer(2);
    public void addPlayerscore4() => RaiseRacer(3);
    public void addPlayerscore5() => RaiseRacer(4);
    public void addPlayerscore6() => RaiseRacer(5);
    public void addPlayerscore7() => RaiseRacer(6);

    /// <summary>The raise a racer gets: 1000 in a chase race, 1 in a mission race.</summary>
    public static int RacerScoreStep(int missionType) => missionType == (int)MissionTypes.MP_MT_EndlessRun ? 1000 : 1;

    /// <summary>
    /// Raises racer i of the standings. While its standing animation runs only the score it will
    /// show next grows; the groups are rebuilt either way.
    /// </summary>
    static void RaiseRacer(int i)
    {
        var players = PMH_MP_NetworkManager.players;
        // A room with fewer racers has no row to raise.
        if (i >= players.Count || players[i] is not { } racer) return;
        int step = RacerScoreStep(PMH_GameView.pHero?.pMissionData?.nMissionType ?? -1);
        if (racer.bChangeAnim) racer.nNextScore += step;
        else
        {
            racer.score += step;
            racer.nNextScore = racer.score;
        }
        PMH_GameView.MP_playerGroupSwapLogic();
    }
}
#endif
