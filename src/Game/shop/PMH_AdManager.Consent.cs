namespace StreetChase.Game;

public partial class PMH_AdManager
{
    /// <summary>Above 0 when the privacy notice must be accepted before an alert; no setting raises it here.</summary>
    public int php_canShowGDPR;
}
