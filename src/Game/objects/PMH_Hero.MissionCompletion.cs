using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>A mission's goal, its limits and the ends of a run: won, lost, or out of race time.</summary>
public partial class PMH_Hero
{
    bool IsTutorialLevel => nMissionID < nTutorialLevelCount;

    double MissionElapsed => World.Current.Clock.TimeExact - dMissionStrtTime;

    /// <summary>Each frame of a mission run outside races: the limits first, then the goal of the mission type.</summary>
    public void MissionCompletionChecking()
    {
        if (bMissionCompleted) return;
        bool wasOver = bGameOver;
        if (!bMissionManualEnding) manualMissionEnding();
        // A limit that has just failed the run leaves no goal to reach in the same frame.
        if (bGameOver && !wasOver) return;
        var r = pMissionData;
        if (!PMH_GameView.bDailyChallenge && nMissionID is 1 or 2
            && r.nTargetCount == nCollectedItemCount && !bkickObjFly && !bPickdObjCanThrow)
        {
            setData_MissionCompleted();
            return;
        }
        switch ((MissionTypes)r.nMissionType)
        {
            case MissionTypes.MT_Collection:
                if (nCollectedItemCount >= r.nTargetCount) setData_MissionCompleted();
                break;
            case MissionTypes.MT_Challenges:
                if (nCollectedItemCount == r.nTargetCount && !bkickObjFly && !bPickdObjCanThrow) setData_MissionCompleted();
                break;
            case MissionTypes.MT_WordFinding:
                EnergyMeterCalcHero();
                if (AllLettersFound()) setData_MissionCompleted();
                break;
            case MissionTypes.MT_BringBackHere:
                BringBackCarrying(false);
                EnergyMeterCalcHero();
                break;
            case MissionTypes.MT_MultipleCollection:
                if (MultipleCollectionDone(r)) setData_MissionCompleted();
                break;
        }
    }

    bool AllLettersFound()
    {
        if (pCharArray.Length == 0) return false;
        foreach (var c in pCharArray)
            if (c == null || !c.isEnable) return false;
        return true;
    }

    bool MultipleCollectionDone(PMH_Missions r)
    {
        for (int k = 0; k < 3; k++)
            if ((k < nCollectedMultipleItemCount.Length ? nCollectedMultipleItemCount[k] : 0) < MultipleTarget(r, k)) return false;
        return true;
    }

    /// <summary>The race's mission step: only the bring-back carrying; a race does not end on the goal.</summary>
    public void MP_MultiplayerCompletionChecking()
    {
        if (pMissionData.nMissionType == (int)MissionTypes.MT_BringBackHere) BringBackCarrying(true);
    }

    /// <summary>The carried item follows the wrist; after 10 s the companion waits near the start, and reaching her wins (not in a race).</summary>
    void BringBackCarrying(bool race)
    {
        if (bHasPicked_BBitem && BB_CollectionItem is { IsDestroyed: false } item && Hero_HandWristPos is { } wrist)
        {
            item.Transform.Position = wrist.Transform.Position;
            if (player != null) item.Transform.Rotation = player.Transform.Rotation;
            item.Transform.LocalScale = new Vector3(25f);
        }
        if (MissionElapsed > 10.0)
        {
            var s = PlayerObj;
            bool nearStart = s != null && ((s.currentPathIndex == s.nGameStrtPath || s.nAdjPIDs.Contains(s.nGameStrtPath)));
            if (bHasPicked_BBitem && nearStart && Heroine is { IsDestroyed: false } heroine)
            {
                heroine.SetActive(true);
                heroine.Transform.LookAt(new Vector3(HeroScenePosition.X, heroine.Transform.Position.Y, HeroScenePosition.Z));
                if (Vector3.Distance(HeroScenePosition, heroine.Transform.Position) < 1.5f)
                {
                    BB_CollectionItem?.SetActive(false);
                    if (!race && !bMissionCompleted) setData_MissionCompleted();
                }
            }
            else Heroine?.SetActive(false);
        }
        display_BringBackHereMap();
        if (PMH_GameView.bDirMapBlink && RunResultsClock.Now - PMH_GameView.fDirMapBlink_StartTime > 3f) PMH_GameView.bDirMapBlink = false;
    }

