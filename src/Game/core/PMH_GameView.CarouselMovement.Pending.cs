using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The menu carousel's touch movement.</summary>
public partial class PMH_GameView
{
    /// <summary>Moves the carousel by the touch (y from the top) and gives the character now in front.</summary>
    [Pending("menu characters")]
    public int character_Selection_movement(float x, float y, TouchPhase phase)
    {
        PendingOperation.Called();
        return playing_character;
    }
}
