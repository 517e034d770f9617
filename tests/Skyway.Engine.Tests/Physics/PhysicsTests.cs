/*
 * Runs small physical scenes through the real runtime and compares the outcome with hand-worked
 * mechanics. A test opens a TestWorld first, builds objects through Make, advances time with Run
 * (seconds) or Frames (frames), then reads bodies, probes or queries. Physics moves in fixed steps
 * of 0.02 s, so expected values are often worked out per step. The test classes share the
 * "runtime" collection, which keeps them from running side by side, since only one runtime can
 * exist at a time.
 */
using System.Numerics;
using Skyway.Engine.Physics;
using Skyway.Engine.Scenes;

namespace Skyway.Engine.Tests.Physics;

/// <summary>Records what the physics world tells an object.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// How often each trigger message arrived; a clean pass through a trigger gives one Enter and
    /// one Exit.
    /// </summary>
    public int Enter, Stay, Exit;
    /// <summary>
    /// The colliders named by trigger enters, in order of arrival; collisions go to their own list.
    /// </summary>
    public readonly List<Collider> Others = new();
    public readonly List<Collision> Collisions = new();

    protected internal override void OnTriggerEnter(Collider other)
    {
        Enter++;
        Others.Add(other);
    }

    protected internal override void OnTriggerStay(Collider other) => Stay++;
    protected internal override void OnTriggerExit(Collider other) => Exit++;
    protected internal override void OnCollisionEnter(Collision collision) => Collisions.Add(collision);
}

internal static class Make
{
    /// <summary>
    /// Makes a box collider without a body, which stays static until Body is called on its object
    /// or on a parent.
    /// </summary>
    public static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Turns the object into a dynamic body. Colliders on its children then count as parts of the
    /// same body.
    /// </summary>
    public static Rigidbody Body(GameObject go, float mass = 1, bool gravity = true)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        return rb;
    }

    /// <summary>A flat square of 1 m cells at height 0, facing up.</summary>
    public static MeshCollider Grid(string name, int cells)
    {
        var go = new GameObject(name);
        var verts = new List<Vector3>();
        var tris = new List<int>();
        // Centres the square on the origin: 10 cells run from -5 to 5.
        float half = cells / 2f;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                verts.Add(new Vector3(x - half, 0, z - half));
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // The corners of one cell: a and b on the near row, c and d one row further. For
                // 10 cells the first cell is 0, 1, 11, 12.
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                // The order a, c, b makes the normal point to +Y. Reversed, the grid would face
                // down and rays from above would meet its back.
                tris.AddRange([a, c, b, b, c, d]);
            }
        var mesh = go.AddComponent<MeshCollider>();
        mesh.SetMesh(verts.ToArray(), tris.ToArray());
        return mesh;
    }
}

[Collection("runtime")]
public sealed class RigidbodyTests
{
    [Fact]
    public void TrackPiecesTouchingOneAnotherKeepNoPairsForTheStep()
    {
        using var w = new TestWorld();
        // Overlapping road pieces, a mesh and a trigger, as a level is built: none of them can make a contact.
        for (int i = 0; i < 600; i++) Make.Box($"piece{i}", new Vector3(i * 0.9f, 0, 0), new Vector3(1, 1, 4));
        Make.Grid("deck", 30);
        Make.Box("gate", new Vector3(3, 0, 0), new Vector3(4, 4, 4), trigger: true);
        w.Run(0.1);

        var tree = w.Runtime.Physics.Jitter.DynamicTree;
        // No pair may remain, and the table must still have its starting size, so the overlaps of
        // static pieces cost no room.
        Assert.Equal(0, tree.HashSetInfo.Count);
        Assert.Equal(JitterPairTable.Slots, tree.HashSetInfo.TotalSize);
    }

