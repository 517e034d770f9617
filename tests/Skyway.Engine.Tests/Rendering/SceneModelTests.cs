/*
 * Drives the engine's particles, animator, skid marks, cameras, live component lists and render
 * settings, and checks what they report. Most tests build a TestWorld first, create objects, step
 * frames at 60 per second and then read the components' state. The particle repeat test builds its
 * own runtime instead, because it has to choose the seed. The render settings test needs no
 * runtime, but it changes static settings and so ends with a reset.
 */
using System.Numerics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;

namespace Skyway.Engine.Tests.Rendering;

[Collection("runtime")]
public sealed class SceneModelTests
{
    /// <summary>
    /// Lifetime and speed are ranges, so two runs give the same particles only if their random
    /// draws match. The burst of 12 is the number later checks lean on.
    /// </summary>
    static ParticleSystem Sparks(GameObject at)
    {
        var ps = at.AddComponent<ParticleSystem>();
        ps.EmissionRate = 30;
        ps.BurstCount = 12;
        ps.LifetimeMin = 0.5f;
        ps.LifetimeMax = 1.5f;
        ps.SpeedMin = 2;
        ps.SpeedMax = 6;
        ps.SpreadAngle = 40;
        ps.Gravity = new Vector3(0, -9.81f, 0);
        return ps;
    }

    [Fact]
    public void Particles_repeat_exactly_for_a_seed_and_differ_for_another()
    {
        // Each run disposes its runtime before the next begins, as only one may exist at a time.
        // The positions go into a list of their own so they can be compared afterwards.
        List<Vector3> Run(int seed)
        {
            using var rt = new GameRuntime(new SceneCatalog().Add(0, "a", () => { }), seed);
            rt.LoadFirstScene();
            var go = new GameObject("jump");
            go.Transform.Position = new Vector3(1, 2, 3);
            var ps = Sparks(go);
            // Half a second of frames: a rate of 30 adds about 15 particles to the burst of 12,
            // and with lifetimes of at least 0.5 s few or none have expired. That is why more than
            // 12 are expected below.
            for (int i = 0; i < 30; i++) rt.Frame(1 / 60f);
            var list = new List<Vector3>();
            foreach (var p in ps.Particles) list.Add(p.Position);
            return list;
        }
        var a = Run(7);
        // The lists are compared element by element, so count, order and exact float positions
        // must all agree.
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
        Assert.True(a.Count > 12);
    }

