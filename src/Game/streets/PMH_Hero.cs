using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The hero: the game's shared data lists, the level record, the run counters and flags.</summary>
public partial class PMH_Hero : Behaviour
{
    /// <summary>The hero's own generator, used for every draw outside a race.</summary>
    public SeededRandom sysRandom = SeededRandom.FromClock();
}
