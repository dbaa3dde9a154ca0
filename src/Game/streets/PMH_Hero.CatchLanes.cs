namespace StreetChase.Game;

/// <summary>The lanes the catch sequence hands the bag over in.</summary>
public partial class PMH_Hero
{
    /// <summary>The lane (minus the lane width, 0 or plus it) for the bag hand-over, from the robber's and the hero's lanes.</summary>
    [Pending("catching the robber")]
    public float findOffsetforPurseandAIinLevelup()
    {
        PendingOperation.Called();
        return 0f;
    }
}
