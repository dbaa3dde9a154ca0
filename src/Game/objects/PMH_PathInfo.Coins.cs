using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>Coin runs: arched over jumps, flat under slides, and free runs that bend around what blocks their lane.</summary>
public partial class PMH_PathInfo
{
    /// <summary>Lift of the coins of an arched run, coin k raised by ArchHeight × sin(ArchStep × k) for k 1 to 6.</summary>
    public const float ArchHeight = 0.295f, ArchStepDegrees = 22.5f;
    /// <summary>
    /// A lane bend moves over BendDuration, advancing a fixed BendStep per coin (the 60 fps value), so
    /// racers at different frame rates lay the same coins.
    /// </summary>
    public const float BendDuration = 0.1f, BendStep = 1f / 30f;
    /// <summary>Free runs (or clashes) tried per street.</summary>
    public const int FreeRunAttempts = 8;

    /// <summary>Coins per obstacle run, coins per free run and the gap after a free run (a race's count is drawn).</summary>
    public static (int a, int count, float g) CoinRunSizes(bool race, float L) =>
        race ? (6, 4, L) : (8, L < 25 ? 8 : L < 35 ? 10 : 15, 2.5f);

    /// <summary>Gap after a free run: a single-player chase spaces its later free runs wider.</summary>
    public static float FreeRunGap(float g, bool singleChase, int freeRunAttempts) => singleChase && freeRunAttempts > 0 ? 12f : g;

    /// <summary>Lift of coin k of an arched run; its first and last coin, and any beyond, lie on the street.</summary>
    public static float CoinArchLift(int k) => k is >= 1 and <= 6 ? ArchHeight * MathF.Sin(ArchStepDegrees * k * MathF.PI / 180f) : 0f;

    /// <summary>The per-run chance (percent) that a coin run is laid.</summary>
    public static int CoinRunChance()
    {
        var hero = Hero;
        int mode = hero?.nGameMode ?? 0;
        bool race = InRace;
        int prob = PMH_Constants.nCoin_PlacingProb;
        var m = hero?.pMissionData;
        if (mode == (int)GameModeType.GMT_EndlessRun && !race) return (int)(prob * PMH_Constants.Chase_CoinProbFactor);
        if (mode == (int)GameModeType.GMT_Missions && m != null && m.nMissionType == (int)MissionTypes.MT_Collection && m.nCollectionInnerItemType == 0)
            return race ? 45 : 90;
        if (race) return (int)(prob * PMH_Constants.MP_CoinProbFactor);
        if (PMH_GameView.bDailyChallenge) return (int)(prob * PMH_Constants.DailyChallenge_CoinProbFactor);
        if (hero != null && hero.nMissionID < hero.nTutorialLevelCount) return 200;
        return (int)(prob * PMH_Constants.Mission_CoinProbFactor);
    }

    /// <summary>
    /// Placed records that left <see cref="PMH_Objects.pCoinDatas"/>, <see cref="PMH_Objects.objFrDraw"/>,
    /// <see cref="PMH_Objects.splPowersObj_PlacedDetails"/>, <see cref="PMH_Objects.staticObj_PlacedDetails"/>
    /// or the pattern slots, laid again as new ones:
    /// nothing keeps a record of those lists once it has left them (the pools, the magnet, the pick-ups
    /// and the selection find theirs through the list, the icons keep only an id, the tally counts it
    /// when laid, and the movers' lists and the current-path array hold copies).
    /// </summary>
    readonly Stack<PMH_ObjInfo> spareRecords = new();

    /// <summary>A record nothing holds any more, or a new one; the caller renews every field.</summary>
    internal PMH_ObjInfo SpareRecord() => spareRecords.TryPop(out var spare) ? spare : new PMH_ObjInfo();

    /// <summary>Records kept for the next placements.</summary>
    internal int SpareRecordCount => spareRecords.Count;

    /// <summary>A record taken off its list that nothing else holds (a coin the magnet pulled, a power taken or struck off), kept for the next placements.</summary>
    internal void GiveBackRecord(PMH_ObjInfo r) => spareRecords.Push(r);

    /// <summary>Empties a list whose records nothing else holds (street coins, drawn objects, powers, switched-on statics, pattern slots), keeping them for the next placements.</summary>
    void ClearKeepingRecords(List<PMH_ObjInfo> records)
    {
        foreach (var r in records)
            if (r != null) spareRecords.Push(r);
        records.Clear();
    }

    /// <summary>One street's run starts, refilled by each <see cref="LayCoinRuns"/>.</summary>
    readonly List<float> coinRunStarts = new();

