using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The moving vehicles' master copies; no car moves along the streets during a run.</summary>
public class PMH_MovingObjPlacing : Behaviour
{
    public static SceneObject? Car_Taxi, Car_Cop, Car_FoodVan, Car_IceVan;
    /// <summary>The vehicle scene objects, index-aligned with the street copy's moving records.</summary>
    public static List<SceneObject> MovObjList = new();

    internal static void ResetStatics()
    {
        Car_Taxi = Car_Cop = Car_FoodVan = Car_IceVan = null;
        MovObjList = new List<SceneObject>();
    }

    /// <summary>Loads the four vehicle templates at the parking point.</summary>
    public static void MovingObjInstantiating()
    {
        Car_Taxi = PMH_Assets.Spawn("Objects/Car_Taxi", PMH_ObjPlacing.tPos, Quaternion.Identity);
        Car_Cop = PMH_Assets.Spawn("Objects/Car_Cop", PMH_ObjPlacing.tPos, Quaternion.Identity);
        Car_FoodVan = PMH_Assets.Spawn("Objects/Car_FoodVan", PMH_ObjPlacing.tPos, Quaternion.Identity);
        Car_IceVan = PMH_Assets.Spawn("Objects/Car_IceVan", PMH_ObjPlacing.tPos, Quaternion.Identity);
        MovObjList = new List<SceneObject>();
    }
}
