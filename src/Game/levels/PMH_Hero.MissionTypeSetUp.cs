/*
 * Turns a mission record into the state a run starts from: texts, pictures, clocks, energy, speeds
 * and placed objects. MissionTypeSetUp picks one set-up method by the record's type, and that
 * method fills PlayerObj and shared static values in PMH_GameView and PMH_Constants. PlayerObj and
 * its start street and point must be settled first, because the robber and the bring-back item are
 * placed relative to them. Where a method sets the hero's speed by factor, the order is base
 * speed, retry factor, multiplication, then the remote step as a plain addition. The bring-back
 * set-up also reads and writes the level stores, so a retry can find its item in the same place.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The part of a mission's set-up that depends on its type: description and picture, the in-run
/// display, the hero's speed and energy, the robber's start, the word letters, the bring-back item.
/// </summary>
public partial class PMH_Hero
{
    /// <summary>Street and distance of level 13's fixed bring-back item, and its start.</summary>
    const int DemoItemStreet = 7, DemoStartStreet = 22, DemoStartPoint = 5;
    /// <summary>
    /// Fixed hero speed for the demo level, used in place of base speed times factors; a remote
    /// step can still be added to it.
    /// </summary>
    const float DemoItemDistance = 10f, DemoSpeed = 2.75f;
    /// <summary>
    /// Three minutes; it fills both the whole time and the time left, so the clock starts full.
    /// </summary>
    const int BringBackSeconds = 180;

    internal void MissionTypeSetUp(PMH_Missions r)
    {
        // There is no default case: a record whose type has no case here changes nothing, and
        // values from the set-up before it stay in force.
        switch ((MissionTypes)r.nMissionType)
        {
            case MissionTypes.MT_Collection: CollectionSetUp(r); break;
            case MissionTypes.MT_Challenges: ChallengeSetUp(r); break;
            case MissionTypes.MT_Catching: CatchingSetUp(r); break;
            case MissionTypes.MT_WordFinding: WordFindingSetUp(r); break;
            case MissionTypes.MT_BringBackHere: BringBackSetUp(r); break;
            case MissionTypes.MT_MultipleCollection: MultipleCollectionSetUp(r); break;
        }
    }

    // ---- recurring steps -------------------------------------------------------------------------

    void RetrySpeedFactor(PMH_Missions r)
    {
        // The stored factor is lowered from the fourth retry on: a record at 0.9 with 5 retries
        // gives 0.9 - 0.05 * 2 = 0.8, then held within the mission bounds. The result goes into a
        // shared static, not into the record, so the reduction does not pile up over retries. In a
        // race the static keeps the value it had.
        if (!InRace) PMH_Constants.fDiffSpd_CurVal_Mission = Mission_Spd_Adjustments_DecOnRetry(r.nRetryCount, r.spdFactor);
    }

    /// <summary>The remote list names map levels; a challenge of the same index is not one of them.</summary>
    internal void RemoteSpeedStep()
    {
        // Daily challenges take part with their index.
        if (InRace || PlayerObj == null) return;
        // The two remote lists run in parallel: the position of the level in one is the position
        // of its factor in the other. The check that follows covers a level that is not listed
        // (-1) and a factor list shorter than the level list.
        int at = PMH_GameView.difficultyLevels.IndexOf(nMissionID);
        if (at < 0 || at >= PMH_GameView.difficultyFactor.Count) return;
        // A factor of 5 adds 0.5 and a factor of -5 takes off 0.35. Save_LevelData with canCall 1
        // subtracts the same amount, so both must keep using RemoteSpeedShift.
        PlayerObj.speed += RemoteSpeedShift(PMH_GameView.difficultyFactor[at]);
    }

    /// <summary>
    /// Needs PlayerObj to be set. Set-ups that print the hero's life percentage call this first,
    /// because the label is made from nHealth_hero.
    /// </summary>
    void HeroEnergy(PMH_Missions r)
    {
        // The record holds percent and the meters hold a fraction, so 80 becomes 0.8. All three
        // meter values get the same number, so the run starts with no difference between them.
        float e = r.HeroStartEnergy / 100f;
        PMH_GameView.nHealth_hero = e;
        var s = PlayerObj!;
        s.nEnergyMeter = s.nEnergyMeterPrev = s.nEnergyMeterNext = e;
    }

    /// <summary>
    /// The shared enemy health is written even when no robber exists; the robber's own meters are
    /// set only if there is one, so the robber has to be placed before this call.
    /// </summary>
    static void RobberEnergy(PMH_Missions r)
    {
        float e = r.EnemyStartEnergy / 100f;
        PMH_GameView.nHelath_Enemy = e;
        if (PMH_AIPlayer.AI_PlayerObj is { } robber) robber.nEnergyMeter = robber.nEnergyMeterPrev = robber.nEnergyMeterNext = e;
    }

    /// <summary>
    /// The chosen hero's table entry comes first; an index outside the table falls back to the
    /// current player's base speed, and to 0 without a player.
    /// </summary>
    float HeroBaseSpeed() =>
        nHeroIndex >= 0 && nHeroIndex < pHeroData.Count ? pHeroData[nHeroIndex].BaseSpeed : PlayerObj?.BaseSpeed ?? 0f;

    /// <summary>
    /// Puts the robber on the hero's start street, four points further along the way the hero runs.
    /// </summary>
    void FreshRobberPlacement(PMH_Missions r)
    {
        var s = PlayerObj!;
        int P = s.nGameStrtPath, p = s.nGameStrtPoint;
        // Ahead means a higher point number going forward and a lower one in reverse: a start at
        // point 2 gives 6, a reversed start at 17 gives 13. The direction comes from pPmhZoneData,
        // and missing zone data counts as forward.
        int point = pPmhZoneData?.bIsReverse == true ? p - 4 : p + 4;
        // A robber already built with the wanted index is moved and used again; a different index,
        // or no robber yet, goes through selection.
        if (r.nAIplayerIdx == nAIPlayerIndex && PMH_AIPlayer.AI_Player != null) PMH_AIPlayer.AI_player_Restart(P, point);
        else AIPlayerSelection(r.nAIplayerIdx, P, point);
    }

    /// <summary>
    /// On a restart the robber returns to its own start street and point, not to a place worked out
    /// again from the hero's.
    /// </summary>
    void RestartRobberPlacement(PMH_Missions r)
    {
        var robber = PMH_AIPlayer.AI_PlayerObj;
        if (robber == null)
        {
            // Without a robber object there is no earlier start to return to, so it is placed as
            // in a first run.
            FreshRobberPlacement(r);
            return;
        }
        if (PMH_AIPlayer.AI_Player != null) PMH_AIPlayer.AI_player_Restart(robber.nGameStrtPath, robber.nGameStrtPoint);
        else AIPlayerSelection(r.nAIplayerIdx, robber.nGameStrtPath, robber.nGameStrtPoint);
    }

    /// <summary>
    /// The picture is looked up by nAIPlayerIndex and not by the record, so the callers place the
    /// robber first.
    /// </summary>
    void RobberFace() =>
        ShowPicture(PMH_GameView.EnemyFaceImg, ImageAt(enemyFaceSprite, nAIPlayerIndex), TextAt(PMH_Constants.AIPlayer_FacePicx, nAIPlayerIndex));

    static string? PictureAt(string[]? list, int i) => TextAt(list, i);

    // ---- 0 collection, 5 multiple collection -----------------------------------------------------

    void CollectionSetUp(PMH_Missions r)
    {
        // The item kind is the index into both the sprite list and the picture-name list, and it
        // also decides the base speed.
        int kind = r.nCollectionInnerItemType;
        PMH_GameView.MissionInfo = PMH_Constants.CollectBelowObjects;
        PMH_GameView.pMissionInfo_TextureName = PictureAt(PMH_Constants.collectionItemsImg, kind) ?? "Null";
        PMH_Constants.nCollItemPlacingProb = r.nCollectionItemPlacingProb;
        PMH_Constants.fMinDistBtwCollectionItems = r.fMinDistBtwCollectionObj;
        PMH_Constants.fMissionItemMissingProb = r.fCollectionItem_MissingProb;
        var s = PlayerObj!;
        // Assigned afresh rather than scaled from the current speed, so setting up the same level
        // again does not multiply the factor in twice.
        s.speed = CollectionBaseSpeed(kind);
        RetrySpeedFactor(r);
        s.speed *= PMH_Constants.fDiffSpd_CurVal_Mission;
        // Added after the multiplication, so the retry factor does not shrink it: coins at 3.75
        // with a factor of 0.8 and a remote factor of 2 give 3.0 + 0.2 = 3.2.
        RemoteSpeedStep();
        ShowPicture(PMH_GameView.Single_TargetImg, ImageAt(CanvasCollectionImg, kind), PictureAt(PMH_Constants.collectionItemsImg, kind));
        SetLabel(PMH_GameView.Single_CountVsTarget, CountVsTarget(nCollectedItemCount, r.nTargetCount));
    }

    /// <summary>Coins are collected at a run, the other items more slowly.</summary>
    public static float CollectionBaseSpeed(int kind) => kind == (int)CollectionItemTypes.Coins ? 3.75f : 3.25f;

    void MultipleCollectionSetUp(PMH_Missions r)
    {
        // Each row describes one item: column 0 is its kind and the MCD_Target column its goal.
        // Row 0 is read without a check, so the table must hold at least one row; ReadRecord
        // restores it from its stored text for this mission type.
        var d = r.nMultipleCollectionDatas;
        PMH_GameView.MissionInfo = PMH_Constants.CollectBelowObjects;
        PMH_GameView.pMissionInfo_TextureName = PictureAt(PMH_Constants.collectionItemsImg, d[0, 0]) ?? "Null";
        PMH_Constants.fMissionItemMissingProb = r.fCollectionItem_MissingProb;
        RetrySpeedFactor(r);
        PlayerObj!.speed = PMH_Constants.fDiffSpd_CurVal_Mission * 3.25f;
        RemoteSpeedStep();
        int n = r.nNumOfMultipleCollection;
        Image?[] images;
        Text?[] counts;
        // The display has a layout for two items and one for three. Any other count returns here,
        // after texts and speed are set but before any item picture or counter is touched.
        if (n == 3)
        {
            images = new[] { PMH_GameView.Triple_TargetImg1, PMH_GameView.Triple_TargetImg2, PMH_GameView.Triple_TargetImg3 };
            counts = new[] { PMH_GameView.Triple_CountVsTarget1, PMH_GameView.Triple_CountVsTarget2, PMH_GameView.Triple_CountVsTarget3 };
        }
        else if (n == 2)
        {
            images = new[] { PMH_GameView.Double_TargetImg1, PMH_GameView.Double_TargetImg2 };
            counts = new[] { PMH_GameView.Double_CountVsTarget1, PMH_GameView.Double_CountVsTarget2 };
        }
        else return;
        // The loop stops at the shorter of the stated count and the table's rows, and an item
        // without a collected count yet is shown with 0.
        for (int k = 0; k < n && k < d.GetLength(0); k++)
        {
            ShowPicture(images[k], ImageAt(CanvasCollectionImg, d[k, 0]), PictureAt(PMH_Constants.collectionItemsImg, d[k, 0]));
            int got = k < nCollectedMultipleItemCount.Length ? nCollectedMultipleItemCount[k] : 0;
            SetLabel(counts[k], CountVsTarget(got, d[k, (int)MultipleCollectionDetails.MCD_Target]));
        }
    }

    // ---- 1 challenges ---------------------------------------------------------------------------

    void ChallengeSetUp(PMH_Missions r)
    {
        string target = Digits(r.nTargetCount);
        // Inner types 0 and 1 are ball and bottle, 2 and 3 are jump and slide. Each pair shares
        // its display and differs in text and picture.
        switch (r.nChallengesInnerItemType)
        {
            case 0:
            case 1:
                bool ball = r.nChallengesInnerItemType == 0;
                PMH_GameView.pMissionInfo_TextureName = ball ? PMH_Constants._Ball : PMH_Constants._Bottle;
                PMH_GameView.MissionInfo = PMH_GameView.ReplaceWord(ball ? PMH_Constants.KickBall : PMH_Constants.ThrowBottle, "2", target);
                ShowCoinGroup(true);
                ShowLifeGroup(true);
                ShowPicture(PMH_GameView.ChallengeImg, ball ? Ball_Img : Bottle_Img, ball ? PMH_Constants._Ball : PMH_Constants._Bottle);
                SetLabel(PMH_GameView.scoreTxt, "0/2");
                break;
            case 2:
            case 3:
                bool jump = r.nChallengesInnerItemType == 2;
                // The jump and slide texts carry "99" where the number belongs, while the ball and
                // bottle texts carry "2"; the word passed here must match the text or the target
                // will not appear.
                PMH_GameView.MissionInfo = PMH_GameView.ReplaceWord(jump ? PMH_Constants.JumpHurdles : PMH_Constants.SlideObstacles, "99", target);
                PMH_GameView.pMissionInfo_TextureName = jump ? PMH_Constants._Jump : PMH_Constants._Slide;
                ShowPicture(PMH_GameView.ChallengeMsnImg, jump ? Jump_Img : Slide_Img, jump ? PMH_Constants._Jump : PMH_Constants._Slide);
                SetLabel(PMH_GameView.ChallengeMsnCount, CountVsTarget(nCollectedItemCount, r.nTargetCount));
                SetLabel(PMH_GameView.ChallengeCoinCount, Digits(PMH_Constants.nNoOfCollectedCoins));
                break;
        }
        if (isAIplayerAvailable)
        {
            if (bRestart) RestartRobberPlacement(r);
            else FreshRobberPlacement(r);
            // Read after the placement above, because that step may be what creates the robber.
            // Speed and base speed both get the hero's base speed, so the two start evenly
            // matched.
            if (PMH_AIPlayer.AI_PlayerObj is { } robber)
            {
                float b = HeroBaseSpeed();
                robber.speed = b;
                robber.BaseSpeed = b;
            }
            RobberFace();
        }
        ClearPurseFlags();
        PMH_Constants.fMissionItemMissingProb = r.fCollectionItem_MissingProb;
        PMH_Constants.fChallengeItemCrossedProb = r.fChallengeCrossedProb;
        // This refreshes the shared factor without touching PlayerObj.speed; the collection, word
        // and bring-back set-ups multiply it in themselves.
        RetrySpeedFactor(r);
        HeroEnergy(r);
        if (isAIplayerAvailable) RobberEnergy(r);
        PMH_Constants.INITIAL_DISTGAP_BTW_HERO_ENEMY = 3;
    }

    // ---- 2 catching -----------------------------------------------------------------------------

    void CatchingSetUp(PMH_Missions r)
    {
        // The return comes before any change, so a race keeps its display, robber and speed
        // multiplier as they are.
        if (InRace)
        {
            Log.Info("setLevelData: a catching race keeps the chase's set-up");
            return;
        }
        ShowCoinGroup(true);
        ShowLifeGroup(true);
        // The line break puts the number on its own line in the mission text; the score labels use
        // the bare digits instead.
        string target = "\n" + Digits(r.nTargetCount);
        switch (r.nCatchingInnerItemType)
        {
            case 2:
                PMH_GameView.MissionInfo = Translated("CatchRobber");
                // The multiplier is shared static state that outlives this method, so each inner
                // type sets its own value: 1.1 here, 1.08 or 1.12 for metres, 1.05 for seconds.
                PMH_Constants.fMission_Spd_Multiplier = 1.1f;
                Show(PMH_GameView.headingTxt, false);
                Show(PMH_GameView.scoreTxt, false);
                break;
            case 1:
                PMH_GameView.MissionInfo = PMH_GameView.ReplaceWord(Translated("CatchRobInMts"), "999", target);
                PMH_Constants.fMission_Spd_Multiplier = CatchInMetresMultiplier(r.nStaticObjEnablingInPathVal);
                SetLabel(PMH_GameView.headingTxt, PMH_Constants.Distance);
                SetLabel(PMH_GameView.scoreTxt, "0 / " + Digits(r.nTargetCount));
                // Inner type 2 hides these two labels, so the types that need them must switch
                // them on again.
                Show(PMH_GameView.headingTxt, true);
                Show(PMH_GameView.scoreTxt, true);
                break;
            case 0:
                PMH_GameView.MissionInfo = PMH_GameView.ReplaceWord(Translated("CatchRobInSec"), "999", target);
                PMH_Constants.fMission_Spd_Multiplier = 1.05f;
                // From the fifth retry on, the value is written into the record itself and not
                // just into this run's state.
                if (r.nRetryCount >= 5) r.nKickThrowAdjVal = 3.0f;
                SetLabel(PMH_GameView.headingTxt, PMH_Constants.Time);
                SetLabel(PMH_GameView.scoreTxt, Digits(r.nTargetCount));
                Show(PMH_GameView.headingTxt, true);
                Show(PMH_GameView.scoreTxt, true);
                break;
        }
        // A first run places a robber whatever isAIplayerAvailable says; a restart moves one only
        // when the flag is set.
        if (!bRestart) FreshRobberPlacement(r);
        else if (isAIplayerAvailable) RestartRobberPlacement(r);
        ClearPurseFlags();
        RetrySpeedFactor(r);
        HeroEnergy(r);
        RobberEnergy(r);
        RobberFace();
    }

    /// <summary>Static obstacles on the streets slow the hero, so the robber is made faster to match.</summary>
    public static float CatchInMetresMultiplier(int staticObjEnabling) => staticObjEnabling >= 1 ? 1.12f : 1.08f;

    // ---- 3 word finding -------------------------------------------------------------------------

    /// <summary>Seconds to find a word of n letters.</summary>
    public static int WordTimeLimit(int n) => n < 2 ? 150 : n < 5 ? 90 : n <= 6 ? 120 : 150;

    void WordFindingSetUp(PMH_Missions r)
    {
        PMH_GameView.MissionInfo = PMH_Constants.FindWord;
        PMH_Constants.fWF_OriginalCharPlacedTime = NowF;
        // A missing word counts as an empty one: no letters are made, and the set-up still runs to
        // its end.
        string word = r.WordTobeFind ?? "";
        int n = word.Length;
        pCharArray = new PMH_CharArray[n];

        // A race gets just the letter array with one fixed layout. It returns before the docks,
        // the clock, the hero's energy and the speed are touched.
        if (InRace)
        {
            float w = PMH_UIcommonFunc.ScaleX(20), h = PMH_UIcommonFunc.ScaleY(20), y = PMH_UIcommonFunc.ScaleY(4), x0 = PMH_UIcommonFunc.ScaleX(235);
            int fs = (int)PMH_UIcommonFunc.ScaleX(20);
            for (int i = 0; i < n; i++) pCharArray[i] = new PMH_CharArray(word[i], false, x0 + w * i, y, w, h, fs);
            return;
        }

        // Longer words start further left with narrower letters so that the row stays about as far
        // to the right: in unscaled units seven letters end at 205 + 7 * 16 = 317, five at 215 + 5
        // * 20 = 315.
        var (lx, ly, lw, lh, ls) = n >= 7 ? (205f, 6f, 16f, 16f, 12f) : n == 6 ? (212f, 4f, 18f, 18f, 14f) : n == 5 ? (215f, 4f, 20f, 20f, 15f)
            : n == 4 ? (225f, 4f, 20f, 20f, 20f) : (235f, 4f, 20f, 20f, 20f);
        float X0 = PMH_UIcommonFunc.ScaleX(lx), Y = PMH_UIcommonFunc.ScaleY(ly), W = PMH_UIcommonFunc.ScaleX(lw), H = PMH_UIcommonFunc.ScaleY(lh);
        int S = (int)PMH_UIcommonFunc.ScaleX(ls);

        // All seven places are hidden first; otherwise a shorter word would leave the last letters
        // of an earlier, longer one on screen.
        for (int i = 0; i < 7; i++)
        {
            Show(ImageAt(PMH_GameView.WordDocks, i), false);
            Show(i < PMH_GameView.YellowTextAry.Length ? PMH_GameView.YellowTextAry[i] : null, false);
        }
        // The dock row is enlarged and shifted for short words, from 1.3 at 39 for three letters
        // down to 1 at 1 for seven. Other lengths keep the scale and position already there.
        if (n >= 3 && n <= 7 && PMH_GameView.WordDocksParentRect is { } parent)
        {
            var (u, v) = n switch { 3 => (1.3f, 39f), 4 => (1.3f, 27f), 5 => (1.15f, 17f), 6 => (1f, 11f), _ => (1f, 1f) };
            parent.Transform.LocalScale = new Vector3(u, u, u);
            parent.AnchoredPosition = new Vector2(v, 0);
        }
        for (int i = 0; i < n; i++)
        {
            pCharArray[i] = new PMH_CharArray(word[i], false, X0 + W * i, Y, W, H, S);
            Show(ImageAt(PMH_GameView.WordDocks, i), true);
            // A letter past the end of the label list still gets its entry in pCharArray and
            // simply has no label.
            var label = i < PMH_GameView.YellowTextAry.Length ? PMH_GameView.YellowTextAry[i] : null;
            SetLabel(label, word[i].ToString());
            Show(label, true);
        }
        // Four letters give 90 seconds, five or six 120, seven or more 150; words of no or one
        // letter also get 150. Limit and time left start equal.
        int limit = WordTimeLimit(n);
        dLiftTime_of_WordFindingMode = limit;
        nTimeLeft_in_WordFindingMode = limit;

        HeroEnergy(r);
        var s = PlayerObj!;
        // Starting again from BaseSpeed keeps the factors below from compounding over restarts.
        // The mission multiplier is read but not set here, so its value must be settled before
        // this call.
        s.speed = s.BaseSpeed;
        RetrySpeedFactor(r);
        s.speed = s.speed * PMH_Constants.fDiffSpd_CurVal_Mission * PMH_Constants.fMission_Spd_Multiplier;

        SetLabel(PMH_GameView.WF_Heading, PMH_Constants.Time);
        SetLabel(PMH_GameView.WF_TimeCount, ClockText(nTimeLeft_in_WordFindingMode));
        SetLabel(PMH_GameView.WF_NickName, NameText());
        SetLabel(PMH_GameView.WF_HeroLifePercent, PercentText(PMH_GameView.nHealth_hero));
        Show(PMH_GameView.WF_LifeBarHero, true);
        Show(PMH_GameView.WF_LifeBarHeroRed, true);
        Show(PMH_GameView.WF_NickName, true);
        Show(PMH_GameView.WF_HeroLifePercent, true);
        RemoteSpeedStep();
    }

    // ---- 4 bring back -----------------------------------------------------------------------------

    internal void BringBackSetUp(PMH_Missions r)
    {
        int t = r.nBringBackItemInnerType;
        bool daily = PMH_GameView.bDailyChallenge, race = InRace;
        PMH_GameView.MissionInfo = BringBackItemText(t);
        PMH_GameView.pMissionInfo_TextureName = PictureAt(PMH_Constants.BringBackItemsImg, t) ?? "Null";
        ShowPicture(PMH_GameView.BB_CollectionImg, ImageAt(PMH_Constants.CanvasBringBack, t), PictureAt(PMH_Constants.BringBackItemsImg, t));

        var s = PlayerObj!;
        var placed = s.pObj.missionObj_PlacedDetails;
        // The item's record has to be entry 0, and NewBringBackPlace takes a filled list as the
        // sign that a search recorded its place, so nothing from an earlier run may remain.
        placed.Clear();
        Vector3 pos;
        // The demo is a map level by number; a challenge or race that happens to have the same
        // number is kept out.
        bool demo = !daily && !race && nMissionID == PMH_Constants.nBB_Demo_LevelID;

        if (daily)
        {
            // Redrawn once per retry count, as the map levels are eased.
            bool redraw = DueForEasing(r, dailyChallenge: true, nMissionID);
            // A due redraw skips the stored row. A closed store, a missing row and an unreadable
            // one all end as null too, and lead to a new place. For example, a challenge never won
            // redraws at retry 4 once, then reuses that place while the count stays 4.
            var stored = redraw || pSaveDC_Datas?.isAlreadyPresent(nMissionID, PlacedObjectsRowType) != true
                ? null : retrive_Saved_DailyChallenge_ObjPlacedInfos(nMissionID, PlacedObjectsRowType);
            if (stored != null && stored.Count > 0)
            {
                placed.AddRange(stored);
                pos = placed[0].ObjPos;
            }
            else
            {
                pos = NewBringBackPlace(s, r);
                Save_DailyChallenge_ObjPlacedInfo(nMissionID, PlacedObjectsRowType, placed);
                // Marked after the save: if the run ends between the two, the next set-up draws
                // again instead of keeping the old place for good.
                if (redraw) MarkEased(r, dailyChallenge: true, nMissionID);
            }
        }
        else if (race)
        {
            // Racers share the stream, not their stored rows: every racer places anew, nothing is kept.
            pos = NewBringBackPlace(s, r);
        }
        else if (demo)
        {
            // The start is overwritten in the record and in the hero's path object, because both
            // carry it and they must agree.
            r.nStartPathID = DemoStartStreet;
            r.nStartPointID = DemoStartPoint;
            r.bTravRev = false;
            s.nGameStrtPath = DemoStartStreet;
            s.nGameStrtPoint = DemoStartPoint;
            s.bTraverseReverse = false;
            pos = s.findPos(DemoItemStreet, DemoItemDistance, 0);
            s.speed = DemoSpeed;
            placed.Add(new PMH_ObjInfo
            {
                objPlaceType = 1, nPathId = DemoItemStreet, fDistFrmStrtPnt = DemoItemDistance, fOffset = 0, ObjPos = pos, objRot = Vector3.Zero,
                objID = -1, objType = -1, objName = "null", fLength = 0.5f, fWidth = 0.25f, fHeight = 0.35f, fHeight1 = 0.25f,
                bplyrCrsd = false, fObjPlacedTime = NowF, fLifeTime = 5, fMinDstBwObj = 2, bDisabled = false, placedDist = 0,
            });
        }
        else
        {
            // When the level was eased at this set-up, the stored place is passed over and the
            // newly drawn one is saved under the same row type.
            var stored = bEasedAtThisSetUp || pPmhSavelevelData?.isAlreadyPresent(nMissionID, PlacedObjectsRowType) != true
                ? null : retrive_Saved_MissionObjPlacedInfos(nMissionID, PlacedObjectsRowType);
            if (stored != null && stored.Count > 0)
            {
                placed.AddRange(stored);
                pos = placed[0].ObjPos;
            }
            else
            {
                pos = NewBringBackPlace(s, r);
                Save_MissionObjPlacedInfo(nMissionID, PlacedObjectsRowType, placed);
            }
        }

        // The demo keeps its fixed speed; the other levels start again from BaseSpeed so that
        // restarts do not compound the factors.
        if (!demo)
        {
            s.speed = s.BaseSpeed;
            RetrySpeedFactor(r);
            s.speed = s.speed * PMH_Constants.fDiffSpd_CurVal_Mission * PMH_Constants.fMission_Spd_Multiplier;
        }
        // Every branch above has set pos by now, whether from a stored row, a new search or the
        // demo's fixed street.
        BringBackItem_instantiation(t, pos.X, pos.Y, pos.Z);
        dLifeTime_of_BringBackMode = BringBackSeconds;
        nTimeLeft_in_BringBackMode = BringBackSeconds;
        HeroEnergy(r);
        PMH_GameView.bBringBackDemoTapToContinueAlert = false;
        PMH_GameView.bBringBackAlert = false;

        // Two faces serve all heroes: indexes 1, 3, 4 and 6 show face 0, the rest face 3. The
        // picture is prepared here but stays hidden at the start.
        int face = nHeroIndex is 1 or 3 or 4 or 6 ? 0 : 3;
        ShowPicture(PMH_GameView.BB_HeroineFace, ImageAt(heroFaceSprites, face), TextAt(PMH_Constants.Hero_FacePicx, face));
        Show(PMH_GameView.BB_HeroineFace, false);
        ShowPicture(PMH_GameView.BB_MapCollection, ImageAt(PMH_Constants.CanvasBringBack, t), PictureAt(PMH_Constants.BringBackItemsImg, t));
        Show(PMH_GameView.BB_MapCollection, true);
        SetLabel(PMH_GameView.BB_HeroNameText, NameText());
        SetLabel(PMH_GameView.BB_HeroLifePercent, PercentText(PMH_GameView.nHealth_hero));
        SetLabel(PMH_GameView.BB_Timer, ClockText(nTimeLeft_in_BringBackMode));
        SetLabel(PMH_GameView.BB_MapDistance, DistanceText());
        Show(PMH_GameView.BB_HeroLifePercent, true);
        Show(PMH_GameView.BB_heroGreenBar, true);
        Show(PMH_GameView.BB_heroRedBar, true);
        Show(PMH_GameView.BB_HeroNameText, true);
        RemoteSpeedStep();
    }

    /// <summary>
    /// A new place for the item: at about its distance, else on another street, else near the end
    /// of the start street (the last point but two in the way the hero runs), so the item always has a place and a distance to measure the score by.
    /// The item's record ends up as entry 0.
    /// </summary>
    Vector3 NewBringBackPlace(PMH_PathInfo s, PMH_Missions r)
    {
        var placed = s.pObj.missionObj_PlacedDetails;
        // A position of almost zero length stands for "nothing found", which is why the results
        // are compared with 1e-10 instead of being tested for null.
        var pos = s.findPos_Based_AbsoluteDist(s.nGameStrtPath, s.nGameStrtPoint, s.bTraverseReverse, r.fBringBackitem_AbsDistfrmStrt);
        if (pos.LengthSquared() < 1e-10f) pos = s.bringBackHere_DataSel(s.currentPathIndex);
        // A position alone is not enough: the search must also have left a record in the list,
        // since that list is what gets saved and read back.
        if (pos.LengthSquared() >= 1e-10f && placed.Count > 0) return pos;

        int p = s.nGameStrtPath;
        int n = p >= 0 && p < s.nPathCount ? s.pointCount[p] : 0;
        // A start street outside the path range or without points offers no fallback, so pos goes
        // back as the searches left it and no record is added.
        if (n == 0) return pos;
        // The last point but two in the way he runs.
        int k = s.bTraverseReverse ? Math.Min(2, n - 1) : Math.Max(0, n - 3);
        // With 20 points the forward run gives point 17 and the reversed run point 2. The limits
        // keep short streets valid: with two points it is 0 forward and 1 reversed.
        pos = s.PointAt(p, k);
        // Inserted at the front, because a later set-up takes the item's position from entry 0 of
        // the stored list.
        placed.Insert(0, new PMH_ObjInfo
        {
            objPlaceType = 1, nPathId = p, fDistFrmStrtPnt = s.objDistFrmStrtPoint(p, k, pos), fOffset = 0, ObjPos = pos, objRot = Vector3.Zero,
            objID = -1, objType = -1, objName = "null", fLength = 0.5f, fWidth = 0.25f, fHeight = 0.35f, fHeight1 = 0.25f,
            bplyrCrsd = false, fObjPlacedTime = NowF, fLifeTime = 5, fMinDstBwObj = 2, bDisabled = false, placedDist = 0,
        });
        Log.Warning($"setLevelData: no place for the bring-back item of level {nMissionID}; it waits near the end of street {p}");
        return pos;
    }
}
