using System.Text.Json;

namespace StreetChase.Game;

public enum MissionTypes { MT_Collection, MT_Challenges, MT_Catching, MT_WordFinding, MT_BringBackHere, MT_MultipleCollection, MP_MT_EndlessRun }

public enum CollectionItemTypes { Coins, Diamonds, Pendants, Rings, Hats, Coolers, Carcanets, Torcs, Necklaces }

public enum BringBackItems { Hat, Cooler, Ring, Pendant, Carcanet, Torc, Necklace }

public enum ChallengesTypes { CT_Kick, CT_Throw, CT_Jump, CT_Slide, CT_Jump_Slide }

/// <summary>0 catch within a time, 1 within a distance, 2 within the energy.</summary>
public enum CatchingModeTypes { CT_Time, CT_Dist, CT_Energy }

public enum MultipleCollectionDetails { MCD_ObjType, MCD_ObjProb, MCD_Target, MCD_MinDist, MCD_PlacingProb }

/// <summary>The 47 columns of the difficulty tables; each feeds one field of a mission record.</summary>
public enum MissionParams
{
    MP_ZoneIDx, MP_HeroIDx, MP_isAiAvail, MP_AI_StartIndex, MP_AI_EndIndex,
    MP_Catch_HeroStartEnergy, MP_Catch_EnemyStartEnergy, MP_StaticObjEnabVal, MP_StaticObj_PlacingProb,
    MP_DynamicObj_PlacingProb, MP_Kick_Throw_AdjFactor, MP_Vehicle_SelProb, MP_SurprisePlayer_SelProb,
    MP_SplPowers_PlacingProb, MP_SplPow_Pos_AdjFact, MP_SplPow_Neg_AdjFact, MP_Coin_PlacingProb, MP_BB_AbsDist,
    MP_WF_WordLength, MP_WF_OringinalCharPlacingProb, MP_WF_NoOfCharPer_20Mtr, MP_ChallengeInnerType,
    MP_Challenge_BaseProb, MP_Challenge_DiffProb, MP_CatchingInnerType, MP_Target, MP_CollInnerType_Interval,
    MP_CollObjMinDist, MP_CollObjPlacingProb, MP_MultiColl_NoOfitems,
    MP_MultiColl_ObjTyp_1, MP_MultiColl_ObjSelProb_1, MP_MultiColl_Target_1, MP_MultiColl_MinDist_1, MP_MultiColl_placingProb_1,
    MP_MultiColl_ObjTyp_2, MP_MultiColl_ObjSelProb_2, MP_MultiColl_Target_2, MP_MultiColl_MinDist_2, MP_MultiColl_placingProb_2,
    MP_MultiColl_ObjTyp_3, MP_MultiColl_ObjSelProb_3, MP_MultiColl_Target_3, MP_MultiColl_MinDist_3, MP_MultiColl_placingProb_3,
    MP_CollectionItems_MissingProb, MP_Challenge_CrossedProb,
}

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

    /// <summary>The record's JSON text, fields in declared order with no white space; the multiple-collection table goes only as its packed text.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, PMH_RecordJson.Relaxed<PMH_Missions>());

    /// <summary>
    /// Reads a record written by <see cref="ToJson"/>: the constructor's values, then the members
    /// present. False, with the reason, for a text that is not such a record (the store's "Null",
    /// broken JSON, a member of the wrong kind); a missing text member reads as empty.
    /// </summary>
    public static bool TryFromJson(string? text, out PMH_Missions record, out string problem)
    {
        record = new PMH_Missions();
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "the text is empty";
            return false;
        }
        try
        {
            var read = JsonSerializer.Deserialize(text, PMH_RecordJson.Relaxed<PMH_Missions>());
            if (read == null)
            {
                problem = "the text is not a record";
                return false;
            }
            read.WordTobeFind ??= "";
            read.pMultipleCollectionDatasString ??= "";
            read.incrementData ??= "";
            // The race display reads five words; an explicit null must not take them away.
            read.MP_WordTobeFind ??= new[] { "", "", "", "", "" };
            if (read.MP_WordTobeFind.Length < 5)
            {
                var words = new[] { "", "", "", "", "" };
                Array.Copy(read.MP_WordTobeFind, words, read.MP_WordTobeFind.Length);
                read.MP_WordTobeFind = words;
            }
            for (int i = 0; i < read.MP_WordTobeFind.Length; i++) read.MP_WordTobeFind[i] ??= "";
            record = read;
            problem = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            problem = e.Message;
            return false;
        }
    }
}

/// <summary>One letter cell of the word-finding display.</summary>
public class PMH_CharArray
{
    public char character;
    /// <summary>The letter has been collected.</summary>
    public bool isEnable;
    public float X;
    public float Y;
    public float fwidth;
    public float fHeight;
    public int fFontSize;

    public PMH_CharArray(char letter, bool bEnable, float x, float y, float wid, float height, int fontSize)
    {
        character = letter;
        isEnable = bEnable;
        X = x;
        Y = y;
        fwidth = wid;
        fHeight = height;
        fFontSize = fontSize;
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
