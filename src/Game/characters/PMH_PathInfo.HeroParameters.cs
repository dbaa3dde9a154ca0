namespace StreetChase.Game;

/// <summary>The speed and energy values a mover's street copy takes from its character.</summary>
public partial class PMH_PathInfo
{
    public float BaseSpeed = 3.5f;
    public float prevBaseSpeed = 3.5f;
    /// <summary>The base speed before the chase factor, kept for the speed rules.</summary>
    public float Ref_BaseSpeed = 3.5f;
    public float MinSpeed = 3.5f;
    public float SpeedAccelerationFactor;
    public float EnergyDeAcceleratorFactorPerSecond;
    public float EnergyDecMinVal;
    public float EnergyDecMaxVal;
    public float prevSpeedProportion;
    /// <summary>Energy a robber regains while the hero cannot see him (from his row).</summary>
    public float dEnergyIncValWhenNotVisibleToHero;

    /// <summary>The base speed and the speeds that follow it.</summary>
    public void SetBaseSpeed(float v)
    {
        speed = v;
        PrevSpeed = v;
        BaseSpeed = v;
        prevBaseSpeed = v;
    }
}
