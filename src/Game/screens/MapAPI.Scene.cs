using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The map's scene: the 200 level buttons beside the path with their digits, icons and stars,
/// the window of buttons shown around the camera, presses on buttons and the next-level animation.
/// </summary>
public partial class MapAPI
{
    public const int ButtonCount = 200;
    public const string ButtonTemplatePath = "Objects/Map/map_level_btn";
    public const string StarTemplatePath = "Objects/Num/Star";
    /// <summary>The level numbers' digits: this path and the digit ("Objects/Num/0" to "Objects/Num/9").</summary>
    public const string DigitTemplatePath = "Objects/Num/";
    public const string LockedButtonName = "map_level_btn";
    public const string ButtonNameSuffix = "_mbtn";
    public const string LevelHolderName = "LevelID";
    /// <summary>The child that draws a button's base (slot 1); the button's own renderer is the icon (slot 0).</summary>
    public const string BaseSlotName = "Base";
    /// <summary>
    /// The child the stars hang under when the button has one: the star layout is in the small units
    /// the button's model was built in, so this child scales it up to the button's size.
    /// </summary>
    public const string StarHolderName = "Stars";

    public Material?[] mats = new Material?[2];
    public Material?[] tmpMats = new Material?[2];

    static readonly string[] StarNames = { "star1", "star2", "star3" };

    /// <summary>The level a button shows, kept with the button so a redress is only done when it changes.</summary>
    readonly List<int> shownLevel = new();

    static World? CurrentWorld => World.CurrentOrNull;

    // ---- material slots ------------------------------------------------------------------------

    static Renderer? SlotRenderer(SceneObject btn, int slot)
    {
        if (slot == 0) return btn.GetComponent<Renderer>();
        return btn.Transform.Find(BaseSlotName)?.Object.GetComponent<Renderer>();
    }

    /// <summary>The material in a button's slot (0 icon, 1 base).</summary>
    public static Material? GetSlot(SceneObject btn, int slot) => SlotRenderer(btn, slot)?.SharedMaterial;

    public static void SetSlot(SceneObject btn, int slot, Material? m)
    {
        var r = SlotRenderer(btn, slot);
        if (r != null && m != null && !ReferenceEquals(r.SharedMaterial, m)) r.SharedMaterial = m;
    }

    /// <summary>Button k (0 to 199) for level L: (L - 1) mod 200, lap (L - 1) div 200.</summary>
    public static int ButtonOfLevel(int level) => ((level - 1) % ButtonCount + ButtonCount) % ButtonCount;
    public static int LapOfLevel(int level) => level <= 0 ? 0 : (level - 1) / ButtonCount;

    /// <summary>The icon material of a mission kind.</summary>
    public Material? IconOfKind(int kind) => kind switch
    {
        0 => CollectionMaterial,
        2 => BringBackMaterial,
        3 => WordSearchMaterial,
        4 => ChaseMaterial,
        5 => BallMaterial,
        6 => BottleMaterial,
        7 => JumpingSlideMaterial,
        _ => DefaultMaterial,
    };

    // ---- building and removing ----------------------------------------------------------------

    /// <summary>Builds the 200 hidden level buttons, zigzagging from side to side along the path.</summary>
    public void placeLevelObjects1()
    {
        nBtnUnlockedCnt = getUnlockedLevel();
        var world = CurrentWorld;
        var btnTemplate = PMH_Assets.Load<ObjectTemplate>(ButtonTemplatePath);
        var starTemplate = PMH_Assets.Load<ObjectTemplate>(StarTemplatePath);
        if (mapPointsFault != null && vectPos.Count > 0) ReportMapPointFault(mapPointsFault);
        if (world == null || btnTemplate == null || listVectorPos.Count < ButtonCount + 1)
        {
            if (btnTemplate == null) Log.Warning($"\"{ButtonTemplatePath}\" not found; the map shows no buttons");
            return;
        }
        // A second entry without a way out in between must not leave the first set behind.
        destroyMapBtnObjs();
        Vector3 prev = listVectorPos[0];
        for (int i = 1; i <= ButtonCount; i++)
        {
            Vector3 pos = ButtonSpot(listVectorPos[i], prev, i);
            var btn = btnTemplate.Instantiate(world, pos, MathX.Euler(0, rotationAngleForPoints[i], 0));
            btn.SetActive(false);
            gameobject_Btn.Add(btn);
            shownLevel.Add(0);
            if (starTemplate != null)
                foreach (var starName in StarNames)
                {
                    var star = starTemplate.Instantiate(world, Vector3.Zero, Quaternion.Identity);
                    star.Name = starName;
                    star.SetActive(false);
                    star.Transform.SetParent(StarParent(btn), true);
                }
            prev = pos;
        }
        prevPosVect = prev;
    }

