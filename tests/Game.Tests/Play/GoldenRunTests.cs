/*
 * Checks recorded game runs and the readers they depend on. The replay tests load a run folder,
 * play it through the host and compare the output with the stored digest, or hand the host a
 * watcher that copies game state during a frame for asserting afterwards. The remaining tests feed
 * small texts to the run file reader, the line comparison, the bot option parser and the command
 * line. The game keeps its state in statics, so the class sits in the "Game" collection, whose
 * tests xUnit does not run in parallel with each other.
 */
using StreetChase.Engine;
using StreetChase.Play;
using StreetChase.PlayerBot;

namespace StreetChase.Game.Tests;

/// <summary>
/// Every recorded run under GoldenRuns/ replays to the output it was recorded with, line for line.
/// After an intended change, `bash scripts/record-golden.sh NAME` records it again (see docs/golden-runs.md).
/// </summary>
[Collection("Game")]
public sealed class GoldenRunTests
{
    /// <summary>
    /// Runs are read from beside the built test assembly, not from the source tree.
    /// </summary>
    static string Root => Path.Combine(AppContext.BaseDirectory, "GoldenRuns");

    /// <summary>
    /// One row per run, holding just its name, so each run passes or fails separately and is loaded
    /// again inside the test.
    /// </summary>
    public static TheoryData<string> Runs()
    {
        var data = new TheoryData<string>();
        foreach (var run in GoldenRun.All(Root)) data.Add(run.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_recorded_run_replays_to_its_recorded_output(string name)
    {
        var run = GoldenRun.Load(Path.Combine(Root, name));
        // A null digest means nothing was recorded; it is tested before the replay so that the
        // message can say how to record one.
        var expected = run.ReadDigest();
        Assert.True(expected != null, $"run {name} has no {GoldenRun.DigestFile}: record it with scripts/record-golden.sh {name}");
        var actual = run.Replay();
        var difference = GoldenRun.FirstDifference(expected!, actual);
        Assert.True(difference == null, $"run {name}: {difference}\n(an intended change? re-record with: bash scripts/record-golden.sh {name})");
        // Matching the digest is not enough: the run's own expect lines must also show in the
        // output, and its saved values are checked once the replay is over.
        Assert.Empty(run.MissingExpectations(actual));
        Assert.Empty(run.WrongSaved());
    }

    [Fact]
    public void Every_run_folder_holds_a_run_with_its_script_and_its_digest_and_ends_on_a_hash()
    {
        var runs = GoldenRun.All(Root);
        Assert.NotEmpty(runs);
        foreach (var run in runs)
        {
            Assert.True(File.Exists(Path.Combine(run.Folder, GoldenRun.InputFile)), run.Name);
            Assert.NotEmpty(run.Expect);
            // Only the last line is matched: it must finish with 64 lower-case hex digits and a
            // line count, so a digest cut short fails here.
            Assert.Matches(@"digest sha256 [0-9a-f]{64} over \d+ lines$", GoldenRun.Lines(run.ReadDigest()!)[^1]);
        }
    }

    [Theory]
    [InlineData("a\nb\nc\n", "a\nb\nc\n", null)]
    [InlineData("1.000 x\n2.500 y input=3\n3.000 z\n", "1.000 x\n2.500 y input=3\n3.250 w\n", "line 3 differs at game time 3.000 s (script entries started by then: 3)")]
    [InlineData("1.000 x\n2.000 y\n", "1.000 x\n", "line 2 differs at game time 2.000 s")]
    [InlineData("1.000 x\r\n", "1.000 x\n", null)]
    public void The_first_differing_line_is_named_with_its_game_time(string expected, string actual, string? starts)
    {
        var difference = GoldenRun.FirstDifference(expected, actual);
        if (starts == null) Assert.Null(difference);
        else
        {
            Assert.NotNull(difference);
            Assert.StartsWith(starts, difference);
            Assert.Contains("expected: ", difference);
            Assert.Contains("actual:   ", difference);
        }
    }

    [Fact]
    public void Expected_lines_must_show_in_their_order()
    {
        string dir = Path.Combine(Path.GetTempPath(), "golden-expect-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The args line leaves out --digest, so finding it in run.Args below shows that
            // loading adds it.
            File.WriteAllText(Path.Combine(dir, GoldenRun.RunFile), "args --fresh --seconds 1\nexpect screen A\nexpect screen B\n");
            var run = GoldenRun.Load(dir);
            Assert.Contains("--digest", run.Args);
            Assert.Empty(run.MissingExpectations("1.000 screen A\n2.000 screen B\n"));
            // Order counts: "screen A" is first met on the second line and no "screen B" follows
            // it, so B is the one reported although it was printed earlier.
            Assert.Equal(new[] { "screen B" }, run.MissingExpectations("1.000 screen B\n2.000 screen A\n"));
            // The same file is overwritten and loaded anew; a run with --input on its args line is
            // refused, as is one with an unknown leading word.
            File.WriteAllText(Path.Combine(dir, GoldenRun.RunFile), "args --fresh --input \"1 tap 1 1\"\n");
            Assert.Throws<FormatException>(() => GoldenRun.Load(dir));
            File.WriteAllText(Path.Combine(dir, GoldenRun.RunFile), "argz --fresh\n");
            Assert.Throws<FormatException>(() => GoldenRun.Load(dir));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Each row breaks one rule: an unknown key, a time that is no number, an unknown screen, an
    /// empty path, a count that is no number, or a rest without an end or with its end before its
    /// start.
    /// </summary>
    [Theory]
    [InlineData("jump=1")]
    [InlineData("from=soon")]
    [InlineData("press=Screen_Nowhere:Canvas/Button")]
    [InlineData("press=@later:Canvas/Button")]
    [InlineData("press=Screen_SurviveScreen:")]
    [InlineData("press=Screen_SurviveScreen:Canvas/Button:many")]
    [InlineData("rest=30")]
    [InlineData("rest=40-30")]
    [InlineData("rest=a-b")]
    [InlineData("race-until=soon")]
    public void Bad_bot_options_are_refused(string options)
    {
        Assert.Throws<FormatException>(() => BotOptions.Parse(options));
    }

    [Fact]
    public void Bot_options_read_as_written()
    {
        // A press reads as place, path and count. The place is a screen name or @ and a time, "|"
        // stays inside the path, and a missing count means 1, as for E/F. Attack, not given here,
        // is on by default, while Fetch and Hold are off.
        var o = BotOptions.Parse("from=22 until=80 continue=0 dodge=off turn=1 press=Screen_PauseScreen:A/B|C/D:3 press=@26:E/F");
        Assert.Equal((22.0, 80.0, false, false, true, true), (o.From, o.Until, o.ContinueAfterCatch, o.Dodge, o.Turn, o.Attack));
        Assert.Equal(2, o.Presses.Count);
        Assert.Equal(("Screen_PauseScreen", "A/B|C/D", 3), (o.Presses[0].Screen, o.Presses[0].Path, o.Presses[0].Times));
        Assert.Equal((26.0, "E/F", 1), (o.Presses[1].At, o.Presses[1].Path, o.Presses[1].Times));
        Assert.Equal((false, false), (o.Fetch, o.Hold));
    }

    [Fact]
    public void A_racer_lets_go_at_a_race_time_and_may_then_crash()
    {
        var o = BotOptions.Parse("from=22 race-until=8.5 crash=1");
        Assert.Equal((22.0, 8.5, true), (o.From, o.RaceUntil, o.CrashAfterLetGo));
        var plain = BotOptions.Parse("from=22");
        // Without race-until the limit is double.MaxValue, a race time no run reaches, so the
        // racer does not let go.
        Assert.Equal((double.MaxValue, false), (plain.RaceUntil, plain.CrashAfterLetGo));
    }

    /// <summary>
    /// The rows cover a state without "=", an unknown bot option, a missing "--" separator, a
    /// command with no --bot, and a host value that is no number.
    /// </summary>
    [Theory]
    [InlineData("--state", "nokey", "--", "--seconds", "1")]
    [InlineData("--bot", "jump=1", "--", "--seconds", "1")]
    [InlineData("--state", "playerPref_Tutorial=1")]
    [InlineData("--state", "playerPref_Tutorial=1", "--", "--seconds", "1")]
    [InlineData("--bot", "from=1", "--", "--seconds", "soon")]
    public void The_racer_host_command_refuses_bad_arguments_before_it_boots(params string[] args)
    {
        var errors = new StringWriter();
        Assert.Equal(ExitCodes.Usage, HostWithBot.Run(args, TextWriter.Null, errors));
        Assert.NotEmpty(errors.ToString().Trim());
    }

    [Fact]
    public void Rests_read_as_written()
    {
        var o = BotOptions.Parse("from=17 rest=521-575 rest=600.5-601");
        // Repeated rest options add up in the order written, and with none the list is empty.
        Assert.Equal(new[] { (521.0, 575.0), (600.5, 601.0) }, o.Rests);
        Assert.Empty(BotOptions.Parse("from=17").Rests);
    }

    [Theory]
    [InlineData("fetch=1", true, false)]
    [InlineData("hold=on", false, true)]
    [InlineData("fetch=yes hold=true", true, true)]
    [InlineData("fetch=0 hold=off", false, false)]
    public void Bring_back_and_hold_options_read_as_written(string text, bool fetch, bool hold)
    {
        var o = BotOptions.Parse(text);
        Assert.Equal((fetch, hold), (o.Fetch, o.Hold));
    }

    [Fact]
    public void A_way_names_a_street_and_its_side()
    {
        var o = BotOptions.Parse("turn=0 way=23:right way=10:left way=7:straight");
        // Sides are stored as numbers under the street's index: straight 0, left 1, right 2. A
        // missing side, an unknown side, and a street that is negative or no number are refused.
        Assert.Equal(new Dictionary<int, int> { [23] = 2, [10] = 1, [7] = 0 }, o.Ways);
        foreach (var bad in new[] { "way=23", "way=x:left", "way=23:back", "way=-1:left" })
            Assert.Throws<FormatException>(() => BotOptions.Parse(bad));
    }

    /// <summary>Watches the hero each frame and keeps how things stood when the run first ended.</summary>
    sealed class GameOverWatch : IHostPlayer
    {
        public bool Seen, PastEnd, NextPath;
        public int Path = -1;
        public float Energy, Beyond;
        public string? Animation;
        public int Rolls;

        public void BeforeFrame(World world, double now, ScriptedInput script)
        {
            // Nothing is taken until the game is over and the hero has its player object; Seen
            // then blocks later frames from overwriting that first picture.
            if (Seen || !PMH_Hero.bGameOver || PMH_GameView.pHero?.PlayerObj is not { } s) return;
            Seen = true;
            var hero = PMH_GameView.pHero;
            PastEnd = s.bTotalTarReached;
            NextPath = hero.bNxtPathAvail;
            Path = s.currentPathIndex;
            Energy = s.nEnergyMeter;
            var end = s.PointAt(s.prevPathID_LastPointID);
            // Straight-line distance from the street point looked up above to where the hero is
            // now.
            Beyond = System.Numerics.Vector3.Distance(end, hero.PlayerCurPos);
            Animation = PMH_AnimStatesCntrler.HeroAnimator?.GetCurrentState(0).Name;
            // Counts the roll sounds in the played list up to this frame, so a second roll before
            // the end would show as 2.
            Rolls = world.Audio.Played.Count(p => p.ClipName == PMH_Hero.SoundClipName(SoundIdx.Sound_HumanRoll));
        }
    }

    [Fact]
    public void The_dead_end_run_ends_in_a_fall_past_the_end_of_a_street_with_energy_left()
    {
        var run = GoldenRun.Load(Path.Combine(Root, "chase-dead-end"));
        // The arguments are copied before the script is appended, which leaves the loaded run's
        // own list unchanged.
        var args = new List<string>(run.Args) { "--input", run.ReadInput() };
        var watch = new GameOverWatch();
        var host = new Host(HostOptions.Parse(args.ToArray()), TextWriter.Null, TextWriter.Null) { Player = watch };
        Assert.Equal(ExitCodes.Done, host.Run());

        Assert.True(watch.Seen, "the run never ended");
        Assert.True(watch.PastEnd, "the run ended inside a street, not at its end");
        Assert.False(watch.NextPath);
        Assert.Equal(11, watch.Path);
        Assert.True(watch.Energy > 0.1f, $"energy {watch.Energy}: the hero ran out of it, he did not fall at the end");
        // Both bounds are included: a hero 1.8 from the point passes, one at 2.0 fails.
        Assert.InRange(watch.Beyond, 1.7f, 1.7f + 0.2f);
        Assert.Equal("RunToStop", watch.Animation);
        Assert.Equal(1, watch.Rolls);
    }

    /// <summary>Keeps, for the first chase frame, the hero playing and which hero models are on.</summary>
    sealed class ChaseHeroWatch : IHostPlayer
    {
        public int Hero = -1;
        public List<int> ModelsOn = new();

        public void BeforeFrame(World world, double now, ScriptedInput script)
        {
            // Hero doubles as the "already taken" mark: it stays -1 until the first frame on the
            // game screen that has a hero, and later frames are ignored.
            if (Hero >= 0 || PMH_GameView.nScreenMode != (int)ScreenModes.Screen_GameScreen || PMH_GameView.pHero is not { } hero) return;
            Hero = hero.nHeroIndex;
            // Records the index of each model that is present, not destroyed and active, so two
            // models left on together would both be listed.
            for (int i = 0; i < hero.HeroCharacters_Low.Length; i++)
                if (hero.HeroCharacters_Low[i] is { IsDestroyed: false, ActiveSelf: true }) ModelsOn.Add(i);
        }
    }

    [Theory]
    // run, carousel position of the hero bought and chosen (Swift Suzy at her price, Super Agile on offer)
    [InlineData("menu-hero-bought-then-chase", 1)]
    [InlineData("menu-hero-on-offer-then-chase", 3)]
    public void The_chase_after_a_hero_is_bought_and_chosen_is_run_by_that_hero(string name, int position)
    {
        var run = GoldenRun.Load(Path.Combine(Root, name));
        var watch = new ChaseHeroWatch();
        try
        {
            run.Play(run.ReadInput(), watch);
        }
        finally
        {
            // Clears the static game state even when the run throws, so later tests do not inherit
            // it; the watcher keeps its own copies for the asserts below.
            GameStatics.ResetAll();
        }
        Assert.Equal(position, watch.Hero);
        // The whole list is compared, so the chosen model must be on and no other with it.
        Assert.Equal(new[] { position }, watch.ModelsOn);
    }

    [Theory]
    [InlineData("", false, false)]
    [InlineData("challenge=1", true, false)]
    [InlineData("word=on challenge=0", false, true)]
    public void The_mission_seeking_options_are_off_unless_asked_for(string options, bool challenge, bool word)
    {
        // Each switch is read independently, and an empty option text is valid and leaves both
        // off.
        var o = BotOptions.Parse(options);
        Assert.Equal((challenge, word), (o.SeekChallenge, o.SeekLetters));
    }
}
