/*
 * Prepares the level record, the street state, the hero's place and the display before a run's
 * first frame. setLevelData leads: it clears what the last run left, lets MissionBranch or
 * ChaseBranch choose the record and the start street, then puts the hero, the first objects and,
 * for map levels and challenges, the camera in place. The steps hand data on through pMissionData,
 * PlayerObj and the placement values in PMH_Constants, so their order matters: StartOnStreet reads
 * the start street and point the branch wrote, and the camera is placed from the hero's body. A
 * mission's record comes from a saved copy, a generator or the tutorial's fixed values. The small
 * helpers at the end fill labels and pictures and skip those the scene lacks.
 */
using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Every run starts here: the per-run state reset, the level's record chosen or built, the hero
/// put on his start street, the first objects and the camera. The mission-type part lives in its
/// own file.
/// </summary>
public partial class PMH_Hero
{
    /// <summary>The set-up of this run eased the level's saved record, so a bring-back item is placed anew.</summary>
    bool bEasedAtThisSetUp;

    /// <summary>
    /// Both clock readings fall back to 0 when no world is current, so the set-up can stamp times
    /// without a check of its own.
    /// </summary>
    static double NowExact => World.CurrentOrNull?.Clock.TimeExact ?? 0;
    static float NowF => World.CurrentOrNull?.Clock.Time ?? 0f;

    /// <summary>The scene object that carries the hero on the streets: his model when made, else his own object.</summary>
    SceneObject HeroBody => player ?? Object;

    /// <summary>Sets a run up before its first frame: -1 the chase, else the level (or the challenge's index).</summary>
    public void setLevelData(int missionNum)
    {
        // Read once and handed to the later steps, so the whole set-up works with one answer.
        bool race = InRace;
        var s = PlayerObj;
        // Checked before anything is changed: without a street copy the state of the last run
        // stays as it was.
        if (s == null)
        {
            Log.Warning("setLevelData: the hero has no street copy yet; the run is not set up");
            return;
        }

        // 1. speed bounds
        if (race) (PMH_Constants.fDiffSpd_CurVal_Mission, PMH_Constants.fDiffSpd_MinVal_Mission, PMH_Constants.fDiffSpd_MaxVal_Mission) = (1.0f, 0.85f, 1.4f);
        else
        {
            (PMH_Constants.fDiffSpd_CurVal_Mission, PMH_Constants.fDiffSpd_MinVal_Mission, PMH_Constants.fDiffSpd_MaxVal_Mission) = (0.85f, 0.65f, 1.25f);
            // Stored one higher than the index: the chase's -1 gives 0 and level 4 gives 5. A race
            // leaves the value alone.
            nLastLoadedLevel = missionNum + 1;
        }
        // 2.
        AdjustShadowPosition();
        // 3.
        ResetRunState(s, race);
        // 4.
        s.DestroyAllTypesofObjects(false);
        PMH_Constants.fMission_Spd_Multiplier = 1f;
        ReducingPlayerAlphaWhileUsingUseKey(true);
        // 5.
        var heroAnimator = PMH_AnimStatesCntrler.HeroAnimator;
        if (heroAnimator != null)
        {
            heroAnimator.Speed = PMH_Constants.nAnimation_Default_Spd;
            heroAnimator.StopPlayback();
        }
        // isAIplayerAvailable still has its value from before this set-up here; the branches below
        // give it the new one.
        if (isAIplayerAvailable) RobberAnimator()?.StopPlayback();

        // Cleared before the branches because MapLevelRecord may set it. Which branch runs depends
        // on nGameMode, not on missionNum being -1.
        bEasedAtThisSetUp = false;
        // 6.
        if (nGameMode == (int)GameModeType.GMT_Missions) MissionBranch(missionNum, race);
        else ChaseBranch(race);

        // 7. the hero on his start street
        bRestart = false;
        // Must follow the branch, which writes the start street, the start point and the placement
        // values used here. bRestart could be cleared just above because TutorialLevelRecord,
        // which reads it, has already run.
        StartOnStreet(s);
        // 8. first objects and camera
        FirstObjectsAndCamera(s, race);
        // 9.
        EndOfSetUp(s);
    }

    /// <summary>Sets bRestart and sets the chase up again; no code of the game calls it.</summary>
    public void ReStartGame()
    {
        // Lasts only for the set-up below: setLevelData clears it again once its branch has run.
        bRestart = true;
        setLevelData(-1);
        var s = PlayerObj;
        if (s == null) return;
        // StartOnStreet moves the body only when the robbing scene is finished; here he is put on
        // the start point in either case. Street and point are checked first because both index
        // the network's arrays.
        int p = s.nGameStrtPath, k = s.nGameStrtPoint;
        if (p >= 0 && p < s.nPathCount && k >= 0 && k < s.pointCount[p]) HeroBody.Transform.Position = s.PointAt(p, k);
    }

