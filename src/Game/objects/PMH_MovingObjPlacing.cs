using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The moving vehicles' master copies; no car moves along the streets during a run.</summary>
public class PMH_MovingObjPlacing : Behaviour
{
    public static SceneObject? Car_Taxi, Car_Cop, Car_FoodVan, Car_IceVan;
    /// <summary>The vehicle scene objects, index-aligned with the street copy's moving records.</summary>
    public static List<SceneObject?> MovObjList = new();
    public static SceneObject? spawnTemplate;

    internal static void ResetStatics()
    {
        Car_Taxi = Car_Cop = Car_FoodVan = Car_IceVan = null;
        MovObjList = new List<SceneObject?>();
        spawnTemplate = null;
    }

    /// <summary>Loads the four vehicle templates at the parking point.</summary>
    public static void MovingObjInstantiating()
    {
        Car_Taxi = PMH_Assets.Spawn("Objects/Car_Taxi", PMH_ObjPlacing.tPos, Quaternion.Identity);
        Car_Cop = PMH_Assets.Spawn("Objects/Car_Cop", PMH_ObjPlacing.tPos, Quaternion.Identity);
        Car_FoodVan = PMH_Assets.Spawn("Objects/Car_FoodVan", PMH_ObjPlacing.tPos, Quaternion.Identity);
        Car_IceVan = PMH_Assets.Spawn("Objects/Car_IceVan", PMH_ObjPlacing.tPos, Quaternion.Identity);
        MovObjList = new List<SceneObject?>();
    }

    static SceneObject? MasterOf(int id) => id switch
    {
        400 => Car_Cop,
        401 => Car_FoodVan,
        402 => Car_Taxi,
        403 => Car_IceVan,
        _ => null,
    };

    static SoundIdx CarSound(int id) => id switch
    {
        400 => SoundIdx.Sound_PoliceVehicle,
        403 => SoundIdx.Sound_IceCreamTruck,
        _ => SoundIdx.Sound_CarIdle,
    };

    /// <summary>
    /// Copies a car per record at its animation point, index-aligned with the records (an id that names
    /// no car leaves an empty entry instead of a copy of the car before it).
    /// </summary>
    public static void MovObjPlaceAtRuntime(List<PMH_ObjInfo> objData)
    {
        var hero = PMH_GameView.pHero;
        for (int i = 0; i < objData.Count; i++)
        {
            var r = objData[i];
            spawnTemplate = r == null ? null : MasterOf(r.objID);
            SceneObject? copy = null;
            if (spawnTemplate != null)
            {
                copy = Instantiate(spawnTemplate, r!.VehicleAnimPoint, MathX.Euler(0f, r.objRot.Z, 0f));
                if (hero != null && hero.nSound == 0)
                {
                    var source = copy.AddComponent<AudioSource>();
                    source.PlayOnEnable = false;
                    int clip = (int)CarSound(r.objID);
                    source.Clip = clip < hero._AudioClips.Length ? hero._AudioClips[clip] : null;
                    source.Rolloff = AudioRolloff.Linear;
                    source.SpatialBlend = 1;
                    source.MinDistance = 4;
                    source.MaxDistance = 6;
                    source.Volume = 0.6f;
                    source.Loop = false;
                    source.Play();
                }
                copy.Name = r.objID.ToString(System.Globalization.CultureInfo.InvariantCulture);
                copy.Tag = PMH_Constants.Tag_DynamicObj;
                copy.LayerName = PMH_Constants.layer_CollisionCheck;
            }
            MovObjList.Insert(Math.Min(i, MovObjList.Count), copy);
        }
    }

    /// <summary>Destroys every copied car.</summary>
    public static void MovObjDestruction()
    {
        foreach (var o in MovObjList) o?.Destroy();
        MovObjList.Clear();
    }
}
