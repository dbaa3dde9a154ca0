using System.Globalization;
using System.Text;
using StreetChase.Engine;
using StreetChase.Game;

namespace StreetChase.SaveSoak;

/// <summary>
/// Saves through the game's own stores without end, for scripts/kill-saves.sh to kill at random:
/// "write" saves round after round and prints "ack N" once round N is on the disk; "check" loads
/// the saved state as the next launch would and tells whether every acknowledged round is there.
/// </summary>
public static class Program
{
    const string CounterKey = "soak_round";
    const int BulkValues = 48;
    const string DamagedSuffix = ".damaged";

    public static int Main(string[] args)
    {
        if (args.Length < 2 || args[0] is not ("write" or "check"))
        {
            Console.Error.WriteLine("usage: SaveSoak write DATA | SaveSoak check DATA ACKS");
            return 2;
        }
        try
        {
            return args[0] == "write" ? Write(args[1]) : Check(args[1], args.Length > 2 ? args[2] : null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"soak: {e.GetType().Name}: {e.Message}");
            return 1;
        }
    }

    static World Open(string data)
    {
        GameStatics.ResetAll();
        return new World(new WorldOptions { PersistentDataPath = data });
    }

    static string Record(int round) => "{\"round\":" + round.ToString(CultureInfo.InvariantCulture) + ",\"pad\":\"" + new string('r', 700) + "\"}";

    /// <summary>Round after round: every settings value and one new level record, saved; then the acknowledgement.</summary>
    static int Write(string data)
    {
        var world = Open(data);
        var pref = PMH_Preference.getInstance();
        int round = pref._Get(CounterKey, 0);
        using var store = new PMH_saveLevelData();
        var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        while (true)
        {
            round++;
            pref._Set(CounterKey, round);
            for (int i = 0; i < BulkValues; i++) pref._Set("soak_" + i.ToString(CultureInfo.InvariantCulture), round * 1000 + i);
            if (!world.Settings.Save()) { Console.Error.WriteLine($"round {round}: settings not saved"); return 1; }
            if (!store.saveTableInfo(round, 1, PMH_EncodeDecode.encrypt(Encoding.UTF8.GetBytes(Record(round)))))
            {
                Console.Error.WriteLine($"round {round}: record not saved");
                return 1;
            }
            stdout.WriteLine("ack " + round.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The state loads, holds one whole round at least as new as the last acknowledged, and every acknowledged record.</summary>
    static int Check(string data, string? acks)
    {
        // A kill between the settings and the record of a round leaves that round unacknowledged;
        // the next writer goes on after it, so the acknowledged rounds need not be every number.
        var ackedRounds = new SortedSet<int>();
        if (acks != null && File.Exists(acks))
            foreach (var line in File.ReadLines(acks))
                if (line.StartsWith("ack ", StringComparison.Ordinal) && int.TryParse(line.AsSpan(4), CultureInfo.InvariantCulture, out int n)) ackedRounds.Add(n);
        int acked = ackedRounds.Count == 0 ? 0 : ackedRounds.Max;
        var problems = new List<string>();
        foreach (var f in Directory.GetFiles(data))
            if (Path.GetFileName(f).Contains(DamagedSuffix, StringComparison.Ordinal)) problems.Add($"{Path.GetFileName(f)}: a file was found damaged");

        Log.Reset();
        Open(data);
        var pref = PMH_Preference.getInstance();
        int round = pref._Get(CounterKey, 0);
        if (round < acked) problems.Add($"settings hold round {round}, round {acked} was acknowledged");
        for (int i = 0; i < BulkValues; i++)
        {
            int v = pref._Get("soak_" + i.ToString(CultureInfo.InvariantCulture), -1);
            if (round > 0 && v != round * 1000 + i) problems.Add($"value {i} is {v}, not of round {round}: the file mixes saves");
        }
        using (var store = new PMH_saveLevelData())
            foreach (int r in ackedRounds)
            {
                var bytes = store.getTableData(r, 1);
                string? text = bytes == null ? null : Encoding.UTF8.GetString(bytes);
                if (text != Record(r)) problems.Add($"record {r} was acknowledged and is {(text == null ? "missing" : "different")}");
            }
        foreach (var e in Log.Entries.Where(e => e.Level != LogLevel.Info)) problems.Add("log: " + e.Message);
        World.Reset();

        foreach (var p in problems.Take(10)) Console.WriteLine(p);
        Console.WriteLine(problems.Count == 0 ? $"ok: round {round}, {ackedRounds.Count} rounds acknowledged, the last {acked}" : $"{problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }
}