    /// <summary>
    /// Runs before the branches, so what they set afterwards stands. The mission's own counters,
    /// such as nCollectedItemCount, are not cleared here but in MissionBranch.
    /// </summary>
    void ResetRunState(PMH_PathInfo s, bool race)
    {
        if (PMH_GameView.pMultiplayerManager != null) PMH_GameView.pMultiplayerManager.pMultiplyerData.bEndlessRunModeGameover = false;
        PMH_GameView.bMapButtonAnim = false;
        if (race) PMH_GameView.bOutOfEnergyTextAlert = false;
        // Health is a fraction: PercentText shows this 1 as 100%.
        PMH_GameView.nHealth_hero = 1;
        PMH_GameView.bLowEnergy_Hero = false;
        PMH_GameView.fLowEnergy_Hero_StrtTime = 0;
        PMH_GameView.bDirMapBlink = false;
        PMH_GameView.fDirMapBlink_StartTime = 0;
        PMH_GameView.bCatchMode_End = false;
        ReadySplPowerIcons();
        SaveMeScript.canShowWatchVideoOnce = true;
        PMH_PathInfo.ResetPlacementCounters();

        // SurpriseAIPlayerDataSelection only keeps or removes a character while this is true;
        // cleared, it lets a new one be drawn.
        isSurpriseAiAvailable = false;
        userInputQueue.Clear();
        nUserInput = 0;

        removeCoinAnimationDatas();
        PMH_ObjPlacing.ReservePoolCopies();
        s.ReserveKeptLists();
        fGameoverAnimTime = 0;
        bEnergyItemsAnimation = false;
        pBezierAnimation.Clear();
        pBezierAnimation_Group.Clear();
        fBezierGroupAnimTime = 0;
        nBezierAnimUIelementCount = 0;

        bPauseButton = bGameOver = bAcceleroMeterEnabled = bLevelUp = false;

        bNxtPathAvail = true;
        bSelectDataFrMovingBWPath = false;
        s.bMovingFinishdInPath = false;
        centerOffset = fDestinationLaneOffset = offset_Laneoffset = fLaneTempOffset = fprevOffet = 0;
        initAccDiff = 10000;
        fInitAccAngle = fMinAccRange = fMaxAccRange = 0;
        bTurning = bLeftLaneShift = bRightLaneShift = bSplTurning = false;

        PMH_Constants.useKeyLifeStartTime = -100;
        PMH_Constants.fResumeCountDownStartTime = PMH_Constants.fUseKeyCountDownStrtTime = PMH_Constants.fPauseScreenStrtTime = 0;
        PMH_Constants.nNoOfKeysToRevive = 1;
        bReduceAlpha = bCanResume = bUseKey = false;

        fDistBw2Points = 0;
        nScore_Current = 0;
        nScore_Coin_Chase = 0;
        // Starts at -1 and not 0, like nLevelStarCount in a tutorial record saved for the first
        // time.
        nStar_Current = -1;
        fDispChaseScoreTime = 0;
        sDispChaseScore = "0";
        fDispChaseScoreTotTime = 0.25f;
        s.fTotDistTraveled = 0;

        var body = HeroBody.Transform;
        body.LocalScale = Vector3.One;
        if (nGameMode != 0 && nMissionID != 1 && nMissionID != 2) body.Rotation = Quaternion.Identity;

        s.pObj.kickObjId = -1;
        s.pObj.PickObjId = -1;
        PMH_Objects.kickObj_InstanceID = -1;
        PMH_Objects.PickedObj_InstanceID = -1;
        PMH_Objects.ThrowObj_Placed_Pos = Vector3.Zero;
        bThrowObjCanMove = bKickobjCanMove = true;
        bThrowObjMoving = bPickObjSelected = bKickWithinAnimRange = bKickAnimCanEnable = bKickAnimMissed = false;
        bkickObjFly = bKickObjMoving = bThrwObjPicked = bPickdObjCanThrow = false;

        nAIPlayerActionState = 0;
        PMH_AnimStatesCntrler.nGameOverAnimFinshd = 0;
        // Present, previous and next value are made equal and the change flag below is cleared, so
        // no meter change is carried into the new run.
        s.nEnergyMeter = s.nEnergyMeterPrev = s.nEnergyMeterNext = 1;
        s.bEnergyMeterChangesinBezier = false;
        s.fTimeForEnergyMeterChanges = 0;
        PMH_Constants.nNoOfCollectedCoins = 0;

        lastCollidedCoinPosition = Vector3.Zero;
        bHeroPathSelctionUptoReachAnotherPathEndFinishd = true;
        fEndlessBag_offset_inPicking = 0;
        // One entry per street, all 0. The Math.Max turns a negative street count into an empty
        // array, where the allocation would otherwise throw.
        s.collItemPlacdTimeInPath = new float[Math.Max(0, s.nPathCount)];

        bMissionCompleted = bMissionManualEnding = false;
        nCoinSoundIdx = 0;

        PMH_Constants.fGlobal_Spd_Multiplier = PMH_Constants.fGlobal_Spd_Multiplier_Min;
        bSpeedIncCnt = bSpeedDecCnt = 0;
        bCoin_2x = bCoin_3x = bInvisibleMode = bSpdInc = bSpdDec = bSplPowersActivated = bMagnet = false;
        // The line above has just switched the speed powers off, so both remembered speeds start
        // as the present speed.
        fSpd_Inc_PrevSpd = fSpd_Dec_PrevSpd = s.speed;
        _Go_Smoke?.SetActive(false);

        fAvgSpdFluctuation = 0;
        nMinFrameCount = 100;
    }

    /// <summary>
    /// Null when there is no robber or he has no animator, so callers use it with a
    /// null-conditional call.
    /// </summary>
    static Animator? RobberAnimator() => PMH_AIPlayer.AI_Player?.GetComponent<Animator>();

    // ---- 6M. missions, tutorial levels, daily challenges, races ------------------------------------

