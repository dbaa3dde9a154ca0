using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The generated level codes, shipped as data so every device gives a level the same kind.</summary>
public partial class PMH_Hero
{
    public const string GeneratedLevelsPath = "Info/GeneratedLevels";
    /// <summary>Codes run from 0 to 29: six mission types times five base levels.</summary>
    public const int LevelCodeCount = 30;

    /// <summary>
    /// Reads "{c0,c1,...}". A damaged entry ends the list there: the codes before it keep their
    /// levels, and the levels after it are generated as if beyond the table.
    /// </summary>
    internal static int[] LoadGeneratedLevelDatas()
    {
        var text = World.CurrentOrNull?.Resources.LoadText(GeneratedLevelsPath);
        if (text == null)
        {
            Log.Warning($"{GeneratedLevelsPath} is missing; no generated level codes");
            return Array.Empty<int>();
        }
        return ParseLevelCodes(text);
    }

    internal static int[] ParseLevelCodes(string text)
    {
        var body = text.Trim();
        if (body.StartsWith('{')) body = body[1..];
        if (body.EndsWith('}')) body = body[..^1];
        var codes = new List<int>();
        if (body.Trim().Length == 0) return codes.ToArray();
        var parts = body.Split(',');
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int code) || code < 0 || code >= LevelCodeCount)
            {
                Log.Warning($"{GeneratedLevelsPath}: entry {i} '{parts[i].Trim()}' is not a level code; the list ends before it");
                break;
            }
            codes.Add(code);
        }
        return codes.ToArray();
    }
}
