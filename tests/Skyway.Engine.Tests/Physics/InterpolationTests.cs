/*
 * Checks that drawing between physics steps looks smooth without altering the simulation.
 * TestWorld runs 60 frames a second against 50 steps, so the transform normally shows a blend of
 * the poses before and after the last step, while the Rigidbody keeps the true one. Small
 * behaviours watch poses at each step, respawn, turn or push objects, and the tests compare
 * Transform with Rigidbody after frames or after direct calls to Interpolate. The last two tests
 * compare whole runs with blending on and off, and measure allocations.
 */
using System.Numerics;
using Skyway.Engine.Physics;
using Skyway.Engine.Scenes;

namespace Skyway.Engine.Tests.Physics;

/// <summary>Notes the true pose at the start of each step, and what the transform showed there.</summary>
public sealed class StepWatcher : Behaviour
{
    /// <summary>
    /// Overwritten at every step, so after a frame these hold the pose from before the latest step,
    /// the one shown at alpha 0.
    /// </summary>
    public Vector3 PositionBeforeStep;
    public Quaternion RotationBeforeStep;
    /// <summary>
    /// Counts the steps at which FixedUpdate found the transform away from the body, as it would be
    /// if a blended pose were still in place.
    /// </summary>
    public int TransformDisagreed;
    public int Seen;

    protected internal override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>()!;
        PositionBeforeStep = rb.Position;
        RotationBeforeStep = rb.Rotation;
        var t = Transform;
        // Positions must match exactly. A quaternion and its negative are the same rotation, hence
        // the absolute dot product; the limit allows about 0.002 rad of difference.
        if (t.Position != rb.Position || MathF.Abs(Quaternion.Dot(t.Rotation, rb.Rotation)) < 0.9999995f) TransformDisagreed++;
        // Chains every pose into one order-dependent hash, so two runs agree only if FixedUpdate
        // saw the same sequence. HashCode is seeded per process, so values can be compared only
        // within one test run.
        Seen = HashCode.Combine(Seen, t.Position, t.Rotation);
    }
}

/// <summary>Sends its object back to a spawn point when it drives into a trigger.</summary>
public sealed class Respawner : Behaviour
{
    public Vector3 Spawn;
    public int Respawns;

    /// <summary>
    /// Moves the transform, not the body, from inside a physics callback, so the teleport arrives
    /// in the middle of a frame's stepping.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other)
    {
        Transform.Position = Spawn;
        Respawns++;
    }
}

/// <summary>Turns its object by code every frame, as a landing assist or a loop does.</summary>
public sealed class Turner : Behaviour
{
    /// <summary>
    /// Raised before use, so after an Update it is the number whose turn was just set; tests pass
    /// it to At to get the expected rotation.
    /// </summary>
    public int Frame;

    /// <summary>
    /// Computes the whole angle from the frame number instead of adding to the last rotation, so
    /// errors do not build up and tests can ask for any frame.
    /// </summary>
    public static Quaternion At(int frame) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame * 0.05f);

    protected internal override void Update() => Transform.Rotation = At(++Frame);
}

/// <summary>
/// Classes in the same xUnit collection do not run in parallel. Game objects are created here
/// without naming a world, so two test worlds must not be live together.
/// </summary>
[Collection("runtime")]
public sealed class InterpolationTests
{
    const float Speed = 6; // 0.1 m a frame, 0.12 m a step

    /// <summary>
    /// Gravity and angular drag are off, so both speeds stay constant and expected poses are plain
    /// speed × time.
    /// </summary>
    static Rigidbody Puck(Vector3 at, Vector3 velocity, Vector3 spin = default)
    {
        var rb = Make.Body(Make.Box("puck", at, Vector3.One), gravity: false);
        rb.AngularDrag = 0;
        rb.Velocity = velocity;
        rb.AngularVelocity = spin;
        return rb;
    }

