using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The home screen's behaviour on its canvas. Its frame waits for the first-second frame-rate
/// measurement: until the quality mode is known, nothing of the screen runs.
/// </summary>
public partial class HomeScreenManager : Behaviour
{
    protected override void OnFrame()
    {
        HideBtn();
        if (!PMH_Hero.calculatedFPS) return;
        ChaseButtonFrame();
        ShownScreenFrame();
    }

    /// <summary>Hides the buttons this configuration never shows (share, more games, achievements, mailbox, send life, leaderboard icon, race).</summary>
    [Pending("home screen")]
    public void HideBtn() => PendingOperation.Called();

    /// <summary>The rest of the shown screen's frame: counters and the other captions, back key, offer, spins, badges, wheel, hands.</summary>
    [Pending("home screen")]
    public void ShownScreenFrame() => PendingOperation.Called();
}
