using System.Text.Json;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The saved values read at start-up: scores, wallet, switches, badges, alerts and timers, the
/// caught-robber statistics, the one-time move of the old daily-challenge list, and the boost
/// levels turned into multipliers and durations.
/// </summary>
public partial class PMH_Hero
{
    /// <summary>The chase has ten robbers; the statistics keep one record for each.</summary>
    const int CaughtRecordCount = 10;

    static PMH_Preference Pref => PMH_Preference.getInstance();

    /// <summary>Every saved value the first screen needs; keys that do not exist yet get their default.</summary>
    public void getSavedDatas()
    {
        var pref = Pref;

        Whole(PMH_Constants.playerPref_HighScore_Chase, ref nHigh_Score_Chase, 0, 0);
        Whole(PMH_Constants.playerPref_HighScore_Mission, ref nHigh_Score_Mission, 0, 0);
        Whole(PMH_Constants.playerPref_TotScore_Chase, ref nTotScore_Chase, 0, 0);
        Whole(PMH_Constants.playerPref_TotScore_Mission, ref nTotScore_Mission, 0, 0);
        // The wallet's start values stand in for a balance that was never saved or cannot be read.
        Whole(PMH_Constants.playerPref_TotCoins, ref PMH_Constants.nTotNoOfCoins, PMH_Constants.nTotNoOfCoins, PMH_Constants.nTotNoOfCoins);
        Whole(PMH_Constants.playerPref_Music, ref nMusic, 0, 0);
        Whole(PMH_Constants.playerPref_Sound, ref nSound, 0, 0);
        Whole(PMH_Constants.playerPref_Notification, ref nGameNotification, 0, 0);
        Whole(PMH_Constants.playerPref_TotKeyCount, ref PMH_Constants.nTotKeysCount, PMH_Constants.nTotKeysCount, PMH_Constants.nTotKeysCount);
        RepairCount(PMH_Constants.playerPref_HighScore_Chase, ref nHigh_Score_Chase);
        RepairCount(PMH_Constants.playerPref_HighScore_Mission, ref nHigh_Score_Mission);
        RepairCount(PMH_Constants.playerPref_TotScore_Chase, ref nTotScore_Chase);
        RepairCount(PMH_Constants.playerPref_TotScore_Mission, ref nTotScore_Mission);
        RepairCount(PMH_Constants.playerPref_TotCoins, ref PMH_Constants.nTotNoOfCoins);
        RepairCount(PMH_Constants.playerPref_TotKeyCount, ref PMH_Constants.nTotKeysCount);
        Whole(PMH_Constants.playerPref_Tutorial, ref nTutorial, 0, 0);
        Whole(PMH_Constants.playerPref_chaseNewBadge, ref nChaseNewBadge, 1, 1, fieldWhenAbsent: 1);
        Whole(PMH_Constants.playerPref_MultiPlayerNewbadge, ref nMpNewBadge, 1, 1, fieldWhenAbsent: 1);
        Whole(PMH_Constants.playerPref_DailyChallengeNewbadge, ref nDcNewBadge, 1, 1, fieldWhenAbsent: 1);
        nDealComboOffer_1 = 1;
        Whole(PMH_Constants.playerPref_Combo1, ref nDealComboOffer_1, 1, 1);
        nDealComboOffer_2 = 1;
        Whole(PMH_Constants.playerPref_Combo2, ref nDealComboOffer_2, 1, 1);
        Whole(PMH_Constants.playerPref_KickCount, ref nTot_KickCount, 0, nTot_KickCount);
        Whole(PMH_Constants.playerPref_ThrowCount, ref nTot_ThrowCount, 0, nTot_ThrowCount);

        pPMH_CaughtDet = new List<PMH_CaughtDetails>();
        retrive_CaughtDetails();

        if (pref._isKey_AlreadyPresent(PMH_Constants.playerPref_RemoveAds))
            bRemoveAds = pref._Get(PMH_Constants.playerPref_RemoveAds, 0) != 0;
        else
        {
            bRemoveAds = false;
            pref._Set(PMH_Constants.playerPref_RemoveAds, 0);
        }

        if (!pref._isKey_AlreadyPresent(PMH_Constants.playerPref_AdsIgonreFirstInstall))
        {
            pref._Set(PMH_Constants.playerPref_AdsIgonreFirstInstall, 0);
            pref._Set(PMH_Constants.playerPref_AdsIgonreFirstInstall_StrtTime, (float)PMH_GameView.currentTimeSecs());
        }
        if (!pref._isKey_AlreadyPresent(PMH_Constants.playerPref_Tot3StarCount))
            pref._Set(PMH_Constants.playerPref_Tot3StarCount, 0);

        Whole(PMH_Constants.playerPref_chaseTotAttempts, ref nChaseTotAttemps, 0, 0, fieldWhenAbsent: 0);
        nLuckyWheel_SpinCount = 0;
        Whole(PMH_Constants.playerPref_SpinCount, ref nLuckyWheel_SpinCount, 0, 0);
        fLuckyWheel_Spin_AddedTime = 0;
        if (pref._isKey_AlreadyPresent(PMH_Constants.playerPref_SpinTime))
            fLuckyWheel_Spin_AddedTime = pref._Get(PMH_Constants.playerPref_SpinTime, 0.0);
        else
            pref._Set(PMH_Constants.playerPref_SpinTime, 0.0);
        Whole(PMH_Constants.playerPref_LW_HandAnim, ref nLuckyWheelHandAnim, 0, 0, fieldWhenAbsent: 0);
        nChaseUnlockAlert = 1;
        Whole(PMH_Constants.playerPref_ChaseUnlockAlert, ref nChaseUnlockAlert, 1, 1);
        nMpUnlockAlert = 1;
        Whole(PMH_Constants.playerPref_MultiPlayerLockAlert, ref nMpUnlockAlert, 1, 1);
        nDcUnlockAlert = 1;
        Whole(PMH_Constants.playerPref_DailyChallengeUnlockAlert, ref nDcUnlockAlert, 1, 1);

        bCanShowMpUnlockAlert = false;
        bCanShowDcUnlockAlert = false;

        Whole(PMH_Constants.playerPref_CoinWatchvideo_HandAnim, ref nCoinWatchVideoHandAnim, 0, 0, fieldWhenAbsent: 0);
        Whole(PMH_Constants.playerPref_Mission_NewBadge, ref nMissionNewBadge, 0, 0, fieldWhenAbsent: 0);
        pPMH_DailyChallenge = new List<PMH_DailyChallengeDatas>();
        Whole(PMH_Constants.playerPref_DailyChallenge_HandAnim, ref nDailyChalleng_HandAnim, 0, 0, fieldWhenAbsent: 0);
        if (pref._isKey_AlreadyPresent(PMH_Constants.playerPref_DailyChallenge_PreFilledLev))
            nDailyChallenge_PrefillLevSel = pref._Get(PMH_Constants.playerPref_DailyChallenge_PreFilledLev, 0);
        else
        {
            // New players get the prepared daily challenges until the map is well under way.
            nDailyChallenge_PrefillLevSel = UnlockedMapLevel() < 21 ? 1 : 0;
            pref._Set(PMH_Constants.playerPref_DailyChallenge_PreFilledLev, nDailyChallenge_PrefillLevSel);
        }

        Copy_v111_DailyChallengeDatas();
        pref._SaveAll();
        // The wallet and the lives are read: a wheel's prize the last session did not live to pay is paid now.
        PMH_LuckyWheel.PayUnpaidPrize();

        nTutorialLevelCount = 5;
        nTutorialStartPath = new[] { 25, 25, 25, 29, 15 };
        nTutorialAIindex = new[] { 0, 1, 2, 0, 0 };
        nToPlayDailyChallengeCount = 10;
        nToPlayMultiPlayerCount = 7;
    }

