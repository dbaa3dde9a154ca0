namespace StreetChase.Game;

public partial class PMH_Hero
{
    /// <summary>Starts (true) or stops the platform's activity indicator.</summary>
    public void setActivitySpinner(bool bStart)
    {
        if (bStart) World.App.StartActivityIndicator();
        else World.App.StopActivityIndicator();
    }
}