    /// <summary>
    /// Lays coin runs (or, with bCoinMission, a coin mission's coins as mission items) on each street of
    /// the list, in list order. Spawns nothing.
    /// </summary>
    public void Coin_PlacingInfoSel(List<int> PIDx, bool bCoinMission)
    {
        var hero = Hero;
        bool race = InRace;
        bool singleChase = (hero?.nGameMode ?? 0) == (int)GameModeType.GMT_EndlessRun && !race;
        int P = CoinRunChance();
        var target = bCoinMission ? pObj.missionObj_PlacedDetails : pObj.pCoinDatas;
        foreach (int p in PIDx)
        {
            if (p < 0 || p >= nPathCount) continue;
            if (bCoinMission)
            {
                float now = World.CurrentOrNull?.Clock.Time ?? 0f;
                if (p < collItemPlacdTimeInPath.Length && collItemPlacdTimeInPath[p] != 0 && now - collItemPlacdTimeInPath[p] < 30) continue;
                if (DrawObj(1, 100) >= PMH_Constants.nCollItemPlacingProb) continue;
                if (p < collItemPlacdTimeInPath.Length) collItemPlacdTimeInPath[p] = now;
            }
            else if ((hero?.nGameMode ?? 0) == (int)GameModeType.GMT_Missions && DrawObj(1, 100) >= PMH_Constants.nCoin_PlacingProb)
                continue;
            LayCoinRuns(p, bCoinMission, target, P, race, singleChase);
        }
    }

    void LayCoinRuns(int p, bool bCoinMission, List<PMH_ObjInfo> target, int P, bool race, bool singleChase)
    {
        var grid = pObj.CoinObjIndexBasedProbability;
        int coinRow = grid[0, 0] > 0 ? grid[0, 0] : PMH_FileReading.nobjLen - PMH_Constants.nNoOfMovingObj - PMH_Constants.nNoOfSplPowers - PMH_Constants.nNoOfEnergyItems;
        var f = Fields(coinRow);
        float placedAt = SceneClock;
        float L = pathLength[p], W = pathWidth[p], d = fTotalOffsetDeviation;
        float t = FloatField(f, 5) / 2, m = FloatField(f, 8);
        float w = t + m;
        Span<float> lanes = stackalloc float[] { -W / 2 * d, 0f, W / 2 * d };
        float r = lanes[DrawObj(0, 3)];
        var runStarts = coinRunStarts;
        runStarts.Clear();
        var (a, count, g) = CoinRunSizes(race, L);
        if (race)
        {
            count = DrawObj(0, 90) < 42 ? 3 : 4;
            count = PMH_GameView.RandomValueGen(count, count + 1);
        }
        float E = m * count, B = w * a, U = m * a, M = singleChase ? 2.5f : 0f;

        void Record(float x, float lane, float lift)
        {
            var pos = findPos(p, x, lane);
            var rot = findRotation(posFrFndngRot, prevPosFrFndngRot);
            pos.Y += lift;
            if (isCoinAlreadyPlaced(ref target, p, pos)) return;
            PMH_ObjInfo rec = bCoinMission
                ? new PMH_ObjInfo(IntField(f, 0), p, x, lane, pos, rot, 0, PMH_ObjTypes.MissionItem, f.Length > 3 ? f[3] : "",
                    FloatField(f, 4), 1.0f, 2 * FloatField(f, 6), FloatField(f, 7), plyrcrsd: false, plcedtme: placedAt,
                    lfeTme: FloatField(f, 9), mindist: m, disabled: false)
                : SpareRecord().Renew(IntField(f, 0), p, x, lane, pos, rot,
                    IntField(f, 1), IntField(f, 2), f.Length > 3 ? f[3] : "", FloatField(f, 4), FloatField(f, 5), FloatField(f, 6),
                    FloatField(f, 7), plyrcrsd: false, plcedtme: placedAt, lfeTme: FloatField(f, 9), mindist: m, disabled: false);
            target.Add(rec);
            PMH_PlacementTally.Count(rec);
        }

        // Runs over jumps and low blocks, under slides.
        var objs = objDetInGivenPath(p, coinCopies);
        foreach (var o in objs)
        {
            bool arched = o.objType == PMH_ObjTypes.Jump || (o.objType == PMH_ObjTypes.Blocking && o.fWidth < 1);
            bool flat = o.objType == PMH_ObjTypes.Slide;
            if (!arched && !flat) continue;
            r = o.fOffset < 0 ? lanes[0] : o.fOffset > 0 ? lanes[2] : o.fOffset;
            float s0 = o.fDistFrmStrtPnt - o.fMinDstBwObj / 2 - o.fWidth / 2;
            bool fits = U + s0 <= L - 3;
            if (fits)
                foreach (float s in runStarts)
                    if (s <= s0 && s0 <= s + U + M) { fits = false; break; }
            if (!fits) continue;
            if (DrawObj(0, 100) >= P) continue;
            runStarts.Add(s0);
            float dist = s0;
            for (int k = 0; k < a && dist < L - 3; k++)
            {
                dist += w;
                Record(dist, r, arched ? CoinArchLift(k) : 0f);
            }
        }

        // Free runs along the rest of the street.
        float u = DrawObj(1.0, 2.0) + 3;
        int v = DrawObj(0, 100);
        int attempts = 0;
        while (v < P && E + u < L - 3 && attempts < FreeRunAttempts)
        {
            attempts++;
            float clashStart = float.NaN;
            foreach (float s in runStarts)
            {
                for (int j = 0; j < count; j++)
                {
                    float pos = u + j * w;
                    if (s < pos && pos < s + B) { clashStart = s; break; }
                }
                if (!float.IsNaN(clashStart)) break;
            }
            int laneIndex;
            if (!float.IsNaN(clashStart))
            {
                float H = DrawObj(1.0, 2.0);
                laneIndex = DrawObj(0, 3);
                u = g + E + clashStart + H;
            }
            else
            {
                if (DrawObj(0, 100) <= 49)
                    u = runStarts.Count == 0 ? g + E + u + DrawObj(7.0, 10.0) : g + E + runStarts[^1] + DrawObj(5.0, 8.0);
                var bend = new CoinLaneBend();
                int coins = Math.Min(count, 8);
                for (int k = 0; k < coins && u < L - 3; k++)
                {
                    float x = u + m + t;
                    if (!bend.Active)
                        foreach (var o in objs)
                        {
                            if (o.objType == PMH_ObjTypes.Slide) continue;
                            float span = o.fWidth / 2 + o.fMinDstBwObj;
                            if (x < o.fDistFrmStrtPnt - span || x > o.fDistFrmStrtPnt + span) continue;
                            if (r < o.fOffset - o.fLength / 2 || r > o.fOffset + o.fLength / 2) continue;
                            bend.Start(r, Hero?.FindAImodeDestinationOffset(r, o.fOffset, o.fLength / 2, o.bTravRev) ?? r);
                            break;
                        }
                    r = bend.Next(r);
                    Record(x, r, 0f);
                    u = x;
                }
                float H = DrawObj(1.0, 2.0);
                laneIndex = DrawObj(0, 3);
                u = u + g + H;
            }
            r = lanes[laneIndex];
            g = FreeRunGap(g, singleChase, attempts);
        }
    }

