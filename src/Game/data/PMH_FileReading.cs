using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

// The class-wide arrays are set by ResetStatics, which the class initialiser runs.
#pragma warning disable CS8618

/// <summary>
/// Reads the shipped object table "Info/objDetails" once at start-up into six class-wide arrays
/// of row texts: objects, robbers, heroes, store items, deals and free items. Each section is a
/// count line and that many rows; "//" lines and empty lines are skipped anywhere. A damaged
/// table stops the start-up with a <see cref="ResourceFormatException"/> naming the section and
/// line, so no later step reads past a row or the text.
/// </summary>
public class PMH_FileReading
{
    public const string ResourcePath = "Info/objDetails";

    public static string[] data, AIPlayerData, HeroDatas;
    public static string[] purchaseItemsDatas_store, purchaseItemsDatas_Deals, purchaseItemsDatas_Free;
    public static int nobjLen, nAIPlayerCount, nHeroTotCount;
    public static int nPurchaseItemsCount_store, nPurchaseItemsCount_Deals, nPurchaseItemsCount_Free;

    public TextAsset? objData;
    public StringReader? StrRdr;

    // Where the reader stands, for the messages about a damaged table.
    int nLineNo;
    int nSection;
    readonly List<int> rowLines = new();

    static readonly string[] SectionNames =
        { "objects", "robbers", "heroes", "store items", "deals", "free items" };

    static PMH_FileReading() => ResetStatics();

    internal static void ResetStatics()
    {
        data = EmptySection(); AIPlayerData = EmptySection(); HeroDatas = EmptySection();
        purchaseItemsDatas_store = EmptySection(); purchaseItemsDatas_Deals = EmptySection(); purchaseItemsDatas_Free = EmptySection();
        nobjLen = 0; nAIPlayerCount = 0; nHeroTotCount = 0;
        nPurchaseItemsCount_store = 0; nPurchaseItemsCount_Deals = 0; nPurchaseItemsCount_Free = 0;
    }

    /// <summary>Loads the table from the resources and reads all six sections.</summary>
    public PMH_FileReading()
    {
        FileRead();
        if (objData != null) ReadSections();
        else for (int section = 1; section <= 6; section++) SetSection(section, EmptySection(), 0);
    }

    /// <summary>Reads the six sections from the given text instead of the resource.</summary>
    internal PMH_FileReading(string text)
    {
        objData = new TextAsset { Name = "objDetails", Path = ResourcePath, Text = text };
        StrRdr = new StringReader(text);
        ReadSections();
    }

    /// <summary>Loads "Info/objDetails" and opens the line reader on it.</summary>
    public void FileRead()
    {
        objData = World.CurrentOrNull?.Resources.Load<TextAsset>(ResourcePath);
        if (objData == null)
        {
            // Without the table every section stays empty; the missing file is worth a line.
            Log.Warning($"{ResourcePath} is missing; the object table is empty");
            StrRdr = new StringReader("");
            return;
        }
        StrRdr = new StringReader(objData.Text);
    }

    /// <summary>The next line that is neither empty nor a "//" comment; null (and the reader closed) at the end.</summary>
    public string? GetLineCnt()
    {
        if (StrRdr == null) return null;
        while (true)
        {
            var line = StrRdr.ReadLine();
            if (line == null)
            {
                StrRdr.Dispose();
                StrRdr = null;
                return null;
            }
            nLineNo++;
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            return line;
        }
    }

