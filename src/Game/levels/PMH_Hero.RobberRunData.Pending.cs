namespace StreetChase.Game;

/// <summary>The robber run data a run set-up calls, which the robber run-data work builds.</summary>
public partial class PMH_Hero
{
    /// <summary>Replaces the robber by robber index at a street and point and sets his data.</summary>
    [Pending("robber run data")]
    public void ChasingMode_AIPlayerInfoSel(int index, int path, int point) => PendingOperation.Called();

    /// <summary>Copies the current robber's and hero's rows into the robber's street copy and the run values.</summary>
    [Pending("robber run data")]
    public void Endless_Mode_DataSel() => PendingOperation.Called();

    /// <summary>As the chase's robber choice, with the index clamped and the robber's full start.</summary>
    [Pending("robber run data")]
    public void AIPlayerSelection(int index, int path, int point) => PendingOperation.Called();
}
