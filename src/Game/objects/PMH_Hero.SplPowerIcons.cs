using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The run display's power icons, one per running timed power, at most three laid out.</summary>
public partial class PMH_Hero
{
    /// <summary>Design-space x of the icons for one, two and three icons.</summary>
    static readonly float[][] IconRectX = { new[] { 144f }, new[] { 120f, 170f }, new[] { 120f, 144f, 170f } };
    /// <summary>Anchored x of the three icon images for one, two and three icons.</summary>
    static readonly float[][] IconImageX = { new[] { 0f }, new[] { -18f, 18f }, new[] { -36f, 0f, 36f } };

    /// <summary>Icon records dropped from the display, taken again for the next power's icon (only the display's list holds them).</summary>
    static readonly Stack<PMH_DisplayProperties> spareIcons = new();

    /// <summary>The most icons up at once: one for each power that shows one (magnet, a coin power, shield, speed up, slow down; the two coin powers replace each other).</summary>
    const int MostIcons = 5;

    /// <summary>Takes every icon down at once, keeping the records for the next powers.</summary>
    static void TakeDownSplPowerIcons()
    {
        var icons = PMH_GameView.pPmhDispProp;
        foreach (var icon in icons) if (icon != null) spareIcons.Push(icon);
        icons.Clear();
    }

    /// <summary>A run's set-up: no icon up, and a record kept for every icon that can be up at once, so taking powers makes none.</summary>
    static void ReadySplPowerIcons()
    {
        TakeDownSplPowerIcons();
        while (spareIcons.Count < MostIcons) spareIcons.Push(new PMH_DisplayProperties(0, default, null, 0f, 0f));
        var icons = PMH_GameView.pPmhDispProp;
        if (icons.Capacity < MostIcons) icons.Capacity = MostIcons;
    }

    /// <summary>Drops the first icon of the power, then lays the others out again; no icon, nothing happens.</summary>
    public void remove_SplPowerDisplayPos(int id)
    {
        var icons = PMH_GameView.pPmhDispProp;
        int i = 0;
        while (i < icons.Count && !(icons[i] != null && icons[i].ID == id)) i++;
        if (i == icons.Count) return;
        spareIcons.Push(icons[i]);
        icons.RemoveAt(i);
        update_SplPowerDisplayPos();
    }

    /// <summary>Lays the icons out by their number; more than three keep the last layout until some end.</summary>
    public void update_SplPowerDisplayPos()
    {
        var icons = PMH_GameView.pPmhDispProp;
        int n = icons.Count;
        if (n == 0)
        {
            CanvasManager.enableCanvas(CanvasName.SpecialPowerShowingCanvas, false);
            return;
        }
        var header = PMH_GameView.rect_Game_ChaseHeader;
        float y = header.Y + header.Height;
        float w = PMH_UIcommonFunc.ScaleY(40f);
        bool shown = CanvasManager.isCanvasEnabled(CanvasName.SpecialPowerShowingCanvas);
        if (PMH_GameView.nScreenMode == (int)ScreenModes.Screen_GameScreen)
        {
            if (bSplPowersActivated && !shown) CanvasManager.enableCanvas(CanvasName.SpecialPowerShowingCanvas, true);
            else if (!bSplPowersActivated && shown) CanvasManager.enableCanvas(CanvasName.SpecialPowerShowingCanvas, false);
        }
        if (n > 3) return;
        for (int k = 0; k < 3; k++)
        {
            bool on = k < n;
            var image = k == 0 ? PMH_GameView.SplPowerIcon1 : k == 1 ? PMH_GameView.SplPowerIcon2 : PMH_GameView.SplPowerIcon3;
            var rect = k == 0 ? PMH_GameView.SplPowerIcon1Rect : k == 1 ? PMH_GameView.SplPowerIcon2Rect : PMH_GameView.SplPowerIcon3Rect;
            var text = k == 0 ? PMH_GameView.SplPowerTimeText1 : k == 1 ? PMH_GameView.SplPowerTimeText2 : PMH_GameView.SplPowerTimeText3;
            if (on)
            {
                icons[k].drawPos = new Rect(PMH_UIcommonFunc.ScaleX(IconRectX[n - 1][k]), y, w, w);
                if (rect != null) rect.AnchoredPosition = new Vector2(IconImageX[n - 1][k], 0f);
                if (image != null) image.Sprite = icons[k].pSprite;
            }
            image?.Object.SetActive(on);
            text?.Object.SetActive(on);
        }
    }

    /// <summary>The countdown of icon k: whole seconds left, truncated toward zero.</summary>
    public static int SplPowerSecondsLeft(PMH_DisplayProperties icon, float now) => (int)(icon.fTotTime - (now - icon.fStrtTime));
}