    /// <summary>
    /// Present: the field takes the stored value, or readDefault when it cannot be read (the stored
    /// text is left for the next write). Absent: write is stored, and the field takes fieldWhenAbsent when given.
    /// </summary>
    static void Whole(string key, ref int field, int readDefault, int write, int? fieldWhenAbsent = null)
    {
        var pref = Pref;
        if (pref._isKey_AlreadyPresent(key))
        {
            field = pref._Get(key, readDefault);
            return;
        }
        if (fieldWhenAbsent is int v) field = v;
        pref._Set(key, write);
    }

    /// <summary>
    /// A count or score stored below 0 (one an older sum wrapped, or damage) is read as
    /// <see cref="CountSum.Loaded"/> reads it and stored back so, as a whole number still, since
    /// later steps read the key again and add to it.
    /// </summary>
    static void RepairCount(string key, ref int field)
    {
        int loaded = CountSum.Loaded(field);
        if (loaded == field) return;
        Log.Warning($"getSavedDatas: a saved count of {field} is below 0; it is read as {loaded}");
        field = loaded;
        Pref._Set(key, loaded);
    }

    static int UnlockedMapLevel()
    {
        var map = PMH_GameView.pMapObj;
        if (map != null) return map.getUnlockedLevel();
        // Only a fresh key gets here; the map of a fresh install stands at level 1.
        Log.Warning("getSavedDatas: no mission map yet; the unlocked level is taken as 1");
        return 1;
    }

