namespace StreetChase.Game;

public partial class PMH_GameView
{
    /// <summary>Clears the five share-reward switches of the shop's free tab.</summary>
    [Pending("shop free tab")]
    public static void setFreeTabLanguageSwitching() => PendingOperation.Called();
}
