using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The standings rows and rank markers of the race display and of the result screen: targets, glides, drop.</summary>
public partial class PMH_GameView
{
    /// <summary>Seconds a row or marker takes to glide to its new place.</summary>
    const float RowMoveTime = 1f;

    /// <summary>The race list's rows and the markers, by player index resp. marker number; rebuilt when the rows change, never per frame.</summary>
    sealed class RaceRowParts
    {
        public bool Dirty = true;
        public SceneObject? List, Rank;
        public readonly RectTransform?[] Rows = new RectTransform?[9];
        public readonly Text?[] RowTexts = new Text?[9];
        public readonly SceneObject?[] Markers = new SceneObject?[8];
        public readonly RectTransform?[] MarkerRects = new RectTransform?[8];
        public readonly Text?[] MarkerTexts = new Text?[8];
        public readonly int[] MarkerShown = new int[8];
        public readonly bool[] MarkerChase = new bool[8];

        public void Bind(SceneObject? list, SceneObject? rank)
        {
            Dirty = false;
            List = list;
            Rank = rank;
            Array.Clear(Rows);
            Array.Clear(RowTexts);
            if (list != null)
                foreach (var child in list.Transform.Children)
                {
                    if (!int.TryParse(child.Object.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int p) || p < 1 || p >= Rows.Length) continue;
                    Rows[p] = child.Object.GetComponent<RectTransform>();
                    RowTexts[p] = child.Object.GetComponent<Text>();
                    // Racers name themselves; their markup is shown as typed.
                    if (RowTexts[p] is { } t) t.RichText = false;
                }
            for (int i = 0; i < Markers.Length; i++)
            {
                var m = rank?.Transform.Find("Rank_" + (i + 1).ToString(CultureInfo.InvariantCulture))?.Object;
                Markers[i] = m;
                MarkerRects[i] = m?.GetComponent<RectTransform>();
                MarkerTexts[i] = m?.Transform.Find("score")?.Object.GetComponent<Text>();
                MarkerShown[i] = int.MinValue;
            }
        }
    }

    static readonly RaceRowParts rowParts = new();

    /// <summary>The rows were renamed, made or destroyed: find them again before the next glide.</summary>
    internal static void RaceRowsChanged()
    {
        rowParts.Dirty = true;
        resultRows.Dirty = true;
    }

    static RaceRowParts RowParts()
    {
        var data = pHero?.pMP_GameCanvasData;
        var p = rowParts;
        if (p.Dirty || !ReferenceEquals(p.List, data?.obj_GameCanvas_playerlist) || !ReferenceEquals(p.Rank, data?.obj_GameCanvas_Image_Rank))
            p.Bind(data?.obj_GameCanvas_playerlist, data?.obj_GameCanvas_Image_Rank);
        return p;
    }

    /// <summary>
    /// After a regrouping: every racer's distinct place (N for the first of the lowest group, down to 1)
    /// and its row's target; the lowest group's first row stands at -30, rows 10 apart, groups 35 apart.
    /// </summary>
    public static void MP_setPlayerAnimData()
    {
        var mp = pMultiplayerManager;
        if (mp == null) return;
        var players = PMH_MP_NetworkManager.players;
        var groups = mp.PlayerGroupList;
        bool race = nScreenMode == (int)ScreenModes.Screen_GameScreen;
        bool results = nScreenMode == (int)ScreenModes.Screen_MultiPlayerGameOver;
        int n = players.Count, placed = 0;
        mp.nBasePos = -30;
        rowParts.Dirty = true;
        for (int g = 0; g < groups.Count; g++)
        {
            var entries = groups[g].strPlayerName;
            int b = mp.nBasePos;
            for (int j = 0; j < entries.Count; j++)
            {
                int p = entries[j].Key;
                if (p < 1 || p > n) continue;
                var r = players[p - 1];
                r.nPlayerRank = n - placed;
                placed++;
                if (race)
                {
                    // A row still gliding keeps its old target until it has arrived.
                    if (r.bChangeAnim) continue;
                    r.Player_NextPos.Y = b - 10 * j;
                    StartRowMove(r);
                }
                else if (results)
                {
                    r.Player_NextPos.Y = ResultRowY(mp.fGameOverGapVal, r.nPlayerRank);
                    StartRowMove(r);
                }
            }
            if (g + 1 < groups.Count) mp.nBasePos = b + 10 * groups[g + 1].strPlayerName.Count + 25;
        }
        if (race) MP_setGroupRankDataLogic();
        MP_setPlayerGroupRank();
    }

    /// <summary>A result row's height on the screen: rank 1 highest, one row spacing per place.</summary>
    public static float ResultRowY(float gap, int rank) => 40 - gap * rank;

    static void StartRowMove(playerInfo r)
    {
        r.bChangeAnim = true;
        r.fMoveAnimTime = 0;
        r.fMoveAnimTotTime = RowMoveTime;
    }

