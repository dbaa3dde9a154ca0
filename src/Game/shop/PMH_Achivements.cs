namespace StreetChase.Game;

/// <summary>One achievement: its kind, the value that unlocks it, its games-service id (also its stored flag's key) and its alert text.</summary>
public readonly record struct PMH_AchievementRow(int Kind, int Value, string Id, string TextKey, int RefType = -1);

/// <summary>
/// The achievement table. Each achievement unlocks once: its flag is stored under its id, it is
/// reported to the games service and (all but the hit counts) announced by the in-game alert.
/// Nothing unlocks unless the games service reports a sign-in.
/// </summary>
public static class PMH_Achivements
{
    /// <summary>Kinds whose data is a running value: every threshold up to it unlocks, highest first.</summary>
    static bool IsThresholdKind(int kind) => kind is 2 or 3;

    /// <summary>The 34 achievements, in the order a call tries them.</summary>
    public static readonly PMH_AchievementRow[] Table =
    {
        new(1, 20, "sc_ach_missions_20", "Complete20Missions"),
        new(1, 50, "sc_ach_missions_50", "Complete50Missions"),
        new(1, 100, "sc_ach_missions_100", "Complete100Missions"),
        new(1, 250, "sc_ach_missions_250", "Complete250Missions"),
        new(1, 500, "sc_ach_missions_500", "Complete500Missions"),
        new(2, 10000000, "sc_ach_chase_10m", "Cross_10M_Chase"),
        new(2, 5000000, "sc_ach_chase_5m", "Cross_5M_Chase"),
        new(2, 2000000, "sc_ach_chase_2m", "Cross_2M_Chase"),
        new(2, 1000000, "sc_ach_chase_1m", "Cross_1M_Chase"),
        new(2, 500000, "sc_ach_chase_500k", "Cross_500K_Chase"),
        new(2, 100000, "sc_ach_chase_100k", "Cross_100K_Chase"),
        new(3, 15000000, "sc_ach_mission_score_15m", "Cross_15M_Mission"),
        new(3, 5000000, "sc_ach_mission_score_5m", "Cross_5M_Mission"),
        new(3, 1000000, "sc_ach_mission_score_1m", "Cross_1M_Mission"),
        new(4, 1, "sc_ach_catch_robber_1", "Catch_firstRobber"),
        new(4, 3, "sc_ach_catch_robber_3", "Catch_thirdRobber"),
        new(4, 6, "sc_ach_catch_robber_6", "Catch_sixthRobber"),
        new(4, 8, "sc_ach_catch_robber_8", "Catch_eighthRobber"),
        new(4, 10, "sc_ach_catch_robber_10", "Catch_tenthRobber"),
        new(5, 30, "sc_ach_stars_first_10", "AllStars_first10Missions"),
        new(5, 25, "sc_ach_three_stars_25", "25ThreeStar_Mission"),
        new(5, 100, "sc_ach_three_stars_100", "100ThreeStar_Mission"),
        new(5, 200, "sc_ach_three_stars_200", "200ThreeStar_Mission"),
        new(6, 50, "sc_ach_throws_50", "", 6),
        new(6, 300, "sc_ach_throws_300", "", 6),
        new(6, 100, "sc_ach_kicks_100", "", 4),
        new(6, 500, "sc_ach_kicks_500", "", 4),
        new(7, 10, "sc_ach_mission_rank_10", "Top10_Mission_OverallLB"),
        new(7, 100, "sc_ach_mission_rank_100", "Top100_Mission_OverallLB"),
        new(7, 5, "sc_ach_friends_top_5", "Compete5FB_and_TopAmong"),
        new(8, 1, "sc_ach_upgrade_magnet_1", "Upgrade_Magnet_Level1"),
        new(8, 2, "sc_ach_upgrade_score_2", "Upgrade_ScoreMultiplier_Level2"),
        new(8, 3, "sc_ach_upgrade_bottle_3", "Upgrade_BottleAvails_Level3"),
        new(8, 5, "sc_ach_upgrade_health_5", "Upgrade_HealthBoost_Level5"),
    };

    /// <summary>The row of a kind and value (and, for hit counts, reference), or null.</summary>
    public static PMH_AchievementRow? Find(int kind, int value, int refType = -1)
    {
        foreach (var r in Table)
            if (r.Kind == kind && r.Value == value && (kind != 6 || r.RefType == refType)) return r;
        return null;
    }

    /// <summary>The rows one call unlocks, before the stored flags are looked at.</summary>
    public static IEnumerable<PMH_AchievementRow> Matching(int kind, int data, int refType)
    {
        foreach (var r in Table)
        {
            if (r.Kind != kind) continue;
            if (kind == 6 && r.RefType != refType) continue;
            if (IsThresholdKind(kind) ? r.Value <= data : r.Value == data) yield return r;
        }
    }

    /// <summary>Whether the achievement's flag is stored as unlocked.</summary>
    public static bool IsUnlocked(PMH_AchievementRow row) => PMH_Preference.getInstance()._Get(row.Id, 0) != 0;

    /// <summary>Unlocks the achievements of a kind for a value, once each, only while signed in to the games service.</summary>
    public static void completeAchivements(int achivementsType, int data, int refType)
    {
        var service = PMH_LeaderboardAchievements.getInstance();
        if (!service.isLogInSucess()) return;
        var pref = PMH_Preference.getInstance();
        bool stored = false;
        foreach (var row in Matching(achivementsType, data, refType))
        {
            if (pref._Get(row.Id, 0) != 0) continue;
            service.OnCompleteAchievements(row.Id, 100);
            pref._Set(row.Id, 1);
            stored = true;
            if (row.Kind != 6)
                PMH_GameView.start_AchievementAlert(PMH_Hero.pPmhTranslator?.getString(row.TextKey) ?? row.TextKey);
        }
        if (stored) pref._SaveAll();
    }
}
