using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>0 a static scene object switched on and off where it stands, 1 an object spawned from a template or pool.</summary>
public enum OBJECT_PLACING_TYPE { OPT_Static = 0, OPT_Dynamic = 1 }

/// <summary>The behaviour codes of <see cref="PMH_ObjInfo.objType"/> that the object tests tell apart.</summary>
public static class PMH_ObjTypes
{
    /// <summary>Collection item, mission coin or word letter; counted when the hero passes it.</summary>
    public const int MissionItem = -1;
    public const int Jump = 0;
    public const int Slide = 1;
    /// <summary>Running into it ends the run.</summary>
    public const int Blocking = 2;
    public const int Car = 3;
    public const int KickBall = 4;
    /// <summary>The tutorial's lane-change hint object.</summary>
    public const int LaneHint = 5;
    public const int Bottle = 6;
    public const int SplPower = 9;
}

/// <summary>Cell codes a pattern leaves in <see cref="PMH_ObjInfo.objPlaceType"/> for items placed later.</summary>
public static class PMH_PatternMarkers
{
    /// <summary>A collection item goes here.</summary>
    public const int CollectionItem = 10;
    /// <summary>The pattern's special object goes here.</summary>
    public const int SpecialObject = 20;
}

/// <summary>What the per-frame object test and the moving-car test report to the run loop.</summary>
public static class PMH_CollisionResult
{
    /// <summary>Nothing to report.</summary>
    public const int None = 11;
    /// <summary>The hero runs into a blocking static object.</summary>
    public const int Blocked = 2;
    /// <summary>A kick ball is in reach.</summary>
    public const int KickInReach = 4;
    /// <summary>A bottle is in reach.</summary>
    public const int BottleInReach = 6;
    /// <summary>A moving car hits the hero.</summary>
    public const int CarHit = 10;
}

/// <summary>Object ids the game's rules name (the object table gives the rest).</summary>
public static class PMH_ObjIds
{
    public const int Coin = 0;
    public const int FirstStaticSceneObject = 300, LastStaticSceneObject = 399;
    public const int PoliceCar = 400, FoodVan = 401, Taxi = 402, IceVan = 403;
    public const int Bottle = 700;
    public const int Magnet = 900, MedPlus = 901, MedKit = 902, Coins2x = 903, Coins3x = 904;
    public const int SmokeBomb = 905, Trap = 906, Shield = 907, SpeedUp = 908, SpeedDown = 909;
}

