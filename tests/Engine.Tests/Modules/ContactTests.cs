/*
 * Checks trigger contacts, overlap queries, waits for the physics step and pointer presses on
 * colliders. Put makes an object with a collider, an optional Rigidbody and a ContactLog that
 * writes into the test's _log, so both sides of a contact report to one list. Step empties that
 * list and advances the loop by one frame, which leaves only the events of that frame to assert
 * on. Tests that change the layer rules or the current loop put them back in a finally block.
 */
using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Tests.UI;

namespace Burrowkeeps.Engine.Tests.Modules;

/// <summary>Writes what happens to it into a shared log, like a door that lists who is inside.</summary>
public sealed class ContactLog : Behaviour, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler,
    IColliderPointerDownHandler, IColliderPointerUpAsButtonHandler
{
    public List<string> Lines = new();
    /// <summary>
    /// The receiver's name comes first, then the event, then the other object, so one contact seen
    /// from both sides gives two different lines.
    /// </summary>
    public void OnTriggerEnter(Collider other) => Lines.Add(Name + " enter " + other.Name);
    public void OnTriggerStay(Collider other) => Lines.Add(Name + " stay " + other.Name);
    public void OnTriggerExit(Collider other) => Lines.Add(Name + " exit " + other.Name);
    public void OnPointerDown() => Lines.Add(Name + " down");
    public void OnPointerUpAsButton() => Lines.Add(Name + " click");
}

public class ContactTests : ModuleTest
{
    private readonly List<string> _log = new();

    public ContactTests() => Input.Reset();

    public override void Dispose()
    {
        Input.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The log is swapped for the shared list before any step runs, so no event lands in the list
    /// that ContactLog starts with. The collider is returned in its own type so that a test can
    /// still set its shape.
    /// </summary>
    private T Put<T>(string name, Vector3 at, bool trigger = false, bool body = false) where T : Collider, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var c = go.AddComponent<T>();
        c.IsTrigger = trigger;
        if (body) go.AddComponent<Rigidbody>();
        go.AddComponent<ContactLog>().Lines = _log;
        return c;
    }

    private void Step()
    {
        _log.Clear();
        Loop.Step(1f / 60f);
    }

    [Fact]
    public void ABodyWalkingThroughATrigger_EntersStaysAndExits_OnBothObjects()
    {
        // The box reaches to x = 1 and the capsule has a radius of 0.5. At 1.4 its side is at 0.9
        // and touches; at 1.6 it is at 1.1 and does not.
        Put<BoxCollider>("door", Vector3.Zero, trigger: true).Size = new Vector3(2, 2, 2);
        var worker = Put<CapsuleCollider>("worker", new Vector3(5, 0, 0), body: true);
        Step();
        Assert.Empty(_log);

        worker.Transform.Position = new Vector3(1.4f, 0, 0); // the capsule's side reaches the box
        Step();
        Assert.Equal(new[] { "door enter worker", "worker enter door" }, _log);
        Step();
        Assert.Equal(new[] { "door stay worker", "worker stay door" }, _log);
        worker.Transform.Position = new Vector3(1.6f, 0, 0);
        Step();
        Assert.Equal(new[] { "door exit worker", "worker exit door" }, _log);
    }

    [Fact]
    public void ContactsNeedATriggerOnOneSideAndABodyOnOne()
    {
        Put<BoxCollider>("door", Vector3.Zero, trigger: true);
        Put<BoxCollider>("wall", new Vector3(0.5f, 0, 0));                   // still scenery in the doorway
        Put<SphereCollider>("crate", new Vector3(-0.5f, 0, 0), body: true);
        Put<SphereCollider>("rock", new Vector3(-0.5f, 0.2f, 0), body: true); // solid on solid: nothing
        Step();
        // The wall gives nothing with the door because neither has a body, and crate with rock
        // gives nothing because neither is a trigger. The lines are sorted since their order
        // across pairs is not what is tested.
        Assert.Equal(new[] { "crate enter door", "door enter crate", "door enter rock", "rock enter door" }, _log.Order());
    }

