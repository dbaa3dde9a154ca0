using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The home screen's Missions button: straight to the map once the player has a name, else the nick-name pop-up first.</summary>
public partial class HomeScreenManager : Behaviour
{
    public void HS_Missions()
    {
        HuaweiManager.Instance?.ShowInterstitial();
        var hero = PMH_GameView.pHero;
        hero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        if (HasNickName(PMH_Preference.getInstance()._Get(PMH_GameView.kNickNameAvailable, 0), World.Settings.HasKey(PMH_GameView.kGetNickName)))
        {
            Object.SetActive(false);
            if (hero != null) hero.nGameMode = (int)GameModeType.GMT_Missions;
            PMH_GameView.setScreenMode((int)ScreenModes.Screen_MapScreen);
        }
        else
        {
            PMH_GameView.EditNickNameCanvas?.SetActive(true);
            hero?.post_Analytics_Screen_Button_Datas("NickNameOpen", "", false);
        }
        PlaceMapHand();
    }

    /// <summary>A name counts once it was ever confirmed, or once one (even "Guest") is stored.</summary>
    public static bool HasNickName(int availableFlag, bool nameStored) => availableFlag != 0 || nameStored;
}
