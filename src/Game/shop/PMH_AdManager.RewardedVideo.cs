namespace StreetChase.Game;

/// <summary>Showing a rewarded video through the publisher layer.</summary>
public partial class PMH_AdManager
{
    /// <summary>The screen mode, and the shop's tab, when the last video was asked for.</summary>
    public int nVideoScreenMode = -1, nVideoShopTab = -1;

    /// <summary>
    /// Asks the publisher for a video; a completed one runs the reward, then the close step. A video
    /// not watched to the end runs nothing, and the screen that asked stays as it was.
    /// </summary>
    public void ShowRewardBasedVideo()
    {
        // The reward belongs to the screen that asked; a reply that finds another screen pays nothing.
        nVideoScreenMode = PMH_GameView.nScreenMode;
        nVideoShopTab = ShopScreenManager.currentTab;
        // The shop's own video also closes when it fails, so its row waits the short time.
        HuaweiManager.Instance?.ShowReward(() =>
        {
            HandleRewardBasedVideoRewarded();
            HandleRewardBasedVideoClosed();
        }, ShopScreenManager.rewardVideoFromShop ? HandleRewardBasedVideoNotCompleted : null);
    }

    /// <summary>A video that was not watched to the end closes without its reward.</summary>
    public void HandleRewardBasedVideoNotCompleted()
    {
        bRewardedVideoCompleted = false;
        lastIntetAdShown = currentTimeMillis();
        delegateAdView?.Invoke(false);
        delegateRewardedVideoAdClosed?.Invoke(false);
    }

    /// <summary>A result screen's coin-video press once online: the video when one is ready, else a request and the toast.</summary>
    public void ShowCoinVideoOrRequest()
    {
        if (isRewardBasedVideoAvailable())
        {
            adStartedTime = PMH_GameView.currentTimeSecs();
            ShowRewardBasedVideo();
            PMH_GameView.bRewardedVideoTimeUp = false;
        }
        else
        {
            RequestRewardBasedVideo();
            PMH_GameView.Start_Toast(PMH_Constants.NoVideoAvailable);
        }
    }
}
