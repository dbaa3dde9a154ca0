namespace StreetChase.Game;

/// <summary>What a live run frame asks of the objects and results: scores, the robber's arrow, powers, coin flights, mission goals.</summary>
public partial class PMH_Hero
{
    /// <summary>Stores the robber's direction and distance for the run display's arrow.</summary>
    [Pending("run results")]
    public void DisplayDirectionOfEnemy() => PendingOperation.Called();

    /// <summary>Adds the chase score of the frame.</summary>
    [Pending("run results")]
    public void ScoreCalculation() => PendingOperation.Called();

    /// <summary>The race's coin score.</summary>
    [Pending("run results")]
    public void MP_updateCoinScore() => PendingOperation.Called();

    /// <summary>Tests the mission goal; sets the mission completed and ends the run when it is reached.</summary>
    [Pending("mission completion and run end")]
    public void MissionCompletionChecking() => PendingOperation.Called();

    /// <summary>The race's mission goal.</summary>
    [Pending("mission completion and run end")]
    public void MP_MultiplayerCompletionChecking() => PendingOperation.Called();

    /// <summary>Runs and times out the active special powers.</summary>
    [Pending("special powers")]
    public void splPowersFunctionalities() => PendingOperation.Called();

    /// <summary>Hides the special-power effects.</summary>
    [Pending("special powers")]
    public void splPower_Hide() => PendingOperation.Called();

    /// <summary>Moves collected coins along their flights.</summary>
    [Pending("run results")]
    public void CoinAnimation() => PendingOperation.Called();

    /// <summary>Ends the run as lost: the energy is spent.</summary>
    [Pending("mission completion and run end")]
    public void setMissionFailedInCatchMode() => PendingOperation.Called();
}
