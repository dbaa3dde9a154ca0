namespace StreetChase.Game;

/// <summary>Showing a rewarded video through the publisher layer.</summary>
public partial class PMH_AdManager
{
    /// <summary>
    /// Asks the publisher for a video; a completed one runs the reward, then the close step. A video
    /// not watched to the end runs nothing, and the screen that asked stays as it was.
    /// </summary>
    public void ShowRewardBasedVideo()
    {
        HuaweiManager.Instance?.ShowReward(() =>
        {
            HandleRewardBasedVideoRewarded();
            HandleRewardBasedVideoClosed();
        }, null);
    }
}
