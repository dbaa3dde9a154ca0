using System.Numerics;

namespace StreetChase.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Cancelled }

/// <summary>One finger on the screen in one frame. Positions are pixels from the bottom-left.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition, int TapCount = 1)
{
    /// <summary>The finger left the screen (or the touch was cancelled) in this frame.</summary>
    public bool IsOver => Phase is TouchPhase.Ended or TouchPhase.Cancelled;
}

/// <summary>The keys the game reads (a phone's back button arrives as <see cref="Escape"/>).</summary>
public enum KeyCode
{
    None,
    Backspace, Tab, Return, Escape, Space, Delete,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftShift, RightShift, LeftControl, RightControl, Menu,
}