    void MissionBranch(int missionNum, bool race)
    {
        // Set first, because the tutorial record and the remote override look their level up by
        // this field.
        nMissionID = missionNum;
        PMH_GameView.pMissionInfo_TextureName = "Null";
        // Tested before the tutorial range below: a challenge is known by its own index, so
        // challenge 2 would otherwise load tutorial level 2.
        bool daily = PMH_GameView.bDailyChallenge;

        if (daily)
        {
            // With no store the comparison is null == true, which is false, so the challenge
            // counts as not saved and its record is built.
            var saved = pSaveDC_Datas?.isAlreadyPresent(nMissionID, RecordRowType) == true
                ? retrive_Saved_DailyChallenge_LevelData(nMissionID, RecordRowType) : null;
            if (saved != null)
            {
                pMissionData = saved;
                pPmhZoneData = new PMH_ZoneData(saved.nStartPathID, saved.bTravRev);
            }
            // The challenge is in the list already: only its record is made again.
            else BuildDailyChallengeRecord(nMissionID);
            // Also writes the current robber's placement chances. CopyPlacementValues later
            // replaces them with the record's, so this call has to come before it.
            Endless_Mode_DataSel();
        }
        else if (race) MP_LevelLoad();
        else if (nMissionID < nTutorialLevelCount) TutorialLevelRecord(nMissionID);
        else
        {
            MapLevelRecord(nMissionID);
            Endless_Mode_DataSel();
        }

        // Taken only now, because the loaders above may have put another object into pMissionData.
        var record = pMissionData;
        // 3. remote override: map levels and daily challenges, by their index
        if (!race) ApplyRemoteOverride(record);

        // 4. the hero's start
        var s = PlayerObj!;
        // Start street, point and direction go into the street copy, where StartOnStreet picks
        // them up after this branch.
        s.nGameStrtPath = record.nStartPathID;
        s.nGameStrtPoint = record.nStartPointID;
        s.bTraverseReverse = record.bTravRev;
        fCurVelocity = 0;
        // Decides whether the robber's animation is reset below and whether EndOfSetUp may make
        // the bag.
        isAIplayerAvailable = record.bIsAiPlayerNeed;
        nCollectedItemCount = nNoOfCollectionObjHeroCrossed = nNoOfChallengeObjHeroMissed = nNoOf_WF_CharCrossed = 0;
        dMissionStrtTime = NowExact;
        nCollectedMultipleItemCount = new int[3];
        nNoOfMulitpleCollObjHeroCrossed = new int[3];
        nNoOfMultiColObjCrossedUntillTargetAcheived = new int[3];

        // 5. only kick and throw challenges, catching and tutorial levels 0 to 3 keep a robber
        if (RemovesRobbers(nMissionID, nTutorialLevelCount, record.nMissionType, record.nChallengesInnerItemType)) DestroyAllAIPlayersUsingTags();
        // 6.
        if (record.HeroStartEnergy <= 24) record.HeroStartEnergy = 25;
        // 7.
        MissionTypeSetUp(record);
        // 8.
        CopyPlacementValues(record);
        // 9.
        if (bRobbingSceneFinished)
        {
            // Done only when the robbing scene is over, so a scene still to play keeps its
            // animation. The state number is set to 0 along with the Idle clip to keep the two in
            // step.
            PMH_AnimStatesCntrler.HeroAnimator?.Play("Idle", 0);
            PMH_AnimStatesCntrler.nHeroAnimState = 0;
            if (PMH_AnimStatesCntrler.HeroAnimator != null) PMH_AnimStatesCntrler.HeroAnimator.Speed = PMH_Constants.nAnimation_Default_Spd;
            if (isAIplayerAvailable)
            {
                RobberAnimator()?.Play("Idle", 0);
                if (PMH_AIPlayer.pAIPlayerAnimController is { } robberStates) robberStates.nHeroAnimState = 0;
            }
        }
        // 10.
        fTempMissionSpdStrtUpAdj = s.speed;
    }

    /// <summary>
    /// With a tutorialCount of 5, levels 0 to 3 fail the first index test and keep the robber
    /// unless they are challenges of kind 2 or 3. From index 4 on he goes for every type but
    /// challenges and catching. A challenge of kind 2 or 3 loses him at any index; other kinds keep
    /// him.
    /// </summary>
    public static bool RemovesRobbers(int missionID, int tutorialCount, int type, int challengeKind) =>
        (missionID >= tutorialCount - 1 && type != (int)MissionTypes.MT_Challenges && type != (int)MissionTypes.MT_Catching)
        || (type == (int)MissionTypes.MT_Challenges && (challengeKind == 2 || challengeKind == 3));

    void ApplyRemoteOverride(PMH_Missions record)
    {
        // The two lists run in parallel: with levels 7 and 12 and factors 3 and 5, level 12 gets
        // factor 5. A level that is not listed, or has no factor at its position, keeps its record
        // unchanged.
        int at = PMH_GameView.difficultyLevels.IndexOf(nMissionID);
        if (at < 0 || at >= PMH_GameView.difficultyFactor.Count || pPMH_LevGenerator == null) return;
        int f = PMH_GameView.difficultyFactor[at];
        // The same split as in MapLevelRecord, so a level is made again by the same kind of
        // generator call that first made it.
        if (nMissionID < PreDefinedLevelRows) pPMH_LevGenerator.RegenerateStarterLevelsWithFirebaseValues(nMissionID, ref record, f);
        else
        {
            var (type, level) = LevelKind(nMissionID, race: false);
            pPMH_LevGenerator.RegenerateLevelsWithFirebaseValues(nMissionID, ref record, f, type, level);
        }
        // The generator takes the record by reference and may hand back another object, so the
        // field is set again.
        pMissionData = record;
    }

