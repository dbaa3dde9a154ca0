using System.Globalization;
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
            if (!PMH_GameView.bInappAlert)
            {
                HomeScreenManager.StartLuckyWheelAnim();
                PMH_GameView.bLuckywheelAddingAnimEnabled = true;
            }
        }
        else PMH_GameView.bLuckywheelAddingAnimEnabled = false;
    }

    /// <summary>The time to the free spin, "HH : MM : SS"; once a day has passed the spin is given first.</summary>
    public string getRemainingTimeFr_Spin_Adding()
    {
        double e = PMH_GameView.currentTimeSecs() - fLuckyWheel_Spin_AddedTime;
        var c = CultureInfo.InvariantCulture;
        if (e < 0)
        {
            // A clock set back: the real wait, more than a day, never a wrapped or negative text.
            long left = (long)Math.Ceiling(FreeSpinInterval - e);
            return (left / 3600).ToString("00", c) + " : " + (left / 60 % 60).ToString("00", c) + " : " + (left % 60).ToString("00", c);
        }
        int hours = (int)Math.Floor(24 - (e / 3600 % 24));
        int minutes = (int)Math.Floor(60 - (e / 60 % 60));
        int seconds = (int)Math.Floor(60 - (e % 60));
        if (hours == 24) hours = 0;
        if (minutes == 60) minutes = 0;
        if (seconds == 60) seconds = 0;
        if (e >= FreeSpinInterval) bCanAdd_Spin();
        if (hours == 0 && minutes == 0 && seconds == 0) return "24:00:00";
        return hours.ToString("00", c) + " : " + minutes.ToString("00", c) + " : " + seconds.ToString("00", c);
    }

}
