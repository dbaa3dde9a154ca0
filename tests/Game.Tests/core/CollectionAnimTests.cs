/*
 * Covers the flying copies of PMH_CollectionAnim, the spinning pick-ups, PowerUpAnimHandler and
 * the run screen's PickupAnimScript. Tests step a 1080 by 1920 world in frames of 1/60 s and
 * compare positions with Curve, or arrival frames with FrameOf. PMH_CollectionAnim keeps its
 * copies and their records in static fields, which the tests read directly. The run screen works
 * differently: elements put on the hero's pBezierAnimation list are drawn by PickupAnimScript into
 * a set of slots it reuses, with nBezierAnimUIelementCount kept equal to the list's length by
 * whoever adds or clears.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public sealed class CollectionAnimTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly KitTestWorld kit = new(width: 1080, height: 1920);

    World W => kit.World;

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// A quadratic Bezier curve: it starts at p0 for u = 0, ends at p2 for u = 1 and is pulled
    /// towards p1 without reaching it. Halfway the weights are 1/4, 1/2 and 1/4. The tests use it
    /// for sizes, anchors and offsets as well as for positions.
    /// </summary>
    static Vector2 Curve(Vector2 p0, Vector2 p1, Vector2 p2, float u) =>
        (1 - u) * (1 - u) * p0 + 2 * u * (1 - u) * p1 + u * u * p2;

    /// <summary>The first 1/60 s frame whose end time reaches the arrival time.</summary>
    static int FrameOf(double seconds) => (int)Math.Ceiling(seconds * 60 - 1e-6);

    PMH_CollectionAnim NewAnim(string name = "Shop")
    {
        var host = new SceneObject(name);
        return host.AddComponent<PMH_CollectionAnim>();
    }

    static Vector2 ScreenCentreOf(SceneObject o) => o.GetComponent<RectTransform>()!.ScreenCentre;

    [Theory]
    [InlineData(10, 1f, 0.2f)]
    [InlineData(4, 2f, 0.5f)]
    [InlineData(3, 0.5f, 0.25f)]
    public void Copies_arrive_staggered_and_the_overlay_goes_with_the_last(int count, float time, float delay)
    {
        var anim = NewAnim();
        anim.SetCanvas_CollectionAnimData(new(100, 100), new(500, 900), new(900, 1700), time, delay, null, 35, 35, count, 7);

        var canvas = W.Find("parentCanvas");
        Assert.NotNull(canvas);
        Assert.Equal(7, canvas!.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal(count, canvas.Transform.ChildCount);

        // Frames count from 1, so 0 can stand for a copy that is still flying.
        var arrival = new int[count];
        int canvasGone = 0;
        // The last copy lands at frame 60; the 30 further frames let a late one show up with its
        // real frame instead of 0.
        for (int frame = 1; frame <= 90; frame++)
        {
            W.Step(Dt);
            for (int i = 0; i < count; i++)
                if (arrival[i] == 0 && W.Find("parentCanvas/childcanvas" + i) == null) arrival[i] = frame;
            if (canvasGone == 0 && W.Find("parentCanvas") == null)
            {
                canvasGone = frame;
                // The status must drop in the very frame the overlay goes, and hold true in each
                // frame before.
                Assert.False(anim.GetAnimStatus());
            }
            else if (canvasGone == 0) Assert.True(anim.GetAnimStatus());
        }

        for (int i = 0; i < count; i++)
        {
            // u runs to the time at a rate of time + i x delay per second.
            double due = time / (time + i * (double)delay);
            // In the first row copy 9 is due after 1 / (1 + 9 x 0.2) = 0.357 s, or 21.4 frames, so
            // it is gone at frame 22.
            Assert.Equal(FrameOf(due), arrival[i]);
            Assert.False(PMH_CollectionAnim.childAnimData[i].bChildAnim);
        }
        // Copy 0 has no delay added, so its rate equals the distance it runs and it needs one
        // second whatever the time is: 2 / 2 = 1 in the second row. A longer time therefore does
        // not slow the flight as a whole; it only narrows the spread between copies.
        Assert.Equal(60, arrival[0]);
        Assert.Equal(arrival[0], canvasGone);
        // The delay makes later copies faster, so copy 0 is the last to land and the overlay
        // leaves with it.
        Assert.Equal(arrival.Max(), canvasGone);
        Assert.Null(PMH_CollectionAnim.GO_ParentObj);
    }

    [Fact]
    public void Ten_payment_coins_land_between_a_third_and_one_second()
    {
        var anim = NewAnim();
        anim.SetCanvas_CollectionAnimData(new(0, 0), new(300, 300), new(600, 0), 1f, 0.2f, null, 35, 35, 10, 3);

        // 1 / 2.8 s falls on frame 22, so this stops at frame 21, one before copy 9 lands. Copy 8
        // needs 1 / 2.6 s and stays until frame 24.
        W.RunFrames(FrameOf(1 / 2.8) - 1);
        Assert.NotNull(W.Find("parentCanvas/childcanvas9"));
        W.Step(Dt);
        Assert.Null(W.Find("parentCanvas/childcanvas9"));
        Assert.NotNull(W.Find("parentCanvas/childcanvas8"));

        // 22 frames have run, so 37 more end at frame 59, when copy 1 has been gone since frame 50
        // and copy 0 has one frame left.
        W.RunFrames(59 - FrameOf(1 / 2.8));
        var canvas = W.Find("parentCanvas");
        Assert.NotNull(canvas);
        Assert.Equal(1, canvas!.Transform.ChildCount);
        Assert.Equal("childcanvas0", canvas.Transform.GetChild(0).Object.Name);
        W.Step(Dt);
        Assert.Null(W.Find("parentCanvas"));
    }

    /// <summary>
    /// The frame counts keep u below 1, since a landed copy is removed and could not be found. Copy
    /// 3 at frame 36 is at 0.6 x 1.6 = 0.96, and copy 9 at frame 21 is at 0.35 x 2.8 = 0.98.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 15)]
    [InlineData(0, 30)]
    [InlineData(0, 59)]
    [InlineData(3, 10)]
    [InlineData(3, 36)]
    [InlineData(9, 21)]
    public void Copies_follow_the_curve_in_screen_pixels(int copy, int frames)
    {
        var src = new Vector2(120, 1500);
        var centre = new Vector2(700, 200);
        var dst = new Vector2(980, 1800);
        var anim = NewAnim();
        anim.SetCanvas_CollectionAnimData(src, centre, dst, 1f, 0.2f, null, 35, 35, 10, 0);

        W.RunFrames(frames);

        float u = frames * Dt * (1f + copy * 0.2f);
        var expected = Curve(src, centre, dst, u);
        var obj = W.Find("parentCanvas/childcanvas" + copy)!;
        var at = ScreenCentreOf(obj);
        Assert.Equal(expected.X, at.X, 0.05f);
        Assert.Equal(expected.Y, at.Y, 0.05f);
        Assert.Equal(-1.8f, obj.Transform.LocalPosition.Z, 4);
        // The record holds the same screen pixels as the drawn copy, so a mistake in the
        // conversion to canvas units would show in the object but not here.
        Assert.Equal(expected.X, PMH_CollectionAnim.childAnimData[copy].vCurrPos.X, 2);
        Assert.Equal(expected.Y, PMH_CollectionAnim.childAnimData[copy].vCurrPos.Y, 2);
    }

    [Fact]
    public void The_overlay_is_a_half_matched_320_by_480_canvas_of_sized_copies()
    {
        var sprite = new Sprite { Width = 64, Height = 64 };
        var anim = NewAnim();
        anim.SetCanvas_CollectionAnimData(new(10, 10), new(20, 20), new(30, 30), 1f, 0.2f, sprite, 35, 22, 2, 12);

        // No frame is stepped in this test: the canvas, the copies and their records must be
        // complete when the call returns.
        var canvas = PMH_CollectionAnim.GO_ParentObj!.GetComponent<Canvas>()!;
        Assert.Equal(CanvasRenderMode.Overlay, canvas.RenderMode);
        Assert.Equal(CanvasScaleMode.ScaleWithScreenSize, canvas.ScaleMode);
        Assert.Equal(new Vector2(320, 480), canvas.ReferenceResolution);
        Assert.Equal(0.5f, canvas.MatchWidthOrHeight);
        for (int i = 0; i < 2; i++)
        {
            var copy = PMH_CollectionAnim.GO_ChildObj[i]!;
            Assert.Equal("childcanvas" + i, copy.Name);
            Assert.Same(sprite, copy.GetComponent<Image>()!.Sprite);
            // The size comes from the arguments, 35 by 22, and not from the 64 by 64 sprite.
            Assert.Equal(new Vector2(35, 22), copy.GetComponent<RectTransform>()!.SizeDelta);
            var d = PMH_CollectionAnim.childAnimData[i];
            Assert.True(d.bChildAnim);
            Assert.Equal(1f, d.fAnimTotalTime);
            // The two times play different parts: fAnimTotalTime is the value the parameter runs
            // up to, fAnimTime its rate per second, here 1 for copy 0 and 1.2 for copy 1.
            Assert.Equal(1f + 0.2f * i, d.fAnimTime, 5);
        }
    }

    [Fact]
    public void A_labelled_copy_keeps_its_text_at_a_fixed_pixel_offset()
    {
        var anim = NewAnim("DailyChallenges");
        anim.SetCanvas_CollectionAnimDataWithText(new(200, 300), new(400, 900), new(800, 1600), 1f, 0.2f, null, 22, 22, 1, "x250", null, 5);

        int done = 0;
        foreach (int frames in new[] { 1, 20, 45 })
        {
            // The counts are totals, so only the difference is run: 1, then 19, then 25 frames.
            // The last total, 45, stays below the 60 at which the copy would vanish.
            W.RunFrames(frames - done);
            done = frames;
            var copy = W.Find("parentCanvas/childcanvas0")!;
            var label = copy.FindChild("textObj0")!;
            var text = label.GetComponent<Text>()!;
            Assert.Equal("x250", text.Content);
            Assert.True(text.BestFit);
            Assert.Equal(1, text.MinFontSize);
            Assert.Equal(20, text.MaxFontSize);
            // The offset is measured between screen centres because the canvas is scaled; an
            // offset kept in canvas units would come out as a different number of pixels.
            var offset = ScreenCentreOf(label) - ScreenCentreOf(copy);
            Assert.Equal(11.5f, offset.X, 2);
            Assert.Equal(15.7f, offset.Y, 2);
        }
    }

    [Fact]
    public void Hiding_stops_the_flight_and_removes_the_overlay()
    {
        var anim = NewAnim();
        anim.SetCanvas_CollectionAnimData(new(0, 0), new(5, 5), new(9, 9), 1f, 0.2f, null, 35, 35, 10, 0);
        W.RunFrames(10);
        // This status stays false during an overlay flight, so it cannot be used in place of
        // GetAnimStatus.
        Assert.False(anim.GetCanvasAnimStatus());

        anim.HideCanvas();

        Assert.False(anim.GetAnimStatus());
        Assert.Null(W.Find("parentCanvas"));
        // The records outlive HideCanvas, so copy 0's value can still be read. Five more frames
        // must leave it as it is, which shows that the update has stopped and not just the
        // drawing.
        float u = PMH_CollectionAnim.childAnimData[0].fAnimStartTime;
        W.RunFrames(5);
        Assert.Equal(u, PMH_CollectionAnim.childAnimData[0].fAnimStartTime);
    }

    [Fact]
    public void A_new_start_replaces_the_copy_records_of_the_last()
    {
        var shop = NewAnim("Shop");
        shop.SetCanvas_CollectionAnimData(new(0, 0), new(5, 5), new(9, 9), 1f, 0.2f, null, 35, 35, 10, 0);
        // The list is static and shared by both hosts, so the reference is kept to show that the
        // second start makes a new list instead of refilling this one.
        var first = PMH_CollectionAnim.childAnimData;
        shop.HideCanvas();

        var menu = NewAnim("Menu");
        menu.SetCanvas_CollectionAnimData(new(0, 0), new(5, 5), new(9, 9), 1f, 0.2f, null, 35, 35, 3, 0);

        Assert.NotSame(first, PMH_CollectionAnim.childAnimData);
        Assert.Equal(3, PMH_CollectionAnim.childAnimData.Count);
        // The array shrinks with the count; a leftover length of 10 would keep entries for copies
        // that no longer exist.
        Assert.Equal(3, PMH_CollectionAnim.GO_ChildObj.Length);
    }

    SceneObject WorldCanvas()
    {
        var root = new SceneObject("LeaderboardCanvas");
        // Anchors are fractions of this rectangle and offsets are units within it, so the canvas
        // needs a size of its own.
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 300);
        root.AddComponent<Canvas>().RenderMode = CanvasRenderMode.World;
        return root;
    }

    /// <summary>
    /// At frame 48 the copies stand at u = 0.8, 0.96 and 1.12, so copy 2 has landed and takes the
    /// hidden branch below; at frames 5 and 24 all three are in flight.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(24)]
    [InlineData(48)]
    public void World_space_copies_move_by_anchor_and_offset(int frames)
    {
        var parent = WorldCanvas();
        var anim = NewAnim("Leaderboard");
        // Anchor and offset each get their own three points, and the two curves run on the same u.
        Vector2 a0 = new(0.1f, 0.9f), a1 = new(0.5f, 0.2f), a2 = new(0.9f, 0.8f);
        Vector2 o0 = new(-20, 10), o1 = new(40, -30), o2 = new(0, 0);
        var scale = new Vector3(0.5f, 0.5f, 1f);
        anim.SetCanvas_CollectionAnimData_WorldSpace(parent, o0, o1, o2, a0, a1, a2, scale, Vector3.One, Vector3.One * 2,
            1f, 0.2f, null, 30, 30, 3);
        Assert.True(anim.bisWorldCanvas);
        // The copies hang on the caller's canvas, so no overlay parent may be made.
        Assert.Null(PMH_CollectionAnim.GO_ParentObj);

        W.RunFrames(frames);

        for (int i = 0; i < 3; i++)
        {
            float u = frames * Dt * (1f + i * 0.2f);
            var copy = parent.FindChild("childcanvas" + i)!;
            if (u >= 1f)
            {
                // Landed: hidden until copy 0 takes them all away.
                Assert.False(copy.ActiveSelf);
                continue;
            }
            Assert.True(copy.ActiveSelf);
            var rect = copy.GetComponent<RectTransform>()!;
            var anchor = Curve(a0, a1, a2, u);
            var offset = Curve(o0, o1, o2, u);
            Assert.Equal(anchor.X, rect.AnchorMin.X, 4);
            Assert.Equal(anchor.Y, rect.AnchorMax.Y, 4);
            Assert.Equal(offset.X, rect.AnchoredPosition.X, 3);
            Assert.Equal(offset.Y, rect.AnchoredPosition.Y, 3);
            Assert.Equal(-100f, copy.Transform.LocalPosition.Z);
            // The three scales passed in differ, yet the copy still has the first one at the
            // frames tested.
            Assert.Equal(scale, copy.Transform.LocalScale);
        }
    }

    [Fact]
    public void World_space_copies_are_all_removed_when_copy_0_lands()
    {
        var parent = WorldCanvas();
        var anim = NewAnim("Leaderboard");
        anim.SetCanvas_CollectionAnimData_WorldSpace(parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.One,
            Vector2.One, Vector3.One, Vector3.One, Vector3.One, 1f, 0.2f, null, 30, 30, 4);

        // Copy 3 runs at 1.6 a second and lands on frame 38, so this stops at frame 39. Copy 2, at
        // 1.4, flies until frame 43.
        W.RunFrames(FrameOf(1 / 1.6) + 1);
        // Copy 3 has landed and is hidden; the others fly on.
        Assert.False(parent.FindChild("childcanvas3")!.ActiveSelf);
        Assert.True(parent.FindChild("childcanvas0")!.ActiveSelf);

        W.RunFrames(59 - (FrameOf(1 / 1.6) + 1));
        // At frame 59 the three landed copies are hidden but still children of the canvas, so a
        // caller that counts children sees all four.
        Assert.Equal(4, parent.Transform.ChildCount);
        Assert.True(anim.GetAnimStatus());
        W.Step(Dt);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.False(anim.GetAnimStatus());
        // The canvas belongs to the caller, so the clean-up takes the copies and leaves their
        // parent, unlike the overlay, which goes as a whole.
        Assert.False(parent.IsDestroyed);
    }

    [Fact]
    public void Switching_a_world_space_animation_off_removes_its_copies()
    {
        var parent = WorldCanvas();
        var anim = NewAnim("Leaderboard");
        anim.SetCanvas_CollectionAnimData_WorldSpace(parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.One,
            Vector2.One, Vector3.One, Vector3.One, Vector3.One, 1f, 0.2f, null, 30, 30, 5);
        W.RunFrames(10);

        // The copies are children of another object and would not disappear with the host, so
        // switching the host off has to remove them. No frame follows, so it must happen in the
        // call itself.
        anim.Object.SetActive(false);

        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.False(anim.GetAnimStatus());
    }

    // ---- spinning pick-ups and power-up animations ------------------------------------------

    static void SetRun(bool start, bool robbed, bool paused, bool over, bool levelUp)
    {
        PMH_Hero.bStrtButton = start;
        PMH_Hero.bRobbingSceneFinished = robbed;
        PMH_Hero.bPauseButton = paused;
        PMH_Hero.bGameOver = over;
        PMH_Hero.bLevelUp = levelUp;
    }

    /// <summary>
    /// The first row is the one state that spins, and each other row changes a single flag of it,
    /// so every flag is shown to stop the spin by itself.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, false, false, true)]
    [InlineData(false, true, false, false, false, false)]
    [InlineData(true, false, false, false, false, false)]
    [InlineData(true, true, true, false, false, false)]
    [InlineData(true, true, false, true, false, false)]
    [InlineData(true, true, false, false, true, false)]
    public void Pick_ups_spin_only_in_a_live_run(bool start, bool robbed, bool paused, bool over, bool levelUp, bool spins)
    {
        var coin = new SceneObject("Coin").AddComponent<PMH_CoinRotation>();
        var glow = new SceneObject("Glow").AddComponent<PMH_Rotation_X_axis>();
        SetRun(start, robbed, paused, over, levelUp);

        // A quarter of a second at the default speeds gives 120 x 0.25 = 30 degrees for the coin
        // and 240 x 0.25 = 60 for the glow.
        W.Step(0.25f);

        // 20 x 6 = 120 degrees a second about y; 30 x 8 = 240 about z.
        var expectedCoin = spins ? MathX.Euler(0, 30, 0) : Quaternion.Identity;
        var expectedGlow = spins ? MathX.Euler(0, 0, 60) : Quaternion.Identity;
        // The dot product of two unit quaternions is close to 1 when they describe the same turn,
        // which leaves room for rounding.
        Assert.True(Quaternion.Dot(expectedCoin, coin.Transform.LocalRotation) > 0.99999f);
        Assert.True(Quaternion.Dot(expectedGlow, glow.Transform.LocalRotation) > 0.99999f);
    }

    [Fact]
    public void A_coin_spins_about_its_own_axis_at_its_own_speed()
    {
        var obj = new SceneObject("Coin");
        obj.Transform.LocalRotation = MathX.Euler(90, 0, 0);
        var coin = obj.AddComponent<PMH_CoinRotation>();
        coin.RotateSpeed = 45;
        SetRun(true, true, false, false, false);

        W.Step(0.1f);

        // The turn is 45 x 6 x 0.1 = 27 degrees. Standing on the right of the product it applies
        // about the coin's own, already tilted y axis; on the left it would turn about the
        // parent's.
        var expected = MathX.Euler(90, 0, 0) * MathX.Euler(0, 27, 0);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, obj.Transform.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void A_power_up_plays_its_animation_once_each_time_it_is_switched_on()
    {
        var obj = new SceneObject("Magnet");
        // The object stays off while it is put together, so that switching it on below is the
        // first enable the handler sees with its clip in place.
        obj.SetActive(false);
        var player = obj.AddComponent<ClipPlayer>();
        // With the player's own start turned off, a running clip can only come from the handler.
        player.PlayOnEnable = false;
        // The clip is 0.5 s long and set to loop, so silence after 0.6 s shows that the handler
        // overrides the loop and plays it once.
        player.AddClip("spin", 0.5f, loop: true);
        obj.AddComponent<PowerUpAnimHandler>();

        obj.SetActive(true);
        Assert.True(player.IsPlaying("spin"));
        W.RunFor(0.6f);
        Assert.False(player.IsPlaying());

        obj.SetActive(false);
        obj.SetActive(true);
        Assert.True(player.IsPlaying("spin"));
    }
    // ---- the run screen's pick-up overlay ---------------------------------------------------

    PMH_Hero Hero()
    {
        // Kept inactive: only its lists and mission record are needed, not its start-up.
        var obj = new SceneObject("Hero");
        obj.SetActive(false);
        var hero = obj.AddComponent<PMH_Hero>();
        PMH_GameView.pHero = hero;
        return hero;
    }

    PickupAnimScript PickupOverlay(int slots = 6)
    {
        var root = new SceneObject("PickupAnimCanvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().MatchWidthOrHeight = 0.5f;
        // The slots are named by their number and created in that order, which the order of
        // pickupObj is checked against.
        for (int i = 0; i < slots; i++)
        {
            var slot = new SceneObject(i.ToString());
            slot.Transform.SetParent(root.Transform, keepWorld: false);
            slot.AddComponent<RectTransform>();
            slot.AddComponent<Image>();
        }
        // The script comes last because it collects and hides the slots as it wakes; slots added
        // later would be missed.
        return root.AddComponent<PickupAnimScript>();
    }

    static PMH_BezierAnimation Flying(PMH_Hero hero, float speed, Sprite? sprite = null)
    {
        // After the three points come the starting parameter 0, the speed, and a width and height
        // for each point: 40 by 40, 120 by 90 and 20 by 10.
        var e = new PMH_BezierAnimation(sprite ?? new Sprite { Name = "coin" }, false,
            new Vector3(540, 1600, 0), new Vector3(100, 300, 0), new Vector3(900, 80, 0), 0f, speed, 40, 40, 120, 90, 20, 10);
        hero.pBezierAnimation.Add(e);
        // The count is a separate field that adding to the list does not update, so it is set
        // again after each addition.
        hero.nBezierAnimUIelementCount = hero.pBezierAnimation.Count;
        return e;
    }

    static PMH_BezierAnimation Letter(PMH_Hero hero, string letter)
    {
        var e = new PMH_BezierAnimation(letter, new Vector3(540, 1600, 0), new Vector3(100, 300, 0), new Vector3(900, 80, 0),
            0f, 0.5f, 40, 40, 120, 90, 20, 10, Color.White, 18f);
        hero.pBezierAnimation.Add(e);
        hero.nBezierAnimUIelementCount = hero.pBezierAnimation.Count;
        return e;
    }

    [Fact]
    public void Waking_the_overlay_hides_its_slots_in_order()
    {
        // Called for its side effect: it installs the hero that the overlay looks up.
        Hero();
        var overlay = PickupOverlay(4);

        Assert.Equal(new[] { "0", "1", "2", "3" }, overlay.pickupObj.Select(o => o.Name));
        Assert.All(overlay.pickupObj, o => Assert.False(o.ActiveSelf));
        Assert.Equal(0, PickupAnimScript.objVal);
    }

    /// <summary>
    /// The parameter grows by twice the speed per second, so 0.5 lands at frame 60 and 0.8 at frame
    /// 38. The largest counts, 59 and 37, are the last frames in flight.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(0.5f, 12)]
    [InlineData(0.5f, 31)]
    [InlineData(0.5f, 59)]
    [InlineData(0.8f, 20)]
    [InlineData(0.8f, 37)]
    public void Pick_ups_fly_the_curve_with_y_from_the_top(float speed, int frames)
    {
        var hero = Hero();
        PickupOverlay();
        PMH_GameView.nScreenMode = 1;
        var e = Flying(hero, speed);

        W.RunFrames(frames);

        // Each frame draws at the parameter reached so far, then moves it on by 2 x speed x dt.
        float u = (frames - 1) * Dt * 2f * speed;
        var p = Curve(new(540, 1600), new(100, 300), new(900, 80), u);
        var size = Curve(new(40, 40), new(120, 90), new(20, 10), u);
        var rect = e.img_Rect!;
        Assert.Same(e.GO, rect.Object);
        Assert.Equal(p.X, rect.ScreenCentre.X, 0.05f);
        // The curve's y counts down from the top and ScreenCentre counts up from the bottom: a y
        // of 1600 lies 1920 - 1600 = 320 above the lower edge.
        Assert.Equal(1920f - p.Y, rect.ScreenCentre.Y, 0.05f);
        Assert.Equal(size.X, rect.WorldRect.Width, 0.05f);
        Assert.Equal(size.Y, rect.WorldRect.Height, 0.05f);
        // The stored parameter is one step ahead of the drawn one: after 12 frames at speed 0.5
        // the picture stands at 11/60 and fTime is 12/60.
        Assert.Equal(frames * Dt * 2f * speed, e.fTime, 4);
    }

    /// <summary>
    /// Picture and Text may hand out a landed element again, while the constructor makes a new one,
    /// which is why the reuse tests go through these two.
    /// </summary>
    static PMH_BezierAnimation PictureFlight(Sprite sprite, float speed) =>
        PMH_BezierAnimation.Picture(sprite, true, new Vector3(540, 1600, 0), new Vector3(100, 300, 0), new Vector3(900, 80, 0), 0f, speed, 40, 40, 120, 90, 20, 10);

    static PMH_BezierAnimation TextFlight(string text) =>
        PMH_BezierAnimation.Text(text, new Vector3(10, 20, 0), new Vector3(30, 40, -10), new Vector3(50, 60, 0), 0f, 0.75f, 8, 9, 10, 11, 12, 13, Color.Red, 30f);

    [Theory]
    // the landed element's kind, the next flight's kind
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_landed_element_handed_out_again_is_what_a_new_one_is(bool firstText, bool againText)
    {
        var hero = Hero();
        PickupOverlay();
        PMH_GameView.nScreenMode = 1;
        var sprite = new Sprite { Name = "kit" };
        var first = firstText ? TextFlight("Q") : PictureFlight(new Sprite { Name = "coin" }, 0.5f);
        hero.pBezierAnimation.Add(first);
        hero.nBezierAnimUIelementCount = 1;
        // Two frames make sure the element has been drawn and carries a slot and component
        // references, so there is something left over that reuse must clear.
        W.RunFrames(2);
        Assert.True(first.createdComponent);
        // With the first two this makes 62 frames; the picture lands at frame 60 and the text, at
        // speed 0.75, at frame 40.
        W.RunFrames(60);
        Assert.Empty(hero.pBezierAnimation);

        var again = againText ? TextFlight("W") : PictureFlight(sprite, 0.8f);
        // Built by the constructor from the same arguments, this is the state the reused element
        // must match.
        var fresh = againText
            ? new PMH_BezierAnimation("W", new Vector3(10, 20, 0), new Vector3(30, 40, -10), new Vector3(50, 60, 0), 0f, 0.75f, 8, 9, 10, 11, 12, 13, Color.Red, 30f)
            : new PMH_BezierAnimation(sprite, true, new Vector3(540, 1600, 0), new Vector3(100, 300, 0), new Vector3(900, 80, 0), 0f, 0.8f, 40, 40, 120, 90, 20, 10);

        // Without this check the comparison could pass on an element that was never used before.
        Assert.Same(first, again);
        // Going through the fields by reflection covers ones added later: a new field that reuse
        // forgets to reset fails here without a change to the test.
        foreach (var f in typeof(PMH_BezierAnimation).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance))
        {
            object? want = f.GetValue(fresh), got = f.GetValue(again);
            // Values and strings are compared by content, other references by identity, so a
            // leftover slot or sprite is noticed even if it looks the same.
            if (f.FieldType.IsValueType || f.FieldType == typeof(string)) Assert.True(Equals(want, got), $"{f.Name}: {got} instead of {want}");
            else Assert.True(ReferenceEquals(want, got), $"{f.Name}: {got} instead of {want}");
        }
    }

    [Fact]
    public void Flights_after_the_first_ones_landed_allocate_nothing()
    {
        var hero = Hero();
        PickupOverlay();
        PMH_GameView.nScreenMode = 1;
        var sprite = new Sprite { Name = "coin" };
        // The least of three windows: the flights' own allocation shows in every one, a one-off of the runtime's in one only.
        long least = long.MaxValue;
        // Round 0 fills the store of reusable elements and grows the lists, so its bytes are
        // measured but not counted.
        for (int round = 0; round < 4; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 3; i++) hero.pBezierAnimation.Add(PictureFlight(sprite, 0.5f));
            hero.nBezierAnimUIelementCount = hero.pBezierAnimation.Count;
            // Speed 0.5 lands at frame 60, so after 61 frames the three elements are free for the
            // next round.
            W.RunFrames(61);
            // Read before the assertion, whose own allocations would otherwise fall into the
            // window. The counter covers the current thread, where the frames run.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Empty(hero.pBezierAnimation);
            if (round > 0) least = Math.Min(least, bytes);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void An_element_at_half_speed_lands_after_one_second_and_frees_its_slot()
    {
        var hero = Hero();
        var overlay = PickupOverlay();
        PMH_GameView.nScreenMode = 1;
        var e = Flying(hero, 0.5f);
        var other = Flying(hero, 0.25f);

        W.RunFrames(59);
        Assert.Equal(2, hero.nBezierAnimUIelementCount);
        // The slot is remembered while the element still flies, so that it can be checked after
        // the element has left the list.
        var slot = e.GO!;
        Assert.True(slot.ActiveSelf);

        W.Step(Dt);
        Assert.False(slot.ActiveSelf);
        Assert.DoesNotContain(e, hero.pBezierAnimation);
        Assert.Equal(1, hero.nBezierAnimUIelementCount);
        // The second element has moved up to index 0 of the list but was drawn in slot 1 during
        // this frame.
        Assert.Same(overlay.pickupObj[1], other.GO);
        // The element behind the one that landed moved in the same frame.
        Assert.Equal(60 * Dt * 0.5f, other.fTime, 4);
    }

    /// <summary>
    /// The slot is the element's index modulo the number of slots: 6 % 6 = 0 with the six pictures,
    /// and 4 % 4 = 0 and 5 % 4 = 1 with the four letters.
    /// </summary>
    [Theory]
    [InlineData(-1, 7, 6, 0)]
    [InlineData(3, 6, 4, 0)]
    [InlineData(3, 6, 5, 1)]
    public void Slots_are_handed_out_in_a_cycle(int missionType, int elements, int element, int expectedSlot)
    {
        var hero = Hero();
        hero.pMissionData.nMissionType = missionType;
        var overlay = PickupOverlay(6);
        var letters = new SceneObject("WordFindingCanvas");
        letters.AddComponent<Canvas>();
        for (int i = 0; i < 4; i++)
        {
            var slot = new SceneObject("Char_" + i);
            slot.Transform.SetParent(letters.Transform, keepWorld: false);
            slot.AddComponent<RectTransform>();
            slot.AddComponent<Text>();
            slot.SetActive(false);
            // In a word mission the slots come from this static array instead of the overlay's
            // children, so it has to be filled before the first frame.
            PMH_GameView.WordFindingPickupText[i] = slot;
        }
        PMH_GameView.nScreenMode = 1;
        bool wordFinding = missionType == (int)MissionTypes.MT_WordFinding;
        var flying = Enumerable.Range(0, elements)
            .Select(i => wordFinding ? Letter(hero, ((char)('A' + i)).ToString()) : Flying(hero, 0.5f)).ToList();

        W.Step(Dt);

        var slots = wordFinding ? PMH_GameView.WordFindingPickupText : overlay.pickupObj;
        Assert.Same(slots[expectedSlot], flying[element].GO);
        // Two elements share the slot when there are more elements than slots, and neither is
        // refused or delayed.
        Assert.Same(slots[expectedSlot], flying[expectedSlot].GO);
        Assert.True(flying[element].GO!.ActiveSelf);
        if (wordFinding)
        {
            // The later element is drawn last, so its text stays: with element 4 the slot shows E
            // and no longer A.
            Assert.Equal(((char)('A' + element)).ToString(), flying[element].GO!.GetComponent<Text>()!.Content);
            Assert.All(overlay.pickupObj, o => Assert.False(o.ActiveSelf));
        }
    }

    [Fact]
    public void A_paused_pick_up_stays_put_and_flies_on_after_the_resume()
    {
        var hero = Hero();
        PickupOverlay();
        PMH_GameView.nScreenMode = 1;
        var e = Flying(hero, 0.5f);
        W.RunFrames(10);
        var at = e.img_Rect!.ScreenCentre;
        float u = e.fTime;

        PMH_GameView.nScreenMode = 2;
        W.RunFrames(30);
        Assert.Equal(u, e.fTime);
        // Exact equality is right here, as a held element is not moved at all.
        Assert.Equal(at, e.img_Rect!.ScreenCentre);

        PMH_GameView.nScreenMode = 1;
        W.RunFrames(10);
        // 10 frames before the pause and 10 after it make 20/60 at speed 0.5; the 30 paused frames
        // add nothing, so there is no jump on resuming.
        Assert.Equal(20 * Dt, e.fTime, 4);
        Assert.NotEqual(at, e.img_Rect!.ScreenCentre);
    }

    [Fact]
    public void Switching_the_overlay_on_shows_slots_in_flight_or_hides_them_all()
    {
        var hero = Hero();
        var overlay = PickupOverlay();
        PMH_GameView.nScreenMode = 1;
        // At speed 0.2 the flight takes 2.5 s, so the element is still in the air throughout the
        // first half of the test.
        var e = Flying(hero, 0.2f);
        W.Step(Dt);
        var slot = e.GO!;

        overlay.Object.SetActive(false);
        // The slot is hidden by hand so that finding it active again can only be the work of the
        // overlay's enable, with no frame in between.
        slot.SetActive(false);
        overlay.Object.SetActive(true);
        Assert.True(slot.ActiveSelf);

        hero.pBezierAnimation.Clear();
        // List and count are emptied together, because the overlay would otherwise be told of
        // elements that the list no longer has.
        hero.nBezierAnimUIelementCount = 0;
        overlay.Object.SetActive(false);
        overlay.Object.SetActive(true);
        Assert.All(overlay.pickupObj, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void A_coin_landing_on_the_race_result_refreshes_the_counter_with_a_coin_sound()
    {
        var hero = Hero();
        // Clips are looked up by SoundIdx, so the array needs its full length although a single
        // entry is filled.
        hero._AudioClips = new AudioClip[41];
        hero._AudioClips[(int)SoundIdx.Sound_Coin] = new AudioClip { Name = "coin", Length = 0.4f };
        hero._AudioSource4 = new SceneObject("Effects").AddComponent<AudioSource>();
        hero.nSound = 0;
        PMH_GameView.pMultiplayerManager = new PMH_MultiplayerManager();
        PMH_GameView.pMultiplayerManager.pMultiplyerData.bMultiPlayerMode = true;
        var result = new SceneObject("Multiplayer_GameOver_canvas");
        result.AddComponent<Canvas>();
        var count = new SceneObject("count");
        count.Transform.SetParent(result.Transform, keepWorld: false);
        var bar = new SceneObject("TopBar");
        bar.Transform.SetParent(result.Transform, keepWorld: false);
        var coin = new SceneObject("Image_coin");
        coin.Transform.SetParent(bar.Transform, keepWorld: false);
        // This moves the counter from the canvas to its final place, TopBar/Image_coin/count below
        // the result canvas.
        count.Transform.SetParent(coin.Transform, keepWorld: false);
        var counter = count.AddComponent<Text>();
        PMH_GameView.pMultiplayerManager.MP_GameOver_canvas = result;
        PickupOverlay();
        PMH_GameView.nScreenMode = 24;
        PMH_Constants.nTotNoOfCoins = 345;
        // Speed 1 moves the parameter by 2 a second, so the coin lands at frame 30; 29 frames
        // check that nothing happens early.
        Flying(hero, 1f);

        W.RunFrames(29);
        Assert.Equal("", counter.Content);
        Assert.DoesNotContain(W.Audio.Played, p => p.ClipName == "coin");

        W.Step(Dt);
        // The counter shows the running total from PMH_Constants and is not raised by one, so a
        // landing also brings in coins gained elsewhere.
        Assert.Equal("345", counter.Content);
        Assert.Contains(W.Audio.Played, p => p.ClipName == "coin" && p.OneShot);
    }
}
