using System.Globalization;
using System.Numerics;
using StreetChase.Engine;
using StreetChase.Game;

namespace StreetChase.Play;

/// <summary>
/// What a player can tap, printed for him. With --buttons: whenever the set of buttons a tap reaches
/// changes (a screen or pop-up shows, a button is switched on or off), one line per button with the
/// design-space point to tap, the mission map's visible level buttons, and the character carousel's
/// front character; when only the points move (a pop-up flying in, the map's camera), the lines
/// come again once the points have stood still. Also with --buttons: the input field that takes
/// typing, and whether a run is in play, as each changes (what goes on without a tap). Always: the
/// mission map's visible levels and their state when the map shows and when a level's state changes.
/// </summary>
public sealed class TapTargets
{
    /// <summary>Moving points are printed again once they have stood this long.</summary>
    public const double SettleSeconds = 0.5;

    readonly Action<string> report;
    readonly DesignSpace space;
    readonly bool buttons;

    // What a tap reaches this frame: a key per target (what it is) and its line (where it is).
    readonly List<(Selectable control, Vector2 screenCentre)> controls = new();
    readonly List<object> keys = new(), printedKeys = new();
    readonly List<string> lines = new(), printedLines = new();
    double linesChangedAt;
    // The map's levels as last seen and as last printed (without --buttons).
    readonly List<MapLevel> levels = new(), printedLevels = new();
    readonly List<MapLevel> seenLevels = new();
    double levelsChangedAt;
    // The focused field and the run's state as last printed.
    InputField? printedFocus;
    bool printedRun;

    /// <summary>A map level as a player sees it: open (with its stars) or locked, and where to tap it (null: a tap there opens nothing now).</summary>
    public readonly record struct MapLevel(int Level, bool Open, int Stars, Vector2? Point)
    {
        public string State => Open ? $"open, stars {Stars}" : "locked";
    }

    public TapTargets(Action<string> report, DesignSpace space, bool buttons)
    {
        this.report = report;
        this.space = space;
        this.buttons = buttons;
    }

    public void Observe(World world)
    {
        double now = world.Clock.UnscaledTimeExact;
        MapLevels(world, space, levels);
        if (buttons)
        {
            ObserveButtons(world, now);
            ObserveFocusAndRun(world);
        }
        else ObserveMap(now);
    }

    /// <summary>"focus PATH" when an input field takes the typing ("focus none" when none has it any more); "run in play" and "run stopped".</summary>
    void ObserveFocusAndRun(World world)
    {
        var field = world.Ui.FocusedField is { IsDestroyed: false } f ? f : null;
        if (!ReferenceEquals(field, printedFocus))
        {
            printedFocus = field;
            report(field == null ? "focus none" : $"focus {field.Transform.Path}");
        }
        bool run = RunInPlay();
        if (run != printedRun)
        {
            printedRun = run;
            report(run ? "run in play" : "run stopped");
        }
    }

    /// <summary>
    /// Whether a run goes on by itself: a chase's robbery scene, or a run (chase, mission, challenge,
    /// the tutorial's) that is neither paused nor over.
    /// </summary>
    public static bool RunInPlay()
    {
        if (!PMH_Hero.bStrtButton || PMH_Hero.bPauseButton || PMH_Hero.bGameOver || !PMH_Hero.bMissionIntro) return false;
        int mode = PMH_GameView.nScreenMode;
        return mode is (int)ScreenModes.Screen_GameScreen or (int)ScreenModes.Screen_Tutorial
            || (mode == (int)ScreenModes.Screen_None && !PMH_Hero.bRobbingSceneFinished);
    }

