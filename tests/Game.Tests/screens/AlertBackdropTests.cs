using System.Globalization;

namespace StreetChase.Game.Tests;

/// <summary>
/// A pop-up with buttons of its own keeps taps from the buttons behind it: `--buttons` lists only its
/// own while it is up, and tapping every button that stood behind it changes nothing a player sees.
/// </summary>
[Collection("Game")]
public sealed class AlertBackdropTests
{
    /// <summary>
    /// Each pop-up a fresh install opens: the script that opens it, when it is up, the path its own
    /// buttons lie under, and the height above which the screen behind reads touches itself (the
    /// character menu's carousel turns under its not-enough alert, as the menu lets it): buttons
    /// there are left out, only buttons are blocked.
    /// </summary>
    public static TheoryData<string, string, double, string, int> PopUps => new()
    {
        { "the shop's not-enough alert", "17 tap 60 70; 18 tap 199 440; 20 tap 262 354", 20.0, "ShopScreenCanvas/NotEnoughAlert/", 480 },
        { "the character menu's not-enough alert", "18 tap 160 70; 20 tap 300 389; 21.5 tap 160 286", 21.5, "MenuScreenCanvas/NotEnoughAlert/", 240 },
        { "the wheel's no-spin alert", "18 tap 40 300; 20 drag 60 300 260 300 0.2; 38 drag 60 300 260 300 0.2", 38.0, "LuckyWheelCanvas/NotEnoughAlert/", 480 },
        { "the no-internet alert (a video pack offline)", "17 tap 60 70; 19 tap 262 354", 19.0, "NoInternetConnectionAlert/", 480 },
        { "the settings pop-up", "17 tap 260 70", 17.0, "SettingsCanvas/", 480 },
        { "the nick-name entry", "18 tap 160 260", 18.0, "EditNickNameCanvas/", 480 },
    };

    static List<string> LastButtonsBefore(string[] output, double time)
    {
        var list = new List<string>();
        for (int i = 0; i < output.Length; i++)
        {
            if (Time(output[i]) >= time) break;
            if (!output[i].Contains(" buttons ", StringComparison.Ordinal)) continue;
            list.Clear();
            for (int k = i + 1; k < output.Length && output[k].Contains(" button ", StringComparison.Ordinal); k++) list.Add(output[k][(output[k].IndexOf(' ') + 1)..]);
        }
        return list;
    }

    static double Time(string line) => double.Parse(line[..line.IndexOf(' ')], CultureInfo.InvariantCulture);

    static string PathOf(string button) => button.Split(' ')[1];

    /// <summary>The point a "button PATH "LABEL" at X Y" line gives.</summary>
    static string PointOf(string button) => button[(button.LastIndexOf(" at ", StringComparison.Ordinal) + 4)..];

    static int Y(string button) => int.Parse(PointOf(button).Split(' ')[1], CultureInfo.InvariantCulture);

