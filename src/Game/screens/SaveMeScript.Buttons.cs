using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The revive pop-up's key button and its price.</summary>
public partial class SaveMeScript : Behaviour
{
    Text? price;

    protected override void OnCreate() => price = Transform.Find("MasterObj/KeyButton/KeyPrice")?.Object.GetComponent<Text>();

    protected override void OnEnabled()
    {
        if (price != null) price.Content = PMH_Constants.nNoOfKeysToRevive.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Revives with keys when the balance pays the price; otherwise only the click sounds.</summary>
    public void UseKey()
    {
        PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        if (PMH_Constants.nTotKeysCount - PMH_Constants.nNoOfKeysToRevive < 0) return;
        PMH_GameView.SaveMeAlertCanvas?.SetActive(false);
        PMH_GameView.inst?.UsekeyButEvent(true);
    }
}
