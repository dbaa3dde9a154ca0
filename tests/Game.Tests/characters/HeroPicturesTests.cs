using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// The pictures the hero object carries for the flights, the power icons, the briefings and the race
/// ranks: every one set once the game has started, each drawing what it shows, and the constants'
/// item pictures the hero's.
/// </summary>
[Collection("Game")]
public class HeroPicturesTests
{
    public HeroPicturesTests() => GameStatics.ResetAll();

    /// <summary>The bring-back items as collection items, in their order.</summary>
    static readonly int[] BringBackItem = { 4, 5, 3, 2, 6, 7, 8 };

    /// <summary>
    /// Every image field of the hero's display group, each entry with what it shows: the same words
    /// for the same thing (collection item 0 is coins, as the coin is).
    /// </summary>
    static IEnumerable<(string Field, string Shows, Image? Image)> Group(PMH_Hero h)
    {
        for (int i = 0; i < h.CanvasBringBack.Length; i++)
            yield return ($"{nameof(h.CanvasBringBack)}[{i}]", Item(i < BringBackItem.Length ? BringBackItem[i] : -1), h.CanvasBringBack[i]);
        for (int i = 0; i < h.CanvasCollectionImg.Length; i++)
            yield return ($"{nameof(h.CanvasCollectionImg)}[{i}]", Item(i), h.CanvasCollectionImg[i]);
        yield return (nameof(h.Coin_Img), "coin", h.Coin_Img);
        yield return (nameof(h.Life_Img), "life", h.Life_Img);
        yield return (nameof(h.Key_Img), "key", h.Key_Img);
        yield return (nameof(h.LuckyWheel_Img), "lucky wheel spin", h.LuckyWheel_Img);
        yield return (nameof(h.Coin_2X_Img), "coins x2", h.Coin_2X_Img);
        yield return (nameof(h.Coin_3X_Img), "coins x3", h.Coin_3X_Img);
        yield return (nameof(h.Magnet_Img), "magnet", h.Magnet_Img);
        yield return (nameof(h.Shield_Img), "shield", h.Shield_Img);
        yield return (nameof(h.SpeedInc_Img), "speed up", h.SpeedInc_Img);
        yield return (nameof(h.SpeedDec_Img), "speed down", h.SpeedDec_Img);
        yield return (nameof(h.MedkitPlus_Img), "medical plus", h.MedkitPlus_Img);
        yield return (nameof(h.MedBox_Img), "medical box", h.MedBox_Img);
        yield return (nameof(h.LearnToChase_Img), "learn to chase", h.LearnToChase_Img);
        yield return (nameof(h.Ball_Img), "ball", h.Ball_Img);
        yield return (nameof(h.Bottle_Img), "bottle", h.Bottle_Img);
        yield return (nameof(h.Jump_Img), "jump", h.Jump_Img);
        yield return (nameof(h.Slide_Img), "slide", h.Slide_Img);
        yield return (nameof(h.WordFind_Img), "word find", h.WordFind_Img);
        for (int i = 0; i < h.heroFaceSprites.Length; i++)
            yield return ($"{nameof(h.heroFaceSprites)}[{i}]", $"hero {i}'s face", h.heroFaceSprites[i]);
        for (int i = 0; i < h.enemyFaceSprite.Length; i++)
            yield return ($"{nameof(h.enemyFaceSprite)}[{i}]", $"robber {i}'s face", h.enemyFaceSprite[i]);
    }

    static string Item(int kind) => kind == 0 ? "coin" : $"collection item {kind}";

    [Fact]
    public void Every_picture_of_the_heros_display_group_is_set_after_start_up_and_different_things_draw_different_pictures()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var group = Group(hero).ToList();

        // The list names every picture field the hero has.
        var listed = group.Select(g => g.Field.Split('[')[0]).ToHashSet();
        var fields = typeof(PMH_Hero).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(Image) || f.FieldType == typeof(Image[])).Select(f => f.Name).ToList();
        Assert.Equal(fields.Order(), listed.Order());
        // The arrays hold one picture a kind, a hero, a robber.
        Assert.Equal((7, 9, 13, 10), (hero.CanvasBringBack.Length, hero.CanvasCollectionImg.Length, hero.heroFaceSprites.Length, hero.enemyFaceSprite.Length));
        var empty = group.Where(g => g.Image?.Sprite == null || g.Image.Sprite.Name.Length == 0).Select(g => g.Field).ToList();
        Assert.True(empty.Count == 0, "no picture: " + string.Join(", ", empty));

        // The page draws a picture by its name: two things shown by one name look the same.
        var clashes = group.GroupBy(g => g.Image!.Sprite!.Name)
            .Where(same => same.Select(g => g.Shows).Distinct().Count() > 1)
            .Select(same => $"'{same.Key}' for " + string.Join(", ", same.Select(g => $"{g.Field} ({g.Shows})")))
            .ToList();
        Assert.True(clashes.Count == 0, "one picture for different things: " + string.Join("; ", clashes));
        // A bring-back item draws as that collection item does.
        for (int i = 0; i < BringBackItem.Length; i++)
            Assert.Equal(hero.CanvasCollectionImg[BringBackItem[i]].Sprite!.Path, hero.CanvasBringBack[i].Sprite!.Path);
    }

    [Fact]
    public void The_constants_item_pictures_are_the_heros()
    {
        using var boot = new GameBoot();

        Assert.Equal(boot.Hero.CanvasCollectionImg, PMH_Constants.CanvasCollectionImg);
        Assert.Equal(Enum.GetValues<CollectionItemTypes>().Length, PMH_Constants.CanvasCollectionImg.Length);
        Assert.Equal(boot.Hero.CanvasBringBack, PMH_Constants.CanvasBringBack);
    }
}
