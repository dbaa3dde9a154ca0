/*
 * Pins the values in the static table PMH_Constants, so that an accidental edit to a tuning
 * number, storage key, path or text fails a test. The two theories look fields up by name through
 * reflection, and the facts mostly read them directly. Since much of the table is mutable static
 * state, the facts that depend on start values call GameStatics.ResetAll before reading. The last
 * fact goes beyond the table and checks its layer names against the engine.
 */
using System.Reflection;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. These tests write to
/// static fields that other classes in the collection also use, so leaving it would let them change
/// values under one another.
/// </summary>
[Collection("Game")]
public class ConstantsTests
{
    /// <summary>
    /// Looks up a public static field, which for reflection includes const fields, and returns its
    /// boxed value. GetField gives null for a missing, private or instance field; the throw turns
    /// that into a failure naming the field, instead of a bare null reference error.
    /// </summary>
    static object? Value(string field) =>
        (typeof(PMH_Constants).GetField(field, BindingFlags.Public | BindingFlags.Static)
            ?? throw new Xunit.Sdk.XunitException($"PMH_Constants has no field {field}")).GetValue(null);

    /// <summary>
    /// The strings must match letter for letter, odd spellings such as "CollsionCheck" and
    /// "Contoller" included, because they are looked up elsewhere by exact text. Correcting a
    /// storage key would cut the game off from values already saved under the old one.
    /// </summary>
    [Theory]
    // stored-setting keys
    [InlineData("GDPR_String", "bbnnmmfdertupoddssss")]
    [InlineData("playerPref_TotCoins", "m2kfiqt8ggw6qk")]
    [InlineData("playerPref_TotKeyCount", "yas2einlasr3eif8")]
    [InlineData("playerPref_feedLastShareTime", "f38t5u4tbfksnfd;")]
    [InlineData("playerPref_DailyChallengeDatas_v111", "hl;gaih34u5t93427asbfdasfg")]
    [InlineData("playerPref_OfferBtnEnableCheckAvatar", "playerprefofferbtnenabletimevalavatar")]
    [InlineData("playerPref_didClickMoreGames", "didclick")]
    [InlineData("playerPref_MP_FreeTrialCount", "plomkjbjihgihoijujg6")]
    [InlineData("pendingInstaShare", "pendingInstaShare")]
    // paths, names, tags and layers
    [InlineData("Path_Hero_Wrist_Left", "Body/hip/spine/chest/shoulder.L/upper_arm.L/forearm.L/hand.L/hand.L_end")]
    [InlineData("Path_Hero_Prefab_Low", "HeroMaterials/low/Hero_")]
    [InlineData("Path_Controller_3DUI", "Controller/GUI_Char_Contoller")]
    [InlineData("Path_AIPlayerWoundedTexures", "AIPlayer/Materials/WoundedTextures/")]
    [InlineData("Collider", "_Collider")]
    [InlineData("defaultFB", "New_UI/default_fb")]
    [InlineData("layer_CollisionCheck", "CollsionCheck")]
    [InlineData("Tag_DynamicObj", "Obj")]
    [InlineData("Tag_Hero", "Hero_")]
    [InlineData("Tag_CollectionObj", "CollectionItems")]
    // UI images: the field name, a bracketed name, or a whole path
    [InlineData("_Life", "Images/UI/Life")]
    [InlineData("_HandTap", "Images/UI/hand_Tap")]
    [InlineData("_TalkingCloud", "Images/UI/Talking Cloud")]
    [InlineData("_MoreGames", "Images/PurchaseItems/pmhmore")]
    [InlineData("AlphaHalfButton", "Images/Coinscorebg")]
    [InlineData("fbInvite", "Images/UI/F_Invite")]
    [InlineData("_gpluse_Signin_Btn", "Images/UI/gplus_sign_btn")]
    // fonts and sounds
    [InlineData("Font_TTMasters", "Fonts/TT Masters DEMO Black")]
    [InlineData("AudioClipsPath_Coins", "Audio/CoinSounds/Coin_")]
    // texts that start in English
    [InlineData("sAllSeatFilled", "All multiplayer seats filled,please try after a while")]
    [InlineData("str_YouName", "*You*")]
    [InlineData("fbText", "2")]
    [InlineData("mailText", "1")]
    public void TextFields_HoldTheirExactStrings(string field, string expected) => Assert.Equal(expected, Value(field));

