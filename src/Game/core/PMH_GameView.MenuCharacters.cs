namespace StreetChase.Game;

/// <summary>The characters shown on the menus.</summary>
public partial class PMH_GameView
{
    /// <summary>Builds the character carousel of the menu and loads ownership and the saved choice.</summary>
    [Pending("menu characters")]
    public static void InstantiateCharacter_select() => PendingOperation.Called();

    /// <summary>Builds the 3D characters of the screens and their camera.</summary>
    [Pending("menu characters")]
    public void Instantiate_3DGUIcharacters() => PendingOperation.Called();
}