/// <summary>
/// One object lying or driving on the streets during a run. A reference type on purpose: the lists
/// share records, and the collision tests mark them where they lie.
/// </summary>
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
    /// <summary>Extent across the path.</summary>
    public float fLength;
    /// <summary>Extent along the path.</summary>
    public float fWidth;
    public float fHeight;
    /// <summary>Clearance under a slide bar; for a car the height up to which it hits the hero.</summary>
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

    /// <summary>For readers of stored lists; every field at its default.</summary>
    public PMH_ObjInfo() { }

    /// <summary>Every record that is neither a car nor a pattern marker.</summary>
    public PMH_ObjInfo(int objplceTyp, int pid, float dist, float ofset, Vector3 pos, Vector3 rot, int obId, int typ, string obName,
        float len, float wid, float hei, float hei1, bool plyrcrsd, float plcedtme, float lfeTme, float mindist, bool disabled) =>
        Assign(objplceTyp, pid, dist, ofset, pos, rot, obId, typ, obName, len, wid, hei, hei1, plyrcrsd, plcedtme, lfeTme, mindist, disabled);

    static readonly PMH_ObjInfo Blank = new();

    /// <summary>This record made what the constructor with the same arguments makes (a record nothing holds any more, laid again).</summary>
    public PMH_ObjInfo Renew(int objplceTyp, int pid, float dist, float ofset, Vector3 pos, Vector3 rot, int obId, int typ, string obName,
        float len, float wid, float hei, float hei1, bool plyrcrsd, float plcedtme, float lfeTme, float mindist, bool disabled)
    {
        CopyFrom(Blank);
        Assign(objplceTyp, pid, dist, ofset, pos, rot, obId, typ, obName, len, wid, hei, hei1, plyrcrsd, plcedtme, lfeTme, mindist, disabled);
        return this;
    }

    void Assign(int objplceTyp, int pid, float dist, float ofset, Vector3 pos, Vector3 rot, int obId, int typ, string obName,
        float len, float wid, float hei, float hei1, bool plyrcrsd, float plcedtme, float lfeTme, float mindist, bool disabled)
    {
        objPlaceType = objplceTyp;
        nPathId = pid;
        fDistFrmStrtPnt = dist;
        fOffset = ofset;
        ObjPos = pos;
        objRot = rot;
        objID = obId;
        objType = typ;
        objName = obName ?? "";
        fLength = len;
        fWidth = wid;
        fHeight = hei;
        fHeight1 = hei1;
        bplyrCrsd = plyrcrsd;
        fObjPlacedTime = plcedtme;
        fLifeTime = lfeTme;
        fMinDstBwObj = mindist;
        bDisabled = disabled;
    }

    /// <summary>A moving car; it starts neither passed nor disabled, with no placing time or lifetime.</summary>
    public PMH_ObjInfo(float vehicleSpd, int objplceTyp, int pid, float ofset, Vector3 pos, Vector3 rot, int obId, int typ, string obName,
        float len, float wid, float hei, float hei1, bool movEnable, bool reachd, bool init, int curpnt, Vector3 dstPos, Vector3 AnimPnt,
        int dstPid, int nxtPnt, bool travrev, int noOfTarRchd, int dstpathCurPntId, bool dstPathTravRev, bool CrsdCurPath,
        int dstpathNxtPntID, float distfrmStrt, float reachTme, float distbtw2pnts, float mindist)
    {
        fVechicleSpeed = vehicleSpd;
        objPlaceType = objplceTyp;
        nPathId = pid;
        fOffset = ofset;
        ObjPos = pos;
        objRot = rot;
        objID = obId;
        objType = typ;
        objName = obName ?? "";
        fLength = len;
        fWidth = wid;
        fHeight = hei;
        fHeight1 = hei1;
        bvehicleMoveEnabled = movEnable;
        bvehicleReachd = reachd;
        bdataInit = init;
        CurPointID = curpnt;
        VehicleDestPos = dstPos;
        VehicleAnimPoint = AnimPnt;
        VehicleDestPathID = dstPid;
        NextPointID = nxtPnt;
        bTravRev = travrev;
        NoOfTarReached = noOfTarRchd;
        VehicleDestPathCurPointID = dstpathCurPntId;
        bVehicleDestPathTravRev = dstPathTravRev;
        bVehicleCrossedCurPath = CrsdCurPath;
        VehicleDestPathNextPntID = dstpathNxtPntID;
        fDistFrmStrtPnt = distfrmStrt;
        VehicleReachTime = reachTme;
        fdistBtw2points = distbtw2pnts;
        fMinDstBwObj = mindist;
    }

    /// <summary>
    /// A pattern marker: the cell code (10 or 20) sits in <see cref="objPlaceType"/>, where the
    /// collision tests, which know only 0 and 1, never see it.
    /// </summary>
    public PMH_ObjInfo(int objTypID, int pid, float dist, float ofset) => AssignMarker(objTypID, pid, dist, ofset);

    /// <summary>This record made the pattern marker the constructor with the same arguments makes.</summary>
    public PMH_ObjInfo RenewMarker(int objTypID, int pid, float dist, float ofset)
    {
        CopyFrom(Blank);
        AssignMarker(objTypID, pid, dist, ofset);
        return this;
    }

    void AssignMarker(int objTypID, int pid, float dist, float ofset)
    {
        objPlaceType = objTypID;
        nPathId = pid;
        fDistFrmStrtPnt = dist;
        fOffset = ofset;
    }

    public PMH_ObjInfo Copy() => (PMH_ObjInfo)MemberwiseClone();

    /// <summary>Makes this record a copy of r, field for field, as <see cref="Copy"/> would (without a new record).</summary>
    public void CopyFrom(PMH_ObjInfo r)
    {
        objPlaceType = r.objPlaceType; nPathId = r.nPathId; fDistFrmStrtPnt = r.fDistFrmStrtPnt; fOffset = r.fOffset;
        ObjPos = r.ObjPos; objRot = r.objRot; objID = r.objID; objType = r.objType; objName = r.objName;
        fLength = r.fLength; fWidth = r.fWidth; fHeight = r.fHeight; fHeight1 = r.fHeight1; bplyrCrsd = r.bplyrCrsd;
        fObjPlacedTime = r.fObjPlacedTime; fLifeTime = r.fLifeTime; fMinDstBwObj = r.fMinDstBwObj;
        fVechicleSpeed = r.fVechicleSpeed; bvehicleMoveEnabled = r.bvehicleMoveEnabled; bvehicleReachd = r.bvehicleReachd;
        bdataInit = r.bdataInit; bTravRev = r.bTravRev; CurPointID = r.CurPointID; NextPointID = r.NextPointID;
        NoOfTarReached = r.NoOfTarReached; VehicleDestPos = r.VehicleDestPos; VehicleAnimPoint = r.VehicleAnimPoint;
        VehicleReachTime = r.VehicleReachTime; VehicleDestPathID = r.VehicleDestPathID;
        VehicleDestPathCurPointID = r.VehicleDestPathCurPointID; VehicleDestPathNextPntID = r.VehicleDestPathNextPntID;
        bVehicleDestPathTravRev = r.bVehicleDestPathTravRev; bVehicleCrossedCurPath = r.bVehicleCrossedCurPath;
        fdistBtw2points = r.fdistBtw2points; placedDist = r.placedDist; bDisabled = r.bDisabled;
    }
}

