/*
 * Lays out, scrolls and draws a vertical stack of level screens, and reports taps on open points.
 * The constructor loads textures, the unlocked level and the star table, then updateNoOFLevels
 * sizes the per-level arrays. Scrolling lives in imgY, in design units; processMapPointsPos turns
 * it into pixel positions that both drawing and tap tests read, so it must run after a change to
 * imgY. Drawing also counts the open points into nEnable, and taps are checked against that count,
 * so no tap is accepted before the first draw.
 */
using System.Globalization;
using System.Numerics;
using SQLite;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The older flat level map: stacked background screens with a fixed pattern of level points,
/// level numbers and stars, drag scrolling and taps, drawn on the GUI pass (320 x 480 design
/// space). It keeps its own star table and unlocked level. The live map is the 3D one.
/// </summary>
public class PMH_MapAPI
{
    public GuiStyle? lblStyle;
    /// <summary>The keys this map keeps its unlocked level and its character's point under.</summary>
    public const string UnlockedLevelPointKey = "keyunlockedlevelpoint", CharAnimPointKey = "kCharAnimCurrentPointPrefs";
    public string kUnlockedLevelPointPrefs = UnlockedLevelPointKey;
    public string kCharAnimCurrentPointPrefs = CharAnimPointKey;
    public SQLiteConnection? sqlliteConn;
    public string sDBName = "RunvaleMap.db";
    public Vector2 pTouchPos;
    public TouchPhase pTouchPhase;
    public Vector2 vectCharAnimPos;
    /// <summary>
    /// Point positions within one screen, in design units with y measured from the bottom; the same
    /// pattern repeats on each screen.
    /// </summary>
    public Vector2[] vectPoints;
    public int nNOOFLVLOBJ, nNoOfLevelsPerScrn, nNoOfLevels;
    public Rect mapView;
    public Texture?[] bgImgMaps;
    public Texture? btnPointImgEnable, btnPointImgDisable, pStar, pStarBg;
    /// <summary>
    /// Zero-based index of the last open point, inclusive: 0 already opens the first point.
    /// </summary>
    public int nBtnEnableCount;
    public Vector2 touchBeganPos, prevPos, currPos, diffPos;
    /// <summary>
    /// Scroll offset in design units; 0 shows the first screen, and larger values bring the later
    /// ones down into view.
    /// </summary>
    public float imgY;
    public int nWidth = 35, nHeight = 35;
    public int nBtnCnt;
    public int[] ntxt = Array.Empty<int>();
    public bool bAnimChar;
    /// <summary>
    /// Open points counted by the latest draw; calculateClickPoint refuses indices at or above it.
    /// </summary>
    public int nEnable;
    public float fPointWidth, fPointHeight, fMapBgWidth, fMapBgHeight, fStarWidth, fStarHeight;
    public float[] fPointX = Array.Empty<float>(), fPointY = Array.Empty<float>(), fMapBgY = Array.Empty<float>(), fPointLvlX = Array.Empty<float>();
    public float[,] fPointStarX = new float[0, 3], fPointStarY = new float[0, 3];
    public List<int> lstStarCount = new();
    public int nCharAnimIndex = -1;

    static PMH_Preference Pref => PMH_Preference.getInstance();

    public PMH_MapAPI(Rect _mapViewRect, Vector2[] _points, Texture?[] _mapBGImages, string _btnPointDActTxt, string _btnPointActTxt,
        int _noOfLevels, int _noOfBtnsPerScrn)
    {
        mapView = _mapViewRect;
        vectPoints = _points ?? Array.Empty<Vector2>();
        bgImgMaps = _mapBGImages ?? Array.Empty<Texture?>();
        // Sets the pixel size of the points, which nothing else computes, so it must come before
        // drawing or tap tests.
        setButtonSize(35, 35);
        pStar = PMH_Assets.Load<Texture>("mapImages/star");
        pStarBg = PMH_Assets.Load<Texture>("mapImages/bg_star");
        btnPointImgDisable = PMH_Assets.Load<Texture>("mapImages/" + _btnPointDActTxt);
        btnPointImgEnable = PMH_Assets.Load<Texture>("mapImages/" + _btnPointActTxt);
        nBtnEnableCount = Pref._Get(kUnlockedLevelPointPrefs, 0);
        sqlliteConn = PMH_SQLiteHelper.DBSettings(sDBName);
        // A failure here is logged and the map carries on; levels without star rows are drawn with
        // empty stars.
        try { if (sqlliteConn != null) PMH_SQLiteHelper.EnsureTable<SQL_LevelStarCount>(sqlliteConn); }
        catch (SQLiteException e) { Log.Warning($"{sDBName}: could not create SQL_LevelStarCount: {e.Message}"); }
        // Comes last because it reads the view, the point pattern and the backgrounds, and loads
        // stars through the connection opened above.
        updateNoOFLevels(_noOfBtnsPerScrn, _noOfLevels);
    }

