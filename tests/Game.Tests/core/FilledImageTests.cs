using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// Every image whose fill the game sets is a filled image in the content it is loaded from, with
/// the fill its screen draws: the bars from their side, the rings a turn from the top.
/// </summary>
[Collection("Game")]
public sealed class FilledImageTests
{
    public FilledImageTests() => GameStatics.ResetAll();

    const FillMethod Bar = FillMethod.Horizontal, Ring = FillMethod.Radial360;
    const int Left = 0, Right = 1, Top = 1, RingTop = 2;

    /// <summary>scene, canvas (its object's name once loaded), image below it, fill method and origin.</summary>
    public static TheoryData<string, string, string, FillMethod, int> Filled()
    {
        var rows = new TheoryData<string, string, string, FillMethod, int>
        {
            { "Loading", "LoginCanvas", "LoadingBar/Fill", Bar, Left },
            // The red of the lost energy over the green, from the bar's far end.
            { "Game", "ChaseGameCanvas", "LifeBarHeroRed", Bar, Right },
            { "Game", "ChaseGameCanvas", "LifeBarEnemyRed", Bar, Left },
            { "Game", "BringBackMissionCanvas", "BB_LifeBarHeroRed", Bar, Right },
            { "Game", "WordFindingCanvas", "WF_LifeBarHeroRed", Bar, Right },
            { "Game", "SaveMeAlertCanvas", "ParentObj/SaveMeBG/SaveMeRed", Bar, Left },
            { "Game", "SaveMeAlertCanvas", "ParentObj/SaveMeBG/SmileyRed", FillMethod.Vertical, Top },
            { "Game", "Multiplayer_GameScreen", "Image_ObjHead/HeroPar/Hero_HealthPar", Bar, Left },
            { "Game", "Multiplayer_GameScreen", "Image_ObjHead/AIPar/AI_HealthPar", Bar, Right },
            { "Game", "Multiplayer_GameOver_canvas", "RawImage_Level/RawImage", Ring, RingTop },
            { "Game", "Multiplayer_GameOver_canvas", "RawImage_league/RawImage", Ring, RingTop },
            { "Game", "Multiplayer_Leaderboard", "Image_level/Image_Green", Ring, RingTop },
            { "Game", "Multiplayer_Leaderboard", "Image_league/Image_Leaguebar", Bar, Left },
        };
        for (int i = 0; i < 9; i++)
            rows.Add("Game", "ShopScreenCanvas", $"BoostTab_Content/Scroll View/Viewport/Content/{i}/HeadingFilledImg", Bar, Left);
        for (int k = 1; k <= 9; k++)
            rows.Add("Game", "Multiplayer_Leaderboard", $"Image_league/Image_Leaguebar/League{k}/img", Bar, Left);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Filled))]
    public void An_image_the_game_fills_is_a_filled_image_with_its_fill_in_the_content(string scene, string canvas, string path, FillMethod method, int origin)
    {
        using var boot = new GameBoot(scene: scene);
        var root = boot.World.Roots.Where(r => r.Name == canvas).ToArray();
        var image = Assert.Single(root).Transform.Find(path)?.Object.GetComponent<Image>();
        Assert.NotNull(image);
        Assert.Equal((ImageType.Filled, method, origin, true), (image!.Type, image.FillMethod, image.FillOrigin, image.FillClockwise));
    }
}