/// <summary>A line segment: the moving-car test probes with four of them.</summary>
public class PMH_LineVector
{
    public Vector3 strtLinePnts;
    public Vector3 endLinePnts;

    public PMH_LineVector(Vector3 strt, Vector3 end)
    {
        strtLinePnts = strt;
        endLinePnts = end;
    }
}

/// <summary>The object lists and weight grids of one street copy.</summary>
public partial class PMH_Objects
{
    /// <summary>One record per static row of the object table, in table order.</summary>
    public List<PMH_ObjInfo> staticObj_TotalDetails;
    /// <summary>The static obstacles switched on around the hero.</summary>
    public List<PMH_ObjInfo> staticObj_PlacedDetails;
    /// <summary>Dynamic objects chosen for the paths around the hero; spawned as one batch.</summary>
    public List<PMH_ObjInfo> objFrDraw;
    public List<PMH_ObjInfo> movingObj;
    /// <summary>Street coins; record i is shown by coin pool element i.</summary>
    public List<PMH_ObjInfo> pCoinDatas;
    /// <summary>Mission items: collection items, mission coins, word letters, the bring-back item.</summary>
    public List<PMH_ObjInfo> missionObj_PlacedDetails;
    public List<PMH_ObjInfo> splPowersObj_PlacedDetails;
    public List<PMH_ObjInfo> patternBasedTrapItemsDetails;
    /// <summary>Copies of the objects lying on one path; <see cref="nTotObjinCurPath"/> of them in use.</summary>
    public PMH_ObjInfo?[] obj;
    /// <summary>The objects on the hero's current path, scanned in order by the collision tests.</summary>
    public List<PMH_ObjInfo> ObjListInCurPathOfHero = new();
    /// <summary>The scene object of each catalogue record, same order.</summary>
    public List<SceneObject?> StaticGameObjectsArray = new();
    public int[] nNoOfStaticObjInEachPath = Array.Empty<int>();
    /// <summary>The hero's four probe lines of the moving-car test.</summary>
    public PMH_LineVector?[] playerLines;
    /// <summary>Weight grids, one row per table row: index in the section, two chances, their product.</summary>
    public int[,] DynamicObjIndexBasedProbability;
    public int[,] StaticObjIndexBasedProbability;
    public int[,] CoinObjIndexBasedProbability;
    public int[,] specialPowersIndexBasedProbability;
    /// <summary>The path <see cref="ObjListInCurPathOfHero"/> describes.</summary>
    public int nPathID;
    public int nTotObjinCurPath;
    /// <summary>The box of the moving car tested last.</summary>
    public Vector3 minBound, maxBound;
    /// <summary>Positions in <see cref="ObjListInCurPathOfHero"/> of the ball and the bottle in reach; -1 none.</summary>
    public int kickObjId, PickObjId;
    /// <summary>Object distance minus hero distance along the path when the ball (bottle) came into reach.</summary>
    public float fDistfrmPlyrTo_KickObj, fDistfrmPlyrTo_pickObj;

