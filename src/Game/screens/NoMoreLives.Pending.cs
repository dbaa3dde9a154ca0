using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The no-lives pop-up's behaviour, which the home-screen work builds.</summary>
public partial class NoMoreLives : Behaviour
{
    /// <summary>Closes the pop-up (true when a life was bought).</summary>
    [Pending("no-lives pop-up")]
    public void CloseNoMoreLives(bool bought) => PendingOperation.Called();
}
