/*
 * Boots the whole game on prepared player data and plays it with scripted taps and swipes,
 * checking screens and reports on the way. BootWith writes the tutorial preference before the game
 * starts, and Until then feeds the script and steps the world frame by frame until a condition
 * holds or time runs out. Script times are absolute clock times, so each test first idles to the
 * home screen and counts from there. One test follows the tap into the chase, the other sees it
 * refused.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>A new player who has finished the tutorial taps Chase on the home screen and runs after the robber, fed as the host feeds him.</summary>
[Collection("Game")]
public sealed class ChaseEndToEndTests
{
    public ChaseEndToEndTests() => GameStatics.ResetAll();

    static GameBoot BootWith(int tutorial)
    {
        // A tutorial value of 0 writes nothing, so the game starts with the preference missing and
        // not with a stored zero.
        string data = GameBoot.PrepareData((pref, _) => { if (tutorial != 0) pref._Set(PMH_Constants.playerPref_Tutorial, tutorial); });
        return new GameBoot(dataPath: data);
    }

    /// <summary>Frames with the script's input until the condition holds; false when it never did within the time.</summary>
    static bool Until(GameBoot boot, ScriptedInput script, Func<bool> done, float seconds)
    {
        // The limit is game time at a fixed 60 steps a second, so 30 seconds means at most 1800
        // frames however fast the machine is.
        for (int i = 0, n = (int)(seconds * 60); i < n; i++)
        {
            // Input is fed up to the end of the coming frame, so an event due during that frame is
            // there before the step handles it.
            script.Feed(boot.World.Input, boot.World.Clock.UnscaledTimeExact + 1f / 60f);
            boot.World.Step(1f / 60f);
            if (done()) return true;
        }
        return false;
    }

    /// <summary>
    /// Both the screen mode and the visible canvas must agree; a canvas not yet created counts as
    /// not being home.
    /// </summary>
    static bool OnHome() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_HomeScreen && PMH_GameView.HomeScreenCanvas?.ActiveSelf == true;

    [Fact]
    public void A_tap_on_chase_plays_the_robbing_scene_then_the_run_street_by_street_with_the_robber_ahead()
    {
        using var boot = BootWith(1);
        var idle = ScriptedInput.FromText("", StreetChase.Play.HostOptions.DesignSpace);
        Assert.True(Until(boot, idle, OnHome, 30f), "the home screen never came");
        double home = boot.World.Clock.UnscaledTimeExact;
        // Drops the reports of starting up, so the first screen report found below is the one
        // caused by the tap.
        boot.Report.Clear();

        string text = $"{home + 1:0.###} tap 160 200";
        // Twelve swipes, 1.5 seconds apart, alternate left and right from 6 to 22.5 seconds after
        // the home screen came.
        for (int i = 0; i < 12; i++) text += $"; {home + 6 + 1.5 * i:0.###} swipe {(i % 2 == 0 ? "left" : "right")}";
        var script = ScriptedInput.FromText(text, StreetChase.Play.HostOptions.DesignSpace);

        Assert.True(Until(boot, script, () => PMH_Hero.bStrtButton, 3f));
        Assert.False(PMH_GameView.HomeScreenCanvas!.ActiveSelf);
        Assert.Equal(("screen", "Screen_None"), boot.Report.First(r => r.kind == "screen"));

        Assert.True(Until(boot, script, () => PMH_Hero.bRobbingSceneFinished, 15f), "the robbing scene never ended");
        Assert.Equal((int)ScreenModes.Screen_GameScreen, PMH_GameView.nScreenMode);
        Assert.True(boot.World.Ui.IsShown("ChaseGameCanvas"));
        Assert.True(boot.World.Ui.IsShown("PauseButtonCanvas"));

        // The result is ignored on purpose: whether the run ends or lasts the full 20 seconds, the
        // streets reported by then are what is judged.
        Until(boot, script, () => PMH_Hero.bGameOver, 20f);
        var streets = boot.Report.Where(r => r.kind == "street").Select(r => int.Parse(r.text)).ToList();
        Assert.True(streets.Count >= 2, "the hero entered fewer than two streets: " + string.Join(", ", streets));
        Assert.Equal(25, streets[0]);
        Assert.True(boot.Hero.isAIplayerAvailable);
        Assert.NotNull(PMH_AIPlayer.AI_PlayerObj);
    }

    [Fact]
    public void Before_the_tutorial_is_done_the_tap_shows_the_unlock_text_and_stays_home()
    {
        using var boot = BootWith(0);
        var idle = ScriptedInput.FromText("", StreetChase.Play.HostOptions.DesignSpace);
        Assert.True(Until(boot, idle, OnHome, 30f), "the home screen never came");
        double home = boot.World.Clock.UnscaledTimeExact;
        var script = ScriptedInput.FromText($"{home + 1:0.###} tap 160 200", StreetChase.Play.HostOptions.DesignSpace);

        Assert.True(Until(boot, script, () => HomeScreenManager.UnlockToast?.ActiveSelf == true, 3f));
        Assert.Equal("Complete <b>5</b> levels to unlock the Chase", boot.World.Ui.TextOf("HomeScreenCanvas/UnlockToast"));
        // Checked after the toast has appeared, when the tap has certainly been handled.
        Assert.True(OnHome());
        Assert.False(PMH_Hero.bStrtButton);
    }
}
