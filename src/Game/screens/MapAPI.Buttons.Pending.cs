using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The map's level buttons, which the map screen work builds; the controller's frame drives some of them.</summary>
public partial class MapAPI
{
    /// <summary>Places the map's level buttons.</summary>
    [Pending("mission map screen")]
    public void placeLevelObjects1() => PendingOperation.Called();

    /// <summary>Removes the map's level buttons.</summary>
    [Pending("mission map screen")]
    public void destroyMapBtnObjs() => PendingOperation.Called();

    /// <summary>Lifts the given level's button for the next-level animation.</summary>
    [Pending("mission map screen")]
    public void setObject(int _nMapPointIndex) => PendingOperation.Called();

    /// <summary>Gives the level's button its glow material.</summary>
    [Pending("mission map screen")]
    public void setGlowAnim(int _nButtonIndex) => PendingOperation.Called();

    /// <summary>Shrinks the level's button to the given share of its scale.</summary>
    [Pending("mission map screen")]
    public void animMapButtonScale(int _nButtonIndex, float scale) => PendingOperation.Called();

    /// <summary>One frame of the unlock animation of a level button.</summary>
    [Pending("mission map buttons")]
    public void animMapButton1(int buttonIndex) => PendingOperation.Called();

    /// <summary>A touch on the map: presses and releases level buttons, calling back with the touched level.</summary>
    [Pending("mission map buttons")]
    public void mapButtonEventChecking(float pos_x, float pos_y, float pos_z, TouchPhase phase, Action<int> buttonClickPoint) => PendingOperation.Called();
}
