/*
 * Builds one small scene of kinematic bodies and colliders without a body, lets it settle for
 * three steps, makes the change named by the test case and steps on. Step advances the world once
 * and compares all pairs with a fresh check; Expect then asserts that one chosen pair touches or
 * not, so a scene that misses its aim fails too. The order in which colliders are added matters,
 * since several cases depend on which one moves into a freed slot. Sizes and gaps are chosen so
 * that small moves start or end a touch.
 */
using System.Numerics;

namespace StreetChase.Engine.Tests;

/// <summary>
/// A body that stays near the same grid cells keeps a list of the colliders without a body filed
/// there. Every change between steps that can bring one near it, take one away or move the lists'
/// slots must still give exactly the pairs a check of every pair finds.
/// </summary>
[Collection("Engine")]
public class PhysicsNearListTests
{
    /// <summary>
    /// Each text is also a label in the switch below and part of the failure messages, so both
    /// places must be changed together.
    /// </summary>
    [Theory]
    [InlineData("a new collider filed in the body's cells")]
    [InlineData("a far collider moved into the body's cells")]
    [InlineData("a near collider destroyed, then the one whose slot took its place moved onto the body")]
    [InlineData("a near collider destroyed while the one whose slot takes its place moves onto the body")]
    [InlineData("a far collider destroyed, the slot of one in the last body's cells taking its place, the body moved onto it")]
    [InlineData("a touching collider switched off and on")]
    [InlineData("a touching collider given a body, then losing it")]
    [InlineData("a touching collider's object switched off and on")]
    [InlineData("a collider grown onto the body")]
    [InlineData("the body moved inside its cells")]
    [InlineData("the body moved across cells")]
    [InlineData("the body turned onto a collider")]
    [InlineData("another body's collider switched off, its list taken by the last body")]
    [InlineData("a body collider becoming one without a body, then a body's again")]
    [InlineData("many bodies swept, one moved onto a collider")]
    public void Pairs_stay_exact_when_the_grid_near_a_body_changes(string how)
    {
        using var tw = new TestWorld();
        var physics = tw.World.Physics;
        // Body and Static add to this list themselves; a collider made any other way has to be
        // added by hand or the pair check will not see it.
        var all = new List<Collider>();
        // Far colliders make the bodies look in their grid cells rather than at every one without a body.
        var far = new List<SceneObject>();
        // They stand from x = -60 to -177, far from the bodies near the origin.
        for (int i = 0; i < 40; i++)
        {
            var o = PhysicsScene.Make("Far" + i, new Vector3(-60f - 3f * i, 0.5f, 0));
            all.Add(o.With<BoxCollider>(b => b.Size = new Vector3(0.5f)));
            far.Add(o);
        }
        // Kinematic and without gravity, so a body moves only when a case moves it and the
        // distances stay exact.
        SceneObject Body(string name, Vector3 at, Vector3 size)
        {
            var o = PhysicsScene.Make(name, at);
            o.With<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
            all.Add(o.With<BoxCollider>(b => b.Size = size));
            return o;
        }
        SceneObject Static(string name, Vector3 at, float size = 0.5f)
        {
            var o = PhysicsScene.Make(name, at);
            all.Add(o.With<BoxCollider>(b => { b.Size = new Vector3(size); b.IsTrigger = true; }));
            return o;
        }
        // Spans 0.1 to 0.9 on each axis, which the numbers in the cases below build on.
        var body = Body("Body", new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0.8f));
        var other = Body("Other", new Vector3(10.5f, 0.5f, 0.5f), new Vector3(0.8f));
        var last = Body("Last", new Vector3(20.5f, 0.5f, 0.5f), new Vector3(0.8f));
        // Starts at x = 1.35, a gap of 0.45 from the body: near enough to matter, but not
        // touching.
        var near = Static("Near", new Vector3(1.6f, 0.5f, 0.5f));
        // Spans 0.65 to 1.15 in x and z, so it overlaps the body by 0.25 on both.
        var touching = Static("Touching", new Vector3(0.9f, 0.5f, 0.9f));
        // Added last of the colliders without a body, which the cases about freed slots rely on.
        // It is 0.45 from Last, as Near is from Body.
        var byLast = Static("ByLast", new Vector3(21.6f, 0.5f, 0.5f));
        var swept = new List<SceneObject>();
        if (how.StartsWith("many bodies"))
            for (int i = 0; i < 20; i++) swept.Add(Body("Swept" + i, new Vector3(30f + 2f * i, 0.5f, 0.5f), new Vector3(0.8f)));

