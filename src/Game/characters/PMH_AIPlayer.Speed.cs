namespace StreetChase.Game;

/// <summary>The robber's speed rule and energy meter, called from his frame.</summary>
public partial class PMH_AIPlayer
{
    /// <summary>Holds him at the chase gap ahead of the hero; once per frame.</summary>
    [Pending("robber speed, energy and hits")]
    public void SpeedCalc_AI() => PendingOperation.Called();

    /// <summary>His energy drifts or blends towards its target.</summary>
    [Pending("robber speed, energy and hits")]
    public void AI_EnergyMeterChanges(float distBTWHerotoAI) => PendingOperation.Called();

    /// <summary>The challenge missions' energy blend and gap rule.</summary>
    [Pending("robber speed, energy and hits")]
    public void energyMeterChanges_ChallengeMode() => PendingOperation.Called();
}
