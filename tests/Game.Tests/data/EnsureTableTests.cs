/*
 * Checks PMH_SQLiteHelper.EnsureTable by comparing it with sqlite-net's own CreateTable. For each
 * starting state Prepare runs the same setup into two database files, then one gets CreateTable
 * and the other EnsureTable. Dump turns schema and rows into text, and the two texts must be
 * equal.
 */
using SQLite;

namespace StreetChase.Game.Tests;

/// <summary>The game's tables are made or completed exactly as sqlite-net's CreateTable makes them.</summary>
public sealed class EnsureTableTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "sc-ensure-" + Guid.NewGuid().ToString("N"));

    public EnsureTableTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// A label for the failure message, then the statements that build the start. Most starts hold
    /// a row, so the dumps also show whether data outlives the added columns: (5, x'03') has to
    /// keep both values when Type is added.
    /// </summary>
    public static TheoryData<string, string> Starts => new()
    {
        { "no table", "" },
        { "the whole table with a row", "create table SQL_ByteArrayTab (LevelID integer, Type integer, byteArray blob); insert into SQL_ByteArrayTab values (3, 1, x'0102')" },
        { "columns named in other letter case", "create table SQL_ByteArrayTab (levelid integer, TYPE integer, BYTEARRAY blob); insert into SQL_ByteArrayTab values (4, 2, null)" },
        { "a column missing", "create table SQL_ByteArrayTab (LevelID integer, byteArray blob); insert into SQL_ByteArrayTab values (5, x'03')" },
        { "only one column", "create table SQL_ByteArrayTab (Type integer); insert into SQL_ByteArrayTab values (7)" },
        { "another table beside it", "create table Other (x integer); insert into Other values (1)" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_table_ends_as_CreateTable_leaves_it(string start, string setup)
    {
        string byCreate = Prepare("create", setup), byEnsure = Prepare("ensure", setup);
        using (var conn = new SQLiteConnection(byCreate)) conn.CreateTable<SQL_ByteArrayTab>();
        using (var conn = new SQLiteConnection(byEnsure)) PMH_SQLiteHelper.EnsureTable<SQL_ByteArrayTab>(conn);

        Assert.True(Dump(byCreate) == Dump(byEnsure), start);
        using var check = new SQLiteConnection(byEnsure);
        // Two equal dumps could still both be wrong, so the columns are counted as well. Names in
        // other letter case must count as the same columns, which keeps the number at three.
        Assert.Equal(3, check.QueryScalars<string>("select name from pragma_table_info('SQL_ByteArrayTab')").Count);
    }

    string Prepare(string name, string setup)
    {
        string path = Path.Combine(folder, name + ".db");
        using var conn = new SQLiteConnection(path);
        // Splits at each semicolon, so a setup text must not hold one inside a value. An empty
        // setup runs nothing and leaves a database without tables.
        foreach (var statement in setup.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            conn.Execute(statement);
        return path;
    }

    /// <summary>The schema and every row of every table, as text.</summary>
    static string Dump(string path)
    {
        using var conn = new SQLiteConnection(path);
        var lines = conn.QueryScalars<string>("select type || ' ' || name || ': ' || ifnull(sql, '') from sqlite_master order by name").ToList();
        foreach (var table in conn.QueryScalars<string>("select name from sqlite_master where type = 'table' order by name"))
        {
            var columns = conn.QueryScalars<string>($"select name from pragma_table_info('{table}')");
            // quote writes a value as an SQL literal, which keeps numbers, texts and blobs apart.
            // The row (3, 1, x'0102') becomes "SQL_ByteArrayTab: 3|1|X'0102'".
            string row = string.Join(" || '|' || ", columns.Select(c => $"ifnull(quote(\"{c}\"), 'null')"));
            lines.AddRange(conn.QueryScalars<string>($"select {row} from \"{table}\" order by rowid").Select(r => table + ": " + r));
        }
        return string.Join("\n", lines);
    }
}
