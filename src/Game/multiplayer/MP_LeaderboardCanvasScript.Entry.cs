namespace StreetChase.Game;

public partial class MP_LeaderboardCanvasScript
{
    /// <summary>The running search was cancelled (set by the lobby's cancel, cleared by PLAY).</summary>
    public bool bCancelBtn;
}
