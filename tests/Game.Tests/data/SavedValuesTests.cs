using System.Globalization;
using System.Reflection;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public sealed class SavedValuesTests : IDisposable
{
    static readonly DateTime Now = new(2026, 3, 14, 9, 30, 0, DateTimeKind.Utc);

    readonly string dataPath = Path.Combine(Path.GetTempPath(), "sc-saved-" + Guid.NewGuid().ToString("N"));
    readonly World world;
    readonly PMH_Hero hero;
    readonly MapAPI map;

    public SavedValuesTests()
    {
        GameStatics.ResetAll();
        Log.Reset();
        UtcClock.Fix(Now);
        world = new World(new WorldOptions
        {
            PersistentDataPath = dataPath,
            ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
        });
        hero = new PMH_Hero { fileDatas = new PMH_FileReading() };
        hero.AIPlayerDataSelfrmFile();
        map = new MapAPI();
        PMH_GameView.pMapObj = map;
    }

    public void Dispose()
    {
        map.Close();
        World.Reset();
        UtcClock.Reset();
        GameStatics.ResetAll();
        try { if (Directory.Exists(dataPath)) Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
    }

    static PMH_Preference Pref => PMH_Preference.getInstance();
    StoredSettings Settings => world.Settings;

    static string Key(string constantsField) =>
        (string)typeof(PMH_Constants).GetField(constantsField, BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;

    // "hero.x" is a field of the hero, "const.x" a field of the constants table.
    object? Target(string target)
    {
        var (owner, name) = (target[..target.IndexOf('.')], target[(target.IndexOf('.') + 1)..]);
        return owner == "hero"
            ? typeof(PMH_Hero).GetField(name, BindingFlags.Public | BindingFlags.Instance)!.GetValue(hero)
            : typeof(PMH_Constants).GetField(name, BindingFlags.Public | BindingFlags.Static)!.GetValue(null);
    }

    static string Stored(string encoded) => encoded + "@" + Pref.CRC(encoded).ToString(CultureInfo.InvariantCulture);

    static string CaughtJson(string name, int caught, int attempts) =>
        $"{{\"nCaughtCount\":{caught},\"nAttempts\":{attempts},\"Name\":\"{name}\"}}";

    string[] RobberNames() => hero.pAIPlayerData.Select(r => r.Name).ToArray();

    // ---- fresh install --------------------------------------------------------------------------

    [Theory]
    [InlineData(nameof(PMH_Constants.playerPref_HighScore_Chase), 0, "hero.nHigh_Score_Chase")]
    [InlineData(nameof(PMH_Constants.playerPref_HighScore_Mission), 0, "hero.nHigh_Score_Mission")]
    [InlineData(nameof(PMH_Constants.playerPref_TotScore_Chase), 0, "hero.nTotScore_Chase")]
    [InlineData(nameof(PMH_Constants.playerPref_TotScore_Mission), 0, "hero.nTotScore_Mission")]
    [InlineData(nameof(PMH_Constants.playerPref_TotCoins), 100, "const.nTotNoOfCoins")]
    [InlineData(nameof(PMH_Constants.playerPref_Music), 0, "hero.nMusic")]
    [InlineData(nameof(PMH_Constants.playerPref_Sound), 0, "hero.nSound")]
    [InlineData(nameof(PMH_Constants.playerPref_Notification), 0, "hero.nGameNotification")]
    [InlineData(nameof(PMH_Constants.playerPref_TotKeyCount), 3, "const.nTotKeysCount")]
    [InlineData(nameof(PMH_Constants.playerPref_Tutorial), 0, "hero.nTutorial")]
    [InlineData(nameof(PMH_Constants.playerPref_chaseNewBadge), 1, "hero.nChaseNewBadge")]
    [InlineData(nameof(PMH_Constants.playerPref_MultiPlayerNewbadge), 1, "hero.nMpNewBadge")]
    [InlineData(nameof(PMH_Constants.playerPref_DailyChallengeNewbadge), 1, "hero.nDcNewBadge")]
    [InlineData(nameof(PMH_Constants.playerPref_Combo1), 1, "hero.nDealComboOffer_1")]
    [InlineData(nameof(PMH_Constants.playerPref_Combo2), 1, "hero.nDealComboOffer_2")]
    [InlineData(nameof(PMH_Constants.playerPref_KickCount), 0, "hero.nTot_KickCount")]
    [InlineData(nameof(PMH_Constants.playerPref_ThrowCount), 0, "hero.nTot_ThrowCount")]
    [InlineData(nameof(PMH_Constants.playerPref_RemoveAds), 0, null)]
    [InlineData(nameof(PMH_Constants.playerPref_AdsIgonreFirstInstall), 0, null)]
    [InlineData(nameof(PMH_Constants.playerPref_Tot3StarCount), 0, null)]
    [InlineData(nameof(PMH_Constants.playerPref_chaseTotAttempts), 0, "hero.nChaseTotAttemps")]
    [InlineData(nameof(PMH_Constants.playerPref_SpinCount), 0, "hero.nLuckyWheel_SpinCount")]
    [InlineData(nameof(PMH_Constants.playerPref_LW_HandAnim), 0, "hero.nLuckyWheelHandAnim")]
    [InlineData(nameof(PMH_Constants.playerPref_ChaseUnlockAlert), 1, "hero.nChaseUnlockAlert")]
    [InlineData(nameof(PMH_Constants.playerPref_MultiPlayerLockAlert), 1, "hero.nMpUnlockAlert")]
    [InlineData(nameof(PMH_Constants.playerPref_DailyChallengeUnlockAlert), 1, "hero.nDcUnlockAlert")]
    [InlineData(nameof(PMH_Constants.playerPref_CoinWatchvideo_HandAnim), 0, "hero.nCoinWatchVideoHandAnim")]
    [InlineData(nameof(PMH_Constants.playerPref_Mission_NewBadge), 0, "hero.nMissionNewBadge")]
    [InlineData(nameof(PMH_Constants.playerPref_DailyChallenge_HandAnim), 0, "hero.nDailyChalleng_HandAnim")]
    [InlineData(nameof(PMH_Constants.playerPref_DailyChallenge_PreFilledLev), 1, "hero.nDailyChallenge_PrefillLevSel")]
    public void Fresh_install_leaves_every_whole_number_key_with_its_default(string keyField, int expected, string? target)
    {
        // Fields start away from their defaults, so only the saved-value step can bring them there.
        hero.nChaseNewBadge = hero.nMpNewBadge = hero.nDcNewBadge = hero.nChaseTotAttemps = 7;
        hero.nLuckyWheelHandAnim = hero.nCoinWatchVideoHandAnim = hero.nMissionNewBadge = hero.nDailyChalleng_HandAnim = 7;
        hero.nLuckyWheel_SpinCount = hero.nDealComboOffer_1 = hero.nDealComboOffer_2 = 7;
        hero.nChaseUnlockAlert = hero.nMpUnlockAlert = hero.nDcUnlockAlert = 7;

        hero.getSavedDatas();

        string key = Key(keyField);
        Assert.True(Settings.HasKey(key), $"{keyField} was not written");
        Assert.Equal(expected, Pref._Get(key, -999));
        if (target != null) Assert.Equal(expected, Target(target));
    }

    [Fact]
    public void Fresh_install_writes_the_timers_the_statistics_and_flushes()
    {
        hero.bRemoveAds = true;
        hero.fLuckyWheel_Spin_AddedTime = 55;
        hero.pPMH_DailyChallenge.Add(new PMH_DailyChallengeDatas());

        hero.getSavedDatas();

        Assert.Empty(hero.pPMH_DailyChallenge);
        Assert.False(hero.bRemoveAds);
        Assert.Equal(0.0, hero.fLuckyWheel_Spin_AddedTime);
        Assert.Equal(0.0, Pref._Get(PMH_Constants.playerPref_SpinTime, -1.0));
        float installTime = (float)PMH_GameView.currentTimeSecs();
        Assert.Equal(installTime, Pref._Get(PMH_Constants.playerPref_AdsIgonreFirstInstall_StrtTime, -1f));

        string expected = string.Concat(RobberNames().Select(n => CaughtJson(n, 0, 0) + "~"));
        Assert.Equal(10, RobberNames().Length);
        Assert.Equal(expected, Pref._Get(PMH_Constants.playerPref_CaugthDatas, ""));
        Assert.Equal(RobberNames(), hero.pPMH_CaughtDet.Select(c => c.Name).ToArray());
        Assert.All(hero.pPMH_CaughtDet, c => Assert.Equal((0, 0), (c.nCaughtCount, c.nAttempts)));

        Assert.False(Settings.HasUnsavedChanges);
        var reopened = new StoredSettings(dataPath);
        Assert.Equal(Settings.GetString(PMH_Constants.playerPref_TotCoins, "?"), reopened.GetString(PMH_Constants.playerPref_TotCoins, "!"));
    }

    [Fact]
    public void Fixed_tutorial_and_play_counts_are_set()
    {
        hero.getSavedDatas();

        Assert.Equal(5, hero.nTutorialLevelCount);
        Assert.Equal(new[] { 25, 25, 25, 29, 15 }, hero.nTutorialStartPath);
        Assert.Equal(new[] { 0, 1, 2, 0, 0 }, hero.nTutorialAIindex);
        Assert.Equal(10, hero.nToPlayDailyChallengeCount);
        Assert.Equal(7, hero.nToPlayMultiPlayerCount);
    }

    [Theory]
    [InlineData(20, 1)]
    [InlineData(21, 0)]
    [InlineData(140, 0)]
    public void Prefilled_daily_challenges_depend_on_the_unlocked_map_level(int unlocked, int expected)
    {
        Pref._Set("unlocklevelpointkey", unlocked);

        hero.getSavedDatas();

        Assert.Equal(expected, hero.nDailyChallenge_PrefillLevSel);
        Assert.Equal(expected, Pref._Get(PMH_Constants.playerPref_DailyChallenge_PreFilledLev, -1));
    }

    // ---- values that exist --------------------------------------------------------------------

    [Theory]
    [InlineData(nameof(PMH_Constants.playerPref_TotCoins), 500, "const.nTotNoOfCoins")]
    [InlineData(nameof(PMH_Constants.playerPref_TotKeyCount), 0, "const.nTotKeysCount")]
    [InlineData(nameof(PMH_Constants.playerPref_HighScore_Chase), 0, "hero.nHigh_Score_Chase")]
    [InlineData(nameof(PMH_Constants.playerPref_HighScore_Mission), 81234, "hero.nHigh_Score_Mission")]
    [InlineData(nameof(PMH_Constants.playerPref_Music), 1, "hero.nMusic")]
    [InlineData(nameof(PMH_Constants.playerPref_chaseNewBadge), 0, "hero.nChaseNewBadge")]
    [InlineData(nameof(PMH_Constants.playerPref_Combo2), 0, "hero.nDealComboOffer_2")]
    [InlineData(nameof(PMH_Constants.playerPref_KickCount), 42, "hero.nTot_KickCount")]
    [InlineData(nameof(PMH_Constants.playerPref_SpinCount), 2, "hero.nLuckyWheel_SpinCount")]
    [InlineData(nameof(PMH_Constants.playerPref_ChaseUnlockAlert), 0, "hero.nChaseUnlockAlert")]
    [InlineData(nameof(PMH_Constants.playerPref_DailyChallenge_PreFilledLev), 0, "hero.nDailyChallenge_PrefillLevSel")]
    public void Existing_values_are_read_and_left_as_stored(string keyField, int stored, string target)
    {
        string key = Key(keyField);
        Pref._Set(key, stored);
        string before = Settings.GetString(key, "?");

        hero.getSavedDatas();

        Assert.Equal(stored, Target(target));
        Assert.Equal(before, Settings.GetString(key, "!"));
    }

    [Fact]
    public void Existing_flags_timers_and_install_time_are_read()
    {
        Pref._Set(PMH_Constants.playerPref_RemoveAds, 1);
        Pref._Set(PMH_Constants.playerPref_SpinTime, 27182818.5);
        Pref._Set(PMH_Constants.playerPref_AdsIgonreFirstInstall, 1);
        Pref._Set(PMH_Constants.playerPref_AdsIgonreFirstInstall_StrtTime, 1234f);

        hero.getSavedDatas();

        Assert.True(hero.bRemoveAds);
        Assert.Equal(27182818.5, hero.fLuckyWheel_Spin_AddedTime);
        Assert.Equal(1234f, Pref._Get(PMH_Constants.playerPref_AdsIgonreFirstInstall_StrtTime, -1f));
        Assert.Equal(1, Pref._Get(PMH_Constants.playerPref_AdsIgonreFirstInstall, -1));
    }

    [Fact]
    public void Stored_caught_statistics_are_read_in_robber_order()
    {
        var names = RobberNames();
        string text = string.Concat(names.Select((n, i) => CaughtJson(n, i, 2 * i + 1) + "~"));
        Pref._Set(PMH_Constants.playerPref_CaugthDatas, text);

        hero.getSavedDatas();

        Assert.Equal(names, hero.pPMH_CaughtDet.Select(c => c.Name).ToArray());
        Assert.Equal(Enumerable.Range(0, 10).ToArray(), hero.pPMH_CaughtDet.Select(c => c.nCaughtCount).ToArray());
        Assert.Equal(Enumerable.Range(0, 10).Select(i => 2 * i + 1).ToArray(), hero.pPMH_CaughtDet.Select(c => c.nAttempts).ToArray());

        hero.pPMH_CaughtDet[4].nCaughtCount++;
        hero.save_CaugthDetails();
        Assert.Contains(CaughtJson(names[4], 5, 9) + "~", Pref._Get(PMH_Constants.playerPref_CaugthDatas, ""));
        Assert.False(Settings.HasUnsavedChanges);
    }

    // ---- damaged values -----------------------------------------------------------------------

    public enum Damage { EncodedCharChanged, ChecksumDigitChanged, NoChecksum, NotANumber, PlatformWholeNumber }

    void StoreDamaged(string key, int goodValue, Damage damage)
    {
        switch (damage)
        {
            case Damage.EncodedCharChanged:
            case Damage.ChecksumDigitChanged:
                Pref._Set(key, goodValue);
                string s = Settings.GetString(key, "");
                int at = s.LastIndexOf('@');
                int i = damage == Damage.EncodedCharChanged ? 0 : s.Length - 1;
                char c = s[i] == '7' ? '8' : '7';
                Assert.True(damage == Damage.EncodedCharChanged ? i < at : i > at);
                Settings.SetString(key, s[..i] + c + s[(i + 1)..]);
                break;
            case Damage.NoChecksum:
                Settings.SetString(key, Pref._Encode_Int(goodValue));
                break;
            case Damage.NotANumber:
                Settings.SetString(key, Stored("12#x"));
                break;
            case Damage.PlatformWholeNumber:
                Settings.SetInt(key, goodValue);
                break;
        }
    }

    [Theory]
    [InlineData(nameof(PMH_Constants.playerPref_TotCoins), Damage.EncodedCharChanged, "const.nTotNoOfCoins", 100)]
    [InlineData(nameof(PMH_Constants.playerPref_TotCoins), Damage.ChecksumDigitChanged, "const.nTotNoOfCoins", 100)]
    [InlineData(nameof(PMH_Constants.playerPref_TotCoins), Damage.NotANumber, "const.nTotNoOfCoins", 100)]
    [InlineData(nameof(PMH_Constants.playerPref_TotKeyCount), Damage.NoChecksum, "const.nTotKeysCount", 3)]
    [InlineData(nameof(PMH_Constants.playerPref_TotKeyCount), Damage.PlatformWholeNumber, "const.nTotKeysCount", 3)]
    [InlineData(nameof(PMH_Constants.playerPref_HighScore_Chase), Damage.EncodedCharChanged, "hero.nHigh_Score_Chase", 0)]
    [InlineData(nameof(PMH_Constants.playerPref_chaseNewBadge), Damage.NotANumber, "hero.nChaseNewBadge", 1)]
    [InlineData(nameof(PMH_Constants.playerPref_DailyChallenge_PreFilledLev), Damage.ChecksumDigitChanged, "hero.nDailyChallenge_PrefillLevSel", 0)]
    public void Damaged_values_give_the_default_and_stay_stored(string keyField, Damage damage, string target, int expected)
    {
        string key = Key(keyField);
        StoreDamaged(key, 5678, damage);
        var before = (Settings.GetString(key, "?"), Settings.GetInt(key, -1));

        hero.getSavedDatas();

        Assert.Equal(expected, Target(target));
        Assert.Equal(before, (Settings.GetString(key, "?"), Settings.GetInt(key, -1)));
    }

    [Fact]
    public void A_spin_time_that_is_not_a_number_reads_as_zero_and_stays()
    {
        string damaged = Stored(Pref._Encode_String("tomorrow"));
        Settings.SetString(PMH_Constants.playerPref_SpinTime, damaged);
        hero.fLuckyWheel_Spin_AddedTime = 99;

        hero.getSavedDatas();

        Assert.Equal(0.0, hero.fLuckyWheel_Spin_AddedTime);
        Assert.Equal(damaged, Settings.GetString(PMH_Constants.playerPref_SpinTime, ""));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void Caught_statistics_with_too_few_parts_keep_what_is_there(int present)
    {
        var names = RobberNames();
        string text = string.Concat(names.Take(present).Select((n, i) => CaughtJson(n, i + 4, i + 6) + "~"));
        Pref._Set(PMH_Constants.playerPref_CaugthDatas, text);
        string before = Settings.GetString(PMH_Constants.playerPref_CaugthDatas, "?");

        hero.getSavedDatas();

        Assert.Equal(10, hero.pPMH_CaughtDet.Count);
        Assert.Equal(names, hero.pPMH_CaughtDet.Select(c => c.Name).ToArray());
        for (int i = 0; i < 10; i++)
        {
            var expected = i < present ? (i + 4, i + 6) : (0, 0);
            Assert.Equal(expected, (hero.pPMH_CaughtDet[i].nCaughtCount, hero.pPMH_CaughtDet[i].nAttempts));
        }
        Assert.Equal(before, Settings.GetString(PMH_Constants.playerPref_CaugthDatas, "!"));
    }

    [Theory]
    [InlineData("{\"nCaughtCount\":3,")]
    [InlineData("{\"nCaughtCount\":\"three\",\"nAttempts\":1,\"Name\":\"x\"}")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    public void A_caught_record_that_cannot_be_read_starts_that_robber_afresh(string badPiece)
    {
        var names = RobberNames();
        var pieces = names.Select((n, i) => CaughtJson(n, 1, i + 1)).ToArray();
        pieces[2] = badPiece;
        Pref._Set(PMH_Constants.playerPref_CaugthDatas, string.Concat(pieces.Select(p => p + "~")));

        hero.getSavedDatas();

        Assert.Equal(names, hero.pPMH_CaughtDet.Select(c => c.Name).ToArray());
        Assert.Equal((0, 0), (hero.pPMH_CaughtDet[2].nCaughtCount, hero.pPMH_CaughtDet[2].nAttempts));
        Assert.Equal((1, 10), (hero.pPMH_CaughtDet[9].nCaughtCount, hero.pPMH_CaughtDet[9].nAttempts));
    }

    [Fact]
    public void Caught_statistics_with_a_broken_checksum_are_rebuilt_and_saved()
    {
        var names = RobberNames();
        Pref._Set(PMH_Constants.playerPref_CaugthDatas, string.Concat(names.Select(n => CaughtJson(n, 2, 3) + "~")));
        string s = Settings.GetString(PMH_Constants.playerPref_CaugthDatas, "");
        Settings.SetString(PMH_Constants.playerPref_CaugthDatas, s + "1");

        hero.getSavedDatas();

        Assert.All(hero.pPMH_CaughtDet, c => Assert.Equal((0, 0), (c.nCaughtCount, c.nAttempts)));
        Assert.Equal(string.Concat(names.Select(n => CaughtJson(n, 0, 0) + "~")), Pref._Get(PMH_Constants.playerPref_CaugthDatas, ""));
        Assert.True(Log.Contains("caught-robber statistics"));
    }

    // ---- the old daily-challenge list ----------------------------------------------------------

    const string Challenge1 = "{\"nDay\":1,\"sDescription\":\"Collect 20 coins\",\"nRewardCount\":500,\"nRewardType\":0,\"bFinished\":true,\"bClaimed\":false}";
    const string Challenge2 = "{\"nDay\":2,\"sDescription\":\"Kick 3 balls\",\"nRewardCount\":2,\"nRewardType\":1,\"bFinished\":false,\"bClaimed\":false}";

    [Fact]
    public void Without_an_old_list_nothing_is_moved_and_no_marker_is_written()
    {
        hero.getSavedDatas();

        Assert.False(Settings.HasKey(PMH_Constants.playerPref_DailyChallengeDatas_v111));
        Assert.False(Settings.HasKey(PMH_Constants.playerPref_DailyChallengeDatas_New));
    }

    [Fact]
    public void An_old_list_is_copied_once_as_a_plain_value()
    {
        string list = Challenge1 + "~" + Challenge2 + "~";
        Pref._Set(PMH_Constants.playerPref_DailyChallengeDatas, list);

        hero.getSavedDatas();

        Assert.Equal(1, Pref._Get(PMH_Constants.playerPref_DailyChallengeDatas_v111, 0));
        Assert.Equal(list, Settings.GetString(PMH_Constants.playerPref_DailyChallengeDatas_New, "?"));
        Assert.True(Settings.HasKey(PMH_Constants.playerPref_DailyChallengeDatas));

        // A later start leaves the list of the new place alone.
        Settings.SetString(PMH_Constants.playerPref_DailyChallengeDatas_New, Challenge2 + "~");
        hero.Copy_v111_DailyChallengeDatas();
        Assert.Equal(Challenge2 + "~", Settings.GetString(PMH_Constants.playerPref_DailyChallengeDatas_New, "?"));
    }

    [Fact]
    public void An_old_list_that_cannot_be_read_drops_the_daily_challenges_with_their_time()
    {
        Pref._Set(PMH_Constants.playerPref_DailyChallengeDatas, Challenge1 + "~{\"nDay\":2,~");
        Pref._Set(PMH_Constants.playerPref_DailyChallenge_LastAddedTime, 4321.0);

        hero.getSavedDatas();

        Assert.False(Settings.HasKey(PMH_Constants.playerPref_DailyChallengeDatas_New));
        Assert.False(Settings.HasKey(PMH_Constants.playerPref_DailyChallenge_LastAddedTime));
        Assert.True(Settings.HasKey(PMH_Constants.playerPref_DailyChallengeDatas_v111));
        Assert.True(Settings.HasKey(PMH_Constants.playerPref_DailyChallengeDatas));
    }

    [Fact]
    public void A_list_already_in_the_new_place_is_not_overwritten_by_the_old_one()
    {
        Pref._Set(PMH_Constants.playerPref_DailyChallengeDatas, Challenge1 + "~");
        Settings.SetString(PMH_Constants.playerPref_DailyChallengeDatas_New, Challenge2 + "~");

        hero.Copy_v111_DailyChallengeDatas();

        Assert.Equal(Challenge2 + "~", Settings.GetString(PMH_Constants.playerPref_DailyChallengeDatas_New, "?"));
    }

    // ---- boost upgrades -----------------------------------------------------------------------

    void GiveHero(float energyMax)
    {
        hero.pHeroData = new List<PMH_HeroData> { new(0, "Runner", 6f, 4f, 9f, 0.1f, 0.01f, 0.05f, energyMax, 0.5f) };
        hero.nHeroIndex = 0;
    }

    [Theory]
    [InlineData(0, 1.0f, 0.25f, 0.50f, 1, 10f, 10f)]
    [InlineData(1, 1.2f, 0.27f, 0.53f, 2, 15f, 20f)]
    [InlineData(2, 1.5f, 0.29f, 0.55f, 3, 20f, 30f)]
    [InlineData(3, 1.9f, 0.31f, 0.58f, 4, 30f, 45f)]
    [InlineData(4, 3.0f, 0.34f, 0.60f, 5, 45f, 60f)]
    [InlineData(5, 5.0f, 0.38f, 0.65f, 6, 60f, 90f)]
    [InlineData(6, 1.0f, 0.25f, 0.50f, 7, 10f, 10f)]
    public void Boost_levels_become_multipliers_and_durations(int level, float throwMul, float medPlus, float medKit, int score, float coins, float magnet)
    {
        GiveHero(0.25f);
        PMH_Constants.nUpgrade_CurState = Enumerable.Repeat(level, 9).ToArray();

        hero.update_UpgradeInfo();

        Assert.Equal(throwMul, PMH_Constants.Multiplier_Bottle);
        Assert.Equal(throwMul, PMH_Constants.Multiplier_Ball);
        Assert.Equal(medPlus, PMH_Constants.Multiplier_MedPlus, 5);
        Assert.Equal(medKit, PMH_Constants.Multiplier_MedKit, 5);
        Assert.Equal(score, PMH_Constants.Multiplier_Score);
        Assert.Equal(coins, PMH_Constants.fCoin_2x_TotTime);
        Assert.Equal(coins, PMH_Constants.fCoin_3x_TotTime);
        Assert.Equal(magnet, PMH_Constants.fMagnetPowerTotTime);
        float[] shield = { 10f, 15f, 20f, 25f, 30f, 40f, 10f };
        Assert.Equal(shield[level], PMH_Constants.fInvisbleMode_TotTime);
    }

    [Fact]
    public void Each_boost_uses_its_own_level()
    {
        GiveHero(0.3f);
        PMH_Constants.nUpgrade_CurState = new[] { 5, 0, 0, 2, 0, 0, 3, 0, 1 };

        hero.update_UpgradeInfo();

        Assert.Equal(5.0f, PMH_Constants.Multiplier_Bottle);
        Assert.Equal(1.0f, PMH_Constants.Multiplier_Ball);
        Assert.Equal(0.3f, PMH_Constants.Multiplier_MedPlus, 5);
        Assert.Equal(0.65f, PMH_Constants.Multiplier_MedKit, 5);
        Assert.Equal(10f, PMH_Constants.fCoin_2x_TotTime);
        Assert.Equal(30f, PMH_Constants.fCoin_3x_TotTime);
        Assert.Equal(15f, PMH_Constants.fInvisbleMode_TotTime);
    }

    [Fact]
    public void Without_a_hero_record_the_health_boosts_keep_their_values()
    {
        hero.pHeroData = new List<PMH_HeroData>();
        PMH_Constants.Multiplier_MedPlus = 0.4f;
        PMH_Constants.Multiplier_MedKit = 0.9f;
        PMH_Constants.nUpgrade_CurState = new[] { 2 };

        hero.update_UpgradeInfo();

        Assert.Equal((0.4f, 0.9f), (PMH_Constants.Multiplier_MedPlus, PMH_Constants.Multiplier_MedKit));
        Assert.Equal(1.5f, PMH_Constants.Multiplier_Bottle);
        Assert.Equal(10f, PMH_Constants.fMagnetPowerTotTime);
        Assert.True(Log.Contains("no hero record"));
    }
}