    // ---- caught-robber statistics -----------------------------------------------------------------

    /// <summary>Writes the caught-robber records under their key and flushes the store.</summary>
    public void save_CaugthDetails()
    {
        var text = new System.Text.StringBuilder();
        foreach (var record in pPMH_CaughtDet ?? new List<PMH_CaughtDetails>())
            text.Append(JsonSerializer.Serialize(record ?? new PMH_CaughtDetails(), PMH_RecordJson.Relaxed<PMH_CaughtDetails>())).Append('~');
        Pref._Set(PMH_Constants.playerPref_CaugthDatas, text.ToString());
        Pref._SaveAll();
    }

    /// <summary>Reads the caught-robber records; a missing or unreadable text starts them afresh.</summary>
    public void retrive_CaughtDetails()
    {
        pPMH_CaughtDet ??= new List<PMH_CaughtDetails>();
        string key = PMH_Constants.playerPref_CaugthDatas;
        string text = Pref._Get(key, "null");
        if (text == "null")
        {
            if (Pref._isKey_AlreadyPresent(key))
                Log.Warning("retrive_CaughtDetails: the saved caught-robber statistics cannot be read; they start afresh");
            int robbers = pAIPlayerData?.Count ?? 0;
            for (int i = 0; i < Math.Max(robbers, CaughtRecordCount); i++)
                pPMH_CaughtDet.Add(new PMH_CaughtDetails(RobberName(i), 0, 0));
            save_CaugthDetails();
            return;
        }

        var pieces = text.Split('~');
        bool incomplete = false;
        for (int i = 0; i < CaughtRecordCount; i++)
        {
            PMH_CaughtDetails? record = i < pieces.Length ? ParseCaught(pieces[i]) : null;
            if (record == null)
            {
                // Never read past what is stored; the robber starts with no catches.
                incomplete = true;
                record = new PMH_CaughtDetails(RobberName(i), 0, 0);
            }
            else if (string.IsNullOrEmpty(record.Name)) record.Name = RobberName(i);
            pPMH_CaughtDet.Add(record);
        }
        // The stored text stays as it is until the statistics next change.
        if (incomplete) Log.Warning("retrive_CaughtDetails: the saved caught-robber statistics are incomplete; missing robbers start with no catches");
    }

    static PMH_CaughtDetails? ParseCaught(string piece)
    {
        if (string.IsNullOrWhiteSpace(piece)) return null;
        try { return JsonSerializer.Deserialize(piece, PMH_RecordJson.Relaxed<PMH_CaughtDetails>()); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException) { return null; }
    }

    string RobberName(int index) =>
        pAIPlayerData != null && index < pAIPlayerData.Count ? pAIPlayerData[index]?.Name ?? "" : "";

    // ---- the old daily-challenge list ---------------------------------------------------------------

    /// <summary>Moves the daily-challenge list once from its encoded value to the plain one.</summary>
    public void Copy_v111_DailyChallengeDatas()
    {
        var pref = Pref;
        if (pref._isKey_AlreadyPresent(PMH_Constants.playerPref_DailyChallengeDatas_v111)) return;
        if (!pref._isKey_AlreadyPresent(PMH_Constants.playerPref_DailyChallengeDatas)) return;
        var settings = World.CurrentOrNull?.Settings;
        if (settings == null) return;

        pref._Set(PMH_Constants.playerPref_DailyChallengeDatas_v111, 1);
        if (!pref._isKey_AlreadyPresent(PMH_Constants.playerPref_DailyChallengeDatas_v111))
        {
            // Without the marker the move would run again at every start.
            Log.Warning("Copy_v111_DailyChallengeDatas: the marker could not be written; the list is not moved");
            return;
        }
        string newKey = PMH_Constants.playerPref_DailyChallengeDatas_New;
        if (pref._isKey_AlreadyPresent(newKey))
        {
            // A list in the new place is newer than the old one; it must not be replaced.
            Log.Warning("Copy_v111_DailyChallengeDatas: a daily-challenge list already exists in the new place; the old one is not copied");
            return;
        }

        settings.SetString(newKey, pref._Get(PMH_Constants.playerPref_DailyChallengeDatas, ""));
        var pieces = settings.GetString(newKey, "").Split('~');
        for (int i = 0; i < pieces.Length - 1; i++)
        {
            if (IsDailyChallengeRecord(pieces[i])) continue;
            Log.Warning("Copy_v111_DailyChallengeDatas: the old daily-challenge list cannot be read; daily challenges start afresh");
            pref._Delete_GivenKey(newKey);
            pref._Delete_GivenKey(PMH_Constants.playerPref_DailyChallenge_LastAddedTime);
            return;
        }
    }

