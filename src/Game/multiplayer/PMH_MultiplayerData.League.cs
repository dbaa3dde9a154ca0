namespace StreetChase.Game;

/// <summary>The league tables of the races.</summary>
public partial class PMH_MultiplayerData
{
    /// <summary>Applies the league fees and room percentages from the remote configuration.</summary>
    [Pending("league tables")]
    public void MP_League_FirebaseData() => PendingOperation.Called();
}
