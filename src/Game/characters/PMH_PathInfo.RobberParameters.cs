namespace StreetChase.Game;

/// <summary>The start, energy-blend and speed-power values a runner's street copy keeps for its set-up.</summary>
public partial class PMH_PathInfo
{
    /// <summary>Path and point the runner was set up at; a restart puts him back there.</summary>
    public int nGameStrtPath, nGameStrtPoint;
    /// <summary>The runner's start position on the centre line.</summary>
    public float animPointX, animPointY, animPointZ;
    /// <summary>The energy meter blends towards <see cref="nEnergyMeterNext"/> while this is set.</summary>
    public bool bEnergyMeterChangesinBezier;
    /// <summary>The blend's parameter, 0 to 1.</summary>
    public float fTimeForEnergyMeterChanges;
    public bool bIncraseSpeed_SplPower;
    public double dIncreaseSpdTotTime;
    public float dEnergyIncreasingStrtTime;
}
