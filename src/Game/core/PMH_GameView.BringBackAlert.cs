namespace StreetChase.Game;

/// <summary>The run display's bring-back alert once the item is picked up: its texts and start time.</summary>
public partial class PMH_GameView
{
    public static float fBringBack_Alert_StrtTime;
    public static string sBringBackAlertText = "", sBringBackDemoText = "";

    static class BringBackAlertStatics
    {
        internal static void ResetStatics()
        {
            fBringBack_Alert_StrtTime = 0f;
            sBringBackAlertText = sBringBackDemoText = "";
        }
    }
}