    [Fact]
    public void ThePairTableGrowsForABusyMomentAndGoesBackToItsSmallSizeAfter()
    {
        using var w = new TestWorld();
        Make.Grid("deck", 30);
        // A slab over some eleven hundred of the deck's triangles, as a car in a loop overlaps many small ones.
        var rb = Make.Body(Make.Box("slab", new Vector3(0, 0.6f, 0), new Vector3(24, 1, 24)));
        w.Run(0.1);
        var tree = w.Runtime.Physics.Jitter.DynamicTree;
        // The count must pass half the base size, or the scene would be too small to make the
        // table grow.
        Assert.True(tree.HashSetInfo.Count > JitterPairTable.Slots / 2, $"{tree.HashSetInfo.Count} pairs");
        Assert.True(tree.HashSetInfo.TotalSize > JitterPairTable.Slots);

        // Lifted 60 m up, the slab overlaps nothing, so its pairs must go and the table must
        // shrink.
        rb.Position = new Vector3(0, 60, 0);
        w.Run(0.1);
        Assert.Equal(0, tree.HashSetInfo.Count);
        Assert.Equal(JitterPairTable.Slots, tree.HashSetInfo.TotalSize);

        // The cut-back table still finds what touches: set down again, the slab rests on the deck.
        rb.Position = new Vector3(0, 0.6f, 0);
        // The slab gained speed while falling from its raised place; clearing it makes this a
        // gentle landing.
        rb.Velocity = Vector3.Zero;
        w.Run(1);
        // Half of the slab's 1 m height puts its resting centre at 0.5.
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void KinematicBodyReleasedOnAMeshLandsOnIt()
    {
        using var w = new TestWorld();
        Make.Grid("ground", 10);
        // The crate's underside is at 0.05, just clear of the ground, so it has to fall once it is
        // released.
        var crate = Make.Box("crate", new Vector3(0, 0.55f, 0), Vector3.One);
        var rb = Make.Body(crate);
        rb.IsKinematic = true;
        w.Run(0.5);

        // While it was kinematic the crate kept no pair with the ground it hovers over.
        rb.IsKinematic = false;
        // If the release did not look for pairs anew, the crate would fall through the mesh
        // instead of resting at 0.5.
        w.Run(1);
        Assert.InRange(rb.Transform.Position.Y, 0.48f, 0.52f);
    }

    [Fact]
    public void FallingBoxLandsOnStaticBoxAndStaysPut()
    {
        using var w = new TestWorld();
        Make.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var rb = Make.Body(Make.Box("crate", new Vector3(0, 3, 0), Vector3.One));

        w.Run(0.5);
        // Free fall over 0.5 s (25 steps of 0.02 s): y = 3 − g t² / 2.
        Assert.InRange(rb.Position.Y, 3 - 0.5f * 9.81f * 0.25f - 0.05f, 3 - 0.5f * 9.81f * 0.25f + 0.05f);
        // Half a second of gravity gives about 4.9 m/s downward.
        Assert.True(rb.Velocity.Y < -4.5f);

        float highestAfterLanding = float.MinValue;
        bool landed = false;
        // Goes frame by frame to see each drawn pose. Once the centre has come below 0.51, the
        // highest later value would reveal a bounce, which the final height alone would miss.
        for (int i = 0; i < 180; i++)
        {
            w.Frames(1);
            float y = rb.Transform.Position.Y;
            if (y < 0.51f) landed = true;
            if (landed) highestAfterLanding = MathF.Max(highestAfterLanding, y);
        }
        Assert.True(landed);
        Assert.InRange(rb.Transform.Position.Y, 0.48f, 0.51f);
        Assert.InRange(highestAfterLanding, 0.48f, 0.52f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.True(Vector3.Distance(rb.Position, rb.Transform.Position) < 1e-3f, "the drawn pose stays on the resting body");
    }

    [Fact]
    public void DragScalesVelocityEachStep()
    {
        using var w = new TestWorld();
        var rb = Make.Body(Make.Box("puck", Vector3.Zero, Vector3.One), gravity: false);
        rb.Drag = 1;
        rb.AngularDrag = 2;
        rb.Velocity = new Vector3(10, 0, 0);
        rb.AngularVelocity = new Vector3(0, 2, 0);
        long before = w.Runtime.Physics.StepCount;

        w.Run(0.7);

        long steps = w.Runtime.Physics.StepCount - before;
        Assert.Equal(35, steps);
        // Each step multiplies the speed by 1 - drag × 0.02. Over 35 steps that leaves 10 ×
        // 0.98^35, about 4.93, and for the spin 2 × 0.96^35, about 0.48.
        Assert.Equal(10 * MathF.Pow(1 - 1 * 0.02f, steps), rb.Velocity.X, 3);
        Assert.InRange(rb.Velocity.X, 4.9f, 5.0f); // about half
        Assert.Equal(2 * MathF.Pow(1 - 2 * 0.02f, steps), rb.AngularVelocity.Y, 3);
    }

    /// <summary>
    /// dv and dw are the changes in linear and angular speed for an input of 10; atOnce says
    /// whether they show before the next step.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f, 1f, false)]          // 10 N × 0.02 s / 2 kg; 10 N·m × 0.02 s / 0.2 kg·m²
    [InlineData(ForceMode.Impulse, 5f, 50f, true)]          // 10 / 2; 10 / 0.2
    [InlineData(ForceMode.Acceleration, 0.2f, 0.2f, false)] // 10 × 0.02, mass ignored
    [InlineData(ForceMode.VelocityChange, 10f, 10f, true)]  // as given
    public void ForceModesChangeVelocityAsTheirNamesSay(ForceMode mode, float dv, float dw, bool atOnce)
    {
        using var w = new TestWorld();
        var go = new GameObject("ball");
        go.AddComponent<SphereCollider>().Radius = 0.5f; // inertia 2/5 m r² = 0.2 for 2 kg
        var rb = Make.Body(go, mass: 2, gravity: false);
        // The impulse case spins at 50 rad/s, so a finite limit could cut it short, and angular
        // drag would eat into the expected value.
        rb.MaxAngularVelocity = float.PositiveInfinity;
        rb.AngularDrag = 0;

        rb.AddForce(new Vector3(10, 0, 0), mode);
        rb.AddTorque(new Vector3(0, 10, 0), mode);
        // Impulse and VelocityChange act within the call; Force and Acceleration wait for a
        // physics step, so the speed is still zero here.
        Assert.Equal(atOnce ? dv : 0, rb.Velocity.X, 4);
        Assert.Equal(atOnce ? dw : 0, rb.AngularVelocity.Y, 3);

        w.Run(0.2); // several steps: a continuous force counts in one step only
        Assert.Equal(dv, rb.Velocity.X, 4);
        Assert.Equal(dw, rb.AngularVelocity.Y, 3);
    }

    [Fact]
    public void ForceAtAPointPushesAndTurns()
    {
        using var w = new TestWorld();
        var go = new GameObject("ball");
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = Make.Body(go, mass: 2, gravity: false);
        rb.MaxAngularVelocity = float.PositiveInfinity;
        rb.AngularDrag = 0;
        w.Frames(2);

        // An impulse on the top edge, forward: moves forward and pitches about +X (r × F = (0,1,0) × (0,0,1)).
        rb.AddForceAtPosition(new Vector3(0, 0, 1), rb.WorldCenterOfMass + Vector3.UnitY, ForceMode.Impulse);
        Assert.Equal(0.5f, rb.Velocity.Z, 4);
        Assert.Equal(5f, rb.AngularVelocity.X, 3);
        var top = rb.WorldCenterOfMass + Vector3.UnitY;
        // A point's velocity is the body's velocity plus ω × r, here 0.5 + 5 × 1 along Z.
        Assert.Equal(0.5f + 5f, rb.GetPointVelocity(top).Z, 3);
    }

    [Fact]
    public void KinematicBodyFollowsItsTransformAndCarriesWhatRestsOnIt()
    {
        using var w = new TestWorld();
        var platform = Make.Box("lift", Vector3.Zero, new Vector3(6, 1, 6));
        var lift = Make.Body(platform);
        lift.IsKinematic = true;
        // The crate starts 0.5 m above the lift and comes to rest at 1.0, which is half the lift's
        // height plus half its own.
        var crate = Make.Body(Make.Box("crate", new Vector3(0, 1.5f, 0), Vector3.One), mass: 50);

        w.Run(1.5);
        Assert.Equal(Vector3.Zero, platform.Transform.Position); // neither gravity nor the crate moves it
        Assert.InRange(crate.Transform.Position.Y, 0.98f, 1.01f);

        // Raised by code a little each frame: the lift glides, and pushes the crate up with it.
        for (int i = 0; i < 60; i++)
        {
            platform.Transform.Position += new Vector3(0, 1f / 60, 0);
            w.Frames(1);
        }
        w.Run(0.5);
        Assert.Equal(1f, platform.Transform.Position.Y, 4);
        // The body must have caught up with the transform, and the crate must have risen by the
        // same metre.
        Assert.Equal(1f, lift.Position.Y, 3);
        Assert.InRange(crate.Transform.Position.Y, 1.98f, 2.02f);

        // A teleport of a dynamic body keeps its velocity.
        crate.Velocity = new Vector3(0, 0, 3);
        // Without gravity, the jump is followed only by the steady 3 m/s along Z.
        crate.UseGravity = false;
        crate.Transform.Position = new Vector3(40, 5, 0);
        w.Frames(3);
        Assert.InRange(crate.Transform.Position.X, 39.99f, 40.01f);
        Assert.True(crate.Transform.Position.Z > 0.05f);
        Assert.Equal(3f, crate.Velocity.Z, 3);
    }

    [Fact]
    public void AxisLocksHoldTheirAxes()
    {
        using var w = new TestWorld();
        var rb = Make.Body(Make.Box("slider", new Vector3(0, 5, 0), Vector3.One));
        // Leaves Z as the one free axis.
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;
        var start = rb.Transform.Rotation;

        for (int i = 0; i < 30; i++)
        {
            // X and Z get the same push, so movement along Z proves that the force arrived while X
            // was held.
            rb.AddForce(new Vector3(5, 0, 5));
            rb.AddTorque(new Vector3(3, 3, 3));
            w.Frames(1);
        }

        var p = rb.Transform.Position;
        Assert.Equal(0f, p.X, 4);
        Assert.Equal(5f, p.Y, 4); // gravity is an axis like any other
        Assert.True(p.Z > 0.5f);
        Assert.True(Quaternion.Dot(start, rb.Transform.Rotation) > 0.99999f);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    [Fact]
    public void CompoundBodyKeepsItsPlaceWhenTheCentreOfMassMoves()
    {
        using var w = new TestWorld();
        var car = new GameObject("car");
        car.Transform.Position = new Vector3(0, 10, 0);
        var hull = car.AddComponent<BoxCollider>();
        hull.Center = new Vector3(0, 0.5f, 0);
        hull.Size = new Vector3(2, 1, 4);
        // The cabin has no body of its own; its collider joins the body on the car above it.
        var cabin = new GameObject("cabin", car);
        cabin.Transform.LocalPosition = new Vector3(0, 1.25f, 0);
        var roof = cabin.AddComponent<BoxCollider>();
        roof.Size = new Vector3(1.5f, 0.5f, 2);
        var rb = Make.Body(car, mass: 1200, gravity: false);

        Assert.Same(rb, roof.AttachedRigidbody);
        Assert.Same(rb, hull.AttachedRigidbody);
        // Volume-weighted: 8 m³ at 0.5 and 1.5 m³ at 1.25.
        Assert.Equal((8 * 0.5f + 1.5f * 1.25f) / 9.5f, rb.CenterOfMass.Y, 3);

        // Moving the centre of mass must not move the object: the origin stays at y = 10 while the
        // centre goes to 10 - 0.3 = 9.7.
        rb.CenterOfMass = new Vector3(0, -0.3f, 0);
        w.Frames(3);
        Assert.True(Vector3.Distance(new Vector3(0, 10, 0), car.Transform.Position) < 1e-5f);
        Assert.Equal(9.7f, rb.WorldCenterOfMass.Y, 4);
        Assert.Equal(1200, rb.Body!.Mass);

        // Parts leave with their object.
        cabin.SetActive(false);
        Assert.Null(roof.AttachedRigidbody);
        // The roof's top is at 11.5 and the hull's at 11, so this ray would meet the roof first if
        // the roof were still part of the body.
        Assert.True(PhysicsQuery.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, 100, out var hit));
        Assert.Same(hull, hit.Collider);
        Assert.Same(rb, hit.Rigidbody);
    }

    [Fact]
    public void SameInputsGiveTheSameRun()
    {
        // The first world is disposed before the second one is made, as Simulate ends its using
        // scope on return.
        Assert.Equal(Simulate(), Simulate());

        static string Simulate()
        {
            using var w = new TestWorld();
            var ground = Make.Grid("ground", 20);
            // The tilt, about 5.7°, makes the bodies slide and tumble into one another, so a
            // difference in the order of contacts would show.
            ground.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.1f);
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 6; i++)
            {
                var rb = Make.Body(Make.Box($"b{i}", new Vector3(i * 0.4f - 1, 1 + i * 1.1f, i * 0.3f), new Vector3(1, 0.5f, 1.5f)), mass: 1 + i);
                rb.AngularVelocity = new Vector3(i, 1, 0);
                bodies.Add(rb);
            }
            w.Run(3);
            // The R format keeps enough digits to tell any two different floats apart, so the runs
            // must agree exactly and not merely closely.
            return string.Join(";", bodies.Select(b => $"{b.Transform.Position.X:R},{b.Transform.Position.Y:R},{b.Transform.Position.Z:R},{b.Transform.Rotation.W:R}"));
        }
    }
}

