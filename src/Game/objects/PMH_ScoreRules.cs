namespace StreetChase.Game;

/// <summary>
/// The arithmetic of run results: the chase step, a mission's goal and time parts and its stars, the
/// feed texts, the tenths shown on the run display and the thresholds of the mission limits. Pure
/// functions; the hero calls them with his own state. Every goal part is finite: a damaged record
/// (a zero target or length) must never put NaN into a level record or a total.
/// </summary>
public static class PMH_ScoreRules
{
    public const float MaxGoalPart = 35000f;
    public const float MaxTimePart = 15000f;
    /// <summary>A run of this many seconds or more earns no time part.</summary>
    public const int TimePartSeconds = 300;
    /// <summary>What tutorial levels, level 13 and daily challenges always give.</summary>
    public const int FixedMissionScore = 50000, FixedMissionStars = 3;
    /// <summary>No chase score while the robber is this far away or more.</summary>
    public const float ChaseScoreRange = 30f;

    /// <summary>One frame's chase score: speed x frame time x 100 x (robber number)², truncated.</summary>
    public static int ChaseStep(float speed, float dt, int robberIndex)
    {
        float k = robberIndex + 1;
        float step = speed * dt * 100f * k * k;
        return float.IsFinite(step) ? (int)step : 0;
    }

    /// <summary>How many items a collection lays out for target t with the given margin: ceil(margin x t + t).</summary>
    public static int ItemsLaidOut(float margin, int target)
    {
        float v = MathF.Ceiling(margin * target + target);
        return float.IsFinite(v) ? (int)v : target;
    }

    static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary>Collection and challenges: 35000 / B for every item left of the B laid out once the surplus past the target is counted off.</summary>
    public static float GoalCollection(int target, int crossed, float margin)
    {
        int b = ItemsLaidOut(margin, target);
        if (b <= 0) return 0f;
        return Finite(MaxGoalPart / b * (b - Math.Max(crossed - target, 0)));
    }

    /// <summary>Catch within a limit (seconds or metres): the share of the limit left over.</summary>
    public static float GoalShareLeft(float limit, float used)
    {
        if (!(limit > 0f)) return 0f;
        return Finite(MaxGoalPart / limit * Math.Clamp(limit - used, 0f, limit));
    }

    /// <summary>Catch with the energy the hero has left, against his start energy.</summary>
    public static float GoalEnergy(int startEnergy, float energyMeter)
    {
        if (startEnergy <= 0) return 0f;
        return Finite(MaxGoalPart / startEnergy * Math.Clamp(energyMeter * 100f, 0f, startEnergy));
    }

    /// <summary>Word: 35000 / L for every letter passed beyond the word's length.</summary>
    public static float GoalWord(int length, int crossed)
    {
        if (length <= 0) return 0f;
        return Finite(MaxGoalPart / length * (length - Math.Clamp(crossed - length, 0, length)));
    }

    /// <summary>Bring-back: 35000 up to a run of 3.9 D, falling to 25000 at 5.4 D. An item at distance 0 keeps the full part.</summary>
    public static float GoalBringBack(float itemDist, float run)
    {
        float b = 3f * itemDist * 0.5f;
        if (!(b > 0f)) return MaxGoalPart;
        float x = Math.Clamp(run - 3f * itemDist * 1.3f, 0f, b);
        return float.IsFinite(x) ? 25000f + 10000f * (b - x) / b : MaxGoalPart;
    }

    /// <summary>Multiple collection: as a collection over the three rows together.</summary>
    public static float GoalMultiple(IReadOnlyList<int> targets, IReadOnlyList<int> crossed, float margin)
    {
        int s = 0, c = 0;
        for (int r = 0; r < targets.Count; r++)
        {
            s += ItemsLaidOut(margin, targets[r]);
            c += Math.Max((r < crossed.Count ? crossed[r] : 0) - targets[r], 0);
        }
        if (s <= 0) return 0f;
        return Finite(MaxGoalPart / s * (s - c));
    }

    /// <summary>The time part for whole seconds elapsed.</summary>
    public static float TimePart(int elapsedSeconds) =>
        Math.Clamp((float)(TimePartSeconds - elapsedSeconds) / TimePartSeconds * MaxTimePart, 0f, MaxTimePart);

    /// <summary>The score of a won mission: the clamped goal part plus the time part, truncated.</summary>
    public static int MissionScore(float goal, int elapsedSeconds) =>
        (int)(Math.Clamp(Finite(goal), 0f, MaxGoalPart) + TimePart(elapsedSeconds));

    /// <summary>Stars by the goal part only: above 25000 three, above 10000 two, else one.</summary>
    public static int Stars(float goal) => goal > 25000f ? 3 : goal > 10000f ? 2 : 1;

    /// <summary>The feed story's text of a chase score: whole millions with " Million", else whole thousands with "K".</summary>
    public static string FeedText(int score) =>
        score >= 1000000 ? (score / 1000000).ToString(System.Globalization.CultureInfo.InvariantCulture) + " Million"
                         : (score / 1000).ToString(System.Globalization.CultureInfo.InvariantCulture) + "K";

    /// <summary>A distance to one decimal, ties to the even tenth.</summary>
    public static float Tenths(float d) => MathF.Round(d * 10f, MidpointRounding.ToEven) / 10f;

    /// <summary>After level n (from 1) a story is posted when n is 5 times an odd q and fewer than q stories were shared.</summary>
    public static bool IsFeedStoryLevel(int n, int feedShareCount) =>
        n > 0 && n % 5 == 0 && (n / 5) % 2 == 1 && feedShareCount < n / 5;

    /// <summary>The mission numbers (from 1) that complete a missions achievement.</summary>
    public static bool IsMissionsAchievementLevel(int n) => n is 20 or 50 or 100 or 250 or 500;

    /// <summary>The three-star counts that complete an achievement.</summary>
    public static bool IsThreeStarAchievementCount(int count) => count is 25 or 100 or 200;

    /// <summary>A catch within seconds: warned past limit - 3, failed past the limit.</summary>
    public static (bool warn, bool fail) CatchTimeLimit(double elapsed, int limit) => (elapsed > limit - 3, elapsed > limit);

    /// <summary>A catch within metres: warned in the last 30, failed past the limit.</summary>
    public static (bool warn, bool fail) CatchDistanceLimit(float metres, int limit) => (metres - limit > -30f, metres - limit > 0f);
}