    [Theory]
    [MemberData(nameof(PopUps))]
    public void A_tap_behind_a_pop_up_reaches_nothing_and_only_the_pop_ups_buttons_are_listed(string what, string opens, double upAt, string own, int readsAbove)
    {
        try
        {
            double end = upAt + 5;
            string seconds = end.ToString(CultureInfo.InvariantCulture);
            var listed = HostRun.Lines("--fresh", "--utc", "2024-01-01T00:00:00Z", "--seed", "7", "--buttons", "--seconds", seconds, "--input", opens);
            var before = LastButtonsBefore(listed, upAt);
            var during = LastButtonsBefore(listed, end);
            Assert.NotEmpty(during);
            Assert.All(during, b => Assert.StartsWith("button " + own, b));
            var behind = before.Where(b => !PathOf(b).StartsWith(own, StringComparison.Ordinal) && Y(b) <= readsAbove).ToList();
            Assert.True(behind.Count >= 2, $"{what}: only {behind.Count} buttons stood behind it");

            // Every button that stood behind, tapped while the pop-up is up.
            var taps = string.Join("; ", behind.Select((b, k) => string.Create(CultureInfo.InvariantCulture, $"{upAt + 1.5 + 0.25 * k:0.00} tap {PointOf(b)}")));
            double tappedEnd = upAt + 1.5 + 0.25 * behind.Count + 1.5;
            string runFor = tappedEnd.ToString(CultureInfo.InvariantCulture);
            GameStatics.ResetAll();
            var untouched = HostRun.Lines("--fresh", "--utc", "2024-01-01T00:00:00Z", "--seed", "7", "--seconds", runFor, "--input", opens);
            GameStatics.ResetAll();
            var tapped = HostRun.Lines("--fresh", "--utc", "2024-01-01T00:00:00Z", "--seed", "7", "--seconds", runFor, "--input", opens + "; " + taps);
            Assert.True(untouched.SequenceEqual(tapped), $"{what}: a tap behind it changed what shows:\n" + string.Join("\n", tapped.Except(untouched).Take(20)));
        }
        finally
        {
            GameStatics.ResetAll();
        }
    }
    /// <summary>
    /// The race result screen's not-enough alert (play again short of the fee), shown in a booted game
    /// as the host has no race without a room: while it is up a tap reaches only its own buttons, and
    /// taps on Home, PLAY and every other button that stood behind it change nothing.
    /// </summary>
    [Fact]
    public void A_tap_behind_the_race_results_not_enough_alert_reaches_nothing()
    {
        var entry = new RaceEntryTests();
        try
        {
            var run = entry.run;
            var world = run.World;
            entry.OnResults(final: true);
            run.FramesUntil(() => false, 90);
            var reached = new List<(StreetChase.Engine.Selectable control, System.Numerics.Vector2 centre)>();
            world.Ui.TapTargets(reached);
            var behind = reached.Select(r => (path: r.control.Transform.Path, r.centre)).ToList();
            Assert.Contains(behind, b => b.path.EndsWith("/Home_Btn", StringComparison.Ordinal));
            Assert.True(behind.Count >= 2, $"only {behind.Count} buttons stood behind the alert");

            PMH_Constants.nTotNoOfCoins = 60;
            PMH_MP_NetworkManager.ConnectInUpdate = PMH_MP_NetworkManager.playBtnClicked = false;
            PMH_GameView.inst!.MP_GameoverPlayEvent();
            var alert = PMH_Hero.FindChild(PMH_GameView.pMultiplayerManager!.MP_GameOver_canvas, "NotEnoughAlert")!;
            run.FramesUntil(() => false, 90);
            Assert.True(alert.Object.ActiveSelf);
            world.Ui.TapTargets(reached);
            Assert.NotEmpty(reached);
            Assert.All(reached, r => Assert.StartsWith(alert.Path + "/", r.control.Transform.Path));

            // Every button that stood behind, tapped where the host would tap it.
            var space = StreetChase.Play.HostOptions.DesignSpace;
            double at = world.Clock.UnscaledTimeExact + 0.1;
            run.Play(string.Join("; ", behind.Select((b, k) =>
            {
                var p = space.FromScreen(b.centre, world.Input.ScreenWidth, world.Input.ScreenHeight);
                return string.Create(CultureInfo.InvariantCulture, $"{at + 0.25 * k:0.000} tap {p.X:0.##} {p.Y:0.##}");
            })));
            run.FramesUntil(() => false, (int)(60 * (0.25 * behind.Count + 1)));
            Assert.Equal(ScreenModes.Screen_MultiPlayerGameOver, (ScreenModes)PMH_GameView.nScreenMode);
            Assert.True(alert.Object.ActiveSelf, "a tap behind the alert closed it");
            Assert.Equal(60, PMH_Constants.nTotNoOfCoins);
        }
        finally
        {
            entry.Dispose();
            GameStatics.ResetAll();
        }
    }
}
