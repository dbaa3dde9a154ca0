/*
 * Plays the timed special powers on a booted game and checks how long they last, what they do to
 * speed and coins, and how their icons are placed, counted down and reused. Pick and PickSpeed
 * write the state of a pick-up directly, while LayPowers takes real copies from the pools for the
 * hero's collision method. After that, a test steps the world and calls splPowersFunctionalities
 * once per frame, since that call is what runs and ends the powers. Flags and counters sit on the
 * hero, start times in PMH_Constants and icons in a static list, so the constructor resets the
 * statics first.
 */
using System.Numerics;
using System.Reflection;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The timed powers frame by frame on a booted game: durations, the magnet's pull, the speed powers and the icons.</summary>
[Collection("Game")]
public sealed class SpecialPowerTests
{
    public SpecialPowerTests() => GameStatics.ResetAll();

    const float Dt = 1f / 60f;

    static float Now(GameBoot b) => b.World.Clock.Time;

    /// <summary>
    /// Turns seconds into the nearest number of frames, 9.9 s into 594, so float error cannot add
    /// or drop one. The callback runs after the step and therefore sees the new time.
    /// </summary>
    static void Frames(GameBoot boot, float seconds, Action? each = null)
    {
        int n = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < n; i++)
        {
            boot.World.Step(Dt);
            each?.Invoke();
        }
    }

    /// <summary>A timed power's start as the pick-up does it: flag, start time and a fresh icon.</summary>
    static void Pick(PMH_Hero hero, int id, float now, float total)
    {
        hero.bSplPowersActivated = true;
        switch (id)
        {
            case 900: hero.bMagnet = true; PMH_Constants.fMagnetPowerStartTime = now; break;
            case 907: hero.bInvisibleMode = true; PMH_Constants.fInvisbleMode_StartTime = now; break;
            case 903: hero.bCoin_2x = true; PMH_Constants.fCoin_2x_StartTime = now; break;
        }
        // The old icon must go before the new one is added, or a second pick-up would show two.
        // The last call then sets the positions for the new count. total reaches just the icon;
        // the power's own length comes from elsewhere.
        hero.remove_SplPowerDisplayPos(id);
        PMH_GameView.pPmhDispProp.Add(new PMH_DisplayProperties(id, default, null, now, total));
        hero.update_SplPowerDisplayPos();
    }

    /// <summary>
    /// Mirrors a speed pick-up. The first of a kind stamps the time and changes the speed; further
    /// ones just raise the count, which lengthens the icon's total but leaves speed and start
    /// alone.
    /// </summary>
    static void PickSpeed(PMH_Hero hero, bool up, float now)
    {
        var s = hero.PlayerObj!;
        hero.bSplPowersActivated = true;
        if (up)
        {
            hero.bSpdInc = true;
            if (hero.bSpeedIncCnt == 0)
            {
                // The speed to return to is saved while neither speed power is running. From 4, a
                // speed-up gives 5 and a slow-down then gives 3, yet the saved value stays 4.
                if (hero.bSpeedDecCnt == 0) hero.fSpd_BeforeAll = s.speed;
                PMH_Constants.fSpdInc_StartTime = now;
                hero.fSpd_Inc_PrevSpd = s.speed;
                s.speed *= 1.25f;
            }
            hero.bSpeedIncCnt += 1;
        }
        else
        {
            hero.bSpdDec = true;
            if (hero.bSpeedDecCnt == 0)
            {
                if (hero.bSpeedIncCnt == 0) hero.fSpd_BeforeAll = s.speed;
                PMH_Constants.fSpdDec_StartTime = now;
                hero.fSpd_Dec_PrevSpd = s.speed;
                s.speed *= 0.6f;
            }
            hero.bSpeedDecCnt += 1;
        }
        int id = up ? 908 : 909;
        hero.remove_SplPowerDisplayPos(id);
        float start = up ? PMH_Constants.fSpdInc_StartTime : PMH_Constants.fSpdDec_StartTime;
        // Two speed-ups of 10 s give an icon of 20 s that still counts from the first pick-up.
        float total = up ? PMH_Constants.fSpdInc_TotTime * hero.bSpeedIncCnt : PMH_Constants.fSpdDec_TotTime * hero.bSpeedDecCnt;
        PMH_GameView.pPmhDispProp.Add(new PMH_DisplayProperties(id, default, null, start, total));
        hero.update_SplPowerDisplayPos();
    }

    /// <summary>The powers that show an icon, laid by their pool a step apart along the hero's street and touched by his body.</summary>
    static readonly int[] IconPowers = { 900, 903, 908, 909, 907 };

    /// <summary>
    /// Returns the colliders in the order of ids, which becomes the pick-up order. The pools are
    /// indexed by id - 900, z grows before use so the first copy lies at z + 1, and the id is
    /// written into the copy's name.
    /// </summary>
    static List<Collider> LayPowers(int[] ids, float z)
    {
        var touched = new List<Collider>();
        foreach (int id in ids)
        {
            var copy = PMH_ObjPlacing.PowerUpPools[id - 900]!.Take(new Vector3(0, 0.5f, z += 1f), Quaternion.Identity);
            copy.Name = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            touched.Add(copy.GetComponent<Collider>()!);
        }
        return touched;
    }

    [Fact]
    public void After_a_runs_set_up_the_powers_icons_are_records_kept_for_them_set_as_new_ones()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = 0;
        // A first run takes each power with an icon, three at most at once.
        hero.setLevelData(-1);
        foreach (var c in LayPowers(new[] { 900, 903, 908 }, 0f)) hero.EnergyItemCollision(c);
        Assert.Equal(3, PMH_GameView.pPmhDispProp.Count);
        // No callback is passed, so a second goes by without the powers being run; splPower_Hide
        // is what ends them and clears the icons.
        Frames(boot, 1f);
        hero.splPower_Hide();
        foreach (var c in LayPowers(new[] { 909, 907 }, 5f)) hero.EnergyItemCollision(c);
        Assert.Equal(2, PMH_GameView.pPmhDispProp.Count);
        Frames(boot, 1f);
        hero.splPower_Hide();
        Assert.Empty(PMH_GameView.pPmhDispProp);

        // The next one's set-up keeps a record for every icon that can be up at once; that run takes every
        // power with an icon at once (the shield last, since it refuses the speed powers): five icons up,
        // more than ever before, and none of them a record made then.
        hero.setLevelData(-1);
        // Reads a private static field by name, so renaming it or changing its type breaks this
        // test when it runs, not when it compiles. The list is a copy, taken before the pick-ups
        // draw on the stack.
        var kept = ((Stack<PMH_DisplayProperties>)typeof(PMH_Hero).GetField("spareIcons", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!).ToList();
        Assert.Equal(IconPowers.Length, kept.Count);
        boot.World.Step(Dt);
        foreach (var c in LayPowers(IconPowers, 20f)) hero.EnergyItemCollision(c);

        var icons = PMH_GameView.pPmhDispProp;
        // Compared by reference, in no particular order: the five icons must be the very objects
        // kept by the set-up, not equal ones.
        Assert.Equal(kept.ToHashSet(ReferenceEqualityComparer.Instance), icons.ToHashSet(ReferenceEqualityComparer.Instance));
        Assert.True(icons.Capacity >= IconPowers.Length);
        Assert.Equal(IconPowers, icons.Select(i => i.ID));
        float now = Now(boot);
        foreach (var icon in icons)
        {
            // A newly constructed record with the same arguments shows what the animation fields
            // should be, so values left over from the first run would be caught.
            var made = new PMH_DisplayProperties(icon.ID, icon.drawPos, icon.pSprite, icon.fStrtTime, icon.fTotTime);
            Assert.Equal((made.fAnimStrtTime, made.fAnimTotTime), (icon.fAnimStrtTime, icon.fAnimTotTime));
            Assert.Equal(now, icon.fStrtTime);
            Assert.True(icon.fTotTime > 0f);
        }
    }

    [Fact]
    public void A_magnet_picked_again_after_3_s_runs_10_s_from_the_second_pick_with_one_icon()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        Assert.Equal(10f, PMH_Constants.fMagnetPowerTotTime);
        void Step() => hero.splPowersFunctionalities();
        Pick(hero, 900, Now(boot), 10f);
        Frames(boot, 3f, Step);
        Pick(hero, 900, Now(boot), 10f);
        // Had the time kept counting from the first pick, the magnet would end 7 s after this
        // point. Instead it is still on after 9.9 s and off by 10.1 s.
        float second = Now(boot);
        Assert.Single(PMH_GameView.pPmhDispProp);
        Frames(boot, 9.9f, Step);
        Assert.True(hero.bMagnet);
        Assert.Single(PMH_GameView.pPmhDispProp, p => p.ID == 900);
        Frames(boot, 0.2f, Step);
        Assert.False(hero.bMagnet);
        Assert.Empty(PMH_GameView.pPmhDispProp);
        Assert.False(hero.bSplPowersActivated);
        Assert.InRange(Now(boot) - second, 10f, 10.2f);
    }

    /// <summary>
    /// The static total is 90 in both rows, yet a race must end at 10. In the race row off is when
    /// the magnet has ended (9.9 + 0.15 = 10.05 s); in the other row it is a last point with it
    /// still running, and the final 0.2 s carries it to 90.1 s.
    /// </summary>
    [Theory]
    [InlineData(false, 10.05f, 89.9f)]
    [InlineData(true, 9.9f, 10.05f)]
    public void The_magnet_lasts_10_s_in_a_race_and_90_s_with_the_top_boost_outside(bool race, float stillOn, float off)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        PMH_Constants.fMagnetPowerTotTime = 90f;
        PMH_GameView.pMultiplayerManager!.pMultiplyerData.bMultiPlayerMode = race;
        Pick(hero, 900, Now(boot), race ? 10f : 90f);
        float start = Now(boot);
        Frames(boot, stillOn, hero.splPowersFunctionalities);
        Assert.True(hero.bMagnet);
        if (!race) Frames(boot, off - stillOn, hero.splPowersFunctionalities);
        Frames(boot, race ? off - stillOn : 0.2f, hero.splPowersFunctionalities);
        Assert.False(hero.bMagnet);
        Assert.InRange(Now(boot) - start, race ? 10f : 90f, race ? 10.2f : 90.4f);
    }

    /// <summary>
    /// The reach starts at the hero and stops short of 2: 1.9 ahead is pulled, 2.0 and 0.1 behind
    /// are not, nor is a coin 1 ahead on another street.
    /// </summary>
    [Theory]
    [InlineData(0, 1.9f, true)]
    [InlineData(0, 2.0f, false)]
    [InlineData(0, -0.1f, false)]
    [InlineData(1, 1.0f, false)]
    public void The_magnet_pulls_coins_ahead_on_the_heros_street_within_its_reach(int otherStreet, float ahead, bool pulled)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = 0;
        hero.nAIPlayerIndex = 1;
        var s = hero.PlayerObj!;
        s.currentPathIndex = 2;
        s.bTraverseReverse = false;
        s.fDistFrmStrtPnt = 5f;
        var at = new Vector3(3f, 0.5f, 7f);
        // The record and the shown coin share one position, which is how the two are matched; a
        // pull has to remove both.
        var record = new PMH_ObjInfo { nPathId = 2 + otherStreet, fDistFrmStrtPnt = 5f + ahead, ObjPos = at };
        s.pObj.pCoinDatas.Clear();
        s.pObj.pCoinDatas.Add(record);
        var coin = new SceneObject("coin");
        coin.Transform.Position = at;
        PMH_ObjPlacing.Coin_PlacingList.Clear();
        PMH_ObjPlacing.Coin_PlacingList.Add(coin);
        hero.nScore_Coin_Chase = 100;
        int coins = PMH_Constants.nNoOfCollectedCoins;
        Pick(hero, 900, Now(boot), 10f);

        boot.World.Step(Dt);
        hero.splPowersFunctionalities();

        Assert.Equal(pulled, !coin.ActiveSelf);
        Assert.Equal(pulled ? 0 : 1, PMH_ObjPlacing.Coin_PlacingList.Count);
        Assert.Equal(pulled ? 0 : 1, s.pObj.pCoinDatas.Count);
        Assert.Equal(pulled ? 1 : 0, hero.pCoinAnim.Count);
        Assert.Equal(coins + (pulled ? 1 : 0), PMH_Constants.nNoOfCollectedCoins);
        // The pull adds to the coin score waiting to be counted: 250 x (robber number)².
        Assert.Equal(100 + (pulled ? 250 * 4 : 0), hero.nScore_Coin_Chase);
    }

    [Fact]
    public void A_coin_pulled_after_one_landed_flies_on_the_landed_coins_flight_record_set_back_as_new()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = 0;
        hero.nAIPlayerIndex = 1;
        var s = hero.PlayerObj!;
        s.currentPathIndex = 2;
        s.bTraverseReverse = false;
        s.fDistFrmStrtPnt = 5f;
        Pick(hero, 900, Now(boot), 10f);
        PMH_CoinAnimation? last = null;
        for (int round = 0; round < 3; round++)
        {
            // The spot changes with the round, so a start position left from the previous flight
            // would not match the fresh record below.
            var at = new Vector3(round, 0.5f, 7f);
            s.pObj.pCoinDatas.Clear();
            s.pObj.pCoinDatas.Add(new PMH_ObjInfo { nPathId = 2, fDistFrmStrtPnt = 6f, ObjPos = at });
            var coin = new SceneObject("coin");
            coin.Transform.Position = at;
            PMH_ObjPlacing.Coin_PlacingList.Clear();
            PMH_ObjPlacing.Coin_PlacingList.Add(coin);
            boot.World.Step(Dt);
            hero.splPowersFunctionalities();

            var flight = Assert.Single(hero.pCoinAnim);
            // The second and third rounds must reuse the very object that landed before them.
            if (last != null) Assert.Same(last, flight);
            var hand = hero.Hero_HandWristPos_Left!.Transform.Position;
            var fresh = new PMH_CoinAnimation(at, hand, hand, 0f);
            Assert.Equal((fresh.StrtPos, fresh.IntermediatePos, fresh.TarPos, fresh.fTime), (flight.StrtPos, flight.IntermediatePos, flight.TarPos, flight.fTime));

            // A sixth of a second later the coin is in the hand and its flight has landed.
            for (int i = 0; i < 12; i++)
            {
                boot.World.Step(Dt);
                hero.CoinAnimation();
            }
            Assert.Empty(hero.pCoinAnim);
            last = flight;
        }
        // Three pulls in turn needed a single flight record, which is back in store after the last
        // landing.
        Assert.Equal(1, PMH_CoinAnimation.Kept);
    }

    [Fact]
    public void A_magnet_frame_with_coins_it_does_not_pull_allocates_nothing()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = 0;
        var s = hero.PlayerObj!;
        s.currentPathIndex = 2;
        s.bTraverseReverse = false;
        s.fDistFrmStrtPnt = 5f;
        s.pObj.pCoinDatas.Clear();
        PMH_ObjPlacing.Coin_PlacingList.Clear();
        for (int i = 0; i < 40; i++)
        {
            // Within reach but no shown coin on their spot, out of reach, or on another street.
            var at = new Vector3(i, 0.5f, 7f);
            // i % 3 picks the reason for not pulling: 0 is 1 ahead but its shown coin lies 5 away,
            // 1 is 40 ahead, and 2 is on street 3.
            s.pObj.pCoinDatas.Add(new PMH_ObjInfo { nPathId = i % 3 == 2 ? 3 : 2, fDistFrmStrtPnt = 5f + (i % 3 == 1 ? 40f : 1f), ObjPos = at });
            var coin = new SceneObject("coin");
            coin.Transform.Position = at + new Vector3(0f, 0f, 5f);
            PMH_ObjPlacing.Coin_PlacingList.Add(coin);
        }
        Pick(hero, 900, Now(boot), 10f);
        boot.World.Step(Dt);
        // One call before measuring, so allocations made on first use fall outside the windows.
        hero.splPowersFunctionalities();
        // The least of three windows: a frame's own allocation shows in every one, while a one-off of the
        // runtime's (a method's tier-up in a long test run) lands in one window only.
        long least = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The world is not stepped here, so the magnet cannot run out and the bytes counted
            // come from this method alone.
            for (int i = 0; i < 50; i++) hero.splPowersFunctionalities();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        Assert.True(hero.bMagnet);
        Assert.Equal(40, s.pObj.pCoinDatas.Count);
        Assert.Equal(40, PMH_ObjPlacing.Coin_PlacingList.Count);
    }

    [Fact]
    public void Two_speed_ups_4_s_apart_raise_the_speed_once_show_20_s_and_restore_it_two_frames_after_20_s()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var s = hero.PlayerObj!;
        s.speed = 4f;
        float first = Now(boot);
        PickSpeed(hero, true, first);
        Frames(boot, 4f, hero.splPowersFunctionalities);
        PickSpeed(hero, true, Now(boot));
        // 4 x 1.25 = 5; a second raise would have made it 6.25.
        Assert.Equal(5f, s.speed);
        var icon = Assert.Single(PMH_GameView.pPmhDispProp);
        Assert.Equal((first, 20f), (icon.fStrtTime, icon.fTotTime));

        // 4 s have gone by, so the 17 s cap ends the loop at about 21 s if the speed never comes
        // back, and the checks below then fail instead of the test hanging.
        for (int i = 0; i < 60 * 17 && s.speed != 4f; i++)
        {
            boot.World.Step(Dt);
            hero.splPowersFunctionalities();
        }
        Assert.Equal(4f, s.speed);
        Assert.False(hero.bSpdInc);
        // The frame that passes 20 s drops the count to 1, the next to 0, the one after restores the speed.
        float passed = Now(boot) - first;
        Assert.InRange(passed, 20f + 1.9f * Dt, 20f + 3.1f * Dt);
    }

    /// <summary>
    /// The speed goes 4, 5, then 5 x 0.6 = 3. When the speed-up ends, about 10 s in, the speed
    /// returns to 4 although the slow-down's flag is still set; that flag clears some 3 s later and
    /// the speed stays 4.
    /// </summary>
    [Fact]
    public void A_slow_down_3_s_into_a_speed_up_gives_1_25_s_then_0_75_s_and_s_at_each_end()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var s = hero.PlayerObj!;
        s.speed = 4f;
        PickSpeed(hero, true, Now(boot));
        Assert.Equal(5f, s.speed);
        Frames(boot, 3f, hero.splPowersFunctionalities);
        PickSpeed(hero, false, Now(boot));
        Assert.Equal(3f, s.speed, 4);
        Frames(boot, 7.1f, hero.splPowersFunctionalities);
        Assert.False(hero.bSpdInc);
        Assert.True(hero.bSpdDec);
        Assert.Equal(4f, s.speed, 4);
        Frames(boot, 3.1f, hero.splPowersFunctionalities);
        Assert.False(hero.bSpdDec);
        Assert.Equal(4f, s.speed, 4);
        Assert.False(hero.bSplPowersActivated);
    }

    /// <summary>
    /// Positions depend on how many icons are up, so adding or removing one moves the others: a
    /// single icon at 144 shifts to 120 when a second arrives.
    /// </summary>
    [Fact]
    public void Icons_sit_at_144_then_120_170_then_120_144_170_and_a_fourth_waits()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        float X(float v) => PMH_UIcommonFunc.ScaleX(v);
        var icons = PMH_GameView.pPmhDispProp;
        Pick(hero, 900, Now(boot), 10f);
        Assert.Equal(X(144), icons[0].drawPos.X);
        Pick(hero, 907, Now(boot), 10f);
        Assert.Equal(new[] { X(120), X(170) }, icons.Select(i => i.drawPos.X));
        Pick(hero, 903, Now(boot), 10f);
        Assert.Equal(new[] { X(120), X(144), X(170) }, icons.Select(i => i.drawPos.X));
        Assert.Equal(-36f, PMH_GameView.SplPowerIcon1Rect!.AnchoredPosition.X);
        PickSpeed(hero, true, Now(boot));
        Assert.Equal(4, icons.Count);
        // A fourth icon is in the list but has no position until one of the first three leaves;
        // removing 907 then moves 903 to the middle and gives 908 the last place.
        Assert.Equal(default, icons[3].drawPos);
        hero.remove_SplPowerDisplayPos(907);
        Assert.Equal(new[] { X(120), X(144), X(170) }, icons.Select(i => i.drawPos.X));
        Assert.Equal(new[] { 900, 903, 908 }, icons.Select(i => i.ID));
        float header = PMH_GameView.rect_Game_ChaseHeader.Y + PMH_GameView.rect_Game_ChaseHeader.Height;
        Assert.All(icons, i => Assert.Equal(header, i.drawPos.Y));
    }

    [Fact]
    public void Ending_all_powers_restores_the_saved_speed_and_empties_the_icons()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.PlayerObj!.speed = 4f;
        PickSpeed(hero, true, Now(boot));
        Pick(hero, 900, Now(boot), 10f);
        // Ends both powers long before their time. The count has to fall to 0 as well, because a
        // speed-up raises the speed just when it finds the count at 0.
        hero.splPower_Hide();
        Assert.Equal(4f, hero.PlayerObj.speed);
        Assert.Empty(PMH_GameView.pPmhDispProp);
        Assert.False(hero.bSplPowersActivated || hero.bMagnet || hero.bSpdInc);
        Assert.Equal(0, hero.bSpeedIncCnt);
    }

    /// <summary>
    /// The remaining time is cut down to whole seconds and stops at 0: after 0.5 s, 9.5 left shows
    /// 9, and after 10.5 s it shows 0 rather than a negative number.
    /// </summary>
    [Theory]
    [InlineData(0f, 10)]
    [InlineData(0.5f, 9)]
    [InlineData(9.99f, 0)]
    [InlineData(10.5f, 0)]
    public void A_race_power_counts_down_from_10_in_whole_seconds(float after, int shown)
    {
        var icon = new PMH_DisplayProperties(900, default, null, 100f, PMH_Hero.RacePowerSeconds);
        Assert.Equal(shown, PMH_Hero.SplPowerSecondsLeft(icon, 100f + after));

        // The run display's countdown is the same operation: what the player reads.
        using var boot = new GameBoot();
        // Cleared first so that this icon is the first in the list, the one whose seconds go into
        // the first timer text.
        PMH_GameView.pPmhDispProp.Clear();
        PMH_GameView.pPmhDispProp.Add(icon);
        PMH_GameView.UpdatePowerTimers(100f + after);
        Assert.Equal(shown.ToString(System.Globalization.CultureInfo.InvariantCulture), PMH_GameView.SplPowerTimeText1!.Content);
    }
}