    /// <summary>
    /// The literal's type is part of the check, because boxed numbers of different types are not
    /// equal: 5 expects an int, 130f a float, 30.0 a double and 720L a long. Changing a field from
    /// int to float fails here even if its value stays the same.
    /// </summary>
    [Theory]
    [InlineData("Mission_CoinProbFactor", 0.65f)]
    [InlineData("BottleDistance", 130f)]
    [InlineData("MP_BallDistance", 5)]
    [InlineData("FireBase_shop_video_interval_max", 43200)]
    [InlineData("FireBase_shop_video_cancel_interval_min", 1)]
    [InlineData("FireBase_shop_moregames_interval_max", 604800)]
    [InlineData("HeroHeight", 0.487f)]
    [InlineData("OBJMAXSIZE", 250)]
    [InlineData("nSurpriseAI_SelProb", 90)]
    [InlineData("nKick_Throw_AdjFactor", 1f)]
    [InlineData("AI_dOffsetSwitchingTime", 30.0)]
    [InlineData("fResumeCountDownTotTime", 3f)]
    [InlineData("PartialObjPlacement_MaxStep", 15)]
    [InlineData("fGlobal_Spd_Multiplier_Max", 1.6f)]
    [InlineData("fDiffSpd_CurVal_Mission", 0.85f)]
    [InlineData("fChasingStrtTime", -5f)]
    [InlineData("fLevelUpInnerRadius", 0.5f)]
    [InlineData("nDistBtwHero_MissionEndGate", 17)]
    [InlineData("nZoneCount", 5)]
    [InlineData("nTotNoOfCoins", 100)]
    [InlineData("nTotKeysCount", 3)]
    [InlineData("nNoOfKeysToRevive", 1)]
    [InlineData("fMagnetPowerRadius", 2f)]
    [InlineData("Interval_Magnet", 180f)]
    [InlineData("GAME_TO_REAL_WORLD_DIST_MULTIPLIER", 2.2f)]
    [InlineData("Multiplier_Score", 1)]
    [InlineData("dFBInviteTime", 720L)]
    [InlineData("instaMaxShareLife", 10)]
    [InlineData("LIFE_DECREASE_MIN_TIME", 30f)]
    public void TuningNumbers_HaveTheirStartValuesAndTypes(string field, object expected) => Assert.Equal(expected, Value(field));

    [Fact]
    public void FixedValues_AreCompileTimeConstants()
    {
        Assert.Equal(13, PMH_Constants.nBB_Demo_LevelID);
        Assert.Equal(20f, PMH_Constants.WF_ORIGINAL_CHAR_ELAPSE_TIME);
        Assert.Equal("Player", PMH_Constants.playerString);
        // Equality would also pass for a static readonly field; IsLiteral is true only for a
        // const.
        Assert.True(typeof(PMH_Constants).GetField(nameof(PMH_Constants.playerString))!.IsLiteral);
    }