    /// <summary>Sets the gate flag when the goal can no longer be reached, or fails the run when a limit runs out.</summary>
    public void manualMissionEnding()
    {
        var r = pMissionData;
        int t = r.nTargetCount;
        double e = MissionElapsed;
        switch ((MissionTypes)r.nMissionType)
        {
            case MissionTypes.MT_Collection:
                if (PMH_ScoreRules.ItemsLaidOut(PMH_Constants.fMissionItemMissingProb, t) <= nNoOfCollectionObjHeroCrossed) bMissionManualEnding = true;
                break;
            case MissionTypes.MT_Challenges:
                if (PMH_ScoreRules.ItemsLaidOut(PMH_Constants.fChallengeItemCrossedProb, t) <= nNoOfCollectionObjHeroCrossed
                    || PMH_ScoreRules.ItemsLaidOut(PMH_Constants.fMissionItemMissingProb, t) <= nNoOfChallengeObjHeroMissed)
                    bMissionManualEnding = true;
                break;
            case MissionTypes.MT_Catching:
                if (r.nCatchingInnerItemType == (int)CatchingModeTypes.CT_Dist)
                {
                    float m = (PlayerObj?.fTotDistTraveled ?? 0f) * PMH_Constants.GAME_TO_REAL_WORLD_DIST_MULTIPLIER;
                    var (warn, fail) = PMH_ScoreRules.CatchDistanceLimit(m, t);
                    if (warn) CatchWarning();
                    if (fail) FailWith(PMH_Constants.DistanceExceed, PMH_GameView.nSizeDistanceExceeded);
                }
                else if (r.nCatchingInnerItemType == (int)CatchingModeTypes.CT_Time)
                {
                    var (warn, fail) = PMH_ScoreRules.CatchTimeLimit(e, t);
                    if (warn) CatchWarning();
                    if (fail) FailWith(PMH_Constants.TimeUp, PMH_GameView.nSizeTimeUp);
                }
                break;
            case MissionTypes.MT_WordFinding:
                nTimeLeft_in_WordFindingMode = (int)(dLiftTime_of_WordFindingMode - e);
                if (nTimeLeft_in_WordFindingMode <= 0)
                {
                    nTimeLeft_in_WordFindingMode = 0;
                    FailWith(PMH_Constants.TimeUp, PMH_GameView.nSizeTimeUp);
                }
                break;
            case MissionTypes.MT_BringBackHere:
                nTimeLeft_in_BringBackMode = (int)(dLifeTime_of_BringBackMode - e);
                if (nTimeLeft_in_BringBackMode <= 0)
                {
                    nTimeLeft_in_BringBackMode = 0;
                    bMissionManualEnding = true;
                }
                break;
            case MissionTypes.MT_MultipleCollection:
                bool all = true;
                for (int k = 0; k < 3; k++)
                    if (PMH_ScoreRules.ItemsLaidOut(PMH_Constants.fMissionItemMissingProb, MultipleTarget(r, k))
                        > (k < nNoOfMulitpleCollObjHeroCrossed.Length ? nNoOfMulitpleCollObjHeroCrossed[k] : 0)) all = false;
                if (all) bMissionManualEnding = true;
                break;
            default:
                if (nMissionID != 0 && e > 120.0) bMissionManualEnding = true;
                break;
        }
    }

    static void CatchWarning()
    {
        if (PMH_GameView.bCatchMode_End) return;
        PMH_GameView.bCatchMode_End = true;
        PMH_GameView.fCatchMode_StartTime = RunResultsClock.Now;
    }

