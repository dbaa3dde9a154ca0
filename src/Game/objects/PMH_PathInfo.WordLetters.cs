using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>Letter pick-ups of a word mission along the hero's neighbour streets: missing letters of the word and decoys.</summary>
public partial class PMH_PathInfo
{
    /// <summary>Seconds between two forced letters of the word.</summary>
    public const float WF_ORIGINAL_CHAR_ELAPSE_TIME = 20.0f;
    /// <summary>A street laid with letters less than this long ago (engine seconds) is not laid again.</summary>
    public const float LetterGuardSeconds = 20f;
    /// <summary>Scan passes per street of the letter layout.</summary>
    public const int LetterScanPasses = 50;

    static SeededRandom? WordStream => PMH_GameView.pMultiplayerManager?.sysRandomWithSeed_WordObj;

    /// <summary>An integer draw on the letter stream.</summary>
    static int DrawWord(int min, int max) => PMH_GameView.RandomValueGen_Obj(min, max, WordStream, "sysRandomWithSeed_WordObj");

    /// <summary>A real draw on the letter stream.</summary>
    static float DrawWord(double min, double max) => PMH_GameView.RandomValueGen_Obj(min, max, WordStream, "sysRandomWithSeed_WordObj");

    // ---- rules ---------------------------------------------------------------------------------

    /// <summary>Letters a street of length L may hold at charPer20m letters per 20 units.</summary>
    public static int LetterBudget(float L, int charPer20m) => L > 0 && charPer20m > 0 ? (int)MathF.Floor(L * charPer20m / 20f) : 0;

    /// <summary>Whether the forced word letter is due: more than the interval since the stamp.</summary>
    public static bool ForcedLetterDue(float now, float stamp) => now - stamp > WF_ORIGINAL_CHAR_ELAPSE_TIME;

    /// <summary>Index of the first element equal to val; -1 when none (or no array).</summary>
    public static int getIndexBasedonGivenValueinArray(ref int[] arr, int val)
    {
        if (arr == null) return -1;
        for (int i = 0; i < arr.Length; i++)
            if (arr[i] == val) return i;
        return -1;
    }

    /// <summary>The alphabet index of a letter; -1 for anything outside A to Z, which has no model.</summary>
    static int LetterIndex(char ch)
    {
        if (ch < 'A' || ch > 'Z') return -1;
        return getIndexBasedonGivenValueinArray(ref PMH_ObjPlacing.Alphabetics, ch);
    }

    static char LetterOf(int idx)
    {
        var a = PMH_ObjPlacing.Alphabetics;
        return a != null && idx >= 0 && idx < a.Length ? (char)a[idx] : '\0';
    }

    static bool SlotMissing(PMH_CharArray[] slots, char ch)
    {
        foreach (var s in slots)
            if (s != null && s.character == ch && !s.isEnable) return true;
        return false;
    }

    // ---- letter choice -------------------------------------------------------------------------

    /// <summary>
    /// The alphabet index of the next letter to lay. With isSelectOriginalChar (a letter of the word
    /// already lies on this street from this call) it is a decoy.
    /// </summary>
    public int findLetterIdx(string givenWord, bool isSelectOriginalChar)
    {
        string word = givenWord ?? "";
        var slots = Hero?.pCharArray ?? Array.Empty<PMH_CharArray>();
        bool drawable = word.Length > 0 && slots.Length > 0;
        int chance = Hero?.pMissionData?.nWF_OringinalCharPlacingProb ?? 0;

        if (!isSelectOriginalChar && ForcedLetterDue(EngineNow, PMH_Constants.fWF_OriginalCharPlacedTime))
        {
            PMH_Constants.fWF_OriginalCharPlacedTime = EngineNow;
            if (!drawable) return Decoy(word, slots);
            for (int t = 0; t < 50; t++)
            {
                char ch = word[DrawWord(0, word.Length)];
                int idx = LetterIndex(ch);
                if (idx >= 0 && SlotMissing(slots, ch)) return idx;
            }
            return DrawWord(0, 26);
        }

        int a = DrawWord(0, 100);
        if (isSelectOriginalChar || a >= chance || !drawable) return Decoy(word, slots);

        for (int t = 0; t < 50; t++)
        {
            char ch = word[DrawWord(0, word.Length)];
            int idx = LetterIndex(ch);
            if (idx >= 0 && SlotMissing(slots, ch)) return idx;
        }
        return DrawWord(0, 26);
    }

    /// <summary>A letter not in the word, or (one time in five, when a collected slot is drawn) one already collected.</summary>
    static int Decoy(string word, PMH_CharArray[] slots)
    {
        if (DrawWord(0, 100) < 20 && slots.Length > 0)
        {
            for (int t = 0; t < 10; t++)
            {
                var slot = slots[DrawWord(0, slots.Length)];
                if (slot == null || !slot.isEnable) continue;
                int idx = LetterIndex(slot.character);
                if (idx >= 0) return idx;
            }
        }
        for (int t = 0; t < 50; t++)
        {
            int idx = DrawWord(0, 26);
            char ch = LetterOf(idx);
            if (ch != '\0' && word.IndexOf(ch) < 0) return idx;
        }
        return DrawWord(0, 26);
    }

