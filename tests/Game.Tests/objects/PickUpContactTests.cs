/*
 * Drives the hero's contact handler, EnergyItemCollision, directly with colliders and checks what
 * each kind of object does to score, sound, energy, powers and the end of the run. Running gives a
 * hero in the middle of a run, Thing makes a single touchable object, and Powers places power-ups
 * through the game's own placing code, so that their records and instances exist together. Results
 * are read from the hero, the street copy and several static classes, which is why the statics are
 * reset before each test. The handler ignores a repeated contact at the same place, so objects
 * touched in one test need places of their own. Where a result shows up in the animator or the
 * scene, a test steps the world one frame before looking.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// The hero's trigger contacts in the booted game: coins and their pending score, obstacles and the
/// death they bring, shields, the failure gate, powers, items and letters.
/// </summary>
[Collection("Game")]
public sealed class PickUpContactTests
{
    /// <summary>
    /// Runs before each test case, because xUnit makes a new instance for every one. The tests
    /// change many static fields and would otherwise pass their values on to the next.
    /// </summary>
    public PickUpContactTests() => GameStatics.ResetAll();

    static HeroRun Running()
    {
        var run = new HeroRun();
        run.StartOn(25, 1, 3f);
        run.AttachAnimStates();
        // Marks the run as started with its opening scene over, so that a test can touch objects
        // at once.
        PMH_Hero.bStrtButton = PMH_Hero.bRobbingSceneFinished = true;
        // A start time far before the clock's zero means the shield after a revive has long run
        // out; otherwise it could spare the hero in tests that expect a death.
        PMH_Constants.useKeyLifeStartTime = -100f;
        // With this value sounds are still played and recorded, which the tests that count plays
        // depend on.
        run.Hero.nSound = 0;
        return run;
    }

    /// <summary>A touchable object with a trigger box, tag and name, at a place.</summary>
    static Collider Thing(string name, string tag, Vector3 at)
    {
        var o = new SceneObject(name) { Tag = tag };
        // The place matters beyond the scene: the handler compares it with the last contact to
        // recognise a repeat.
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.2f);
        return box;
    }

    /// <summary>
    /// Counts from the creation of the world on, so a sound that may have played earlier needs a
    /// count taken before the contact.
    /// </summary>
    static int Plays(HeroRun run, SoundIdx idx) => run.World.Audio.Played.Count(p => p.ClipName == PMH_Hero.SoundClipName(idx));

    static string HeroState(HeroRun run) => PMH_AnimStatesCntrler.HeroAnimator!.GetCurrentState(0).Name;

    /// <summary>
    /// The score is given per coin counted: 2 * 2250 = 4500 under the double power with robber
    /// index 2, and 3 * 250 = 750 under the triple power with robber index 0.
    /// </summary>
    [Theory]
    [InlineData(false, false, 2, 1, 2250)]
    [InlineData(true, false, 2, 2, 4500)]
    [InlineData(false, true, 0, 3, 750)]
    public void A_coin_counts_by_the_coin_power_and_adds_to_the_pending_score(bool x2, bool x3, int robber, int coins, int score)
    {
        using var run = Running();
        var h = run.Hero;
        h.bCoin_2x = x2;
        h.bCoin_3x = x3;
        h.nAIPlayerIndex = robber;
        h.nScore_Coin_Chase = 100;
        PMH_Constants.nNoOfCollectedCoins = 0;
        var coin = Thing("Coin_0", PMH_Constants.Tag_Coin, new Vector3(1, 0, 1));

        h.EnergyItemCollision(coin);
        // The same coin touched again must add nothing. If it counted, the first case would reach
        // 100 + 2 * 2250 = 4600 here and not 2350.
        h.EnergyItemCollision(coin);

        Assert.Equal(coins, PMH_Constants.nNoOfCollectedCoins);
        Assert.Equal(100 + score, h.nScore_Coin_Chase);
        Assert.False(coin.Object.ActiveSelf);
        // A second coin before the score step takes the pending score: both count.
        h.EnergyItemCollision(Thing("Coin_1", PMH_Constants.Tag_Coin, new Vector3(2, 0, 1)));
        // The new coin adds to the score still waiting, so the first case ends at 100 + 2250 +
        // 2250 = 4600 and the first coin is not lost.
        Assert.Equal(100 + 2 * score, h.nScore_Coin_Chase);
    }

    [Fact]
    public void The_coin_sound_moves_on_at_every_third_coin_and_cycles_through_the_first_five_clips()
    {
        using var run = Running();
        var h = run.Hero;
        PMH_Constants.nNoOfCollectedCoins = 0;
        // Six clips are loaded, yet the index only runs from 0 to 4, so the last clip is not part
        // of the cycle.
        Assert.Equal(6, h._AudioClips_Coin.Length);
        var played = new List<int>();

        for (int i = 0; i < 18; i++)
        {
            // Read before the contact, so entry i is the index in force when coin i is touched. It
            // moves on after coins 3, 6, 9, 12 and 15, going back to 0 after the last of these.
            played.Add(h.nCoinSoundIdx);
            h.EnergyItemCollision(Thing("Coin_" + i, PMH_Constants.Tag_Coin, new Vector3(i, 0, 3)));
        }

        Assert.Equal(new[] { 0, 0, 0, 1, 1, 1, 2, 2, 2, 3, 3, 3, 4, 4, 4, 0, 0, 0 }, played);
    }

    /// <summary>
    /// A death of "state 5" is checked by the hero's animation state number, the others by the name
    /// of the animator's state. Sound_None as the first sound means that only the second one is
    /// checked.
    /// </summary>
    [Theory]
    [InlineData("400", "RunToStop", SoundIdx.Sound_CarHit, SoundIdx.Sound_HumanRoll)]
    [InlineData("402", "RunToStop", SoundIdx.Sound_CarHit, SoundIdx.Sound_HumanRoll)]
    [InlineData("100", "state 5", SoundIdx.Sound_Collision_Wood3, SoundIdx.Sound_HumanRoll)]
    [InlineData("150", "state 5", SoundIdx.Sound_None, SoundIdx.Sound_HumanRoll)]
    [InlineData("Lamp", "state 5", SoundIdx.Sound_None, SoundIdx.Sound_HumanRoll)]
    [InlineData("203", "RunToStop", SoundIdx.Sound_BarrelHit, SoundIdx.Sound_HumanRoll)]
    [InlineData("BrokenWall29", "FallBack", SoundIdx.Sound_None, SoundIdx.Sound_HumanRoll)]
    public void An_obstacle_ends_the_run_with_its_death_and_its_sounds(string name, string death, SoundIdx first, SoundIdx second)
    {
        using var run = Running();
        // Taken before the contact, because the check below is for exactly one more play and not
        // for a total.
        int before26 = Plays(run, SoundIdx.Sound_HumanRoll);

        run.Hero.EnergyItemCollision(Thing(name, PMH_Constants.Tag_DynamicObj, new Vector3(0, 0, 5)));
        // One frame lets the animator take up the death before its state name is read.
        run.World.Step(1f / 60f);

        Assert.True(PMH_Hero.bGameOver);
        if (death == "state 5") Assert.Equal((int)Human_Animation_Types.Human_Anim_GameOver, PMH_AnimStatesCntrler.nHeroAnimState);
        else Assert.Equal(death, HeroState(run));
        if (first != SoundIdx.Sound_None) Assert.Equal(1, Plays(run, first));
        Assert.Equal(before26 + 1, Plays(run, second));
        Assert.Equal(-1, PMH_GameView.nArrowAnimType);
    }

    [Theory]
    [InlineData(0, "360SpinDeath")]
    [InlineData(1, "FallBack")]
    [InlineData(2, "state 5")]
    public void The_surprise_character_kills_by_what_it_does_with_only_its_hit_sound(int action, string death)
    {
        using var run = Running();
        // The handler reads what the character is doing at the moment of contact, so this static
        // has to be set first.
        PMH_SurpriseAIplayer.playerAction = action;

        run.Hero.EnergyItemCollision(Thing("AIPlayer3", PMH_Constants.SurpriseAIplayer, new Vector3(0, 0, 5)));
        run.World.Step(1f / 60f);

        if (death == "state 5") Assert.Equal((int)Human_Animation_Types.Human_Anim_GameOver, PMH_AnimStatesCntrler.nHeroAnimState);
        else Assert.Equal(death, HeroState(run));
        Assert.Equal(1, Plays(run, SoundIdx.Sound_AIHit));
        // Unlike an obstacle, the character brings no rolling sound in addition to its hit.
        Assert.Equal(0, Plays(run, SoundIdx.Sound_HumanRoll));
    }

    /// <summary>
    /// The two cases sit on either side of the limit: 4.9 seconds after the revive still protects,
    /// while exactly 5.0 no longer does.
    /// </summary>
    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5.0f, true)]
    public void The_key_shield_spares_the_hero_for_five_seconds_after_a_revive(float since, bool dies)
    {
        using var run = Running();
        PMH_Constants.useKeyTotLifeTime = 5f;
        // Moves the clock on first, so that the revive can lie up to five seconds back without a
        // start time below zero.
        run.World.Step(10f);
        PMH_Constants.useKeyLifeStartTime = run.World.Clock.Time - since;

        run.Hero.EnergyItemCollision(Thing("102", PMH_Constants.Tag_DynamicObj, new Vector3(0, 0, 5)));

        Assert.Equal(dies, PMH_Hero.bGameOver);
    }

    /// <summary>Places one batch of powers, one at x = its index; their colliders in order.</summary>
    static List<Collider> Powers(HeroRun run, params int[] ids)
    {
        // The list belongs to the street copy. Its old records are removed first, so the instances
        // placed below match the given ids and callers can pick them by position.
        var records = run.Street.pObj.splPowersObj_PlacedDetails;
        records.Clear();
        // Each power gets its own x, which keeps the guard against repeated contacts from
        // swallowing the second one touched. The path is the one the hero is on.
        records.AddRange(ids.Select((id, i) => ObjectPoolTests.Rec(id, new Vector3(i, 0, 7), path: run.Street.currentPathIndex)));
        PMH_ObjPlacing.splPowersPlacing(records);
        return PMH_ObjPlacing.splPowersInstanceList.Select(o => o!.GetComponent<Collider>()!).ToList();
    }

    [Fact]
    public void Under_the_shield_harmful_and_speed_powers_vanish_unapplied_and_the_gate_still_kills()
    {
        using var run = Running();
        var h = run.Hero;
        h.bInvisibleMode = true;
        float speed = run.Street.speed;
        // 905 and 906 do harm, 908 and 909 change the speed. All four are touched in turn while
        // the shield is up.
        var touched = Powers(run, 905, 906, 908, 909);

        foreach (var c in touched) h.EnergyItemCollision(c);

        Assert.False(PMH_Hero.bGameOver);
        Assert.Equal(speed, run.Street.speed);
        Assert.False(h.bSpdInc || h.bSpdDec);
        // Vanishing has two halves: the record leaves the street's list and the object is switched
        // off.
        Assert.Empty(run.Street.pObj.splPowersObj_PlacedDetails);
        Assert.All(touched, c => Assert.False(c.Object.ActiveSelf));

        // The failure gate does not ask for the shield, so the hero who just passed four powers
        // unharmed dies here.
        h.EnergyItemCollision(Thing("EndGate", PMH_Constants.Tag_MissionFailedGate, new Vector3(0, 0, 9)));
        run.World.Step(1f / 60f);
        Assert.True(PMH_Hero.bGameOver);
        Assert.Equal("RunToStop", HeroState(run));
    }

    [Fact]
    public void A_trap_barrel_that_stops_the_hero_stays_in_the_scene_and_in_its_list()
    {
        using var run = Running();
        var trap = Powers(run, 906)[0];

        run.Hero.EnergyItemCollision(trap);

        Assert.True(PMH_Hero.bGameOver);
        Assert.Equal((int)Human_Animation_Types.Human_Anim_GameOver, PMH_AnimStatesCntrler.nHeroAnimState);
        // A power that is used up goes away, but a barrel that ended the run keeps both its object
        // and its record.
        Assert.True(trap.Object.ActiveSelf);
        Assert.Single(run.Street.pObj.splPowersObj_PlacedDetails);
        Assert.Equal(1, Plays(run, SoundIdx.Sound_BarrelHit));
    }

    /// <summary>
    /// The gate needs map level 3 or 4 and no daily challenge. Level 5 shows the upper limit, and
    /// the last case shows that the daily challenge overrules a fitting level.
    /// </summary>
    [Theory]
    [InlineData(3, false, true)]
    [InlineData(4, false, true)]
    [InlineData(5, false, false)]
    [InlineData(3, true, false)]
    public void A_crash_on_map_level_3_or_4_puts_the_gate_up(int level, bool daily, bool gate)
    {
        using var run = Running();
        run.Hero.nGameMode = 1;
        run.Hero.nMissionID = level;
        PMH_GameView.bDailyChallenge = daily;

        run.Hero.EnergyItemCollision(Thing("605", PMH_Constants.Tag_DynamicObj, new Vector3(0, 0, 5)));

        Assert.Equal(gate, run.Hero.bMissionManualEnding);
    }

    [Fact]
    public void After_a_won_mission_obstacles_and_the_gate_change_nothing()
    {
        using var run = Running();
        var h = run.Hero;
        // A won mission has the game-over flag set as well, so that flag alone cannot tell a win
        // from a death; the completed flag has to keep the contacts out.
        h.bMissionCompleted = true;
        PMH_Hero.bGameOver = true;
        PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_MissionSucces;

        h.EnergyItemCollision(Thing("400", PMH_Constants.Tag_DynamicObj, new Vector3(0, 0, 5)));
        h.EnergyItemCollision(Thing("EndGate", PMH_Constants.Tag_MissionFailedGate, new Vector3(0, 0, 6)));
        h.EnergyItemCollision(Thing("AIPlayer1", PMH_Constants.SurpriseAIplayer, new Vector3(0, 0, 7)));

        Assert.Equal((int)Human_Animation_Types.Human_Anim_MissionSucces, PMH_AnimStatesCntrler.nHeroAnimState);
        // Counts cannot be negative, so a sum of 0 means that none of the three sounds was played.
        Assert.Equal(0, Plays(run, SoundIdx.Sound_CarHit) + Plays(run, SoundIdx.Sound_AIHit) + Plays(run, SoundIdx.Sound_HumanRoll));
    }

    [Fact]
    public void Coins_x2_ends_a_running_x3_and_its_icon()
    {
        using var run = Running();
        var h = run.Hero;
        var powers = Powers(run, 904, 903);
        h.EnergyItemCollision(powers[0]);
        Assert.True(h.bCoin_3x);
        // 904 is the triple power. Its icon record is the only one on display before the double
        // power, 903, is touched.
        Assert.Equal(new[] { 904 }, PMH_GameView.pPmhDispProp.Select(p => p.ID));

        h.EnergyItemCollision(powers[1]);

        Assert.True(h.bCoin_2x);
        Assert.False(h.bCoin_3x);
        // The old icon must be gone as well as its flag, or the display would show a power that no
        // longer works.
        Assert.Equal(new[] { 903 }, PMH_GameView.pPmhDispProp.Select(p => p.ID));
        Assert.True(h.bSplPowersActivated);
    }

    [Fact]
    public void A_power_ending_another_shows_the_new_powers_icon_in_the_record_the_old_one_left()
    {
        using var run = Running();
        var h = run.Hero;
        var powers = Powers(run, 904, 903);
        h.EnergyItemCollision(powers[0]);
        var old = PMH_GameView.pPmhDispProp.Single();
        // As the display's animation leaves it.
        old.fAnimStrtTime = 5f;
        old.fAnimTotTime = 9f;
        // Lets time pass between the two pick-ups, so that the start time checked below can only
        // come from the second one.
        run.World.RunFrames(30);

        h.EnergyItemCollision(powers[1]);

        var icon = PMH_GameView.pPmhDispProp.Single();
        // The record is reused and not replaced, so anything left in it by the old power would
        // carry over to the new icon.
        Assert.Same(old, icon);
        // All the times have to be written afresh: start and length come from the double power,
        // and the animation values 5 and 9 set above go back to 0 and 1.
        Assert.Equal((903, PMH_Constants.fCoin_2x_StartTime, PMH_Constants.fCoin_2x_TotTime, 0f, 1f),
            (icon.ID, icon.fStrtTime, icon.fTotTime, icon.fAnimStrtTime, icon.fAnimTotTime));
        Assert.Equal(run.World.Clock.Time, icon.fStrtTime);
        Assert.Same(h.Coin_2X_Img?.Sprite, icon.pSprite);
        // At start plus length exactly, the countdown has reached 0.
        Assert.Equal(0, PMH_Hero.SplPowerSecondsLeft(icon, icon.fStrtTime + icon.fTotTime));
    }

    [Theory]
    // power, robber on the street; the speed factor it gives the street copy
    [InlineData(900, false, 1f)]
    [InlineData(907, false, 1f)]
    [InlineData(908, false, 1.25f)]
    [InlineData(909, false, 0.6f)]
    [InlineData(909, true, 0.6f)]
    public void A_power_picked_up_through_the_contact_handler_starts_with_its_flags_icon_and_speed(int id, bool robber, float factor)
    {
        using var run = Running();
        var h = run.Hero;
        h.isAIplayerAvailable = robber;
        // Both robber flags start as false, so the checks for 909 can tell whether this pick-up
        // set them.
        PMH_AIPlayer.bRobberDisconnect = PMH_AIPlayer.bRobberHighSpd = false;
        float speed = run.Street.speed;
        var power = Powers(run, id)[0];
        // The world is not stepped between this line and the contact, so the start time of the
        // magnet can be compared exactly.
        float now = run.World.Clock.Time;

        h.EnergyItemCollision(power);

        Assert.True(h.bSplPowersActivated);
        Assert.Equal(new[] { id }, PMH_GameView.pPmhDispProp.Select(p => p.ID));
        // The factor applies to the speed before the pick-up: 908 raises it by a quarter, 909 cuts
        // it to 0.6 of it, and the other powers leave it alone.
        Assert.Equal(speed * factor, run.Street.speed, 4);
        Assert.False(power.Object.ActiveSelf);
        Assert.Empty(run.Street.pObj.splPowersObj_PlacedDetails);
        Assert.Equal(1, Plays(run, SoundIdx.Sound_PowerPick));
        switch (id)
        {
            case 900:
                Assert.True(h.bMagnet);
                Assert.Equal(now, PMH_Constants.fMagnetPowerStartTime);
                Assert.True(h._Go_Magnet!.ActiveSelf);
                break;
            case 907:
                Assert.True(h.bInvisibleMode && h.bReduceAlpha);
                break;
            case 908:
                Assert.True(h.bSpdInc);
                // The speed from before the change is kept beside a count of 1, so it must be
                // stored before the factor is applied.
                Assert.Equal((1, speed), (h.bSpeedIncCnt, h.fSpd_Inc_PrevSpd));
                break;
            case 909:
                Assert.True(h.bSpdDec);
                Assert.Equal((1, speed), (h.bSpeedDecCnt, h.fSpd_Dec_PrevSpd));
                // The robber breaks away only when one is on the street.
                Assert.Equal(robber, PMH_AIPlayer.bRobberDisconnect);
                Assert.Equal(robber, PMH_AIPlayer.bRobberHighSpd);
                break;
        }
        Assert.False(PMH_Hero.bGameOver);
    }

    [Fact]
    public void While_the_revive_offer_shows_only_a_medical_power_counts()
    {
        using var run = Running();
        var h = run.Hero;
        PMH_Hero.bGameOver = true;
        run.Street.nEnergyMeter = 0.3f;
        PMH_Constants.Multiplier_MedKit = 0.25f;
        var powers = Powers(run, 902, 900);
        var (kit, magnet) = (powers[0], powers[1]);

        h.EnergyItemCollision(kit);
        h.EnergyItemCollision(magnet);

        // The kit adds its share to the current energy, 0.3 + 0.25 = 0.55. The sum goes into the
        // next value, and the flag below marks the change as running.
        Assert.Equal(0.55f, run.Street.nEnergyMeterNext, 4);
        Assert.True(run.Street.bEnergyMeterChangesinBezier);
        Assert.False(kit.Object.ActiveSelf);
        Assert.True(magnet.Object.ActiveSelf);
        Assert.False(h.bMagnet);
        // Only the kit's record was removed; the one left is that of the magnet, which also stays
        // visible.
        Assert.Single(run.Street.pObj.splPowersObj_PlacedDetails);
    }

    [Fact]
    public void After_game_over_any_power_passes_the_repeat_contact_guard_first_so_a_kit_at_its_place_is_ignored()
    {
        using var run = Running();
        var h = run.Hero;
        PMH_Hero.bGameOver = true;
        run.Street.nEnergyMeter = 0.3f;
        // The next value starts equal to the current one, so an ignored kit can be recognised by
        // an unchanged 0.3.
        run.Street.nEnergyMeterNext = 0.3f;
        PMH_Constants.Multiplier_MedKit = 0.25f;
        var powers = Powers(run, 900, 902);
        var (magnet, kit) = (powers[0], powers[1]);

        h.EnergyItemCollision(magnet);
        // The magnet has no effect after game over, yet its place is already stored as the last
        // contact. The guard therefore runs before the check for which powers still count.
        Assert.Equal(magnet.Object.Transform.Position, h.lastCollidedCoinPosition);
        Assert.True(magnet.Object.ActiveSelf);

        // The kit reports its contact from the magnet's place: the guard takes it for the same contact.
        kit.Object.Transform.Position = magnet.Object.Transform.Position;
        h.EnergyItemCollision(kit);
        Assert.Equal(0.3f, run.Street.nEnergyMeterNext, 4);
        Assert.True(kit.Object.ActiveSelf);

        // At a place of its own it counts.
        kit.Object.Transform.Position += new Vector3(0, 0, 1);
        h.EnergyItemCollision(kit);
        Assert.Equal(0.55f, run.Street.nEnergyMeterNext, 4);
        Assert.False(kit.Object.ActiveSelf);
    }

    static void WordMission(HeroRun run, string letters)
    {
        var h = run.Hero;
        h.nGameMode = 1;
        h.pMissionData.nMissionType = (int)MissionTypes.MT_WordFinding;
        // One entry per letter, not yet found, with x = 10 * i and y = 5. The places differ, so a
        // flying letter's target tells which entry it was matched to.
        h.pCharArray = letters.Select((c, i) => new PMH_CharArray(c, false, 10 * i, 5, 10, 10, 0)).ToArray();
    }

    [Fact]
    public void A_letter_matching_two_free_entries_in_single_play_takes_the_higher_one_and_an_unreadable_one_flies_off()
    {
        using var run = Running();
        var h = run.Hero;
        WordMission(run, "LEVEL");

        // L fits entries 0 and 4 of LEVEL. The higher one is taken, so the letter flies to x = 10
        // * 4 = 40.
        h.EnergyItemCollision(Thing("L", PMH_Constants.Tag_Letter, new Vector3(0, 0, 5)));
        // A name of two characters is no single letter. It fills no entry but still gets an
        // animation, recognisable by its font size of 50.
        h.EnergyItemCollision(Thing("LL", PMH_Constants.Tag_Letter, new Vector3(1, 0, 5)));

        Assert.Equal(new[] { false, false, false, false, true }, h.pCharArray.Select(c => c.isEnable));
        Assert.Equal(2, h.pBezierAnimation.Count);
        Assert.Equal((40f, 5f), (h.pBezierAnimation[0].TarPos.X, h.pBezierAnimation[0].TarPos.Y));
        Assert.Equal(50f, h.pBezierAnimation[1].fFontSize);
        Assert.Equal(2, h.nBezierAnimUIelementCount);
    }

    [Fact]
    public void A_race_letter_completing_a_five_letter_word_scores_one_and_five()
    {
        using var run = Running();
        var h = run.Hero;
        WordMission(run, "CHASE");
        h.pMissionData.MP_WordTobeFind = new[] { "CHASE" };
        var race = PMH_GameView.pMultiplayerManager!.pMultiplyerData;
        race.bMultiPlayerMode = true;
        // Builds the part of the race canvas that the score code writes to: under the head stands
        // Word_Text, which holds Word1 with its five Char slots and, beside it, Word_Score.
        var head = new SceneObject("ObjHead");
        var word = new SceneObject("Word1");
        var wordText = new SceneObject("Word_Text");
        wordText.Transform.SetParent(head.Transform, false);
        word.Transform.SetParent(wordText.Transform, false);
        var score = new SceneObject("Word_Score");
        score.Transform.SetParent(wordText.Transform, false);
        var scoreText = score.AddComponent<Text>();
        for (int k = 0; k < 5; k++)
        {
            var slot = new SceneObject("Char_" + k);
            slot.Transform.SetParent(word.Transform, false);
            slot.AddComponent<Text>().Content = "CHASE"[k].ToString();
        }
        h.pMP_GameCanvasData ??= new MP_GameCanvasData();
        h.pMP_GameCanvasData.obj_GameCanvas_Image_ObjHead = head;
        // The race score is also passed on to the local player's entry, so one has to exist.
        PMH_MP_NetworkManager.players.Add(new playerInfo { isLocalPlayer = true });

        int x = 0;
        foreach (var c in "CHAS")
            h.EnergyItemCollision(Thing(c.ToString(), PMH_Constants.Tag_Letter, new Vector3(x++, 0, 5)));
        Assert.Equal(4, race.nWordFindScore);
        h.EnergyItemCollision(Thing("E", PMH_Constants.Tag_Letter, new Vector3(9, 0, 5)));

        // The four letters gave 4; the last gives 1 for itself and 5 for the completed word, 10 in
        // all.
        Assert.Equal(4 + 1 + 5, race.nWordFindScore);
        Assert.True(race.bFindWordSuess[0]);
        Assert.Equal("10", scoreText.Content);
        Assert.Equal(10, PMH_MP_NetworkManager.players[0].nNextScore);
        // The same letter again finds no free slot: it flies off and scores nothing.
        h.EnergyItemCollision(Thing("E", PMH_Constants.Tag_Letter, new Vector3(11, 0, 5)));
        Assert.Equal(10, race.nWordFindScore);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_surprise_character_s_bottle_costs_energy_unless_shielded_and_always_breaks(bool shield, bool costs)
    {
        using var run = Running();
        var s = run.Street;
        s.nEnergyMeter = 0.8f;
        s.nEnergyMeterNext = 0.8f;
        s.EnergyDecMinVal = 0.1f;
        s.EnergyDecMaxVal = 0.2f;
        run.Hero.bInvisibleMode = shield;
        // The bottle is known by its name, made of the character's tag and the throw tag; its own
        // tag says nothing.
        var bottle = Thing(PMH_Constants.SurpriseAIplayer + PMH_Constants.Tag_ThrowObj, "Untagged", new Vector3(2, 0, 4));

        run.Hero.EnergyItemCollision(bottle);
        run.World.Step(1f / 60f);

        Assert.True(bottle.Object.IsDestroyed);
        Assert.Equal(costs, s.bEnergyMeterChangesinBezier);
        // The loss lies between the two limits set above, so 0.8 drops to somewhere from 0.8 - 0.2
        // = 0.6 to 0.8 - 0.1 = 0.7.
        if (costs) Assert.InRange(s.nEnergyMeterNext, 0.6f, 0.7f);
        else Assert.Equal(0.8f, s.nEnergyMeterNext);
        // The glass sound goes with the loss of energy: under the shield the bottle is destroyed
        // without it.
        Assert.Equal(costs ? 1 : 0, Plays(run, SoundIdx.Sound_GlassBreak));
        Assert.Equal(costs, PMH_GameView.bLowEnergy_Hero);
    }

    [Fact]
    public void Picking_the_bring_back_item_starts_its_alert_once_and_a_glow_goes_with_its_marker()
    {
        using var run = Running();
        var h = run.Hero;
        h.BB_CollectionItemGlow = new SceneObject("BBGlow");
        var glowOver = new Vector3(3, 0, 9);
        // Placed by the game's own code, so the glow is in the instance list, from which the
        // contact has to remove it.
        PMH_ObjPlacing.addGlow(glowOver, Vector3.Zero, 0.3f);
        var glow = PMH_ObjPlacing.GlowInstanceList[0]!;

        h.EnergyItemCollision(Thing("BB_ColItem", PMH_Constants.Tag_BB_Item, new Vector3(0, 0, 6)));
        // The glow gets a collider only here and is touched as an object of its own, apart from
        // the item before it.
        h.EnergyItemCollision(glow.AddComponent<BoxCollider>());

        Assert.True(h.bHasPicked_BBitem);
        Assert.Null(h.BB_CollectionItemGlow);
        Assert.True(PMH_GameView.bBringBackAlert);
        Assert.Equal(PMH_Constants.ComeBack, PMH_GameView.sBringBackAlertText);
        // Destroying the glow is not enough: its entry must leave the list too, or the list would
        // keep a dead object.
        Assert.True(glow.IsDestroyed);
        Assert.Empty(PMH_ObjPlacing.GlowInstanceList);
    }
}
