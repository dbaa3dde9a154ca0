using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The scene controller. Its class-wide fields hold the object graph every subsystem reads.</summary>
[RunOrder(FrameOrder.Controller)]
public partial class PMH_GameView : Behaviour
{
    public static PMH_GameView? inst;
    public static PMH_Hero? pHero;
    public static PMH_MultiplayerManager? pMultiplayerManager;
}
