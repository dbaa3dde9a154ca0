using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The more-games page's close button: the shop's close (with its reward) while the shop is up, else the home screen's.</summary>
public class MoreGamesCanvasScript : Behaviour
{
    public void MoreGamesClose(bool sound)
    {
        if (PMH_GameView.ShopScreenCanvas?.ActiveSelf == true && ShopScreenManager.inst != null) ShopScreenManager.inst.MoreGamesClose(sound);
        else if (PMH_GameView.HomeScreenCanvas?.GetComponent<HomeScreenManager>() is { } home) home.MoreGamesClose(sound);
        else
        {
            PMH_GameView.bHS_moregames = false;
            Object.SetActive(false);
        }
    }
}
