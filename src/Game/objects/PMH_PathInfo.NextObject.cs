namespace StreetChase.Game;

/// <summary>The current path's object array and the next object from a distance.</summary>
public partial class PMH_PathInfo
{
    /// <summary>Fills the object array with the placed objects lying on the given path.</summary>
    [Pending("object placement")]
    public void objDetInCurPath(int pid) => PendingOperation.Called();

    /// <summary>Index of the next object from a distance in forward travel; -1 when none.</summary>
    [Pending("object placement")]
    public int findNxtObjIdBasedDistinFrwdPath(float givenDist)
    {
        PendingOperation.Called();
        return -1;
    }

    /// <summary>Index of the next object from a distance in reverse travel; -1 when none.</summary>
    [Pending("object placement")]
    public int findNxtObjIdBasedDistinRevPath(float givenDist)
    {
        PendingOperation.Called();
        return -1;
    }
}
