using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The host on the character menu: the home screen's menu button, a swipe in the carousel, back home.</summary>
[Collection("Game")]
public class HostMenuTests
{
    [Fact]
    public void The_menu_button_opens_the_carousel_a_swipe_in_its_area_turns_it_and_back_stores_the_character()
    {
        string data = Path.Combine(Path.GetTempPath(), "sc-hostmenu-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Model 11 (display position 2) owned besides the first.
            var lines = HostRun.Lines("--data", data, "--utc", "2024-01-01T00:00:00Z", "--seconds", "25",
                "--saved", "playerPref_hero_purchase=1~0~0~0~0~0~0~0~0~0~0~1~0",
                "--input", "18 tap 160 70; 20 swipe left; 21 swipe left 160 360; 24 tap 49 478");
            int menu = HostRun.After(lines, -1, "screen Screen_Menu");
            HostRun.After(lines, menu, "canvas shown MenuScreenCanvas");
            int ready = HostRun.After(lines, menu, "text MenuScreenCanvas/BuyBut/Price \"Ready\"");
            HostRun.After(lines, menu, "text MenuScreenCanvas/BuyBut/Description \"\"");
            // The swipe from the screen's centre lies below the carousel: nothing turns until the one inside it.
            int turned = HostRun.After(lines, ready, "text MenuScreenCanvas/BuyBut/Price \"20000\"");
            Assert.True(Time(lines[turned]) >= 21.0);
            HostRun.After(lines, turned - 1, "text MenuScreenCanvas/BuyBut/Description \"Swift Suzy\"");
            int owned = HostRun.After(lines, turned, "text MenuScreenCanvas/BuyBut/Price \"Ready\"");
            HostRun.After(lines, turned, "text MenuScreenCanvas/BuyBut/Description \"Big Bob\"");
            int home = HostRun.After(lines, owned, "screen Screen_HomeScreen");
            HostRun.After(lines, home, "canvas hidden MenuScreenCanvas");
            HostRun.After(lines, home, "canvas shown HomeScreenCanvas");
        }
        finally
        {
            GameStatics.ResetAll();
        }

        // The character played from then on is stored.
        try
        {
            using var world = new World(new WorldOptions { PersistentDataPath = data, ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources") });
            Assert.Equal(2, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_hero_menu, -1));
        }
        finally
        {
            World.Reset();
            GameStatics.ResetAll();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    static double Time(string line) => double.Parse(line.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
}