    /// <summary>
    /// A saved record wins over the generator, so a level stays the same from one attempt to the
    /// next. Only a level without one is generated, and it is saved at once.
    /// </summary>
    void MapLevelRecord(int L)
    {
        var saved = retrive_Saved_LevelData(L, RecordRowType);
        if (saved != null)
        {
            pMissionData = saved;
            if (DueForEasing(saved, dailyChallenge: false, L) && pPMH_LevGenerator != null)
            {
                pPMH_LevGenerator.Level_Prob_Decrement(ref saved);
                pMissionData = saved;
                // The eased record is written back, so the next set-up of this level starts from
                // the easier values and not from the first ones.
                Save_LevelData(L, RecordRowType, saved, 0);
                MarkEased(saved, dailyChallenge: false, L);
                bEasedAtThisSetUp = true;
            }
            // Built after the easing, so the zone agrees with the start street and direction of
            // the record really used.
            pPmhZoneData = new PMH_ZoneData(saved.nStartPathID, saved.bTravRev);
            return;
        }

        var (type, level) = LevelKind(L, race: false);
        var gen = pPMH_LevGenerator;
        PMH_Missions record;
        // Without a generator the level gets a record of default values, since the steps that
        // follow read its fields without a null check.
        if (gen == null) record = new PMH_Missions();
        else if (L < PreDefinedLevelRows) record = gen.StarterLevelDatas(L, type, level);
        else record = gen.LevelGenerationDatas(L, type, level);
        pMissionData = record;
        NewRecordStart(record);
        record.spdFactor = Mission_Spd_Adjustments(L);
        // Start and speed factor are filled in before saving, so a later set-up finds them in the
        // saved record and need not work them out.
        Save_LevelData(L, RecordRowType, record, 0);
        ForgetEasing(dailyChallenge: false, L);
    }

    /// <summary>
    /// The mission's counterpart to the values Endless_Mode_DataSel takes from the robber's row:
    /// the same placement fields, here from the level record, plus the coin chance.
    /// </summary>
    void CopyPlacementValues(PMH_Missions r)
    {
        PMH_Constants.nValfrStaticObjEnablingInPath = r.nStaticObjEnablingInPathVal;
        var probs = PMH_Constants.nValArrForEachStaticObjEnableProbability;
        // One difficulty fills up to three slots: a difficulty of 40 gives 40, 40, 40, where a
        // robber's row has three values of its own. A null array counts as length 0, so the loop
        // body never touches it.
        for (int i = 0; i < Math.Min(3, probs?.Length ?? 0); i++) probs![i] = r.StaticObjPlacingDifficulty;
        PMH_Constants.nDynamicObj_PlacingProb = r.nDynamicObjPlacingProb;
        PMH_Constants.nKick_Throw_AdjFactor = r.nKickThrowAdjVal;
        PMH_Constants.nVehicle_SelProb = r.nVehicleProb;
        PMH_Constants.nSurpriseAI_SelProb = r.nSurpriseplayerProb;
        PMH_Constants.nSplPowers_PlacingProb = r.nSplPowersProb;
        PMH_Constants.nSplPow_Pos_AdjFactor = r.nSpl_Pos_AdjVal;
        PMH_Constants.nSplPow_Neg_AdjFactor = r.nSpl_Neg_AdjVal;
        PMH_Constants.nCoin_PlacingProb = r.nCoinPlacingProb;
    }

    // ---- tutorial levels 0 to 4 ----------------------------------------------------------------