    /// <summary>
    /// Two settings sharing a key would overwrite each other in storage. Keys are found by field
    /// name and string type, so a new key that follows none of these name patterns escapes the
    /// check.
    /// </summary>
    [Fact]
    public void StoredSettingKeys_AreDistinct()
    {
        var keys = typeof(PMH_Constants).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(string) && (f.Name.StartsWith("playerPref_") || f.Name.StartsWith("pref_")
                || f.Name.EndsWith("LastShare") || f.Name.StartsWith("pending") || f.Name == "GDPR_String"))
            .Select(f => (string)f.GetValue(null)!).ToList();
        // Adding or removing a matching key means changing this count. It also keeps the distinct
        // check meaningful, since that would pass on an empty list if the filter stopped matching.
        Assert.Equal(96, keys.Count);
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.DoesNotContain("", keys);
    }

    [Fact]
    public void UiTexts_StayEmptyUntilALanguageIsChosen_ExceptTheRaceMessages()
    {
        // Statics keep what earlier tests wrote, so the start state has to be restored before the
        // texts are read.
        GameStatics.ResetAll();
        foreach (var name in new[] { "StoreLableName", "GetFreeCoins", "Connect", "EditName", "SwiftSuzy", "WorldChampion", "Days99Left" })
            Assert.Equal("", Value(name));
        Assert.Equal("Match Draw", PMH_Constants.sMatchDraw);
        Assert.Equal("Network slow!Please try after a while", PMH_Constants.JoiningTimeout);
        Assert.Equal("Disconnected! Please check Your Internet Connection", PMH_Constants.NetWorkDisconnected);
        Assert.Equal("Failed", PMH_Constants.MP_Failed);
    }

    [Fact]
    public void Arrays_AreCreatedWithTheirSizes()
    {
        GameStatics.ResetAll();
        Assert.Equal(46, PMH_Constants.iosBundleId.Length);
        Assert.Equal(100, PMH_Constants.MISSION_GLOBAL_VIRTUAL_NAMES.Length);
        Assert.Equal(20, PMH_Constants.CHASE_GLOBAL_VIRTUAL_NAMES.Length);
        // The lengths above count slots only; this shows that none of the 120 names is null or
        // blank.
        Assert.All(PMH_Constants.MISSION_GLOBAL_VIRTUAL_NAMES.Concat(PMH_Constants.CHASE_GLOBAL_VIRTUAL_NAMES), n => Assert.False(string.IsNullOrWhiteSpace(n)));
        Assert.Equal((10, 13, 10), (PMH_Constants.AIPlayer_FacePicx.Length, PMH_Constants.Hero_FacePicx.Length, PMH_Constants.sLeagueName.Length));
        Assert.Equal((9, 3), (PMH_Constants.nUpgrade_CurState.Length, PMH_Constants.nValArrForEachStaticObjEnableProbability.Length));
        // The array is two-dimensional, so its sizes are read per dimension; Length would give 9
        // and could not tell 3 by 3 from 1 by 9.
        Assert.Equal((3, 3), (PMH_Constants.splPowers_Chase_placedObj.GetLength(0), PMH_Constants.splPowers_Chase_placedObj.GetLength(1)));
        Assert.Empty(PMH_Constants.playerPref_Upgrade_CurStateKey);
    }

    [Fact]
    public void Reset_BringsBackTheFirstStartWalletAndFreshArrays()
    {
        GameStatics.ResetAll();
        // Keeps a reference to the array from before the second reset, to compare identities
        // afterwards.
        var oldUpgrades = PMH_Constants.nUpgrade_CurState;
        PMH_Constants.nTotNoOfCoins = 5000;
        PMH_Constants.nTotKeysCount = 0;
        PMH_Constants.nNoOfKeysToRevive = 8;
        PMH_Constants.fGlobal_Spd_Multiplier = 1.4f;
        PMH_Constants.StoreLableName = "Store";
        oldUpgrades[2] = 4;

        GameStatics.ResetAll();

        Assert.Equal((100, 3, 1), (PMH_Constants.nTotNoOfCoins, PMH_Constants.nTotKeysCount, PMH_Constants.nNoOfKeysToRevive));
        Assert.Equal(0f, PMH_Constants.fGlobal_Spd_Multiplier);
        Assert.Equal("", PMH_Constants.StoreLableName);
        // A reset that merely zeroed the old array would pass the value check below, yet code
        // still holding that array would go on sharing it with the new game.
        Assert.NotSame(oldUpgrades, PMH_Constants.nUpgrade_CurState);
        Assert.All(PMH_Constants.nUpgrade_CurState, v => Assert.Equal(0, v));
    }

    [Fact]
    public void LayersOfTheTable_ExistInTheEngine()
    {
        // The world is not read again, but it is created before the lookups and lives until the
        // test ends.
        using var w = new TableTestWorld();
        foreach (var layer in new[] { PMH_Constants.layer_CollisionCheck, PMH_Constants.layer_3DUI, PMH_Constants.layer_Characters, PMH_Constants.layer_selection })
            Assert.InRange(Layers.NameToLayer(layer), 8, 31);
        // Uses literal names instead of the constants, and needs four different indexes: names
        // that fell back to one shared layer would count as 1.
        Assert.Equal(4, new[] { "CollsionCheck", "3DUI", "Characters", "selection" }.Select(Layers.NameToLayer).Distinct().Count());
    }
}
