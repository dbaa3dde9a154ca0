using System.Numerics;

namespace StreetChase.Engine;

public enum GuiCommandKind { Label, Box, Texture, Button, TextField, Toggle }

/// <summary>Looks of an immediate-mode GUI element; unset members take the defaults.</summary>
public sealed record GuiStyle
{
    /// <summary>0: the default size.</summary>
    public int FontSize { get; init; }
    /// <summary>Null: the GUI's current colour.</summary>
    public Color? Colour { get; init; }
    public TextAlign Alignment { get; init; } = TextAlign.UpperLeft;
    public Font? Font { get; init; }
    public FontStyle FontStyle { get; init; }
    public bool WordWrap { get; init; }
    public Texture? Background { get; init; }
}

/// <summary>
/// One thing drawn in a GUI pass. Rect is in GUI coordinates (pixels, y from the top) before
/// the matrix; ScreenRect is the bounding rect after it.
/// </summary>
public sealed record GuiCommand(GuiCommandKind Kind, Rect Rect, string? Text, Texture? Texture)
{
    public Rect ScreenRect { get; init; }
    public Rect Uv { get; init; } = Rect.Unit;
    public Color Colour { get; init; } = Color.White;
    public int Depth { get; init; }
    public Matrix4x4 Matrix { get; init; } = Matrix4x4.Identity;
    public GuiStyle? Style { get; init; }
    /// <summary>A button clicked, or a text field focused, in this pass.</summary>
    public bool Activated { get; init; }
}

/// <summary>
/// The immediate-mode GUI pass at the end of each frame: every behaviour's OnGui runs, and what
/// it draws through <see cref="Gui"/> is recorded in <see cref="Commands"/>. The clicks of the
/// pass are the fingers lifted and the mouse button released in the frame (turned to y from the
/// top) and those fed with <see cref="FeedClick"/>; each click is taken by the first button
/// drawn under it.
/// </summary>
public sealed class GuiPass
{
    readonly World world;
    readonly Action<Behaviour> guiHandler;
    readonly List<GuiCommand> commands = new();
    readonly List<Vector2> fedClicks = new();
    readonly List<Vector2> clicks = new();
    readonly List<bool> clickTaken = new();
    int controlCounter;
    int? focusedControl;
    bool focusClicked;

    internal GuiPass(World world)
    {
        this.world = world;
        // Each behaviour draws from the defaults, whatever the one before it left set.
        guiHandler = b => { ResetState(); b.OnGui(); };
    }

    /// <summary>What the last pass drew, in call order.</summary>
    public IReadOnlyList<GuiCommand> Commands => commands;

    /// <summary>The last pass's commands in drawing order: higher depth first, so lower depth ends on top.</summary>
    public List<GuiCommand> CommandsInDrawingOrder() => commands.OrderByDescending(c => c.Depth).ToList();

    /// <summary>The clicks of the current pass, in GUI coordinates.</summary>
    public IReadOnlyList<Vector2> Clicks => clicks;

    public bool IsRunning { get; private set; }

    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;
    public Color Colour { get; set; } = Color.White;
    public int Depth { get; set; }
    /// <summary>False: buttons and fields drawn meanwhile take no clicks.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>A click (GUI coordinates, y from the top) for the next pass.</summary>
    public void FeedClick(Vector2 guiPoint) => fedClicks.Add(guiPoint);

    /// <summary>Screen pixels (y from the bottom) to GUI coordinates (y from the top).</summary>
    public Vector2 ScreenToGui(Vector2 screen) => new(screen.X, world.Input.ScreenHeight - screen.Y);

    internal void RunPass()
    {
        commands.Clear();
        clicks.Clear();
        clicks.AddRange(fedClicks);
        fedClicks.Clear();
        var input = world.Input;
        // Indexed: a foreach over the read-only list would box its enumerator each frame.
        for (int ti = 0; ti < input.Touches.Count; ti++)
            if (input.Touches[ti] is { Phase: TouchPhase.Ended } t) clicks.Add(ScreenToGui(t.Position));
        if (input.GetMouseButtonUp(0) && !input.MouseFromTouch) clicks.Add(ScreenToGui(input.MousePosition));
        clickTaken.Clear();
        foreach (var _ in clicks) clickTaken.Add(false);

        IsRunning = true;
        try { world.RunList(world.Lifecycle.Gui, new World.DelegateHandler(guiHandler)); }
        finally
        {
            IsRunning = false;
            ResetState();
            // A click anywhere but on the focused field takes its focus away.
            if (clicks.Count > 0 && !focusClicked) focusedControl = null;
            focusClicked = false;
            controlCounter = 0;
        }
    }

