namespace StreetChase.Game;

public partial class PMH_Hero
{
    /// <summary>Keeps, removes or adds the surprise character; once per new street of the staged placement.</summary>
    [Pending("surprise runner")]
    public void SurpriseAIPlayerDataSelection() => PendingOperation.Called();

    /// <summary>Removes the run's leftover objects (surprise character, thrown objects, end gate, bag).</summary>
    [Pending("robber and character removal")]
    public void destroyUnwantedGameobjects() => PendingOperation.Called();
}