    /// <summary>
    /// Each text picks a branch of the switch below and shows up in the name of the test case.
    /// </summary>
    public static TheoryData<string> Vanishings => new() { "deactivate", "pool", "destroy", "disable collider" };

    [Theory]
    [MemberData(nameof(Vanishings))]
    public void AnObjectThatVanishesInsideATrigger_GivesItsExit(string how)
    {
        var door = Put<BoxCollider>("door", Vector3.Zero, trigger: true);
        // The box reaches 2 units each way, so both spheres are inside. b stays throughout, to
        // show that only the vanished object gets an exit.
        door.Size = new Vector3(4, 4, 4);
        var a = Put<SphereCollider>("a", Vector3.Zero, body: true);
        Put<SphereCollider>("b", new Vector3(1, 0, 0), body: true);
        Step();
        Assert.Contains("door enter a", _log);

        var pool = new GameObject("pool");
        switch (how)
        {
            case "deactivate": a.GameObject.SetActive(false); break;
            // Here a itself is never switched off: it becomes inactive through its new parent,
            // which must end the contact as well.
            case "pool": a.Transform.SetParent(pool.Transform, false); pool.SetActive(false); break;
            case "destroy": EngineObject.Destroy(a.GameObject); break;
            case "disable collider": a.Enabled = false; break;
        }
        Step();
        Assert.Contains("door exit a", _log);
        Assert.DoesNotContain("door exit b", _log);
        Assert.Contains("door stay b", _log);
        Step();
        // The exit must come only once, so a step later no other object may mention a. Lines that
        // start with "a" are its own reports and are left out.
        Assert.DoesNotContain(_log, l => l.Contains(" a") && !l.StartsWith("a"));

        if (how == "deactivate")
        {
            a.GameObject.SetActive(true); // back from the pool inside the trigger: a fresh enter
            Step();
            Assert.Contains("door enter a", _log);
        }
    }

    [Fact]
    public void ATriggerSwitchedOff_EndsItsContactsOnTheOtherSide()
    {
        var door = Put<BoxCollider>("door", Vector3.Zero, trigger: true);
        Put<SphereCollider>("a", Vector3.Zero, body: true);
        Step();
        door.GameObject.SetActive(false);
        Step();
        // Only the side that is still active hears of the end; the door gets no exit line for
        // itself.
        Assert.Equal(new[] { "a exit door" }, _log);
    }