    public void setButtonSize(int w, int h)
    {
        nWidth = w;
        nHeight = h;
        fPointWidth = PMH_UIcommonFunc.ScaleX(w);
        // Height uses the horizontal scale too, so a square button stays square whatever the
        // screen's proportions.
        fPointHeight = PMH_UIcommonFunc.ScaleX(h);
    }

    public void setButtonAnimCharInfo(bool flag) => bAnimChar = flag;

    public float calculateScrolDistance() => imgY;

    public void updateNoOFLevels(int _noOfBtnsPerScrn, int _totNoofLevels)
    {
        nNoOfLevelsPerScrn = Math.Max(0, _noOfBtnsPerScrn);
        nNoOfLevels = Math.Max(0, _totNoofLevels);
        // Rounds up so a partly filled screen still counts: 25 levels at 10 per screen give (25 +
        // 9) / 10 = 3. The zero case avoids dividing by zero.
        nNOOFLVLOBJ = nNoOfLevelsPerScrn == 0 ? 0 : (nNoOfLevels + nNoOfLevelsPerScrn - 1) / nNoOfLevelsPerScrn;
        fStarWidth = PMH_UIcommonFunc.ScaleX(18);
        fStarHeight = PMH_UIcommonFunc.ScaleY(18);
        fMapBgWidth = PMH_UIcommonFunc.ScaleX(mapView.Width);
        fMapBgHeight = PMH_UIcommonFunc.ScaleY(mapView.Height);
        fPointX = new float[nNoOfLevels];
        fPointY = new float[nNoOfLevels];
        fPointLvlX = new float[nNoOfLevels];
        fPointStarX = new float[nNoOfLevels, 3];
        fPointStarY = new float[nNoOfLevels, 3];
        fMapBgY = new float[nNOOFLVLOBJ];
        ntxt = new int[nNOOFLVLOBJ];
        for (int i = 0; i < nNOOFLVLOBJ; i++) ntxt[i] = bgImgMaps.Length == 0 ? 0 : i % bgImgMaps.Length;
        // getLevelStarCount appends, so the list has to start empty or the old counts would stay
        // in front.
        lstStarCount = new List<int>();
        getLevelStarCount();
        processMapPointsPos();
    }

    /// <summary>Appends the star count of every row, in table order.</summary>
    public void getLevelStarCount()
    {
        if (sqlliteConn == null) return;
        try
        {
            foreach (var row in sqlliteConn.Table<SQL_LevelStarCount>()) lstStarCount.Add(row.LevelStarCount);
        }
        catch (SQLiteException e) { Log.Warning($"{sDBName}: reading the stars failed: {e.Message}"); }
    }

    public void processMapPointsPos()
    {
        for (int i = 0; i < nNOOFLVLOBJ; i++)
        {
            // Screen i lies i view heights above the first: with a height of 480 and imgY 0,
            // screen 1 starts at -480, out of sight until dragged down.
            fMapBgY[i] = PMH_UIcommonFunc.ScaleY(imgY - i * mapView.Height);
            for (int j = 0; j < nNoOfLevelsPerScrn && j < vectPoints.Length; j++)
            {
                // Level index across all screens: screen 2, slot 3, at 10 per screen is level 23.
                int b = i * nNoOfLevelsPerScrn + j;
                // Reached on the last screen alone, whose background is already placed, so leaving
                // both loops skips nothing.
                if (b >= nNoOfLevels) return;
                var slot = vectPoints[j];
                float x = slot.X;
                // Flips y from bottom-based to top-based and makes it the button's upper edge. For
                // height 480, slot y 100, button height 35 and no scroll, slot 0 of the first
                // screen gives 480 - 100 - 35 = 345; the trailing j moves later slots down one
                // unit apiece.
                float y = (mapView.Height - slot.Y) - nHeight + imgY - i * mapView.Height + j;
                fPointX[b] = PMH_UIcommonFunc.ScaleX(x);
                fPointY[b] = PMH_UIcommonFunc.ScaleY(y);
                fPointLvlX[b] = PMH_UIcommonFunc.ScaleX(x + 10);
                for (int s = 0; s < 3; s++)
                {
                    fPointStarX[b, s] = PMH_UIcommonFunc.ScaleX(x + 12 * s);
                    // Stars are 18 units high, so this puts their lower edge on the point's upper
                    // edge.
                    fPointStarY[b, s] = PMH_UIcommonFunc.ScaleY(y - 18);
                }
            }
        }
    }