    void TutorialLevelRecord(int L)
    {
        // Fills the present pMissionData object in place; a field not named in this method keeps
        // the value it had.
        var r = pMissionData;
        r.nHeroIdx = 0;
        // Stays -1 for levels 0 to 3; level 4 replaces it with type 0 and also turns the robber
        // off.
        r.nMissionType = -1;
        r.bIsAiPlayerNeed = true;
        r.nAIplayerIdx = L < nTutorialAIindex.Length ? nTutorialAIindex[L] : 0;
        r.nStaticObjEnablingInPathVal = 0;
        r.StaticObjPlacingDifficulty = 0;
        r.nDynamicObjPlacingProb = 0;
        r.nSurpriseplayerProb = 0;
        r.nSplPowersProb = 0;
        r.nVehicleProb = 0;

        // A level past the end of the table starts on street 25, the chase's start street.
        int street = L < nTutorialStartPath.Length ? nTutorialStartPath[L] : 25;
        pPmhZoneData = new PMH_ZoneData(street, false);
        r.nStartPathID = street;
        r.bTravRev = false;

        switch (L)
        {
            case 0:
                r.nStartPointID = 1;
                PMH_GameView.MissionInfo = PMH_Constants.LearnChase;
                PMH_GameView.pMissionInfo_TextureName = "Null";
                TutorialChaseDisplay();
                break;
            case 1:
            case 2:
                r.nStartPointID = 1;
                r.nTargetCount = 2;
                bool bottle = L == 1;
                PMH_GameView.MissionInfo = bottle ? PMH_Constants.ThrowBottle : PMH_Constants.KickBall;
                PMH_GameView.pMissionInfo_TextureName = bottle ? PMH_Constants._Bottle : PMH_Constants._Ball;
                ShowPicture(PMH_GameView.Single_TargetImg, bottle ? Bottle_Img : Ball_Img, bottle ? PMH_Constants._Bottle : PMH_Constants._Ball);
                SetLabel(PMH_GameView.Single_CountVsTarget, CountVsTarget(nCollectedItemCount, r.nTargetCount));
                break;
            case 3:
                // bTravRev was set to false above, so this gives point 0, here and in level 4.
                r.nStartPointID = TutorialFarStart(r);
                r.nDynamicObjPlacingProb = 15;
                r.nVehicleProb = 0;
                r.nKickThrowAdjVal = 1.25f;
                r.nSpl_Pos_AdjVal = 5;
                r.nSpl_Neg_AdjVal = 5;
                r.nSurpriseplayerProb = 20;
                r.nSplPowersProb = 10;
                r.nCoinPlacingProb = 30;
                PMH_GameView.MissionInfo = PMH_Constants.CatchRobber;
                PMH_GameView.pMissionInfo_TextureName = "Null";
                TutorialCatchDisplay();
                break;
            case 4:
                r.nStartPointID = TutorialFarStart(r);
                r.nMissionType = 0;
                r.nCollectionInnerItemType = 0;
                r.nTargetCount = 75;
                r.nCollectionItemPlacingProb = 100;
                r.fMinDistBtwCollectionObj = 1;
                r.nDynamicObjPlacingProb = 30;
                r.nSurpriseplayerProb = 20;
                r.nSplPowersProb = 10;
                r.nVehicleProb = 0;
                r.nKickThrowAdjVal = 0;
                r.nCoinPlacingProb = 0;
                r.fCollectionItem_MissingProb = 0.1f;
                r.nSpl_Pos_AdjVal = 2;
                r.nSpl_Neg_AdjVal = 5;
                r.spdFactor = 0.8f;
                r.bIsAiPlayerNeed = false;
                break;
        }

        if (L == 3 && r.bIsAiPlayerNeed)
        {
            var robber = PMH_AIPlayer.AI_PlayerObj;
            // On a restart the robber goes back to his own remembered start and not to one worked
            // out from the hero's.
            if (bRestart && robber != null) PMH_AIPlayer.AI_player_Restart(robber.nGameStrtPath, robber.nGameStrtPoint);
            else
            {
                int i = r.nAIplayerIdx;
                // Puts the robber ahead of the hero in the direction of travel, which in reverse
                // means a lower point. Start 0 forward gives point 2; start 17 in reverse gives
                // point 14.
                int p = pPmhZoneData.bIsReverse ? r.nStartPointID - 3 : r.nStartPointID + 2;
                // A robber who is already the right one is only put back on the street;
                // AIPlayerSelection would destroy him and make a new object.
                if (i == nAIPlayerIndex) PMH_AIPlayer.AI_player_Restart(r.nStartPathID, p);
                else AIPlayerSelection(i, r.nStartPathID, p);
            }
        }
        if (r.bIsAiPlayerNeed) ClearPurseFlags();

        // A record from an earlier visit takes the place of the one just filled in. Only a first
        // visit saves the fixed values, with no retries, -1 stars and score 0.
        var saved = retrive_Saved_LevelData(nMissionID, RecordRowType);
        if (saved != null) pMissionData = saved;
        else
        {
            r.nRetryCount = 0;
            r.nLevelStarCount = -1;
            r.nLevelScore = 0;
            Save_LevelData(nMissionID, RecordRowType, r, 0);
        }
    }

    /// <summary>
    /// In reverse the start lies three below the point count, so a street of 20 points gives 17,
    /// which leaves lower points to run to. Forward it is 0.
    /// </summary>
    int TutorialFarStart(PMH_Missions r) => r.bTravRev ? StreetPointCount(r.nStartPathID) - 3 : 0;

    void ClearPurseFlags()
    {
        bNextAIPlayerGonnaPickPurse = false;
        bLevelUpButtonPressed = false;
        bBagMovingInCurve = false;
    }

    void TutorialChaseDisplay()
    {
        Show(PMH_GameView.headingTxt, false);
        Show(PMH_GameView.scoreTxt, false);
        ShowCoinGroup(false);
        Show(PMH_GameView.ChallengeImg, false);
        Show(PMH_GameView.ChallengeCountTxt, false);
        ShowLifeGroup(true);
        ShowPicture(PMH_GameView.EnemyFaceImg, ImageAt(enemyFaceSprite, nAIPlayerIndex), TextAt(PMH_Constants.AIPlayer_FacePicx, nAIPlayerIndex));
        ShowPicture(PMH_GameView.HeroFaceImg, ImageAt(heroFaceSprites, nHeroIndex), TextAt(PMH_Constants.Hero_FacePicx, nHeroIndex));
        SetLabel(PMH_GameView.nickNameTxt, NameText());
        SetLabel(PMH_GameView.lifebarHeroTxt, PercentText(PMH_GameView.nHealth_hero));
        SetLabel(PMH_GameView.robberNameTxt, RobberNameAt(nAIPlayerIndex));
        SetLabel(PMH_GameView.lifebarRobberTxt, PercentText(PMH_GameView.nHelath_Enemy));
        // A fixed text, where the catch level and the chase show the measured value through
        // DistanceText.
        SetLabel(PMH_GameView.distanceBetweenTxt, "0.2 m");
    }

    /// <summary>
    /// Switches on the elements of ShowLifeGroup one by one, except nickNameTxt, which only gets
    /// its text.
    /// </summary>
    void TutorialCatchDisplay()
    {
        Show(PMH_GameView.headingTxt, false);
        Show(PMH_GameView.scoreTxt, false);
        ShowCoinGroup(false);
        Show(PMH_GameView.ChallengeCountTxt, false);
        Show(PMH_GameView.lifebarHeroTxt, true);
        Show(PMH_GameView.heroLifeRedBar, true);
        Show(PMH_GameView.heroLifeBar, true);
        Show(PMH_GameView.lifebarRobberTxt, true);
        Show(PMH_GameView.robberNameTxt, true);
        Show(PMH_GameView.EnemyLifeRedBar, true);
        Show(PMH_GameView.EnemyLifeBar, true);
        SetLabel(PMH_GameView.nickNameTxt, NameText());
        ShowPicture(PMH_GameView.EnemyFaceImg, ImageAt(enemyFaceSprite, 0), TextAt(PMH_Constants.AIPlayer_FacePicx, 0));
        ShowPicture(PMH_GameView.HeroFaceImg, ImageAt(heroFaceSprites, nHeroIndex), TextAt(PMH_Constants.Hero_FacePicx, nHeroIndex));
        SetLabel(PMH_GameView.lifebarHeroTxt, PercentText(PMH_GameView.nHealth_hero));
        SetLabel(PMH_GameView.lifebarRobberTxt, PercentText(PMH_GameView.nHelath_Enemy));
        SetLabel(PMH_GameView.robberNameTxt, RobberNameAt(0));
        SetLabel(PMH_GameView.distanceBetweenTxt, DistanceText());
    }