    // ---- letter layout -------------------------------------------------------------------------

    /// <summary>Lays letters on the given streets, in order, then respawns every letter of the mission list.</summary>
    public void WF_CharPlacementSel(List<int> PIDx, int charPer20m)
    {
        string word = Hero?.pMissionData?.WordTobeFind ?? "";
        float s = PMH_Constants.fRandValFrObjPlacing, d = fTotalOffsetDeviation;
        int overUnderChance = InRace ? 80 : 30;

        foreach (int p in PIDx)
        {
            if (!ValidPath(p)) continue;
            float L = pathLength[p];
            int max = LetterBudget(L, charPer20m);

            float now = EngineNow;
            if (p < collItemPlacdTimeInPath.Length)
            {
                float stamp = collItemPlacdTimeInPath[p];
                if (stamp != 0 && now - stamp < LetterGuardSeconds) continue;
                collItemPlacdTimeInPath[p] = now;
            }
            objDetInCurPath(p);

            int n = 0;
            foreach (var r in pObj.missionObj_PlacedDetails)
            {
                if (r == null || r.nPathId != p) continue;
                n++;
                Log.Info("char already placed int path = " + p + " nMaxCharPerPath = " + max);
            }
            // Beyond a letter already lying here: one, the letter's width, five.
            float c = n == 0 ? 4 : 1 + 1 + 5;
            if (n >= max) continue;

            int k = 0;
            bool wordLetterLaid = false;
            for (int j = 0; j <= LetterScanPasses - 1 && c < L - 3; j++)
            {
                var (T, D, W, Q, O) = NextObjectAhead(c, L, 0.5f);
                float h = DrawWord(0.1 * s, 0.3 * s);
                int r = DrawWord(0, 100);

                bool roomTest = true;
                if (r < overUnderChance && T is PMH_ObjTypes.Jump or PMH_ObjTypes.Slide && D - c < W / 2 + Q + 2)
                {
                    c = D + Q + 7 + h;
                    if (SpotFree(p, D))
                    {
                        Lay(p, D, MissionItemHeight(T, atObstacle: true), ObstacleLane(O, d));
                        roomTest = false;
                    }
                }
                if (roomTest)
                {
                    if (c + 1 < D - W / 2 - Q / 2)
                    {
                        float next = c + 7 + h + Q;
                        bool free = SpotFree(p, c);
                        int before = findNxtObjIdBasedDistinRevPath(c);
                        bool tooClose = before >= 0 && pObj.obj[before] is { } o && c - o.fDistFrmStrtPnt < 1;
                        if (!tooClose && free) Lay(p, c, 0.3f, LaneOf(k));
                        c = next;
                    }
                    else c = D + W / 2;
                }

                k = (k + 1) % 3;
                if (n >= max) break;
            }

            void Lay(int path, float x, float height, float lane)
            {
                if (!(x < L - 3)) return;
                // Always passes; drawn so that every racer's letter stream moves alike.
                if (!(DrawWord(0, 100) < 100)) return;
                float off = offset_Adjustment_fr_Splpowers(lane, path, x);
                int idx = findLetterIdx(word, wordLetterLaid);
                char ch = LetterOf(idx);
                if (ch != '\0' && word.IndexOf(ch) >= 0) wordLetterLaid = true;
                var pos = findPos(path, x, off);
                var rot = findRotation(posFrFndngRot, prevPosFrFndngRot);
                var rec = new PMH_ObjInfo(1, path, x, off, pos, rot, idx, PMH_ObjTypes.MissionItem, "null",
                    0.25f, 1.0f, height, 0.35f, plyrcrsd: false, plcedtme: SceneClock, lfeTme: 10f, mindist: 4f, disabled: false);
                pObj.missionObj_PlacedDetails.Add(rec);
                PMH_PlacementTally.Count(rec);
                n++;
            }
        }
        PMH_ObjPlacing.wordPlacing(pObj.missionObj_PlacedDetails);
    }

    /// <summary>Whether no mission item on the street lies within 5 (straight line) of its centre point at dist.</summary>
    bool SpotFree(int p, float dist)
    {
        var at = findPos(p, dist, 0);
        bool free = true;
        foreach (var r in pObj.missionObj_PlacedDetails)
        {
            if (r == null || r.nPathId != p) continue;
            if (System.Numerics.Vector3.Distance(r.ObjPos, at) < 5)
            {
                Log.Info("made false");
                free = false;
            }
        }
        return free;
    }
}
