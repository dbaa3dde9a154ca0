namespace StreetChase.Game;

/// <summary>Showing a rewarded video through the publisher layer.</summary>
public partial class PMH_AdManager
{
    /// <summary>Shows the loaded rewarded video; its reward and close come back through the delegates.</summary>
    [Pending("rewarded video through the publisher layer")]
    public void ShowRewardBasedVideo() => PendingOperation.Called();
}
