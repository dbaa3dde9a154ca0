namespace StreetChase.Game;

/// <summary>The robbing scene's starting pose.</summary>
public partial class PMH_Hero
{
    /// <summary>Puts the hero, the heroine and the bag at the robbing scene's start and resets the intro flags.</summary>
    [Pending("hero and character models")]
    public void Chase_RobbScene_DataSel() => PendingOperation.Called();
}