    [Fact]
    public void Particle_system_bursts_caps_ages_out_and_stops_after_its_duration()
    {
        using var w = new TestWorld();
        var go = new GameObject("fx");
        var ps = Sparks(go);
        // Without steady emission the burst is the only source, which makes the counts below
        // exact.
        ps.EmissionRate = 0;
        ps.MaxParticles = 8;
        ps.Looping = false;
        ps.Duration = 0.5f;
        ps.DestroyWhenDone = true;
        w.Frames(1);
        Assert.True(ps.IsPlaying);
        Assert.Equal(8, ps.ParticleCount); // burst of 12 held to the cap
        // Falling under gravity.
        var before = ps.Particles[0].Velocity.Y;
        w.Frames(5);
        Assert.True(ps.Particles[0].Velocity.Y < before);
        // This brings the total to 42 frames, 0.7 s, which is past the 0.5 s duration.
        w.Run(0.6);
        Assert.False(ps.IsPlaying);
        // Another 1.5 s covers the longest lifetime, so even the last particle must have aged out.
        w.Run(1.5);
        Assert.Equal(0, ps.ParticleCount);
        w.Frames(2);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Local_space_particles_move_with_their_object_and_pause_freezes_them()
    {
        using var w = new TestWorld();
        var car = new GameObject("car");
        var ps = car.AddComponent<ParticleSystem>();
        ps.SimulationSpace = SimulationSpace.Local;
        ps.EmissionRate = 0;
        // With no speed and a 10 s life, the one particle stays alive for the whole test and its
        // world position is simply the car's.
        ps.SpeedMin = ps.SpeedMax = 0;
        ps.LifetimeMin = ps.LifetimeMax = 10;
        ps.Emit(1);
        ps.Material = new Material("nitro colour", Color.Red);
        // The material was assigned after the particle was emitted, so a green of 0 shows that the
        // tint is applied when the colour is asked for.
        Assert.Equal(0, ps.ColorOf(ps.Particles[0]).G);
        car.Transform.Position = new Vector3(50, 0, 0);
        Assert.Equal(new Vector3(50, 0, 0), ps.WorldPosition(ps.Particles[0], car.Transform.LocalToWorld));
        ps.Pause();
        var age = ps.Particles[0].Age;
        w.Frames(10);
        Assert.Equal(age, ps.Particles[0].Age);
        ps.Play();
        w.Frames(10);
        Assert.True(ps.Particles[0].Age > age);
        car.SetActive(false);
        // Hiding takes effect within SetActive, so both checks hold without a frame in between.
        Assert.False(ps.IsAlive);
        Assert.DoesNotContain(ps, ParticleSystem.All);
        car.SetActive(true);
        Assert.True(ps.IsPlaying); // shown again: fired afresh
    }

    [Fact]
    public void Animator_loops_holds_the_last_pose_reports_the_end_and_names_missing_states()
    {
        using var w = new TestWorld();
        var seen = new List<float>();
        var finished = new List<string>();
        var anim = new GameObject("coin").AddComponent<Animator>();
        // Both states record into one list, so seen[^1] is the last pose applied, whichever state
        // is playing. The value is seconds into the state, not a fraction.
        anim.AddState("spin", t => seen.Add(t), 1f, loop: true);
        anim.AddState("pop", t => seen.Add(t), 0.25f);
        anim.Finished += finished.Add;

        anim.Play("spin");
        // Play applies the pose at time zero at once, before any frame has run.
        Assert.Equal(0f, seen[^1]);
        w.Run(1.5);
        // 1.5 s into a 1 s loop wraps round to about 0.5.
        Assert.InRange(seen[^1], 0.45f, 0.55f);
        Assert.True(anim.IsPlaying);

        anim.Speed = 2;
        anim.Play("pop");
        // At double speed the 0.25 s state needs only 0.125 s, so most of this run checks that the
        // final pose is held.
        w.Run(0.5);
        Assert.Equal(0.25f, seen[^1]);
        Assert.False(anim.IsPlaying);
        // Replacing the looping spin with another state raises no Finished event.
        Assert.Equal(["pop"], finished);
        Assert.Equal(1f, anim.NormalizedTime);

        var e = Assert.Throws<KeyNotFoundException>(() => anim.Play("wobble"));
        Assert.Contains("wobble", e.Message);
        Assert.Contains("spin", e.Message);
    }

    [Fact]
    public void Skid_marks_join_points_per_wheel_break_on_end_and_keep_only_the_newest()
    {
        using var w = new TestWorld();
        var skids = new GameObject("skids").AddComponent<SkidMarks>();
        skids.Capacity = 4;
        skids.AddSkid(0, new Vector3(0, 0, 0), Vector3.UnitY, 1, 0.4f);
        Assert.Equal(0, skids.Count); // a first point starts a strip
        skids.AddSkid(0, new Vector3(0, 0, 1), Vector3.UnitY, 0.5f, 0.4f);
        skids.AddSkid(0, new Vector3(0, 0, 1.05f), Vector3.UnitY, 1, 0.4f); // closer than MinDistance
        Assert.Equal(1, skids.Count);
        var seg = skids.Segments[0];
        Assert.Equal(0.4f, Vector3.Distance(seg.Left, seg.Right), 3);
        Assert.True(seg.Right.X > seg.Left.X, "right edge on +X when heading +Z");
        Assert.Equal(skids.GroundOffset, seg.Left.Y, 4);
        // A segment takes the intensity of the point that closes it, 0.5, not the 1 of the point
        // before.
        Assert.Equal(0.5f, seg.Intensity);

        skids.AddSkid(1, new Vector3(2, 0, 0), Vector3.UnitY, 1, 0.4f);
        skids.EndSkid(0);
        skids.AddSkid(0, new Vector3(0, 0, 5), Vector3.UnitY, 1, 0.4f); // new strip: no bridge from z=1
        // Still 1, because wheel 1's first point and wheel 0's first point after EndSkid each only
        // open a strip.
        Assert.Equal(1, skids.Count);
        // Six more points add six segments, making seven. The capacity of 4 keeps those ending at
        // z 3 to 6, and Left lies at the end point, hence the 2.9 bound.
        for (int i = 1; i <= 6; i++) skids.AddSkid(1, new Vector3(2, 0, i), Vector3.UnitY, 1, 0.4f);
        Assert.Equal(4, skids.Count);
        Assert.All(skids.Segments.ToArray(), s => Assert.True(s.Left.Z >= 2.9f));
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_else_the_deepest_and_projects_plus_x_to_the_right()
    {
        using var w = new TestWorld();
        var low = new GameObject("low").AddComponent<Camera>();
        var high = new GameObject("high").AddComponent<Camera>();
        high.Depth = 5;
        Assert.Same(high, Camera.Main);
        var tagged = new GameObject("main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.Main);
        // Hiding the object and disabling the component both take a camera out of the choice, so
        // Main falls back from tagged to high to low.
        tagged.GameObject.SetActive(false);
        Assert.Same(high, Camera.Main);
        high.Enabled = false;
        Assert.Same(low, Camera.Main);

        var screen = new Vector2(1280, 720);
        // The unmoved camera looks along +Z, so this point lies level with the view axis: y stays
        // at the middle, 360, and the returned z is the distance ahead, 10.
        var right = low.WorldToScreenPoint(new Vector3(3, 0, 10), screen);
        Assert.True(right.X > 640);
        Assert.Equal(360, right.Y, 2);
        Assert.Equal(10, right.Z, 3);
        var up = low.WorldToScreenPoint(new Vector3(0, 3, 10), screen);
        // Screen y grows downwards, so a point higher in the world gets a smaller y.
        Assert.True(up.Y < 360);
        var (origin, dir) = low.ScreenPointToRay(new Vector2(right.X, right.Y), screen);
        // The ray starts at z 0, so scaling by 10 / dir.Z carries it to the plane z = 10, where x
        // must come back as 3.
        var hit = origin + dir * (10 / dir.Z);
        Assert.Equal(3, hit.X, 3);
    }

    [Fact]
    public void Live_lists_follow_enable_hierarchy_and_destroy()
    {
        using var w = new TestWorld();
        var parent = new GameObject("track");
        var child = new GameObject("piece", parent);
        var r = child.AddComponent<MeshRenderer>().Set(MeshBuilder.Box(Vector3.One), new Material("a"), new Material("b"));
        var light = child.AddComponent<Light>();
        Assert.Contains(r, MeshRenderer.All);
        Assert.Contains(light, Light.All);
        parent.SetActive(false);
        Assert.DoesNotContain(r, MeshRenderer.All);
        parent.SetActive(true);
        r.Enabled = false;
        Assert.DoesNotContain(r, MeshRenderer.All);
        r.Enabled = true;
        // Index 5 is past the two materials given, so the last one is used.
        Assert.Equal("b", r.MaterialFor(5)!.Name);
        // Only the parent is destroyed; its child's components must leave the lists too, once a
        // frame has run.
        GameObject.Destroy(parent);
        w.Frames(1);
        Assert.DoesNotContain(r, MeshRenderer.All);
        Assert.DoesNotContain(light, Light.All);
    }

    [Fact]
    public void Render_settings_reset_to_a_clear_day_and_fog_follows_its_mode()
    {
        SkyLook.Night.Apply();
        Assert.Equal(SkyLook.Night.SkyTop, RenderSettings.SkyTop);
        Assert.Equal(SkyLook.Night, SkyLook.Capture());
        RenderSettings.Reset();
        Assert.Equal(SkyLook.ClearDay.SkyTop, RenderSettings.SkyTop);

        RenderSettings.FogStart = 100;
        RenderSettings.FogEnd = 300;
        // Fog is linear after the reset: 50 lies before the start, 200 gives (200 - 100) / (300 -
        // 100) = 0.5, and 900 is held at 1.
        Assert.Equal(0, RenderSettings.FogAmount(50));
        Assert.Equal(0.5f, RenderSettings.FogAmount(200), 4);
        Assert.Equal(1, RenderSettings.FogAmount(900));
        RenderSettings.FogMode = FogMode.Exponential;
        RenderSettings.FogDensity = 0.01f;
        // Density times distance is 0.01 * 100 = 1, so the amount is 1 - 1/e, about 0.632.
        Assert.Equal(1 - MathF.Exp(-1), RenderSettings.FogAmount(100), 4);
        RenderSettings.Fog = false;
        Assert.Equal(0, RenderSettings.FogAmount(900));
        RenderSettings.Reset();
    }
}
