using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The back key as a screen takes it: on release, and only when the screen saw its press after the
/// frame it came up. A press that closed the screen before it never reaches the screen that comes up next.
/// </summary>
public struct BackKeyRelease
{
    int shownInFrame;
    bool pressed;

    /// <summary>The screen came up in this frame; a press held from before is not its own.</summary>
    public void Shown(int frame)
    {
        shownInFrame = frame;
        pressed = false;
    }

    /// <summary>A press this frame is noted (unless the screen came up in it); true on the release of a noted press.</summary>
    public bool Released(InputState input, int frame)
    {
        if (input.GetKeyDown(KeyCode.Escape) && frame != shownInFrame) pressed = true;
        if (!input.GetKeyUp(KeyCode.Escape) || !pressed) return false;
        pressed = false;
        return true;
    }

    /// <summary>A press the screen leaves to what lies over it is forgotten.</summary>
    public void Forget() => pressed = false;
}
