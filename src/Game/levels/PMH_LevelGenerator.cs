namespace StreetChase.Game;

// The private tables are read by the record-generation operations of this class.
#pragma warning disable CS0414, CS0169

/// <summary>
/// The numbers level records are made from: eight difficulty tables indexed (mission type, base
/// level, column), the columns a failure lowers, the increment groups and the word lists.
/// </summary>
public class PMH_LevelGenerator
{
    public const int MissionTypeRows = 6;
    public const int BaseLevels = 5;
    public const int Columns = 47;

    public int[,,] StartProb = new int[MissionTypeRows, BaseLevels, Columns];
    public int[,,] MP_StartProb = new int[MissionTypeRows, BaseLevels, Columns];
    int[,,] BaseProb = new int[MissionTypeRows, BaseLevels, Columns];
    int[,,] MP_BaseProb = new int[MissionTypeRows, BaseLevels, Columns];
    int[,,] IncProb = new int[MissionTypeRows, BaseLevels, Columns];
    int[,,] DecProb = new int[MissionTypeRows, BaseLevels, Columns];
    int[,,] MinProb = new int[MissionTypeRows, BaseLevels, Columns];
    int[,,] MaxProb = new int[MissionTypeRows, BaseLevels, Columns];
    int[,] Mode_DecParamIdx = new int[MissionTypeRows, 9];
    int[] nMode_DecParamsTotCount = { 8, 9, 8, 6, 6, 7 };
    string incBaseString = "0/0/0/0";
    string incFinishdString = "1/1/1/1";
    int[,] Inc_Group = new int[5, 4];
    int[] nInc_GroupTotCount = { 4, 4, 3, 3, 4 };
    string[] s3WordList = new string[94];
    string[] s4WordList = new string[140], s5WordList = new string[140], s6WordList = new string[140];
    string[] s7WordList = new string[140], s8WordList = new string[140], s9WordList = new string[140];

    public PMH_LevelGenerator()
    {
        // Unused slots of the index tables read as -1; the generation code fills the tables' values.
        FillEmpty(Mode_DecParamIdx);
        FillEmpty(Inc_Group);
        foreach (var list in new[] { s3WordList, s4WordList, s5WordList, s6WordList, s7WordList, s8WordList, s9WordList })
            Array.Fill(list, "");
    }

    static void FillEmpty(int[,] table)
    {
        for (int i = 0; i < table.GetLength(0); i++)
            for (int j = 0; j < table.GetLength(1); j++)
                table[i, j] = -1;
    }

    /// <summary>How many entries of each row of the failure columns are used.</summary>
    internal IReadOnlyList<int> DecParamCounts => nMode_DecParamsTotCount;
    internal IReadOnlyList<int> IncGroupCounts => nInc_GroupTotCount;
    internal string IncBaseString => incBaseString;
    internal string IncFinishedString => incFinishdString;
}
