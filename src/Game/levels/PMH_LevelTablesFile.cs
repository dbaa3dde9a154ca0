using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Reads the difficulty tables file: eight tables in fixed order, each a name line followed by one
/// row per (mission type, base level) in order, "type base: " and 47 whole numbers separated by
/// "~". "//" lines and empty lines are skipped. Anything else is a damaged file, reported with the
/// table, the row and the line, since levels made from a half-read table would be wrong everywhere.
/// </summary>
public static class PMH_LevelTablesFile
{
    public static readonly string[] TableNames =
        { "StartProb", "MP_StartProb", "BaseProb", "MP_BaseProb", "IncProb", "DecProb", "MinProb", "MaxProb" };

    /// <summary>The item-count column; the record keeps three item rows, so no row may ask for more.</summary>
    const int ItemCountColumn = (int)MissionParams.MP_MultiColl_NoOfitems;
    const int MaxItemKinds = 3;

    public static void Read(string text, string file, int[][,,] tables)
    {
        if (tables.Length != TableNames.Length) throw new ArgumentException("eight tables are read", nameof(tables));
        var lines = (text ?? "").Replace("\r\n", "\n").Split('\n');
        int at = 0;

        // The next line with content, with its 1-based number; null at the end.
        (string line, int number)? Next()
        {
            while (at < lines.Length)
            {
                string line = lines[at++].Trim();
                if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
                return (line, at);
            }
            return null;
        }

        int types = tables[0].GetLength(0), bases = tables[0].GetLength(1), columns = tables[0].GetLength(2);
        for (int t = 0; t < tables.Length; t++)
        {
            string name = TableNames[t];
            var head = Next() ?? throw new ResourceFormatException($"{file}: the file ends before the table {name}");
            if (head.line != name)
                throw new ResourceFormatException($"{file}: line {head.number}: '{Cut(head.line)}' where the table {name} is expected");
            for (int type = 0; type < types; type++)
                for (int level = 0; level < bases; level++)
                {
                    string where = $"{file}: {name} row ({type}, {level})";
                    var row = Next() ?? throw new ResourceFormatException($"{where}: the file ends before this row");
                    ReadRow(row.line, $"{where}, line {row.number}", type, level, columns, tables[t]);
                    if (t < 4 && tables[t][type, level, ItemCountColumn] > MaxItemKinds)
                        throw new ResourceFormatException($"{where}, line {row.number}: {tables[t][type, level, ItemCountColumn]} item kinds, at most {MaxItemKinds} are possible");
                }
        }
        if (Next() is { } extra)
            throw new ResourceFormatException($"{file}: line {extra.number}: '{Cut(extra.line)}' after the last table");
    }

    static void ReadRow(string line, string where, int type, int level, int columns, int[,,] table)
    {
        int colon = line.IndexOf(':');
        if (colon < 0) throw new ResourceFormatException($"{where}: '{Cut(line)}' is not a row \"type base: values\"");
        var kind = line[..colon].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (kind.Length != 2 || kind[0] != type.ToString(CultureInfo.InvariantCulture) || kind[1] != level.ToString(CultureInfo.InvariantCulture))
            throw new ResourceFormatException($"{where}: the row is labelled '{Cut(line[..colon])}'; rows go in order of type and base level");
        var values = line[(colon + 1)..].Split('~');
        if (values.Length != columns)
            throw new ResourceFormatException($"{where}: {values.Length} values, {columns} are needed");
        for (int c = 0; c < columns; c++)
        {
            if (!int.TryParse(values[c].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
                throw new ResourceFormatException($"{where}: value {c} '{Cut(values[c].Trim())}' is not a whole number");
            table[type, level, c] = v;
        }
    }

    static string Cut(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