    // ---- 6C. the chase -------------------------------------------------------------------------

    void ChaseBranch(bool race)
    {
        // Cannot be null here: setLevelData returns early without a street copy. MissionBranch
        // relies on the same check.
        var s = PlayerObj!;
        isAIplayerAvailable = true;
        dChaseModeStrtTime = NowExact;
        s.nGameStrtPath = 25;
        s.nGameStrtPoint = 1;
        ClearPurseFlags();
        // A robber's row holds no coin chance for Endless_Mode_DataSel to copy, so the chase sets
        // its own.
        PMH_Constants.nCoin_PlacingProb = 100;
        // Each set-up of a chase counts as an attempt on this robber, restarts included, and is
        // saved at once; races do not count. The index is checked against this list itself, and
        // the entry may be null.
        if (!race && nAIPlayerIndex >= 0 && nAIPlayerIndex < pPMH_CaughtDet.Count && pPMH_CaughtDet[nAIPlayerIndex] != null)
        {
            pPMH_CaughtDet[nAIPlayerIndex].nAttempts++;
            save_CaugthDetails();
        }
        SetLabel(PMH_GameView.nickNameTxt, NameText());
        if (race)
        {
            // A race gets only the nickname and this text; the score, coin and life elements below
            // are left as they are.
            PMH_GameView.MissionInfo = PMH_Constants.CatchRobber;
            return;
        }
        ShowCoinGroup(true);
        SetLabel(PMH_GameView.robberNameTxt, RobberNameAt(nAIPlayerIndex));
        SetLabel(PMH_GameView.lifebarHeroTxt, PercentText(PMH_GameView.nHealth_hero));
        SetLabel(PMH_GameView.lifebarRobberTxt, PercentText(PMH_GameView.nHelath_Enemy));
        SetLabel(PMH_GameView.distanceBetweenTxt, DistanceText());
        SetLabel(PMH_GameView.coinCount, Digits(PMH_Constants.nNoOfCollectedCoins));
        Show(PMH_GameView.ChallengeImg, false);
        Show(PMH_GameView.ChallengeCountTxt, false);
        ShowLifeGroup(true);
        SetLabel(PMH_GameView.headingTxt, PMH_Constants.Score);
        Show(PMH_GameView.headingTxt, true);
        Show(PMH_GameView.scoreTxt, true);
    }

    // ---- 7 to 9. common part --------------------------------------------------------------------

    void StartOnStreet(PMH_PathInfo s)
    {
        s.PathInit(s.nGameStrtPath, s.nGameStrtPoint);
        int p = s.currentPathIndex;
        // A street outside the network counts as having no points. The method then stops before
        // any position is set, as there is nowhere to stand.
        int n = s.nPathCount > p && p >= 0 ? s.pointCount[p] : 0;
        if (n == 0) return;
        // In reverse the hero stands on the point before currentPoint: 17 gives point 16. The
        // clamp keeps a currentPoint of 0 in reverse at point 0.
        var anim = s.PointAt(p, Math.Clamp(s.bTraverseReverse ? s.currentPoint - 1 : s.currentPoint, 0, n - 1));
        s.animPointX = anim.X;
        s.animPointY = anim.Y;
        s.animPointZ = anim.Z;
        s.fGameStrtDist = s.objDistFrmStrtPoint(s.nGameStrtPath, s.nGameStrtPoint, anim);
        // The present, earlier and expected positions all start at the same place, so the first
        // frame sees no movement between them.
        nextExpectedPos = animPointVec_Spline = PlayerCurPos = PlayerprevPos = playerbeforePrevPos = anim;
        // Measured where the hero stands: in reverse that is the point before currentPoint, and counting
        // from currentPoint would put everything on the start street one segment off his body.
        int standing = Math.Clamp(s.bTraverseReverse ? s.currentPoint - 1 : s.currentPoint, 0, n - 1);
        float fromStart = s.objDistFrmStrtPoint(p, standing, s.PointAt(p, standing));
        // Counted in the direction of travel: on a street of length 40, a hero 30 from point 0 has
        // gone 30 forward but only 10 in reverse.
        s.fDistFrmStrtPnt = s.bTraverseReverse ? s.pathLength[p] - fromStart : fromStart;

        fTimeFrObjDiffculty = NowExact;
        // The value falls as the chance rises. With an initial value of 100 and a constant of 2, a
        // chance of 20 gives 7 and a chance of 50 gives 4.
        PMH_Constants.fRandValFrObjPlacing = PMH_Constants.nDynamicObj_PlacingProb != 0
            ? PMH_Constants.fInitRandValfrObjPlacing / PMH_Constants.nDynamicObj_PlacingProb + PMH_Constants.nConsValFrRandValSelection
            // Without dynamic objects the value is never drawn against; keep it finite.
            : PMH_Constants.fInitRandValfrObjPlacing + PMH_Constants.nConsValFrRandValSelection;
        s.CumulativeProbCalc();

        PartialObjPlacement_curStep = 0;
        // Spreads 40 percent of the street over the placement steps: length 50 and 4 steps give 5
        // per step. The Math.Max keeps a step count of 0 from dividing by zero.
        PartialObjPlacement_MinDist = s.pathLength[p] * 0.4f / Math.Max(1, PMH_Constants.PartialObjPlacement_MaxStep);

        s.pObj.ObjListInCurPathOfHero = s.HeroObjectList(p);
        s.pObj.nPathID = p;
        s.nAdjpathToCurPath.Clear();

        // Until the robbing scene is over only the street state is set; the body stays where the
        // scene has it.
        if (!bRobbingSceneFinished) return;
        var body = HeroBody.Transform;
        body.Position = PlayerCurPos;
        // The next point past the one he stands on: with currentPoint 17 in reverse he stands on
        // 16 and looks at 15. At the street's end there is none and his rotation is kept.
        int facing = s.bTraverseReverse ? s.currentPoint - 2 : s.currentPoint + 1;
        if (facing >= 0 && facing < n)
        {
            var to = s.PointAt(p, facing) - body.Position;
            // Two points in the same place give no direction to look in, so the turn is skipped.
            if (to.LengthSquared() > 1e-10f) body.LookAt(s.PointAt(p, facing));
        }
        if (nGameMode == (int)GameModeType.GMT_Missions && pMissionData.nMissionType == (int)MissionTypes.MT_BringBackHere) PlaceCompanion(s, p, n, body);
    }

