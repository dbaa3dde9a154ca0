using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The race modes, one row of the mode-level table each.</summary>
public enum MP_Modes { Kick_Mode, Throw_Mode, Jump_Mode, Slide_Mode, Coin_Mode, CollectionObj_Mode, Chase_Mode, Word_Mode }

/// <summary>The fixed tables of the race economy: fees, rewards, score factors, race levels and room sizes.</summary>
public partial class PMH_MultiplayerData
{
    /// <summary>Entry fee of each league, in coins; the remote fee text replaces it.</summary>
    public int[] arr_LeagueCoin = { 100, 250, 300, 300, 400, 400, 500, 500, 500 };

    /// <summary>What a league's race points are worth, by league.</summary>
    public float[] nLeagueScoreFactor = { 1.0f, 1.25f, 1.5f, 1.75f, 2.0f, 4.0f, 7.5f, 15.0f, 50.0f };

    /// <summary>League points by number of racers and finishing rank (index rank - 1), before the league's factor.</summary>
    public Dictionary<int, List<int>> nRewardPointsInfoData = new()
    {
        [1] = new() { 50 },
        [2] = new() { 50, 10 },
        [3] = new() { 60, 25, 10 },
        [4] = new() { 75, 40, 20, 5 },
        [5] = new() { 90, 50, 30, 15, 5 },
        [6] = new() { 100, 60, 40, 25, 10, 5 },
        [7] = new() { 100, 80, 60, 45, 25, 10, 5 },
        [8] = new() { 100, 90, 80, 60, 45, 25, 10, 5 },
    };

    /// <summary>Share of the entry fee won, by number of racers and finishing rank (index rank - 1); the last of two or more wins nothing.</summary>
    public Dictionary<int, List<float>> nRewardCoinsInfoData = new()
    {
        [1] = new() { 1.0f },
        [2] = new() { 1.5f, 0f },
        [3] = new() { 1.5f, 0.75f, 0f },
        [4] = new() { 1.5f, 0.75f, 0.25f, 0f },
        [5] = new() { 1.5f, 1.0f, 0.5f, 0.25f, 0f },
        [6] = new() { 1.5f, 1.0f, 0.5f, 0.3f, 0.2f, 0f },
        [7] = new() { 1.5f, 1.25f, 0.75f, 0.5f, 0.3f, 0.2f, 0f },
        [8] = new() { 1.5f, 1.25f, 0.75f, 0.6f, 0.4f, 0.2f, 0.1f, 0f },
    };

    /// <summary>Six race level numbers a mode: below 35 a predefined race level, from 35 a generated one.</summary>
    public int[,] MP_ModeLevelData =
    {
        { 7, 32, 40, 49, 79, 97 },
        { 5, 18, 44, 54, 59, 81 },
        { 9, 35, 50, 61, 85, 101 },
        { 9, 35, 50, 61, 85, 101 },
        { 15, 26, 51, 118, 144, 162 },
        { 8, 22, 30, 41, 57, 76 },
        { 6, 16, 21, 25, 29, 36 },
        { 10, 11, 17, 23, 33, 43 },
    };

    /// <summary>The configured fee and room-size texts last applied.</summary>
    public string sLeagueCoin = "", sMaxRoomProb = "";
    /// <summary>Chances in whole percent of a room of 8, 4 and 2 racers.</summary>
    public int nEightRoomPercentage, nFourRoomPercentage, nTwoRoomPercentage;
    /// <summary>The parsed room-size numbers.</summary>
    public int[] nMaxPlayerProb = new int[MaxRoomProbNumbers];
    /// <summary>Coin bonus for finishing a league.</summary>
    public int nReward_LeagueCompleted;
    /// <summary>The lobby is showing a league rise.</summary>
    public bool bLeagueUP;
    /// <summary>Coins the local racer won in the last race.</summary>
    public float nLocalPlayerCoincount;
    /// <summary>The local race has ended.</summary>
    public bool bMultiplayerGameOver;
    /// <summary>The race seed ("SeedNum") of the current race; -1 before any.</summary>
    public double dRoomCreationTime = -1;

