/*
 * Holds the tuning values of one robber as plain public fields, with no logic of its own. The long
 * constructor copies its arguments straight into the fields, without clamping or comparing them,
 * so a minimum above its maximum is kept as given. Its first 23 parameters follow the same order
 * of whole numbers, reals and texts as the robber row layout that PMH_FileReading checks. The
 * empty constructor leaves numbers at zero and texts empty rather than null.
 */
namespace StreetChase.Game;

/// <summary>One robber's tuning: how he flees and tires, and how busy the streets are while he runs.</summary>
public class PMH_AIPlayerData
{
    public string Name = "";
    public int nIntelligence;
    public int nIndex;
    public float BaseSpeed;
    public float MinSpeed;
    public float MaxSpeed;
    /// <summary>
    /// Declared beside the speeds, but it is field 11 of the row, counted from 0, after the energy
    /// values.
    /// </summary>
    public float prevSpdProPortion;
    public float SpdAccelerationFactor;
    public float SpdDeAccelerationFactorPerSecond;
    public float EnergyDecMinValue;
    public float EnergyDecMaxVal;
    public float EnergyIncValWhileNotInVisible;
    public string EnergyPickingProbString = "";
    public float fChasingTime;
    /// <summary>
    /// The row gives the radius (field 12) before the time (field 13), the reverse of the order
    /// here.
    /// </summary>
    public float fChasingRadius;
    public int nStaticObjEnableDisableinPathVal;
    public string StaticObjPlacingArrStrting = "";
    public int DynamicObj_Placing_Prob;
    public float DynamicObj_Kick_Throw_AdjFactor;
    public int nVehicle_Sel_Prob;
    public int nSurpriseAi_Sel_Prob;
    public int nSplpowers_Placing_Prob;
    public int nSplpowers_Positive_AdjFactor;
    public int nSplpowers_Negative_AdjFactor;

    /// <summary>For readers of the record's stored form.</summary>
    public PMH_AIPlayerData() { }

    /// <summary>The 23 values of a robber row in row order, then the energy-picking text.</summary>
    public PMH_AIPlayerData(int index, string name, int intelligence, float baseSpeed, float minSpeed, float maxSpeed,
        float spdAccelerationFactor, float spdDeAccelerationFactorPerSecond, float energyDecMinValue, float energyDecMaxVal,
        float energyIncValWhileNotInVisible, float prevSpdProportion, float chasingRadius, float chasingTime,
        int staticObjEnableDisableinPathVal, string staticObjPlacingArr, int dynamicObjPlacingProb,
        float dynamicObjKickThrowAdjFactor, int vehicleSelProb, int surpriseAiSelProb, int splpowersPlacingProb,
        int splpowersPositiveAdjFactor, int splpowersNegativeAdjFactor, string energyPickingProb)
    {
        // Many neighbouring parameters share a type, so two swapped arguments still compile and
        // quietly change the tuning. A new row value needs its place here and in the row layout
        // alike.
        nIndex = index;
        Name = name;
        nIntelligence = intelligence;
        BaseSpeed = baseSpeed;
        MinSpeed = minSpeed;
        MaxSpeed = maxSpeed;
        SpdAccelerationFactor = spdAccelerationFactor;
        SpdDeAccelerationFactorPerSecond = spdDeAccelerationFactorPerSecond;
        EnergyDecMinValue = energyDecMinValue;
        EnergyDecMaxVal = energyDecMaxVal;
        EnergyIncValWhileNotInVisible = energyIncValWhileNotInVisible;
        prevSpdProPortion = prevSpdProportion;
        fChasingRadius = chasingRadius;
        fChasingTime = chasingTime;
        nStaticObjEnableDisableinPathVal = staticObjEnableDisableinPathVal;
        StaticObjPlacingArrStrting = staticObjPlacingArr;
        DynamicObj_Placing_Prob = dynamicObjPlacingProb;
        DynamicObj_Kick_Throw_AdjFactor = dynamicObjKickThrowAdjFactor;
        nVehicle_Sel_Prob = vehicleSelProb;
        nSurpriseAi_Sel_Prob = surpriseAiSelProb;
        nSplpowers_Placing_Prob = splpowersPlacingProb;
        nSplpowers_Positive_AdjFactor = splpowersPositiveAdjFactor;
        nSplpowers_Negative_AdjFactor = splpowersNegativeAdjFactor;
        // Comes after the 23 row values, so the row layout check does not cover it.
        EnergyPickingProbString = energyPickingProb;
    }
}
