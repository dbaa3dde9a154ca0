/*
 * Counts the lives, keys and coins counters up by a grant, then pays that grant into the wallet. A
 * grant is a running flag with a source and a target in PMH_GameView; CountUpFrame steps the three
 * with the frame's time, and CountUp draws until its second is over and then calls Apply.
 * FinishCountUps takes the short way to the same end, without the drawing. Both clear the flag
 * before they pay, so a grant is paid once, whichever of them ends it.
 */
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The counters' count-up of a grant made while the shop is shown; the grant is applied at its end.</summary>
public partial class ShopScreenManager
{
    /// <summary>Seconds a count-up takes; the button reaches its 1.1 size in the first tenth.</summary>
    public const float CountUpSeconds = 1f, CountUpGrowSeconds = 0.1f;

    /// <summary>
    /// The last argument must fit the counter passed with it, as Held and Apply pick the wallet by
    /// it: 0 lives, 1 keys, anything else coins.
    /// </summary>
    void CountUpFrame(float dt)
    {
        CountUp(ref PMH_GameView.bPurchaseWindow_LifeAdd, PMH_GameView.nPurchaseWindow_Anim_Life_Src, PMH_GameView.nPurchaseWindow_Anim_Life_Des,
            ref lifetimer, dt, LifeCountTxt, LifeImgBtn, 0);
        CountUp(ref PMH_GameView.bPurchaseWindow_KeyAdd, PMH_GameView.nPurchaseWindow_Anim_Key_Src, PMH_GameView.nPurchaseWindow_Anim_Key_Des,
            ref keytimer, dt, KeyCountTxt, KeyImgBtn, 1);
        CountUp(ref PMH_GameView.bPurchaseWindow_coinAdd, PMH_GameView.nPurchaseWindow_Anim_Coin_Src, PMH_GameView.nPurchaseWindow_Anim_Coin_Des,
            ref cointimer, dt, CoinCountTxt, CoinImgBtn, 2);
    }

    void CountUp(ref bool running, int from, int to, ref float timer, float dt, Text? counter, SceneObject? button, int kind)
    {
        if (!running) return;
        // An empty or falling grant ends here with nothing drawn or paid.
        if (from >= to)
        {
            running = false;
            return;
        }
        timer += dt;
        // With from 100, to 600 and timer 0.25 the counter shows the wallet plus 125; the button
        // has its full size from 0.1 s on.
        if (timer < CountUpSeconds)
        {
            // Counted from the wallet of this moment, so coins paid meanwhile stay in sight.
            int shown = Held(kind) + (int)((to - from) * Math.Clamp(timer, 0f, 1f));
            ref int last = ref kind == 0 ? ref shownLives : ref kind == 1 ? ref shownKeys : ref shownCoins;
            SetNumber(counter, shown, ref last);
            SetScale(button, 1f + 0.1f * Math.Clamp(timer / CountUpGrowSeconds, 0f, 1f));
            return;
        }
        timer = 0;
        running = false;
        SetScale(button, 1f);
        // The difference is paid, not the target, so a change of the wallet during the count is
        // kept: 100 to 600 with 50 spent meanwhile gives 550.
        Apply(kind, to - from);
        WriteCounters();
    }

    static int Held(int kind) => kind switch
    {
        0 => PMH_GameView.pHero?.pPMh_LifeCalc?.nCurLifeCount ?? 0,
        1 => PMH_Constants.nTotKeysCount,
        _ => PMH_Constants.nTotNoOfCoins,
    };

    /// <summary>Adds a counted-up grant to the total of this moment and keeps it.</summary>
    static void Apply(int kind, int amount)
    {
        // Keys and coins are stored and saved at once; lives are handed to the hero's life
        // calculator.
        var pref = PMH_Preference.getInstance();
        switch (kind)
        {
            case 0:
                PMH_GameView.pHero?.pPMh_LifeCalc?.forceAddLifeCount(amount);
                break;
            case 1:
                PMH_Constants.nTotKeysCount = CountSum.Add(PMH_Constants.nTotKeysCount, amount);
                pref._Set(PMH_Constants.playerPref_TotKeyCount, PMH_Constants.nTotKeysCount);
                pref._SaveAll();
                break;
            default:
                PMH_Constants.nTotNoOfCoins = CountSum.Add(PMH_Constants.nTotNoOfCoins, amount);
                pref._Set(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins);
                pref._SaveAll();
                break;
        }
    }

    /// <summary>Ends every running count-up at once, its grant applied.</summary>
    void FinishCountUps()
    {
        // Only the button sizes are put back here; the counters' texts are not rewritten.
        Finish(ref PMH_GameView.bPurchaseWindow_LifeAdd, PMH_GameView.nPurchaseWindow_Anim_Life_Src, PMH_GameView.nPurchaseWindow_Anim_Life_Des, ref lifetimer, LifeImgBtn, 0);
        Finish(ref PMH_GameView.bPurchaseWindow_KeyAdd, PMH_GameView.nPurchaseWindow_Anim_Key_Src, PMH_GameView.nPurchaseWindow_Anim_Key_Des, ref keytimer, KeyImgBtn, 1);
        Finish(ref PMH_GameView.bPurchaseWindow_coinAdd, PMH_GameView.nPurchaseWindow_Anim_Coin_Src, PMH_GameView.nPurchaseWindow_Anim_Coin_Des, ref cointimer, CoinImgBtn, 2);

        static void Finish(ref bool running, int from, int to, ref float timer, SceneObject? button, int kind)
        {
            if (!running) return;
            running = false;
            timer = 0;
            SetScale(button, 1f);
            if (to > from) Apply(kind, to - from);
        }
    }
}