    /// <summary>
    /// Heading in radians from where the rotated +Z axis points. It jumps at ±π, so callers that
    /// subtract headings must keep turns small: 70 frames at 1 rad/s reach only about 1.17.
    /// </summary>
    static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ConstantMotionAdvancesTheSameEveryFrame(bool interpolate)
    {
        using var w = new TestWorld();
        var rb = Puck(Vector3.Zero, new Vector3(Speed, 0, 0), new Vector3(0, 1, 0));
        rb.Interpolate = interpolate;
        // Lets the blend settle first, so that each measured frame has a previous step to start
        // from.
        w.Frames(10);

        var moves = new List<float>();
        var turns = new List<float>();
        var lastPos = rb.Transform.Position;
        float lastYaw = Yaw(rb.Transform.Rotation);
        // Counts frames in which the transform equals the body. Without interpolation that must be
        // all 60.
        int showsTruePose = 0;
        for (int i = 0; i < 60; i++)
        {
            w.Frames(1);
            moves.Add(rb.Transform.Position.X - lastPos.X);
            turns.Add(Yaw(rb.Transform.Rotation) - lastYaw);
            lastPos = rb.Transform.Position;
            lastYaw = Yaw(rb.Transform.Rotation);
            if (rb.Transform.Position == rb.Position) showsTruePose++;
        }

        if (interpolate)
        {
            // At 6 m/s and 1 rad/s, a 60th of a second is 0.1 m and about 0.0167 rad, whether the
            // frame held a step or not.
            Assert.All(moves, m => Assert.Equal(Speed / 60, m, 4));
            Assert.All(turns, t => Assert.Equal(1f / 60, t, 4));
        }
        else
        {
            // Without it the judder is there: frames with no step repeat, others jump a whole step.
            Assert.Contains(0f, moves);
            Assert.Equal(60, showsTruePose);
        }
    }

    /// <summary>
    /// Writing the rotation must not stop the blend of the position: the two are tracked
    /// separately, so code can own one while physics moves the other.
    /// </summary>
    [Fact]
    public void TurnedByCodeEveryFrameItStillGlides()
    {
        using var w = new TestWorld();
        var rb = Puck(Vector3.Zero, new Vector3(Speed, 0, 0));
        var turner = rb.GameObject.AddComponent<Turner>();
        w.Frames(10);

        var last = rb.Transform.Position;
        for (int i = 0; i < 30; i++)
        {
            w.Frames(1);
            // Code's turn stands as set; the position it left alone moves on every frame, steps or not.
            Assert.True(Quaternion.Dot(Turner.At(turner.Frame), rb.Transform.Rotation) > 0.999999f);
            Assert.Equal(Speed / 60, rb.Transform.Position.X - last.X, 4);
            last = rb.Transform.Position;
        }
        // The body took code's turn at its last step (this frame's or the one before).
        Assert.True(Quaternion.Dot(Turner.At(turner.Frame - 1), rb.Rotation) > 0.99999f || Quaternion.Dot(Turner.At(turner.Frame - 2), rb.Rotation) > 0.99999f);
        // The turns set by code must not disturb the speed.
        Assert.Equal(Speed, rb.Velocity.X, 4);
    }

    [Fact]
    public void AlphaRunsFromThePoseBeforeTheStepToTheTruePose()
    {
        using var w = new TestWorld();
        var rb = Puck(Vector3.Zero, new Vector3(Speed, 0, 0), new Vector3(0, 2, 0));
        var watcher = rb.GameObject.AddComponent<StepWatcher>();
        // A motionless body beside the moving one, used below to show that blending a pose with
        // itself gives exactly that pose, without rounding drift.
        var resting = Make.Body(Make.Box("resting", new Vector3(0, 0, 5), Vector3.One), gravity: false);
        w.Frames(13);
        var physics = w.Runtime.Physics;

        // Interpolate is called by hand here, so alpha can be chosen freely after the frames have
        // run; 0 shows the pose before the step and 1 the true one.
        physics.Interpolate(0);
        Assert.Equal(watcher.PositionBeforeStep, rb.Transform.Position);
        Assert.True(Quaternion.Dot(watcher.RotationBeforeStep, rb.Transform.Rotation) > 0.999999f);

        physics.Interpolate(0.5f);
        var halfway = (watcher.PositionBeforeStep + rb.Position) / 2;
        Assert.True(Vector3.Distance(halfway, rb.Transform.Position) < 1e-5f);
        // At 2 rad/s a 0.02 s step turns 0.04 rad, so halfway is 0.02 past the earlier heading.
        Assert.Equal(Yaw(watcher.RotationBeforeStep) + 0.02f, Yaw(rb.Transform.Rotation), 4);

        physics.Interpolate(1);
        Assert.Equal(rb.Position, rb.Transform.Position);
        Assert.True(Quaternion.Dot(rb.Rotation, rb.Transform.Rotation) > 0.999999f);

        // Whatever alpha, a body that does not move shows exactly where it is, and the body itself is not blended.
        var (pos, velocity) = (rb.Position, rb.Velocity);
        // Interpolate may write only transforms; the body's position and velocity must be the same
        // after each alpha.
        foreach (float alpha in new[] { 0f, 0.3f, 1f })
        {
            physics.Interpolate(alpha);
            Assert.Equal(resting.Position, resting.Transform.Position);
            Assert.Equal(pos, rb.Position);
            Assert.Equal(velocity, rb.Velocity);
        }
        // FixedUpdate saw the true pose in the transform every step.
        w.Frames(20);
        // Holds even though the loop above left hand-set blends behind: the true pose is put back
        // before FixedUpdate runs.
        Assert.Equal(0, watcher.TransformDisagreed);
    }

