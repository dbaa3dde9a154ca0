using System.Numerics;
using System.Text;
using StreetChase.Engine;

namespace StreetChase.Play;

public sealed class HostUsageException(string message) : Exception(message);

public sealed class HostOptions
{
    /// <summary>
    /// The space script points are given in: the game's 320 x 480 layout, y from the bottom, laid on the
    /// screen as the game's canvases lay themselves (centred, scaled half by width and half by height),
    /// so a point of a canvas laid out for 320 x 480 is the point that taps it.
    /// </summary>
    public static readonly DesignSpace DesignSpace = DesignSpace.ScaledLikeCanvases(new Vector2(320, 480), 0.5f);

    /// <summary>The longest run the host makes (a week of game time); more is capped with a note.</summary>
    public const double MaxSeconds = 7 * 24 * 3600;
    /// <summary>The largest input file read; a script of gestures is far smaller.</summary>
    public const int MaxScriptBytes = 1 << 20;

    public double Seconds = 30;
    public float Step = 1f / 60f;
    public bool RealTime;
    /// <summary>The input entries by source ("--input", or the file name), in the order given.</summary>
    public List<(string origin, string text)> InputSources = new();
    /// <summary>Things the host changed from what was asked, for the player to read.</summary>
    public List<string> Notes = new();
    public string Scene = "Game";
    public string? ResourcesFolder;
    public string? DataFolder;
    public bool Fresh;
    public string Language = "English";
    public bool Online;
    public bool ShowLog;
    public bool Digest;
    /// <summary>Where the wall clock starts, when it is pinned to the game's time.</summary>
    public DateTime? StartUtc;
    public bool Help;
    /// <summary>Saved settings to store before boot: the constants' field name and the value's text, in order.</summary>
    public List<(string Name, string Value)> Saved = new();
    /// <summary>Remote-configuration values that take their keys' defaults' place, in order.</summary>
    public List<(string Key, string Value)> Remote = new();
    /// <summary>How the publisher's stand-in answers, in place of the defaults, in order.</summary>
    public List<PublisherAnswer> Publisher = new();
    /// <summary>How the online stand-in answers; null: nothing answers.</summary>
    public Game.PMH_ServicesScript? Services;
    /// <summary>Seeds the hero's generator, so two runs with one seed lay the same streets.</summary>
    public int? Seed;
    /// <summary>Place the tester panels (Debug builds only).</summary>
    public bool Testers;
    /// <summary>Print what a tap reaches, and where, as it changes.</summary>
    public bool Buttons;
    /// <summary>Whether --seconds was given (a view session otherwise runs until stopped).</summary>
    public bool SecondsGiven;
    /// <summary>Draw the game in a web page served on 127.0.0.1 and play it from there.</summary>
    public bool View;
    /// <summary>The phone's screen in pixels; none: the engine's own (1080 x 1920), or the view's in view mode.</summary>
    public (int Width, int Height)? Screen;
    /// <summary>The smallest and largest side --screen takes.</summary>
    public const int MinScreen = 64, MaxScreen = 8192;
    /// <summary>The view's port (0: a free one).</summary>
    public int Port;
    /// <summary>A view session that plays its script at full speed to --seconds and then holds the page on that frame.</summary>
    public bool Hold;
    /// <summary>A view session that plays its script at full speed, stopping on each frame a page is to check until it has.</summary>
    public bool CheckFrames;
    /// <summary>The most game time between two frames a page checks.</summary>
    public const double CheckSpacing = 0.5;
    /// <summary>Where a view session writes the page's inputs as a host script.</summary>
    public string? RecordFile;
    /// <summary>The race room server's address; none: races cannot connect.</summary>
    public string? RoomServer;
    /// <summary>How many times the home screen's hidden race button is pressed, each time the home screen shows anew; 0: never.</summary>
    public int RaceEntries;
    /// <summary>The developer race's level, started once the home screen shows.</summary>
    public int? RaceDev;
    /// <summary>The race seed this phone writes into a room it leads, in place of the server time's seconds; none: the server time.</summary>
    public int? RaceSeed;
    /// <summary>The race level this phone writes into a room it leads, in place of the one it draws; none: the drawn one.</summary>
    public int? RaceLevel;

    /// <summary>The wall clock of a digest run without --utc.</summary>
    public static readonly DateTime DigestStartUtc = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Reads the host's arguments (see <see cref="HostCommandLine"/>, where every option is declared).</summary>
    public static HostOptions Parse(string[] args) => HostCommandLine.Parse(args);

    /// <summary>All the input script entries, each naming its source in messages.</summary>
    public InputScript ParseScript() => Engine.InputScript.Parse(InputSources);

    /// <summary>The --services file, read and checked line by line.</summary>
    internal static Game.PMH_ServicesScript ReadServicesFile(string f)
    {
        string text = ReadOptionFile("--services", f);
        try
        {
            return Game.PMH_ServicesScript.Parse(text);
        }
        catch (Game.ServicesScriptException e)
        {
            throw new HostUsageException($"--services: '{f}' {e.Message}");
        }
    }

    internal static string ReadScriptFile(string f) => ReadOptionFile("--input-file", f);

    /// <summary>
    /// The text of an option's file: a regular file of at most <see cref="MaxScriptBytes"/> bytes.
    /// Pipes, devices, folders and endless streams are refused once opened (an open that would wait
    /// for a pipe's writer does not wait), before they can hold up the host or fill the memory.
    /// </summary>
    static string ReadOptionFile(string option, string f)
    {
        if (string.IsNullOrWhiteSpace(f)) throw new HostUsageException($"{option}: the file name is empty");
        if (Directory.Exists(f)) throw new HostUsageException($"{option}: '{f}' is a folder, not a file");
        try
        {
            return BoundedFile.ReadAllText(f, MaxScriptBytes);
        }
        catch (FileNotFoundException)
        {
            throw new HostUsageException($"{option}: no file '{f}'");
        }
        catch (RefusedFileException e) when (e.TooLarge is { } length)
        {
            throw new HostUsageException($"{option}: '{f}' holds {length} bytes, more than the {MaxScriptBytes} a script may have");
        }
        catch (RefusedFileException)
        {
            throw new HostUsageException($"{option}: '{f}' is not a regular file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new HostUsageException($"{option}: cannot read '{f}': {e.Message}");
        }
    }
}