    void PlaceCompanion(PMH_PathInfo s, int p, int n, Transform body)
    {
        if (BB_CollectionItem != null) BB_TarAbsDistfrmStrt = Vector3.Distance(body.Position, BB_CollectionItem.Transform.Position);
        // The end of the street the hero comes from, so d points from there to him, along his way.
        var first = s.PointAt(p, s.bTraverseReverse ? n - 1 : 0);
        var d = PMH_PathInfo.Unit(PlayerCurPos - first);
        // 0.3 ahead of the hero and 0.25 to his side. For d = (0, 0, 1) the cross product is (1,
        // 0, 0), which puts the companion at (0.25, 0, 0.3) from him.
        var pos = PlayerCurPos + 0.3f * d + 0.25f * Vector3.Cross(Vector3.UnitY, d);
        heroine_DataSel(pos, body.Rotation);
        if (Heroine != null)
        {
            Heroine.Transform.LookAt(body.Position);
            // The entry below takes the companion's real position; the computed one serves only
            // when there is no Heroine object.
            pos = Heroine.Transform.Position;
        }
        // Lists the companion among the placed mission objects. ObjPos is her own place, while
        // street, distance and offset are the hero's, so fDistFrmStrtPnt must already be set.
        s.pObj.missionObj_PlacedDetails.Add(new PMH_ObjInfo
        {
            objPlaceType = 1, nPathId = s.nGameStrtPath, fDistFrmStrtPnt = s.fDistFrmStrtPnt, fOffset = s.fTotalOffsetDeviation,
            ObjPos = pos, objRot = Vector3.Zero, objID = -1, objType = -1, objName = "null",
            fLength = 0.5f, fWidth = 0.5f, fHeight = 0.25f, fHeight1 = 0.25f, bplyrCrsd = false,
            fObjPlacedTime = NowF, fLifeTime = 10, fMinDstBwObj = 7, bDisabled = false, placedDist = 0,
        });
    }

    void FirstObjectsAndCamera(PMH_PathInfo s, bool race)
    {
        bool daily = PMH_GameView.bDailyChallenge;
        // The chase gets its objects and coins on the start street and returns without touching
        // the camera.
        if (nGameMode == (int)GameModeType.GMT_EndlessRun)
        {
            s.placingObjAtStartPah(s.nGameStrtPath);
            s.coinPlacing_In_GivenPath(s.nGameStrtPath, false);
            return;
        }
        // The daily test is needed because a challenge's index can lie below the tutorial count.
        if (nMissionID >= nTutorialLevelCount || daily)
        {
            s.placingObjAtStartPah(s.nGameStrtPath);
            CameraSetUp();
            // Hides a companion still active from before; only the bring-back mission keeps her.
            if (Heroine != null && Heroine.ActiveInHierarchy && pMissionData.nMissionType != (int)MissionTypes.MT_BringBackHere) Heroine.SetActive(false);
            if (nMissionID == PMH_Constants.nBB_Demo_LevelID && !daily && !race) s.tutorial_ObjPlacing_atStarting(s.nGameStrtPath, PMH_Constants.nBB_Demo_LevelID);
            return;
        }
        tutorial_DataSel();
    }

    /// <summary>The follow camera behind the hero at his height, looking on towards its target.</summary>
    void CameraSetUp()
    {
        var follow = pPmhCamControl?.pCamFollow;
        var cam = _MainCam?.Transform;
        if (follow == null || cam == null) return;
        var body = HeroBody.Transform;
        float a = cam.EulerAngles.Y;
        // Without a target the angle equals the camera's own, so the turn below comes out as 0.
        float b = follow.camTarget?.EulerAngles.Y ?? a;
        // Finds the shorter way round. From 350 to 10 the difference -340 becomes 20; from 10 to
        // 350 it becomes 340 and then -20. The added 360 is needed because % keeps the sign of a
        // negative number.
        float delta = ((b - a) % 360f + 360f) % 360f;
        if (delta > 180f) delta -= 360f;
        // Nine tenths of the turn: from 350 with a delta of 20 this gives 368, the same heading as
        // 8.
        follow.currentRotation = MathX.Euler(0, a + 0.9f * delta, 0);
        follow.CamCurPos = body.Position - Vector3.Transform(Vector3.UnitZ, follow.currentRotation) * follow.CamdistFrmTarget;
        // The rotation is about the vertical only, so CamCurPos stays at the body's height; the
        // camera's height is added here and not stored in it.
        cam.Position = new Vector3(follow.CamCurPos.X, body.Position.Y + follow.CamheightFrmGround + 0.75f * PMH_Constants.fDist_GroundTo_HeroHead, follow.CamCurPos.Z);
        follow.mCamPrevPos = follow.CamCurPos;
        // Needs the camera's new position, so it must come after the move above.
        follow.camPrevDir_Lookat = follow.camTarget != null ? PMH_PathInfo.Unit(follow.camTarget.Position - cam.Position) : Vector3.Zero;
        follow.fAngleNeedtoRotate = 0;
        follow.fAvgAngleToRotate = 0;
        // The camera takes the hero's own rotation, while currentRotation keeps the nine-tenths
        // heading its position was worked out from.
        cam.Rotation = body.Rotation;
    }