    void ObserveButtons(World world, double now)
    {
        keys.Clear();
        var before = new List<string>(lines);
        lines.Clear();
        world.Ui.TapTargets(controls);
        foreach (var (control, centre) in controls)
        {
            // By path: a list the game builds again keeps its buttons for the player.
            string path = control.Transform.Path;
            keys.Add(path);
            lines.Add($"button {path} \"{Label(control)}\" at {Point(space.FromScreen(centre, world.Input.ScreenWidth, world.Input.ScreenHeight))}");
        }
        foreach (var level in levels)
        {
            keys.Add(level.Level);
            lines.Add(level.Point is { } p ? $"map level {level.Level} at {Point(p)}: {level.State}" : $"map level {level.Level}: {level.State}");
        }
        if (WheelDragArea(world) is { } wheel)
        {
            keys.Add("wheel");
            lines.Add(wheel);
        }
        if (CarouselFront() is { } front)
        {
            keys.Add(("carousel", front.index));
            lines.Add($"carousel front character {front.index + 1} \"{front.name}\"");
        }
        // A new set is printed at once when it comes after a still moment (a screen or pop-up shows);
        // one that comes while things move (a list scrolling into place, buttons passing its edge)
        // waits, as moving points do, until the lines have stood still.
        bool changed = !Same(before, lines);
        bool wasStill = now - linesChangedAt >= SettleSeconds - 1e-9;
        if (changed) linesChangedAt = now;
        bool newSet = !SameKeys(keys, printedKeys);
        bool settled = now - linesChangedAt >= SettleSeconds - 1e-9;
        if (Same(lines, printedLines) && !newSet) return;
        if (!settled && !(newSet && wasStill)) return;
        report(lines.Count == 0 ? "buttons none" : $"buttons {lines.Count}");
        foreach (var l in lines) report(l);
        printedKeys.Clear(); printedKeys.AddRange(keys);
        printedLines.Clear(); printedLines.AddRange(lines);
    }

    /// <summary>The map's levels, printed when they have stood still for a moment after a change (the camera brings them in one by one).</summary>
    void ObserveMap(double now)
    {
        if (!SameLevels(levels, seenLevels)) { levelsChangedAt = now; seenLevels.Clear(); seenLevels.AddRange(levels); }
        if (levels.Count == 0) { printedLevels.Clear(); return; }
        if (SameLevels(levels, printedLevels) || now - levelsChangedAt < SettleSeconds - 1e-9) return;
        foreach (var level in levels) report($"map level {level.Level}: {level.State}");
        printedLevels.Clear(); printedLevels.AddRange(levels);
    }

