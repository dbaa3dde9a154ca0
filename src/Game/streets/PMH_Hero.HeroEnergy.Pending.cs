namespace StreetChase.Game;

/// <summary>The hero's energy step, which the run-loop work builds.</summary>
public partial class PMH_Hero
{
    /// <summary>Drains and refills the hero's energy for the frame.</summary>
    [Pending("run loop")]
    public void EnergyMeterCalcHero() => PendingOperation.Called();
}
