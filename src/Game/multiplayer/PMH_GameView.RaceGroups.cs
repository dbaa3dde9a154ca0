using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The race standings' groups of equal score, their shared places, the rank markers and the reward split.</summary>
public partial class PMH_GameView
{
    /// <summary>Chase races group racers in bands of this many points while racing.</summary>
    public const int ChaseScoreBand = 5000;

    // Groups are reused from poll to poll so that regrouping allocates nothing.
    static readonly List<MP_RaceGroups> groupPool = new();
    static int groupsHanded;

    static MP_RaceGroups NextPooledGroup()
    {
        if (groupsHanded == groupPool.Count) groupPool.Add(new MP_RaceGroups());
        var g = groupPool[groupsHanded++];
        g.strPlayerName.Clear();
        return g;
    }

    /// <summary>The chase band of a score: whole multiples of 5000, 0 below 5000.</summary>
    public static int ChaseBand(int score) => score < ChaseScoreBand ? 0 : ChaseScoreBand * (score / ChaseScoreBand);

    /// <summary>Group order: ascending score.</summary>
    public static int CompareGroups(MP_RaceGroups a, MP_RaceGroups b) => a.nGroupScore.CompareTo(b.nGroupScore);

    /// <summary>
    /// Rebuilds the groups from the standings: one group per distinct score (per 5000-point band while
    /// a chase race is on the race screen), ascending, racers in standings order; then places and targets.
    /// </summary>
    public static void MP_playerGroupSwapLogic()
    {
        var mp = pMultiplayerManager;
        var players = PMH_MP_NetworkManager.players;
        if (mp == null || players.Count == 0) return;
        var groups = mp.PlayerGroupList;
        groups.Clear();
        groupsHanded = 0;
        bool banded = pHero?.pMissionData?.nMissionType == (int)MissionTypes.MP_MT_EndlessRun
            && nScreenMode == (int)ScreenModes.Screen_GameScreen;
        int gap = mp.nMP_EndlessScoreGap > 0 ? mp.nMP_EndlessScoreGap : ChaseScoreBand;

        var first = NextPooledGroup();
        SetUpGroup(first, banded ? ChaseBand(players[0].score) : players[0].score, 1, 0, Vector3.Zero);
        first.nGroupRank = 1;
        groups.Add(first);

        for (int i = 0; i < players.Count; i++)
        {
            var e = players[i];
            int last = -1;
            bool placed = false;
            for (int g = 0; g < groups.Count; g++)
            {
                last = g;
                var group = groups[g];
                bool match = banded && group.nGroupScore <= e.score && e.score < group.nGroupScore + gap || group.nGroupScore == e.score;
                if (!match) continue;
                group.strPlayerName.Add(new KeyValuePair<int, string>(e.nPlayerIndex, e.name));
                placed = true;
                break;
            }
            if (placed) continue;
            var fresh = NextPooledGroup();
            SetUpGroup(fresh, banded ? ChaseBand(e.score) : e.score, groups.Count + 1, last, new Vector3(-20, 0, 0));
            fresh.strPlayerName.Add(new KeyValuePair<int, string>(e.nPlayerIndex, e.name));
            InsertAscending(groups, fresh);
        }
        MP_setPlayerAnimData();
    }

    static void SetUpGroup(MP_RaceGroups g, float score, int id, int prevId, Vector3 current)
    {
        g.nGroupScore = score;
        g.nGroupRank = 0;
        g.nCurrentGroupId = id;
        g.nPrevGroupId = prevId;
        g.fMaxDistance = 100;
        g.fMinDistance = -100;
        g.fGroupGapDist = 50;
        g.fChildDistance = 10;
        g.fGroupDistance = -30;
        g.vGroup_CurrPos = current;
        g.vGroup_PrevPos = Vector3.Zero;
        g.bMoveAnim = false;
    }

    // A stable insertion keeps equal keys (there are none) in arrival order and allocates nothing.
    static void InsertAscending(List<MP_RaceGroups> groups, MP_RaceGroups g)
    {
        int at = groups.Count;
        while (at > 0 && CompareGroups(groups[at - 1], g) > 0) at--;
        groups.Insert(at, g);
    }

    /// <summary>
    /// Shared places from the highest group down: every racer of a group gets the number of racers above
    /// it plus one, so 900, 700, 700, 500 give 1, 2, 2, 4. The local racer's rise or fall sounds while its row moves.
    /// </summary>
    public static void MP_setPlayerGroupRank()
    {
        var mp = pMultiplayerManager;
        if (mp == null) return;
        var players = PMH_MP_NetworkManager.players;
        var groups = mp.PlayerGroupList;
        int above = 0, n = 0;
        for (int g = groups.Count - 1; g >= 0; g--)
        {
            var names = groups[g].strPlayerName;
            for (int k = 0; k < names.Count; k++)
            {
                int p = names[k].Key;
                if (p < 1 || p > players.Count) continue;
                var r = players[p - 1];
                r.playerGroupRank = above + 1;
                r.nPlayerTempRank = ++n;
                if (r.isLocalPlayer && r.bChangeAnim)
                {
                    if (r.nPlayerTempRank < r.nPlayer_PreRank) pHero?.playSound(SoundIdx.Sound_MP_PlayerUp, 1f);
                    else if (r.nPlayerTempRank > r.nPlayer_PreRank) pHero?.playSound(SoundIdx.Sound_MP_PlayerDown, 1f);
                }
                r.nPlayer_PreRank = r.nPlayerTempRank;
            }
            above += names.Count;
        }
    }