    /// <summary>A touch in GUI pixels (y from the top): drags scroll the screens, a short release taps a point.</summary>
    public void updateMap(Vector2 _touchPos, TouchPhase _touchPhase, Action<int> buttonClickPoint)
    {
        pTouchPos = _touchPos;
        pTouchPhase = _touchPhase;
        var view = new Rect(PMH_UIcommonFunc.ScaleX(mapView.X), PMH_UIcommonFunc.ScaleY(mapView.Y), fMapBgWidth, fMapBgHeight);
        // Touches outside the view neither scroll nor tap, though their position and phase are
        // already recorded above.
        if (!view.Contains(_touchPos)) return;
        // Back to design units, so drag distances and the tap limit do not depend on screen size.
        var design = new Vector2(PMH_UIcommonFunc.reScaleX(_touchPos.X), PMH_UIcommonFunc.reScaleY(_touchPos.Y));
        switch (_touchPhase)
        {
            case TouchPhase.Began:
                touchBeganPos = prevPos = currPos = design;
                break;
            case TouchPhase.Moved:
                currPos = design;
                diffPos = currPos - prevPos;
                // Movement scrolls at half speed, while the release below adds its remaining step
                // in full: began at y 100, moved to 120, ended at 124 adds 10 + 4 = 14.
                imgY += diffPos.Y / 2;
                prevPos = currPos;
                break;
            case TouchPhase.Ended:
                currPos = design;
                diffPos = currPos - prevPos;
                imgY += diffPos.Y;
                prevPos = currPos;
                // Tested against the previous layout, the one last drawn, since new positions are
                // computed further down.
                calculateClickPoint(buttonClickPoint);
                break;
        }
        // Keeps the scroll between first and last screen: three screens of 480 allow 0 to 960. The
        // inner Max keeps the upper bound from going negative when there are no screens, which
        // Math.Clamp would reject with an exception.
        imgY = Math.Clamp(imgY, 0, Math.Max(0, (nNOOFLVLOBJ - 1) * mapView.Height));
        processMapPointsPos();
    }

    public void calculateClickPoint(Action<int> buttonClickPoint)
    {
        var moved = currPos - touchBeganPos;
        // A finger that ends more than one button size from where it began, on either axis, was
        // dragging; at 35, a move of exactly 35 still counts as a tap.
        if (moved.X > nWidth || -moved.Y > nHeight || MathF.Abs(moved.X) > nWidth || MathF.Abs(moved.Y) > nHeight) return;
        var at = new Vector2(PMH_UIcommonFunc.ScaleX(currPos.X), PMH_UIcommonFunc.ScaleY(currPos.Y));
        for (int b = 0; b < nNoOfLevels; b++)
        {
            // Locked points are passed over, so the first open point under the finger, in level
            // order, takes the tap.
            if (!new Rect(fPointX[b], fPointY[b], fPointWidth, fPointHeight).Contains(at) || b >= nEnable) continue;
            // Stored before the callback, so the handler already finds the new character point in
            // the preferences.
            if (bAnimChar) Pref._Set(kCharAnimCurrentPointPrefs, b);
            buttonClickPoint(b);
            return;
        }
    }

    /// <summary>Draws the map; call inside a GUI handler.</summary>
    public void drawMap() => drawMapItemsOnScrollView();

