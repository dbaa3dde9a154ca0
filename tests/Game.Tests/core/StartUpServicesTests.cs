/*
 * Boots a whole game and checks what start-up leaves in the hero, the shop, the saved values, the
 * lucky wheel and the race set-up. Tests that need the built scene make a GameBoot; those that
 * only exercise a rule make a KitTestWorld. The game keeps much of its state in class-wide fields,
 * so the constructor resets it before each test, and the shared "Game" collection stops these
 * tests running beside others in that collection. Rules that depend on time are checked by fixing
 * UtcClock or by storing a start time in the past.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The services of the other subsystems that start-up builds, as a booted game has them.</summary>
[Collection("Game")]
public class StartUpServicesTests
{
    public StartUpServicesTests() => GameStatics.ResetAll();

    [Fact]
    public void Start_up_loads_the_hero_records_and_the_hero_speeds_follow_hero_0()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;

        Assert.Equal(13, hero.pHeroData.Count);
        Assert.Equal(0, hero.nHeroIndex);
        Assert.Equal(hero.pHeroData[0].BaseSpeed, hero.PlayerObj!.BaseSpeed);
        Assert.Equal(hero.pHeroData[0].MaxSpeed, hero.PlayerObj.MaxSpeed);
        Assert.Equal(new[] { 0, 6, 11, 1, 5, 2, 7, 10, 12, 8, 9, 3, 4 }, PMH_Hero.Character_DisplayOrder);
        // Hero faces follow the display order: slot 2 holds picture 11, the third entry of the
        // order above. AI faces keep their own numbering, so slot 9 holds picture 9 although the
        // display order has 8 there.
        Assert.Equal(PMH_Constants.Path_HeroFace + "11", PMH_Constants.Hero_FacePicx[2]);
        Assert.Equal(PMH_Constants.Path_AIPlayerFace + "9", PMH_Constants.AIPlayer_FacePicx[9]);
    }

    [Fact]
    public void Start_up_builds_the_shop_catalogue_and_writes_every_boost_level_key()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var pref = PMH_Preference.getInstance();

        Assert.Equal((14, 6, 7, 9), (hero.pPurchaseItemsData_Store.Count, hero.pPurchaseItemsData_Deals.Count,
            hero.pPurchaseItemsData_Free.Count, hero.pPurchaseItemsData_Boost.Count));
        // Two boosts sharing a key would overwrite each other's level, so the nine keys must all
        // differ.
        Assert.Equal(9, PMH_Constants.playerPref_Upgrade_CurStateKey.Distinct().Count());
        // The fallback of -1 tells a key that start-up wrote as 0 from a key that is absent.
        Assert.All(PMH_Constants.playerPref_Upgrade_CurStateKey, key => Assert.Equal(0, pref._Get(key, -1)));
        Assert.Equal("500000", hero.pPurchaseItemsData_Boost[1].pPMH_UpgradeData[2].Amount);
        Assert.NotNull(hero.pPMH_IAPManagerAssist);
        Assert.True(hero.pPMH_IAPManagerAssist!.isInitialisedSuccess());
        // The purchase manager reports to this listener, so it has to be the booted hero for a
        // purchase to reach the game.
        Assert.Same(hero, hero.pPMH_IAPManagerAssist.pPMH_IAPManager.pPurchaseFlowListner);
        Assert.Equal(-1, PMH_Hero.nSelectedOfferAlertType);
    }

    [Fact]
    public void A_granted_pack_is_saved_and_turns_adverts_off_and_a_once_only_deal_pays_once()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var pref = PMH_Preference.getInstance();
        // Amounts are taken after the boot, so the checks below measure only what the purchases
        // add.
        int coins = PMH_Constants.nTotNoOfCoins, keys = PMH_Constants.nTotKeysCount;

        // This purchase goes through the manager, while the later ones call PurchaseSuccess on the
        // hero directly. The new total is read back from the saved values, which shows that the
        // grant was stored and not only counted in memory.
        hero.pPMH_IAPManagerAssist!.pPMH_IAPManager.ProcessPurchase(hero.pPurchaseItemsData_Store[1].ProductID_GooglePlayStore);
        Assert.Equal(coins + 30000, pref._Get(PMH_Constants.playerPref_TotCoins, -1));
        Assert.True(hero.bRemoveAds);
        Assert.Equal(1, pref._Get(PMH_Constants.playerPref_RemoveAds, -1));

        string deal4 = hero.pPurchaseItemsData_Deals[4].ProductID_GooglePlayStore;
        hero.PurchaseSuccess(deal4);
        // The repeat must change nothing: the coins rise by 75000 once, giving 105000 over the
        // starting amount together with the first pack, and the keys rise by 50 once.
        hero.PurchaseSuccess(deal4);
        Assert.Equal(coins + 30000 + 75000, PMH_Constants.nTotNoOfCoins);
        Assert.Equal(keys + 50, PMH_Constants.nTotKeysCount);
        Assert.Equal(2, PMH_Constants.nUpgrade_CurState[4]);
        // A stored 0, told apart from the -1 fallback, marks the deal as used up.
        Assert.Equal(0, pref._Get(PMH_Constants.playerPref_Combo1, -1));

        hero.PurchaseSuccess(hero.pPurchaseItemsData_Store[11].ProductID_GooglePlayStore);
        Assert.Equal(125, hero.pPMh_LifeCalc!.nCurLifeCount);
    }

    [Fact]
    public void The_first_start_gives_one_free_spin_and_a_used_spin_waits_a_day()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        Assert.Equal(1, hero.nLuckyWheel_SpinCount);

        // Using the spin brings the count from 1 to 0, and only a later call of bCanAdd_Spin can
        // bring it back.
        hero.decrease_LuckyWheel_SpinCount(1);
        UtcClock.Fix(GameBoot.Now.AddHours(23));
        hero.bCanAdd_Spin();
        Assert.Equal(0, hero.nLuckyWheel_SpinCount);

        // The wait ends at exactly 24 hours: 23 hours after the boot time gives nothing, 24 gives
        // one spin. The new count is saved as well.
        UtcClock.Fix(GameBoot.Now.AddHours(24));
        hero.bCanAdd_Spin();
        Assert.Equal(1, hero.nLuckyWheel_SpinCount);
        Assert.Equal(1, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_SpinCount, -1));
    }

    /// <summary>
    /// Segment 0 lies across the zero angle, so 359.5 and 57.9 both belong to it, while 358 is
    /// still segment 9 and 58.75 is already segment 1. The cases sit close to those borders, where
    /// a shifted offset would show first.
    /// </summary>
    [Theory]
    [InlineData(358f, 9)]
    [InlineData(359.5f, 0)]
    [InlineData(57.9f, 0)]
    [InlineData(58.75f, 1)]
    [InlineData(200f, 5)]
    public void The_wheel_pays_the_segment_under_the_pointer(float angle, int segment)
    {
        using var boot = new GameBoot();
        var wheel = PMH_GameView.pLuckyWheel!;
        Assert.Equal(segment, wheel.SegmentAt(angle));
        // The label's first word has to be the number that is paid, or the wheel would show one
        // prize and give another.
        Assert.Equal(wheel.value[segment], int.Parse(wheel.value_str[segment].Split(' ')[0]));
    }

    [Fact]
    public void The_install_id_hashes_both_halves_of_the_device_id()
    {
        using var boot = new GameBoot();
        string device = boot.World.App.DeviceId;
        // With an odd length the division rounds down, so the first half is the shorter one. The
        // two hashes are joined as decimal text, not added, and a result of 20 or more characters
        // is cut to its first 19.
        string expected = PMH_GameView.CRC(device[..(device.Length / 2)]).ToString() + PMH_GameView.CRC(device[(device.Length / 2)..]).ToString();
        if (expected.Length >= 20) expected = expected[..19];

        // Despite its name the function gives the Adler-32 checksum here: for "abc" the low sum is
        // 1+97+98+99 = 295, the high sum is 98+196+295 = 589, and 589 * 65536 + 295 = 38600999.
        Assert.Equal(38600999, PMH_GameView.CRC("abc"));
        Assert.Equal(expected, PMH_GameView.strDeviceID);
        // Each half gives at least one digit, hence the lower limit of 2.
        Assert.InRange(PMH_GameView.strDeviceID.Length, 2, 19);
    }

    [Fact]
    public void The_sign_in_hint_is_offered_at_every_fifth_launch_up_to_21()
    {
        using var kit = new KitTestWorld();
        var facade = PMH_LeaderboardAchievements.getInstance();
        // Each call counts as one launch, so the array index is the number of launches before it.
        // Indexes 0, 5, 10, 15 and 20 are launches 1, 6, 11, 16 and 21, and the stored counter
        // ends at 23.
        var answers = Enumerable.Range(0, 23).Select(_ => facade.isGpluseSigninChecking()).ToArray();

        Assert.Equal(new[] { 0, 5, 10, 15, 20 }, Enumerable.Range(0, 23).Where(i => answers[i]).ToArray());
        Assert.Equal(23, kit.World.Settings.GetInt(PMH_LeaderboardAchievements.KEY_GAME_LAUNCHES_GPLUS_SIGN_IN_ALERT));
        Assert.Same(facade, PMH_LeaderboardAchievements.getInstance());
    }

    /// <summary>
    /// A stored flag of 0 means the grace is still running, 1 that it is over, and -1 here means no
    /// flag is stored at all. Only a running grace holds adverts back: 60 and 200 seconds are too
    /// early, while 400 seconds lets them through and turns the flag to 1. A missing flag allows
    /// them and stays missing.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, true, -1)]
    [InlineData(1, 0, true, 1)]
    [InlineData(0, 60, false, 0)]
    [InlineData(0, 200, false, 0)]
    [InlineData(0, 400, true, 1)]
    public void Interstitials_wait_out_the_first_install_grace(int storedFlag, int secondsSinceInstall, bool allowed, int flagAfter)
    {
        using var kit = new KitTestWorld();
        UtcClock.Fix(GameBoot.Now);
        var pref = PMH_Preference.getInstance();
        if (storedFlag >= 0) pref._Set(PMH_Constants.playerPref_AdsIgonreFirstInstall, storedFlag);
        pref._Set(PMH_Constants.playerPref_AdsIgonreFirstInstall_StrtTime, (float)(PMH_GameView.currentTimeSecs() - secondsSinceInstall));

        Assert.Equal(allowed, PMH_GameView.CanIgnoreAdOnFirstInstall());
        Assert.Equal(flagAfter, pref._Get(PMH_Constants.playerPref_AdsIgonreFirstInstall, -1));
    }

    [Fact]
    public void A_share_reward_pending_at_close_is_restored_at_start_up()
    {
        // The pending share is written to the data folder before the boot, so start-up meets it as
        // a later launch would.
        string data = GameBoot.PrepareData((pref, _) =>
        {
            UtcClock.Fix(GameBoot.Now);
            pref._Set(PMH_Constants.whatsAppLastShare, (float)(PMH_GameView.currentTimeSecs() - 10));
            pref._Set(PMH_Constants.pendingwhatsAppShare, 1);
        });
        using var boot = new GameBoot(dataPath: data);

        Assert.Equal(1, PMH_GameView.isPendingwhatsappShare);
        Assert.Equal(0, PMH_GameView.isPendingmailShare);
        // The time is stored as a float, which cannot hold every large whole number, so the
        // restored value is checked against a band and not for equality.
        Assert.InRange(PMH_GameView.whatsappShareTime, PMH_GameView.currentTimeSecs() - 200, PMH_GameView.currentTimeSecs());
    }

    [Fact]
    public void The_more_games_reward_is_due_before_the_first_and_a_day_after_the_last()
    {
        using var kit = new KitTestWorld();
        UtcClock.Fix(GameBoot.Now);
        long now = PMH_GameView.currentTimeSecs();
        PMH_GameView.dMoregamesLastShownIntervalTimeSec = now - 1800;

        // With no click so far the reward is open, even though the last showing was only half an
        // hour ago.
        PMH_GameView.didClickMoreGames = 0;
        Assert.True(PMH_GameView.canEnableMoreGamesButtonInPurchaseWindow());
        PMH_GameView.didClickMoreGames = 1;
        Assert.False(PMH_GameView.canEnableMoreGamesButtonInPurchaseWindow());
        // Of the 86400 seconds in a day 1800 have passed, which leaves 84600, or 23 hours and 30
        // minutes.
        Assert.Equal("23 : 30 : 00", PMH_GameView.getMoreGamesIntervalinFreeTab());
        Assert.False(PMH_GameView.bMoreGameEnableInPurchaseWindow);

        // Exactly one day is enough; the limit itself counts as due.
        PMH_GameView.dMoregamesLastShownIntervalTimeSec = now - 86400;
        Assert.True(PMH_GameView.canEnableMoreGamesButtonInPurchaseWindow());
    }

    [Fact]
    public void Start_up_sets_up_the_camera_control_the_race_manager_and_the_static_obstacle_catalogue()
    {
        using var boot = new GameBoot();
        var control = boot.Hero.pPmhCamControl!;

        Assert.NotNull(control.pCamFollow);
        // The saved character's model is the camera's target once start-up has chosen it.
        Assert.NotNull(boot.Hero.player);
        Assert.Same(boot.World.FindWithTag(PMH_Constants.Hero_String + boot.Hero.nHeroIndex)!.Transform, control.pCamFollow!.camTarget);
        Assert.NotNull(boot.World.Find(PMH_Constants.CamIntroTarget));
        Assert.Equal((-1, -30), (PMH_GameView.pMultiplayerManager!._nLevelNum, PMH_GameView.pMultiplayerManager.nBasePos));
        Assert.NotNull(boot.Hero.pMP_GameCanvasData);
        // Only the first nobjLen rows count, and a row starting with '0' describes a static
        // obstacle. Its name is the fourth field between the '~' signs. The catalogue must list
        // the same names in the same order, all disabled at first.
        var staticRows = PMH_FileReading.data.Take(PMH_FileReading.nobjLen).Where(r => r.StartsWith('0')).ToArray();
        var catalogue = boot.Hero.PlayerObj!.pObj.staticObj_TotalDetails;
        Assert.NotEmpty(staticRows);
        Assert.Equal(staticRows.Select(r => r.Split('~')[3]), catalogue.Select(r => r.objName));
        Assert.All(catalogue, r => Assert.True(r.bDisabled));
        // The object array has one entry for each catalogue row.
        Assert.Equal(catalogue.Count, boot.Hero.PlayerObj.pObj.StaticGameObjectsArray.Count);
        Assert.Equal(new[] { 10, 25, 40 }, PMH_Constants.nValArrForEachStaticObjEnableProbability);
        Assert.Equal(5, boot.Hero.ZoneData.Length);
    }
}
