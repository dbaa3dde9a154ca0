namespace StreetChase.Game;

/// <summary>The hero's operations on the robber models that the character-model work builds.</summary>
public partial class PMH_Hero
{
    /// <summary>Makes the blob shadow of the hero (true) or of the robber (false) and attaches it.</summary>
    [Pending("hero and character models")]
    public void shadowprojectorCreation(bool bheroforshadow) => PendingOperation.Called();

    /// <summary>Removes every robber object by its tag; no robber is current afterwards.</summary>
    [Pending("hero and character models")]
    public void DestroyAllAIPlayersUsingTags() => PendingOperation.Called();
}