    static bool IsDailyChallengeRecord(string piece)
    {
        try { return JsonSerializer.Deserialize(piece, PMH_RecordJson.Relaxed<PMH_DailyChallengeDatas>()) != null; }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException) { return false; }
    }

    // ---- boost upgrades -----------------------------------------------------------------------------

    static readonly float[] ThrowMultiplier = { 1.2f, 1.5f, 1.9f, 3.0f, 5.0f };
    static readonly int[] MedPlusAddition = { 2, 4, 6, 9, 13 };
    static readonly int[] MedKitAddition = { 3, 5, 8, 10, 15 };
    static readonly float[] CoinBoostSeconds = { 15, 20, 30, 45, 60 };
    static readonly float[] MagnetSeconds = { 20, 30, 45, 60, 90 };
    static readonly float[] ShieldSeconds = { 15, 20, 25, 30, 40 };
    const float UnboostedSeconds = 10f;

    /// <summary>Turns the bought boost levels into the multipliers and power-up durations.</summary>
    public void update_UpgradeInfo()
    {
        var levels = PMH_Constants.nUpgrade_CurState ?? Array.Empty<int>();
        int L(int i) => i < levels.Length ? levels[i] : 0;
        static bool Bought(int level) => level >= 1 && level <= 5;

        PMH_Constants.Multiplier_Bottle = Bought(L(0)) ? ThrowMultiplier[L(0) - 1] : 1.0f;
        if (L(0) == 3) PMH_Achivements.completeAchivements(8, 3, -1);
        PMH_Constants.Multiplier_Ball = Bought(L(1)) ? ThrowMultiplier[L(1) - 1] : 1.0f;

        if (CurrentHeroEnergyMax() is float m)
        {
            PMH_Constants.Multiplier_MedPlus = Bought(L(2)) ? (100f * m + MedPlusAddition[L(2) - 1]) / 100f : m;
            PMH_Constants.Multiplier_MedKit = Bought(L(3)) ? (200f * m + MedKitAddition[L(3) - 1]) / 100f : 2f * m;
        }
        if (L(2) == 5) PMH_Achivements.completeAchivements(8, 5, -1);

        PMH_Constants.Multiplier_Score = L(4) + 1;
        if (L(4) == 2) PMH_Achivements.completeAchivements(8, 2, -1);
        PMH_Constants.fCoin_2x_TotTime = Bought(L(5)) ? CoinBoostSeconds[L(5) - 1] : UnboostedSeconds;
        PMH_Constants.fCoin_3x_TotTime = Bought(L(6)) ? CoinBoostSeconds[L(6) - 1] : UnboostedSeconds;
        PMH_Constants.fMagnetPowerTotTime = Bought(L(7)) ? MagnetSeconds[L(7) - 1] : UnboostedSeconds;
        if (L(7) == 1) PMH_Achivements.completeAchivements(8, 1, -1);
        PMH_Constants.fInvisbleMode_TotTime = Bought(L(8)) ? ShieldSeconds[L(8) - 1] : UnboostedSeconds;
    }

    /// <summary>The current hero's largest energy gain; null (the health boosts keep their values) without a hero record.</summary>
    float? CurrentHeroEnergyMax()
    {
        if (pHeroData != null && nHeroIndex >= 0 && nHeroIndex < pHeroData.Count && pHeroData[nHeroIndex] is { } hero)
            return hero.EnergyIncreasingMaxVal;
        Log.Warning($"update_UpgradeInfo: no hero record at {nHeroIndex}; the health boosts keep their values");
        return null;
    }

    /// <summary>Kept for the callers of the font set-up; font sizes come from the canvases.</summary>
    public void FontSizeDeclaration() { }
}
