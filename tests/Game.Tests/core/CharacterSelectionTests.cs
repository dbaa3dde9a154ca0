/*
 * Boots the game on prepared preferences and checks which character ends up owned, selected and
 * set up on the hero. A test either boots plainly or goes through BootWith, which writes the
 * preferences before start-up reads them, then inspects static PMH_GameView fields, the stored
 * preferences and boot.Hero. That state is static and outlives a boot, so the constructor resets
 * it before each test. A display position ties the parts together: it indexes the ownership flags
 * and the hero's models, and it gives the carousel angle.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The saved character's ownership and selection read at start-up, and the hero set up with it.</summary>
[Collection("Game")]
public sealed class CharacterSelectionTests
{
    public CharacterSelectionTests() => GameStatics.ResetAll();

    /// <summary>
    /// The write has to happen while the data is prepared, because the GameBoot constructor already
    /// reads the preferences.
    /// </summary>
    static GameBoot BootWith(Action<PMH_Preference> write) =>
        new(dataPath: GameBoot.PrepareData((pref, _) => write(pref)));

    [Fact]
    public void A_first_start_owns_the_first_character_and_plays_it()
    {
        using var boot = new GameBoot();
        var pref = PMH_Preference.getInstance();

        Assert.Equal("1~0~0~0~0~0~0~0~0~0~0~0~0", pref._Get(PMH_Constants.playerPref_hero_purchase, ""));
        // The default of -1 differs from the expected 0, so this passes only if start-up really
        // stored the selection.
        Assert.Equal(0, pref._Get(PMH_Constants.playerPref_hero_menu, -1));
        Assert.Equal(new[] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, PMH_GameView.ready_character_idx);
        Assert.Equal(0, PMH_GameView.playing_character);
        Assert.Equal(270f, PMH_GameView.HScam_cur_angle);
        Assert.Equal(0, boot.Hero.nHeroIndex);
        Assert.Same(boot.Hero.HeroCharacters_Low[0], boot.Hero.player);
    }

    [Theory]
    [InlineData(3, 1.35f)]
    [InlineData(2, 1f)]
    public void A_saved_position_sets_the_hero_up_and_his_voice_plays_at_its_pitch(int position, float pitch)
    {
        using var boot = BootWith(pref =>
        {
            pref._Set(PMH_Constants.playerPref_hero_purchase, "1~1~1~1~0~0~0~0~0~0~0~1~0");
            pref._Set(PMH_Constants.playerPref_hero_menu, position);
        });
        var hero = boot.Hero;
        Assert.Equal(position, hero.nHeroIndex);
        Assert.Same(hero.HeroCharacters_Low[position], hero.player);
        Assert.Equal(pitch, hero._AudioSource5!.Pitch);
        // Positions lie 20 degrees apart from 270, so position 3 stands at 330 and position 2 at
        // 310.
        Assert.Equal(20f * position + 270f, PMH_GameView.HScam_cur_angle);

        // Sounds logged during the boot are dropped first, or Assert.Single would count them with
        // the jump.
        boot.World.Audio.ClearLog();
        hero.playSound(SoundIdx.Sound_Jump, 1f);
        boot.World.Step(1f / 60f);
        var played = Assert.Single(boot.World.Audio.Played);
        // A voice at pitch 1 goes out through the shared effects source; another pitch needs the
        // source whose pitch start-up has set.
        Assert.Equal(pitch == 1f ? "SoundEffects Source" : "AudioSource_5", played.ObjectName);
        Assert.Equal(pitch, played.Pitch);
    }

    [Fact]
    public void A_five_part_ownership_text_is_extended_and_its_model_number_becomes_a_display_position()
    {
        using var boot = BootWith(pref =>
        {
            // The short text is ordered by model number: model 3 is owned and selected, and it
            // stands at display position 11. The stored text keeps that order and gains eight
            // zeros, while ready_character_idx is in display order.
            pref._Set(PMH_Constants.playerPref_hero_purchase, "1~0~0~1~0");
            pref._Set(PMH_Constants.playerPref_hero_menu, 3);
        });
        var pref = PMH_Preference.getInstance();

        Assert.Equal("1~0~0~1~0~0~0~0~0~0~0~0~0", pref._Get(PMH_Constants.playerPref_hero_purchase, ""));
        Assert.True(PMH_GameView.canUpgradeCharPref);
        Assert.Equal(1, PMH_GameView.ready_character_idx[0]);
        Assert.Equal(1, PMH_GameView.ready_character_idx[11]);
        Assert.Equal(2, PMH_GameView.ready_character_idx.Sum());
        Assert.Equal(11, PMH_GameView.playing_character);
        Assert.Equal(11, pref._Get(PMH_Constants.playerPref_hero_menu, -1));
        Assert.Equal(11, boot.Hero.nHeroIndex);
    }

    /// <summary>
    /// Positions run from 0 to 12, so 13 is one past the end and -4 lies below the start.
    /// </summary>
    [Theory]
    [InlineData(13)]
    [InlineData(-4)]
    public void A_saved_position_outside_the_characters_plays_the_first(int saved)
    {
        using var boot = BootWith(pref =>
        {
            pref._Set(PMH_Constants.playerPref_hero_purchase, "1~0~0~0~0~0~0~0~0~0~0~0~0");
            pref._Set(PMH_Constants.playerPref_hero_menu, saved);
        });

        Assert.Equal(0, PMH_GameView.playing_character);
        Assert.Equal(0, boot.Hero.nHeroIndex);
        Assert.True(Log.Contains($"the saved character {saved} is not a display position"));
    }

    [Fact]
    public void An_offer_price_replaces_the_character_price()
    {
        using var boot = new GameBoot();
        StartUpAlerts.hasAnyOffers = true;
        // The two lists pair up by index: character 5 costs 40000. Entry 40 matches none of the
        // thirteen positions and must not upset the call.
        StartUpAlerts.offersIDVal = new List<int> { 5, 40 };
        StartUpAlerts.offersIDPrice = new List<int> { 40000, 1 };

        PMH_GameView.InstantiateCharacter_select();

        Assert.Equal(40000, PMH_GameView.Character_Buy_Coins[5]);
        Assert.Equal(50000, PMH_GameView.Character_Buy_Coins[1]);
    }

    [Fact]
    public void Start_up_no_longer_skips_the_selection_or_the_robber_operations()
    {
        using var boot = new GameBoot();
        Assert.False(Log.Contains("InstantiateCharacter_select is not built yet"));
        Assert.False(Log.Contains("shadowprojectorCreation is not built yet"));
        Assert.False(Log.Contains("DestroyAllAIPlayersUsingTags is not built yet"));
        Assert.Equal(0, boot.World.HandlerErrors);
    }
}
