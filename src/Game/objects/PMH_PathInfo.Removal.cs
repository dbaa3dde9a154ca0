namespace StreetChase.Game;

/// <summary>Clearing a mover's placed objects when a run ends or a new one is set up.</summary>
public partial class PMH_PathInfo
{
    /// <summary>
    /// Empties every placed-object list of this mover and takes the objects off the street, then the
    /// hero's leftovers. Every caller passes false; the flag is kept for the callers' signature.
    /// </summary>
    public void DestroyAllTypesofObjects(bool bDestroyOnlyObjstacles)
    {
        ClearKeepingRecords(pObj.objFrDraw);
        PMH_ObjPlacing.objDestruction();
        ClearKeepingRecords(pObj.staticObj_PlacedDetails);
        Enable_PlacedStaticObjects();
        pObj.movingObj.Clear();
        PMH_MovingObjPlacing.MovObjDestruction();
        ClearKeepingRecords(pObj.pCoinDatas);
        PMH_ObjPlacing.Coin_Destruction();
        pObj.missionObj_PlacedDetails.Clear();
        PMH_ObjPlacing.collectionItemsDestruction();
        ClearKeepingRecords(pObj.splPowersObj_PlacedDetails);
        PMH_ObjPlacing.splPowersobjDestruction();
        ClearKeepingRecords(pObj.patternBasedTrapItemsDetails);
        PMH_ObjPlacing.glowObjDestruction();
        Hero?.destroyUnwantedGameobjects();
    }
}