    static bool SameLevels(List<MapLevel> a, List<MapLevel> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i].Level != b[i].Level || a[i].Open != b[i].Open || a[i].Stars != b[i].Stars) return false;
        return true;
    }

    static bool Same(List<string> a, List<string> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (a[i] != b[i]) return false;
        return true;
    }

    static bool SameKeys(List<object> a, List<object> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (!Equals(a[i], b[i])) return false;
        return true;
    }

    static string Point(Vector2 p) =>
        $"{MathF.Round(p.X).ToString("0", CultureInfo.InvariantCulture)} {MathF.Round(p.Y).ToString("0", CultureInfo.InvariantCulture)}";

    /// <summary>The text a button shows (its first shown text, on one line), else its name.</summary>
    static string Label(Selectable control)
    {
        var text = control.Object.GetComponent<Text>() ?? control.Object.GetComponentInChildren<Text>();
        var label = text is { Enabled: true } ? text.Content : "";
        if (control is InputField field) label = field.Text.Length > 0 ? field.Text : label;
        label = label.ReplaceLineEndings(" ").Replace("\"", "'", StringComparison.Ordinal).Trim();
        return label.Length > 0 ? label : control.Object.Name;
    }

    /// <summary>
    /// The mission map's level buttons in view, by level, while the map is up: open ones with their
    /// stars and, where a tap reaches them now, the design-space point to tap; locked ones with where they stand.
    /// </summary>
    public static void MapLevels(World world, DesignSpace space, List<MapLevel> into)
    {
        into.Clear();
        if (PMH_GameView.nScreenMode != (int)ScreenModes.Screen_MapScreen || PMH_GameView.pMapObj is not { } map || Camera.Main is not { } camera) return;
        int w = world.Input.ScreenWidth, h = world.Input.ScreenHeight;
        bool touchable = PMH_GameView.MapTouchesReachButtons;
        var buttons = map.gameobject_Btn;
        for (int k = 0; k < buttons.Count; k++)
        {
            var btn = buttons[k];
            if (btn.IsDestroyed || !btn.ActiveInHierarchy) continue;
            int level = map.LevelOnButton(k);
            if (level <= 0) continue;
            var s = camera.WorldToScreenPoint(btn.Transform.Position);
            if (s.Z <= 0 || s.X < 0 || s.Y < 0 || s.X > w || s.Y > h) continue;
            bool open = level <= map.nBtnUnlockedCnt;
            var screen = new Vector2(s.X, s.Y);
            Vector2? point = space.FromScreen(screen, w, h);
            // An open level is tapped where the tap's ray meets its own button, outside the corners under the screen's buttons.
            if (open && !(touchable && Reaches(world, camera, screen, btn, w))) point = null;
            into.Add(new MapLevel(level, open, open ? map.getLevelStarDetails(level) : 0, point));
        }
        into.Sort((a, b) => a.Level.CompareTo(b.Level));
    }

    static bool Reaches(World world, Camera camera, Vector2 screen, SceneObject button, int w) =>
        !MapAPI.InLowerLeftCorner(screen, w) && !MapAPI.InLowerRightCorner(screen, w)
        && world.Physics.Raycast(camera.ScreenPointToRay(screen), out var hit) && ReferenceEquals(hit.Object, button);

    /// <summary>
    /// While a drag turns the lucky wheel: its touch area in the design space, its centre, and the
    /// drag that spins it (forwards, released at the speed a spin needs, given here in design-space
    /// units a second as well as the screen's pixels it is measured in).
    /// </summary>
    string? WheelDragArea(World world)
    {
        if (PMH_GameView.pLuckyWheel is not { TakesDrags: true } wheel) return null;
        int w = world.Input.ScreenWidth, h = world.Input.ScreenHeight;
        var area = wheel.viewRect;
        // The area is kept in pixels with y from the top.
        var low = space.FromScreen(new Vector2(area.X, h - (area.Y + area.Height)), w, h);
        var high = space.FromScreen(new Vector2(area.X + area.Width, h - area.Y), w, h);
        var centre = space.FromScreen(new Vector2(PMH_UIcommonFunc.ScaleX(PMH_LuckyWheel.DesignCentre.X), h - PMH_UIcommonFunc.ScaleY(PMH_LuckyWheel.DesignCentre.Y)), w, h);
        float unitsPerPixel = Vector2.Distance(space.FromScreen(Vector2.Zero, w, h), space.FromScreen(Vector2.UnitX, w, h));
        float speed = PMH_LuckyWheel.SpinReleaseSpeed * unitsPerPixel;
        return $"wheel drag area {Point(low)} to {Point(high)} around {Point(centre)}: a drag forwards (left to right above the centre, right to left below it) "
             + $"released at {MathF.Ceiling(speed).ToString("0", CultureInfo.InvariantCulture)} a second or more ({PMH_LuckyWheel.SpinReleaseSpeed.ToString("0", CultureInfo.InvariantCulture)} screen pixels) spins it";
    }

    /// <summary>
    /// The character in front of the menu's carousel while it turns, with the name the menu shows for
    /// it; the first one, whom the menu shows no name for, by his name in the hero table.
    /// </summary>
    static (int index, string name)? CarouselFront()
    {
        if (PMH_GameView.nScreenMode != (int)ScreenModes.Screen_Menu || !PMH_GameView.canScrollInMenuScreen) return null;
        int i = PMH_GameView.centre_character;
        var models = PMH_GameView.characters_List;
        if (i < 0 || models == null || i >= models.Length) return null;
        return (i, CharacterName(i));
    }

    /// <summary>The name of the carousel's character at a position: his description, else his name in the hero table, else his model's name ("Hero_0").</summary>
    public static string CharacterName(int position)
    {
        var names = PMH_GameView.Character_DisplayString;
        string shown = position >= 0 && position < names.Length ? names[position] ?? "" : "";
        if (shown.Length > 0) return shown;
        // The first one has no tagline: the hero table's name for him, as the table gives each position one.
        if (PMH_GameView.pHero?.pHeroData is { } heroes && position >= 0 && position < heroes.Count && heroes[position].Name is { Length: > 0 } name)
            return name;
        return PMH_Constants.Hero_String + PMH_GameView.charDisplayMapping(position).ToString(CultureInfo.InvariantCulture);
    }
}