[Collection("runtime")]
public sealed class ContactTests
{
    [Theory]
    [InlineData(5f)]
    [InlineData(83f)] // 300 km/h: 1.7 m a step, and the overlap window is only 0.4 m deep
    public void BodyPassingThroughAGateEntersStaysAndExitsOnce(float speed)
    {
        using var w = new TestWorld();
        var gate = Make.Box("gate", new Vector3(0, 0, 10), new Vector3(6, 4, 0.1f), trigger: true);
        var gateProbe = gate.AddComponent<Probe>();
        var wall = Make.Box("wall", new Vector3(0, 0, 10), new Vector3(1, 1, 1)); // static inside the gate: never reported
        var car = new GameObject("car");
        car.Transform.Position = new Vector3(0, 0, -2);
        // The car's object has the body but no collider. Its probe therefore checks that the
        // body's object hears about contacts made by a child's collider, as the shell's own probe
        // does.
        var carProbe = car.AddComponent<Probe>();
        var shell = Make.Box("shell", Vector3.Zero, new Vector3(1, 1, 0.3f));
        shell.SetParent(car, worldPositionStays: false);
        var shellProbe = shell.AddComponent<Probe>();
        var rb = Make.Body(car, gravity: false);
        // At x = 2.5 the shell spans 2 to 3: inside the gate, which ends at 3, and clear of the
        // wall, which ends at 0.5.
        rb.Transform.Position = new Vector3(2.5f, 0, -2); // beside the wall, through the gate
        rb.Velocity = new Vector3(0, 0, speed);

        // Time for at least 30 m of travel, from z = -2 to about 28, well beyond the gate.
        w.Run(30 / speed + 0.2);

        Assert.True(rb.Transform.Position.Z > 25);
        foreach (var p in new[] { gateProbe, carProbe, shellProbe })
        {
            Assert.Equal(1, p.Enter);
            Assert.Equal(1, p.Exit);
        }
        Assert.Equal(new[] { shell.GetComponent<Collider>()! }, gateProbe.Others);
        Assert.Equal(new[] { gate.GetComponent<Collider>()! }, carProbe.Others);
        // Only the slow case has a predictable number of stays; at 83 m/s the whole overlap can
        // fall between two steps.
        if (speed < 10) Assert.InRange(carProbe.Stay, 2, 4); // 0.4 m of overlap at 5 m/s: 4 steps
        Assert.DoesNotContain(wall.GetComponent<Collider>()!, gateProbe.Others);
    }

