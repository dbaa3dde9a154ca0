namespace StreetChase.Game;

/// <summary>The run loop's throw and catch operations the hero's animation events call.</summary>
public partial class PMH_Hero
{
    /// <summary>Releases the held bottle towards the robber at the throw's release moment.</summary>
    [Pending("kicking and throwing")]
    public void Throw_pickedObjects() => PendingOperation.Called();
}
