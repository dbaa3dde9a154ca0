namespace StreetChase.Engine;

// Interim: the resource helper replaces this file.
public sealed class WaypointPaths
{
    public int Count => 0;
}
