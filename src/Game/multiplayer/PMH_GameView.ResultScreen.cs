using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The result screen's coin flights and its interstitial.</summary>
public partial class PMH_GameView
{
    static readonly float[] RewardFlightDelays = { 0.1f, 0.165f, 0.23f, 0.295f, 0.36f, 0.425f };

    /// <summary>Six coin flights from the local row to the coin counter, a little apart.</summary>
    public static void MP_RewardCoinAnim()
    {
        var controller = inst;
        if (controller == null) return;
        foreach (var delay in RewardFlightDelays) controller.Invoke(nameof(MP_Gameover_AddCoinRewardAnim), delay);
    }

    /// <summary>One coin flight from the local racer's row to the coin counter.</summary>
    public void MP_Gameover_AddCoinRewardAnim()
    {
        if (nScreenMode != (int)ScreenModes.Screen_MultiPlayerGameOver) return;
        var data = pMultiplayerManager?.pMultiplyerData;
        var me = PMH_MP_NetworkManager.players.Find(p => p.isLocalPlayer);
        if (data == null || me == null) return;
        int k = Math.Clamp(me.nPlayerRank - 1, 0, data.vectCoinSrcPos.Length - 1);
        var from = data.vectCoinSrcPos[k];
        AddCoinFlight(new Vector3(PMH_UIcommonFunc.ScaleX(from.X), PMH_UIcommonFunc.ScaleY(480) - PMH_UIcommonFunc.ScaleY(from.Y), 0),
            new Vector3(PMH_UIcommonFunc.ScaleX(237), PMH_UIcommonFunc.ScaleY(8), 0));
    }

    /// <summary>One coin flight on the lobby or the result screen, from the fee to the counter.</summary>
    public void MP_Interface_AddCoinAnim()
    {
        if (nScreenMode != (int)ScreenModes.Screen_MultiPlayer && nScreenMode != (int)ScreenModes.Screen_MultiPlayerGameOver) return;
        AddCoinFlight(new Vector3(PMH_UIcommonFunc.ScaleX(251), PMH_UIcommonFunc.ScaleY(480) - PMH_UIcommonFunc.ScaleY(430), 0),
            new Vector3(PMH_UIcommonFunc.ScaleX(168.1f), PMH_UIcommonFunc.ScaleY(409), 0));
    }

    static void AddCoinFlight(Vector3 start, Vector3 end)
    {
        var hero = pHero;
        if (hero == null) return;
        var centre = new Vector3(PMH_UIcommonFunc.ScaleX(300), PMH_UIcommonFunc.ScaleY(240), -10);
        hero.pBezierAnimation.Add(PMH_BezierAnimation.Picture(hero.Coin_Img?.Sprite, false, start, centre, end, 0f, 0.72f, 22, 22, 28, 28, 16, 16));
        hero.nBezierAnimUIelementCount = hero.pBezierAnimation.Count;
    }

    /// <summary>An interstitial after the result, unless the player has bought advertisements off.</summary>
    public void ShowInterAd()
    {
        if (pHero is { bRemoveAds: true }) return;
        pAds?.ShowInterstitial(false);
    }
}
