namespace StreetChase.Engine;

/// <summary>
/// Lines the game wants the host to show a player who cannot see a screen, e.g.
/// ("screen", "Screen_HomeScreen"). The host prints them with the game time.
/// </summary>
public static class HostReport
{
    public static Action<string, string>? Sink;

    public static void Line(string kind, string text) => Sink?.Invoke(kind, text);

    public static void Reset() => Sink = null;
}
