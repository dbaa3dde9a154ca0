using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The reminders a booted game prepares from the remote hour lists and the player's progress.</summary>
[Collection("Game")]
public sealed class ReminderPreparationTests
{
    static readonly (string key, string value)[] Lists =
    {
        ("notify_mission_time", "2~20"),
        ("notify_chase_time", "4"),
        ("notify_multiplayer_time", "1~30"),
        ("notify_luckywheel_time", "6~18"),
        ("notify_dailychallenge_time", "8~22"),
    };

    /// <summary>Boots with the lists and saved values set as the host's --remote and --saved set them.</summary>
    static GameBoot Boot(IEnumerable<(string key, string value)> lists, params (string name, string value)[] saved) =>
        new(beforeScene: world =>
        {
            foreach (var (name, value) in saved) Assert.True(SavedSettingNames.Store(name, value));
            foreach (var (key, value) in lists) Assert.True(PMH_GameView.SetRemoteOverride(key, value, out _));
        });

    static Dictionary<string, string> Store(World world) =>
        world.Settings.Keys.ToDictionary(k => k, k => world.Settings.GetString(k, "?"));

    static string Plan(IEnumerable<PMH_LocalReminder> plan) =>
        string.Join(" ", plan.Select(r => r.Kind switch
        {
            PMH_ReminderKind.Mission => "M",
            PMH_ReminderKind.Chase => "C",
            PMH_ReminderKind.MultiPlayer => "R",
            PMH_ReminderKind.LuckyWheel => "W",
            _ => "D",
        } + r.nHoursFromNow));

    [Theory]
    // unlocked map level, robbers caught at least once, free spins, hours since the last daily challenge,
    // saved race level/league/points ("" none saved), the reminders (kind and hours from now)
    [InlineData(1, 0, 1, 0.0, "", "M2 M20 W6 W18")]
    [InlineData(6, 3, 0, 0.0, "", "M2 M20 C4 W30 W42")]
    [InlineData(7, 10, 2, 0.0, "2/1/40", "M2 M20 R1 R30 W6 W18")]
    [InlineData(11, 9, 0, 5.5, "4/3/120", "M2 M20 C4 R1 R30 W30 W42 D27 D17")]
    [InlineData(12, 10, 1, 30.2, "", "M2 M20 R1 R30 W6 W18 D26 D16")]
    [InlineData(10, 10, 1, 5.5, "", "M2 M20 R1 R30 W6 W18")]
    public void The_preparation_reads_the_lists_and_the_progress_and_changes_nothing(int level, int caught, int spins,
        double hoursSinceDaily, string race, string expected)
    {
        var saved = new List<(string, string)> { (MapAPI.kUNLOCKLEVELPOINT, level.ToString()) };
        if (race.Length > 0)
        {
            var r = race.Split('/');
            saved.Add(("playerPref_MP_LevelNum", r[0]));
            saved.Add(("playerPref_MP_LeagueNum", r[1]));
            saved.Add(("playerPref_MP_Points", r[2]));
        }
        using var boot = Boot(Lists, saved.ToArray());
        var hero = boot.Hero;
        for (int i = 0; i < hero.pPMH_CaughtDet.Count; i++) hero.pPMH_CaughtDet[i].nCaughtCount = i < caught ? 1 + i % 2 : 0;
        hero.nLuckyWheel_SpinCount = spins;
        hero.fDaily_Challenge_AddedTime = PMH_GameView.currentTimeSecs() - hoursSinceDaily * 3600;
        boot.World.Settings.Save();
        var before = Store(boot.World);
        int logged = Log.Entries.Count;

        var plan = hero.setupNotifications();

        Assert.Equal(expected, Plan(plan));
        Assert.Equal(before, Store(boot.World));
        Assert.False(boot.World.Settings.HasUnsavedChanges);
        Assert.Equal(spins, hero.nLuckyWheel_SpinCount);
        Assert.Equal(logged, Log.Entries.Count);
    }

    [Theory]
    // the hour list spoiled, notifications on (0) or off (1), reminder warnings on going to the background
    [InlineData("notify_luckywheel_time", "6~x", 0, 1)]
    [InlineData("notify_mission_time", "2~~20", 0, 1)]
    [InlineData("notify_dailychallenge_time", "99999999999", 0, 1)]
    [InlineData("notify_luckywheel_time", "6~x", 1, 0)]
    [InlineData("", "", 0, 0)]
    public void A_malformed_list_at_the_pause_gives_no_reminders_and_one_warning(string key, string value, int notification, int warnings)
    {
        var lists = Lists.Select(l => l.key == key ? (key, value) : l);
        using var boot = Boot(lists, ("playerPref_Notification", notification.ToString()), (MapAPI.kUNLOCKLEVELPOINT, "12"));
        Assert.Equal(notification, boot.Hero.nGameNotification);
        Log.Clear();

        boot.World.SetAppPaused(true);

        var skipped = Log.Entries.Where(e => e.Message.Contains("reminders skipped", StringComparison.Ordinal)).ToList();
        Assert.Equal(warnings, skipped.Count);
        Assert.All(skipped, e =>
        {
            Assert.Equal(LogLevel.Warning, e.Level);
            Assert.Contains($"{key} \"{value}\"", e.Message);
        });
        Assert.Equal(warnings, Log.Written(LogLevel.Warning));
        Assert.Equal(key.Length == 0, boot.Hero.setupNotifications().Count > 0);
        boot.World.SetAppPaused(false);
    }

    [Theory]
    // the host's --remote for a list ("" none), notifications on (0) or off (1), times of the skipped-reminder warnings
    [InlineData("notify_chase_time=4~x", 0, "1.000 3.000")]
    [InlineData("notify_chase_time=4~x", 1, "")]
    [InlineData("notify_chase_time=4~12", 0, "")]
    [InlineData("", 0, "")]
    public void The_host_prints_one_warning_at_the_background_and_one_at_the_quit_for_a_malformed_list(string remote, int notification,
        string warnedAt)
    {
        var args = new List<string> { "--fresh", "--log", "--seconds", "3", "--saved", $"playerPref_Notification={notification}",
            "--input", "1 background; 2 foreground" };
        if (remote.Length > 0) args.AddRange(new[] { "--remote", remote });

        var lines = HostRun.Lines(args.ToArray());

        var skipped = lines.Where(l => l.Contains(" log warning: setupNotifications: reminders skipped, ", StringComparison.Ordinal)).ToList();
        Assert.Equal(warnedAt, string.Join(" ", skipped.Select(l => l.Split(' ')[0])));
        Assert.All(skipped, l => Assert.EndsWith("the remote notify_chase_time \"4~x\" is not whole hours separated by \"~\"", l));
        Assert.Contains($", warnings {skipped.Count}, errors 0, handler errors 0", lines[^1]);
    }
}