    void EndOfSetUp(PMH_PathInfo s)
    {
        // Made only when there is none yet, so a bag from an earlier set-up is used again. It
        // hangs on the robber's wrist and therefore needs both him and the wrist.
        if (Endless_Bag == null && isAIplayerAvailable && PMH_AIPlayer.AI_Wrist is { } wrist) EndlessBag_Creation(wrist.Transform);
        // Asked for the street and direction PathInit has set, so it must come after
        // StartOnStreet. The position in the list is the number passed as the last argument.
        nHeroAdjPath = new List<int>
        {
            s.getAdjPathID(s.currentPathIndex, s.bTraverseReverse, 0),
            s.getAdjPathID(s.currentPathIndex, s.bTraverseReverse, 1),
            s.getAdjPathID(s.currentPathIndex, s.bTraverseReverse, 2),
        };
        Hero_Shadow?.SetActive(true);
        PMH_Constants.splPowers_Chase_placedObj = new float[4, 4];
        PMH_Constants.splPowers_Chase_LastPlacedTime = NowF;
        PMH_Constants.Interval_Coin = 60;
        s.ShowGiven_Streets(s.currentPathIndex, s.bTraverseReverse, true);
        nTotFps = 0;
        nTotSec = 0;
        b10thEnemyCaught = false;
    }

    // ---- display helpers: a missing element or picture is skipped ---------------------------------

    static void Show(Component? element, bool on)
    {
        // Switches only the component; its scene object and the other components on it are not
        // touched.
        if (element != null) element.Enabled = on;
    }

    static void SetLabel(Text? label, string text)
    {
        if (label != null) label.Content = text;
    }

    /// <summary>The scene's own picture when it has one, else the sprite record at path; nothing when neither exists.</summary>
    static void ShowPicture(Image? target, Image? scenePicture, string? path)
    {
        if (target == null) return;
        var sprite = scenePicture?.Sprite;
        // The text Null counts as no path, because pMissionInfo_TextureName holds it for levels
        // without a picture.
        if (sprite == null && !string.IsNullOrEmpty(path) && path != "Null") sprite = PMH_Assets.Load<Sprite>(path);
        if (sprite != null) target.Sprite = sprite;
    }

    /// <summary>
    /// An index outside the list, -1 included, gives null, which ShowPicture takes as no picture.
    /// TextAt works the same way.
    /// </summary>
    static Image? ImageAt(Image?[]? list, int i) => list != null && i >= 0 && i < list.Length ? list[i] : null;
    static string? TextAt(string[]? list, int i) => list != null && i >= 0 && i < list.Length ? list[i] : null;

    static void ShowCoinGroup(bool on)
    {
        Show(PMH_GameView.coinCount, on);
        Show(PMH_GameView.ChaseTintImg, on);
        Show(PMH_GameView.ChaseCoinImg, on);
    }

    static void ShowLifeGroup(bool on)
    {
        Show(PMH_GameView.lifebarHeroTxt, on);
        Show(PMH_GameView.heroLifeRedBar, on);
        Show(PMH_GameView.heroLifeBar, on);
        Show(PMH_GameView.nickNameTxt, on);
        Show(PMH_GameView.lifebarRobberTxt, on);
        Show(PMH_GameView.robberNameTxt, on);
        Show(PMH_GameView.EnemyLifeRedBar, on);
        Show(PMH_GameView.EnemyLifeBar, on);
    }

    /// <summary>
    /// Cuts off and does not round: 0.999 shows as 99%, and only a full 1 as 100%.
    /// </summary>
    public static string PercentText(float v) => ((int)(v * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    public static string NameText() => PMH_GameView.strNickName == "Guest" ? "You" : PMH_GameView.strNickName;
    /// <summary>
    /// Minutes and two-digit seconds: 125 gives 2:05. There is no hour part, so 3600 gives 60:00.
    /// </summary>
    public static string ClockText(int t) => (t / 60).ToString(CultureInfo.InvariantCulture) + ":" + string.Format(CultureInfo.InvariantCulture, "{0:00}", t % 60);
    /// <summary>
    /// One decimal with a point in every language setting: 12.34 gives 12.3 m.
    /// </summary>
    public static string DistanceText() => PMH_GameView.fDirMapDist.ToString("F1", CultureInfo.InvariantCulture) + " m";
    static string CountVsTarget(int count, int target) => Digits(count) + "/" + Digits(target);
    
    static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// A robber index outside the rows, or a row without a name, gives an empty label and no error.
    /// </summary>
    string RobberNameAt(int i) => i >= 0 && i < pAIPlayerData.Count ? pAIPlayerData[i].Name ?? "" : "";
}
