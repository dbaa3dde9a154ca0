/*
 * Decides which balls, bottles, health items, patterns and weighted generic obstacles go on the
 * streets ahead of the hero, and takes expired records off again. DynamicObjInfoSelection resets
 * the one shared DynamicCall, works out the spacings and walks the given streets in order;
 * WalkPath steps a cursor along one street and lays patterns or single records. Distances, totals
 * and the last lane offset carry over from street to street, so the order of the list matters.
 * What was wanted but not laid goes into the didntPlaced lists, which the next call reads before
 * clearing them. Most choices rest on DrawObj, and several draws happen only when earlier
 * conditions hold.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The dynamic obstacles of the streets ahead: the expiry of timed records, the call that walks each
/// neighbour street, the weighted generic choice and the lane offset of a single obstacle.
/// </summary>
public partial class PMH_PathInfo
{
    /// <summary>Draws of the generic choice before it gives up; a sound table needs a handful.</summary>
    public const int GenericChoiceDraws = 256;
    /// <summary>Table rows the walk names: the four kick balls, the bottle and the two health items.</summary>
    public const int FirstBallRow = 53, BottleRow = 57, MedPlusRow = 68, MedKitRow = 69;

    /// <summary>
    /// These are the first index of wanted and placed and the index of wantedInCall, so they must
    /// stay 0 to 2 unless those arrays grow too.
    /// </summary>
    const int KindBottle = 0, KindBall = 1, KindHealth = 2;

    /// <summary>What one call of the dynamic selection carries from street to street.</summary>
    sealed class DynamicCall
    {
        /// <summary>
        /// Gb and Gk are the bottle and ball gaps, Hn and Hs the normal and small health gaps; gS
        /// and gN are the shorter-term health gaps used only while the hero's health is low.
        /// </summary>
        public double Gb, Gk, Hn, Hs, gS, gN;
        public int nextHealthId, healthRow;
        public bool balls, bottles, health;
        /// <summary>
        /// The second index is the street's position in the PIDx list, not its path id. There is
        /// room for three streets, so WalkPath marks these only while i is below 3.
        /// </summary>
        public readonly bool[,] wanted = new bool[3, 3], placed = new bool[3, 3];
        public readonly bool[] wantedInCall = new bool[3];
        /// <summary>
        /// This position and the lane offset below outlive a single street: the next street in the
        /// same call starts with the values the previous one left.
        /// </summary>
        public Vector3 lastPlacedPos;
        public float prevLaneOffset;
        public readonly List<int> neverPlaceList = new();

        /// <summary>Every field back at its default, as a new call's would be.</summary>
        public void Reset()
        {
            // The object is reused, so a field added to the class has to be reset here as well, or
            // its value leaks into the next call.
            Gb = Gk = Hn = Hs = gS = gN = 0;
            nextHealthId = healthRow = 0;
            balls = bottles = health = false;
            Array.Clear(wanted);
            Array.Clear(placed);
            Array.Clear(wantedInCall);
            lastPlacedPos = Vector3.Zero;
            prevLaneOffset = 0;
            neverPlaceList.Clear();
        }
    }

    readonly int[] entrySlots = new int[6];

    // One street's selection at a time: the call's state is kept and reset, not made anew.
    readonly DynamicCall dynamicCall = new();

    /// <summary>Removes, last first, the timed records that have run out off the hero's streets, and passed pick-ups of types 7 and 8.</summary>
    public void RemoveTimeExceeded_DynamiObj(ref List<PMH_ObjInfo> datas) => RemoveTimeExceeded_DynamiObj(ref datas, null);

    /// <summary>The same removal; the records it takes off go to spare (for lists whose records nothing else keeps).</summary>
    void RemoveTimeExceeded_DynamiObj(ref List<PMH_ObjInfo> datas, Stack<PMH_ObjInfo>? spare)
    {
        float now = SceneClock;
        // Walking from the end keeps the indexes still to be visited valid after RemoveAt.
        for (int i = datas.Count - 1; i >= 0; i--)
        {
            var r = datas[i];
            if (r == null) { datas.RemoveAt(i); continue; }
            // A record with objPlaceType 0 never ages, whatever its lifetime; the others age once
            // more than fLifeTime has passed since they were placed.
            bool aged = r.objPlaceType != 0 && now - r.fObjPlacedTime > r.fLifeTime;
            bool remove;
            // Types 7 and 8 go as soon as the player has crossed them, even on the current street
            // and before their time. When aged, they go from any street but the current one,
            // neighbours included.
            if (r.objType is 7 or 8)
                remove = (r.nPathId != currentPathIndex && aged) || r.bplyrCrsd;
            else
            {
                // Keeps the bottle record the hero has picked up to throw. It is recognised by
                // position, and the squared limit of 1e-10 means within 0.00001 of the stored
                // place, so in practice the same point.
                bool held = r.objType == PMH_ObjTypes.Bottle && PMH_Hero.bThrwObjPicked
                    && Vector3.DistanceSquared(r.ObjPos, PMH_Objects.ThrowObj_Placed_Pos) < 1e-10f;
                // Other types must be aged and lie on neither the current street nor an adjacent
                // one, so nothing vanishes from a street the hero is on or may enter next.
                remove = !nAdjPIDs.Contains(r.nPathId) && r.nPathId != currentPathIndex && aged && !held;
            }
            if (!remove) continue;
            datas.RemoveAt(i);
            spare?.Push(r);
        }
    }

    /// <summary>The spacing of bottles, kick balls, medical kits and medical plus that the boosts shorten.</summary>
    public static (double bottle, double ball, double medKit, double medPlus) SupplyGaps()
    {
        // A missing table or one that is too short counts as level 0, so the gaps can be worked
        // out before upgrades are loaded.
        var U = PMH_Constants.nUpgrade_CurState ?? Array.Empty<int>();
        double Up(int k) => k < U.Length ? U[k] : 0;
        bool chase = (Hero?.nGameMode ?? 0) == (int)GameModeType.GMT_EndlessRun;
        double Gb, Gk;
        if (InRace)
        {
            // A race uses the fixed factor 0.8 and ignores upgrade levels and the chase factor, so
            // bottle and ball spacing doesn't depend on what a player has bought.
            Gb = 0.8 * PMH_Constants.MP_BottleDistance;
            Gk = 0.8 * PMH_Constants.MP_BallDistance;
        }
        else
        {
            double factor = chase ? PMH_GameView.chaseBallBottleDistFactor : 1.0;
            // Each level takes 0.05 off the factor: level 0 gives 0.8 and level 2 gives 0.7, so a
            // distance of 100 becomes 80 or 70 before the chase factor.
            Gb = (0.8 - 0.05 * Up(0)) * PMH_Constants.BottleDistance * factor;
            Gk = (0.8 - 0.05 * Up(1)) * PMH_Constants.BallDistance * factor;
        }
        double Hn = (PMH_Constants.NormalHealthDistance / 0.8 + PMH_Constants.NormalHealthDistance / (0.8 - 0.05 * Up(2))) / 2;
        double Hs = (PMH_Constants.SmallHealthDistance / 0.8 + PMH_Constants.SmallHealthDistance / (0.8 - 0.05 * Up(3))) / 2;
        return (Gb, Gk, Hn, Hs);
    }

    /// <summary>Chooses the dynamic obstacles, pick-ups and patterns for the given neighbour streets.</summary>
    public void DynamicObjInfoSelection(List<int> PIDx)
    {
        var hero = Hero;
        var call = dynamicCall;
        call.Reset();
        (call.Gb, call.Gk, call.Hn, call.Hs) = SupplyGaps();
        call.gS = PMH_Constants.LowHealth_SmallHealthDistance;
        call.gN = PMH_Constants.LowHealth_NormalHealthDistance;

        // Picks the health item that lags behind its spacing. With Hs 100 and Hn 300 and nothing
        // placed, 100 < 300 gives MedPlus; after two MedPlus, 300 < 300 fails and MedKit follows.
        // The choice is made once, so the due health items of this call share one id.
        bool small = call.Hs * (totalPlacedSmallHealthCount + 1) < call.Hn * (totalPlacedNormalHealthCount + 1);
        call.nextHealthId = small ? PMH_ObjIds.MedPlus : PMH_ObjIds.MedKit;
        call.healthRow = small ? MedPlusRow : MedKitRow;
        // Anything other than MedPlus as the last health item, including none yet, takes the
        // normal gap. WalkPath overwrites this when it finds health items already on a street.
        DistFromPrevHealth = prevPlacedHealthID == PMH_ObjIds.MedPlus ? call.Hs : call.Hn;

        // Rows are filled from 0 up by all the walks of this call, so the count must be reset here
        // and not per street.
        nPatternPlacedCount = 0;
        // Cleared in place: every cell is set here.
        if (nPatternPlacementDetails.GetLength(0) != PatternTableRows || nPatternPlacementDetails.GetLength(1) != 8)
            nPatternPlacementDetails = new int[PatternTableRows, 8];
        for (int r = 0; r < PatternTableRows; r++)
            for (int c = 0; c < 8; c++) nPatternPlacementDetails[r, c] = -1;

        // If the street the hero is now on still lacked a wanted item, the last-placed mark moves
        // back by one gap, which makes that kind due sooner. This has to run before the lists are
        // cleared below.
        if (didntPlacedBottleList.Contains(currentPathIndex)) lastPlacedBottleDist -= call.Gb;
        if (didntPlacedBallList.Contains(currentPathIndex)) lastPlacedBallDist -= call.Gk;
        if (didntPlacedHealthList.Contains(currentPathIndex)) lastPlacedHealthDist -= call.Hs;
        didntPlacedBallList.Clear();
        didntPlacedBottleList.Clear();
        didntPlacedHealthList.Clear();

        (call.bottles, call.balls, call.health) = Permissions(raceBlocksHealth: true);

        // The index i is the street's column in wanted and placed, so an invalid id still uses up
        // its position.
        for (int i = 0; i < PIDx.Count; i++) WalkPath(PIDx[i], i, call);

        // A kind that was due on one of the first three streets but never laid there is remembered
        // by path id. If the hero enters that street, the next call gives the gap back.
        for (int i = 0; i < Math.Min(3, PIDx.Count); i++)
            if (call.wanted[KindBottle, i] && !call.placed[KindBottle, i]) didntPlacedBottleList.Add(PIDx[i]);
        for (int i = 0; i < Math.Min(3, PIDx.Count); i++)
            if (call.wanted[KindBall, i] && !call.placed[KindBall, i]) didntPlacedBallList.Add(PIDx[i]);
        for (int i = 0; i < Math.Min(3, PIDx.Count); i++)
            if (call.wanted[KindHealth, i] && !call.placed[KindHealth, i]) didntPlacedHealthList.Add(PIDx[i]);
        double run = hero?.PlayerObj?.fTotDistTraveled ?? fTotDistTraveled;
        // The marks move when a kind was wanted, even if it wasn't laid; the lists above make up
        // for that. They change only after all walks, so every street of this call is measured
        // against the same old marks.
        if (call.wantedInCall[KindBottle]) lastPlacedBottleDist = run;
        if (call.wantedInCall[KindBall]) lastPlacedBallDist = run;
        if (call.wantedInCall[KindHealth]) lastPlacedHealthDist = run;
    }

    /// <summary>
    /// Whether the hero will run path P against its direction: he enters it at its last point.
    /// Taken from the street network, so every racer on the same street gets the same answer.
    /// </summary>
    bool EntersAtLastPoint(int P)
    {
        // Read at once: the slots are this search's own.
        for (int side = 0; side < 3; side++)
        {
            // Slot 0 holds the street on that side and slot 1 is non-zero when it is entered at
            // its last point. A path found on none of the three sides counts as entered at its
            // first point.
            var n = findPathBasedInput(currentPathIndex, bTraverseReverse, side, entrySlots);
            if (n.Length > 1 && n[0] == P) return n[1] != 0;
        }
        return false;
    }

    void WalkPath(int P, int i, DynamicCall call)
    {
        // Ids outside the table, such as -1 for a side without a street, are skipped before any
        // array is read.
        if (P < 0 || P >= nPathCount) return;
        var hero = Hero;
        int mode = hero?.nGameMode ?? 0;
        bool missions = mode == (int)GameModeType.GMT_Missions;
        var mission = hero?.pMissionData;
        float L = pathLength[P];
        float V = fTotalOffsetDeviation;

        objDetInCurPath(P);
        bool reverse = EntersAtLastPoint(P);
        int s = reverse ? -1 : 1;
        // C is the walking cursor and Q the edge from which the next gap is measured. Both start 4
        // in from the end the hero enters: at 4 going forward, or at 96 in reverse on a street of
        // length 100.
        float C = reverse ? L - 4 : 4, Q = C;

        // Scales the random part of each gap and the clearance kept before static obstacles, so
        // 0.75 packs the street more tightly. In an endless run outside a race the chance grows
        // with nAIPlayerIndex: index 2 gives d1 < 30.
        float sigma = 1f;
        int d1 = DrawObj(0, 100);
        if (mode == (int)GameModeType.GMT_EndlessRun && !InRace && d1 < 10 * (hero?.nAIPlayerIndex ?? 0) + 10) sigma = 0.75f;
        else if (mode != (int)GameModeType.GMT_EndlessRun && DrawObj(0, 100) < PMH_Constants.nValfrStaticObjEnablingInPath) sigma = 0.75f;

        var heroPos = hero?.PlayerObj?._curPos ?? _curPos;
        Vector3 lastBall = Vector3.Zero, lastBottle = Vector3.Zero, lastHealth = heroPos;
        // Bottles, balls and health items on this street, first those already there and then those
        // laid. While a count is 0, the matching last position above is only a filler, and the
        // tests use running distance instead.
        int B = 0, J = 0, H = 0;
        void ScanHealth(PMH_ObjInfo r)
        {
            if (r.objID == PMH_ObjIds.MedPlus)
            {
                H++; lastHealth = r.ObjPos; DistFromPrevHealth = call.Hs; prevPlacedHealthID = PMH_ObjIds.MedPlus;
            }
            else if (r.objID == PMH_ObjIds.MedKit)
            {
                H++; lastHealth = r.ObjPos; DistFromPrevHealth = call.Hn; prevPlacedHealthID = PMH_ObjIds.MedKit;
            }
        }
        var draw = pObj.objFrDraw;
        // The last match scanned sets the last position, so a street run in reverse is read from
        // the end of the list. The powers list below is read the same way, because health items
        // laid by this walk are stored there.
        for (int j = 0; j < draw.Count; j++)
        {
            var r = draw[reverse ? draw.Count - 1 - j : j];
            if (r == null || r.nPathId != P) continue;
            if (r.objType == PMH_ObjTypes.Bottle) { J++; lastBottle = r.ObjPos; }
            else if (r.objType == PMH_ObjTypes.KickBall) { B++; lastBall = r.ObjPos; }
            else ScanHealth(r);
        }
        var powers = pObj.splPowersObj_PlacedDetails;
        for (int j = 0; j < powers.Count; j++)
        {
            var r = powers[reverse ? powers.Count - 1 - j : j];
            if (r != null && r.nPathId == P) ScanHealth(r);
        }

        int nPath = pObj.nPathID >= 0 && pObj.nPathID < nPathCount ? pObj.nPathID : currentPathIndex;
        // E puts positions on P on the same scale as the last-placed marks. With 1000 travelled on
        // a street of length 200, E is 1080, and a spot 50 into P counts as 1130.
        double E = (hero?.PlayerObj?.fTotDistTraveled ?? fTotDistTraveled) + 0.4 * pathLength[nPath];
        int prevType = 0;
        // The due flags live outside the loop: a kind that becomes due but finds no room stays due
        // at later steps until something is laid or a rival kind wins.
        bool ballDue = false, bottleDue = false, healthDue = false;
        int k = 0;
        // A forward walk ends when its cursor reaches the far end; the bound only guards a damaged table.
        int forwardBound = (int)(4 * L) + 1000;
        float F = PMH_Constants.fRandValFrObjPlacing;
        var patterns = pPMH_PatternDataLoading;
        bool walkerMarks = i < 3;

        // The reverse walk also stops after 101 passes, since k starts at 0 and grows once per
        // pass.
        while (reverse ? (C > 4 && k <= 100 && C <= L - 4) : (C < L - 4 && k < forwardBound))
        {
            call.neverPlaceList.Clear();
            C += s;
            var Z = findPos(P, C, 0);
            // Tp measures from the end the hero enters, T from the first point. In reverse with L
            // 100 and C 90, Tp is E + 10 and T is E + 90; going forward they are equal.
            double T = E + C, Tp = reverse ? E + (L - C) : E + C;
            double Lk = lastPlacedBallDist, Lb = lastPlacedBottleDist, Lh = lastPlacedHealthDist, D = DistFromPrevHealth;
            double dK = Vector3.Distance(Z, lastBall), dJ = Vector3.Distance(Z, lastBottle), dH = Vector3.Distance(Z, lastHealth);
            float hp = PMH_GameView.nHealth_hero;

            bool h = false;
            // h marks an urgent health item for a hero at a quarter health or less. If the street
            // already has H items, the next must lie gS * (H + 1) from the last one, so the second
            // needs twice gS and the third three times.
            if (call.health && hp <= 0.25f)
            {
                if (H == 0)
                    h = prevPlacedHealthID == PMH_ObjIds.MedPlus
                        ? T - Lh >= call.gS || (L - 4) - Lh >= call.gS
                        : prevPlacedHealthID == PMH_ObjIds.MedKit && (T - Lh >= call.gN || (L - 4) - Lh >= call.gN);
                else h = dH >= call.gS * (H + 1);
            }

            // Three zones decide about balls. With Gk 100, 20 since the last ball bars the ball
            // rows from the generic choice, 60 leaves them to chance and 100 makes a ball due. The
            // first ball on a street is measured by running distance, later ones in a straight
            // line from the last ball.
            if (B == 0 && !h)
            {
                double W = Tp - Lk;
                if (W < 0.3 * call.Gk) AddRows(call.neverPlaceList, FirstBallRow, 4);
                else if (call.balls && W >= call.Gk) ballDue = true;
            }
            else if (B >= 1)
            {
                if (dK < 0.3 * call.Gk) AddRows(call.neverPlaceList, FirstBallRow, 4);
                else if (dK >= call.Gk) ballDue = true;
            }
            // The same three zones for bottles, with a single table row to bar.
            if (J == 0 && !h)
            {
                double W = Tp - Lb;
                if (W < 0.3 * call.Gb) AddRows(call.neverPlaceList, BottleRow, 1);
                else if (call.bottles && W >= call.Gb) bottleDue = true;
            }
            else if (J >= 1)
            {
                if (dJ < 0.3 * call.Gb) AddRows(call.neverPlaceList, BottleRow, 1);
                else if (dJ >= call.Gb) bottleDue = true;
            }

            // The two empty branches matter: a health item closer than 0.3 of the gap ends the
            // chain, so the tests below can't make another one due.
            if (H == 0 && !h && Tp - Lh < 0.3 * D) { }
            else if (H >= 1 && dH < 0.3 * D) { }
            else if (call.health && !h && H == 0 && hp > 0.23f) { if (Tp - Lh >= D) healthDue = true; }
            else if (H >= 1 && dH >= D) healthDue = true;

            // When two kinds are due, the one with the smaller gap times (placed + 1) wins. With
            // Gk 100 and three balls laid, PK is 400; with Gb 150 and one bottle, PB is 300, so
            // the bottle wins. Only one pair is compared per pass.
            double PK = call.Gk * (totalPlacedBallCount + 1), PB = call.Gb * (totalPlacedBottleCount + 1);
            double PH = call.Hn * (totalPlacedNormalHealthCount + 1) + call.Hs * (totalPlacedSmallHealthCount + 1);
            if (ballDue && bottleDue)
            {
                if (PB > PK) bottleDue = false; else ballDue = false;
            }
            else if (bottleDue && healthDue)
            {
                if (PB > PH) bottleDue = false; else healthDue = false;
            }
            else if (ballDue && healthDue)
            {
                if (PK > PH) ballDue = false; else healthDue = false;
            }
            // Health comes first here, which also settles the case where all three were due and
            // the comparison above only dropped the ball or the bottle.
            int kind = h || healthDue ? KindHealth : ballDue ? KindBall : bottleDue ? KindBottle : -1;
            if (kind >= 0)
            {
                if (walkerMarks) call.wanted[kind, i] = true;
                call.wantedInCall[kind] = true;
                if (kind == KindBall) healthDue = false;
                if (kind == KindBottle) { ballDue = false; healthDue = false; }
            }

            // Marks the first health item of a street in an endless run outside a race, from 0.8
            // of its gap on. It skips the random gates and forces one of the patterns 12 to 14.
            bool a = mode == (int)GameModeType.GMT_EndlessRun && !InRace && P != 25 && kind == KindHealth && H == 0 && call.health && Tp - Lh >= 0.8 * D;

            // Each gate draws only if the earlier ones let it through, so the chances multiply. In
            // a challenge mission, 31 of 100 values pass the first draw and
            // nDynamicObj_PlacingProb then thins them again.
            bool gates = a || !InRace || mode != (int)GameModeType.GMT_EndlessRun || DrawObj(0, 100) <= 75;
            if (gates && missions && mission!.nMissionType == (int)MissionTypes.MT_Challenges) gates = DrawObj(0, 100) <= 30;
            if (gates && missions && mission!.nMissionType == (int)MissionTypes.MT_Catching) gates = DrawObj(0, 100) <= 30;
            if (gates && !a) gates = DrawObj(0, 100) < PMH_Constants.nDynamicObj_PlacingProb;

            bool laid = false;
            if (gates)
            {
                int p = patternIDselectionMethod(0, P, false);
                if (a) p = DrawObj(12, 15);
                if (p >= 0 && p < patterns.nTotalPatternCount)
                {
                    // M is the pattern's length and N its margin. Going forward with C 20, N 5 and
                    // M 30, it runs from 28 to 58 and must be free up to 66; in reverse from C 80
                    // it runs from 72 to 42 and is checked down to 34.
                    int M = patterns.nPatternParams[p][(int)PatternDetails.PD_MaxDist];
                    int N = patterns.nPatternParams[p][(int)PatternDetails.PD_MinDistBtwPatterns];
                    int c = (int)C;
                    int start, end;
                    bool fits;
                    if (reverse)
                    {
                        start = c - N - 3;
                        end = start - M;
                        fits = end > 4 && L > end && !isSelectedPatternColllidedWithAlreadyPlacedObjects(P, start, end - N - 3, reverse);
                    }
                    else
                    {
                        start = a ? c + N : c + N + 3;
                        end = start + M;
                        fits = L - 4 > end && !isSelectedPatternColllidedWithAlreadyPlacedObjects(P, start, end + N + 3, reverse);
                    }
                    // A full table has no room: the pattern is treated as not fitting.
                    if (fits && nPatternPlacedCount < PatternTableRows)
                    {
                        int r = nPatternPlacedCount;
                        // The row holds path, pattern, length, start and end, then the id of a
                        // special item or 0. The last two cells take the running distance and that
                        // kind's old mark, and stay -1 when there is no special item.
                        nPatternPlacementDetails[r, 0] = P;
                        nPatternPlacementDetails[r, 1] = p;
                        nPatternPlacementDetails[r, 2] = M;
                        nPatternPlacementDetails[r, 3] = start;
                        nPatternPlacementDetails[r, 4] = end;
                        // A pattern may carry a first ball or health item from 0.8 of its gap, a
                        // little before a single one would be due. A bottle rides along only as
                        // the first on the street and between 0.8 and 1.0 of its gap.
                        bool ballSpecial = call.balls && (B == 0 ? Tp - Lk >= 0.8 * call.Gk : dK >= call.Gk);
                        bool bottleSpecial = J == 0 && call.bottles && 0.8 * call.Gb <= Tp - Lb && Tp - Lb <= call.Gb;
                        bool healthSpecial = (h && H == 0) || (call.health && H == 0 && Tp - Lh >= 0.8 * D);
                        int special = a || healthSpecial ? KindHealth
                            : ballSpecial && bottleSpecial ? (PB > PK ? KindBall : KindBottle)
                            : ballSpecial ? KindBall : bottleSpecial ? KindBottle : -1;
                        switch (special)
                        {
                            case KindBottle:
                                nPatternPlacementDetails[r, 5] = PMH_ObjIds.Bottle;
                                nPatternPlacementDetails[r, 6] = (int)Tp;
                                nPatternPlacementDetails[r, 7] = (int)Lb;
                                totalPlacedBottleCount++;
                                J++;
                                if (walkerMarks) call.placed[KindBottle, i] = true;
                                bottleDue = false;
                                lastBottle = call.lastPlacedPos;
                                break;
                            case KindBall:
                                nPatternPlacementDetails[r, 5] = 502;
                                nPatternPlacementDetails[r, 6] = (int)Tp;
                                nPatternPlacementDetails[r, 7] = (int)Lk;
                                totalPlacedBallCount++;
                                B++;
                                if (walkerMarks) call.placed[KindBall, i] = true;
                                ballDue = false;
                                lastBall = call.lastPlacedPos;
                                break;
                            case KindHealth:
                                nPatternPlacementDetails[r, 5] = call.nextHealthId;
                                nPatternPlacementDetails[r, 6] = (int)Tp;
                                nPatternPlacementDetails[r, 7] = (int)Lh;
                                totalPlacedHealthCount++;
                                // The normal and small counts must grow together with the health
                                // total, here and where single items are laid, because the choice
                                // of the next health item and PH are worked out from them.
                                if (call.nextHealthId == PMH_ObjIds.MedKit) totalPlacedNormalHealthCount++; else totalPlacedSmallHealthCount++;
                                H++;
                                if (walkerMarks) call.placed[KindHealth, i] = true;
                                // Later health items on this street are measured from the
                                // pattern's start, in the lane last used.
                                call.lastPlacedPos = findPos(P, start, call.prevLaneOffset);
                                lastHealth = call.lastPlacedPos;
                                healthDue = false;
                                h = false;
                                break;
                            default:
                                nPatternPlacementDetails[r, 5] = 0;
                                break;
                        }
                        nPatternPlacedCount++;
                        // Both cursor and edge jump past the pattern and its margin, so the next
                        // single obstacle can't be measured from inside it.
                        C = Q = reverse ? end - N - 3 : end + N + 3;
                        laid = true;
                    }
                }
            }

            k++;
            if (laid)
            {
                // A laid pattern normally ends the pass. In these missions the same pass goes on
                // to lay a single obstacle behind it as well.
                bool goesOn = missions && mission != null && (hero!.nMissionID == 4
                    || (mission.nRetryCount >= 3 && mission.nMissionType is (int)MissionTypes.MT_Challenges or (int)MissionTypes.MT_Catching));
                if (!goesOn) continue;
            }

            int row;
            bool healthStep;
            if (h || (healthDue && H == 0))
            {
                row = call.healthRow;
                healthStep = true;
            }
            else
            {
                healthStep = healthDue;
                // A due ball takes one of its four rows at random; with nothing due, the weighted
                // choice decides. Its -1 ends the pass without touching Q, so the next step
                // measures from the same edge.
                row = ballDue ? DrawObj(FirstBallRow, FirstBallRow + 4) : bottleDue ? BottleRow : DynObjSeletion(P, call.neverPlaceList);
                if (row == -1) continue;
            }

            var f = Fields(row);
            int t = IntField(f, 2);
            float len = FloatField(f, 4), w = FloatField(f, 5), m = FloatField(f, 8);
            // Two balls or two bottles in a row replace the table's minimum distance with one that
            // grows with their number: Gk 100 and one ball on the street give 60.
            if (prevType == PMH_ObjTypes.KickBall && t == PMH_ObjTypes.KickBall) m = (float)(0.3 * call.Gk * (B + 1));
            else if (prevType == PMH_ObjTypes.Bottle && t == PMH_ObjTypes.Bottle) m = (float)(0.3 * call.Gb * (J + 1));
            if (h && row is MedPlusRow or MedKitRow) m *= 0.8f;

            // Looks for the next static obstacle beyond Q. Without one, the street's end margin is
            // the limit.
            int next = reverse ? findNxtObjIdBasedDistinRevPath(Q) : findNxtObjIdBasedDistinFrwdPath(Q);
            float limit, ow, om;
            if (next >= 0 && pObj.obj[next] is { } o)
            {
                limit = o.fDistFrmStrtPnt;
                ow = o.fWidth;
                om = o.fMinDstBwObj;
                // Such a car's distance counts from the other end of its path, so it is mirrored:
                // 30 on a path of length 100 becomes 70.
                if (!reverse && o.objType == PMH_ObjTypes.Car && o.bVehicleCrossedCurPath && o.bVehicleDestPathTravRev && o.nPathId >= 0 && o.nPathId < nPathCount)
                    limit = pathLength[o.nPathId] - o.fDistFrmStrtPnt;
            }
            else
            {
                limit = reverse ? 4 : L - 4;
                ow = om = 0;
            }

            float rr = DrawObj(0.3 * F, F);
            float x;
            if (reverse)
            {
                x = Q - m - sigma * rr;
                if (x <= sigma * om + limit + ow / 2)
                {
                    C = Q = limit - ow / 2;
                    continue;
                }
                Q = x - w / 2;
            }
            else
            {
                x = Q + m + sigma * rr;
                // With no room before the static obstacle, nothing is laid and the walk resumes
                // behind it. With Q 20, m 10 and a random 5, x is 35; an obstacle at 40, 2 wide
                // with clearance 6, allows less than 33, so C and Q become 41. With no obstacle
                // ahead, this sets C to the end margin and ends the walk.
                if (x >= limit - ow / 2 - sigma * om)
                {
                    C = Q = limit + ow / 2;
                    continue;
                }
                Q = x + w / 2;
            }

            bool Free() => !isSelectedPatternColllidedWithAlreadyPlacedObjects(P, x - 1, x + 1, reverse);
            // Every alternative asks Free(), so a spot within 1 of a pattern is never accepted.
            // The alternatives run in order, and the draws are made only when the earlier ones
            // have failed.
            bool accepted =
                (reverse && h && 4 < x && x < L - 4 && Free())
                || (!reverse && x < L - 4 && Free())
                || (x < L - 4 && DrawObj(0, 100) < PMH_Constants.nDynamicObj_PlacingProb && Free())
                || (reverse && x > 4 && Free())
                || (x > 4 && DrawObj(0, 100) < PMH_Constants.nDynamicObj_PlacingProb && Free());
            if (!accepted)
            {
                // Q was already moved past x above, so a refused spot still pushes the next
                // candidate further on, and the due flags stay set.
                C = x;
                continue;
            }

            if (walkerMarks)
            {
                if (ballDue) call.placed[KindBall, i] = true;
                else if (bottleDue) call.placed[KindBottle, i] = true;
                else if (healthStep) call.placed[KindHealth, i] = true;
            }
            float offset;
            if (row is MedPlusRow or MedKitRow)
            {
                totalPlacedHealthCount++;
                if (row == MedKitRow) totalPlacedNormalHealthCount++; else totalPlacedSmallHealthCount++;
                // Left, centre or right with equal chance, before the lane is adjusted for this
                // spot on the street.
                float lane = DrawObj(0, 3) switch { 0 => -V, 1 => 0f, _ => V };
                offset = offset_Adjustment_fr_Splpowers(lane, P, x);
                var rec = RecordFromRow(row, P, x, null, offset, vehicleSpacing: false);
                // m may have been raised or shortened above, so it replaces the distance that came
                // with the table row.
                rec.fMinDstBwObj = m;
                pObj.splPowersObj_PlacedDetails.Add(rec);
                PMH_PlacementTally.Count(rec);
                H++;
                lastHealth = call.lastPlacedPos = rec.ObjPos;
            }
            else
            {
                offset = fndRandOffset(t, len, P);
                // A bottle right after a ball, or a ball after a bottle, takes the opposite side:
                // -0.35 becomes 0.35. An earlier centre lane leaves the drawn offset alone.
                // prevType starts anew on each street, so this doesn't reach across streets.
                if (((prevType == PMH_ObjTypes.KickBall && t == PMH_ObjTypes.Bottle) || (prevType == PMH_ObjTypes.Bottle && t == PMH_ObjTypes.KickBall))
                    && call.prevLaneOffset != 0)
                    offset = -call.prevLaneOffset;
                var rec = RecordFromRow(row, P, x, null, offset, vehicleSpacing: false);
                rec.fMinDstBwObj = m;
                pObj.objFrDraw.Add(rec);
                PMH_PlacementTally.Count(rec);
                call.lastPlacedPos = rec.ObjPos;
                // Tested by row and not by the due flags, because the generic choice can also come
                // up with a ball or a bottle, and those must count too.
                if (row >= FirstBallRow && row < FirstBallRow + 4)
                {
                    B++;
                    lastBall = rec.ObjPos;
                    totalPlacedBallCount++;
                }
                else if (row == BottleRow)
                {
                    J++;
                    lastBottle = rec.ObjPos;
                    totalPlacedBottleCount++;
                }
            }
            prevType = t;
            call.prevLaneOffset = offset;
            C = x;
            ballDue = bottleDue = healthDue = false;
        }
    }

    static void AddRows(List<int> list, int first, int count)
    {
        for (int r = first; r < first + count; r++) list.Add(r);
    }

    /// <summary>
    /// The weighted generic choice of a dynamic row for path PathID, with the location and mission
    /// filters; rows of neverPlaceList take no part. -1 when nothing can pass: at once when the
    /// excluded rows leave no weight, else after <see cref="GenericChoiceDraws"/> draws.
    /// </summary>
    public int DynObjSeletion(int PathID, List<int> neverPlaceList)
    {
        var grid = pObj.DynamicObjIndexBasedProbability;
        int n = PMH_FileReading.nobjLen;
        int walked = Math.Min(grid.GetLength(0), n - PMH_Constants.nNoOfMovingObj - PMH_Constants.nNoOfEnergyItems - StaticCount);
        long X = 0;
        // Takes the weight of the barred rows out of the range: a sum of 100 with 30 barred draws
        // from 0 to 69. A row listed twice would be subtracted twice, so the list must hold each
        // row once.
        foreach (int e in neverPlaceList)
            for (int g = 0; g < walked; g++)
                if (grid[g, 0] == e) X += grid[g, 3];
        long range = PMH_Constants.nSumOfProb_DynamicObj - X;
        if (range <= 0) return -1;
        var hero = Hero;
        bool missions = hero != null && hero.nGameMode == (int)GameModeType.GMT_Missions;
        var m = hero?.pMissionData;
        int loc = PathID >= 0 && PathID < nPathCount ? pathLocation[PathID] : -1;
        for (int tries = 0; tries < GenericChoiceDraws; tries++)
        {
            int r = DrawObj(0, (int)range);
            // A row that fails the filters below is simply drawn again, so the rows that do pass
            // keep their weights relative to each other.
            int row = WeightedRow(grid, walked, r, neverPlaceList);
            if (row < 0) continue;
            var f = Fields(row);
            bool pass = true;
            string mask = f.Length > 12 ? f[12].Trim() : "";
            // The mask has one character per location 0 to 3: with "1010", locations 0 and 2 pass.
            // An unknown location or a mask that is too short refuses the row.
            if (loc < 0 || loc > 3 || loc >= mask.Length || mask[loc] != '1') pass = false;
            int t = IntField(f, 2);
            if (missions && m != null)
            {
                // These four mission types get no loose balls or bottles at all; the challenges
                // below bar only what conflicts with the action asked for.
                if (m.nMissionType is (int)MissionTypes.MT_BringBackHere or (int)MissionTypes.MT_Collection or (int)MissionTypes.MT_MultipleCollection or (int)MissionTypes.MT_WordFinding
                    && t is PMH_ObjTypes.KickBall or PMH_ObjTypes.Bottle) pass = false;
                if (m.nMissionType == (int)MissionTypes.MT_Challenges)
                {
                    int c = m.nChallengesInnerItemType;
                    if (t == PMH_ObjTypes.KickBall && c == (int)ChallengesTypes.CT_Throw) pass = false;
                    if (t == PMH_ObjTypes.Bottle && c == (int)ChallengesTypes.CT_Kick) pass = false;
                    if (t is PMH_ObjTypes.KickBall or PMH_ObjTypes.Bottle && c is (int)ChallengesTypes.CT_Slide or (int)ChallengesTypes.CT_Jump) pass = false;
                }
            }
            // On these three paths a drawn ball is kept only 3 times in 100.
            if (t == PMH_ObjTypes.KickBall && PathID is 4 or 5 or 25 && DrawObj(0, 100) >= 3) pass = false;
            if (pass) return row;
        }
        return -1;
    }

    /// <summary>The lane offset of a single obstacle: a random lane, moved off the centre for wide bars, pulled in to stay on the street.</summary>
    public float fndRandOffset(int Objtyp, float objLen, int pId)
    {
        DrawObj(0, 3);
        float W = pId >= 0 && pId < nPathCount ? pathWidth[pId] : 0f;
        float a, o;
        // Bottles have two lanes only, never the centre, and return before the pull-in at the end.
        if (Objtyp == PMH_ObjTypes.Bottle)
            return DrawObj(0, 2) == 0 ? -0.35f : 0.5f;
        // The side lanes of other types lie at 0.35 of the street's width, so 1.4 on a street 4
        // wide. Balls use a distance that doesn't depend on the width.
        a = Objtyp == PMH_ObjTypes.KickBall ? fTotalOffsetDeviation + 0.15f : W * 0.5f * 0.7f;
        o = DrawObj(0, 3) switch { 0 => -a, 1 => 0f, _ => a };
        // A slide or lane hint 0.8 or longer that drew the centre is sent left or right by a
        // second draw.
        if (objLen >= 0.8f && o == 0 && Objtyp is PMH_ObjTypes.Slide or PMH_ObjTypes.LaneHint)
        {
            a = W * 0.5f * 0.7f;
            o = DrawObj(0, 2) == 0 ? -a : a;
        }
        return PullIn(o, objLen, a);
    }

    /// <summary>An energy-item row for the path, by weight and location (nothing calls it).</summary>
    public int EnergyObjIndexSeletion(int PathID)
    {
        int loc = PathID >= 0 && PathID < nPathCount ? pathLocation[PathID] : -1;
        // Without any weight there is nothing to draw from. Otherwise rows are drawn until one
        // fits the location, up to the same limit as the generic choice.
        if (PMH_Constants.nSumOfProb_CoinObj <= 0) return -1;
        for (int tries = 0; tries < GenericChoiceDraws; tries++)
        {
            int row = WeightedRow(pObj.CoinObjIndexBasedProbability, PMH_Constants.nNoOfEnergyItems, DrawObj(0, PMH_Constants.nSumOfProb_CoinObj));
            var f = Fields(row);
            string mask = f.Length > 12 ? f[12].Trim() : "";
            if (row >= 0 && loc is >= 0 and <= 3 && loc < mask.Length && mask[loc] == '1') return row;
        }
        return -1;
    }

    /// <summary>Puts the bottles of the streets ahead on the outer lanes (nothing calls it).</summary>
    public void AdjustThrowObjOffset()
    {
        for (int side = 0; side < 3; side++)
        {
            var n = findPathBasedInput(currentPathIndex, bTraverseReverse, side);
            // Only streets entered at their last point go on; missing ones and those entered at
            // the first point are left as they are.
            if (n.Length < 2 || n[0] == -1 || n[1] == 0) continue;
            foreach (var r in pObj.objFrDraw)
            {
                if (r == null || r.nPathId != n[0] || r.objType != PMH_ObjTypes.Bottle || r.fOffset == 0) continue;
                // These are the two bottle lanes of fndRandOffset mirrored: -0.35 and 0.5 there,
                // -0.5 and 0.35 here. The position is then worked out anew, as it depends on the
                // offset.
                r.fOffset = r.fOffset < 0 ? -0.5f : 0.35f;
                r.ObjPos = findPos(r.nPathId, r.fDistFrmStrtPnt, r.fOffset);
            }
        }
    }
}
