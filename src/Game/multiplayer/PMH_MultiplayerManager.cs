using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The race manager: its seeded streams keep every racer's streets alike.</summary>
public partial class PMH_MultiplayerManager
{
}
