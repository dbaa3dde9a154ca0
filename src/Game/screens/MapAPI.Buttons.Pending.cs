using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The map's level buttons as the controller's frame drives them.</summary>
public partial class MapAPI
{
    /// <summary>One frame of the unlock animation of a level button.</summary>
    [Pending("mission map buttons")]
    public void animMapButton1(int buttonIndex) => PendingOperation.Called();

    /// <summary>A touch on the map: presses and releases level buttons, calling back with the touched level.</summary>
    [Pending("mission map buttons")]
    public void mapButtonEventChecking(float pos_x, float pos_y, float pos_z, TouchPhase phase, Action<int> buttonClickPoint) => PendingOperation.Called();
}
