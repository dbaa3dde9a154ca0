/*
 * Checks the hero component's data: the table of level codes it loads, how damaged or missing code
 * text is handled, and the start values of its instance and static fields. Tests that create a
 * hero build a TableTestWorld first and dispose it at the end. Static fields outlive a test, so
 * GameStatics.ResetAll brings them back, and the shared xUnit collection keeps these tests from
 * running in parallel with others that use the same state.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public class HeroRecordTests
{
    static readonly int[] First40 =
    {
        9, 12, 20, 10, 13, 7, 4, 23, 18, 5, 16, 17, 25, 24, 8, 9, 0, 19, 6, 18,
        11, 23, 2, 28, 5, 16, 9, 22, 12, 24, 18, 14, 23, 10, 17, 27, 11, 19, 13, 21,
    };
    static readonly int[] Last10 = { 11, 5, 10, 1, 24, 9, 7, 21, 13, 18 };

    [Fact]
    public void ShippedLevelCodes_KeepTheirGenerationRules()
    {
        using var w = new TableTestWorld();
        var codes = new PMH_Hero().GeneratedLevelDatas;

        Assert.Equal(2000, codes.Length);
        Assert.Equal(First40, codes[..40]);
        Assert.Equal(Last10, codes[^10..]);
        Assert.All(codes, c => Assert.InRange(c, 0, 29));
        // Finds the smallest distance between two equal codes. The inner loop stops at the first
        // repeat and looks at most 40 places ahead, enough for a minimum of 11: 18 stands at index
        // 8 and again at 19.
        int closest = int.MaxValue;
        for (int i = 0; i < codes.Length; i++)
            for (int j = i + 1; j < codes.Length && j <= i + 40; j++)
                if (codes[j] == codes[i]) { closest = Math.Min(closest, j - i); break; }
        Assert.Equal(11, closest);
        // A code divided by 5 is its mission type, 0 to 5 for codes 0 to 29. Two neighbours may
        // share one, as 16 and 17 do (both 3), but the third must differ; there 25 gives 5.
        for (int i = 2; i < codes.Length; i++)
            Assert.False(codes[i] / 5 == codes[i - 1] / 5 && codes[i] / 5 == codes[i - 2] / 5, $"mission type {codes[i] / 5} three times in a row at {i - 2}");
        var perType = Enumerable.Range(0, 6).Select(t => codes.Count(c => c / 5 == t)).ToArray();
        Assert.Equal(new[] { 221, 475, 467, 389, 289, 159 }, perType);
    }

    /// <summary>
    /// Spaces and line breaks are accepted and empty braces are no damage. An entry that is empty,
    /// not a number or outside 0 to 29 ends the reading, so {4,30,6} gives only 4 and the valid 6
    /// is dropped.
    /// </summary>
    [Theory]
    [InlineData("{3,7,29,0}", new[] { 3, 7, 29, 0 }, false)]
    [InlineData(" {\n 3 ,7 ,\n 29 }\n", new[] { 3, 7, 29 }, false)]
    [InlineData("{}", new int[0], false)]
    [InlineData("{4,5,x,6}", new[] { 4, 5 }, true)]
    [InlineData("{4,30,6}", new[] { 4 }, true)]
    [InlineData("{4,-1,6}", new[] { 4 }, true)]
    [InlineData("{4,,6}", new[] { 4 }, true)]
    public void LevelCodeText_KeepsTheCodesBeforeADamagedEntry(string text, int[] expected, bool warned)
    {
        GameStatics.ResetAll();
        Log.Reset();
        Assert.Equal(expected, PMH_Hero.ParseLevelCodes(text));
        Assert.Equal(warned, Log.Contains("is not a level code"));
    }

    [Fact]
    public void MissingLevelCodes_GiveAnEmptyTableAndALogLine()
    {
        string root = Path.Combine(Path.GetTempPath(), "sc-nolevels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            // The world is disposed when the try block is left, before finally deletes the folder
            // it was given.
            using var w = new TableTestWorld(root);
            Assert.Empty(new PMH_Hero().GeneratedLevelDatas);
            Assert.True(Log.Contains("Info/GeneratedLevels is missing"));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void NewHero_HasTheRecordsStartValues()
    {
        using var w = new TableTestWorld();
        var hero = new SceneObject("Player").AddComponent<PMH_Hero>();

        Assert.Equal(10000f, hero.initAccDiff);
        Assert.Equal((-1, -1), (hero.pathIDFrFindingPosBasedGivenDist, hero.StrtPosIDFrFindingPosBasedGivenDist));
        Assert.True(hero.bHeroPathSelctionUptoReachAnotherPathEndFinishd);
        Assert.Equal(-1, hero.nStar_Current);
        Assert.Equal(86400, hero.dailyChallenge_Interval);
        Assert.Equal(999f, hero.fMinFrameTime);
        Assert.Equal(6, hero.NeededPos.Length);
        Assert.All(hero.NeededPos, p => Assert.Equal(System.Numerics.Vector3.Zero, p));
        Assert.Equal(PMH_Constants.nZoneCount, hero.ZoneData.Length);
        Assert.Empty(hero.pAIPlayerData);
        Assert.Equal(392, hero.puplicKey.Length);
        // 392 Base64 characters without padding hold 392 / 4 × 3 = 294 bytes.
        Assert.Equal(294, Convert.FromBase64String(hero.puplicKey).Length);
        Assert.NotNull(hero.sysRandom);
    }

    [Fact]
    public void ClassWideFields_ReturnToTheirStartValues()
    {
        GameStatics.ResetAll();
        // Each field gets a value other than its start value, so the second reset must restore it
        // for the asserts to pass.
        PMH_Hero.bGameOver = true;
        PMH_Hero.bKickobjCanMove = false;
        PMH_Hero.bThrowObjCanMove = false;
        PMH_Hero.userInputQueue.Enqueue(3);
        PMH_Hero.nUserInput = 4;
        PMH_Hero.currentLang = "French";
        PMH_Hero.nSelectedOfferAlertType = 8;
        PMH_Hero.minCull = 1; PMH_Hero.maxCull = 2; PMH_Hero.currCull = 3;
        PMH_Hero.Character_DisplayOrder = new[] { 0, 6, 11 };

        GameStatics.ResetAll();

        Assert.False(PMH_Hero.bGameOver);
        Assert.True(PMH_Hero.bKickobjCanMove);
        Assert.True(PMH_Hero.bThrowObjCanMove);
        Assert.Empty(PMH_Hero.userInputQueue);
        Assert.Equal(0, PMH_Hero.nUserInput);
        Assert.Equal("English", PMH_Hero.currentLang);
        Assert.Equal(-1, PMH_Hero.nSelectedOfferAlertType);
        Assert.Equal((23f, 28f, 28f), (PMH_Hero.minCull, PMH_Hero.maxCull, PMH_Hero.currCull));
        Assert.Empty(PMH_Hero.Character_DisplayOrder);
    }
}
