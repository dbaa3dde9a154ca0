using System.Globalization;
using System.Text;
using StreetChase.TestSupport;

namespace StreetChase.Game.Tests;

/// <summary>The sweep's own generator (SplitMix64): every timing of a seed is drawn from it, in one order.</summary>
internal sealed class SweepDraws(int seed)
{
    // Mixed, not merely scaled: seeds a step apart would otherwise draw one sequence shifted.
    ulong state = Mix((ulong)seed * 0xD1B54A32D192ED03UL + 0x632BE59BD9B4E019UL);

    static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    ulong Next() => Mix(state += 0x9E3779B97F4A7C15UL);

    /// <summary>A number in [from, to), rounded to the millisecond.</summary>
    public double Between(double from, double to) => Math.Round(from + (Next() >> 11) * (1.0 / (1UL << 53)) * (to - from), 3);

    public int Below(int count) => (int)(Next() % (ulong)count);

    public T Pick<T>(IReadOnlyList<T> items) => items[Below(items.Count)];
}

/// <summary>When a racer taps PLAY, relative to what the room's first racer prints.</summary>
internal enum PlayWhen
{
    /// <summary>The room's maker, PLAY in its script.</summary>
    First,
    /// <summary>After the room is made, before the start is set: this arrival sets it.</summary>
    Before,
    /// <summary>Just as the start is set (the second racer shows in the room).</summary>
    At,
    /// <summary>After the start is set, within the room's wait.</summary>
    After,
    /// <summary>After the room's wait: its race has started.</summary>
    AfterWait,
}

/// <summary>The phases a racer's act is timed from, each opened by a line of its own output.</summary>
internal enum SweepPhase { Lobby, Countdown, Race, Fetching, Decision, Results }

/// <summary>What a racer does once in its phase (Home: and back to the lobby as the home screen shows).</summary>
internal enum SweepAct { Home, Lobby, Play, Back, Background, Kill }

/// <summary>One racer's drawn part: its PLAY and one act.</summary>
internal sealed class SweepRacerPlan
{
    public required string Nick;
    public bool Native;
    public int Server;
    public PlayWhen When;
    /// <summary>Seconds after the line PLAY is timed from.</summary>
    public double PlayDelay;
    /// <summary>The race time after which the bot lets go and runs into the next obstacle.</summary>
    public double LetGo;
    public SweepPhase? Phase;
    public SweepAct Act;
    /// <summary>Seconds after the line opening the phase; for the background, how long the app stays away.</summary>
    public double ActDelay, Away;

    public override string ToString()
    {
        var sb = new StringBuilder(Nick).Append(Native ? " (native)" : "").Append(" s").Append(Server).Append(": play ").Append(When);
        if (When != PlayWhen.First) sb.Append('+').Append(Num(PlayDelay));
        if (!Native) sb.Append(", let go ").Append(Num(LetGo));
        if (Phase is { } p)
        {
            sb.Append(", ").Append(Act).Append(" at ").Append(p).Append('+').Append(Num(ActDelay));
            if (Act == SweepAct.Background) sb.Append(" away ").Append(Num(Away));
        }
        return sb.ToString();
    }

    static string Num(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>
/// The timings of one seed of the race sweep: the room size and the server count, then for each racer
/// when it taps PLAY and what it does in which phase, all drawn from the seed in one order.
/// </summary>
internal sealed class SweepPlan
{
    static readonly int[] Sizes = { 2, 4, 8 };
    /// <summary>Seconds a room of 4 or 8 waits once its start is set ("mp_room_wait"); a room of two always waits 20 s.</summary>
    public const double RoomWait = 12;
    public const int RaceSeconds = 20;

    public int Seed { get; }
    public int Size { get; }
    public int Servers { get; }
    public List<SweepRacerPlan> Racers { get; } = new();

    public SweepPlan(int seed)
    {
        Seed = seed;
        Size = Sizes[seed % 3];
        Servers = 1 + seed / 3 % 2;
        var draw = new SweepDraws(seed);
        bool lateOne = false;
        for (int k = 0; k < Size; k++)
        {
            var r = new SweepRacerPlan { Nick = RaceScenario.Nicks[k], Native = k == 0, Server = k % Servers };
            Racers.Add(r);
            if (k == 0) continue;
            if (k == 1)
            {
                r.When = PlayWhen.Before;
                r.PlayDelay = draw.Between(0.3, Size == 2 ? 14 : 3);
            }
            else
            {
                r.When = draw.Pick(new[] { PlayWhen.At, PlayWhen.After, PlayWhen.After, PlayWhen.AfterWait });
                if (r.When == PlayWhen.AfterWait && lateOne) r.When = PlayWhen.After;
                lateOne |= r.When == PlayWhen.AfterWait;
                r.PlayDelay = r.When switch
                {
                    PlayWhen.At => draw.Between(0, 0.5),
                    PlayWhen.After => draw.Between(1, RoomWait - 4),
                    _ => draw.Between(0.5, 3),
                };
            }
            r.LetGo = draw.Between(2, RaceSeconds);
            // One racer in five does nothing but race.
            if (draw.Below(5) == 0) continue;
            var phase = draw.Pick(Enum.GetValues<SweepPhase>());
            r.Phase = phase;
            r.Act = draw.Pick(phase is SweepPhase.Lobby or SweepPhase.Countdown or SweepPhase.Race
                ? new[] { SweepAct.Back, SweepAct.Background, SweepAct.Kill }
                : Enum.GetValues<SweepAct>());
            r.ActDelay = phase switch
            {
                SweepPhase.Lobby => draw.Between(0, 3),
                SweepPhase.Countdown => draw.Between(0, 6),
                SweepPhase.Race => draw.Between(0, Math.Max(1, r.LetGo)),
                SweepPhase.Fetching => draw.Between(0, 3),
                // Inside the 2-s step that banks the result, mostly.
                SweepPhase.Decision => draw.Between(0, 2.2),
                _ => draw.Between(0, 4),
            };
            r.Away = draw.Between(1, 4);
        }
    }

    /// <summary>The plan, one racer a line.</summary>
    public string Timings => $"seed {Seed}: room {Size}, servers {Servers}\n" + string.Join("\n", Racers.Select(r => "  " + r));

    /// <summary>The command that runs this one seed again.</summary>
    public string Again => $"RACE_SWEEP_SEEDS={Seed} dotnet test tests/Game.Tests -c Release --no-build --filter \"FullyQualifiedName~{nameof(RaceSweepTests)}\"";
}