    /// <summary>Start points of the result rows' coin animation, one a row, in the design space.</summary>
    public Vector2[] vectCoinSrcPos =
    {
        new(286, 392), new(286, 359), new(286, 328), new(286, 294), new(286, 262), new(286, 231), new(286, 200), new(286, 168),
    };

    const int MaxFeeNumbers = 9, MaxRoomProbNumbers = 10;

    /// <summary>
    /// Applies the remote fee and room-size texts. A text that does not parse as whole numbers joined
    /// by "~", or holds more numbers than it may, keeps the values it would have replaced (logged).
    /// Fewer fees leave the later built-in ones in place.
    /// </summary>
    public void MP_League_FirebaseData()
    {
        sLeagueCoin = PMH_GameView.sMp_LeagueCoin;
        if (ParseWholeNumbers(sLeagueCoin, MaxFeeNumbers) is { } fees)
            for (int i = 0; i < fees.Length; i++) arr_LeagueCoin[i] = fees[i];
        else Log.Warning($"PMH_MultiplayerData: league fees \"{sLeagueCoin}\" are not up to {MaxFeeNumbers} whole numbers joined by \"~\"; the built-in fees stay");

        sMaxRoomProb = PMH_GameView.sMP_RoomProb;
        if (ParseWholeNumbers(sMaxRoomProb, MaxRoomProbNumbers) is { } chances)
        {
            Array.Clear(nMaxPlayerProb);
            Array.Copy(chances, nMaxPlayerProb, chances.Length);
            nEightRoomPercentage = nMaxPlayerProb[0];
            nFourRoomPercentage = nMaxPlayerProb[1];
            nTwoRoomPercentage = nMaxPlayerProb[2];
        }
        else Log.Warning($"PMH_MultiplayerData: room chances \"{sMaxRoomProb}\" are not up to {MaxRoomProbNumbers} whole numbers joined by \"~\"; they stay as they were");
    }

    /// <summary>The numbers of a "~" text, or null when one is no whole number or there are more than max.</summary>
    internal static int[]? ParseWholeNumbers(string text, int max)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var parts = text.Split('~');
        if (parts.Length > max) return null;
        var numbers = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out numbers[i])) return null;
        return numbers;
    }

    /// <summary>The entry fee of a league; a league at or past the last pays the last fee.</summary>
    public int LeagueFee(int league) => arr_LeagueCoin[Math.Clamp(league, 0, arr_LeagueCoin.Length - 1)];

    /// <summary>The score factor of a league; past the last, the last.</summary>
    public float LeagueScoreFactor(int league) => nLeagueScoreFactor[Math.Clamp(league, 0, nLeagueScoreFactor.Length - 1)];

    /// <summary>Coins a racer of a race of n racers wins at that rank in that league: the rank's share of the fee.</summary>
    public float RewardCoins(int racers, int rank, int league) =>
        nRewardCoinsInfoData.TryGetValue(racers, out var row) && rank >= 1 && rank <= row.Count ? row[rank - 1] * LeagueFee(league) : 0f;

    /// <summary>League points a racer of a race of n racers earns at that rank in that league.</summary>
    public float RewardPoints(int racers, int rank, int league) =>
        nRewardPointsInfoData.TryGetValue(racers, out var row) && rank >= 1 && rank <= row.Count ? row[rank - 1] * LeagueScoreFactor(league) : 0f;

    /// <summary>The room size a draw r in [0, 100) gives: 8 under the eight-room chance, 4 under both, else 2.</summary>
    public int RoomSizeFor(int r) =>
        r < nEightRoomPercentage ? 8 : r < nEightRoomPercentage + nFourRoomPercentage ? 4 : 2;
}
