namespace StreetChase.Game;

public enum MissionTypes { MT_Collection, MT_Challenges, MT_Catching, MT_WordFinding, MT_BringBackHere, MT_MultipleCollection, MP_MT_EndlessRun }

public enum CollectionItemTypes { Coins, Diamonds, Pendants, Rings, Hats, Coolers, Carcanets, Torcs, Necklaces }

public enum BringBackItems { Hat, Cooler, Ring, Pendant, Carcanet, Torc, Necklace }

public enum ChallengesTypes { CT_Kick, CT_Throw, CT_Jump, CT_Slide, CT_Jump_Slide }

/// <summary>0 catch within a time, 1 within a distance, 2 within the energy.</summary>
public enum CatchingModeTypes { CT_Time, CT_Dist, CT_Energy }

public enum MultipleCollectionDetails { MCD_ObjType, MCD_ObjProb, MCD_Target, MCD_MinDist, MCD_PlacingProb }

/// <summary>
/// The mission record of one level. Plain public fields in the order of the record's JSON form;
/// the multiple-collection table travels as its text form, never as a member.
/// </summary>
public class PMH_Missions
{
    public int nMissionType;
    public int nCollectionInnerItemType;
    public int nTargetCount;
    public int nHeroIdx;
    public bool bIsAiPlayerNeed;
    public int nAIplayerIdx;
    public int nStaticObjEnablingInPathVal;
    public int StaticObjPlacingDifficulty;
    public int nDynamicObjPlacingProb;
    public float fMinDistBtwCollectionObj;
    public int nCollectionItemPlacingProb;
    public int fBringBackitem_AbsDistfrmStrt;
    public int nCatchingInnerItemType;
    public int nChallengesInnerItemType;
    public int nChallengeItem_BaseProb;
    public int nChallengeItem_DiffProb;
    public string WordTobeFind = "";
    public string[] MP_WordTobeFind;
    public int nWF_OringinalCharPlacingProb;
    public int nWF_NoOfCharPer_20Meters;
    public int nSurpriseplayerProb;
    public int nSplPowersProb;
    public int nVehicleProb;
    public float nKickThrowAdjVal;
    public int nSpl_Pos_AdjVal;
    public int nSpl_Neg_AdjVal;
    public int nCoinPlacingProb;
    public int nZoneID;
    public int nStartPathID;
    public int nStartPointID;
    public bool bTravRev;
    public int nNumOfMultipleCollection;
    [System.Text.Json.Serialization.JsonIgnore]
    public int[,] nMultipleCollectionDatas;
    public string pMultipleCollectionDatasString = "";
    public int nRetryCount;
    public int nLevelStarCount;
    public int nLevelScore;
    public float fCollectionItem_MissingProb;
    public float fChallengeCrossedProb;
    public float spdFactor;
    public int HeroStartEnergy;
    public int EnemyStartEnergy;
    public int AIEndIdx;
    public string incrementData = "";
    public int nBaseLevelIdx;
    public int nBringBackItemInnerType;

    public PMH_Missions()
    {
        MP_WordTobeFind = new[] { "", "", "", "", "" };
        nMultipleCollectionDatas = new int[3, Enum.GetValues<MultipleCollectionDetails>().Length];
    }
}

/// <summary>One entry of the daily-challenge list.</summary>
public class PMH_DailyChallengeDatas
{
    public int nDay;
    public string sDescription = "";
    public int nRewardCount;
    /// <summary>0 coins, 1 lives, 2 lucky-wheel spins.</summary>
    public int nRewardType;
    public bool bFinished;
    public bool bClaimed;

    /// <summary>For readers of the stored list.</summary>
    public PMH_DailyChallengeDatas() { }

    public PMH_DailyChallengeDatas(int day, string desc, int Rtype, int Rcount)
    {
        nDay = day;
        sDescription = desc;
        nRewardType = Rtype;
        nRewardCount = Rcount;
        bFinished = false;
        bClaimed = false;
    }
}
