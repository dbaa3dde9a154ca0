using System.Collections;
using System.Numerics;
using System.Reflection;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// A surprise character that appears again keeps its behaviour: it comes back as a new one would
/// (every field, its handlers, its animator from the start), and appearing allocates nothing.
/// </summary>
[Collection("Game")]
public sealed class SurpriseAppearanceTests
{
    public SurpriseAppearanceTests() => GameStatics.ResetAll();

    /// <summary>Main street along +z to (0, 0, 20); a straight-ahead street beyond it and a left one.</summary>
    static WaypointPath[] Streets(HeroRun run) =>
    [
        run.Path("Main_0_3_0_1", Enumerable.Range(0, 11).Select(i => new Vector3(0, 0, 2f * i)).ToArray()),
        run.Path("Straight_1_3_0_1", Enumerable.Range(0, 11).Select(i => new Vector3(0, 0, 21 + 2f * i)).ToArray()),
        run.Path("Left_2_3_0_1", Enumerable.Range(0, 11).Select(i => new Vector3(-1 - 2f * i, 0, 21)).ToArray()),
    ];

    /// <summary>A seed whose second draw in [0, 100) is r: the placement draws first, the character's choice second.</summary>
    static int SeedWhoseSecondDraw(int r)
    {
        for (int seed = 1; ; seed++)
        {
            var g = new SeededRandom(seed);
            g.Range(0, 100);
            if (g.Range(0, 100) == r) return seed;
        }
    }

    /// <summary>The staged placement's step for a new street: a surprise character (the endless run's pick, two after the robber's) comes.</summary>
    static void Appear(HeroRun run, SeededRandom draws, int character = 0)
    {
        var hero = run.Hero;
        PMH_Constants.nSurpriseAI_SelProb = 100;
        hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        int count = PMH_FileReading.nAIPlayerCount;
        hero.nAIPlayerIndex = (character - 2 + count) % count;
        hero.sysRandom = draws;
        hero.SurpriseAIPlayerDataSelection();
    }

    static PMH_SurpriseAIplayer Behaviour(HeroRun run, int character = 0) => run.Hero.SurpriseCharacters[character].GetComponent<PMH_SurpriseAIplayer>()!;

    /// <summary>Every field of the behaviour's own type as text: arrays and lists by their items.</summary>
    static List<string> Fields(PMH_SurpriseAIplayer b)
    {
        var seen = new List<string>();
        for (var t = b.GetType(); t != typeof(Engine.Behaviour); t = t.BaseType!)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                seen.Add($"{f.Name} = {Text(f.GetValue(b))}");
        return seen;
    }

    static string Text(object? v) => v switch
    {
        null => "null",
        string s => s,
        IEnumerable e => "[" + string.Join(", ", e.Cast<object?>().Select(Text)) + "]",
        _ => v.ToString()!,
    };

    [Theory]
    [InlineData(20, "thrower")]
    [InlineData(45, "attacker")]
    [InlineData(80, "runner")]
    public void A_surprise_character_appearing_again_is_what_a_first_one_is(int action, string what)
    {
        using var run = new HeroRun();
        run.UseNetwork(Streets(run));
        run.StartOn(0, 1, 2f);
        var character = run.Hero.SurpriseCharacters[0];
        var animator = character.GetComponentInChildren<Animator>(true)!;
        int seed = SeedWhoseSecondDraw(action);

        Appear(run, new SeededRandom(seed));
        var first = Behaviour(run);
        var newOne = Fields(new PMH_SurpriseAIplayer());
        Assert.Equal(newOne, Fields(first));
        run.Frame();
        Assert.True(first.IsStarted && first.bPlaced, what);
        var firstStart = Fields(first);
        var firstState = (animator.GetCurrentState().Name, animator.GetCurrentState().NormalizedTime, PMH_SurpriseAIplayer.playerAction);

        // It plays its part (the stander's animator is set to peek or distract, the runner runs), then leaves with the street.
        PMH_Hero.bStrtButton = PMH_Hero.bAIplayerStart = PMH_Hero.bMissionIntro = PMH_Hero.bRobbingSceneFinished = true;
        PMH_Hero.bPauseButton = PMH_Hero.bGameOver = PMH_Hero.bLevelUp = false;
        PMH_GameView.nScreenMode = (int)ScreenModes.Screen_GameScreen;
        PMH_SurpriseAIplayer.bCanStart = true;
        for (int i = 0; i < 90; i++) run.Frame();
        Assert.True(animator.GetInteger(PMH_SurpriseAIplayer.ANIMATOR_VALUE) != 0 || !Fields(first).SequenceEqual(firstStart), what);
        PMH_Hero.bStrtButton = false;
        PMH_SurpriseAIplayer.bCanStart = false;
        run.Hero.destroy_SurprisePlayer();
        run.Frame();
        Assert.True(first.IsDestroyed);

        // Back on the same street with the same draws: the same behaviour, as a new one, starts as the first did.
        run.StartOn(0, 1, 2f);
        Appear(run, new SeededRandom(seed));
        var again = Behaviour(run);
        Assert.Same(first, again);
        Assert.Equal(newOne, Fields(again));
        Assert.False(again.IsStarted);
        Assert.Same(again, character.Components[^1]);
        run.Frame();
        Assert.True(again.IsStarted);
        var againStart = Fields(again);
        Assert.Equal(firstStart.Where(f => !f.StartsWith("ThrwObj") && !f.StartsWith("phero")), againStart.Where(f => !f.StartsWith("ThrwObj") && !f.StartsWith("phero")));
        Assert.Equal(firstState, (animator.GetCurrentState().Name, animator.GetCurrentState().NormalizedTime, PMH_SurpriseAIplayer.playerAction));
        if (what == "thrower") Assert.False(again.ThrwObj!.IsDestroyed);
    }