        Collider Of(SceneObject o) => o.GetComponent<Collider>()!;
        int checks = 0;
        // Every step checks all pairs, not just the one a case is about, so a change that spoils
        // the list of another body is noticed too.
        void Step(string when)
        {
            tw.FixedSteps(1);
            PhysicsBroadphaseChangeTests.AssertEveryPairAsWorkedOutAfresh(physics, all, $"{how}, {when}");
            checks++;
        }
        // The message prints the opposite of what was expected, which is what the physics
        // answered.
        void Expect(SceneObject a, SceneObject b, bool touches, string when) =>
            Assert.True(physics.IsTouching(Of(a), Of(b)) == touches, $"{how}, {when}: {a.Name} and {b.Name} touching {!touches}");

        // The bodies' lists are made and used a few steps before the change.
        for (int i = 0; i < 3; i++) Step("before");
        // Confirms the starting state, so a later change in touching must come from the case
        // itself.
        Expect(body, touching, true, "before");
        Expect(body, near, false, "before");

        switch (how)
        {
            case "a new collider filed in the body's cells":
                // Spans -0.05 to 0.45 in x and z, overlapping a body that has not moved, so the
                // body must learn of it without any change of its own.
                var added = Static("Added", new Vector3(0.2f, 0.5f, 0.2f));
                Step("added");
                Expect(body, added, true, "added");
                break;
            case "a far collider moved into the body's cells":
                // Already filed elsewhere, so it has to leave its old cells and enter the body's.
                far[7].Transform.Position = new Vector3(0.1f, 0.5f, 0.5f);
                Step("moved in");
                Expect(body, far[7], true, "moved in");
                break;
            case "a near collider destroyed, then the one whose slot took its place moved onto the body":
                // The step between the removal and the move lets the slots change first; the next
                // case does both within one step.
                near.Destroy();
                Step("destroyed");
                Expect(body, touching, true, "destroyed");
                byLast.Transform.Position = new Vector3(0.3f, 0.5f, 0.3f);
                Step("moved on");
                Expect(body, byLast, true, "moved on");
                break;
            case "a near collider destroyed while the one whose slot takes its place moves onto the body":
                // Here the collider that changes slot has also moved, so both changes must be
                // taken up in the same step.
                near.Destroy();
                byLast.Transform.Position = new Vector3(0.3f, 0.5f, 0.3f);
                Step("destroyed and moved");
                Expect(body, byLast, true, "destroyed and moved");
                break;
            case "a far collider destroyed, the slot of one in the last body's cells taking its place, the body moved onto it":
                // Nothing near Last changes place, only the slot of ByLast, so a list that kept
                // the old slot would miss it.
                far[7].Destroy();
                Step("destroyed");
                // The body moves within its cells onto it: nothing is filed anew.
                last.Transform.Position = new Vector3(21.0f, 0.5f, 0.5f);
                Step("moved onto it");
                // Last now reaches x = 21.4 and ByLast starts at 21.35, so they overlap by 0.05.
                Expect(last, byLast, true, "moved onto it");
                break;
            case "a touching collider switched off and on":
                // The object stays active and in place, so only the collider's own switch ends and
                // renews the touch.
                Of(touching).Enabled = false;
                Step("off");
                Expect(body, touching, false, "off");
                Of(touching).Enabled = true;
                Step("on");
                Expect(body, touching, true, "on");
                break;
            case "a touching collider given a body, then losing it":
                // The collider now belongs to a body, so the touch must go on as one between two
                // bodies.
                var carried = touching.With<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
                Step("given a body");
                Expect(body, touching, true, "given a body");
                touching.RemoveComponent(carried);
                Step("without it");
                Expect(body, touching, true, "without it");
                // Moving it away after it has lost its body shows that it is followed as a
                // collider without one again.
                touching.Transform.Position = new Vector3(5f, 0.5f, 0.5f);
                Step("moved away");
                Expect(body, touching, false, "moved away");
                break;
            case "a touching collider's object switched off and on":
                // Unlike the case that disables the collider, this switches off the whole object.
                touching.SetActive(false);
                Step("off");
                Expect(body, touching, false, "off");
                touching.SetActive(true);
                Step("on");
                Expect(body, touching, true, "on");
                break;
            case "a collider grown onto the body":
                ((BoxCollider)Of(near)).Size = new Vector3(2f);
                Step("grown");
                // With size 2 Near starts at x = 0.6, inside the body's 0.9, though neither object
                // has moved.
                Expect(body, near, true, "grown");
                break;
            case "the body moved inside its cells":
                // The body now reaches x = 1.4, just past the start of Near at 1.35.
                body.Transform.Position = new Vector3(1.0f, 0.5f, 0.5f);
                Step("moved");
                Expect(body, near, true, "moved");
                break;
            case "the body moved across cells":
                // Lands on the first far collider, so the old neighbours must be dropped and new
                // ones found; the way back asks for the same again.
                body.Transform.Position = new Vector3(-60f, 0.5f, 0.2f);
                Step("moved");
                Expect(body, far[0], true, "moved");
                Expect(body, touching, false, "moved");
                body.Transform.Position = new Vector3(0.5f, 0.5f, 0.5f);
                Step("moved back");
                Expect(body, touching, true, "moved back");
                break;
            case "the body turned onto a collider":
                ((BoxCollider)Of(body)).Size = new Vector3(0.2f, 0.2f, 2.6f);
                Step("made long");
                // Long along z and only 0.2 wide in x, the body ends at 0.6 and stays clear of
                // Near.
                Expect(body, near, false, "made long");
                // A quarter turn about y lays the long side along x, reaching 1.8 and so into
                // Near, with the position unchanged.
                body.Transform.Rotation = MathX.Euler(new Vector3(0, 90f, 0));
                Step("turned");
                Expect(body, near, true, "turned");
                break;
            case "another body's collider switched off, its list taken by the last body":
                // Takes one body's collider out while Last stays, so the list kept for Last may
                // change its place.
                Of(body).Enabled = false;
                Step("off");
                Expect(last, byLast, false, "off");
                // ByLast now spans 20.65 to 21.15 and overlaps Last, which ends at 20.9.
                byLast.Transform.Position = new Vector3(20.9f, 0.5f, 0.5f);
                Step("moved onto the last body");
                Expect(last, byLast, true, "moved onto the last body");
                // The collider returns and must find its neighbours again, although its former
                // list may now serve another.
                Of(body).Enabled = true;
                Step("on again");
                Expect(body, touching, true, "on again");
                break;
            case "a body collider becoming one without a body, then a body's again":
                var own = other.GetComponent<Rigidbody>()!;
                // Switching off the Rigidbody leaves the collider in place but without a body.
                own.Enabled = false;
                Step("without a body");
                other.Transform.Position = new Vector3(0.6f, 0.5f, 0.6f);
                Step("moved onto the body");
                Expect(body, other, true, "moved onto the body");
                own.Enabled = true;
                Step("a body again");
                // This pair can touch only with the body back, since two colliders without a body
                // make no contact.
                Expect(other, touching, true, "a body again");
                break;
            case "many bodies swept, one moved onto a collider":
                // Swept5 spans 1.3 to 2.1 and Swept6 0.8 to 1.6, so they form a chain: Near,
                // Swept5, Swept6, Body.
                swept[5].Transform.Position = new Vector3(1.7f, 0.5f, 0.5f);
                swept[6].Transform.Position = new Vector3(1.2f, 0.5f, 0.5f);
                Step("moved");
                Expect(swept[5], near, true, "moved");
                Expect(swept[5], swept[6], true, "moved");
                Expect(body, swept[6], true, "moved");
                break;
            // Catches a test case whose text matches no label, which would otherwise pass without
            // making any change.
            default: throw new ArgumentException(how);
        }
        // Further steps without a change, to catch a list that goes wrong only when it is used
        // again.
        for (int i = 0; i < 3; i++) Step("after");
        // Three steps before, at least one in the case and three after make 7.
        Assert.True(checks >= 7);
    }
}
