namespace StreetChase.Game;

/// <summary>Clearing a mover's placed objects when a run ends or the robbing scene is reset.</summary>
public partial class PMH_PathInfo
{
    /// <summary>Empties the object lists and destroys their objects; unless only obstacles go, the pick-ups and the run's leftovers too.</summary>
    [Pending("object placement removal")]
    public void DestroyAllTypesofObjects(bool bDestroyOnlyObjstacles) => PendingOperation.Called();
}
