/*
 * Runs the wanted benchmark scenarios one after another in a fixed order and reports the ones
 * built here against their goals. RunAll asks the Runner for each name, and a builder method sets
 * up a world, warms it where needed, hands Runner.Measure a closure that steps one frame, and
 * returns the Measurement to be judged. Every world gets a temporary data folder of its own, which
 * is deleted only after the world is disposed. Worlds with the real game go through BootGame and
 * EndGame, which also reset process-wide static state, so two of them must not be open at once.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using StreetChase.Engine;
using StreetChase.Play;

namespace StreetChase.Bench;

/// <summary>The scenarios, in the order they run; the relative goals compare with one run before them.</summary>
public static class Scenarios
{
    /// <summary>
    /// Seconds of game time in one step. The loops below count in it: 120 steps are two seconds.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// Each name is one that RunAll passes to Wants, in the same order, so a new scenario has to be
    /// added in both places. The reported rows can differ: "physics" yields the two rows
    /// physics-300 and physics-1000.
    /// </summary>
    public static readonly string[] Names =
        { "engine-idle", "game-step", "game-pooled-step", "game-idle", "game-pooled", "game-shop", "triggers-x", "triggers-z", "physics", "animators", "routines", "chase", "chase-memory", "cold", "play", "view", "rooms", "lobby", "race-results", "race-standings", "joins", "race-traffic", "pictures" };

    /// <summary>
    /// Nothing is caught here, so a scenario that throws ends the run and the ones after it do not
    /// start.
    /// </summary>
    public static void RunAll(Runner run)
    {
        if (run.Wants("engine-idle")) EngineIdle(run);

        // What the game itself costs, apart from the host's watcher.
        if (run.Wants("game-step"))
            run.Report("game-step", GameScene(pooled: 0, run, watch: false), "reference: game-idle without the watcher", true);
        // The two step rows pass whatever they measure, as their last argument is a plain true.
        // They are there to be subtracted: if game-idle takes 25 us and game-step 18 us, the
        // watcher costs about 7 us a frame.
        if (run.Wants("game-pooled-step"))
            run.Report("game-pooled-step", GameScene(pooled: 4000, run, watch: false), "reference: game-pooled without the watcher", true);

        // Filled when either game-idle or game-pooled is wanted, because the pooled goal is a
        // ratio to it. That makes the forced idle!.Value below valid, and it means asking for
        // game-pooled alone also measures and reports game-idle.
        Measurement? idle = null;
        if (run.Wants("game-idle") || run.Wants("game-pooled"))
        {
            idle = GameScene(pooled: 0, run);
            run.Report("game-idle", idle.Value, "<= 30 us and 0 B a frame",
                idle.Value.MicrosecondsPerFrame <= 30 && idle.Value.AllocationFree);
        }
        if (run.Wants("game-pooled"))
        {
            var pooled = GameScene(pooled: 4000, run);
            // With idle at 20 us, a pooled frame of 28 us gives 1.40x and meets the goal, while 32
            // us gives 1.60x and misses it.
            double ratio = pooled.MicrosecondsPerFrame / idle!.Value.MicrosecondsPerFrame;
            run.Report("game-pooled", pooled, "within 1.5x of game-idle", ratio <= 1.5, $"({ratio:F2}x)");
        }
        if (run.Wants("game-shop"))
        {
            // The shop on screen: its store list's elastic view is looked at every frame.
            var shop = GameScene(pooled: 0, run, arrive: OpenShop);
            // Only allocation decides this row; the time is reported but not judged.
            run.Report("game-shop", shop, "0 B a frame", shop.AllocationFree);
        }

        // Either name runs and reports both directions, since the goal of triggers-z is its ratio
        // to triggers-x.
        if (run.Wants("triggers-x") || run.Wants("triggers-z"))
        {
            var alongX = Triggers(Vector3.UnitX, run);
            run.Report("triggers-x", alongX, "reference for triggers-z", true);
            var alongZ = Triggers(Vector3.UnitZ, run);
            double ratio = alongZ.MicrosecondsPerFrame / alongX.MicrosecondsPerFrame;
            run.Report("triggers-z", alongZ, "within 2x of triggers-x", ratio <= 2, $"({ratio:F2}x)");
        }

        if (run.Wants("physics"))
        {
            double few = PhysicsScenario.PerStep(run, 300);
            double many = PhysicsScenario.PerStep(run, 1000);
            // PerStep hands back a single number, so the other two values are filled in as zeros
            // and were not measured.
            var m300 = new Measurement(few, 0, 0);
            run.Report("physics-300", m300, $"<= 5 us a step with 300 live colliders and {PhysicsScenario.Bodies} bodies", few <= 5);
            double ratio = many / few;
            run.Report("physics-1000", new Measurement(many, 0, 0), "within 1.5x of physics-300 with 1,000 colliders", ratio <= 1.5, $"({ratio:F2}x)");
        }

        if (run.Wants("animators"))
        {
            var m = Animators(run);
            run.Report("animators", m, "0 B a frame", m.AllocationFree);
        }

        if (run.Wants("routines"))
        {
            var m = Routines(run);
            run.Report("routines", m, "0 B a frame", m.AllocationFree);
        }

        // The scenarios from here on hand nothing back, so no goal in this method can compare with
        // them. The rooms call plays RoomMix.Assumed in 500 rooms of eight, which is 4,000
        // connections.
        if (run.Wants("chase")) ChaseScenario.Run(run);
        if (run.Wants("chase-memory")) ChaseScenario.Memory(run);
        if (run.Wants("cold")) ColdScenario.Run(run, run.HostPath);
        if (run.Wants("play")) PlayScriptScenario.Run(run);
        if (run.Wants("view")) ViewScenario.Run(run);
        if (run.Wants("rooms")) RoomScenario.Run(run);
        if (run.Wants("lobby")) LobbyScenario.Run(run);
        if (run.Wants("race-results")) RaceScreensScenario.Run(run);
        if (run.Wants("race-standings")) RaceScenario.Run(run);
        if (run.Wants("joins")) JoinsScenario.Run(run);
        if (run.Wants("race-traffic")) RaceTrafficScenario.Run(run);
        if (run.Wants("pictures")) PicturesScenario.Run(run);
    }

    /// <summary>
    /// Only composes a path and creates nothing. The process id and a new Guid keep runs side by
    /// side, and worlds within one run, out of each other's data.
    /// </summary>
    static string TempData() => Path.Combine(Path.GetTempPath(), "sc-bench-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));

    static void DeleteData(string path)
    {
        // Cleaning up is best effort: a missing folder is skipped, and a file still in use or
        // access denied leaves the folder behind without failing a benchmark that has already been
        // measured.
        try { if (Directory.Exists(path)) Directory.Delete(path, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    // ---- the engine alone: 2,000 objects, 500 with an empty frame handler ----------------------

    sealed class Idle : Behaviour
    {
        protected override void OnFrame() { }
    }

    static void EngineIdle(Runner run)
    {
        var data = TempData();
        using (var world = new World(new WorldOptions { PersistentDataPath = data }))
        {
            // Every tenth object becomes a root and the nine after it its children, which makes
            // 200 trees of two levels. The first 500 objects, so the first 50 whole trees, carry
            // the empty handler.
            SceneObject? parent = null;
            for (int i = 0; i < 2000; i++)
            {
                var o = new SceneObject("o" + i);
                // Some depth, as a real scene has.
                if (i % 10 != 0 && parent != null) o.Transform.SetParent(parent.Transform, keepWorld: false);
                else parent = o;
                if (i < 500) o.AddComponent<Idle>();
            }
            var m = run.Measure(() => world.Step(Frame));
            run.Report("engine-idle", m, "< 100 us and 0 B a frame", m.MicrosecondsPerFrame < 100 && m.AllocationFree);
        }
        // Stands after the using block so that the world is disposed before its folder goes.
        DeleteData(data);
    }

    // ---- the booted game scene, idle on its first screen, stepped as the host steps it ---------

    /// <summary>The shipped game scene in a fresh world over a data folder of its own, the host's reports sent to report.</summary>
    internal static World BootGame(out string data, Action<string, string> report)
    {
        // The order matters: the log, the report sink and the game's statics are static and may
        // hold leftovers of an earlier world, so they are set before the options and the world are
        // made. The scripted activity goes in before LoadScene so that the scene never loads
        // against the default one. The caller owns the world and the folder and gives both to
        // EndGame.
        data = TempData();
        Log.Reset();
        HostReport.Sink = report;
        Game.GameStatics.ResetAll();
        var options = Game.GameWorldOptions.Create();
        options.PersistentDataPath = data;
        var world = new World(options);
        world.Platform.Activity = new TestSupport.ScriptedActivity();
        world.LoadScene("Game");
        return world;
    }

    /// <summary>Ends a world of <see cref="BootGame"/> and deletes its data folder.</summary>
    internal static void EndGame(World world, string data)
    {
        // Disposing comes first, so whatever teardown logs, reports or leaves in the statics is
        // wiped by the resets after it, and the folder is deleted once the world is finished with
        // it.
        world.Dispose();
        HostReport.Reset();
        Log.Reset();
        Game.GameStatics.ResetAll();
        DeleteData(data);
    }

    /// <summary>
    /// Measures frames of the booted game. A pooled count of 0 adds no pool, arrive moves the game
    /// to another screen first, and watch decides whether the watcher is part of the measured
    /// frame.
    /// </summary>
    static Measurement GameScene(int pooled, Runner run, bool watch = true, Action<World>? arrive = null)
    {
        var world = BootGame(out var data, static (_, _) => { });
        try
        {
            var watcher = new UiWatcher(static _ => { });
            var script = new ScriptedInput(InputScript.Parse(""), HostOptions.DesignSpace);
            // Looking before and after the first step, and again after arrive, keeps the watcher's
            // first sight of the screen out of the measured frames.
            watcher.Observe(world);
            world.Step(Frame);
            watcher.Observe(world);
            if (pooled > 0) AddPool(world, pooled);
            if (arrive != null)
            {
                arrive(world);
                watcher.Observe(world);
            }

            return run.Measure(() =>
            {
                // The script is empty, but feeding it is part of what a frame costs. It comes
                // before the step and gets the clock's time plus one frame, the moment this step
                // leads up to.
                script.Feed(world.Input, world.Clock.UnscaledTimeExact + Frame);
                world.Step(Frame);
                if (watch) watcher.Observe(world);
            });
        }
        finally
        {
            // Runs after Measure has returned its result, and also when booting's later steps or
            // arrive throw, so the next scenario starts from reset statics.
            EndGame(world, data);
        }
    }

    /// <summary>From the first screen to the shop's store tab, its list come to rest.</summary>
    static void OpenShop(World world)
    {
        // Waits at most 1,800 steps, 30 seconds of game time, for the home screen. Running out of
        // steps raises nothing here; the button press below throws if it finds no button.
        for (int i = 0; i < 60 * 30 && Game.PMH_GameView.nScreenMode != (int)Game.ScreenModes.Screen_HomeScreen; i++) world.Step(Frame);
        world.Step(Frame);
        if (!world.Ui.PressButton("HomeScreenCanvas/Shop_Icon")) throw new InvalidOperationException("no shop button on the home screen");
        // Two seconds of game time for the shop to open and its list to settle, so that the
        // measured frames show it at rest. The check after it keeps another screen from being
        // measured as the shop.
        for (int i = 0; i < 120; i++) world.Step(Frame);
        if (Game.PMH_GameView.nScreenMode != (int)Game.ScreenModes.Screen_PurchaseScreen) throw new InvalidOperationException("the shop did not open");
    }

    /// <summary>Switched-off copies parked below the streets, as the game's object pools keep them: four objects a copy.</summary>
    static void AddPool(World world, int objects)
    {
        var master = new SceneObject("PoolMaster");
        master.Tag = "Untagged";
        master.Transform.Position = new Vector3(0, -100, 0);
        master.AddComponent<BoxCollider>().IsTrigger = true;
        master.Visual = new VisualHint(VisualShape.Box, Vector3.One, Color.White);
        for (int i = 0; i < 3; i++)
        {
            var part = new SceneObject("Part" + i);
            part.Transform.SetParent(master.Transform, keepWorld: false);
            part.Transform.LocalPosition = new Vector3(0, 0.5f * i, 0);
            part.Visual = new VisualHint(VisualShape.Sphere, new Vector3(0.3f), Color.White);
        }
        master.SetActive(false);
        // Starts at 4 because the master and its three parts already count. For 4,000 objects that
        // gives 999 copies beside the master; a count that is no multiple of four is rounded up,
        // so 10 gives 12 objects.
        for (int made = 4; made < objects; made += 4)
        {
            var copy = world.Instantiate(master, master.Transform.Position, Quaternion.Identity);
            copy.SetActive(false);
        }
    }

    // ---- trigger boxes in a row, one kinematic body running along it ---------------------------

    sealed class Runner1D : Behaviour
    {
        /// <summary>
        /// Expected to be a unit vector, since the position is Axis times the distance run; a
        /// longer one would raise the real speed.
        /// </summary>
        public Vector3 Axis;
        public float Length, Speed = 12f;
        public int Enters, Exits;
        /// <summary>
        /// Distance from the origin along Axis, kept within 0 and Length.
        /// </summary>
        float at;

        protected override void OnFixedStep()
        {
            at += Speed * World.Clock.FixedDeltaTime;
            // Turns round at either end. An overshoot to 450.1 on a length of 450 is set back to
            // 450 with the speed negated, so the next step leads inward and the mover shuttles for
            // as long as the measurement lasts.
            if (at > Length || at < 0) { Speed = -Speed; at = Math.Clamp(at, 0, Length); }
            Transform.Position = Axis * at;
        }

        protected override void OnTriggerEnter(Collider other) => Enters++;
        protected override void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>
    /// Builds the same row and the same mover for whichever axis it is given, so a difference
    /// between two results comes from the direction alone.
    /// </summary>
    static Measurement Triggers(Vector3 axis, Runner run)
    {
        var data = TempData();
        using var world = new World(new WorldOptions { PersistentDataPath = data });
        const int boxes = 300;
        const float spacing = 1.5f;
        for (int i = 0; i < boxes; i++)
        {
            var o = new SceneObject("Trigger" + i);
            o.Transform.Position = axis * (i * spacing);
            o.AddComponent<BoxCollider>().IsTrigger = true;
        }
        var mover = new SceneObject("Mover");
        var body = mover.AddComponent<Rigidbody>();
        // Runner1D sets the position itself, so the body is kinematic and free of gravity to keep
        // the simulation from moving it too.
        body.IsKinematic = true;
        body.UseGravity = false;
        mover.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
        var r = mover.AddComponent<Runner1D>();
        r.Axis = axis;
        // The row is 300 * 1.5 = 450 units long. At 12 units a second the mover passes eight boxes
        // a second and needs 37.5 seconds for one way.
        r.Length = boxes * spacing;
        var m = run.Measure(() => world.Step(Frame));
        // A run without a single enter would look fast for having done no trigger work, so it is
        // called out; the measurement is still returned.
        if (r.Enters == 0) Console.WriteLine("  (the mover entered no trigger: the scenario is broken)");
        // Disposed by hand because the using declaration would act only at the end of the method,
        // after the folder is deleted. World.Dispose therefore runs twice here, as in Animators
        // and Routines, and has to allow that.
        world.Dispose();
        DeleteData(data);
        return m;
    }

    // ---- animators playing clips with curves and events ----------------------------------------

    const string Controller = """
    {
      "kind": "animator",
      "parameters": [ { "name": "jump", "type": "trigger" }, { "name": "pace", "type": "float", "default": 1 } ],
      "layers": [
        {
          "name": "Base",
          "states": [
            { "name": "Run", "length": 0.8, "loop": true, "speedParameter": "pace",
              "events": [ { "time": 0.2, "method": "Step", "int": 0 }, { "time": 0.6, "method": "Step", "int": 1 } ],
              "curves": [
                { "path": "Body", "property": "position.y", "keys": [[0, 0], [0.2, 0.1], [0.4, 0], [0.6, 0.1], [0.8, 0]] },
                { "path": "Body/Hip", "property": "rotation.x", "keys": [[0, -20], [0.4, 20], [0.8, -20]] },
                { "path": "Body/Hip/Spine", "property": "rotation.y", "keys": [[0, -5], [0.4, 5], [0.8, -5]] }
              ] },
            { "name": "Jump", "length": 0.5,
              "events": [ { "time": 0.25, "method": "Top", "string": "peak" } ],
              "curves": [
                { "path": "Body", "property": "position.y", "keys": [[0, 0], [0.25, 1.2], [0.5, 0]] },
                { "path": "Body", "property": "scale.y", "keys": [[0, 1], [0.25, 0.9], [0.5, 1]] },
                { "path": "Body/Hip", "property": "rotation.x", "keys": [[0, 0], [0.5, 30]] }
              ] }
          ],
          "transitions": [
            { "from": "Run", "to": "Jump", "duration": 0.1, "conditions": [ { "param": "jump", "mode": "trigger" } ] },
            { "from": "Jump", "to": "Run", "exitTime": 1, "duration": 0.15 }
          ]
        },
        {
          "name": "Arms", "weight": 0.5,
          "states": [
            { "name": "Swing", "length": 0.6, "loop": true,
              "events": [ { "time": 0.3, "method": "Swing" } ],
              "curves": [ { "path": "Body/Hip/Spine/Arm", "property": "rotation.z", "keys": [[0, -30], [0.3, 30], [0.6, -30]] } ] }
          ]
        }
      ]
    }
    """;

    /// <summary>
    /// Receives the clip events: Step, Top and Swing are the method names written in the Controller
    /// JSON, so renaming one means changing it there too. The counters show Animators that the
    /// events arrived.
    /// </summary>
    sealed class AnimatedHero : Behaviour
    {
        public Animator Animator = null!;
        public int Steps, Tops, Swings, frame;
        /// <summary>
        /// The remainder of the frame count at which this hero jumps. It has to lie within 0 to
        /// 119, or the hero never jumps.
        /// </summary>
        public int Phase;

        protected override void OnFrame()
        {
            // A jump every two seconds or so, each hero at its own phase.
            if (++frame % 120 == Phase) Animator.SetTrigger("jump");
        }

        /// <summary>
        /// Adding 1 + foot makes the event with argument 0 count as well: one run cycle, with feet
        /// 0 and 1, adds 3.
        /// </summary>
        public void Step(int foot) => Steps += 1 + foot;
        public void Top(string what) => Tops += what.Length;
        public void Swing() => Swings++;
    }

    static Measurement Animators(Runner run)
    {
        var data = TempData();
        using var world = new World(new WorldOptions { PersistentDataPath = data });
        AnimatorController controller;
        // The document is disposed right after parsing, so the controller must have read all it
        // needs by then. All 20 heroes share this one controller.
        using (var doc = JsonDocument.Parse(Controller)) controller = AnimatorController.Parse(doc.RootElement, "Bench/Hero");
        var heroes = new List<AnimatedHero>();
        for (int i = 0; i < 20; i++)
        {
            var root = new SceneObject("Hero" + i);
            root.Transform.Position = new Vector3(2 * i, 0, 0);
            var parent = root.Transform;
            // Each part is hung under the one before, giving the chain Body/Hip/Spine/Arm. The
            // curve paths in the Controller JSON name exactly these parts.
            foreach (var name in new[] { "Body", "Hip", "Spine", "Arm" })
            {
                var part = new SceneObject(name);
                part.Transform.SetParent(parent, keepWorld: false);
                parent = part.Transform;
            }
            var animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            var hero = root.AddComponent<AnimatedHero>();
            hero.Animator = animator;
            // Gives 0, 6, 12 up to 114, so one hero starts a jump every sixth frame and the load
            // is spread evenly instead of coming in one burst.
            hero.Phase = i * 6;
            heroes.Add(hero);
        }
        var m = run.Measure(() => world.Step(Frame));
        // Sums over all heroes, so one hero reaching an event is enough. Tops needs a jump to have
        // got halfway, 0.25 seconds into the clip.
        if (heroes.Sum(h => h.Steps) == 0 || heroes.Sum(h => h.Tops) == 0 || heroes.Sum(h => h.Swings) == 0)
            Console.WriteLine("  (some clip events never fired: the scenario is broken)");
        world.Dispose();
        DeleteData(data);
        return m;
    }

    // ---- routines and repeated invocations ----------------------------------------------------

    sealed class Busy : Behaviour
    {
        /// <summary>
        /// One wait shared by all instances, so yielding it allocates nothing. It lasts about three
        /// frames.
        /// </summary>
        static readonly WaitSeconds Short = new(0.05f);
        /// <summary>
        /// Read again at each yield, so a value set after AddComponent still takes effect.
        /// </summary>
        public bool Waits;
        public int Resumes, Ticks;

        protected override void OnStart()
        {
            StartRoutine(Loop());
            // Tick is found by its name and has no direct caller; nameof keeps the string right
            // when it is renamed.
            InvokeRepeating(nameof(Tick), 0.05f, 0.05f);
        }

        IEnumerator Loop()
        {
            while (true)
            {
                Resumes++;
                // Half of them wait a frame, half a short while, with one kept wait as the game keeps them.
                yield return Waits ? Short : null;
            }
        }

        void Tick() => Ticks++;
    }

    static Measurement Routines(Runner run)
    {
        var data = TempData();
        using var world = new World(new WorldOptions { PersistentDataPath = data });
        var all = new List<Busy>();
        // Odd numbers wait and even ones do not: 250 routines resume each frame and the other 250
        // about every third, roughly 333 resumes a frame, beside some 167 ticks.
        for (int i = 0; i < 500; i++)
        {
            var b = new SceneObject("Busy" + i).AddComponent<Busy>();
            b.Waits = i % 2 == 1;
            all.Add(b);
        }
        var m = run.Measure(() => world.Step(Frame));
        if (all.Sum(b => b.Ticks) == 0 || all.Sum(b => b.Resumes) == 0) Console.WriteLine("  (nothing ran: the scenario is broken)");
        world.Dispose();
        DeleteData(data);
        return m;
    }
}