    /// <summary>
    /// The routes by which a body can jump: both parts of the transform, its position alone, the
    /// body itself, or a trigger callback during a step.
    /// </summary>
    public enum Teleport { TransformPose, TransformPositionOnly, RigidbodyPosition, TriggerRespawn }

    /// <summary>
    /// Crosses each route with six starting frames, 24 cases in all.
    /// </summary>
    public static TheoryData<Teleport, int> Teleports()
    {
        var data = new TheoryData<Teleport, int>();
        // Six phases: five steps fall in six frames, so one of them teleports just before a frame with no step.
        foreach (var how in Enum.GetValues<Teleport>())
            for (int phase = 0; phase < 6; phase++)
                data.Add(how, phase);
        return data;
    }

    [Theory]
    [MemberData(nameof(Teleports))]
    public void TeleportLandsExactlyAndNeverSlidesFromTheOldPlace(Teleport how, int phase)
    {
        using var w = new TestWorld();
        var target = new Vector3(-20, 1, 3);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var rb = Puck(Vector3.Zero, new Vector3(Speed, 0, 0));
        var respawner = rb.GameObject.AddComponent<Respawner>();
        respawner.Spawn = target;
        // Each phase moves the gate by 0.05 m, half a frame's travel, to shift when the crossing
        // falls. The puck must go at least 1.45 m to touch it and covers at most 1.1 m in the
        // opening frames, so the respawn happens in the wait loop below.
        if (how == Teleport.TriggerRespawn) Make.Box("gate", new Vector3(2 + phase * 0.05f, 0, 0), new Vector3(0.1f, 4, 4), trigger: true);
        w.Frames(6 + phase);

        switch (how)
        {
            case Teleport.TransformPose:
                rb.Transform.Position = target;
                rb.Transform.Rotation = turned;
                break;
            case Teleport.TransformPositionOnly:
                rb.Transform.Position = target;
                break;
            case Teleport.RigidbodyPosition:
                rb.Position = target;
                break;
            case Teleport.TriggerRespawn:
                while (respawner.Respawns == 0) w.Frames(1);
                break;
        }
        // A jump made between frames must show at once, before another frame runs. The trigger
        // case is left out because its jump happens inside a frame, and later movement may already
        // have been added.
        if (how != Teleport.TriggerRespawn) Assert.Equal(target, rb.Transform.Position);

        for (int frame = 0; frame <= 12; frame++)
        {
            // Frame 0 is checked before time moves on, and X may lead the target by up to one
            // step, 0.12 m. A blend from the old place near x = 0 would show up far to the right
            // of x = -20, and with wrong Y and Z.
            var shown = rb.Transform.Position;
            Assert.Equal(target.Y, shown.Y, 5);
            Assert.Equal(target.Z, shown.Z, 5);
            // Onward from where it landed at its own speed, never back toward where it was.
            Assert.InRange(shown.X, target.X - 1e-5f, target.X + Speed * (frame / 60f + 0.02f) + 1e-4f);
            if (how == Teleport.TransformPose) Assert.True(Quaternion.Dot(turned, rb.Transform.Rotation) > 0.99999f);
            w.Frames(1);
        }
        Assert.Equal(Speed, rb.Velocity.X, 4);
        // The loop runs 13 frames; the limit of 14 frames' travel, 1.4 m, leaves room for a step
        // that falls early.
        Assert.InRange(rb.Position.X, target.X, target.X + Speed * 14 / 60f);
        // The target is far from the gate, so a second respawn would mean the trigger was reported
        // again after the jump.
        Assert.Equal(how == Teleport.TriggerRespawn ? 1 : 0, respawner.Respawns);
    }

    /// <summary>
    /// Each of these ends blending for a body while its transform may still show a pose between two
    /// steps.
    /// </summary>
    public enum Change { Kinematic, Disabled, InterpolationOff }