    /// <summary>One frame of the rows' glides; on the result screen the rows' texts follow the standings.</summary>
    public static void MP_playerGame_SwapAnim()
    {
        var mp = pMultiplayerManager;
        if (mp == null) return;
        bool race = nScreenMode == (int)ScreenModes.Screen_GameScreen;
        bool results = nScreenMode == (int)ScreenModes.Screen_MultiPlayerGameOver;
        var parts = race ? RowParts() : null;
        var resultParts = results ? ResultRows() : null;
        var players = PMH_MP_NetworkManager.players;
        var groups = mp.PlayerGroupList;
        float dt = World.Current.Clock.DeltaTime;
        for (int g = 0; g < groups.Count; g++)
        {
            var entries = groups[g].strPlayerName;
            for (int j = 0; j < entries.Count; j++)
            {
                int p = entries[j].Key;
                if (p < 1 || p > players.Count) continue;
                var r = players[p - 1];
                if (!r.bChangeAnim) continue;
                r.fMoveAnimTime += dt;
                if (r.fMoveAnimTime < r.fMoveAnimTotTime)
                {
                    float y = PMH_EaseFunction.Linear_ease(r.fMoveAnimTime, r.Player_PrevPos.Y, r.Player_NextPos.Y, RowMoveTime);
                    r.Player_CurrPos.Y = y;
                    if (parts != null && p < parts.Rows.Length)
                    {
                        if (parts.Rows[p] is { } rt)
                        {
                            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
                            rt.AnchoredPosition = new Vector2(70, y);
                        }
                        if (parts.RowTexts[p] is { } text) text.Colour = r.isLocalPlayer ? mp.Col_MeColor : mp.Col_DefaulrColor;
                    }
                    else if (resultParts != null) RefreshResultRow(mp, resultParts.Row(p), r, y);
                    continue;
                }
                // Arrived: the next glide starts where this one was last drawn.
                r.Player_PrevPos.Y = r.Player_CurrPos.Y;
                if (race) r.bChangeAnim = false;
                r.fMoveAnimTime = 0;
                r.fMoveAnimTotTime = RowMoveTime;
                r.score = r.nNextScore;
            }
        }
    }

    /// <summary>One frame of the group rank markers beside the race list: shown, hidden or gliding with their score.</summary>
    public static void MP_PlayerRankAnim()
    {
        var mp = pMultiplayerManager;
        if (mp == null) return;
        var parts = RowParts();
        bool chase = pHero?.pMissionData?.nMissionType == (int)MissionTypes.MP_MT_EndlessRun;
        float dt = World.Current.Clock.DeltaTime;
        var markers = mp.GroupRankImage;
        for (int i = 0; i < markers.Count && i < parts.Markers.Length; i++)
        {
            var m = markers[i];
            var obj = parts.Markers[i];
            if (m.bEnableBar)
            {
                MarkerScore(parts, i, m.nScore, chase);
                obj?.SetActive(true);
                m.bEnableBar = false;
            }
            if (m.bDisableBar)
            {
                obj?.SetActive(false);
                m.bDisableBar = false;
            }
            if (!m.bMoveAnim) continue;
            m.fMoveAnimTime += dt;
            m.vRank_NextPos.Y = PMH_EaseFunction.Linear_ease(m.fMoveAnimTime, m.vRank_PrevPos.Y, m.vRank_CurrPos.Y, RowMoveTime);
            if (parts.MarkerRects[i] is { } rt) rt.AnchoredPosition = new Vector2(0, m.vRank_NextPos.Y);
            MarkerScore(parts, i, m.nScore, chase);
            if (m.fMoveAnimTime > RowMoveTime)
            {
                m.vRank_PrevPos.Y = m.vRank_NextPos.Y;
                m.fMoveAnimTime = 0;
                m.bMoveAnim = false;
            }
        }
    }

    /// <summary>A marker's score: the number, with "+" for a chase race's 5000-point bands.</summary>
    public static string RankMarkerText(int score, bool chase) =>
        score.ToString(CultureInfo.InvariantCulture) + (chase ? "+" : "");

    static void MarkerScore(RaceRowParts parts, int i, int score, bool chase)
    {
        var text = parts.MarkerTexts[i];
        if (text == null || (parts.MarkerShown[i] == score && parts.MarkerChase[i] == chase)) return;
        parts.MarkerShown[i] = score;
        parts.MarkerChase[i] = chase;
        text.Content = RankMarkerText(score, chase);
    }

    /// <summary>
    /// One frame of the result rows' opening drop: every row bounces from where its race row stood to its
    /// place; all land together, and the opening ends.
    /// </summary>
    public static void MP_Player_GameOverStartingAnim()
    {
        var mp = pMultiplayerManager;
        if (mp == null) return;
        var rows = ResultRows();
        var players = PMH_MP_NetworkManager.players;
        float dt = World.Current.Clock.DeltaTime;
        for (int i = 0; i < players.Count; i++)
        {
            var r = players[i];
            if (!r.bChangeAnim) continue;
            r.fMoveAnimTime += dt;
            var rt = rows.Row(r.nPlayerIndex)?.Rect;
            if (r.fMoveAnimTime < r.fMoveAnimTotTime)
            {
                float y = PMH_EaseFunction.Bounce_easeOut(r.fMoveAnimTime, r.Player_PrevPos.Y, r.Player_NextPos.Y, RowMoveTime);
                r.Player_CurrPos.Y = y;
                if (rt != null) rt.AnchoredPosition = new Vector2(0, y);
                continue;
            }
            r.Player_PrevPos.Y = r.Player_CurrPos.Y = r.Player_NextPos.Y;
            if (rt != null) rt.AnchoredPosition = new Vector2(0, r.Player_NextPos.Y);
            r.bChangeAnim = false;
            r.fMoveAnimTime = 0;
            r.fMoveAnimTotTime = RowMoveTime;
            bGameOverPlayerListAnim = false;
        }
    }

    static class RaceRowStatics
    {
        internal static void ResetStatics()
        {
            rowParts.Dirty = true;
            rowParts.List = rowParts.Rank = null;
            resultRows.Reset();
        }
    }
}
