namespace StreetChase.Game;

public partial class PMH_GameView
{
    /// <summary>The free tab's share rewards start unavailable each time it is opened from a free-lives button (Instagram keeps its own state).</summary>
    public static void setFreeTabLanguageSwitching()
    {
        cantwitterShare = false;
        canfbShare = false;
        canwhatsappShare = false;
        cansmsShare = false;
        canmailShare = false;
    }
}