    [Theory]
    [InlineData(Change.Kinematic)]
    [InlineData(Change.Disabled)]
    [InlineData(Change.InterpolationOff)]
    public void ChangesMidStepPutTheTruePoseBackAtOnce(Change change)
    {
        using var w = new TestWorld();
        var rb = Puck(Vector3.Zero, new Vector3(Speed, 0, 0), new Vector3(0, 1, 0));
        // The loop that follows runs on until transform and body differ, so the change is made
        // while a blend is really on show.
        w.Frames(6);
        while (rb.Transform.Position == rb.Position) w.Frames(1);
        var truePos = rb.Position;
        var trueRot = rb.Rotation;

        switch (change)
        {
            case Change.Kinematic: rb.IsKinematic = true; break;
            case Change.Disabled: rb.Enabled = false; break;
            case Change.InterpolationOff: rb.Interpolate = false; break;
        }
        // Checked without running a frame: the setter itself must restore the true pose.
        Assert.Equal(truePos, rb.Transform.Position);
        Assert.True(Quaternion.Dot(trueRot, rb.Transform.Rotation) > 0.999999f);

        for (int i = 0; i < 12; i++)
        {
            w.Frames(1);
            if (change == Change.InterpolationOff) Assert.Equal(rb.Position, rb.Transform.Position);
            else Assert.Equal(truePos, rb.Transform.Position); // held, and nothing slides it on
        }
        // Only this change leaves the body moving: 12 frames at 6 m/s are about 1.2 m. The other
        // two must hold it where it was.
        if (change == Change.InterpolationOff) Assert.True(rb.Position.X > truePos.X + 0.5f);
    }

    /// <summary>Game code of every kind the physics listens to, the same in both runs.</summary>
    sealed class Driver : Behaviour
    {
        /// <summary>
        /// Filled in by Simulate before the first frame; Update uses indices 0 to 5, so it needs
        /// six bodies.
        /// </summary>
        public Rigidbody[] Bodies = [];
        public Rigidbody Lift = null!;
        int frame;

        /// <summary>
        /// The script depends only on its own frame counter, never on poses, so both runs get the
        /// same commands at the same frames. Each body gets its own kind of change, which helps
        /// trace a mismatch to its cause.
        /// </summary>
        protected internal override void Update()
        {
            frame++;
            var a = Bodies[0];
            if (frame == 40) a.Transform.Position = new Vector3(1, 4, 1);          // teleport, position only
            if (frame == 55) a.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
            if (frame == 70) Bodies[1].Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezePositionZ;
            if (frame == 85) Bodies[2].IsKinematic = true;
            if (frame == 100) Bodies[2].IsKinematic = false;
            if (frame == 110) Bodies[3].Enabled = false;
            if (frame == 125) Bodies[3].Enabled = true;
            if (frame == 130) Bodies[4].Position = new Vector3(-2, 3, 0);
            if (frame == 140)
            {
                // Rebuilt between steps, while the transform shows a blend.
                Bodies[1].CenterOfMass = new Vector3(0, -0.2f, 0);
                _ = Bodies[1].CenterOfMass;
            }
            if (frame is >= 150 and < 170) Bodies[5].Transform.Rotation = Turner.At(frame); // turned by code, position left alone
            // The lift is kinematic and driven through its transform by 0.01 m in every frame,
            // about 2 m over the run.
            Lift.Transform.Position += new Vector3(0, 0, 0.01f);
        }
    }

    /// <summary>A thruster that aims by the transform, so FixedUpdate reading a blended pose would change the run.</summary>
    sealed class Thruster : Behaviour
    {
        /// <summary>
        /// The force acts away from the body's centre, so it turns the body as well as pushing it,
        /// and a slightly wrong pose soon grows into a different path.
        /// </summary>
        protected internal override void FixedUpdate() =>
            GetComponent<Rigidbody>()!.AddForceAtPosition(Transform.TransformDirection(new Vector3(0, 2, 6)), Transform.TransformPoint(new Vector3(0.4f, 0, 0.5f)));
    }

