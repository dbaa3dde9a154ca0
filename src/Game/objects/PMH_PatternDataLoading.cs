using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>Columns of a pattern's parameter line.</summary>
public enum PatternDetails { PD_NumOfRows = 0, PD_RecomendedDist = 1, PD_MinDist = 2, PD_MaxDist = 3, PD_MinDistBtwPatterns = 4 }

/// <summary>Cell values that are slots rather than objects.</summary>
public enum PatternTrapIDx { PTI_Collection = 10, PTI_Special = 20 }

/// <summary>
/// The obstacle patterns read from "Info/Patterns": one parameter line per pattern ("~"-separated)
/// and its row lines (TAB-separated, one cell per lane). A damaged file is reported once, with the
/// line that broke it, and leaves the tables empty so that no pattern is laid at all.
/// </summary>
public class PMH_PatternDataLoading
{
    public const string ResourcePath = "Info/Patterns";
    /// <summary>Patterns 12 to 14 carry the health item; 0 to 10 are drawn at random: fewer cannot serve.</summary>
    public const int MinPatternCount = 15;

    public int nTotalPatternCount;
    public int[][] nPatternParams = Array.Empty<int[]>();
    public int[][][] nPatternDatas = Array.Empty<int[][]>();

    public TextAsset? patternData;
    /// <summary>What is wrong with the file (missing, or the line that broke it); null when it was read whole.</summary>
    public string? Fault;
    StringReader? reader;
    int lineNo;

    /// <summary>Reads the shipped resource of the current world.</summary>
    public PMH_PatternDataLoading()
    {
        patternData = World.CurrentOrNull?.Resources.Load<TextAsset>(ResourcePath);
        if (patternData == null)
        {
            Fault = "missing";
            Log.Error($"{ResourcePath} is missing; no obstacle pattern is laid");
            return;
        }
        Read(patternData.Text);
    }

    /// <summary>Reads the given text instead of the resource.</summary>
    internal PMH_PatternDataLoading(string text) => Read(text);

    sealed class PatternFileException(string message) : Exception(message);

    void Read(string text)
    {
        reader = new StringReader(text);
        lineNo = 0;
        try
        {
            string countLine = Next("the pattern count");
            int n = Int(countLine.Trim(), "the pattern count");
            if (n < MinPatternCount) Fail($"holds {n} patterns; at least {MinPatternCount} are needed");
            var prms = new int[n][];
            var datas = new int[n][][];
            for (int i = 0; i < n; i++)
            {
                var pl = Next($"the parameter line of pattern {i}").Split('~');
                if (pl.Length < 5) Fail($"the parameter line of pattern {i} has {pl.Length} columns; 5 are needed");
                prms[i] = pl.Select(s => Int(s.Trim(), $"a parameter of pattern {i}")).ToArray();
                int rows = prms[i][(int)PatternDetails.PD_NumOfRows];
                if (rows < 1) Fail($"pattern {i} has {rows} rows; at least 1 is needed");
                var lines = readLinesBasedGivenCount(rows, i);
                datas[i] = new int[rows][];
                for (int j = 0; j < rows; j++)
                    datas[i][j] = lines[j].Split('\t').Select(s => Int(s.Trim(), $"a cell of pattern {i}")).ToArray();
            }
            nPatternParams = prms;
            nPatternDatas = datas;
            nTotalPatternCount = n;
            ReportUnknownIds();
        }
        catch (PatternFileException e)
        {
            Fault = e.Message;
            Log.Error($"{ResourcePath}: {e.Message}; no obstacle pattern is laid");
            nTotalPatternCount = 0;
            nPatternParams = Array.Empty<int[]>();
            nPatternDatas = Array.Empty<int[][]>();
        }
        finally
        {
            reader?.Dispose();
            reader = null;
        }
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    void Fail(string what) => throw new PatternFileException($"line {lineNo} {what}");

    int Int(string s, string what)
    {
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
            Fail($"'{s}' ({what}) is not a whole number");
        return v;
    }

    string Next(string what) => GetLinesDatas() ?? throw new PatternFileException($"ends after line {lineNo}; {what} is missing");

    /// <summary>The next line that is neither empty nor a "//" comment; null at the end.</summary>
    public string? GetLinesDatas()
    {
        if (reader == null) return null;
        while (true)
        {
            var line = reader.ReadLine();
            if (line == null) return null;
            lineNo++;
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            return line;
        }
    }

    /// <summary>The next n such lines.</summary>
    public string[] readLinesBasedGivenCount(int n) => readLinesBasedGivenCount(n, -1);

    string[] readLinesBasedGivenCount(int n, int pattern)
    {
        var lines = new string[n];
        for (int i = 0; i < n; i++) lines[i] = Next(pattern < 0 ? $"line {i + 1} of {n}" : $"row {i + 1} of pattern {pattern}");
        return lines;
    }

    /// <summary>A three-digit cell that names no row the pattern lookup searches makes no object; say so once here.</summary>
    void ReportUnknownIds()
    {
        if (PMH_FileReading.nobjLen <= 0) return;
        var reported = new HashSet<int>();
        for (int i = 0; i < nTotalPatternCount; i++)
            foreach (var row in nPatternDatas[i])
                foreach (int v in row)
                    if (v is >= 100 and <= 999 && PMH_PathInfo.RowIndexOfObjectId(v) < 0 && reported.Add(v))
                        Log.Warning($"{ResourcePath}: pattern {i} names object id {v}, which the object table does not hold; the cell makes nothing");
    }
}