    [Fact]
    public void OverlapQueries_FollowShapeMaskAndTriggerOption()
    {
        // The centre lies at 1.2, beyond the query radius of 1, so a hit shows that the query
        // measures to the shape and not to the centre.
        var near = Put<SphereCollider>("near", new Vector3(1.2f, 0, 0));
        var far = Put<BoxCollider>("far", new Vector3(10, 0, 0));
        var trig = Put<CapsuleCollider>("trig", new Vector3(0, 0, 1.2f), trigger: true);
        var ignored = Put<SphereCollider>("ignored", Vector3.Zero);
        // Layer 2 is left out by the default mask, so this sphere turns up only when all layers
        // are asked for.
        ignored.GameObject.Layer = 2;
        var results = new List<Collider>();

        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 1f, results));
        Assert.Same(near, results[0]);
        // Triggers are left out unless asked for, which adds "trig" here. AllLayers then adds
        // "ignored" as the third, and the mask for layer 8 alone matches none of the objects.
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 1f, results, hitTriggers: true));
        Assert.Equal(3, Physics.OverlapSphere(Vector3.Zero, 1f, results, Physics.AllLayers, hitTriggers: true));
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, 1f, results, 1 << 8));

        // A thin box along x reaches the far box only when it is not turned away.
        var half = new Vector3(9.6f, 0.1f, 0.1f);
        Physics.OverlapBox(Vector3.Zero, half, Quaternion.Identity, results);
        Assert.Contains(far, results);
        // Turned by 90 degrees about y, the long side lies along z and the box reaches only 0.1
        // along x.
        Physics.OverlapBox(Vector3.Zero, half, MathX.FromEuler(0, 90, 0), results);
        // The list still held "far" after the last query, so this also shows that a query empties
        // it before filling it.
        Assert.DoesNotContain(far, results);

        // Within reach of everything; the default mask still leaves out the "Ignore Raycast" layer.
        Assert.Equal(3, Physics.OverlapCapsule(new Vector3(0, 0, 5), new Vector3(10, 0, 5), 4.6f, results, hitTriggers: true));
        Assert.Equal(new[] { "far", "near", "trig" }, results.Select(c => c.Name).Order());
    }

    [Fact]
    public void ACapsule_ScalesLikeItsObject_AndHasWorldBounds()
    {
        var cap = Put<CapsuleCollider>("cap", new Vector3(0, 1, 0));
        // The larger of x and z scales the radius, and y scales the height. The half height of 3
        // less the radius of 1 leaves 2 on either side of the centre at y = 1, so the ends are at
        // -1 and 3.
        cap.Transform.LocalScale = new Vector3(2, 3, 1);
        cap.GetWorldCapsule(out var p0, out var p1, out var r);
        Assert.Equal(1f, r, 4);                                  // 0.5 x the larger of x and z scale
        Assert.Equal(new Vector3(0, -1, 0), p0, new Vector3Comparer(1e-4f)); // half of 2 x 3, less the radius
        Assert.Equal(new Vector3(0, 3, 0), p1, new Vector3Comparer(1e-4f));
        var b = cap.Bounds;
        // The bounds add the radius to the end points: -1 - 1 gives -2, and 3 + 1 gives 4.
        Assert.Equal(new Vector3(-1, -2, -1), b.Min, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(1, 4, 1), b.Max, new Vector3Comparer(1e-4f));

        cap.Transform.LocalScale = new Vector3(4, 1, 4); // wider than tall: a sphere
        cap.GetWorldCapsule(out p0, out p1, out r);
        // The radius is now 2 but the half height only 1, so the distance from the centre to the
        // ends stops at zero instead of going negative.
        Assert.Equal(p0, p1);
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 1, -10), Vector3.UnitZ), out var hit));
        // The ray starts at z = -10 and meets the sphere of radius 2 at z = -2.
        Assert.Equal(8f, hit.Distance, 3);
    }

    [Fact]
    public void BigCollidersAndManyCells_StillMeet()
    {
        var ground = Put<BoxCollider>("ground", Vector3.Zero, trigger: true);
        ground.Size = new Vector3(400, 1, 400);
        // The ground reaches 200 units each way, so the walker is over it though far from its
        // centre. Comparing only colliders whose centres are close would miss this pair.
        Put<SphereCollider>("far walker", new Vector3(150, 0.5f, -170), body: true);
        Step();
        Assert.Contains("ground enter far walker", _log);
    }

    private sealed class Waiter : Behaviour
    {
        public readonly List<int> Seen = new();
        /// <summary>
        /// Two waits in a row show that each one lasts for a single step and does not return at
        /// once within the same step.
        /// </summary>
        public IEnumerator Run()
        {
            yield return new WaitForPhysicsStep();
            Seen.Add(EngineLoop.Current.Time.FrameCount);
            yield return new WaitForPhysicsStep();
            Seen.Add(EngineLoop.Current.Time.FrameCount);
        }
    }

    [Fact]
    public void WaitForPhysicsStep_ResumesAfterTheNextStep()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        Put<SphereCollider>("s", Vector3.Zero);
        // Read before the coroutine starts, as the frames it records are counted from here.
        int start = Loop.Time.FrameCount;
        w.StartCoroutine(w.Run());
        Loop.Run(3);
        Assert.Equal(new[] { start + 1, start + 2 }, w.Seen);
    }

    // ---- Pointer on colliders ----

    private static void PointerCamera()
    {
        // The tag lets Camera.Main find this camera when a test converts world positions to screen
        // points.
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().Orthographic = true;
        cam.Transform.Position = new Vector3(0, 0, -10); // looking along +z at the origin
    }

    /// <summary>
    /// The input is set before the step that reads it, so one call makes one pointer frame. The
    /// step clears the log, and with it the lines of the frame before.
    /// </summary>
    private void Pointer(Vector2 screen, bool held)
    {
        Input.SetFrame(screen, held);
        Step();
    }

    [Theory]
    [InlineData(false, 0, true)]   // press and release on the crate
    [InlineData(true, 0, false)]   // released over the other crate
    [InlineData(false, 2, false)]  // on the ignored layer
    public void ARelease_OverThePressedCollider_IsAClick(bool releaseElsewhere, int layer, bool clicks)
    {
        PointerCamera();
        var crate = Put<BoxCollider>("crate", Vector3.Zero);
        crate.GameObject.Layer = layer;
        Put<BoxCollider>("other", new Vector3(3, 0, 0));
        var centre = new Vector2(360, 640);
        var cam = Camera.Main!;
        // Takes the screen x of the second crate from the camera rather than from a fixed number.
        // Both crates are at y = 0, so the screen y is that of the centre.
        var other = new Vector2(cam.WorldToScreenPoint(new Vector3(3, 0, 0)).X, 640);

        Pointer(centre, true);
        // The next Pointer call empties _log, so the lines of the press have to be copied now.
        var downs = _log.ToList();
        // The pointer moves while still held and is released one frame later, so the release takes
        // place at a position already reported.
        Pointer(releaseElsewhere ? other : centre, true);
        Pointer(releaseElsewhere ? other : centre, false);
        Assert.Equal(layer == 2 ? Array.Empty<string>() : new[] { "crate down" }, downs);
        Assert.Equal(clicks, _log.Contains("crate click"));
        // A release alone is no click: the second crate was never pressed.
        Assert.DoesNotContain("other click", _log);
    }

    [Fact]
    public void ThePressGoesToTheUIFirst()
    {
        var ui = new UITestScene(); // a loop of its own with a canvas
        try
        {
            PointerCamera();
            Put<BoxCollider>("crate", Vector3.Zero);
            var button = UITestScene.Box("button", ui.Canvas.Transform, Vector2.Zero, new Vector2(200, 200));
            // With the button inactive the tap goes through to the crate, which proves that the
            // crate can be hit at this spot before the button covers it.
            button.SetActive(false);
            ui.Layout();
            ui.Tap(Vector2.Zero);
            Assert.Equal(new[] { "crate down", "crate click" }, _log);

            // Tap does not go through Step, so the lines of the first tap must be cleared by hand.
            _log.Clear();
            button.SetActive(true);
            ui.Layout();
            ui.Tap(Vector2.Zero);
            Assert.Empty(_log);
        }
        finally
        {
            ui.Dispose();
            // The scene brought a loop of its own, so the fixture's loop has to be made current
            // again.
            Loop.MakeCurrent();
        }
    }

    [Theory]
    [InlineData(9, 9, true)]   // a layer set to ignore itself: two of its bodies pass through each other unnoticed
    [InlineData(9, 10, false)] // another layer still touches it
    public void LayersSetToIgnoreEachOtherGiveNoContacts(int layerA, int layerB, bool ignored)
    {
        // The rule is global and concerns layer 9 against itself only, so a pair on layers 9 and
        // 10 still makes contact.
        Physics.IgnoreLayerCollision(9, 9);
        try
        {
            var a = Put<CapsuleCollider>("a", Vector3.Zero, trigger: true, body: true);
            var b = Put<CapsuleCollider>("b", new Vector3(0.5f, 0, 0), trigger: true, body: true);
            a.GameObject.Layer = layerA;
            b.GameObject.Layer = layerB;
            Step();
            // A contact gives two enter lines, one from each side.
            Assert.Equal(ignored ? 0 : 2, _log.Count(l => l.Contains(" enter ")));
            // The rule stops contacts but not queries: a ray still hits in both cases.
            Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out _, hitTriggers: true));
        }
        finally { Physics.IgnoreLayerCollision(9, 9, false); }
        Assert.False(Physics.GetIgnoreLayerCollision(9, 9));
    }
}
