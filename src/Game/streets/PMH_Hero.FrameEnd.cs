namespace StreetChase.Game;

/// <summary>The hero's frame. The run phases come with the run loop; the end-of-frame housekeeping runs every frame.</summary>
public partial class PMH_Hero
{
    protected override void OnFrame()
    {
        CountDownAnimation();
    }
}
