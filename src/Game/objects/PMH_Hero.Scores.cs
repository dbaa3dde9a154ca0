/*
 * Turns a run's state into scores, stars, stored records and banked coins. During a run,
 * ScoreCalculation grows nScore_Current and empties nScore_Coin_Chase, which the magnet fills,
 * while MissionScoreShown previews a mission through the same MissionGoalPart that the final
 * result uses. A won mission goes through ScoreCalc_Missions, which updates the level record and
 * then calls HighScore_calc for records and banking. The level's star count links these steps: -1
 * marks a level not yet won, so where it is overwritten relative to the coin steps decides which
 * coins count.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>A run turned into numbers: the chase score, race pushes, mission score and stars, high scores and banked coins.</summary>
public partial class PMH_Hero
{
    /// <summary>The clock and race state the result steps read.</summary>
    static class RunResultsClock
    {
        /// <summary>
        /// A missing manager or missing race data makes the chain null, and null == true is false,
        /// so both read as no race.
        /// </summary>
        internal static bool InRace => PMH_GameView.pMultiplayerManager?.pMultiplyerData?.bMultiPlayerMode == true;
        internal static float Now => World.Current.Clock.Time;
        internal static float Dt => World.Current.Clock.DeltaTime;
    }

    /// <summary>The hero's position in the scene (his model, else where the movement put him).</summary>
    Vector3 HeroScenePosition => player != null && !player.IsDestroyed ? player.Transform.Position : PlayerCurPos;

    /// <summary>
    /// Null when there is no robber or his object is destroyed; ScoreCalculation turns that into an
    /// infinite distance.
    /// </summary>
    static Vector3? RobberScenePosition =>
        PMH_AIPlayer.AI_Player is { IsDestroyed: false } r ? r.Transform.Position : null;

    /// <summary>One frame of the chase score: only while the robber is within 30; the pending coin score waits otherwise.</summary>
    public void ScoreCalculation()
    {
        if (nGameMode != (int)GameModeType.GMT_EndlessRun) return;
        // Infinity fails the range test below, so without a robber nothing is scored and
        // nScore_Coin_Chase keeps its coins for a later frame.
        float d = RobberScenePosition is { } rp ? Vector3.Distance(HeroScenePosition, rp) : float.PositiveInfinity;
        if (d < PMH_ScoreRules.ChaseScoreRange)
        {
            int step = PMH_ScoreRules.ChaseStep(PlayerObj?.speed ?? 0f, RunResultsClock.Dt, nAIPlayerIndex);
            // The multiplier raises only the distance step and only outside a race; the coin score
            // is added below without it.
            if (!RunResultsClock.InRace) step *= PMH_Constants.Multiplier_Score;
            // Widening step to long makes the inner sum a long one, so it cannot wrap at the int
            // limit before CountSum.Add receives it.
            nScore_Current = CountSum.Add(nScore_Current, (long)step + nScore_Coin_Chase);
            // Cleared once added, otherwise the same coins would score again on the next frame in
            // range.
            nScore_Coin_Chase = 0;
            // The text is rebuilt only after the display interval has passed, which avoids a new
            // string each frame; the score itself may run ahead of it.
            if (RunResultsClock.Now - fDispChaseScoreTime > fDispChaseScoreTotTime)
            {
                sDispChaseScore = nScore_Current.ToString(System.Globalization.CultureInfo.InvariantCulture);
                fDispChaseScoreTime = RunResultsClock.Now;
            }
        }
        if (nScore_Current < 0) nScore_Current = 0;
        if (RunResultsClock.InRace)
        {
            // Counts frame time whether or not the robber is in range. With frames of 0.5 s the
            // sixth reaches 3.0, which is not above 3, so the seventh pushes at 3.5 and the count
            // restarts from 0, dropping the extra 0.5.
            test_fTime += RunResultsClock.Dt;
            if (test_fTime > 3f)
            {
                PMH_MP_NetworkManager.UpdateLocalPlayerScore(nScore_Current);
                test_fTime = 0f;
            }
        }
    }

    /// <summary>Pushes a coin race's score every 3 s of frame time.</summary>
    public void MP_updateCoinScore()
    {
        // Uses its own timer, apart from test_fTime, so chase and coin pushes do not disturb each
        // other.
        fUpdateTiming += RunResultsClock.Dt;
        if (fUpdateTiming <= 3f) return;
        // Without race data the score pushed is 0; the push itself still happens.
        int score = PMH_GameView.pMultiplayerManager?.pMultiplyerData?.MP_PlayerScore ?? 0;
        PMH_MP_NetworkManager.UpdateLocalPlayerScore(score);
        ScoreExtensions.AddScore(PMH_MP_NetworkManager.LocalPlayer, score);
        fUpdateTiming = 0f;
    }

    /// <summary>
    /// Reads r without a null check, so callers need a mission record; HighScore_calc asks only in
    /// mission mode for that reason.
    /// </summary>
    bool IsCoinCollection(PMH_Missions r) =>
        r.nMissionType == (int)MissionTypes.MT_Collection && r.nCollectionInnerItemType == (int)CollectionItemTypes.Coins;

    /// <summary>The goal part of a mission won now, 0 to 35000 before the clamp; it changes nothing.</summary>
    float MissionGoalPart(PMH_Missions r, double elapsed)
    {
        float margin = PMH_Constants.fMissionItemMissingProb;
        // nTargetCount changes its meaning with the type: items for collections and challenges,
        // seconds for a timed catch, distance for a distance catch. Callers clamp the result
        // before using it.
        switch ((MissionTypes)r.nMissionType)
        {
            case MissionTypes.MT_Collection:
                return PMH_ScoreRules.GoalCollection(r.nTargetCount, nNoOfCollectionObjHeroCrossed, margin);
            case MissionTypes.MT_Challenges:
                return PMH_ScoreRules.GoalCollection(r.nTargetCount, nNoOfCollectionObjHeroCrossed, PMH_Constants.fChallengeItemCrossedProb);
            case MissionTypes.MT_Catching:
                return r.nCatchingInnerItemType switch
                {
                    (int)CatchingModeTypes.CT_Time => PMH_ScoreRules.GoalShareLeft(r.nTargetCount, (float)elapsed),
                    (int)CatchingModeTypes.CT_Dist => PMH_ScoreRules.GoalShareLeft(r.nTargetCount,
                        (PlayerObj?.fTotDistTraveled ?? 0f) * PMH_Constants.GAME_TO_REAL_WORLD_DIST_MULTIPLIER),
                    (int)CatchingModeTypes.CT_Energy => PMH_ScoreRules.GoalEnergy(r.HeroStartEnergy, PlayerObj?.nEnergyMeter ?? 0f),
                    _ => 0f,
                };
            case MissionTypes.MT_WordFinding:
                return PMH_ScoreRules.GoalWord(r.WordTobeFind?.Length ?? 0, nNoOf_WF_CharCrossed);
            case MissionTypes.MT_BringBackHere:
                return PMH_ScoreRules.GoalBringBack(BB_TarAbsDistfrmStrt, PlayerObj?.fTotDistTraveled ?? 0f);
            case MissionTypes.MT_MultipleCollection:
                return PMH_ScoreRules.GoalMultiple(MultipleTargets(r), nNoOfMultiColObjCrossedUntillTargetAcheived, margin);
            default:
                return 0f;
        }
    }

    /// <summary>The target of row k of a multiple collection; 0 for a missing row.</summary>
    static int MultipleTarget(PMH_Missions r, int k)
    {
        // Both dimensions are checked, so a null table, a short one or one without the target
        // column gives 0 instead of an index error.
        var table = r.nMultipleCollectionDatas;
        const int col = (int)MultipleCollectionDetails.MCD_Target;
        return table != null && k < table.GetLength(0) && col < table.GetLength(1) ? table[k, col] : 0;
    }

    static int[] MultipleTargets(PMH_Missions r) => new[] { MultipleTarget(r, 0), MultipleTarget(r, 1), MultipleTarget(r, 2) };

    /// <summary>
    /// The score a mission run stands at: on the game screen, what winning now would score (the
    /// tutorial levels, level 13 and the daily challenges score their fixed amount); else the run's
    /// result (0 after a lost run). A chase stands at its chase score.
    /// </summary>
    public int MissionScoreShown()
    {
        // A positive nScore_Current is returned as it stands, so a settled result is not replaced
        // by a preview that would keep changing with the clock.
        if (nGameMode != (int)GameModeType.GMT_Missions || PMH_GameView.nScreenMode != (int)ScreenModes.Screen_GameScreen || nScore_Current > 0)
            return nScore_Current;
        var r = pMissionData;
        if (r == null) return 0;
        if (PMH_GameView.bDailyChallenge || nMissionID < nTutorialLevelCount || nMissionID == 13) return PMH_ScoreRules.FixedMissionScore;
        double elapsed = World.Current.Clock.TimeExact - dMissionStrtTime;
        // Same clamp and formula as ScoreCalc_Missions; a change to one must be made in the other,
        // or the score shown will differ from the score awarded.
        return PMH_ScoreRules.MissionScore(Math.Clamp(MissionGoalPart(r, elapsed), 0f, PMH_ScoreRules.MaxGoalPart), (int)elapsed);
    }

    /// <summary>The result of a won mission: score, stars, banked coins, the level's record, totals, achievements and the callback.</summary>
    public void ScoreCalc_Missions()
    {
        var r = pMissionData;
        var pref = PMH_Preference.getInstance();
        int level = nMissionID;
        if (PMH_GameView.bDailyChallenge)
        {
            int i = PMH_GameView.nDailyChallengeCurIndex;
            if (i >= 0 && i < pPMH_DailyChallenge.Count && pPMH_DailyChallenge[i] != null) pPMH_DailyChallenge[i].bFinished = true;
            save_DailyChallenge_Details();
            // Must run before the star count is overwritten below: for a mission that is not a
            // collection, HighScore_calc banks the run's coins only while that count is still -1.
            HighScore_calc();
            nScore_Current = PMH_ScoreRules.FixedMissionScore;
            nStar_Current = PMH_ScoreRules.FixedMissionStars;
            r.nLevelStarCount = PMH_ScoreRules.FixedMissionStars;
            r.nLevelScore = PMH_ScoreRules.FixedMissionScore;
            Save_DailyChallenge_LevelData(level, 1, r);
            return;
        }

        // Kept before the record changes, because missionStarAcheivemetnsCalc compares the earlier
        // stars with the new ones.
        int oldStars = r.nLevelStarCount;
        if (level < nTutorialLevelCount || level == 13)
        {
            // The first win of level 4 adds its collected items to the run's coins; the -1 test
            // has to come before the stars are set below.
            if (level == 4 && r.nLevelStarCount == -1) PMH_Constants.nNoOfCollectedCoins += nCollectedItemCount;
            nScore_Current = PMH_ScoreRules.FixedMissionScore;
            nStar_Current = PMH_ScoreRules.FixedMissionStars;
            int prevScore = r.nLevelScore;
            r.nLevelStarCount = PMH_ScoreRules.FixedMissionStars;
            r.nLevelScore = PMH_ScoreRules.FixedMissionScore;
            // The fixed score enters the total only if the level had no positive score before, so
            // replays do not inflate it.
            if (prevScore <= 0) nTotScore_Mission = CountSum.Add(nTotScore_Mission, PMH_ScoreRules.FixedMissionScore);
        }
        else
        {
            double elapsed = World.Current.Clock.TimeExact - dMissionStrtTime;
            // A never-won coin collection counts its coins on the way.
            if (r.nMissionType == (int)MissionTypes.MT_Collection && r.nLevelStarCount == -1 && r.nCollectionInnerItemType == (int)CollectionItemTypes.Coins)
                PMH_Constants.nNoOfCollectedCoins += nCollectedItemCount;
            // Clamped once, so score and stars are worked out from the same goal value.
            float goal = Math.Clamp(MissionGoalPart(r, elapsed), 0f, PMH_ScoreRules.MaxGoalPart);
            nScore_Current = PMH_ScoreRules.MissionScore(goal, (int)elapsed);
            nStar_Current = PMH_ScoreRules.Stars(goal);
            if (r.nMissionType is (int)MissionTypes.MT_Challenges or (int)MissionTypes.MT_Catching or (int)MissionTypes.MT_BringBackHere)
            {
                // These kinds are banked here because HighScore_calc, called later, adds 0 for a
                // mission that is not a collection once its star count has left -1.
                PMH_Constants.nTotNoOfCoins = CountSum.Add(pref._Get(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins), PMH_Constants.nNoOfCollectedCoins);
                pref._Set(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins);
            }
            int oldBest = r.nLevelScore;
            if (nScore_Current >= oldBest) r.nLevelScore = nScore_Current;
            r.nLevelStarCount = Math.Max(r.nLevelStarCount, nStar_Current);
            // The total holds each level's best, so a better score replaces the old one: with a
            // total of 50000, an old best of 20000 and a new score of 26000, it goes to 30000 and
            // then 56000. An equal score leaves it unchanged.
            if (nScore_Current > oldBest)
            {
                if (oldBest > 0) nTotScore_Mission -= oldBest;
                nTotScore_Mission = CountSum.Add(nTotScore_Mission, nScore_Current);
            }
        }

        pref._Set(PMH_Constants.playerPref_TotScore_Mission, nTotScore_Mission);
        if (nTotScore_Mission >= 1000000) PMH_Achivements.completeAchivements(3, nTotScore_Mission, -1);
        // Saved before the star achievements are worked out, since they read the levels back
        // through retrive_Saved_LevelData.
        Save_LevelData(level, 1, r, 1);
        HighScore_calc();
        // Saving uses the level index itself, while the rating prompt, the mission achievements
        // and the feed story take level + 1.
        if (isConnectedInternet()) PMH_GameView.pRateit?.canShowRateItAlert(level + 1);
        if (PMH_ScoreRules.IsMissionsAchievementLevel(level + 1)) PMH_Achivements.completeAchivements(1, level + 1, -1);
        missionStarAcheivemetnsCalc(oldStars, nStar_Current);
        PMH_GameView.pMissionLevelComplitedInfo?.Invoke(level, r.nLevelStarCount, nTotScore_Mission, 1);

        // With the rating alert up, the achievement alert is switched off and the feed story is
        // skipped.
        if (PMH_GameView.pRateit?.bShowRateItAlert == true)
        {
            PMH_GameView.bAchievementAlert = false;
            return;
        }
        int n = level + 1;
        if (PMH_ScoreRules.IsFeedStoryLevel(n, pref._Get(PMH_Constants.playerPref_feedShareCount, 0)))
            PMH_GameView.postFeedStory(0, n.ToString(System.Globalization.CultureInfo.InvariantCulture), "0");
    }

    /// <summary>End of a run: high scores and the chase total (outside daily challenges), then the banked coins.</summary>
    public void HighScore_calc()
    {
        var pref = PMH_Preference.getInstance();
        var r = pMissionData;
        // The mode test comes first, so pMissionData is not read in a chase.
        bool coinCollection = nGameMode == (int)GameModeType.GMT_Missions && IsCoinCollection(r);
        if (!PMH_GameView.bDailyChallenge)
        {
            if (nGameMode == (int)GameModeType.GMT_EndlessRun)
            {
                int stored = pref._Get(PMH_Constants.playerPref_HighScore_Chase, 0);
                if (nScore_Current > stored)
                {
                    nHigh_Score_Chase = nScore_Current;
                    // Compared as long so that stored + 100000 cannot wrap near the int limit.
                    // With 250000 stored, a story needs at least 350001.
                    if (PMH_GameView.pRateit?.bShowRateItAlert != true && (long)nScore_Current > (long)stored + 100000)
                    {
                        isShowFeedStoryinChase = true;
                        PMH_GameView.feedString = PMH_ScoreRules.FeedText(nScore_Current);
                        PMH_GameView.canpostFeedStory = true;
                        // If the rating prompt goes first, only the posting is held back; the text
                        // and canpostFeedStory stay set.
                        if (!RatePromptComesFirst()) PMH_GameView.postFeedStory(1, "0", PMH_GameView.feedString);
                    }
                    pref._Set(PMH_Constants.playerPref_HighScore_Chase, nHigh_Score_Chase);
                }
                // Every chase adds its full score here, record or not, unlike the mission total,
                // which keeps bests.
                nTotScore_Chase = CountSum.Add(nTotScore_Chase, nScore_Current);
                pref._Set(PMH_Constants.playerPref_TotScore_Chase, nTotScore_Chase);
                if (nHigh_Score_Chase >= 100000) PMH_Achivements.completeAchivements(2, nHigh_Score_Chase, -1);
            }
            else if (nScore_Current > pref._Get(PMH_Constants.playerPref_HighScore_Mission, 0))
            {
                nHigh_Score_Mission = nScore_Current;
                pref._Set(PMH_Constants.playerPref_HighScore_Mission, nHigh_Score_Mission);
            }
        }

        int c = PMH_Constants.nNoOfCollectedCoins;
        if (nGameMode == (int)GameModeType.GMT_Missions)
        {
            // Missions other than collections bank nothing once won before. A coin collection
            // still at -1 adds its items, which are counted in nCollectedItemCount rather than in
            // nNoOfCollectedCoins.
            if (r.nMissionType != (int)MissionTypes.MT_Collection) { if (r.nLevelStarCount != -1) c = 0; }
            else if (coinCollection && r.nLevelStarCount == -1) c += nCollectedItemCount;
        }
        // The stored total wins over the one in memory when the key exists, so the coins are added
        // to what was last saved.
        int banked = pref._isKey_AlreadyPresent(PMH_Constants.playerPref_TotCoins)
            ? pref._Get(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins) : PMH_Constants.nTotNoOfCoins;
        PMH_Constants.nTotNoOfCoins = CountSum.Add(banked, c);
        pref._Set(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins);
        pref._SaveAll();
        // Set only after banking, because c was taken from the earlier value.
        if (coinCollection) PMH_Constants.nNoOfCollectedCoins = nCollectedItemCount;
    }

    /// <summary>The rate prompt goes before a chase story when a robber before this one was caught exactly once and rating is not done.</summary>
    bool RatePromptComesFirst()
    {
        if (PMH_RateIt.nRateItFinished != 0) return false;
        // Stops before the current robber and at the end of the list: index 2 checks entries 0 and
        // 1. Null entries do not match.
        for (int i = 0; i < nAIPlayerIndex && i < pPMH_CaughtDet.Count; i++)
            if (pPMH_CaughtDet[i]?.nCaughtCount == 1) return true;
        return false;
    }

    /// <summary>Star achievements: all 30 stars of the first ten levels, and the 25th, 100th and 200th three-star result.</summary>
    public void missionStarAcheivemetnsCalc(int prevStarVal, int CurStarVal)
    {
        var pref = PMH_Preference.getInstance();
        var allStars = PMH_Achivements.Find(5, 30);
        if (allStars is { } row && !PMH_Achivements.IsUnlocked(row))
        {
            int sum = 0;
            // Only positive counts are summed, so a -1 for a level not won does not lower the sum;
            // 30 takes three stars on all ten.
            for (int l = 0; l < 10; l++)
                if (retrive_Saved_LevelData(l, 1) is { nLevelStarCount: > 0 } rec) sum += rec.nLevelStarCount;
            if (sum == 30) PMH_Achivements.completeAchivements(5, 30, -1);
        }
        int a = pref._Get(PMH_Constants.playerPref_Tot3StarCount, 0);
        // Counts a level only when it rises to three stars, from -1 up to 2 before; repeating a
        // three-star result leaves the count as it was.
        if (prevStarVal <= 2 && CurStarVal == 3)
        {
            a += 1;
            pref._Set(PMH_Constants.playerPref_Tot3StarCount, a);
            pref._SaveAll();
        }
        // The count tested is the one just stored, so the 25th three-star result itself unlocks.
        if (a >= 25 && !(Unlocked(25) && Unlocked(100) && Unlocked(200)) && PMH_ScoreRules.IsThreeStarAchievementCount(a))
            PMH_Achivements.completeAchivements(5, a, -1);

        // A missing achievement row counts as not unlocked.
        static bool Unlocked(int v) => PMH_Achivements.Find(5, v) is { } x && PMH_Achivements.IsUnlocked(x);
    }
}
