using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using StreetChase.Engine;
using StreetChase.Game;

namespace StreetChase.Play;

/// <summary>
/// One line of the game's state per game second, and a SHA-256 over all of them, so two runs of
/// one script from one saved state can be compared byte for byte. Numbers are written invariantly
/// with fixed decimals; what the game does not have yet prints "-". Each line also carries how many
/// input entries have started, so a changed script shows even where the game does not react to it.
/// </summary>
public sealed class RunDigest
{
    public const string Placeholder = "-";

    readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    int nextSecond = 1;
    string? lastResult;

    public int Lines { get; private set; }

    /// <summary>After a frame: the lines of the whole game seconds reached, each passed to the writer and hashed as written.</summary>
    public void AfterFrame(World world, int inputsStarted, Func<string, string> write)
    {
        while (world.Clock.TimeExact >= nextSecond - 1e-9)
        {
            string written = write(State(nextSecond) + " input=" + Int(inputsStarted));
            hash.AppendData(Encoding.UTF8.GetBytes(written + "\n"));
            Lines++;
            // The result once, when it is final and settled.
            if (RaceResult() is { } result && result != lastResult)
            {
                lastResult = result;
                written = write(result);
                hash.AppendData(Encoding.UTF8.GetBytes(written + "\n"));
                Lines++;
            }
            nextSecond++;
        }
        RaceLines(world, write);
    }

    // The race the race lines count from (its start's game time) and the next whole second of it to write.
    double raceStart = -1;
    int nextRaceSecond = 1;

    /// <summary>
    /// A race line at each whole second since this phone's race start, not of the host's clock: racers
    /// who start on different frames, and two runs of one recorded race, write theirs at the same race times.
    /// </summary>
    void RaceLines(World world, Func<string, string> write)
    {
        double start = PMH_MultiplayerManager.dRaceStartTime;
        if (start != raceStart)
        {
            raceStart = start;
            nextRaceSecond = 1;
        }
        if (start < 0) return;
        while (world.Clock.TimeExact - start >= nextRaceSecond - 1e-9)
        {
            if (RaceState(nextRaceSecond) is not { } race) return;
            string written = write(race);
            hash.AppendData(Encoding.UTF8.GetBytes(written + "\n"));
            Lines++;
            nextRaceSecond++;
        }
    }

    /// <summary>The hash of every line so far, as lower-case hex.</summary>
    public string Hash() => Convert.ToHexString(hash.GetCurrentHash()).ToLowerInvariant();

    /// <summary>The game's state now, for game second t.</summary>
    public static string State(int second)
    {
        var hero = PMH_GameView.pHero;
        var street = hero?.PlayerObj;
        var robber = PMH_AIPlayer.AI_PlayerObj;
        var robberBody = PMH_AIPlayer.AI_Player;
        var sb = new StringBuilder(160);
        sb.Append("digest ").Append(Int(second));
        // Before the game scene (the login scene) the game's screen and wallet are not loaded yet.
        sb.Append(" screen=").Append(hero == null ? Placeholder : ScreenText(PMH_GameView.nScreenMode));
        sb.Append(" path=").Append(street == null ? Placeholder : Int(street.currentPathIndex));
        sb.Append(" point=").Append(street == null ? Placeholder : Int(street.currentPoint));
        sb.Append(" dist=").Append(street == null ? Placeholder : Fixed(street.fDistFrmStrtPnt));
        sb.Append(" lane=").Append(hero == null ? Placeholder : Fixed(hero.offset_Laneoffset));
        sb.Append(" robber=").Append(robber == null || hero == null ? Placeholder : Int(hero.nAIPlayerIndex));
        sb.Append(" robberdist=").Append(robberBody == null || robberBody.IsDestroyed || hero?.player == null
            ? Placeholder : Fixed(Vector3.Distance(robberBody.Transform.Position, hero.player.Transform.Position)));
        sb.Append(" energy=").Append(street == null ? Placeholder : Fixed(street.nEnergyMeter));
        // A mission shows its own score: what winning now would give, then its result.
        sb.Append(" score=").Append(hero == null ? Placeholder : Int(hero.MissionScoreShown()));
        if (hero == null) sb.Append(" coins=").Append(Placeholder).Append(" keys=").Append(Placeholder);
        else
        {
            sb.Append(" coins=").Append(Int(PMH_Constants.nTotNoOfCoins)).Append('+').Append(Int(PMH_Constants.nNoOfCollectedCoins));
            sb.Append(" keys=").Append(Int(PMH_Constants.nTotKeysCount));
        }
        sb.Append(" lives=").Append(hero?.pPMh_LifeCalc == null ? Placeholder : Int(hero.pPMh_LifeCalc.nCurLifeCount));
        return sb.ToString();
    }