    [Fact]
    public void SwitchingATriggerOffEndsItsOverlaps()
    {
        using var w = new TestWorld();
        var zone = Make.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var coin = Make.Box("coin", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        var probe = coin.AddComponent<Probe>();
        Make.Body(coin, gravity: false);

        // About 25 steps, so more than 15 stays must arrive after the single enter.
        w.Run(0.5);
        Assert.Equal(1, probe.Enter);
        int stays = probe.Stay;
        Assert.True(stays > 15);

        // Hiding the trigger's object must end the overlap although nothing moved; one stay
        // already under way is allowed.
        zone.SetActive(false);
        w.Run(0.5);
        Assert.Equal(1, probe.Exit);
        Assert.InRange(probe.Stay, stays, stays + 1);

        zone.SetActive(true);
        w.Run(0.1);
        Assert.Equal(2, probe.Enter);

        // Switching off only the collider, with its object still active, must end the overlap in
        // the same way.
        zone.GetComponent<Collider>()!.Enabled = false;
        w.Run(0.1);
        Assert.Equal(2, probe.Exit);
    }

    [Fact]
    public void LandingAndSlidingAcrossAMeshReportsOneCollision()
    {
        using var w = new TestWorld();
        var ground = Make.Grid("ground", 40);
        var groundProbe = ground.GameObject.AddComponent<Probe>();
        // The underside starts 0.5 m above the mesh, so the crate lands first and then slides.
        var crate = Make.Box("crate", new Vector3(-10, 1, 0), new Vector3(1, 1, 1));
        var crateProbe = crate.AddComponent<Probe>();
        var rb = Make.Body(crate, mass: 10);
        rb.Velocity = new Vector3(6, 0, 0);

        w.Run(2.5);

        Assert.True(crate.Transform.Position.X > -8, $"crate at {crate.Transform.Position}"); // slid over several 1 m cells
        // Passing from triangle to triangle must not count as new collisions, because the mesh is
        // one collider.
        var c = Assert.Single(crateProbe.Collisions);
        Assert.Single(groundProbe.Collisions);
        Assert.Same(ground, c.Collider);
        // The ground has no body, so the collision names only its collider.
        Assert.Null(c.Rigidbody);
        Assert.True(c.Normal.Y > 0.99f);
        Assert.True(c.RelativeVelocity.Y < -2.5f); // falling 0.5 m: about 3.1 m/s
        Assert.True(c.Impulse > 0);
        Assert.InRange(c.ContactPoint.Y, -0.05f, 0.05f);
        Assert.Same(crate.GetComponent<Collider>(), groundProbe.Collisions[0].Collider);
        // Each side gets the normal from its own view: up for the crate, down for the ground.
        Assert.True(groundProbe.Collisions[0].Normal.Y < -0.99f);
    }
}

[Collection("runtime")]
public sealed class QueryTests
{
    [Fact]
    public void RaycastFindsTheNearestSolidColliderItMayHit()
    {
        using var w = new TestWorld();
        var near = Make.Box("near", new Vector3(0, 0, 5), Vector3.One);
        var far = Make.Box("far", new Vector3(0, 0, 10), Vector3.One);
        var gate = Make.Box("gate", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        var car = Make.Box("car", Vector3.Zero, new Vector3(2, 1, 4));
        var rb = Make.Body(car, gravity: false);

        var o = new Vector3(0, 0, 0.5f);
        // The ray starts inside the car, which is ignored, and skips the trigger. The direction
        // has length 7, yet the distance is still in metres: 4.5 - 0.5 = 4.
        Assert.True(PhysicsQuery.Raycast(o, Vector3.UnitZ * 7, 100, out var hit, ignore: rb));
        Assert.Same(near.GetComponent<Collider>(), hit.Collider);
        Assert.Equal(4f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.Null(hit.Rigidbody);

        Assert.True(PhysicsQuery.Raycast(o, Vector3.UnitZ, 100, out hit));
        Assert.Same(rb, hit.Rigidbody); // starts inside its own body
        Assert.True(PhysicsQuery.Raycast(o, Vector3.UnitZ, 100, out hit, hitTriggers: true, ignore: rb));
        Assert.Same(gate.GetComponent<Collider>(), hit.Collider);
        // The near box is 4 m away, so a reach of 3.9 m finds nothing; a direction of zero length
        // finds nothing either.
        Assert.False(PhysicsQuery.Raycast(o, Vector3.UnitZ, 3.9f, ignore: rb));
        Assert.False(PhysicsQuery.Raycast(o, Vector3.Zero, 100, ignore: rb));

        var all = PhysicsQuery.RaycastAll(o, Vector3.UnitZ, 100, ignore: rb);
        // The hits come back ordered by distance, nearest first.
        Assert.Equal(new[] { near.GetComponent<Collider>()!, far.GetComponent<Collider>()! }, all.Select(h => h.Collider));

        // The sphere reaches back to 5.4 and the near box ends at 5.5, so they overlap by 0.1 m.
        Assert.Equal(new[] { near.GetComponent<Collider>()! }, PhysicsQuery.OverlapSphere(new Vector3(0, 0, 5.9f), 0.5f));
        // Here the sphere touches only the gate, which counts only when triggers are asked for.
        Assert.Empty(PhysicsQuery.OverlapSphere(new Vector3(0, 0, 3), 0.4f));
        Assert.Single(PhysicsQuery.OverlapSphere(new Vector3(0, 0, 3), 0.4f, hitTriggers: true));

        // Moved and turned by code: the world follows at the next step (a corner now faces the ray).
        near.Transform.SetPositionAndRotation(new Vector3(0, 0, 8), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
        w.Frames(2);
        Assert.True(PhysicsQuery.Raycast(o, Vector3.UnitZ, 100, out hit, ignore: rb));
        // Turned by 45°, the box points a corner at the ray, half a diagonal (0.707) before its
        // centre: 8 - 0.707 - 0.5 = 6.793.
        Assert.Equal(8 - MathF.Sqrt(0.5f) - 0.5f, hit.Distance, 3);
    }

    [Fact]
    public void RaycastHitsTheFrontOfATriangleMesh()
    {
        using var w = new TestWorld();
        var ground = Make.Grid("track", 10);
        ground.Transform.Position = new Vector3(0, 2, 0);
        ground.Transform.LocalScale = new Vector3(3, 1, 3);

        // x = 12 is a seam between triangles (a grid line at 4 × 3 m); (3, 3) is a corner of six.
        Assert.True(PhysicsQuery.Raycast(new Vector3(12, 7, -13), -Vector3.UnitY, 10, out var hit));
        Assert.Same(ground, hit.Collider);
        Assert.Equal(5f, hit.Distance, 4);
        Assert.True(hit.Normal.Y > 0.999f);
        Assert.True(PhysicsQuery.Raycast(new Vector3(3, 7, 3), -Vector3.UnitY, 10, out hit));
        Assert.Equal(5f, hit.Distance, 4);
        Assert.False(PhysicsQuery.Raycast(new Vector3(12, 7, -13), -Vector3.UnitY, 4.9f));
        Assert.False(PhysicsQuery.Raycast(new Vector3(16, 7, 0), -Vector3.UnitY, 10)); // beyond the scaled 30 m square
        Assert.False(PhysicsQuery.Raycast(new Vector3(0, -3, 0), Vector3.UnitY, 10)); // back face

        // Index 1 points past the single vertex. The mesh must be refused before the old one is
        // touched, which keeps its 10 × 10 × 2 triangles.
        Assert.Throws<ArgumentException>(() => ground.SetMesh([Vector3.Zero], [0, 0, 1]));
        Assert.Equal(200, ground.TriangleCount); // the bad mesh changed nothing
    }
}
