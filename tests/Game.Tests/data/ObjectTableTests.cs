/*
 * Checks how PMH_FileReading turns the text of Info/objDetails into six static row arrays with
 * their counts, and how PMH_Hero builds robber records and start zones. The parameterless
 * constructor reads the world's resources, so those tests first create a TableTestWorld; the
 * constructor taking text needs no world, and its tests call GameStatics.ResetAll instead. Robber
 * records are built from the static rows, so a table must be read before AIPlayerDataSelfrmFile is
 * called. MinimalTable supplies a small valid table, which the damage cases spoil in one place to
 * check the section and line named in the error.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>A world on the game's shipped resources (or a fixture folder) with a data folder of its own.</summary>
internal sealed class TableTestWorld : IDisposable
{
    public static string GameResources => Path.Combine(AppContext.BaseDirectory, "Resources");
    /// <summary>
    /// The Guid gives each world its own folder, so leftovers of one test cannot reach the next.
    /// </summary>
    public string DataPath { get; } = Path.Combine(Path.GetTempPath(), "sc-table-" + Guid.NewGuid().ToString("N"));
    public World World { get; }

    public TableTestWorld(string? resourcesRoot = null)
    {
        // The tables and the log are static and outlive a test, so they are cleared before the new
        // world is built.
        GameStatics.ResetAll();
        Log.Reset();
        World = new World(new WorldOptions { PersistentDataPath = DataPath, ResourcesRoot = resourcesRoot ?? GameResources });
    }

    /// <summary>
    /// Reads the raw text past the world's resource loading, so that a test can change its layout
    /// before parsing.
    /// </summary>
    public static string ShippedTableText() => File.ReadAllText(Path.Combine(GameResources, "Info", "objDetails.txt"));

    public void Dispose()
    {
        World.Reset();
        GameStatics.ResetAll();
        // An IOException, such as from a file still held open, is swallowed so that cleanup cannot
        // fail a test that passed; other exceptions still come through.
        try { if (Directory.Exists(DataPath)) Directory.Delete(DataPath, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// The shared collection keeps these tests from running in parallel with others of the "Game"
/// collection, which matters because the row arrays, counts and constants they compare are static.
/// </summary>
[Collection("Game")]
public class ObjectTableTests
{
    /// <summary>
    /// The arrays can be longer than their filled part, so each is cut to its count. A range on an
    /// array makes a copy, so a result taken here survives a later reset or read. The order is that
    /// of sections 1 to 6 in the error messages.
    /// </summary>
    static string[][] Sections() => new[]
    {
        PMH_FileReading.data[..PMH_FileReading.nobjLen],
        PMH_FileReading.AIPlayerData[..PMH_FileReading.nAIPlayerCount],
        PMH_FileReading.HeroDatas[..PMH_FileReading.nHeroTotCount],
        PMH_FileReading.purchaseItemsDatas_store[..PMH_FileReading.nPurchaseItemsCount_store],
        PMH_FileReading.purchaseItemsDatas_Deals[..PMH_FileReading.nPurchaseItemsCount_Deals],
        PMH_FileReading.purchaseItemsDatas_Free[..PMH_FileReading.nPurchaseItemsCount_Free],
    };

    /// <summary>
    /// Indexes count from 0, as the field numbers in the error messages do: in a shop row, field 4
    /// is the id "sc_coins_2000".
    /// </summary>
    static string[] Field(string row) => row.Split('~');

    [Fact]
    public void ShippedTable_HasEverySectionAndTheRowsPlacementAddressesByPosition()
    {
        using var w = new TableTestWorld();
        var reader = new PMH_FileReading();

        Assert.NotNull(reader.objData);
        // In order: objects, robbers, heroes, store items, deals and free items.
        Assert.Equal(new[] { 77, 10, 13, 14, 6, 7 }, Sections().Select(s => s.Length).ToArray());
        var rows = PMH_FileReading.data;
        // Static rows come first and are exactly the rows beginning with "0".
        int statics = rows.Take(77).TakeWhile(r => r.StartsWith('0')).Count();
        Assert.True(statics > 0);
        Assert.DoesNotContain(rows.Skip(statics).Take(77 - statics), r => r.StartsWith('0'));
        // Placement finds these rows by position, so inserting or moving a row in the table breaks
        // it even if the row itself is valid. The range excludes its end: rows 53 to 57 are the
        // five ids.
        Assert.Equal(new[] { "500", "501", "502", "503", "700" }, rows[53..58].Select(r => Field(r)[1]).ToArray());
        Assert.Equal(Enumerable.Range(900, 10).Select(i => i.ToString()).ToArray(), rows[67..77].Select(r => Field(r)[1]).ToArray());
        Assert.Equal(new[] { "400", "401", "402", "403" }, rows[63..67].Select(r => Field(r)[1]).ToArray());
        Assert.Equal("0", Field(rows[42])[2]);          // the tutorial's jump obstacle
        Assert.Equal("1", Field(rows[48])[2]);          // the tutorial's slide obstacle
        Assert.Equal("5", Field(rows[58])[2]);          // the tutorial's lane-change blocks
        Assert.Equal("5", Field(rows[59])[2]);
        // Field 12 is a group of four 0/1 digits, such as "1111", just in the non-static rows;
        // static rows have a plain number there, such as 50, so the check starts after them.
        Assert.All(rows[statics..61], r => Assert.Matches("^[01]{4}$", Field(r)[12]));
    }

    [Fact]
    public void ShippedTable_RobberRowsBecomeRecordsInRowOrder()
    {
        using var w = new TableTestWorld();
        _ = new PMH_FileReading();
        var hero = new PMH_Hero();
        hero.pAIPlayerData.Add(new PMH_AIPlayerData());   // a rebuild starts from an emptied list

        hero.AIPlayerDataSelfrmFile();

        // If the placeholder added above were kept, the list would be one longer than the row
        // count.
        Assert.Equal(PMH_FileReading.nAIPlayerCount, hero.pAIPlayerData.Count);
        for (int i = 0; i < hero.pAIPlayerData.Count; i++)
        {
            var f = Field(PMH_FileReading.AIPlayerData[i]);
            Assert.Equal(f[1], hero.pAIPlayerData[i].Name);
            // The first field of a shipped robber row has to equal its position, since nIndex is
            // compared with the loop index.
            Assert.Equal(i, hero.pAIPlayerData[i].nIndex);
            Assert.Equal("0-0-0-0-0", hero.pAIPlayerData[i].EnergyPickingProbString);
        }
    }

    [Fact]
    public void RobberRow_FieldsLandInTheirRecordFields()
    {
        GameStatics.ResetAll();
        // All 23 values differ from one another, so two fields swapped in the parser would show up
        // in the checks below.
        const string robber = "4~Bandit~48~3.32~2.5~5.6~0.55~0.048~0.05~0.1~0.01~0.45~2.9~31~20~10-25-40~46~1.5~50~60~100~2~3";
        _ = new PMH_FileReading(MinimalTable(robbers: new[] { robber }));
        var hero = new PMH_Hero();

        hero.AIPlayerDataSelfrmFile();

        var r = Assert.Single(hero.pAIPlayerData);
        Assert.Equal((4, "Bandit", 48), (r.nIndex, r.Name, r.nIntelligence));
        Assert.Equal((3.32f, 2.5f, 5.6f), (r.BaseSpeed, r.MinSpeed, r.MaxSpeed));
        Assert.Equal((0.55f, 0.048f), (r.SpdAccelerationFactor, r.SpdDeAccelerationFactorPerSecond));
        Assert.Equal((0.05f, 0.1f, 0.01f), (r.EnergyDecMinValue, r.EnergyDecMaxVal, r.EnergyIncValWhileNotInVisible));
        Assert.Equal((0.45f, 2.9f, 31f), (r.prevSpdProPortion, r.fChasingRadius, r.fChasingTime));
        Assert.Equal((20, "10-25-40", 46, 1.5f), (r.nStaticObjEnableDisableinPathVal, r.StaticObjPlacingArrStrting, r.DynamicObj_Placing_Prob, r.DynamicObj_Kick_Throw_AdjFactor));
        Assert.Equal((50, 60, 100, 2, 3), (r.nVehicle_Sel_Prob, r.nSurpriseAi_Sel_Prob, r.nSplpowers_Placing_Prob, r.nSplpowers_Positive_AdjFactor, r.nSplpowers_Negative_AdjFactor));
    }

    /// <summary>
    /// Each entry changes the layout but not the rows. The inserted comment contains "~" on
    /// purpose, so that it would resemble a row if the reader looked for separators before testing
    /// for "//".
    /// </summary>
    public static TheoryData<string, Func<string, string>> Layouts => new()
    {
        { "CR LF line ends", t => t.Replace("\n", "\r\n") },
        { "CR line ends", t => t.Replace("\n", "\r") },
        { "a comment after every line", t => string.Join("\n", t.Split('\n').Select(l => l + "\n// note ~ 12 ~ not a row")) },
        { "blank lines between all lines", t => t.Replace("\n", "\n\n\n") },
        { "no comments or blank lines at all", t => string.Join("\n", t.Split('\n').Where(l => l.Length > 0 && !l.StartsWith("//"))) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void CommentsBlankLinesAndLineEndsAnywhere_ReadTheSame(string layout, Func<string, string> change)
    {
        GameStatics.ResetAll();
        string text = TableTestWorld.ShippedTableText();
        _ = new PMH_FileReading(text);
        // Has to be taken before the reset and second read, which refill the same static arrays.
        var expected = Sections();

        GameStatics.ResetAll();
        _ = new PMH_FileReading(change(text));

        var actual = Sections();
        Assert.True(expected.Zip(actual).All(p => p.First.SequenceEqual(p.Second)), layout);
        // Without this, two reads that both came out empty would count as equal.
        Assert.Equal(77, actual[0].Length);
    }

    [Fact]
    public void AWhitespaceLineIsARowButADoubleSlashLineInsideASectionIsNot()
    {
        GameStatics.ResetAll();
        var text = MinimalTable(heroes: new[] { "0~Max~3~2.5~5~0.5~0.01~0.1~0.2~0.5", "//1~Commented~3~2.5~5~0.5~0.01~0.1~0.2~0.5", "1~Suzy~3~2.5~5~0.5~0.01~0.1~0.2~0.5" });
        // MinimalTable counts all three strings as rows, but the reader skips the "//" one, so the
        // written count must drop from 3 to 2 for the table to be valid.
        _ = new PMH_FileReading(text.Replace("3\n0~Max", "2\n0~Max"));
        // Searching from index 2 finds the second "~", so "0~Max~3~..." is cut to "0~Max"; this
        // works for one-digit indexes.
        Assert.Equal(new[] { "0~Max", "1~Suzy" }, PMH_FileReading.HeroDatas[..PMH_FileReading.nHeroTotCount].Select(r => r[..r.IndexOf('~', 2)]).ToArray());

        GameStatics.ResetAll();
        // Spaces alone are not skipped as an empty line would be: they use up the hero row and
        // then fail to parse as one.
        var blanks = MinimalTable(heroes: new[] { "   " });
        var e = Assert.Throws<ResourceFormatException>(() => new PMH_FileReading(blanks));
        Assert.Contains("section 3 (heroes)", e.Message);
    }

    /// <summary>
    /// The addition shifts each count by the same amount: the first throw count 2 becomes 4 with an
    /// addition of 2, and 1 with -1.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 2, 3, 4, 5, 6, 7, 9, 10, 15, 12 }, new[] { 3, 4, 5, 7, 9, 10, 12, 14, 16, 20 })]
    [InlineData(2, new[] { 4, 5, 6, 7, 8, 9, 11, 12, 17, 14 }, new[] { 5, 6, 7, 9, 11, 12, 14, 16, 18, 22 })]
    [InlineData(-1, new[] { 1, 2, 3, 4, 5, 6, 8, 9, 14, 11 }, new[] { 2, 3, 4, 6, 8, 9, 11, 13, 15, 19 })]
    public void RobberRead_BuildsTheHitCountsWithTheChaseAddition(int addition, int[] throws, int[] kicks)
    {
        using var w = new TableTestWorld();
        _ = new PMH_FileReading();
        // Must be set before the robber read, because that call builds both count arrays from it.
        PMH_GameView.chaseAdditionBallBottle = addition;

        new PMH_Hero().AIPlayerDataSelfrmFile();

        Assert.Equal(throws, PMH_Constants.Wanted_Throw_Count);
        Assert.Equal(kicks, PMH_Constants.Wanted_Kick_Count);
    }

    [Fact]
    public void Zones_HoldEveryStartStreetOnceInTheirOrder()
    {
        GameStatics.ResetAll();
        var hero = new PMH_Hero();
        Assert.Equal(5, hero.ZoneData.Length);
        // The array has its five slots from construction, but each stays null until Load_ZoneDatas
        // runs.
        Assert.All(hero.ZoneData, z => Assert.Null(z));

        hero.Load_ZoneDatas();

        // The sizes add up to 58, which is 29 streets (0 to 29 without 28) in two directions.
        Assert.Equal(new[] { 11, 6, 20, 6, 15 }, hero.ZoneData.Select(z => z!.Count).ToArray());
        var zone2 = hero.ZoneData[2]!;
        Assert.Equal((23, false), (zone2[0].nPathID, zone2[0].bIsReverse));
        Assert.Equal((24, true), (zone2[^1].nPathID, zone2[^1].bIsReverse));
        var all = hero.ZoneData.SelectMany(z => z!).Select(e => (e.nPathID, e.bIsReverse)).ToList();
        Assert.DoesNotContain(all, e => e.nPathID == 28);
        var expected = Enumerable.Range(0, 30).Where(p => p != 28).SelectMany(p => new[] { (p, false), (p, true) });
        // Comparing sorted lists rather than sets also catches a street that is listed twice in
        // place of a missing one.
        Assert.Equal(expected.OrderBy(e => e).ToList(), all.OrderBy(e => e).ToList());
    }

    // ---- damaged tables ---------------------------------------------------------------------------

    const string Robber = "0~Rocky~20~3~2.5~5~0.5~0.04~0.05~0.1~0.01~0.5~2.5~30~20~10-25-40~30~1~50~40~100~1~1";
    /// <summary>
    /// A valid row; damage cases replace a piece of it, so changing its values can leave their
    /// Replace calls without a match and the table undamaged.
    /// </summary>
    const string Hero = "0~Max~3~2.5~5~0.5~0.01~0.1~0.2~0.5";
    /// <summary>
    /// ShopRows replaces the two ids in fields 4 and 5, since product ids may not repeat, even
    /// between sections.
    /// </summary>
    const string Shop = "0~coins~2000~0~sc_coins_2000~sc.coins.2000~Coins~PopularCoinPacks~0.99~coins_1~0~0";

    /// <summary>The shop's rows of one section, each with product ids of its own.</summary>
    static string[] ShopRows(int count, string kind) =>
        Enumerable.Range(0, count).Select(i => Shop.Replace("sc_coins_2000~sc.coins.2000", $"sc_{kind}_{i}~sc.{kind}.{i}")).ToArray();

    /// <summary>A small table: every section with the given rows (the shop's with the rows it must have), each line numbered as written.</summary>
    static string MinimalTable(string[]? objects = null, string[]? robbers = null, string[]? heroes = null, string[]? shop = null,
        string[]? deals = null, string[]? free = null)
    {
        var lines = new List<string> { "// objects" };
        // Writes the number of strings passed in, so a case that needs a wrong count has to edit
        // the finished text.
        void Section(string[] rows) { lines.Add(rows.Length.ToString()); lines.AddRange(rows); }
        // One static row, whose first field is 0, and one non-static row; the two kinds have
        // different field counts.
        Section(objects ?? new[] { "0~300~2~Barricade300~0.35~0.4~0.6~0~2~3~12~-0.4~50~50~30", "1~700~6~Throw_Bottle~0.1~0.1~0.25~0~5~25~60~60~1111" });
        lines.Add("// robbers");
        Section(robbers ?? new[] { Robber });
        Section(heroes ?? new[] { Hero });
        // The shop sections need exactly 14, 6 and 7 rows, and the kind in each id keeps them
        // distinct across sections.
        Section(shop ?? ShopRows(14, "store"));
        Section(deals ?? ShopRows(6, "deal"));
        Section(free ?? ShopRows(7, "free"));
        return string.Join("\n", lines) + "\n";
    }

    public static TheoryData<string, string, string> Damaged => new()
    {
        // lines: 1 comment, 2 count, 3-4 objects, 5 comment, 6 count, 7 robber, 8-9 hero, 10-11 store, ...
        { "short robber row", MinimalTable(robbers: new[] { Robber[..Robber.LastIndexOf('~')] }), "section 2 (robbers), line 7" },
        { "robber speed is no number", MinimalTable(robbers: new[] { Robber.Replace("~3~2.5~", "~3,5~2.5~") }), "section 2 (robbers), line 7" },
        { "robber intelligence is no whole number", MinimalTable(robbers: new[] { Robber.Replace("~20~3~", "~20.5~3~") }), "section 2 (robbers), line 7" },
        { "hero speed is no number", MinimalTable(heroes: new[] { Hero.Replace("~3~", "~fast~") }), "section 3 (heroes), line 9" },
        { "short static object row", MinimalTable(objects: new[] { "0~300~2~Barricade300~0.35~0.4~0.6~0~2~3~12" }), "section 1 (objects), line 3" },
        { "object id is no number", MinimalTable(objects: new[] { "1~seven~6~Throw_Bottle~0.1~0.1~0.25~0~5~25~60~60~1111" }), "section 1 (objects), line 3" },
        { "shop product type is no number", MinimalTable(shop: ShopRows(14, "store").Select((r, i) => i == 0 ? r[..^1] + "x" : r).ToArray()), "section 4 (store items), line 11" },
        // The shop grants by a row's position and finds the row by its ids.
        { "a store row too few", MinimalTable(shop: ShopRows(13, "store")), "section 4 (store items), the count 13 is not the 14 rows the shop has" },
        { "a deal too many", MinimalTable(deals: ShopRows(7, "deal")), "section 5 (deals), the count 7 is not the 6 rows the shop has" },
        { "no free rows", MinimalTable(free: Array.Empty<string>()), "section 6 (free items), the count 0 is not the 7 rows the shop has" },
        { "an empty product id", MinimalTable(shop: ShopRows(14, "store").Select((r, i) => i == 2 ? r.Replace("~sc_store_2~", "~~") : r).ToArray()), "section 4 (store items), line 13 (row 2): product id field 4 is empty" },
        { "a blank other-store id", MinimalTable(deals: ShopRows(6, "deal").Select((r, i) => i == 1 ? r.Replace("~sc.deal.1~", "~ ~") : r).ToArray()), "section 5 (deals), line 27 (row 1): product id field 5 is empty" },
        { "a deal with a store row's id", MinimalTable(deals: ShopRows(6, "deal").Select((r, i) => i == 3 ? r.Replace("sc_deal_3", "sc_store_5") : r).ToArray()), "section 5 (deals), line 29 (row 3): product id 'sc_store_5' is the one of line 16 too" },
        { "count is no number", MinimalTable().Replace("// robbers\n1\n", "// robbers\none\n"), "section 2 (robbers), line 6" },
        { "count beyond the rows", MinimalTable(objects: new[] { Robber }).Replace("// objects\n1\n", "// objects\n90\n"), "section 1 (objects), line 2" },
        { "missing sections", string.Join("\n", MinimalTable().Split('\n').Take(9)), "section 4 (store items), the count line is missing (the text ends after line 9)" },
        { "empty text", "", "section 1 (objects), the count line is missing" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedTable_FailsWithTheSectionAndLine(string damage, string text, string where)
    {
        GameStatics.ResetAll();
        var e = Assert.Throws<ResourceFormatException>(() => new PMH_FileReading(text));
        Assert.StartsWith("Info/objDetails: ", e.Message);
        // On failure this prints the label and the real message, since the table text alone would
        // not show which damage was meant.
        Assert.True(e.Message.Contains(where, StringComparison.Ordinal), $"{damage}: {e.Message}");
    }

    [Fact]
    public void MinimalTable_IsReadWhole()
    {
        GameStatics.ResetAll();
        _ = new PMH_FileReading(MinimalTable());
        // Shows that the undamaged table is accepted, so the damage cases fail because of their
        // damage and not because of the base table.
        Assert.Equal(new[] { 2, 1, 1, 14, 6, 7 }, Sections().Select(s => s.Length).ToArray());
    }

    [Fact]
    public void MissingTable_LeavesEverySectionEmptyAndSaysSo()
    {
        // An existing but empty resources folder, so the table is absent while the root itself is
        // valid.
        string root = Path.Combine(Path.GetTempPath(), "sc-noinfo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            // The world is disposed when the try block ends, before the finally block deletes the
            // folder it reads from.
            using var w = new TableTestWorld(root);
            var reader = new PMH_FileReading();

            Assert.Null(reader.objData);
            Assert.All(Sections(), s => Assert.Empty(s));
            // The object array keeps its full size even when nothing was read, so nobjLen and not
            // Length tells how many rows are valid.
            Assert.Equal(PMH_Constants.OBJMAXSIZE, PMH_FileReading.data.Length);
            Assert.True(Log.Contains("Info/objDetails is missing"));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
