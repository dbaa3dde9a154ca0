using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The revive offer's key button.</summary>
public partial class SaveMeScript
{
    /// <summary>Revives with keys when the balance pays the price; otherwise only the click sounds.</summary>
    public void UseKey()
    {
        PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        if (PMH_Constants.nTotKeysCount - PMH_Constants.nNoOfKeysToRevive < 0) return;
        PMH_GameView.SaveMeAlertCanvas?.SetActive(false);
        PMH_GameView.inst?.UsekeyButEvent(true);
    }

    /// <summary>The not-enough-keys panel opens from nowhere in this game; its button does nothing.</summary>
    public void HS_NotEnoughKeys() { }

    /// <summary>Back from the not-enough-keys panel to a fresh 5 s offer; in a race the offer then ends.</summary>
    public void HS_CloseNotEnoughKeys(bool sound)
    {
        if (sound) PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        if (SaveMeRedImg != null) SaveMeRedImg.FillAmount = 0f;
        if (SmileyRedImg != null) SmileyRedImg.FillAmount = 0f;
        PMH_Constants.useKeyLifeStartTime = World.Clock.Time;
        SaveMeBg?.SetActive(true);
        NotEnoughKeys?.SetActive(false);
        PMH_GameView.setScreenMode(PMH_GameView.nPrevScreenMode);
        if (InRace) HS_surviveClosebtn(false);
    }

    /// <summary>A key pack of the not-enough-keys panel, told apart by the pressed button's name.</summary>
    public void HS_BuyKeys()
    {
        PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        int item = World.Ui.PressedButton?.Object.Name switch { "1" => 5, "2" => 6, "3" => 7, _ => -1 };
        if (item >= 0) PMH_GameView.inst?.checkAlertScreens_Purchase_for_GivenIDs(0, item);
    }
}