    /// <summary>Whether datas already holds a record on path pid lying at pos.</summary>
    public bool isCoinAlreadyPlaced(ref List<PMH_ObjInfo> datas, int pid, Vector3 pos)
    {
        for (int i = datas.Count - 1; i >= 0; i--)
        {
            var o = datas[i];
            if (o != null && o.nPathId == pid && Vector3.DistanceSquared(o.ObjPos, pos) < 1e-10f) return true;
        }
        return false;
    }

    /// <summary>Replaces every coin (or coin-mission item) of this mover with runs laid on path PId, and shows them.</summary>
    public void coinPlacing_In_GivenPath(int PId, bool bcoinMissionMode)
    {
        if (bcoinMissionMode) pObj.missionObj_PlacedDetails.Clear();
        else ClearKeepingRecords(pObj.pCoinDatas);
        Coin_PlacingInfoSel(new List<int> { PId }, bcoinMissionMode);
        if (bcoinMissionMode)
        {
            PMH_ObjPlacing.collectionItemsDestruction();
            PMH_ObjPlacing.CollectionItemPlacing(pObj.missionObj_PlacedDetails);
            PMH_ObjPlacing.Rotate_CollectionItems_Coins();
        }
        else
        {
            PMH_ObjPlacing.Coin_Destruction();
            PMH_ObjPlacing.Coin_Placing(pObj.pCoinDatas);
            PMH_ObjPlacing.Rotation_Coin();
        }
    }
}

/// <summary>
/// A coin run's lane moving around what blocks it: started at a coin, it moves a third of the way
/// per coin and lands on its target at the third coin.
/// </summary>
public struct CoinLaneBend
{
    public bool Active;
    float from, target, elapsed;

    public void Start(float lane, float targetLane)
    {
        Active = true;
        from = lane;
        target = targetLane;
        elapsed = 0;
    }

    /// <summary>The lane of the next coin.</summary>
    public float Next(float lane)
    {
        if (!Active || lane == target) return lane;
        lane = PMH_EaseFunction.Linear_ease(elapsed, from, target, PMH_PathInfo.BendDuration);
        elapsed += PMH_PathInfo.BendStep;
        if (elapsed >= PMH_PathInfo.BendDuration - 1e-5f)
        {
            lane = target;
            Active = false;
            elapsed = 0;
        }
        return lane;
    }
}
