using StreetChase.Engine;
using StreetChase.Play;
using StreetChase.PlayerBot;

namespace StreetChase.Game.Tests;

/// <summary>
/// Progress a player has seen is on disk: played runs replayed through the host, and after every
/// frame in which a value of progress changed, the settings file on disk holds the new value (a
/// kill at that moment loses nothing the output had shown).
/// </summary>
[Collection("Game")]
public sealed class DurableProgressTests
{
    static string Root => Path.Combine(AppContext.BaseDirectory, "GoldenRuns");

    /// <summary>The stored keys of progress the result and home screens show.</summary>
    static readonly (string name, string key)[] Progress =
    {
        ("unlocked level", MapAPI.kUNLOCKLEVELPOINT),
        ("map point", MapAPI.kCurrentCameraPosIndex),
        ("coins", PMH_Constants.playerPref_TotCoins),
        ("keys", PMH_Constants.playerPref_TotKeyCount),
        ("tutorial done", PMH_Constants.playerPref_Tutorial),
        ("chase unlock notice", PMH_Constants.playerPref_ChaseUnlockAlert),
        ("chase high score", PMH_Constants.playerPref_HighScore_Chase),
        ("mission high score", PMH_Constants.playerPref_HighScore_Mission),
        ("daily challenges", PMH_Constants.playerPref_DailyChallengeDatas_New),
    };

    /// <summary>Before each frame: the values that changed in the frame just done must be the ones on disk.</summary>
    sealed class DiskWatcher(string data) : IHostPlayer
    {
        readonly Dictionary<string, string> last = new();
        public readonly List<string> Lost = new();
        public readonly HashSet<string> Changed = new();

        public void BeforeFrame(World world, double now, ScriptedInput script)
        {
            StoredSettings? disk = null;
            foreach (var (name, key) in Progress)
            {
                string value = world.Settings.GetString(key, "-");
                if (last.TryGetValue(key, out var was) && was != value)
                {
                    Changed.Add(name);
                    disk ??= new StoredSettings(data);
                    if (disk.GetString(key, "-") != value) Lost.Add($"{now:F3} s: the {name} changed and is not on disk");
                }
                last[key] = value;
            }
        }
    }

    /// <summary>Every recorded run; the progress some of them must change, so the check is not idle.</summary>
    public static TheoryData<string, string[]> Runs()
    {
        var must = new Dictionary<string, string[]>
        {
            ["map-level-06-throw-won"] = new[] { "unlocked level", "map point" },
            ["map-level-16-coins-won"] = new[] { "unlocked level", "coins" },
            ["fresh-install-tutorial-to-chase"] = new[] { "unlocked level", "tutorial done", "chase unlock notice" },
            ["chase-robbers"] = new[] { "chase high score", "coins" },
            ["pause-and-key-revives"] = new[] { "keys" },
        };
        var data = new TheoryData<string, string[]>();
        foreach (var run in GoldenRun.All(Root)) data.Add(run.Name, must.GetValueOrDefault(run.Name, Array.Empty<string>()));
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Progress_shown_during_a_played_run_is_on_disk_by_the_end_of_its_frame(string name, string[] changes)
    {
        var run = GoldenRun.Load(Path.Combine(Root, name));
        string data = Path.Combine(Path.GetTempPath(), "sc-durable-" + Guid.NewGuid().ToString("N"));
        try
        {
            var args = run.Prepare(data);
            GameStatics.ResetAll();
            var watcher = new DiskWatcher(data);
            var host = new Host(HostOptions.Parse(args.ToArray()), new StringWriter(), new StringWriter()) { Player = watcher };

            Assert.Equal(ExitCodes.Done, host.Run());

            foreach (var c in changes) Assert.Contains(c, watcher.Changed);
            Assert.True(watcher.Lost.Count == 0, string.Join("\n", watcher.Lost));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