    /// <summary>
    /// While a race runs, for second t of it: the seed and level, where the local racer runs (screen,
    /// street, point, distance, lane, score, coins collected), the draws of each of the race's streams
    /// and the records laid by kind; none outside a race.
    /// </summary>
    public static string? RaceState(int t)
    {
        var mp = PMH_GameView.pMultiplayerManager;
        if (mp?.pMultiplyerData?.bMultiPlayerMode != true || PMH_MultiplayerManager.dRaceStartTime < 0) return null;
        var hero = PMH_GameView.pHero;
        var street = hero?.PlayerObj;
        var sb = new StringBuilder(260);
        sb.Append("race t=").Append(Fixed(t));
        sb.Append(" seed=").Append(((long)mp.pMultiplyerData.dRoomCreationTime).ToString(CultureInfo.InvariantCulture));
        sb.Append(" level=").Append(Int(mp._nLevelNum));
        sb.Append(" screen=").Append(ScreenText(PMH_GameView.nScreenMode));
        sb.Append(" path=").Append(street == null ? Placeholder : Int(street.currentPathIndex));
        sb.Append(" point=").Append(street == null ? Placeholder : Int(street.currentPoint));
        sb.Append(" dist=").Append(street == null ? Placeholder : Fixed(street.fDistFrmStrtPnt));
        sb.Append(" lane=").Append(hero == null ? Placeholder : Fixed(hero.offset_Laneoffset));
        sb.Append(" score=").Append(hero == null ? Placeholder : Int(hero.MissionScoreShown()));
        sb.Append(" coins=").Append(Int(PMH_Constants.nNoOfCollectedCoins));
        sb.Append(" draws general=").Append(Draws(mp.sysRandomWithSeed));
        sb.Append(" hero=").Append(Draws(mp.sysRandomWithSeed_Hero));
        sb.Append(" robber=").Append(Draws(mp.sysRandomWithSeed_AI));
        sb.Append(" surprise=").Append(Draws(mp.sysRandomWithSeed_AISurprise));
        sb.Append(" objects=").Append(Draws(mp.sysRandomWithSeed_ObjInfo));
        sb.Append(" powers=").Append(Draws(mp.sysRandomWithSeed_SplObj));
        sb.Append(" words=").Append(Draws(mp.sysRandomWithSeed_WordObj));
        sb.Append(" paths=").Append(Draws(mp.sysRandomWithSeed_AIPathSelection));
        sb.Append(" laid ").Append(PMH_PlacementTally.Describe());
        return sb.ToString();
    }

    /// <summary>
    /// Once every racer is complete and the result is settled: the final standings in room order (name,
    /// score, place, shared place, points, coins) and the league, level, points and wallet after it.
    /// </summary>
    public static string? RaceResult()
    {
        var mp = PMH_GameView.pMultiplayerManager;
        var players = PMH_MP_NetworkManager.players;
        if (mp == null || !mp.bMP_GameFinish || !mp.bCanExitAlert || players.Count == 0) return null;
        var sb = new StringBuilder(200);
        sb.Append("race final");
        foreach (var e in players)
            sb.Append(' ').Append(Quoted.Cut(e.name)).Append(':').Append(Int(e.score)).Append(':').Append(Int(e.nPlayerRank)).Append(':').Append(Int(e.playerGroupRank))
                .Append(':').Append(Int((int)e.reward_Points)).Append(':').Append(Int((int)e.coinCount));
        sb.Append(" settled ").Append(PMH_GameView.SettledText());
        return sb.ToString();
    }

    static string Draws(SeededRandom? stream) => stream == null ? Placeholder : stream.Draws.ToString(CultureInfo.InvariantCulture);

    static string ScreenText(int m) =>
        Enum.IsDefined(typeof(ScreenModes), m) ? ((ScreenModes)m).ToString() : Int(m);

    static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);

    // Three decimals; a value that rounds to zero is written without a sign.
    static string Fixed(float v)
    {
        if (!float.IsFinite(v)) return v.ToString(CultureInfo.InvariantCulture);
        string s = v.ToString("F3", CultureInfo.InvariantCulture);
        return s == "-0.000" ? "0.000" : s;
    }
}
