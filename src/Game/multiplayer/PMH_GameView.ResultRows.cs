using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>One racer's row on the race result screen, with what it last showed (so a refresh of an unchanged row writes nothing).</summary>
public sealed class MP_ResultRow
{
    public SceneObject? Obj;
    public RectTransform? Rect;
    public Text? Name, Position, Score, Status, Points, Coins, GlobalRank;
    internal int ShownScore = int.MinValue, ShownPosition = int.MinValue, ShownGlobal = int.MinValue, ShownKind = -1;
    internal float ShownPoints = float.NaN, ShownCoins = float.NaN;

    public static MP_ResultRow Of(SceneObject row) => new()
    {
        Obj = row,
        Rect = row.GetComponent<RectTransform>(),
        Name = TextAt(row, "PlayerName"),
        Position = TextAt(row, "Position"),
        Score = TextAt(row, "Score"),
        Status = TextAt(row, "Status"),
        Points = TextAt(row, "Points"),
        Coins = TextAt(row, "coin_count"),
        GlobalRank = TextAt(row, "GlobalRank"),
    };

    static Text? TextAt(SceneObject row, string child) => row.Transform.Find(child)?.Object.GetComponent<Text>();
}

public partial class PMH_GameView
{
    /// <summary>The result rows by player index, found again only after rows are made or destroyed.</summary>
    sealed class ResultRowParts
    {
        public bool Dirty = true;
        public SceneObject? Canvas, List;
        readonly MP_ResultRow?[] rows = new MP_ResultRow?[9];

        public void Reset()
        {
            Dirty = true;
            Canvas = List = null;
            Array.Clear(rows);
        }

        public void Bind(SceneObject? list)
        {
            Dirty = false;
            List = list;
            Array.Clear(rows);
            if (list == null) return;
            foreach (var child in list.Transform.Children)
            {
                if (child.Object.IsDestroyed) continue;
                if (int.TryParse(child.Object.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p >= 1 && p < rows.Length)
                    rows[p] = MP_ResultRow.Of(child.Object);
            }
        }

        public MP_ResultRow? Row(int p) => p >= 1 && p < rows.Length ? rows[p] : null;
    }

    static readonly ResultRowParts resultRows = new();

    static ResultRowParts ResultRows()
    {
        var canvas = pMultiplayerManager?.MP_GameOver_canvas;
        var r = resultRows;
        // The list is looked up only when rows were made or destroyed, not each frame.
        if (r.Dirty || !ReferenceEquals(r.Canvas, canvas))
        {
            r.Canvas = canvas;
            r.Bind(canvas?.Transform.Find("MasterObj/playerscorelist_Gameover")?.Object);
        }
        return r;
    }

    /// <summary>A result row's texts by the racer's state: finished, still running, or gone (kind 0, 1, 2).</summary>
    static int RowKind(playerInfo r) => !r.bIsPlaying ? 2 : r.bIsGameCompleted ? 0 : 1;

    /// <summary>"#" and the league rank, or nothing when the rank is unknown.</summary>
    public static string GlobalRankText(int rank) => rank == 0 ? "" : "#" + rank.ToString(CultureInfo.InvariantCulture);

    /// <summary>A share of points or coins in its shortest form: whole values carry no decimals.</summary>
    public static string ShareText(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A result row placed at its drawn height and written from its racer's standing.</summary>
    internal static void RefreshResultRow(PMH_MultiplayerManager mp, MP_ResultRow? row, playerInfo r, float y)
    {
        if (row == null) return;
        if (row.Rect != null) row.Rect.AnchoredPosition = new Vector2(0, y);
        int kind = RowKind(r);
        bool left = kind == 2;
        if (row.ShownKind != kind)
        {
            row.ShownKind = kind;
            RowText(row.Status, kind == 1 ? PMH_Constants.Playing : "");
            row.ShownScore = row.ShownPosition = int.MinValue;
            row.ShownPoints = row.ShownCoins = float.NaN;
            if (left)
            {
                RowText(row.Score, PMH_Constants.MP_Left);
                RowText(row.Points, "0");
                RowText(row.Coins, "0");
                RowText(row.Position, "#");
            }
        }
        if (!left)
        {
            if (row.ShownScore != r.nNextScore) { row.ShownScore = r.nNextScore; RowText(row.Score, r.nNextScore.ToString(CultureInfo.InvariantCulture)); }
            if (row.ShownPoints != r.reward_Points) { row.ShownPoints = r.reward_Points; RowText(row.Points, ShareText(r.reward_Points)); }
            if (row.ShownCoins != r.coinCount) { row.ShownCoins = r.coinCount; RowText(row.Coins, ShareText(r.coinCount)); }
            if (row.ShownPosition != r.playerGroupRank) { row.ShownPosition = r.playerGroupRank; RowText(row.Position, r.playerGroupRank.ToString(CultureInfo.InvariantCulture)); }
        }
        if (row.ShownGlobal != r.nGlobalRank) { row.ShownGlobal = r.nGlobalRank; RowText(row.GlobalRank, GlobalRankText(r.nGlobalRank)); }
        RowText(row.Name, r.name);
        var colour = r.isLocalPlayer ? mp.Col_MeColor : mp.Col_DefaulrColor;
        RowColour(row.Status, colour);
        RowColour(row.Name, colour);
        RowColour(row.Position, colour);
        RowColour(row.Score, colour);
        RowColour(row.Coins, colour);
        if (r.isLocalPlayer) RowColour(row.Points, colour);
        if (row.Name != null) row.Name.FontStyle = r.isLocalPlayer && r.nPlayerRank == 1 ? FontStyle.Bold : FontStyle.Normal;
    }

    static void RowText(Text? t, string value)
    {
        if (t != null && !string.Equals(t.Content, value, StringComparison.Ordinal)) t.Content = value;
    }

    static void RowColour(Text? t, Color c)
    {
        if (t != null) t.Colour = c;
    }
}
