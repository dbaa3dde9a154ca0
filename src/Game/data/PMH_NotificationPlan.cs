using System.Globalization;

namespace StreetChase.Game;

/// <summary>The kinds of local reminder the game prepares.</summary>
public enum PMH_ReminderKind { Mission, Chase, MultiPlayer, LuckyWheel, DailyChallenge }

/// <summary>One prepared reminder: what it is about and how many hours from now it is due.</summary>
public readonly record struct PMH_LocalReminder(PMH_ReminderKind Kind, int nHoursFromNow);

/// <summary>Everything the reminder preparation reads, gathered by the hero.</summary>
public sealed record PMH_ReminderInputs(
    string sMissionHours,
    string sChaseHours,
    string sMultiplayerHours,
    string sLuckyWheelHours,
    string sDailyChallengeHours,
    int nUnlockedLevel,
    int nRobbersCaughtOnce,
    int nLuckyWheelSpinCount,
    bool bDailyChallengeUnlocked,
    long nHoursSinceLastDailyChallenge,
    int nMP_LevelNum,
    int nMP_LeagueNum,
    int nMP_Points);

/// <summary>
/// Which reminders the remote hour lists ask for. Nothing here delivers them: the game has no
/// notification service, so the plan is only what a delivery would need.
/// </summary>
public static class PMH_NotificationPlan
{
    public const int nRobberCount = 10;

    /// <summary>The reminders, in list order by kind. A malformed hour list throws FormatException or OverflowException.</summary>
    public static List<PMH_LocalReminder> Build(PMH_ReminderInputs p)
    {
        var plan = new List<PMH_LocalReminder>();
        int[] mission = ParseHours(p.sMissionHours);
        int[] chase = ParseHours(p.sChaseHours);
        int[] race = ParseHours(p.sMultiplayerHours);
        int[] wheel = ParseHours(p.sLuckyWheelHours);
        int[] daily = ParseHours(p.sDailyChallengeHours);

        foreach (int h in mission) Add(plan, PMH_ReminderKind.Mission, h);
        if (p.nRobbersCaughtOnce < nRobberCount && p.nUnlockedLevel > 5)
            foreach (int h in chase) Add(plan, PMH_ReminderKind.Chase, h);
        if (p.nUnlockedLevel > 6)
            foreach (int h in race) Add(plan, PMH_ReminderKind.MultiPlayer, h);
        // With no free spin left the next one only comes a day later.
        int wheelShift = p.nLuckyWheelSpinCount == 0 ? 24 : 0;
        foreach (int h in wheel) Add(plan, PMH_ReminderKind.LuckyWheel, h + wheelShift);
        if (p.bDailyChallengeUnlocked)
        {
            // Hours count within the challenge's own day, which starts when the last one was added.
            int intoDay = (int)(((p.nHoursSinceLastDailyChallenge % 24) + 24) % 24);
            for (int i = 0; i < daily.Length; i++)
                Add(plan, PMH_ReminderKind.DailyChallenge, daily[i] - intoDay + (i == 0 ? 24 : 0));
        }
        return plan;
    }

    /// <summary>"~"-separated whole hours; the empty text is no hours.</summary>
    public static int[] ParseHours(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return Array.Empty<int>();
        return text.Split('~').Select(s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture)).ToArray();
    }

    // A reminder already due cannot be scheduled.
    static void Add(List<PMH_LocalReminder> plan, PMH_ReminderKind kind, int hours)
    {
        if (hours > 0) plan.Add(new PMH_LocalReminder(kind, hours));
    }
}
