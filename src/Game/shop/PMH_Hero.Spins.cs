using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The lucky-wheel spins the hero keeps, and the free spin a day.</summary>
public partial class PMH_Hero
{
    /// <summary>One free spin when none is left and a day has passed since the last one was used or given.</summary>
    public const double FreeSpinInterval = 86400;


    /// <summary>The saved count (default the current one) plus count, written; not flushed.</summary>
    public void add_LuckyWheel_SpinCount(int count)
    {
        nLuckyWheel_SpinCount = PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_SpinCount, nLuckyWheel_SpinCount) + count;
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_SpinCount, nLuckyWheel_SpinCount);
    }

    public void decrease_LuckyWheel_SpinCount(int count)
    {
        nLuckyWheel_SpinCount = Math.Max(nLuckyWheel_SpinCount - count, 0);
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_SpinCount, nLuckyWheel_SpinCount);
        fLuckyWheel_Spin_AddedTime = PMH_GameView.currentTimeSecs();
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_SpinTime, fLuckyWheel_Spin_AddedTime);
        nLuckyWheelHandAnim = 1;
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_LW_HandAnim, nLuckyWheelHandAnim);
        PMH_Preference.getInstance()._SaveAll();
    }

    /// <summary>The free spin; a new player's stamp is 0, so the first start gives one.</summary>
    public void bCanAdd_Spin()
    {
        double now = PMH_GameView.currentTimeSecs();
        if (nLuckyWheel_SpinCount <= 0 && now - fLuckyWheel_Spin_AddedTime >= FreeSpinInterval)
        {
            add_LuckyWheel_SpinCount(1);
            fLuckyWheel_Spin_AddedTime = now;
            PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_SpinTime, fLuckyWheel_Spin_AddedTime);
            if (!PMH_GameView.bInappAlert) PMH_GameView.bLuckywheelAddingAnimEnabled = true;
        }
        else PMH_GameView.bLuckywheelAddingAnimEnabled = false;
    }
}