    void FailWith(string text, int size)
    {
        PMH_GameView.sAlertText = text;
        PMH_GameView.nSizeAlertText = size;
        setMissionFailedInCatchMode();
    }

    /// <summary>Ends the mission run as won: sound, flags, the success animation, the objects gone and the unlock notices.</summary>
    public void setData_MissionCompleted()
    {
        playSound(3, 0.35f);
        bMissionCompleted = true;
        bMissionManualEnding = false;
        bGameOver = true;
        PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_MissionSucces;
        PMH_AnimStatesCntrler.HeroAnimator?.Play("MissionSuccess", 0);
        PMH_GameView.nArrowAnimType = -1;
        PlayerObj?.DestroyAllTypesofObjects(false);
        ReducingPlayerAlphaWhileUsingUseKey(true);

        if (!PMH_GameView.bInappAlert && !PMH_GameView.bGameUpdateAlert)
        {
            var pref = PMH_Preference.getInstance();
            int unlocked = PMH_GameView.pMapObj?.getUnlockedLevel() ?? 1;
            if (nTutorial == 0 && nMissionID + 1 == nTutorialLevelCount && !PMH_GameView.bDailyChallenge)
            {
                nTutorial = 1;
                pref._Set(PMH_Constants.playerPref_Tutorial, nTutorial);
                PMH_GameView.fChaseLockAlert_StartTime = RunResultsClock.Now;
                nChaseUnlockAlert = 0;
                pref._Set(PMH_Constants.playerPref_ChaseUnlockAlert, nChaseUnlockAlert);
                nChaseNewBadge = 0;
                pref._Set(PMH_Constants.playerPref_chaseNewBadge, nChaseNewBadge);
                pref._SaveAll();
            }
            else if (nMpUnlockAlert == 1 && unlocked > 6)
            {
                nMpNewBadge = 0;
                pref._Set(PMH_Constants.playerPref_MultiPlayerNewbadge, nMpNewBadge);
                pref._SaveAll();
                bCanShowMpUnlockAlert = true;
            }
            else if (nDcUnlockAlert == 1 && unlocked > 10
                     && World.CurrentOrNull?.Settings.HasKey(PMH_Constants.playerPref_DailyChallengeDatas_New) != true)
            {
                nDcNewBadge = 0;
                pref._Set(PMH_Constants.playerPref_DailyChallengeNewbadge, nDcNewBadge);
                pref._SaveAll();
                bCanShowDcUnlockAlert = true;
            }
        }
        PMH_GameView.bChaseLockedAlert = false;
        Hero_Shadow?.SetActive(false);
    }

    /// <summary>Ends the run as lost: the loser's animation, the out-of-energy notice and the run's items gone.</summary>
    public void setMissionFailedInCatchMode()
    {
        LoserPose();
        if (!RunResultsClock.InRace)
        {
            PMH_GameView.bOutOfEnergyTextAlert = true;
            PMH_GameView.fOutOfEnergyTextAlert_StrtTime = RunResultsClock.Now;
        }
        if ((PlayerObj?.nEnergyMeter ?? 0f) > 0f) PlayerObj?.DestroyAllTypesofObjects(false);
        FailureLeftovers();
    }

    void LoserPose()
    {
        bMissionManualEnding = true;
        PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Looser;
        PMH_AnimStatesCntrler.HeroAnimator?.Play("looser", 0, 0.3f);
        bGameOver = true;
    }

    /// <summary>A held bottle that cannot be thrown yet is dropped; the powers end; the failure message shows.</summary>
    void FailureLeftovers()
    {
        gameoverHideItems();
        PMH_GameView.DistanceExceedCanvas?.SetActive(true);
    }

    /// <summary>The race clock has run out: the failure animation unless the hero is being hit, then the report 1 s later.</summary>
    public void MP_TimeUpGameOver(bool bScore)
    {
        if (PMH_AnimStatesCntrler.nHeroAnimState != (int)Human_Animation_Types.Human_Anim_Hit) MP_SetMissionFailedInCatchMode();
        Invoke(bScore ? nameof(MP_GameoverCanvasSetScore) : nameof(MP_GameoverCanvasSet), 1f);
    }

