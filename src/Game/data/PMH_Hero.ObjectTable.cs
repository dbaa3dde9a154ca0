using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The hero's share of the object table: the robber records, their hit counts and the start zones.</summary>
public partial class PMH_Hero
{
    // Hits each robber of the chase takes, before the chase's own addition (index = robber's place in the chase).
    static readonly int[] WantedThrowBase = { 2, 3, 4, 5, 6, 7, 9, 10, 15, 12 };
    static readonly int[] WantedKickBase = { 3, 4, 5, 7, 9, 10, 12, 14, 16, 20 };

    /// <summary>Start streets per zone: "n" is path n entered forward, "nr" the same path entered in reverse. List order matters.</summary>
    static readonly string[] ZoneStartStreets =
    {
        "29 29r 2 2r 3r 13 13r 14 14r 15 22",
        "15r 19 19r 4r 17r 16r",
        "23 10 10r 11 11r 12 12r 6 6r 7 7r 0 0r 1r 16 17 18 22r 24 24r",
        "1 3 5 18r 20 20r",
        "25 25r 26 26r 27 27r 5r 4 8 8r 9 9r 21 21r 23r",
    };

    /// <summary>One record per robber row, in row order; then the kick and throw counts.</summary>
    public void AIPlayerDataSelfrmFile()
    {
        pAIPlayerData ??= new List<PMH_AIPlayerData>();
        pAIPlayerData.Clear();
        int count = Math.Min(PMH_FileReading.nAIPlayerCount, PMH_FileReading.AIPlayerData.Length);
        for (int i = 0; i < count; i++) pAIPlayerData.Add(ParseRobberRow(PMH_FileReading.AIPlayerData[i], i));
        BuildWantedCounts(PMH_GameView.chaseAdditionBallBottle);
    }

    /// <summary>Rebuilds the robbers' hit counts with the chase's addition (also after a remote change of it).</summary>
    public static void BuildWantedCounts(int addition)
    {
        var throws = new int[WantedThrowBase.Length];
        var kicks = new int[WantedKickBase.Length];
        for (int i = 0; i < throws.Length; i++) throws[i] = addition + WantedThrowBase[i];
        for (int i = 0; i < kicks.Length; i++) kicks[i] = addition + WantedKickBase[i];
        PMH_Constants.Wanted_Throw_Count = throws;
        PMH_Constants.Wanted_Kick_Count = kicks;
    }

    /// <summary>A new list in every zone slot; the first five get their start streets.</summary>
    public void Load_ZoneDatas()
    {
        if (ZoneData == null || ZoneData.Length != PMH_Constants.nZoneCount)
            ZoneData = new List<PMH_ZoneData>?[Math.Max(0, PMH_Constants.nZoneCount)];
        for (int z = 0; z < ZoneData.Length; z++)
        {
            var list = new List<PMH_ZoneData>();
            if (z < ZoneStartStreets.Length)
                foreach (var entry in ZoneStartStreets[z].Split(' '))
                {
                    bool reverse = entry.EndsWith('r');
                    list.Add(new PMH_ZoneData(int.Parse(reverse ? entry[..^1] : entry), reverse));
                }
            ZoneData[z] = list;
        }
    }

    static PMH_AIPlayerData ParseRobberRow(string row, int index)
    {
        var f = row.Split('~');
        if (f.Length < 23)
            throw new ResourceFormatException($"{PMH_FileReading.ResourcePath}: section 2 (robbers), row {index}: the row has {f.Length} fields, 23 are needed");
        int W(int i) => PMH_FileReading.TryWhole(f[i], out int v) ? v
            : throw new ResourceFormatException($"{PMH_FileReading.ResourcePath}: section 2 (robbers), row {index}: field {i} '{f[i]}' is not a whole number");
        float R(int i) => PMH_FileReading.TryReal(f[i], out float v) ? v
            : throw new ResourceFormatException($"{PMH_FileReading.ResourcePath}: section 2 (robbers), row {index}: field {i} '{f[i]}' is not a number");
        // Every robber starts with no energy pick-up bands; level set-up reads the text.
        return new PMH_AIPlayerData(W(0), f[1], W(2), R(3), R(4), R(5), R(6), R(7), R(8), R(9), R(10), R(11), R(12), R(13),
            W(14), f[15], W(16), R(17), W(18), W(19), W(20), W(21), W(22), "0-0-0-0-0");
    }
}
