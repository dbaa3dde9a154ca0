/*
 * Plays the hero's coin and bag flights one world step at a time and checks when they end, where
 * the objects are shown and what the landing leaves behind. A flight is a curve in hero.pCoinAnim
 * and its object at the same index of hero.pCoinObj, so the tests add to both lists together. Each
 * frame steps the world first and then calls the flight method by hand. The loops end when a list
 * runs empty; their frame caps turn a flight that never lands into a failed assertion instead of a
 * hang. The start of the next robber is checked separately, through a static method that needs no
 * booted game.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>Coin and bag flights frame by frame, the staggered flight, and where the next robber starts.</summary>
[Collection("Game")]
public sealed class RunFlightTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so this reset runs
    /// before every boot.
    /// </summary>
    public RunFlightTests() => GameStatics.ResetAll();

    const float Dt = 1f / 60f;

    [Fact]
    public void A_pulled_coin_follows_the_moving_hand_and_lands_after_about_a_sixth_of_a_second()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var hand = hero.Hero_HandWristPos_Left ??= new SceneObject("wrist");
        hand.Transform.Position = new Vector3(0, 1, 0);
        var start = new Vector3(0, 1, 2);
        var middle = hand.Transform.Position;
        hero.pCoinAnim.Add(new PMH_CoinAnimation(start, middle, middle, 0f));
        var coin = new SceneObject("flying coin");
        hero.pCoinObj.Add(coin);

        // The last frame on which the coin was still listed is kept, because the landing call
        // empties the lists and leaves no entry to read.
        int frames = 0;
        Vector3 lastShown = default, lastHand = default;
        float lastT = 0f;
        while (hero.pCoinObj.Count > 0 && frames < 30)
        {
            boot.World.Step(Dt);
            // the hero changes lanes while the coin flies
            hand.Transform.Position += new Vector3(0.05f, 0, 0.1f);
            // Read before the call, since the coin is shown at the time the entry held on entering
            // CoinAnimation.
            float t = hero.pCoinAnim[0].fTime;
            hero.CoinAnimation();
            frames++;
            if (hero.pCoinObj.Count > 0) { lastShown = coin.Transform.Position; lastHand = hand.Transform.Position; lastT = t; }
        }
        // Ten frames of 1/60 second are the sixth of a second; the range allows one more.
        Assert.InRange(frames, 10, 11);
        Assert.Empty(hero.pCoinAnim);
        // The curve must end at the hand's present position. The stored end point equals the
        // middle, where the hand began, so the second check fails if the flight uses that instead.
        Assert.Equal(PMH_Hero.QuadraticCurve(start, middle, lastHand, lastT), lastShown);
        Assert.NotEqual(PMH_Hero.QuadraticCurve(start, middle, middle, lastT), lastShown);
    }

    [Fact]
    public void The_bag_flies_two_thirds_of_a_second_and_outside_races_counts_an_attempt_for_the_next_robber()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        PMH_FileReading.nAIPlayerCount = 10;
        while (hero.pPMH_CaughtDet.Count < 10) hero.pPMH_CaughtDet.Add(new PMH_CaughtDetails());
        // Index 9 is the last of ten robbers, so the landing has to wrap to 0 and count the
        // attempt there. The list is filled to ten to give each index an entry.
        hero.nAIPlayerIndex = 9;
        var bag = new SceneObject("bag");
        hero.pCoinAnim.Add(new PMH_CoinAnimation(new Vector3(0, 2, 0), new Vector3(0, 3, 1), new Vector3(0, 0, 2), 0f));
        hero.pCoinObj.Add(bag);
        int frames = 0;
        while (hero.pCoinAnim.Count > 0 && frames < 80)
        {
            boot.World.Step(Dt);
            hero.BagMovementinCurveShape();
            frames++;
        }
        Assert.InRange(frames, 40, 41);
        Assert.False(bag.IsDestroyed);
        // after the last robber comes robber 0
        Assert.Equal(0, hero.nAIPlayerIndex);
        Assert.Equal(1, hero.pPMH_CaughtDet[0].nAttempts);
        Assert.True(hero.bNextAIPlayerGonnaPickPurse);
        Assert.False(PMH_Hero.bGameOver || PMH_Hero.bLevelUp || hero.bLevelUpButtonPressed);
    }

    [Fact]
    public void A_race_changes_no_caught_statistics()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        PMH_GameView.pMultiplayerManager!.pMultiplyerData.bMultiPlayerMode = true;
        PMH_FileReading.nAIPlayerCount = 10;
        while (hero.pPMH_CaughtDet.Count < 10) hero.pPMH_CaughtDet.Add(new PMH_CaughtDetails());
        hero.nAIPlayerIndex = 2;
        // Starting at 0.99 leaves so little of the curve that a single frame lands the bag.
        hero.pCoinAnim.Add(new PMH_CoinAnimation(Vector3.Zero, Vector3.One, Vector3.UnitZ, 0.99f));
        hero.pCoinObj.Add(new SceneObject("bag"));
        boot.World.Step(Dt);
        hero.BagMovementinCurveShape();
        Assert.Equal(3, hero.nAIPlayerIndex);
        Assert.All(hero.pPMH_CaughtDet, d => Assert.Equal(0, d.nAttempts));
    }

    [Fact]
    public void Staggered_entry_i_ends_when_the_clock_passes_i_plus_2_and_all_go_once_every_one_has()
    {
        // A finished entry sits at its target, dropped to nothing and then a frame's scale-down toward the minimum.
        var finished = new Vector3(PMH_Constants.HeroMinimumScale * Math.Clamp(Dt * 1.5f, 0f, 1f));
        StaggeredFlight(finished);
    }

    void StaggeredFlight(Vector3 finished)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.fGameoverAnimTime = 0f;
        for (int i = 0; i < 3; i++)
        {
            hero.pCoinAnim.Add(new PMH_CoinAnimation(new Vector3(i, 0, 0), new Vector3(i, 2, 0), new Vector3(i, 0, 4), 0f));
            var o = new SceneObject("coin" + i);
            o.Transform.LocalScale = Vector3.One;
            hero.pCoinObj.Add(o);
        }
        // The flight empties the list, so the objects are copied for the checks during and after
        // it.
        var objs = hero.pCoinObj.ToArray();
        // Zero means not ended yet, which no real end time can be, as the earliest lies past 2
        // seconds.
        var endedAt = new float[3];
        int frames = 0;
        while (hero.pCoinObj.Count > 0 && frames < 400)
        {
            boot.World.Step(Dt);
            // Taken before the call, so this is the clock value the flight method starts the frame
            // with.
            float clock = hero.fGameoverAnimTime;
            hero.GameOverScreen_CoinAnimation(5f);
            for (int i = 0; i < 3; i++)
                if (endedAt[i] == 0f && objs[i].Transform.LocalScale == finished)
                {
                    endedAt[i] = clock;
                    Assert.Equal(new Vector3(i, 0, 4), objs[i].Transform.Position);
                }
            frames++;
        }
        for (int i = 0; i < 3; i++)
        {
            // Entry 0 ends just after 2 seconds, entry 1 after 3 and entry 2 after 4, each at most
            // five frames late. The cap of 400 frames is about 6.7 seconds, enough for all three.
            Assert.True(endedAt[i] > i + 2, $"entry {i} ended at {endedAt[i]}");
            Assert.True(endedAt[i] <= i + 2 + 5f * Dt + 1e-4f, $"entry {i} ended late at {endedAt[i]}");
        }
        Assert.Empty(hero.pCoinAnim);
        // Destruction is checked only after one further world step.
        boot.World.Step(Dt);
        Assert.All(objs, o => Assert.True(o.IsDestroyed));
    }

    /// <summary>
    /// The start lies three points behind the entry: 5 - 3 = 2 going forward, 15 + 3 = 18 when
    /// reversed. From 17 that would be 20, past the last index 19 of 20 points, so the previous
    /// street is used, at 9 - 2 = 7.
    /// </summary>
    [Theory]
    // forward street entered at point 5: point 2 of it
    [InlineData(false, false, 5, 20, false, 7, 9, 2, false)]
    // entered at point 3: the previous street, count - 2, or point 3 when it was run reversed
    [InlineData(false, false, 3, 20, false, 12, 12, 10, false)]
    [InlineData(false, false, 3, 20, true, 12, 12, 3, true)]
    // a reversed street of 20 points entered at 17: the previous street; at 15: point 18
    [InlineData(false, true, 17, 20, false, 12, 9, 7, false)]
    [InlineData(false, true, 15, 20, false, 7, 9, 18, true)]
    // a finished street: always the previous one
    [InlineData(true, false, 8, 20, false, 12, 9, 7, false)]
    public void The_next_robber_starts_behind_the_heros_entry_point(bool finished, bool reversed, int entry, int count,
        bool prevReversed, int expectedPath, int prevCount, int point, bool expectedReversed)
    {
        // The two street numbers only need to differ, so that the returned path tells which street
        // was chosen.
        const int cur = 7, prev = 12;
        var (path, k, rev) = PMH_Hero.NextRobberStart(finished, reversed, cur, entry, count, prev, prevReversed, prevCount);
        Assert.Equal((expectedPath, point, expectedReversed), (path, k, rev));
    }
}
