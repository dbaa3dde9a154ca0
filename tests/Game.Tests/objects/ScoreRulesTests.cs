/*
 * Pins down the pure score rules with rows placed on and just beside their thresholds, zero
 * denominators and a NaN margin. The methods under test get their input as arguments, so no game
 * is booted and no statics are reset here. The hero's scoring tests build on these rules, so a
 * changed number here shifts their expectations too.
 */
namespace StreetChase.Game.Tests;

/// <summary>The score, star and limit arithmetic, case by case.</summary>
public sealed class ScoreRulesTests
{
    /// <summary>
    /// The goal is held to 0..35000 and the time part is 15000 - 50 per second, never below 0:
    /// 40000 at 299 s gives 35000 + 50. Stars need more than the threshold, so 25000 is still 2
    /// stars and 25000.5 is 3.
    /// </summary>
    [Theory]
    [InlineData(35000f, 10, 49500, 3)]
    [InlineData(25000f, 0, 40000, 2)]
    [InlineData(25000.5f, 0, 40000, 3)]
    [InlineData(10000f, 0, 25000, 1)]
    [InlineData(10000.5f, 0, 25000, 2)]
    [InlineData(35000f, 300, 35000, 3)]
    [InlineData(35000f, 450, 35000, 3)]
    [InlineData(40000f, 299, 35050, 3)]
    [InlineData(-5f, 0, 15000, 1)]
    public void Mission_score_is_goal_plus_time_part_and_stars_follow_the_goal(float goal, int elapsed, int score, int stars)
    {
        Assert.Equal(score, PMH_ScoreRules.MissionScore(goal, elapsed));
        Assert.Equal(stars, PMH_ScoreRules.Stars(Math.Clamp(goal, 0f, 35000f)));
    }

    /// <summary>
    /// The laid-out items share 35000 and each one crossed beyond the target costs a share. For 10
    /// and margin 0.5 that is 15 shares, so 25 crossed, 15 too many, leaves 0.
    /// </summary>
    [Theory]
    [InlineData(10, 12, 0.5f, 35000f / 15f * 13f)]
    [InlineData(10, 10, 0.5f, 35000f)]
    [InlineData(10, 25, 0.5f, 0f)]
    [InlineData(0, 3, 0.5f, 0f)]
    [InlineData(10, 3, float.NaN, 35000f)]
    public void Collection_goal_loses_a_share_per_surplus_item(int target, int crossed, float margin, float goal)
    {
        float g = PMH_ScoreRules.GoalCollection(target, crossed, margin);
        Assert.True(float.IsFinite(g));
        Assert.Equal(goal, g, 2);
    }

    /// <summary>
    /// Between the two ratios the goal falls in a straight line: 46.5 / 10 = 4.65 is halfway from
    /// 3.9 to 5.4 and gives 30000.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 35000f)]
    [InlineData(10f, 39f, 35000f)]
    [InlineData(10f, 46.5f, 30000f)]
    [InlineData(10f, 54f, 25000f)]
    [InlineData(10f, 90f, 25000f)]
    [InlineData(0f, 0f, 35000f)]
    [InlineData(0f, 12f, 35000f)]
    public void Bring_back_goal_keeps_35000_to_3_9_times_the_distance_and_25000_from_5_4(float d, float run, float goal)
    {
        Assert.Equal(goal, PMH_ScoreRules.GoalBringBack(d, run), 2);
    }

    [Theory]
    [InlineData(60f, 20f, 35000f / 60f * 40f)]
    [InlineData(60f, 70f, 0f)]
    [InlineData(0f, 5f, 0f)]
    public void Catch_goals_score_the_share_left_and_a_zero_limit_scores_nothing(float limit, float used, float goal)
    {
        Assert.Equal(goal, PMH_ScoreRules.GoalShareLeft(limit, used), 2);
    }

