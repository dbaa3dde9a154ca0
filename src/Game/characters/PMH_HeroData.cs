namespace StreetChase.Game;

/// <summary>One selectable hero: his speeds and how his energy moves.</summary>
public class PMH_HeroData
{
    public string Name;
    public int nIndex;
    public float BaseSpeed;
    public float MinSpeed;
    public float MaxSpeed;
    /// <summary>Weight of the previous speed when speeds are blended.</summary>
    public float prevSpdProPortion;
    public float SpdAccelerationFactor;
    public float EnergyDeAccelerationFactorPerSecond;
    public float EnergyIncreasingMinValue;
    public float EnergyIncreasingMaxVal;

    public PMH_HeroData(int idx, string name, float BaseSpd, float MinSpd, float MaxSpd, float spdAccelFactor,
        float spdDeAccelFactor, float EnergyIncMinVal, float EnergyIncMaxVal, float prevSpdProp)
    {
        nIndex = idx;
        Name = name;
        BaseSpeed = BaseSpd;
        MinSpeed = MinSpd;
        MaxSpeed = MaxSpd;
        SpdAccelerationFactor = spdAccelFactor;
        EnergyDeAccelerationFactorPerSecond = spdDeAccelFactor;
        EnergyIncreasingMinValue = EnergyIncMinVal;
        EnergyIncreasingMaxVal = EnergyIncMaxVal;
        prevSpdProPortion = prevSpdProp;
    }

    /// <summary>The standard hero's values, for a row of the table that could not be read.</summary>
    public static PMH_HeroData Standard(int idx, string name) => new(idx, name, 3.0f, 2.5f, 5.0f, 0.5f, 0.01f, 0.1f, 0.2f, 0.5f);
}
