using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The game's clock units and its random draws (seeded streams during a race).</summary>
public partial class PMH_GameView
{
    /// <summary>Zero point of the game's stored timers.</summary>
    public static readonly DateTime June2017 = new(2017, 6, 20, 0, 0, 0, DateTimeKind.Utc);
    public static readonly DateTime Jan1970 = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    static DateTime UtcNow()
    {
        var now = UtcClock.Now;
        return now.Kind == DateTimeKind.Local ? now.ToUniversalTime() : now;
    }

    /// <summary>Whole seconds since <see cref="June2017"/>; negative for a clock set before it.</summary>
    public static long currentTimeSecs() => (long)(UtcNow() - June2017).TotalSeconds;

    /// <summary>Minutes since <see cref="June2017"/>, with fraction.</summary>
    public static float currentTimeMins() => (float)(UtcNow() - June2017).TotalMinutes;

    public static long currentTimeMilliSecs() => (long)(UtcNow() - June2017).TotalMilliseconds;

    public static long currentTimeSecsFromUTC1970() => (long)(UtcNow() - Jan1970).TotalSeconds;

    /// <summary>Seconds of a "minutes:seconds" text ("1:05" is 65, "42" is 42); 0 for other text.</summary>
    public static double GetTimeIntervelFormattoSec(string _nTimeInFormat)
    {
        var parts = (_nTimeInFormat ?? "").Split(':');
        if (!int.TryParse(parts[0].Trim(), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int minutes))
        {
            Log.Warning($"GetTimeIntervelFormattoSec: '{_nTimeInFormat}' is not a minutes:seconds text");
            return 0;
        }
        if (parts.Length == 1) return minutes;
        if (!int.TryParse(parts[1].Trim(), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int seconds))
        {
            Log.Warning($"GetTimeIntervelFormattoSec: '{_nTimeInFormat}' is not a minutes:seconds text");
            return 0;
        }
        return (long)minutes * 60 + seconds;
    }

    /// <summary>
    /// When set, every draw notes its label and range here, in order ("general" for the general
    /// draws, the stream's label for the others); replays and checks of draw order read it.
    /// </summary>
    internal static List<(string label, double min, double max)>? DrawRangeLog;

    /// <summary>A whole number in [minVal, maxVal): the race's shared stream in a race, else the hero's.</summary>
    public static int RandomValueGen(int minVal, int maxVal)
    {
        DrawRangeLog?.Add(("general", minVal, maxVal));
        return GeneralSource().Range(minVal, maxVal);
    }

    /// <summary>A real in [minVal, maxVal), computed in double and narrowed.</summary>
    public static float RandomValueGen(double minVal, double maxVal)
    {
        DrawRangeLog?.Add(("general", minVal, maxVal));
        return Draw(GeneralSource(), minVal, maxVal);
    }

    /// <summary>Like <see cref="RandomValueGen(int, int)"/> from the given stream during a race; ObjName only labels it.</summary>
    public static int RandomValueGen_Obj(int minVal, int maxVal, SeededRandom? pSysRandomSeedObj, string ObjName)
    {
        DrawRangeLog?.Add((ObjName, minVal, maxVal));
        return StreamSource(pSysRandomSeedObj).Range(minVal, maxVal);
    }

    public static float RandomValueGen_Obj(double minVal, double maxVal, SeededRandom? pSysRandomSeedObj, string ObjName)
    {
        DrawRangeLog?.Add((ObjName, minVal, maxVal));
        return Draw(StreamSource(pSysRandomSeedObj), minVal, maxVal);
    }

    static float Draw(SeededRandom source, double minVal, double maxVal) =>
        (float)((maxVal - minVal) * source.NextDouble() + minVal);

    internal static bool RaceRunning => pMultiplayerManager?.pMultiplyerData?.bMultiPlayerMode == true;

    static SeededRandom GeneralSource() =>
        RaceRunning && pMultiplayerManager!.sysRandomWithSeed is { } race ? race : HeroSource();

    static SeededRandom StreamSource(SeededRandom? stream) =>
        RaceRunning && stream != null ? stream : HeroSource();

    static SeededRandom HeroSource() => pHero?.sysRandom ?? RandomFallback.Source;

    /// <summary>The generator that serves draws made before the hero exists.</summary>
    internal static SeededRandom RandomFallbackSource => RandomFallback.Source;

    /// <summary>Serves draws made before the hero exists, so they never fail.</summary>
    static class RandomFallback
    {
        static SeededRandom? source;

        internal static SeededRandom Source
        {
            get
            {
                if (source == null)
                {
                    Log.Warning("RandomValueGen: no hero yet, drawing from a clock-seeded generator");
                    source = SeededRandom.FromClock();
                }
                return source;
            }
        }

        internal static void ResetStatics()
        {
            source = null;
            DrawRangeLog = null;
        }
    }
}