    /// <summary>
    /// A word of 5 letters with 7 crossed has 2 too many and keeps 3 shares of 5, or 21000. Zero
    /// totals must give 0, since a division by them would not stay finite.
    /// </summary>
    [Fact]
    public void Energy_word_and_multiple_goals_stay_finite_on_zero_denominators()
    {
        Assert.Equal(17500f, PMH_ScoreRules.GoalEnergy(100, 0.5f), 2);
        Assert.Equal(0f, PMH_ScoreRules.GoalEnergy(0, 0.5f));
        Assert.Equal(35000f / 5f * 3f, PMH_ScoreRules.GoalWord(5, 7), 2);
        Assert.Equal(0f, PMH_ScoreRules.GoalWord(0, 7));
        // rows of 4, 4 and 2 with margin 0.5: 6 + 6 + 3 laid out; surplus 1 + 0 + 2
        Assert.Equal(35000f / 15f * 12f, PMH_ScoreRules.GoalMultiple(new[] { 4, 4, 2 }, new[] { 5, 3, 4 }, 0.5f), 2);
        Assert.Equal(0f, PMH_ScoreRules.GoalMultiple(new[] { 0, 0, 0 }, new[] { 1, 1, 1 }, 0.5f));
    }

    [Theory]
    [InlineData(1234567, "1 Million")]
    [InlineData(234567, "234K")]
    [InlineData(1000000, "1 Million")]
    [InlineData(999999, "999K")]
    public void Feed_texts(int score, string text) => Assert.Equal(text, PMH_ScoreRules.FeedText(score));

    /// <summary>
    /// 12.25 and 12.75 are exact in binary and so are true ties; 3.14 is an ordinary rounding.
    /// </summary>
    [Theory]
    [InlineData(12.25f, 12.2f)]
    [InlineData(12.75f, 12.8f)]
    [InlineData(3.14f, 3.1f)]
    public void Tenths_go_to_the_even_one_on_a_tie(float d, float shown) => Assert.Equal(shown, PMH_ScoreRules.Tenths(d));

    [Theory]
    [InlineData(20, 0.25f, 25)]
    [InlineData(10, 0.5f, 15)]
    [InlineData(7, 0.1f, 8)]
    public void Items_laid_out(int target, float margin, int laid) => Assert.Equal(laid, PMH_ScoreRules.ItemsLaidOut(margin, target));

    /// <summary>
    /// Both limits are strict: at exactly 57 s there is no warning yet, and at exactly 60 s the run
    /// is warned but not failed.
    /// </summary>
    [Theory]
    [InlineData(57.0, 60, false, false)]
    [InlineData(57.1, 60, true, false)]
    [InlineData(60.0, 60, true, false)]
    [InlineData(60.1, 60, true, true)]
    public void Catch_time_limit(double e, int limit, bool warn, bool fail) => Assert.Equal((warn, fail), PMH_ScoreRules.CatchTimeLimit(e, limit));

    [Theory]
    [InlineData(470f, 500, false, false)]
    [InlineData(470.5f, 500, true, false)]
    [InlineData(500f, 500, true, false)]
    [InlineData(500.5f, 500, true, true)]
    public void Catch_distance_limit(float m, int limit, bool warn, bool fail) => Assert.Equal((warn, fail), PMH_ScoreRules.CatchDistanceLimit(m, limit));

    /// <summary>
    /// In these rows a story is due at 5 and 15 but not at 10 or 7, and just while fewer than n / 5
    /// were shared: 15 allows a third after 2, not a fourth after 3.
    /// </summary>
    [Theory]
    [InlineData(5, 0, true)]
    [InlineData(5, 1, false)]
    [InlineData(10, 0, false)]
    [InlineData(15, 2, true)]
    [InlineData(15, 3, false)]
    [InlineData(7, 0, false)]
    public void Feed_story_levels(int n, int shared, bool post) => Assert.Equal(post, PMH_ScoreRules.IsFeedStoryLevel(n, shared));

    /// <summary>
    /// 6 x 1/60 x 100 gives 10 for robber index 0, and index 9 multiplies that by 10 squared.
    /// Standing still scores nothing.
    /// </summary>
    [Theory]
    [InlineData(6f, 1f / 60f, 0, 10)]
    [InlineData(6f, 1f / 60f, 9, 1000)]
    [InlineData(0f, 1f / 60f, 9, 0)]
    public void Chase_step(float speed, float dt, int robber, int step) => Assert.Equal(step, PMH_ScoreRules.ChaseStep(speed, dt, robber));
}