    [Fact]
    public void Appearing_first_and_again_and_again_allocates_nothing()
    {
        using var run = new HeroRun();
        run.UseNetwork(Streets(run));
        run.StartOn(0, 1, 2f);
        // The attacker: a thrower's bottle is made anew at each appearance.
        var draws = new SeededRandom(1);
        int seed = SeedWhoseSecondDraw(45);
        int started = 0;
        void Appearance(int character)
        {
            draws.Reseed(seed);
            Appear(run, draws, character);
            run.Frame();
            if (Behaviour(run, character).bPlaced) started++;
            run.Frame();
            run.Hero.destroy_SurprisePlayer();
            run.Frame();
        }
        // What the run's world fills once (the hero's first plays, the late frames' lists, the
        // characters' copy of the streets at the first appearance) is filled first.
        for (int i = 0; i < 300; i++) run.Frame();
        Appearance(0);
        Appearance(0);
        started = 0;
        // The others appear for the first time, then each again: their behaviours and animators were made while loading.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < 20; i++) Appearance(i % 10);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(19, started);
        Assert.Equal(0, PMH_SurpriseAIplayer.playerAction);
    }

    [Fact]
    public void A_thrower_appearing_and_throwing_again_and_again_allocates_nothing_after_the_chase_set_up()
    {
        using var run = new HeroRun();
        run.UseNetwork(Streets(run));
        run.StartOn(0, 1, 2f);
        var draws = new SeededRandom(1);
        int seed = SeedWhoseSecondDraw(20);
        int thrown = 0;
        var bottles = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        void Appearance(int character)
        {
            draws.Reseed(seed);
            Appear(run, draws, character);
            run.Frame();
            var thrower = Behaviour(run, character);
            if (thrower.ThrwObj is { } bottle)
            {
                bottles.Add(bottle);
                thrower.EndOfAnimCheck(3);
                if (bottle.GetComponent<Rigidbody>() != null) thrown++;
            }
            run.Frame();
            run.Hero.destroy_SurprisePlayer();
            run.Frame();
        }
        for (int i = 0; i < 300; i++) run.Frame();
        // The chase set-up makes the throwers' bottles ahead, even before the world's first thrower.
        PMH_ObjPlacing.ReservePoolCopies();
        // What the world fills at its first thrower (the index's entry for the bottle's name) is filled first.
        Appearance(0);
        thrown = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < 20; i++) Appearance(i % 10);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(19, thrown);
        Assert.Equal((int)SurpriseAIplayerActions.stand_Throw, PMH_SurpriseAIplayer.playerAction);
        // The bottles are the pool's two, handed out by turns.
        Assert.Equal(2, bottles.Count);
        Assert.Equal(2, PMH_ObjPlacing.SurpriseBottlePool!.Copies);
    }

    /// <summary>A source's own settings and state as text (not the object it is on).</summary>
    static List<string> Settings(AudioSource s) =>
        typeof(AudioSource).GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
            .Where(p => p.GetIndexParameters().Length == 0)
            .Select(p => $"{p.Name} = {Text(p.GetValue(s))}")
            .Append($"Enabled = {s.Enabled}")
            .ToList();

    [Fact]
    public void A_surprise_characters_first_sound_source_is_a_new_one_made_while_loading()
    {
        using var run = new HeroRun();
        run.UseNetwork(Streets(run));
        run.StartOn(0, 1, 2f);
        var hero = run.Hero;
        var newOne = Settings(new SceneObject("New").AddComponent<AudioSource>());
        var clip = new AudioClip { Name = "throw", Path = "Audio/throw", Length = 0.5f };
        for (int i = 0; i < hero.SurpriseCharacters.Length; i++)
        {
            var character = hero.SurpriseCharacters[i];
            character.SetActive(true);
            Assert.Null(character.GetComponent<AudioSource>());
            int count = character.Components.Count;

            long before = GC.GetAllocatedBytesForCurrentThread();
            var voice = hero.AddSurpriseVoice(character);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, bytes);
            Assert.Same(voice, character.GetComponent<AudioSource>());
            Assert.Same(voice, character.Components[^1]);
            Assert.Equal(count + 1, character.Components.Count);
            Assert.True(voice.IsActiveAndEnabled);
            Assert.Equal(newOne, Settings(voice));
            voice.PlayOneShot(clip);
            Assert.Equal(1, voice.OneShotsPlaying);
            Assert.Equal((character.Name, "throw"), (run.World.Audio.Played[^1].ObjectName, run.World.Audio.Played[^1].ClipName));
            // The one made while loading is used once; a character that lost its source gets a new one.
            character.RemoveComponent(voice);
            var another = hero.AddSurpriseVoice(character);
            Assert.NotSame(voice, another);
            Assert.Equal(newOne, Settings(another));
            character.SetActive(false);
        }
    }
}