    /// <summary>Button i (1-based) stands beside map point i, to the right for odd i and to the left for even, seen from the spot before it.</summary>
    public Vector3 ButtonSpot(Vector3 point, Vector3 prev, int i) => point + crossVector(point, prev) * ((i & 1) == 1 ? 0.4f : -0.4f);

    /// <summary>Where level 1's button stands; null before the map points are read.</summary>
    public Vector3? FirstButtonSpot() => listVectorPos.Count > 1 ? ButtonSpot(listVectorPos[1], listVectorPos[0], 1) : null;

    /// <summary>The side direction to the right of travel from prev to curr (up x direction); zero for no travel.</summary>
    public Vector3 crossVector(Vector3 _curr, Vector3 _prev)
    {
        Vector3 d = _curr - _prev;
        float len = d.Length();
        if (len < 0.00001f) return Vector3.Zero;
        d /= len;
        return Vector3.Cross(Vector3.UnitY, d);
    }

    /// <summary>Removes every level button (their stars and digits go with them).</summary>
    public void destroyMapBtnObjs()
    {
        if (gameobject_Btn is not { Count: > 0 }) return;
        foreach (var btn in gameobject_Btn)
            if (!btn.IsDestroyed) btn.Destroy();
        gameobject_Btn.Clear();
        shownLevel?.Clear();
        clickedGameObj = null;
        bButtonClick = false;
    }

    // ---- operations the map keeps but does not call ---------------------------------------------

    /// <summary>Star turn rates, degrees a second, of "star1" to "star3".</summary>
    public static readonly float[] StarTurnRates = { 80f, 30f, 50f };

