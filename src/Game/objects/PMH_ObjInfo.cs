using System.Numerics;

namespace StreetChase.Game;

/// <summary>0 a static scene object switched on and off where it stands, 1 an object spawned from a template or pool.</summary>
public enum OBJECT_PLACING_TYPE { OPT_Static = 0, OPT_Dynamic = 1 }

/// <summary>One object lying or driving on the streets during a run.</summary>
public class PMH_ObjInfo
{
    public int objPlaceType;
    public int nPathId;
    public float fDistFrmStrtPnt;
    public float fOffset;
    public Vector3 ObjPos;
    public Vector3 objRot;
    public int objID;
    public int objType;
    public string objName = "";
    public float fLength;
    public float fWidth;
    public float fHeight;
    public float fHeight1;
    public bool bplyrCrsd;
    public float fObjPlacedTime;
    public float fLifeTime;
    public float fMinDstBwObj;
    public float fVechicleSpeed;
    public bool bvehicleMoveEnabled;
    public bool bvehicleReachd;
    public bool bdataInit;
    public bool bTravRev;
    public int CurPointID;
    public int NextPointID;
    public int NoOfTarReached;
    public Vector3 VehicleDestPos;
    public Vector3 VehicleAnimPoint;
    public float VehicleReachTime;
    public int VehicleDestPathID;
    public int VehicleDestPathCurPointID;
    public int VehicleDestPathNextPntID;
    public bool bVehicleDestPathTravRev;
    public bool bVehicleCrossedCurPath;
    public float fdistBtw2points;
    public float placedDist;
    public bool bDisabled;

    public PMH_ObjInfo Copy() => (PMH_ObjInfo)MemberwiseClone();
}

/// <summary>The object lists of one street copy.</summary>
public class PMH_Objects
{
    public List<PMH_ObjInfo> ObjListInCurPathOfHero = new();
    public int nPathID;
    public List<PMH_ObjInfo> objFrDraw = new();
    public List<PMH_ObjInfo> movingObj = new();
    public List<PMH_ObjInfo> splPowersObj_PlacedDetails = new();
    /// <summary>Mission items: collection items, mission coins, word letters, the bring-back item.</summary>
    public List<PMH_ObjInfo> missionObj_PlacedDetails = new();
    public PMH_ObjInfo[] obj = Array.Empty<PMH_ObjInfo>();
    public int nTotObjinCurPath;
    /// <summary>One record per static row of the object table, in table order.</summary>
    public List<PMH_ObjInfo> staticObj_TotalDetails = new();
    /// <summary>The scene object of each catalogue record, same order.</summary>
    public List<StreetChase.Engine.SceneObject?> StaticGameObjectsArray = new();
    /// <summary>The static obstacles switched on.</summary>
    public List<PMH_ObjInfo> staticObj_PlacedDetails = new();
    public int kickObjId = -1, PickObjId = -1;
    public float fDistfrmPlyrTo_KickObj, fDistfrmPlyrTo_pickObj;

    public static int kickObj_InstanceID = -1;
    /// <summary>Index of the held bottle in the dynamic object list; -1 none.</summary>
    public static int PickedObj_InstanceID = -1;
    public static Vector3 ThrowObj_Placed_Pos;

    internal static void ResetStatics()
    {
        kickObj_InstanceID = -1;
        PickedObj_InstanceID = -1;
        ThrowObj_Placed_Pos = Vector3.Zero;
    }
}
