using System.Globalization;
using System.Text;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The numbers level records are made from: eight difficulty tables indexed (mission type, base
/// level, column), the columns a failure lowers, the increment groups and the word lists. The
/// tables come from the shipped file "Info/LevelTables" and are fresh at every start; only
/// <c>BaseProb</c> and, under remote overrides, <c>StartProb</c> change while the app runs.
/// </summary>
public partial class PMH_LevelGenerator
{
    public const int MissionTypeRows = 6;
    public const int BaseLevels = 5;
    public const int Columns = 47;
    public const string TablesPath = "Info/LevelTables";

    public int[,,] StartProb = new int[MissionTypeRows, BaseLevels, Columns];
    public int[,,] MP_StartProb = new int[MissionTypeRows, BaseLevels, Columns];
    int[,,] BaseProb = new int[MissionTypeRows, BaseLevels, Columns];
    int[,,] MP_BaseProb = new int[MissionTypeRows, BaseLevels, Columns];
    int[,,] IncProb = new int[MissionTypeRows, BaseLevels, Columns];
    int[,,] DecProb = new int[MissionTypeRows, BaseLevels, Columns];
    int[,,] MinProb = new int[MissionTypeRows, BaseLevels, Columns];
    int[,,] MaxProb = new int[MissionTypeRows, BaseLevels, Columns];
    int[,] Mode_DecParamIdx =
    {
        { 7, 8, 9, 11, 12, 13, 16, 45, -1 },
        { 7, 8, 9, 10, 11, 12, 13, 46, 45 },
        { 7, 8, 9, 10, 11, 12, 13, 6, -1 },
        { 7, 8, 9, 11, 12, 13, -1, -1, -1 },
        { 7, 8, 9, 11, 12, 13, -1, -1, -1 },
        { 7, 8, 9, 11, 12, 13, 45, -1, -1 },
    };
    int[] nMode_DecParamsTotCount = { 8, 9, 8, 6, 6, 7 };
    string incBaseString = "0/0/0/0";
    string incFinishdString = "1/1/1/1";
    int[,] Inc_Group =
    {
        { 25, 32, 37, 42 },
        { 7, 8, 12, 10 },
        { 9, 13, 11, -1 },
        { 3, 5, 6, -1 },
        { 46, 45, 19, 17 },
    };
    int[] nInc_GroupTotCount = { 4, 4, 3, 3, 4 };
    string[] s3WordList = Words3;
    string[] s4WordList = Words4, s5WordList = Words5, s6WordList = Words6;
    string[] s7WordList = Words7, s8WordList = Words8, s9WordList = Words9;

    /// <summary>The increment groups; group 0 takes part in every repeat, 1 to 4 take turns.</summary>
    public enum INCREMENT_DATAS { INC_Target, INC_obstacleGroup1, INC_obstacleGroup2, INC_playerIncGroup, INC_missionBased }

    /// <summary>Reads the shipped tables; a missing or damaged file throws a <see cref="ResourceFormatException"/> naming the row.</summary>
    public PMH_LevelGenerator()
    {
        var text = World.CurrentOrNull?.Resources.LoadText(TablesPath)
            ?? throw new ResourceFormatException($"{TablesPath} is missing; levels cannot be made without it");
        LoadTables(text);
    }

    /// <summary>Reads the tables from the given text instead of the resource.</summary>
    internal PMH_LevelGenerator(string tablesText) => LoadTables(tablesText);

    void LoadTables(string text)
    {
        var tables = new[] { StartProb, MP_StartProb, BaseProb, MP_BaseProb, IncProb, DecProb, MinProb, MaxProb };
        PMH_LevelTablesFile.Read(text, TablesPath, tables);
    }

    /// <summary>True when (type, base) names a row of the tables: mission types 0 to 5, base levels 0 to 4.</summary>
    public static bool IsTableKind(int type, int baseLevel) =>
        type >= 0 && type < MissionTypeRows && baseLevel >= 0 && baseLevel < BaseLevels;

    // Read-only views for checks of the shipped content.
    internal int TableValue(int table, int type, int baseLevel, int column) => table switch
    {
        0 => StartProb[type, baseLevel, column],
        1 => MP_StartProb[type, baseLevel, column],
        2 => BaseProb[type, baseLevel, column],
        3 => MP_BaseProb[type, baseLevel, column],
        4 => IncProb[type, baseLevel, column],
        5 => DecProb[type, baseLevel, column],
        6 => MinProb[type, baseLevel, column],
        7 => MaxProb[type, baseLevel, column],
        _ => throw new ArgumentOutOfRangeException(nameof(table)),
    };
    internal IReadOnlyList<int> DecParamCounts => nMode_DecParamsTotCount;
    internal IReadOnlyList<int> IncGroupCounts => nInc_GroupTotCount;
    internal string IncBaseString => incBaseString;
    internal string IncFinishedString => incFinishdString;
    internal int DecParam(int type, int i) => Mode_DecParamIdx[type, i];
    internal int IncGroupColumn(int group, int i) => Inc_Group[group, i];
    internal IReadOnlyList<string> WordList(int length) => length switch
    {
        3 => s3WordList, 4 => s4WordList, 5 => s5WordList, 6 => s6WordList,
        7 => s7WordList, 8 => s8WordList, 9 => s9WordList,
        _ => Array.Empty<string>(),
    };

    // ---- words -------------------------------------------------------------------------------

    /// <summary>A word of the given length drawn from its list; "WORD", with no draw, for a length outside 3 to 9.</summary>
    internal string selectWordsBasedGivenLength(int wordLen)
    {
        string[]? list = wordLen switch
        {
            3 => s3WordList, 4 => s4WordList, 5 => s5WordList, 6 => s6WordList,
            7 => s7WordList, 8 => s8WordList, 9 => s9WordList,
            _ => null,
        };
        if (list == null) return "WORD";
        return list[PMH_GameView.RandomValueGen(0, list.Length)];
    }

    // ---- the multiple-collection table as text -----------------------------------------------

    /// <summary>Packs the used rows of the record's table: every value followed by "-".</summary>
    public void ConvertArrayToString(ref PMH_Missions pMission)
    {
        var table = pMission.nMultipleCollectionDatas;
        int rows = UsedRows(pMission, "ConvertArrayToString");
        var text = new StringBuilder();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < table.GetLength(1); c++)
                text.Append(table[r, c].ToString(CultureInfo.InvariantCulture)).Append('-');
        pMission.pMultipleCollectionDatasString = text.ToString();
    }

    /// <summary>
    /// Fills the used rows of the record's table from its text. A piece that is missing or not a
    /// whole number leaves its cell as it was, with one log line.
    /// </summary>
    public void GetArrayFromString(ref PMH_Missions pMission)
    {
        var table = pMission.nMultipleCollectionDatas;
        int rows = UsedRows(pMission, "GetArrayFromString");
        if (rows == 0) return;
        int columns = table.GetLength(1);
        var pieces = (pMission.pMultipleCollectionDatasString ?? "").Split('-');
        int missing = 0, broken = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int i = r * columns + c;
                if (i >= pieces.Length) missing++;
                else if (int.TryParse(pieces[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) table[r, c] = v;
                else broken++;
            }
        if (missing + broken > 0)
            Log.Warning($"GetArrayFromString: '{pMission.pMultipleCollectionDatasString}' lacks {missing} and has {broken} unreadable of the {rows * columns} numbers; those cells keep their values");
    }

    /// <summary>Rows named by the record's item count, never more than its table has.</summary>
    static int UsedRows(PMH_Missions pMission, string operation)
    {
        int count = pMission.nNumOfMultipleCollection;
        if (count <= 0) return 0;
        int rows = pMission.nMultipleCollectionDatas.GetLength(0);
        if (count <= rows) return count;
        Log.Warning($"{operation}: the record names {count} item kinds; only {rows} are kept");
        return rows;
    }
}
