namespace StreetChase.Game;

public partial class PMH_Hero
{
    /// <summary>Whether the daily challenges are open (unlocked level above 10); rebuilds the list and adds the days due.</summary>
    [Pending("daily-challenge list")]
    public static bool bCanPlayDailyChallenges() { PendingOperation.Called(); return false; }
}