    void ResetState()
    {
        Matrix = Matrix4x4.Identity; Colour = Color.White; Depth = 0; Enabled = true;
    }

    // ---- what Gui calls -------------------------------------------------------------------

    internal Vector2 ToGuiSpace(Vector2 screenGui)
    {
        if (Matrix.IsIdentity) return screenGui;
        return Matrix4x4.Invert(Matrix, out var inv) ? Apply(screenGui, inv) : new Vector2(float.NaN);
    }

    static Vector2 Apply(Vector2 p, Matrix4x4 m)
    {
        var v = Vector3.Transform(new Vector3(p, 0), m);
        return new Vector2(v.X, v.Y);
    }

    Rect ScreenRectOf(Rect r)
    {
        if (Matrix.IsIdentity) return r;
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Apply(new Vector2(r.XMin, r.YMin), Matrix);
        c[1] = Apply(new Vector2(r.XMax, r.YMin), Matrix);
        c[2] = Apply(new Vector2(r.XMax, r.YMax), Matrix);
        c[3] = Apply(new Vector2(r.XMin, r.YMax), Matrix);
        return Rect.Bounding(c);
    }

    /// <summary>Takes the first free click inside the rect (after the matrix), if any.</summary>
    bool TakeClick(Rect r)
    {
        if (!Enabled || !IsRunning) return false;
        for (int i = 0; i < clicks.Count; i++)
        {
            if (clickTaken[i]) continue;
            if (r.Contains(ToGuiSpace(clicks[i]))) { clickTaken[i] = true; return true; }
        }
        return false;
    }

    GuiCommand Record(GuiCommandKind kind, Rect r, string? text, Texture? texture, GuiStyle? style, bool activated = false, Rect? uv = null)
    {
        var cmd = new GuiCommand(kind, r, text, texture)
        {
            ScreenRect = ScreenRectOf(r),
            Uv = uv ?? Rect.Unit,
            Colour = style?.Colour ?? Colour,
            Depth = Depth,
            Matrix = Matrix,
            Style = style,
            Activated = activated,
        };
        commands.Add(cmd);
        return cmd;
    }

    internal void Label(Rect r, string text, GuiStyle? style) => Record(GuiCommandKind.Label, r, text, null, style);
    internal void Box(Rect r, string text, GuiStyle? style) => Record(GuiCommandKind.Box, r, text, null, style);
    internal void DrawTexture(Rect r, Texture? texture, Rect? uv) => Record(GuiCommandKind.Texture, r, null, texture, null, uv: uv);

    internal bool Button(Rect r, string? text, Texture? image, GuiStyle? style)
    {
        bool clicked = TakeClick(r);
        Record(GuiCommandKind.Button, r, text, image, style, clicked);
        return clicked;
    }

    internal bool Toggle(Rect r, bool value, string text, GuiStyle? style)
    {
        bool clicked = TakeClick(r);
        if (clicked) value = !value;
        Record(GuiCommandKind.Toggle, r, text, null, style, clicked);
        return value;
    }

    internal string TextField(Rect r, string text, int maxLength, GuiStyle? style)
    {
        int id = controlCounter++;
        bool clicked = TakeClick(r);
        if (clicked) { focusedControl = id; focusClicked = true; }
        else if (focusedControl == id && clicks.Count > 0) focusedControl = null; // clicked elsewhere
        if (focusedControl == id)
        {
            var input = world.Input;
            input.TakeText();
            var typed = new string(input.InputString.Where(c => !char.IsControl(c)).ToArray());
            text += typed;
            if (input.GetKeyDown(KeyCode.Backspace) && text.Length > 0) text = text[..^1];
            if (maxLength > 0 && text.Length > maxLength) text = text[..maxLength];
            if (input.GetKeyDown(KeyCode.Return)) focusedControl = null;
        }
        Record(GuiCommandKind.TextField, r, text, null, style, clicked);
        return text;
    }

    /// <summary>Whether the text field drawn as the index-th field of the pass has the focus.</summary>
    public bool IsFieldFocused(int index) => focusedControl == index;
}