    [Fact]
    public void PhysicsRunsTheSameWithInterpolationOnOrOff()
    {
        var off = Simulate(false);
        var on = Simulate(true);
        Assert.Equal(off.Length, on.Length);
        // Compares frame by frame, so the failure message points at the first frame where the runs
        // part.
        for (int i = 0; i < off.Length; i++)
            Assert.True(off[i] == on[i], $"frame {i}:\n off {off[i]}\n on  {on[i]}");

        // Builds the same scene from nothing each time and returns one line of text per frame plus
        // two summary lines. It is static, so no state can leak from one run to the next; only the
        // interpolate flag differs.
        static string[] Simulate(bool interpolate)
        {
            using var w = new TestWorld();
            var ground = Make.Grid("ground", 24);
            // The tilt of 0.08 rad keeps bodies sliding and in contact.
            ground.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.08f);
            var lift = Make.Body(Make.Box("lift", new Vector3(5, 0.2f, 0), new Vector3(3, 0.4f, 3)));
            lift.IsKinematic = true;
            var gateProbe = Make.Box("gate", new Vector3(0, 1, 2), new Vector3(8, 4, 0.2f), trigger: true).AddComponent<Probe>();
            var bodies = new List<Rigidbody>();
            var watchers = new List<StepWatcher>();
            for (int i = 0; i < 6; i++)
            {
                var go = Make.Box($"b{i}", new Vector3(i * 0.9f - 2, 1 + i * 0.8f, i * 0.4f - 1), new Vector3(1, 0.5f, 1.4f));
                if (i == 1)
                {
                    // Gives one body a second collider on a child object, so compound shapes are
                    // covered too. It is attached before the Rigidbody is added below.
                    var roof = Make.Box("roof", Vector3.Zero, new Vector3(0.6f, 0.3f, 0.6f));
                    roof.SetParent(go, worldPositionStays: false);
                    roof.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
                }
                var rb = Make.Body(go, mass: 1 + i);
                rb.AngularVelocity = new Vector3(i * 0.5f, 1, 0.3f);
                rb.Velocity = new Vector3(0.5f, 0, i * 0.3f);
                rb.Interpolate = interpolate;
                go.AddComponent<Probe>();
                watchers.Add(go.AddComponent<StepWatcher>());
                // Bodies 0, 2 and 4 thrust while the others only fall and slide.
                if (i % 2 == 0) go.AddComponent<Thruster>();
                bodies.Add(rb);
            }
            var driver = new GameObject("driver").AddComponent<Driver>();
            driver.Bodies = bodies.ToArray();
            driver.Lift = lift;

            var frames = new List<string>();
            // 200 frames take in the whole Driver script, whose last special case ends at frame
            // 169. The uneven frame times change how much time is left over after stepping, and
            // with it the blend.
            for (int f = 0; f < 200; f++)
            {
                // Mostly 60 fps, with a slow frame (three steps) and a fast one now and then.
                w.Runtime.Frame(f % 37 == 36 ? 1 / 20f : f % 23 == 22 ? 1 / 144f : 1 / 60f);
                // Records the body, not the transform, since drawn poses are meant to differ
                // between the runs. The R format round-trips floats, so even a last-bit difference
                // shows in the text.
                frames.Add(string.Join(" ", bodies.Select(b =>
                    $"{b.Position.X:R},{b.Position.Y:R},{b.Position.Z:R}/{b.Rotation.X:R},{b.Rotation.Y:R},{b.Rotation.Z:R},{b.Rotation.W:R}/{b.Velocity.X:R},{b.AngularVelocity.Y:R}")));
            }
            var probes = bodies.Select(b => b.GetComponent<Probe>()!).ToList();
            // Callback counts are compared as well, so a contact or trigger reported a different
            // number of times fails even when the poses agree.
            frames.Add($"gate {gateProbe.Enter}/{gateProbe.Stay}/{gateProbe.Exit}; hits {string.Join(",", probes.Select(p => p.Collisions.Count))}; lift {lift.Position.Z:R}");
            // FixedUpdate read the very same transforms (they differ from the body only just after code moved them).
            frames.Add($"seen {string.Join(",", watchers.Select(x => x.Seen))}; disagreed {watchers.Sum(x => x.TransformDisagreed)}");
            return frames.ToArray();
        }
    }

    /// <summary>
    /// The pass runs for each drawn frame, so any garbage it made would add up during play.
    /// </summary>
    [Fact]
    public void InterpolationPassAllocatesNothing()
    {
        using var w = new TestWorld();
        for (int i = 0; i < 300; i++)
            Puck(new Vector3(i % 20 * 2, i / 20 * 2, 0), new Vector3(1, 0, 0.5f), new Vector3(0, 1, 0.2f));
        w.Frames(5);
        var physics = w.Runtime.Physics;
        // Runs both methods once before measuring, so one-time costs such as first-use allocations
        // are not counted.
        physics.Interpolate(0.1f);
        physics.ShowTruePoses();

        // This counter covers the current thread only, so work on other threads neither disturbs
        // the result nor is measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            physics.Interpolate(i / 50f);
            // Going back to the true poses every fifth round also covers the switch between drawn
            // and true poses, not just repeated blending.
            if (i % 5 == 0) physics.ShowTruePoses();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
