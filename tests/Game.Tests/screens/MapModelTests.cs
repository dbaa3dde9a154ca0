/*
 * Checks the map's saved progress, its path and the mission behind a button, without opening the
 * map screen. Each test resets the static game state, boots a GameBoot and then works on
 * PMH_GameView.pMapObj, so the boot has to come first. Star counts go into a table and the
 * unlocked level into the preferences, and the tests read both back through the map's getters. The
 * path test also reads the streets of World.Current.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which the static game state they share
/// requires.
/// </summary>
[Collection("Game")]
public class MapModelTests
{
    public MapModelTests() => GameStatics.ResetAll();

    [Fact]
    public void A_fresh_install_has_level_1_unlocked_and_no_map_point()
    {
        using var boot = new GameBoot();
        var map = PMH_GameView.pMapObj!;

        Assert.Equal(1, map.getUnlockedLevel());
        Assert.Equal(0, map.getCurrentClickedBtnPosIdx());
        Assert.Equal(0, map.getLevelStarDetails(3));
    }

    [Theory]
    [InlineData(5, 5, 0, 2, 2, 6, 6)]
    [InlineData(3, 6, 1, 3, 3, 6, 4)]
    [InlineData(3, 6, 3, 1, 3, 6, 4)]
    [InlineData(12, 12, 0, -1, -1, 13, 13)]
    [InlineData(12, 13, -1, 1, 1, 13, 13)]
    public void Recording_stars_keeps_the_best_and_unlocks_after_the_newest(int level, int unlocked, int storedStars,
        int newStars, int starsAfter, int unlockedAfter, int mapPointAfter)
    {
        using var boot = new GameBoot();
        var map = PMH_GameView.pMapObj!;
        // Row (3, 6, 1, 3): three stars beat the stored one, the unlocked level stays 6 because 3
        // is not the newest, and the map point becomes 3 + 1 = 4. With level 12 of 12 unlocked,
        // both values move to 13.
        PMH_Preference.getInstance()._Set(MapAPI.kUNLOCKLEVELPOINT, unlocked);
        // Zero stands for no row at all, which getLevelStarDetails also reports as 0.
        if (storedStars != 0) map.sqlliteConn!.Insert(new SQL_LevelStarCount { LevelID = level, LevelStarCount = storedStars });

        map.insertLevelStarData(level, newStars);

        Assert.Equal(starsAfter, map.getLevelStarDetails(level));
        Assert.Equal(unlockedAfter, map.getUnlockedLevel());
        Assert.Equal(mapPointAfter, map.getCurrentClickedBtnPosIdx());
    }

    [Fact]
    public void The_shipped_map_path_is_one_closed_lap_of_the_stated_length_away_from_the_streets()
    {
        using var boot = new GameBoot();
        var map = PMH_GameView.pMapObj!;
        var points = map.listVectorPos;

        // 804 numbers make 201 points, so a point takes four of them.
        Assert.Equal(804, map.vectPos.Count);
        Assert.Equal(201, points.Count);
        Assert.Equal(201, map.rotationAngleForPoints.Count);
        // The last point repeats the first, so the 200 segments between them close the lap.
        Assert.Equal(points[0], points[200]);
        double lap = 0;
        for (int i = 0; i < 200; i++) lap += System.Numerics.Vector3.Distance(points[i], points[i + 1]);
        Assert.InRange(lap, map.fCameraTravesTotalDistance - 1e-4, map.fCameraTravesTotalDistance + 1e-4);

        // The map is seen on its own, so no street may stand inside its loop's bounds.
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var p in points) { minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z); }
        foreach (var path in World.Current.Paths)
            foreach (var point in path.Points)
            {
                var q = point.Position;
                Assert.False(q.X > minX - 10 && q.X < maxX + 10 && q.Z > minZ - 10 && q.Z < maxZ + 10, $"{path.Name} runs into the map");
            }
    }

    [Fact]
    public void Stars_and_progress_survive_a_restart()
    {
        using var boot = new GameBoot();
        PMH_GameView.pMapObj!.insertLevelStarData(1, 3);

        // The same boot object starts again, so the values below must come back from storage.
        boot.Reboot();

        Assert.Equal(3, PMH_GameView.pMapObj!.getLevelStarDetails(1));
        Assert.Equal(2, PMH_GameView.pMapObj.getUnlockedLevel());
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(2, 5)]
    [InlineData(5, 6)]
    [InlineData(7, 5)]
    [InlineData(9, 7)]
    [InlineData(12, 0)]
    [InlineData(13, 2)]
    [InlineData(10, 3)]
    [InlineData(16, 4)]
    [InlineData(35, 7)]
    [InlineData(100000, -1)]
    public void Each_level_shows_the_button_kind_of_its_mission(int index, int kind)
    {
        using var boot = new GameBoot();
        boot.Hero.nTutorialLevelCount = 5;
        Assert.Equal(kind, boot.Hero.getMissionModeInfo(index));
        // The static delegate has to agree with the method, since the map asks for kinds through
        // it.
        Assert.Equal(kind, PMH_Hero.pGetMissionInfo!(index));
    }
}