    /// <summary>The rank markers' targets: 15 above each group's first row, its score (0 below a chase's first band); unused markers hide.</summary>
    public static void MP_setGroupRankDataLogic()
    {
        var mp = pMultiplayerManager;
        if (mp == null) return;
        var players = PMH_MP_NetworkManager.players;
        var groups = mp.PlayerGroupList;
        var markers = mp.GroupRankImage;
        bool chase = pHero?.pMissionData?.nMissionType == (int)MissionTypes.MP_MT_EndlessRun;
        for (int g = 0; g < groups.Count && g < markers.Count; g++)
        {
            var names = groups[g].strPlayerName;
            if (names.Count == 0) continue;
            int p = names[0].Key;
            if (p < 1 || p > players.Count) continue;
            var r = players[p - 1];
            var m = markers[g];
            if (!m.bMoveAnim && r.bChangeAnim)
            {
                m.vRank_PrevPos.Y = r.Player_PrevPos.Y + 15;
                m.vRank_CurrPos.Y = r.Player_NextPos.Y + 15;
                m.fMoveAnimTime = 0;
                m.bMoveAnim = true;
                m.bEnableBar = true;
                m.bDisableBar = false;
            }
            m.nScore = chase && r.nNextScore < ChaseScoreBand ? 0 : r.nNextScore;
        }
        for (int g = groups.Count; g < markers.Count; g++)
        {
            var m = markers[g];
            if (m.bMoveAnim) continue;
            m.bDisableBar = true;
            m.bEnableBar = false;
        }
    }

    /// <summary>
    /// Every racer's share of the race's league points and coins: its place's reward, averaged over its
    /// group and rounded up to a multiple of 5; a racer not complete gets nothing.
    /// </summary>
    public static void MP_SplitRewardsLogic()
    {
        var mp = pMultiplayerManager;
        var data = mp?.pMultiplyerData;
        if (mp == null || data == null) return;
        var players = PMH_MP_NetworkManager.players;
        int n = players.Count;
        if (n == 0) return;
        if (data.nPrevLeague >= data.nMaxLeagueNumber) data.nPrevLeague = data.nMaxLeagueNumber - 1;
        int league = Math.Max(0, data.nPrevLeague);
        if (!data.nRewardPointsInfoData.TryGetValue(n, out var points) || !data.nRewardCoinsInfoData.TryGetValue(n, out var coins))
        {
            Log.Warning($"MP_SplitRewardsLogic: no reward table for {n} racers; no shares");
            return;
        }
        float factor = data.LeagueScoreFactor(league);
        int fee = data.LeagueFee(league);
        var groups = mp.PlayerGroupList;
        for (int g = 0; g < groups.Count; g++)
        {
            var names = groups[g].strPlayerName;
            if (names.Count == 0) continue;
            float sumPoints = 0, sumCoins = 0;
            for (int k = 0; k < names.Count; k++)
            {
                var r = Racer(players, names[k].Key);
                if (r == null) continue;
                int place = r.nPlayerRank - 1;
                r.reward_Points = place >= 0 && place < points.Count ? factor * points[place] : 0;
                r.coinCount = place >= 0 && place < coins.Count ? coins[place] * fee : 0;
                sumPoints += r.reward_Points;
                sumCoins += r.coinCount;
            }
            float avgPoints = sumPoints / names.Count, avgCoins = sumCoins / names.Count;
            for (int k = 0; k < names.Count; k++)
            {
                var r = Racer(players, names[k].Key);
                if (r == null) continue;
                r.reward_Points = r.bIsGameCompleted ? UpToFive(avgPoints) : 0;
                r.coinCount = r.bIsGameCompleted ? UpToFive(avgCoins) : 0;
            }
        }
    }

    static playerInfo? Racer(List<playerInfo> players, int index) => index >= 1 && index <= players.Count ? players[index - 1] : null;

    /// <summary>
    /// Rounds up to a multiple of 5. The shares come from float tables (0.3 × 400 is 120.000008 in
    /// floats), so float noise is dropped first; otherwise a whole 120 would round up to 125.
    /// </summary>
    public static float UpToFive(float value) => (float)(Math.Ceiling(Math.Round(value / 5.0, 3)) * 5);

    static class RaceGroupStatics
    {
        internal static void ResetStatics()
        {
            groupPool.Clear();
            groupsHanded = 0;
        }
    }
}