    /// <summary>The failure of a race run: the time-up message, the loser's animation, every placed object gone.</summary>
    public void MP_SetMissionFailedInCatchMode()
    {
        PMH_GameView.sAlertText = PMH_Constants.TimeUp;
        PMH_GameView.nSizeAlertText = PMH_GameView.nSizeTimeUp;
        LoserPose();
        PlayerObj?.DestroyAllTypesofObjects(false);
        FailureLeftovers();
    }

    /// <summary>Reports the race end with the run's score.</summary>
    public void MP_GameoverCanvasSetScore() =>
        PMH_GameView.MultiplayerGameoverEvent(nScore_Current, MP_GameOverOpt.Times_Up);

    /// <summary>Reports the race end with the score in a chase race and -1 (the published score stands) in a mission race.</summary>
    public void MP_GameoverCanvasSet() =>
        PMH_GameView.MultiplayerGameoverEvent(nGameMode == (int)GameModeType.GMT_Missions ? -1 : nScore_Current, MP_GameOverOpt.Times_Up);

    /// <summary>The race canvas's item count of a challenge race; nothing calls it.</summary>
    public void MP_Update_GameData()
    {
        if (PMH_GameView.nScreenMode != (int)ScreenModes.Screen_GameScreen) return;
        if (nGameMode != (int)GameModeType.GMT_Missions || pMissionData.nMissionType != (int)MissionTypes.MT_Challenges) return;
        var canvas = PMH_GameView.pMultiplayerManager?.MP_Game_canvas;
        var text = canvas != null ? Descendant(canvas.Transform, "Text_1Obj1")?.Object.GetComponent<Text>() : null;
        if (text != null) text.Content = nCollectedItemCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    static Transform? Descendant(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Object.Name == name) return c;
            if (Descendant(c, name) is { } found) return found;
        }
        return null;
    }
}

/// <summary>Whether a throw would be blocked by what lies just ahead; nothing calls it.</summary>
public partial class PMH_Hero
{
    /// <summary>True when the next object ahead does not stand in the hero's lane within reach (bottles and harmless powers never do).</summary>
    public bool HeroCanThrow(float heroDist)
    {
        var s = PlayerObj;
        if (s == null) return true;
        int pid = s.currentPathIndex;
        bool rev = s.bTraverseReverse;
        float length = s.pathLength[pid];
        s.objDetInCurPath(pid);
        float from = rev ? length - heroDist : heroDist;
        // Each pass moves beyond one more object, so the walk ends within the array's length.
        for (int guard = 0; guard <= s.pObj.nTotObjinCurPath; guard++)
        {
            int id = rev ? s.findNxtObjIdBasedDistinRevPath(from) : s.findNxtObjIdBasedDistinFrwdPath(from);
            var objs = s.pObj.obj;
            if (id < 0 || objs == null || id >= objs.Length || objs[id] is not { } o) return true;
            if (o.objType == 6 || o.objType == 9 && o.objID != 905 && o.objID != 906) return true;
            float od = rev ? length - o.fDistFrmStrtPnt : o.fDistFrmStrtPnt;
            float oo = rev ? -o.fOffset : o.fOffset;
            float reach;
            if (o.objPlaceType == (int)OBJECT_PLACING_TYPE.OPT_Static) reach = o.fWidth * 0.5f + s.speed;
            else if (o.objPlaceType == (int)OBJECT_PLACING_TYPE.OPT_Dynamic) reach = s.speed;
            else return false;
            bool blocks = o.nPathId == pid && MathF.Abs(offset_Laneoffset - oo) <= o.fLength * 0.5f && MathF.Abs(heroDist - od) <= reach;
            if (blocks) return false;
            if (o.objType != 3) return true;
            from = o.fDistFrmStrtPnt;
        }
        return true;
    }
}
