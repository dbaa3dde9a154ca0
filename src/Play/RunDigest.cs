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

    public int Lines { get; private set; }

    /// <summary>After a frame: the lines of the whole game seconds reached, each passed to the writer and hashed as written.</summary>
    public void AfterFrame(World world, int inputsStarted, Func<string, string> write)
    {
        while (world.Clock.TimeExact >= nextSecond - 1e-9)
        {
            string written = write(State(nextSecond) + " input=" + Int(inputsStarted));
            hash.AppendData(Encoding.UTF8.GetBytes(written + "\n"));
            Lines++;
            nextSecond++;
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
        sb.Append(" screen=").Append(ScreenText(PMH_GameView.nScreenMode));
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
        sb.Append(" coins=").Append(Int(PMH_Constants.nTotNoOfCoins)).Append('+').Append(Int(PMH_Constants.nNoOfCollectedCoins));
        sb.Append(" keys=").Append(Int(PMH_Constants.nTotKeysCount));
        sb.Append(" lives=").Append(hero?.pPMh_LifeCalc == null ? Placeholder : Int(hero.pPMh_LifeCalc.nCurLifeCount));
        return sb.ToString();
    }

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