    /// <summary>Turns the three stars of the highest unlocked level's button about the vertical axis, one frame's worth.</summary>
    public void updateRotationAngle()
    {
        if (gameobject_Btn is not { Count: > 0 }) return;
        int i = (Math.Max(1, getUnlockedLevel()) - 1) % gameobject_Btn.Count;
        var btn = gameobject_Btn[i];
        if (btn.IsDestroyed || CurrentWorld is not { } world) return;
        float dt = world.Clock.DeltaTime;
        for (int k = 0; k < 3; k++)
            if (StarParent(btn).Find(StarNames[k]) is { } star)
                star.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, StarTurnRates[k] * dt * MathF.PI / 180f) * star.Rotation);
    }

    /// <summary>Removes the level-number holder of the button ten places back, wrapping round to the end of the list.</summary>
    public void destroyLevelID(int _index)
    {
        int n = gameobject_Btn.Count;
        if (n == 0) return;
        int i = ((_index - 10) % n + n) % n;
        if (gameobject_Btn[i].Transform.Find(LevelHolderName) is { } holder) holder.Object.Destroy();
    }

    /// <summary>The signed angle in degrees from the forward axis (+z) to a direction, about the vertical: positive towards +x.</summary>
    public float findRotation(Vector3 _dir)
    {
        var flat = new Vector3(_dir.X, 0f, _dir.Z);
        if (flat.LengthSquared() < 1e-12f) return 0f;
        return MathF.Atan2(flat.X, flat.Z) * 180f / MathF.PI;
    }

    /// <summary>Destroys every button, starts a new empty list and reads the highest unlocked level again.</summary>
    public void destroyandReInitGameObj()
    {
        foreach (var btn in gameobject_Btn)
            if (!btn.IsDestroyed) btn.Destroy();
        gameobject_Btn = new List<SceneObject>();
        shownLevel?.Clear();
        clickedGameObj = null;
        nBtnUnlockedCnt = getUnlockedLevel();
    }

    // ---- the window around the camera ---------------------------------------------------------

    /// <summary>The segment the travelled distance lies on (0 to 199) and the lap.</summary>
    public (int segment, int lap) SegmentAt(double distance)
    {
        double T = fCameraTravesTotalDistance;
        if (distance < 0) distance = 0;
        int lap = (int)Math.Floor(distance / T);
        double a = distance % T;
        double sum = 0;
        int count = Math.Min(ButtonCount, listVectorPos.Count - 1);
        for (int i = 0; i < count; i++)
        {
            sum += Vector3.Distance(listVectorPos[i], listVectorPos[i + 1]);
            if (sum >= a - MapLevelCamMove.BoundarySlack) return (i, lap);
        }
        return (0, lap);
    }

    /// <summary>The level number at the camera.</summary>
    public int currentLevelId()
    {
        var (s, lap) = SegmentAt(fCameraTravesDistance);
        return s + 1 + ButtonCount * lap;
    }

    /// <summary>Shows the buttons near the camera, with the level numbers of its lap, and hides those left behind.</summary>
    public void processPlaceObjectsDetails()
    {
        if (gameobject_Btn.Count < ButtonCount) return;
        var (s, lap) = SegmentAt(fCameraTravesDistance);
        int c = lap * ButtonCount + s + 1;
        bool startAnim = MapLevelCamMove.bMapScreenStartAnim;
        bool nearStart = startAnim && nClickedBtnId == lap * ButtonCount + 3;
        if (direction == 1)
        {
            if (s >= 5)
            {
                if (s == 5 && c >= 201)
                    for (int k = 194; k <= 199; k++) btnObjectDeActived(k, lap);
                btnObjectDeActived(s - 5, lap);
            }
            if (s >= 194)
            {
                if (!(!startAnim && s == 199))
                    for (int k = 0; k <= 6; k++) btnObjectActived(k, nearStart ? lap : lap + 1);
                for (int k = 196; k <= 199; k++) btnObjectActived(k, nearStart ? lap - 1 : lap);
                return;
            }
            for (int k = s - 2; k <= s + 9; k++)
                if (k >= 0 && k < ButtonCount) btnObjectActived(k, lap);
        }
        else if (direction == -1)
        {
            if (s <= 189) btnObjectDeActived(s + 10, lap);
            if (s == 190)
                for (int k = 0; k <= 9; k++) btnObjectDeActived(k, lap);
            if (s == 0 && c >= 5)
            {
                for (int k = 196; k <= 199; k++) btnObjectActived(k, lap - 1);
                return;
            }
            if (s <= 197)
                for (int k = s; k >= s - 2 && k >= 0; k--) btnObjectActived(k, lap);
        }
    }

    /// <summary>Shows button k dressed for lap p: locked, or with its digits, icon, base and stars.</summary>
    public void btnObjectActived(int currIdx, int indx)
    {
        // Only the 200 buttons exist; a lap below 0 has no levels.
        if (currIdx < 0 || currIdx >= ButtonCount || currIdx >= gameobject_Btn.Count || indx < 0) return;
        int L = indx * ButtonCount + currIdx + 1;
        var btn = gameobject_Btn[currIdx];
        string unlockedName = L.ToString(CultureInfo.InvariantCulture) + ButtonNameSuffix;
        if (btn.ActiveSelf && shownLevel[currIdx] == L && (L > nBtnUnlockedCnt ? btn.Name == LockedButtonName : btn.Name == unlockedName))
            return;
        btn.SetActive(true);
        var e = btn.Transform.LocalEulerAngles;
        btn.Transform.LocalEulerAngles = new Vector3(-90, e.Y, e.Z);
        shownLevel[currIdx] = L;
        var holder = btn.Transform.Find(LevelHolderName);
        if (L > nBtnUnlockedCnt)
        {
            SetSlot(btn, 0, BtnLockMaterial);
            SetSlot(btn, 1, BtnLockBaseMaterial);
            btn.Name = LockedButtonName;
            holder?.Object.SetActive(false);
            return;
        }
        if (btn.Name != unlockedName || holder == null) placeLevelNum(currIdx + 1, L);
        else holder.Object.SetActive(true);
        btn.Name = unlockedName;
        SetSlot(btn, 1, L < nBtnUnlockedCnt ? BtnMaterial : currBtnMaterial);
        int kind = PMH_Hero.pGetMissionInfo?.Invoke(L - 1) ?? 1;
        SetSlot(btn, 0, IconOfKind(kind));
        SetStars(btn, getLevelStarDetails(L));
    }

    /// <summary>Star layout by the stored count: positions of star1..star3, null for hidden.</summary>
    public static Vector3?[] StarLayout(int count) => count switch
    {
        1 => new Vector3?[] { new(0, 0, 0.0047f), null, null },
        2 => new Vector3?[] { new(0.00052f, 0, 0.00471f), new(-0.00052f, 0, 0.00471f), null },
        3 => new Vector3?[] { new(0, 0, 0.0047f), new(-0.00091f, 0, 0.004388f), new(0.00091f, 0, 0.004388f) },
        _ => new Vector3?[] { null, null, null },
    };

    public static Transform StarParent(SceneObject btn) => btn.Transform.Find(StarHolderName) ?? btn.Transform;

    void SetStars(SceneObject btn, int count)
    {
        var layout = StarLayout(count);
        for (int i = 0; i < 3; i++)
        {
            var star = StarParent(btn).Find(StarNames[i]);
            if (star == null) continue;
            if (layout[i] is Vector3 p)
            {
                star.LocalPosition = p;
                star.LocalRotation = MathX.Euler(90, 0, 0);
                var r = star.Object.GetComponent<Renderer>();
                if (r != null && GoldStarMaterial != null) r.SharedMaterial = GoldStarMaterial;
                star.Object.SetActive(true);
            }
            else star.Object.SetActive(false);
        }
    }

    /// <summary>Hides button k with its stars.</summary>
    public void btnObjectDeActived(int currIdx, int indx)
    {
        if (currIdx < 0 || currIdx >= gameobject_Btn.Count) return;
        var btn = gameobject_Btn[currIdx];
        // The stars hang under the button's star holder: a button shown again as a locked level keeps them as they are.
        var stars = StarParent(btn);
        foreach (var name in StarNames) stars.Find(name)?.Object.SetActive(false);
        SetSlot(btn, 0, BtnLockMaterial);
        btn.SetActive(false);
    }

    /// <summary>Lays out the digits of the level on button _index - 1 under a fresh "LevelID" holder.</summary>
    public void placeLevelNum(int _index, int _currentLevel)
    {
        int b = _index > ButtonCount ? 0 : _index - 1;
        if (b < 0 || b >= gameobject_Btn.Count) return;
        var btn = gameobject_Btn[b];
        var old = btn.Transform.Find(LevelHolderName);
        old?.Object.DestroyImmediate();
        if (_currentLevel <= 0) return;
        var world = CurrentWorld;
        if (world == null) return;
        char[] digits = mapPointGen(_currentLevel);
        var holder = new SceneObject(LevelHolderName);
        holder.Layer = btn.Layer;
        holder.Transform.SetParent(btn.Transform, false);
        holder.Transform.LocalRotation = MathX.Euler(90, 0, 0);
        holder.Transform.LocalPosition = Vector3.Zero;
        int n = digits.Length;
        float prevX = 0;
        for (int i = 0; i < n; i++)
        {
            int d = digits[i] - '0';
            var template = PMH_Assets.Load<ObjectTemplate>(DigitTemplatePath + digits[i]);
            if (template == null) continue;
            var digit = template.Instantiate(world, holder.Transform.Position, Quaternion.Identity);
            digit.Name = _currentLevel.ToString(CultureInfo.InvariantCulture) + "_" + i.ToString(CultureInfo.InvariantCulture);
            digit.Transform.SetParent(holder.Transform, true);
            digit.Transform.LocalRotation = Quaternion.Identity;
            if (n > 4) continue;  // five digits and more have no layout
            int dp = i > 0 ? digits[i - 1] - '0' : 0;
            float x = DigitX(n, i, d, dp, prevX);
            float y = n == 4 ? -0.03f : -0.038f;
            // The table lays the digits towards -x, as they read from behind the button; the map's
            // camera looks at its face, where +x is to the right, so the number is laid mirrored.
            digit.Transform.LocalPosition = new Vector3(-x, y, -0.04f);
            if (n == 4) digit.Transform.LocalScale = new Vector3(62, 62, 62);
            prevX = x;
        }
        holder.Transform.LocalPosition = new Vector3(0, -0.00127f, 0.000704f);
    }

    /// <summary>The table's x of digit i (value d, the one before dp at prevX) of an n-digit number: it falls from the first digit to the last.</summary>
    public float DigitX(int n, int i, int d, int dp, float prevX)
    {
        if (n == 1) return 0;
        if (n == 4)
            return i == 0 ? 0.14f - charFrontSpace[d] / 1.235f : prevX - 0.005f - charSize[dp] / 2.47f - 0.5f * charSize[d];
        if (i == 0) return (n == 2 ? 0.082f : 0.125f) - charFrontSpace[d];
        return prevX - 0.02f - 0.5f * charSize[dp] - 0.5f * charSize[d];
    }

    // ---- touches ------------------------------------------------------------------------------

    /// <summary>A touch on the map: a press dims the unlocked button under it, a release on the same button opens its level.</summary>
    public void mapButtonEventChecking(float pos_x, float pos_y, float pos_z, TouchPhase phase, Action<int> buttonClickPoint)
    {
        var world = CurrentWorld;
        if (world == null) return;
        var cam = Camera.Main;
        var input = world.Input;
        float W = input.ScreenWidth;
        Vector2 pointer = input.MousePosition;
        var screen = new Vector3(pos_x, pos_y, pos_z);
        switch (phase)
        {
            case TouchPhase.Began:
            {
                if (cam == null || !world.Physics.Raycast(cam.ScreenPointToRay(screen), out var hit)) return;
                if (InLowerLeftCorner(pointer, W)) return;
                var obj = hit.Object;
                if (obj == null || !obj.Name.EndsWith(ButtonNameSuffix, StringComparison.Ordinal)) return;
                if (!TryLevelOf(obj.Name, out int level) || level > nBtnUnlockedCnt) return;
                clickedGameObj = obj;
                tmpMats[0] = GetSlot(obj, 0);
                tmpMats[1] = GetSlot(obj, 1);
                SetSlot(obj, 1, BtnAnimMaterial);
                localScaleVect = obj.Transform.LocalScale;
                obj.Transform.LocalScale = localScaleVect * 0.8f;
                bButtonClick = true;
                break;
            }
            case TouchPhase.Ended:
            {
                if (!bButtonClick) return;
                var pressed = clickedGameObj;
                if (pressed != null && !pressed.IsDestroyed)
                {
                    pressed.Transform.LocalScale = localScaleVect;
                    SetSlot(pressed, 0, tmpMats[0]);
                    SetSlot(pressed, 1, tmpMats[1]);
                }
                bButtonClick = false;
                if (cam == null || pressed == null || !world.Physics.Raycast(cam.ScreenPointToRay(screen), out var hit)) return;
                var obj = hit.Object;
                if (obj == null || !obj.Name.EndsWith(ButtonNameSuffix, StringComparison.Ordinal)) return;
                if (InLowerRightCorner(pointer, W)) return;
                if (!ReferenceEquals(obj, pressed) || !TryLevelOf(obj.Name, out int level)) return;
                nClickedBtnId = level;
                if (level <= nBtnUnlockedCnt)
                {
                    setClickedPoint(level);
                    buttonClickPoint(level);
                }
                break;
            }
            case TouchPhase.Cancelled:
                // A touch the system took away never ends: give the button back so the camera moves again.
                if (bButtonClick && clickedGameObj is { IsDestroyed: false } b)
                {
                    b.Transform.LocalScale = localScaleVect;
                    SetSlot(b, 0, tmpMats[0]);
                    SetSlot(b, 1, tmpMats[1]);
                }
                bButtonClick = false;
                break;
        }
    }

    /// <summary>The lower corners (under the screen's own buttons): a press in the left one or a release in the right one opens no level.</summary>
    public static bool InLowerLeftCorner(Vector2 pointer, float W) => pointer.X <= 0.15625f * W && pointer.Y <= 0.171875f * W;
    public static bool InLowerRightCorner(Vector2 pointer, float W) => pointer.X >= 0.8125f * W && pointer.Y <= 0.171875f * W;

    /// <summary>The level button k shows (0 while it has shown none).</summary>
    public int LevelOnButton(int k) => k >= 0 && k < shownLevel.Count ? shownLevel[k] : 0;

    bool TryLevelOf(string name, out int level)
    {
        if (int.TryParse(sepName(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out level)) return true;
        Log.Info($"FormatException : '{sepName(name)}' is not a level number");
        return false;
    }

    // ---- next-level animation -----------------------------------------------------------------

    SceneObject? ButtonFor(int missionIndex)
    {
        if (missionIndex < 0) return null;
        int k = missionIndex % ButtonCount;
        return k < gameobject_Btn.Count ? gameobject_Btn[k] : null;
    }

    /// <summary>Keeps the button's rest position and lifts the newest level's button by 1 to drop in.</summary>
    public void setObject(int _buttonIndex)
    {
        var btn = ButtonFor(_buttonIndex);
        if (btn == null) return;
        tmpVectPosObj = btn.Transform.Position;
        if (_buttonIndex + 1 == getUnlockedLevel()) btn.Transform.Position = tmpVectPosObj + Vector3.UnitY;
        bStartAnim = false;
    }

    /// <summary>One frame of the drop (faster every frame) and then the pulse, 12 frames up and 12 down.</summary>
    public void animMapButton1(int _buttonIndex)
    {
        var btn = ButtonFor(_buttonIndex);
        var world = CurrentWorld;
        if (btn == null || world == null) return;
        var t = btn.Transform;
        if (t.Position.Y > tmpVectPosObj.Y && _buttonIndex + 1 == getUnlockedLevel())
        {
            t.Position -= Vector3.UnitY * (world.Clock.DeltaTime * 0.1f * ntmp);
            ntmp++;
            return;
        }
        if (!bStartAnim)
        {
            localScaleVect = t.LocalScale;
            fScaleFact = 1;
            bStartAnim = true;
        }
        t.Position = tmpVectPosObj;
        float step = world.Clock.FixedDeltaTime * 0.85f;
        if (bCheckAnim)
        {
            fScaleFact -= step;
            if (--nCnt <= 0) { nCnt = 0; bCheckAnim = false; }
        }
        else
        {
            fScaleFact += step;
            if (++nCnt >= 12) bCheckAnim = true;
        }
        t.LocalScale = localScaleVect * fScaleFact;
    }

    /// <summary>The button glows.</summary>
    public void setGlowAnim(int _buttonIndex)
    {
        var btn = ButtonFor(_buttonIndex);
        if (btn != null) SetSlot(btn, 1, BtnAnimMaterial);
    }

    /// <summary>The button shrinks to 0.88 of its size.</summary>
    public void animMapButtonScale(int _buttonIndex) => animMapButtonScale(_buttonIndex, 0.88f);

    public void animMapButtonScale(int _buttonIndex, float scale)
    {
        var btn = ButtonFor(_buttonIndex);
        if (btn != null) btn.Transform.LocalScale *= scale;
        ntmp = 0;
    }
}
