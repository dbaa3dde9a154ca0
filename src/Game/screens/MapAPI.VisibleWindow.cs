namespace StreetChase.Game;

/// <summary>The map model's operations that the map-scene work builds.</summary>
public partial class MapAPI
{
    /// <summary>Places the level buttons of the window around the camera and hides the others.</summary>
    [Pending("mission map scene")]
    public void processPlaceObjectsDetails() => PendingOperation.Called();
}