    public void drawMapItemsOnScrollView()
    {
        lblStyle ??= new GuiStyle { FontStyle = FontStyle.BoldAndItalic, Colour = Color.Black };
        var first = bgImgMaps.Length > 0 ? bgImgMaps[0] : null;
        for (int i = 0; i < nNOOFLVLOBJ; i++)
            Gui.DrawTexture(new Rect(PMH_UIcommonFunc.ScaleX(mapView.X), fMapBgY[i], fMapBgWidth, fMapBgHeight), first);
        // Both counters restart on each pass; otherwise labels and the tap limit would grow with
        // every redraw.
        nBtnCnt = 0;
        nEnable = 0;
        for (int b = 0; b < nNoOfLevels; b++)
        {
            var rect = new Rect(fPointX[b], fPointY[b], fPointWidth, fPointHeight);
            // Inclusive test: a stored 4 opens indices 0 to 4, labelled 1 to 5.
            if (b <= nBtnEnableCount)
            {
                nEnable++;
                Gui.DrawTexture(rect, btnPointImgEnable);
                nBtnCnt++;
                Gui.Label(new Rect(fPointLvlX[b], fPointY[b], fPointWidth, fPointHeight), nBtnCnt.ToString(CultureInfo.InvariantCulture), lblStyle);
                // Read by list position; points past the end of the list get no stars. A count of
                // 2 draws two filled stars and one empty.
                int n = b < lstStarCount.Count ? lstStarCount[b] : 0;
                for (int s = 0; s < 3; s++)
                    Gui.DrawTexture(new Rect(fPointStarX[b, s], fPointStarY[b, s], fStarWidth, fStarHeight), s < n ? pStar : pStarBg);
            }
            else Gui.DrawTexture(rect, btnPointImgDisable);
        }
    }

    public void touchTestDraw()
    {
        if (pTouchPhase == TouchPhase.Ended) Gui.Label(new Rect(pTouchPos.X, pTouchPos.Y, 20, 20), "X", new GuiStyle { Colour = new Color(1, 0, 0) });
    }

    public void setUnlockedLevelPoint(int _unlockedLevel)
    {
        Pref._Set(kCharAnimCurrentPointPrefs, _unlockedLevel);
        // The unlocked level never drops here, while the character's point above follows any
        // value: passing 2 when 5 is open moves the character and keeps 5.
        if (_unlockedLevel >= nBtnEnableCount)
        {
            nBtnEnableCount = _unlockedLevel;
            Pref._Set(kUnlockedLevelPointPrefs, nBtnEnableCount);
        }
    }

    public void setDefaultUnlockedLevelPoint()
    {
        // Dropping the table clears the stored stars; it is created again straight away so later
        // inserts have somewhere to go.
        dropLevelStarTable();
        try { if (sqlliteConn != null) PMH_SQLiteHelper.EnsureTable<SQL_LevelStarCount>(sqlliteConn); }
        catch (SQLiteException e) { Log.Warning($"{sDBName}: could not create SQL_LevelStarCount: {e.Message}"); }
        nBtnEnableCount = 0;
        Pref._Set(kUnlockedLevelPointPrefs, 0);
    }

    /// <summary>Raises a level's stars (never lowers them), or records the level; values are bound, never spliced.</summary>
    public void insertLevelStarData(int _LevelNo, int _LevelStar)
    {
        if (sqlliteConn == null) return;
        // The condition does the comparing in the database: a stored 2 is raised by a 3, while a 1
        // changes no row.
        int changed = sqlliteConn.SQLitePassByQuery(
            "update SQL_LevelStarCount set LevelStarCount = ? where LevelID = ? and LevelStarCount < ?", _LevelStar, _LevelNo, _LevelStar);
        // No changed row means either a missing level or one with enough stars already, so the
        // lookup decides whether to insert.
        if (changed == 0)
        {
            try
            {
                // A row with as many stars or more already stands.
                if (sqlliteConn.Find<SQL_LevelStarCount>(_LevelNo) == null)
                    sqlliteConn.Insert(new SQL_LevelStarCount { LevelID = _LevelNo, LevelStarCount = _LevelStar }, typeof(SQL_LevelStarCount));
            }
            catch (SQLiteException e) { Log.Warning("Excep:" + e.Message); }
        }
        // Emptied before the reload, which appends; the next draw then shows the new stars.
        lstStarCount.Clear();
        getLevelStarCount();
    }

    public void dropLevelStarTable()
    {
        try { sqlliteConn?.DropTable<SQL_LevelStarCount>(); }
        catch (SQLiteException e) { Log.Warning($"{sDBName}: dropping the stars failed: {e.Message}"); }
    }

    public void drawCharPointMoveAnim() { }

    internal void Close()
    {
        sqlliteConn?.Dispose();
        // Cleared so that later star reads, inserts and drops see no connection and do nothing; a
        // second Close is harmless too.
        sqlliteConn = null;
    }
}
