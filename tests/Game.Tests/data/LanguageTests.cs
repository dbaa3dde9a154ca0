/*
 * Checks how the game chooses its language and fills its static texts. A typical test stores a
 * choice or sets the phone language, calls Select, which runs MultiLanguageDataSel on a new hero,
 * and reads the outcome from PMH_Constants, PMH_GameView and PMH_Hero. The expected texts are
 * parsed here from the shipped XML, so the game's translator is not measured against itself. Since
 * the outcome lives in statics, the constructor resets them before it builds the world. Some tests
 * look at the XML alone, for its keys, placeholders and numbers.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public sealed class LanguageTests : IDisposable
{
    /// <summary>
    /// The position is the index the game stores and selects, so 3 means French. A change of order
    /// here would make the tests expect the wrong language.
    /// </summary>
    static readonly string[] Languages = ["English", "Spanish", "Portuguese", "French", "German", "Japanese"];
    static readonly string ShippedFile = Path.Combine(KitTestWorld.GameResources, "Info", "TranslationDATAS.xml");

    // The shipped texts read straight from the file, apart from the game's translator.
    static readonly Lazy<Dictionary<string, Dictionary<string, string>>> Shipped = new(() =>
        XDocument.Load(ShippedFile).Root!.Elements().ToDictionary(
            l => l.Name.LocalName,
            l => l.Elements().ToDictionary(t => (string?)t.Attribute("name") ?? "", t => t.Value)));

    // Rich-text tags and the numeric placeholders the screens fill in.
    static readonly Regex Placeholder = new(@"<[^>]*>|(?<!\d)9{2,}(?!\d)|XXXX");

    /// <summary>
    /// Not readonly, because one test swaps in a world with empty resources; Dispose ends whichever
    /// world is here then.
    /// </summary>
    KitTestWorld world;

    public LanguageTests()
    {
        GameStatics.ResetAll();
        world = new KitTestWorld();
    }

    public void Dispose() => world.Dispose();

    static string Key => PMH_Constants.playerPref_Language_Idx;
    StoredSettings Settings => world.World.Settings;

    /// <summary>
    /// Goes through PMH_Preference, so the index is stored as encoded text. A test that needs a
    /// damaged value writes with Settings.SetString instead.
    /// </summary>
    static void Store(string index) => PMH_Preference.getInstance()._Set(Key, index);

    /// <summary>
    /// Builds the hero directly, without loading a scene, so the language selection runs without
    /// the rest of the game's start.
    /// </summary>
    static PMH_Hero Select()
    {
        var hero = new PMH_Hero();
        hero.MultiLanguageDataSel();
        return hero;
    }

    /// <summary>
    /// Reads a public static field by name, hence the null target. An unknown name throws with that
    /// name in the message, so a typing error is not mistaken for a missing text.
    /// </summary>
    static string Field(string name) =>
        (string)(typeof(PMH_Constants).GetField(name) ?? throw new InvalidOperationException("no field " + name)).GetValue(null)!;

    /// <summary>
    /// The text EditNickName lands in the field EditName; the other names used here are the same in
    /// the XML and in PMH_Constants.
    /// </summary>
    static string FieldOf(string textName) => textName == "EditNickName" ? "EditName" : textName;

    static string Shipped_(int language, string key) => Shipped.Value[Languages[language]][key];

    /// <summary>
    /// The last two rows expect English although the phone says French or German: an unusable
    /// stored choice does not hand the decision back to the phone.
    /// </summary>
    [Theory]
    [InlineData("5", "French", 5)]
    [InlineData("0", "Japanese", 0)]
    [InlineData("3", "English", 3)]
    [InlineData("7", "French", 0)]     // outside the six
    [InlineData("two", "German", 0)]   // not a number
    public void A_stored_choice_wins_over_the_phone_language(string stored, string system, int expected)
    {
        world.World.App.SystemLanguage = system;
        Store(stored);

        Select();

        Assert.Equal(expected, PMH_GameView.selectedLanguage);
        Assert.Equal(Languages[expected], PMH_Hero.currentLang);
        Assert.Equal(expected == 5, PMH_GameView.bIsJapanese);
        Assert.Equal(expected == 0, PMH_GameView.bIsEnglishLanguage);
        Assert.Equal(Shipped_(expected, "Music"), PMH_Hero.pPmhTranslator!.getString("Music"));
        Assert.Equal(Shipped_(expected, "Settings"), PMH_Constants.Settings);
        // Reading never rewrites the player's choice.
        Assert.Equal(stored, PMH_Preference.getInstance()._Get(Key, "none"));
    }

    [Theory]
    [InlineData("French", 3)]
    [InlineData("German", 4)]
    [InlineData("Japanese", 5)]
    [InlineData("Italian", 0)]
    [InlineData("french", 0)]   // the names are compared exactly
    [InlineData("", 0)]
    public void Without_a_stored_choice_the_phone_language_decides_and_nothing_is_stored(string system, int expected)
    {
        world.World.App.SystemLanguage = system;

        Select();

        Assert.Equal(expected, PMH_GameView.selectedLanguage);
        Assert.Equal(Languages[expected], PMH_Hero.currentLang);
        Assert.Equal(Shipped_(expected, "HighScore"), PMH_Constants.HighScore);
        Assert.False(Settings.HasKey(Key));
        // Goes further than the check of the key: the selection may not leave any other setting
        // behind either.
        Assert.Equal(0, Settings.Count);
    }

    [Fact]
    public void A_damaged_stored_choice_selects_English_and_stays_as_it_was()
    {
        world.World.App.SystemLanguage = "French";
        // Written past PMH_Preference, so the text is not a valid encoded value. The phone says
        // French, so getting English shows that damaged is not treated like missing.
        Settings.SetString(Key, "q@12345");

        Select();

        Assert.Equal(0, PMH_GameView.selectedLanguage);
        Assert.Equal(Shipped_(0, "Resume"), PMH_Constants.Resume);
        Assert.Equal("q@12345", Settings.GetString(Key));
    }

    [Theory]
    [InlineData(1, "Music")]
    [InlineData(1, "GoForIt")]
    [InlineData(2, "Settings")]
    [InlineData(2, "SwiftSuzy")]
    [InlineData(3, "EditNickName")]
    [InlineData(3, "sMatchDraw")]
    [InlineData(4, "HighScore")]
    [InlineData(4, "Days99Left")]
    [InlineData(5, "Tap")]
    [InlineData(5, "str_YouName")]
    [InlineData(5, "Complete99LevelsFor")]
    [InlineData(0, "GetXCoins")]
    [InlineData(0, "Complete10Mission")]
    public void Constants_fields_hold_the_chosen_languages_texts(int language, string textName)
    {
        Store(language.ToString());

        Select();

        Assert.Equal(Shipped_(language, textName), Field(FieldOf(textName)));
        // If the translation were the same as the English text, the check above could not tell
        // which language was loaded, so the names in the rows must have differing texts.
        if (language != 0) Assert.NotEqual(Shipped_(0, textName), Field(FieldOf(textName)));
    }

    [Fact]
    public void Rich_text_tags_reach_the_fields_as_tags()
    {
        Store("3");

        Select();

        Assert.Contains("<b>10</b>", PMH_Constants.Complete10Mission);
        Assert.Contains("<color=yellow>99</color>", PMH_Constants.Complete99LevelsFor);
    }

    [Fact]
    public void A_reload_in_another_language_replaces_every_text()
    {
        world.World.App.SystemLanguage = "French";
        Select();
        Assert.Equal(Shipped_(3, "Quit"), PMH_Constants.Quit);
        var french = PMH_Hero.pPmhTranslator;

        // The first selection took French from the phone; this one takes German from the store. It
        // runs over statics that are already filled, so a text left over from French would show.
        Store("4");
        Select();

        foreach (string name in PMH_Hero.LanguageTextNames)
            Assert.Equal(Shipped_(4, name), Field(FieldOf(name)));
        string[] leagues = ["Rookie", "RunnerTrainee", "ProRunner", "AgileSprinter", "VeteranCatcher", "ThiefBuster_MP",
            "MasterChaser", "ChaseLegend", "WorldChampion"];
        // The names fill entries 0 (Rookie) to 8 (WorldChampion) in this order; entry 9 exists and
        // stays empty.
        Assert.Equal(leagues.Select(l => Shipped_(4, l)), PMH_Constants.sLeagueName.Take(9));
        Assert.Equal("", PMH_Constants.sLeagueName[9]);
        // A reload makes a new translator, so a reference kept from before still belongs to the
        // old language.
        Assert.NotSame(french, PMH_Hero.pPmhTranslator);
        Assert.Equal(Shipped_(4, "LoginFBContinue"), PMH_GameView.fbLogInTxt);
        Assert.Equal(Shipped_(4, "AwesomeGameLetsPlay"), PMH_GameView.shareMsg);
        Assert.EndsWith("/fb/games/comm/runvale/feedstory/iosshare.php?langidx=4", PMH_GameView.shareURL);
        Assert.Equal("Runvale", PMH_GameView.shareTitle);
        // Fields outside the list keep what they had.
        Assert.Equal("", PMH_Constants.GetFreeCoins);
        Assert.Equal("", PMH_Constants.Connect);
        Assert.Equal("All multiplayer seats filled,please try after a while", PMH_Constants.sAllSeatFilled);
    }

    [Fact]
    public void English_shares_under_the_long_title()
    {
        Select();

        Assert.Equal("Runvale - Addictive Chasing Game", PMH_GameView.shareTitle);
        Assert.EndsWith("?langidx=0", PMH_GameView.shareURL);
        Assert.Equal(Shipped_(0, "WorldChampion"), PMH_Constants.sLeagueName[8]);
        // The built-in English race messages read the same after the load.
        Assert.Equal("Match Draw", PMH_Constants.sMatchDraw);
        Assert.Equal("*You*", PMH_Constants.str_YouName);
        Assert.Equal("Failed", PMH_Constants.MP_Failed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_language_fills_every_text_without_a_complaint(int language)
    {
        Store(language.ToString());

        Select();

        Assert.DoesNotContain(Log.Entries, e => e.Level is LogLevel.Warning or LogLevel.Error);
        Assert.All(PMH_Hero.LanguageTextNames, name => Assert.NotEqual("", Field(FieldOf(name))));
    }

    [Fact]
    public void Every_shipped_key_has_a_text_in_all_six_languages()
    {
        var shipped = Shipped.Value;
        // Compares order as well as names, so the languages in the XML have to stand in index
        // order.
        Assert.Equal(Languages, shipped.Keys);
        var englishKeys = shipped["English"].Keys.ToHashSet();
        // The XML may hold more keys than the game loads, but no name the game loads may be
        // missing from it.
        Assert.Superset(PMH_Hero.LanguageTextNames.Concat(PMH_Hero.LeagueTextNames).ToHashSet(), englishKeys);
        foreach (var (language, texts) in shipped)
        {
            Assert.True(englishKeys.SetEquals(texts.Keys), language + " has other keys than English");
            Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t.Value), $"{language} {t.Key} is empty"));
        }
    }

    [Fact]
    public void Placeholders_and_tags_survive_in_every_language()
    {
        var shipped = Shipped.Value;
        foreach (var (key, english) in shipped["English"])
        {
            // Sorted, so a translation may move a placeholder within the sentence. Repeats still
            // count: two 99 in English need two in each other language.
            var expected = Placeholder.Matches(english).Select(m => m.Value).Order(StringComparer.Ordinal).ToList();
            foreach (string language in Languages)
            {
                var found = Placeholder.Matches(shipped[language][key]).Select(m => m.Value).Order(StringComparer.Ordinal);
                Assert.True(expected.SequenceEqual(found), $"{language} {key}: \"{shipped[language][key]}\"");
            }
        }
    }

    [Theory]
    [InlineData("KickBall", "2")]
    [InlineData("ThrowBottle", "2")]
    [InlineData("JumpHurdles", "99")]
    [InlineData("SlideObstacles", "99")]
    [InlineData("CatchRobInMts", "999")]
    [InlineData("CatchRobInSec", "999")]
    [InlineData("HundredToPlay", "99")]
    [InlineData("Complete99MissionToPlayMP", "99")]
    [InlineData("Off99Days", "99")]
    [InlineData("IncreasesByPercent", "99")]
    public void Texts_the_game_fills_in_hold_their_number_once(string key, string placeholder)
    {
        // Has its own pattern because a placeholder can be a plain 2, which Placeholder does not
        // know. The digit guards keep 99 from being found inside 999.
        var alone = new Regex($@"(?<!\d){placeholder}(?!\d)");
        foreach (string language in Languages)
            Assert.True(alone.Matches(Shipped.Value[language][key]).Count == 1, $"{language} {key}: \"{Shipped.Value[language][key]}\"");
    }

    [Fact]
    public void Without_the_translations_the_texts_stay_empty_and_the_choice_holds()
    {
        string empty = Path.Combine(Path.GetTempPath(), "sc-lang-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            // The constructor's world has to end before another one starts. The field then takes
            // the new world, so that Dispose ends that one.
            world.Dispose();
            world = new KitTestWorld(resourcesRoot: empty);
            world.World.App.SystemLanguage = "French";

            var hero = Select();

            Assert.Equal(3, PMH_GameView.selectedLanguage);
            Assert.Equal("French", PMH_Hero.currentLang);
            Assert.Null(hero.xmlTextAsset);
            // A translator is made even without the file, and the texts read as empty rather than
            // null. The loss is logged as a warning, not as an error.
            Assert.NotNull(PMH_Hero.pPmhTranslator);
            Assert.Equal("", PMH_Constants.Music);
            Assert.Equal("", PMH_Constants.sLeagueName[0]);
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Info/TranslationDATAS"));
            Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }
}
