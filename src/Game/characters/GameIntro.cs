using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The intro fly-over's target on the path-follow camera's intro object.</summary>
public class GameIntro : Behaviour
{
    /// <summary>Puts the target back on the first joint point for the next robbing scene.</summary>
    [Pending("intro fly-over")]
    public void resetAll() => PendingOperation.Called();
}
