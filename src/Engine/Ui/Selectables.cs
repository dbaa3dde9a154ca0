namespace StreetChase.Engine;

/// <summary>
/// A call a UI control makes when used: the method named <see cref="Method"/> on every behaviour
/// of the target object that has it. <see cref="Target"/> is empty for the control's own object,
/// a name or a path ("/Root/Child", "Menu/Panel") looked up in the world, or "./X" and "../X"
/// relative to the control's root canvas. <see cref="Argument"/> is a fixed argument as text;
/// without it the control passes its value (a toggle's flag, a field's text).
/// </summary>
public sealed record UiBinding
{
    public UiBinding() { }

    public UiBinding(string target, string method, string? argument = null)
    {
        Target = target;
        Method = method;
        Argument = argument;
    }

    public string Target { get; init; } = "";
    public string Method { get; init; } = "";
    public string? Argument { get; init; }
}

/// <summary>A UI control that touches can press.</summary>
public abstract class Selectable : Component
{
    public bool Interactable = true;

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable => Interactable && (Object == null || UiTree.GroupsAllow(Object, static g => g.Interactable));

    /// <summary>A finger or the mouse is down on it right now.</summary>
    public bool IsPressed => Object != null && World.Ui.IsHeld(this);

    /// <summary>What a press does (a click, a flip, taking the focus).</summary>
    internal abstract void Activate();

    /// <summary>Whether the control runs its bindings now (not while its tree is still being assembled).</summary>
    internal bool IsLive => Object != null && Object.IsInWorld && IsActiveAndEnabled;
}

public sealed class Button : Selectable
{
    public List<UiBinding> OnClick = new();

    [NotCopied] readonly List<Action> listeners = new();

    /// <summary>Code to run on every click, after the bindings.</summary>
    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs the click's bindings and listeners, as a press does.</summary>
    public void Click()
    {
        World.Ui.RunBindings(this, OnClick, null);
        if (listeners.Count == 0) return;
        // Over a rented copy: a listener may add or remove listeners, and a click allocates nothing.
        var copy = System.Buffers.ArrayPool<Action>.Shared.Rent(listeners.Count);
        int count = listeners.Count;
        listeners.CopyTo(copy);
        try
        {
            for (int i = 0; i < count; i++) World.Ui.RunListener(this, copy[i]);
        }
        finally
        {
            Array.Clear(copy, 0, count);
            System.Buffers.ArrayPool<Action>.Shared.Return(copy);
        }
    }

    internal override void Activate() => Click();
}

/// <summary>
/// A switch. Toggles sharing a non-empty <see cref="Group"/> under one root canvas act as radio
/// buttons: turning one on turns the others off.
/// </summary>
public sealed class Toggle : Selectable
{
    bool isOn;

    public string Group = "";
    /// <summary>In a group, pressing the toggle that is on may turn it off.</summary>
    public bool AllowSwitchOff;
    /// <summary>Path of a child whose graphics show only while the toggle is on (empty: none).</summary>
    public string Checkmark = "";
    /// <summary>Run with the new flag (unless a binding gives its own argument).</summary>
    public List<UiBinding> OnValueChanged = new();

    [NotCopied] readonly List<Action<bool>> listeners = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void AddListener(Action<bool> listener) => listeners.Add(listener);
    public void RemoveListener(Action<bool> listener) => listeners.Remove(listener);

    internal override void Activate()
    {
        if (isOn && Group.Length > 0 && !AllowSwitchOff) return;
        IsOn = !isOn;
    }

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowCheckmark();
        if (!IsLive) return;
        if (value && Group.Length > 0)
            foreach (var other in World.Ui.GroupOf(this))
                if (other != this) other.Set(false, notify);
        if (!notify) return;
        World.Ui.RunBindings(this, OnValueChanged, value);
        foreach (var l in listeners.ToArray()) World.Ui.RunListener(this, () => l(value));
    }

    void ShowCheckmark()
    {
        if (Checkmark.Length == 0 || Object == null) return;
        var mark = Transform.Find(Checkmark);
        if (mark == null) return;
        foreach (var c in mark.Object.Components) if (c is Graphic g) g.Enabled = isOn;
    }

    protected internal override void ActiveStateChanged() => ShowCheckmark();
}

/// <summary>
/// A text entry. Pressing it takes the focus; while focused, typed characters go in (up to
/// <see cref="CharacterLimit"/>), Backspace takes the last one out and Return ends the edit,
/// which runs <see cref="OnEndEdit"/> with the text. Pressing anything else ends the edit too.
/// Its placeholder shows only while it holds no text.
/// </summary>
public sealed class InputField : Selectable
{
    string text = "";

    /// <summary>0: no limit.</summary>
    public int CharacterLimit;
    /// <summary>Path of the child whose Text shows the content (empty: none).</summary>
    public string TextDisplay = "Text";
    /// <summary>Path of the child whose graphic stands in for an empty text (empty: none).</summary>
    public string Placeholder = "Placeholder";
    public List<UiBinding> OnValueChanged = new();
    public List<UiBinding> OnEndEdit = new();

    [NotCopied] readonly List<Action<string>> endEditListeners = new();

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public bool IsFocused => Object != null && World.Ui.FocusedField == this;

    public void AddEndEditListener(Action<string> listener) => endEditListeners.Add(listener);

    public void Focus()
    {
        if (Object == null) return;
        var ui = World.Ui;
        if (ui.FocusedField == this) return;
        ui.FocusedField?.EndEdit();
        ui.FocusedField = this;
    }

    /// <summary>Drops the focus and runs the end-of-edit bindings with the text.</summary>
    public void EndEdit()
    {
        if (Object == null) return;
        var ui = World.Ui;
        if (ui.FocusedField == this) ui.FocusedField = null;
        if (!IsLive) return;
        ui.RunBindings(this, OnEndEdit, text);
        foreach (var l in endEditListeners.ToArray()) ui.RunListener(this, () => l(text));
    }

    /// <summary>Types characters at the end, as the keyboard does (control characters are skipped).</summary>
    public void Type(string characters)
    {
        var kept = new string(characters.Where(c => !char.IsControl(c)).ToArray());
        if (kept.Length > 0) Text = text + kept;
    }

    public void Backspace()
    {
        if (text.Length > 0) Text = text[..^1];
    }

    void SetText(string value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == text) return;
        text = value;
        ShowText();
        if (notify && IsLive) World.Ui.RunBindings(this, OnValueChanged, text);
    }

    void ShowText()
    {
        if (Object == null) return;
        if (TextDisplay.Length > 0 && Transform.Find(TextDisplay)?.Object.GetComponent<Text>() is { } label) label.Content = text;
        if (Placeholder.Length > 0 && Transform.Find(Placeholder)?.Object.GetComponent<Graphic>() is { } hint) hint.Enabled = text.Length == 0;
    }

    internal override void Activate() => Focus();

    protected internal override void ActiveStateChanged()
    {
        if (!IsActiveAndEnabled && Object != null && World.Ui.FocusedField == this) World.Ui.FocusedField = null;
        else ShowText();
    }
}