    /// <summary>A count line n, then n rows.</summary>
    public string[] LoadDatafrmFile()
    {
        rowLines.Clear();
        var countLine = GetLineCnt() ?? throw Broken($"the count line is missing (the text ends after line {nLineNo})");
        int countAt = nLineNo;
        if (!int.TryParse(countLine, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0)
            throw Broken($"line {countAt}: the count '{countLine}' is not a whole number of rows");
        if (n > PMH_Constants.OBJMAXSIZE)
            throw Broken($"line {countAt}: the count {n} is above the table's capacity of {PMH_Constants.OBJMAXSIZE} rows");
        var rows = new string[n];
        for (int i = 0; i < n; i++)
        {
            rows[i] = GetLineCnt()
                ?? throw Broken($"line {countAt}: the count says {n} rows, the text ends after {i} of them (line {nLineNo})");
            rowLines.Add(nLineNo);
        }
        return rows;
    }

    /// <summary>
    /// Rows the store, deal and free sections must hold: the shop grants by a row's position, so a
    /// missing or extra row would make every later row grant its neighbour's contents.
    /// </summary>
    public static readonly int[] ShopSectionRows = { 14, 6, 7 };

    void ReadSections()
    {
        // Product ids of the shop's rows seen so far, with the line that gave each.
        var productIds = new Dictionary<string, int>(StringComparer.Ordinal);
        for (nSection = 1; nSection <= 6; nSection++)
        {
            SetSection(nSection, EmptySection(), 0);
            var rows = LoadDatafrmFile();
            if (nSection >= 4 && rows.Length != ShopSectionRows[nSection - 4])
                throw Broken($"the count {rows.Length} is not the {ShopSectionRows[nSection - 4]} rows the shop has");
            for (int i = 0; i < rows.Length; i++)
            {
                CheckRow(rows[i], rowLines[i]);
                if (nSection >= 4) CheckProductIds(rows[i], i, rowLines[i], productIds);
            }
            SetSection(nSection, rows, rows.Length);
        }
    }

    /// <summary>Both product ids of a shop row are given and belong to no other row: a purchase finds its row by them.</summary>
    void CheckProductIds(string row, int index, int line, Dictionary<string, int> seen)
    {
        var fields = row.Split('~');
        for (int f = 4; f <= 5; f++)
        {
            string id = fields[f];
            if (id.Trim().Length == 0) throw Broken($"line {line} (row {index}): product id field {f} is empty");
            if (seen.TryGetValue(id, out int first))
                throw Broken($"line {line} (row {index}): product id '{id}' is the one of line {first} too");
            seen[id] = line;
        }
    }

    static void SetSection(int section, string[] rows, int count)
    {
        switch (section)
        {
            case 1: data = rows; nobjLen = count; break;
            case 2: AIPlayerData = rows; nAIPlayerCount = count; break;
            case 3: HeroDatas = rows; nHeroTotCount = count; break;
            case 4: purchaseItemsDatas_store = rows; nPurchaseItemsCount_store = count; break;
            case 5: purchaseItemsDatas_Deals = rows; nPurchaseItemsCount_Deals = count; break;
            default: purchaseItemsDatas_Free = rows; nPurchaseItemsCount_Free = count; break;
        }
    }

    // ---- row layouts --------------------------------------------------------------------------

    // Field kinds: W whole number, R real, T text. Index = field number.
    const string RobberRow = "WTWRRRRRRRRRRRWTWRWWWWW";
    const string HeroRow = "WTRRRRRRRR";
    // Objects: static rows (text begins with "0") carry their place on the street; the others a lifetime and two chances.
    const string StaticObjectRow = "WWWTRRRRRWRRRRR";
    const string PlacedObjectRow = "WWWTRRRRRRWW";
    const string ShopRow = "TTTTTTTTTTWW";

    void CheckRow(string row, int line)
    {
        string layout = nSection switch
        {
            1 => row.StartsWith('0') ? StaticObjectRow : PlacedObjectRow,
            2 => RobberRow,
            3 => HeroRow,
            _ => ShopRow,
        };
        var fields = row.Split('~');
        if (fields.Length < layout.Length)
            throw Broken($"line {line}: the row has {fields.Length} fields, {layout.Length} are needed");
        for (int f = 0; f < layout.Length; f++)
        {
            bool ok = layout[f] switch
            {
                'W' => TryWhole(fields[f], out _),
                'R' => TryReal(fields[f], out _),
                _ => true,
            };
            if (!ok)
                throw Broken($"line {line}: field {f} '{fields[f]}' is not a {(layout[f] == 'W' ? "whole number" : "number")}");
        }
    }

    internal static bool TryWhole(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    internal static bool TryReal(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    ResourceFormatException Broken(string problem) => nSection is >= 1 and <= 6
        ? new($"{ResourcePath}: section {nSection} ({SectionNames[nSection - 1]}), {problem}")
        : new($"{ResourcePath}: {problem}");

    static string[] EmptySection()
    {
        var rows = new string[Math.Max(0, PMH_Constants.OBJMAXSIZE)];
        Array.Fill(rows, "");
        return rows;
    }
}
