namespace StreetChase.Game;

/// <summary>The run display's power icons, one per running timed power.</summary>
public partial class PMH_Hero
{
    /// <summary>Drops the icon of a power, then lays the others out again.</summary>
    public void remove_SplPowerDisplayPos(int id)
    {
        PMH_GameView.pPmhDispProp.RemoveAll(p => p != null && p.ID == id);
        update_SplPowerDisplayPos();
    }

    /// <summary>Lays the power icons out on the display.</summary>
    [Pending("special powers")]
    public void update_SplPowerDisplayPos() => PendingOperation.Called();
}
