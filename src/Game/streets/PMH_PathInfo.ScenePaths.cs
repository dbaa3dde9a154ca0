using StreetChase.Engine;

namespace StreetChase.Game;

public partial class PMH_PathInfo
{
    /// <summary>The waypoint path of street pid in the network's path order, or null outside it.</summary>
    public WaypointPath? ScenePathAt(int pid) => pid >= 0 && pid < scenePaths.Length ? scenePaths[pid] : null;
}