    /// <summary>The ball being kicked, -1 none.</summary>
    public static int kickObj_InstanceID = -1;
    /// <summary>Position of the record of the bottle the hero holds; zero for none.</summary>
    public static Vector3 ThrowObj_Placed_Pos;
    /// <summary>Index of the held bottle in the dynamic object list; -1 none.</summary>
    public static int PickedObj_InstanceID = -1;

    public PMH_Objects()
    {
        int rows = Math.Max(0, PMH_Constants.OBJMAXSIZE);
        DynamicObjIndexBasedProbability = new int[rows, 4];
        StaticObjIndexBasedProbability = new int[rows, 4];
        CoinObjIndexBasedProbability = new int[rows, 4];
        specialPowersIndexBasedProbability = new int[rows, 4];
        kickObjId = -1;
        PickObjId = -1;
        objFrDraw = new List<PMH_ObjInfo>();
        obj = new PMH_ObjInfo?[rows];
        staticObj_PlacedDetails = new List<PMH_ObjInfo>();
        staticObj_TotalDetails = new List<PMH_ObjInfo>();
        movingObj = new List<PMH_ObjInfo>();
        pCoinDatas = new List<PMH_ObjInfo>();
        missionObj_PlacedDetails = new List<PMH_ObjInfo>();
        splPowersObj_PlacedDetails = new List<PMH_ObjInfo>();
        patternBasedTrapItemsDetails = new List<PMH_ObjInfo>();
        playerLines = new PMH_LineVector?[4];
        nTotObjinCurPath = 0;
    }

    /// <summary>Every list, table and value back to a new instance's (tables of the current size).</summary>
    public void ResetToFresh()
    {
        int rows = Math.Max(0, PMH_Constants.OBJMAXSIZE);
        ClearGrid(ref DynamicObjIndexBasedProbability, rows);
        ClearGrid(ref StaticObjIndexBasedProbability, rows);
        ClearGrid(ref CoinObjIndexBasedProbability, rows);
        ClearGrid(ref specialPowersIndexBasedProbability, rows);
        kickObjId = -1;
        PickObjId = -1;
        objFrDraw.Clear();
        if (obj.Length == rows) Array.Clear(obj);
        else obj = new PMH_ObjInfo?[rows];
        staticObj_PlacedDetails.Clear();
        staticObj_TotalDetails.Clear();
        movingObj.Clear();
        pCoinDatas.Clear();
        missionObj_PlacedDetails.Clear();
        splPowersObj_PlacedDetails.Clear();
        patternBasedTrapItemsDetails.Clear();
        if (playerLines.Length == 4) Array.Clear(playerLines);
        else playerLines = new PMH_LineVector?[4];
        nTotObjinCurPath = 0;
        // Readers may hold the hero's list: a new one rather than emptying theirs.
        if (ObjListInCurPathOfHero.Count != 0) ObjListInCurPathOfHero = new();
        StaticGameObjectsArray.Clear();
        if (nNoOfStaticObjInEachPath.Length != 0) nNoOfStaticObjInEachPath = Array.Empty<int>();
        nPathID = 0;
        minBound = maxBound = Vector3.Zero;
        fDistfrmPlyrTo_KickObj = fDistfrmPlyrTo_pickObj = 0;
        staticObjWithoutSceneObject.Clear();
    }

    static void ClearGrid(ref int[,] grid, int rows)
    {
        if (grid.GetLength(0) == rows && grid.GetLength(1) == 4) Array.Clear(grid);
        else grid = new int[rows, 4];
    }

    internal static void ResetStatics()
    {
        kickObj_InstanceID = -1;
        PickedObj_InstanceID = -1;
        ThrowObj_Placed_Pos = Vector3.Zero;
    }
}
