/*
 * Builds the lights, glows, particle systems and bonnet camera of a car as GameObjects under its
 * root. Each public method adds one direct child, placed from the measurements in CarShape, and
 * returns it; CarModels.Assemble calls them in a fixed order, with the wheels made before HoodCam,
 * because other code finds the children by index. Inside, Child makes and places an object,
 * Particles configures an emitter on it, and Cone, Glare and Show supply the drawn glows. Effects
 * that wait for an event are created inactive and take effect once something shows them.
 * Reordering the calls, here or in Assemble, breaks those indexes.
 */
using System.Numerics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;

namespace Skyway.Game.Content.Cars;

/// <summary>The lights, particles and camera that hang off a car model.</summary>
internal static class CarEffects
{
    /// <summary>
    /// Full fall along -Y, for the sparks. Smoke, vapour, dust and confetti set their own weaker
    /// pull, and a positive Y there makes the particles rise.
    /// </summary>
    static readonly Vector3 Gravity = new(0, -9.81f, 0);

    /// <summary>
    /// The position is in the parent's local space. A hidden object is switched off here, before
    /// the caller adds components or children to it, so nothing under it runs while it is being set
    /// up. The order of calls under one parent decides the child indexes.
    /// </summary>
    static GameObject Child(GameObject parent, string name, Vector3 position, bool shown = true)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        if (!shown) go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Turns self-starting and looping off first and runs the caller's settings afterwards, so
    /// those can override them. An effect that mentions neither is a one-shot that has to be
    /// started by someone.
    /// </summary>
    static ParticleSystem Particles(GameObject go, Action<ParticleSystem> set)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        set(ps);
        return ps;
    }

    /// <summary>
    /// An empty array gives the zero vector, where dividing by its length would give NaN. Two pipes
    /// at X -0.5 and 0.5 give X 0, the middle of the car.
    /// </summary>
    static Vector3 Mean(Vector3[] pts)
    {
        var m = Vector3.Zero;
        foreach (var p in pts) m += p;
        return pts.Length == 0 ? m : m / pts.Length;
    }

    /// <summary>A cone along +Z from radius r0 at its base to r1 at its far end, bright at the base and fading out.</summary>
    static Mesh Cone(float r0, float r1, float length, Color near, Color far, int segments = 12)
    {
        // The side wall only, open at both ends. Each segment adds four vertices of its own, so
        // the default 12 make 48, and the last segment's second angle is a full turn, which closes
        // the ring.
        var b = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0);
            var d1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0);
            // The outward direction halfway between the segment's two edges: 15 degrees for the
            // first of 12. It ignores the taper. Use at least 3 segments: with 2 the edges point
            // opposite ways and their sum has no usable direction.
            var n = Vector3.Normalize(d0 + d1);
            int p = b.AddVertex(d0 * r0, n, new(0, 0), near), q = b.AddVertex(d1 * r0, n, new(1, 0), near);
            // The far ring takes the far colour, which makes the fade along the length. With r1 at
            // 0 both far corners land on the tip and the quad narrows to a triangle.
            int r = b.AddVertex(d1 * r1 + Vector3.UnitZ * length, n, new(1, 1), far), s = b.AddVertex(d0 * r1 + Vector3.UnitZ * length, n, new(0, 1), far);
            b.AddQuad(p, q, r, s, n);
        }
        return b.ToMesh("cone");
    }

    /// <summary>
    /// A flat disc in the XY plane facing +Z, made as a fan of 14 triangles around one shared
    /// centre vertex. The rim is black, which adds nothing under an additive material, so the disc
    /// fades out with no visible edge.
    /// </summary>
    static Mesh Glare(float radius, Color centre)
    {
        var b = new MeshBuilder();
        const int n = 14;
        int c = b.AddVertex(Vector3.Zero, Vector3.UnitZ, new(0.5f, 0.5f), centre);
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * i / n, a1 = MathF.Tau * (i + 1) / n;
            int p = b.AddVertex(new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0) * radius, Vector3.UnitZ, default, Color.Black);
            int q = b.AddVertex(new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0) * radius, Vector3.UnitZ, default, Color.Black);
            b.AddTriangle(c, p, q, Vector3.UnitZ);
        }
        return b.ToMesh("glare");
    }

    /// <summary>
    /// Position and rotation are local to the parent. The mesh and material are handed over as they
    /// are, so several lamps or pipes can use one mesh.
    /// </summary>
    static void Show(GameObject go, Mesh mesh, Material material, Vector3 position, Quaternion rotation)
    {
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
        go.AddComponent<MeshRenderer>().Set(mesh, material);
    }

    // ------------------------------------------------------------------ child 0

    /// <summary>Headlight beams and spot lights, tail glows: shown on night levels.</summary>
    public static GameObject NightLights(GameObject car, CarShape shape)
    {
        var root = Child(car, "NightLights", Vector3.Zero, shown: false);
        var beam = Cone(0.12f, 1.5f, 8f, new Color(1, 1, 1), Color.Black);
        var glare = Glare(0.45f, new Color(1, 1, 0.9f));
        // A positive pitch tips +Z downwards. At 4 degrees the far end of the 8 long beam lies
        // about 0.56 below the lamp.
        var dip = Skyway.Engine.Scenes.MathUtil.FromEuler(4, 0, 0);
        for (int i = 0; i < shape.HeadLights.Length; i++)
        {
            var lamp = shape.HeadLights[i];
            Show(new GameObject("Beam" + i, root), beam, CarMaterials.Beam, lamp, dip);
            Show(new GameObject("Glare" + i, root), glare, CarMaterials.LampGlare, lamp + new Vector3(0, 0, 0.03f), Quaternion.Identity);
        }
        // One spot between the lamps lights the road as the pair would from a metre apart, at half the cost per pixel.
        var centre = Vector3.Zero;
        // Each lamp is divided by the count before adding, so a car without headlights skips the
        // loop and keeps the zero vector.
        foreach (var lamp in shape.HeadLights) centre += lamp / shape.HeadLights.Length;
        var spot = new GameObject("HeadLight", root);
        spot.Transform.LocalPosition = centre;
        spot.Transform.LocalRotation = Skyway.Engine.Scenes.MathUtil.FromEuler(7, 0, 0);
        var light = spot.AddComponent<Light>();
        light.Kind = LightKind.Spot;
        light.Color = Color.Hex("#FFF3D6");
        // Scales with the lamps this one spot stands for: two give 3.0, none gives 0.
        light.Intensity = 1.5f * shape.HeadLights.Length;
        light.Range = 40;
        light.SpotAngle = 58;
        var tail = Glare(0.32f, new Color(1, 0.15f, 0.15f));
        // Glare discs face +Z, the front of the car; half a turn about Y makes the tail glows face
        // backwards.
        var back = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        for (int i = 0; i < shape.TailLights.Length; i++)
            Show(new GameObject("TailGlow" + i, root), tail, CarMaterials.TailGlow, shape.TailLights[i] - new Vector3(0, 0, 0.03f), back);
        return root;
    }

    // ------------------------------------------------------------------ child 1

    /// <summary>
    /// The effects holder: 0 idle exhaust vapour, 1 nitro flame, 2 jump effect (five particle children),
    /// 3 speed lines, 4 wheel sparks, 5 boost glow, 6 boost smoke.
    /// </summary>
    public static GameObject Holder(GameObject car, CarShape shape, Material flame)
    {
        // The order of the Child calls on the holder fixes the indexes listed above, so a new
        // effect belongs at the end.
        var holder = Child(car, "Effects", Vector3.Zero);
        // The vapour and the boost smoke each use a single emitter at the middle of the pipes,
        // while the nitro flame gets one object per pipe.
        var pipes = Mean(shape.Exhausts);
        float halfW = shape.HalfWidth, rearZ = shape.ZMin, len = shape.Length;

        var vapour = Child(holder, "ExhaustVapour", pipes);
        Particles(vapour, p =>
        {
            p.PlayOnAwake = true; p.Looping = true; p.Duration = 2;
            // Seven a second living at most 1 second keeps about 7 alive, well under the cap of
            // 24. When raising a rate or lifetime, check rate times longest life against
            // MaxParticles.
            p.EmissionRate = 7; p.LifetimeMin = 0.6f; p.LifetimeMax = 1.0f;
            p.SpeedMin = 0.4f; p.SpeedMax = 0.9f; p.Direction = new Vector3(0, 0.35f, -1); p.SpreadAngle = 18;
            p.StartSize = 0.12f; p.EndSize = 0.55f; p.ShapeRadius = 0.05f; p.Gravity = new Vector3(0, 0.4f, 0);
            p.StartColor = new Color(0.85f, 0.86f, 0.9f, 0.12f); p.EndColor = new Color(0.9f, 0.9f, 0.95f, 0);
            p.MaxParticles = 24;
        });

        var nitro = Child(holder, "NitroFlame", Vector3.Zero, shown: false);
        var outer = Cone(0.085f, 0.0f, 0.85f, new Color(1, 1, 1), new Color(0.1f, 0.1f, 0.2f));
        var core = Cone(0.05f, 0.0f, 0.45f, new Color(1, 1, 1), new Color(0.2f, 0.25f, 0.35f));
        var backward = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        for (int i = 0; i < shape.Exhausts.Length; i++)
        {
            var tip = Child(nitro, "Flame" + i, shape.Exhausts[i] - new Vector3(0, 0, 0.01f));
            // Cones and flame particles are both laid out along +Z, so this one half turn points
            // the whole flame out of the back.
            tip.Transform.LocalRotation = backward;
            tip.AddComponent<FlameFlicker>();
            Show(new GameObject("Outer", tip), outer, flame, Vector3.Zero, Quaternion.Identity);
            // The core keeps the shared lamp glare material, so recolouring the car's own flame
            // material changes the outer cone and leaves the core as it is.
            Show(new GameObject("Core", tip), core, CarMaterials.LampGlare, Vector3.Zero, Quaternion.Identity);
            Particles(tip, p =>
            {
                p.PlayOnAwake = true; p.Looping = true; p.Duration = 1;
                p.EmissionRate = 70; p.LifetimeMin = 0.10f; p.LifetimeMax = 0.22f;
                // +Z, where the other rearward effects use -Z, because the tip object is already
                // turned round.
                p.SpeedMin = 5; p.SpeedMax = 8; p.Direction = Vector3.UnitZ; p.SpreadAngle = 7;
                p.StartSize = 0.28f; p.EndSize = 0.04f; p.ShapeRadius = 0.04f; p.Additive = true;
                p.StartColor = new Color(0.55f, 0.75f, 1f, 0.9f); p.EndColor = new Color(1f, 0.45f, 0.15f, 0);
                p.MaxParticles = 40;
            });
        }

        // The five systems below leave PlayOnAwake off, so unlike the nitro flame they must be
        // started as well as shown.
        var jump = Child(holder, "JumpEffect", Vector3.Zero, shown: false);
        Particles(Child(jump, "Sparks", new Vector3(0, 0.2f, 0)), p =>
        {
            // With a rate of 0 the burst is the whole effect: 45 particles, within the cap of 60.
            p.Duration = 0.3f; p.BurstCount = 45; p.EmissionRate = 0;
            p.LifetimeMin = 0.4f; p.LifetimeMax = 0.8f; p.SpeedMin = 4; p.SpeedMax = 9;
            p.Direction = new Vector3(0, -0.4f, -1); p.SpreadAngle = 65; p.Gravity = Gravity; p.ShapeRadius = 0.6f;
            p.StartSize = 0.07f; p.EndSize = 0.03f; p.Look = ParticleLook.Streak; p.StreakLength = 0.04f; p.Additive = true;
            p.StartColor = new Color(1, 0.85f, 0.4f); p.EndColor = new Color(1, 0.35f, 0.05f, 0); p.MaxParticles = 60;
        });
        // Side -1 is the car's left, as with the wheels. Each trail starts at the body's full half
        // width, 0.2 in from the rear end.
        foreach (var (name, side) in new[] { ("TrailLeft", -1f), ("TrailRight", 1f) })
            Particles(Child(jump, name, new Vector3(side * halfW, 0.7f, rearZ + 0.2f)), p =>
            {
                p.Duration = 1.2f; p.EmissionRate = 70; p.LifetimeMin = 0.3f; p.LifetimeMax = 0.45f;
                p.SpeedMin = 0.5f; p.SpeedMax = 1.5f; p.Direction = -Vector3.UnitZ; p.SpreadAngle = 10;
                p.StartSize = 0.16f; p.EndSize = 0.02f; p.Additive = true;
                p.StartColor = new Color(0.6f, 0.9f, 1f, 0.8f); p.EndColor = new Color(0.3f, 0.5f, 1f, 0); p.MaxParticles = 80;
            });
        Particles(Child(jump, "Sparkle", new Vector3(0, 0.9f, 0)), p =>
        {
            p.Duration = 0.3f; p.BurstCount = 36; p.EmissionRate = 0; p.LifetimeMin = 0.5f; p.LifetimeMax = 1.0f;
            // A spread of 180 covers all directions, so no Direction is set. The radius follows
            // the car: a length of 4 gives 1.6.
            p.SpeedMin = 0.5f; p.SpeedMax = 2f; p.SpreadAngle = 180; p.ShapeRadius = len * 0.4f;
            p.StartSize = 0.3f; p.EndSize = 0; p.SizeRandomness = 0.5f; p.Additive = true;
            p.StartColor = new Color(1, 0.9f, 0.45f); p.EndColor = new Color(1, 0.6f, 0.2f, 0); p.MaxParticles = 40;
        });
        Particles(Child(jump, "Whoosh", new Vector3(0, 0.3f, 0)), p =>
        {
            p.Duration = 0.2f; p.BurstCount = 28; p.EmissionRate = 0; p.LifetimeMin = 0.4f; p.LifetimeMax = 0.7f;
            // Aimed down but spread by 85 degrees, so the puffs fan out almost level, and the drag
            // soon slows them while they grow to three times their size.
            p.SpeedMin = 3; p.SpeedMax = 5.5f; p.Direction = -Vector3.UnitY; p.SpreadAngle = 85; p.Drag = 2.5f; p.ShapeRadius = 0.5f;
            p.StartSize = 0.5f; p.EndSize = 1.5f; p.StartColor = new Color(1, 1, 1, 0.4f); p.EndColor = new Color(1, 1, 1, 0); p.MaxParticles = 30;
        });

        var lines = Child(holder, "SpeedLines", new Vector3(0, 0.8f, shape.ZMax * 0.5f), shown: false);
        Particles(lines, p =>
        {
            p.PlayOnAwake = true; p.Looping = true; p.Duration = 1; p.EmissionRate = 45;
            // Local space carries the streaks along with the car; otherwise a fast car would leave
            // them behind. They travel roughly 4 to 9 units in their short life.
            p.SimulationSpace = SimulationSpace.Local; p.LifetimeMin = 0.18f; p.LifetimeMax = 0.3f;
            p.SpeedMin = 22; p.SpeedMax = 30; p.Direction = -Vector3.UnitZ; p.SpreadAngle = 2; p.ShapeRadius = halfW * 1.9f;
            p.StartSize = 0.035f; p.EndSize = 0.02f; p.Look = ParticleLook.Streak; p.StreakLength = 0.05f; p.Additive = true;
            p.StartColor = new Color(0.8f, 0.9f, 1f, 0.55f); p.EndColor = new Color(0.8f, 0.9f, 1f, 0); p.MaxParticles = 30;
        });

        var sparks = Child(holder, "WheelSparks", new Vector3(0, 0.05f, shape.RearAxle), shown: false);
        Particles(sparks, p =>
        {
            // One emitter serves both rear wheels: it sits midway on the axle, and its radius
            // reaches out to the wheel centres at plus and minus WheelX.
            p.PlayOnAwake = true; p.Looping = true; p.Duration = 1; p.EmissionRate = 50; p.ShapeRadius = shape.WheelX;
            p.LifetimeMin = 0.2f; p.LifetimeMax = 0.45f; p.SpeedMin = 3; p.SpeedMax = 7; p.Direction = new Vector3(0, 0.5f, -1); p.SpreadAngle = 30;
            p.Gravity = Gravity; p.StartSize = 0.05f; p.EndSize = 0.02f; p.Look = ParticleLook.Streak; p.StreakLength = 0.03f; p.Additive = true;
            p.StartColor = new Color(1, 0.9f, 0.5f); p.EndColor = new Color(1, 0.4f, 0.1f, 0); p.MaxParticles = 40;
        });

        var glow = Child(holder, "BoostGlow", new Vector3(0, 0.05f, 0), shown: false);
        var pad = Glare(1, new Color(0.5f, 0.75f, 1f));
        var flat = new GameObject("Pad", glow);
        // A quarter turn about X lays the disc flat, with its Y axis along the car. Its face then
        // points down, so seeing it from above relies on the BoostGlow material being
        // double-sided.
        flat.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // The disc has radius 1, so these are half sizes, applied before the turn. A car 4 long
        // with half width 0.9 gets 1.44 by 2.48, a glow 4.96 long that shows past both ends.
        flat.Transform.LocalScale = new Vector3(halfW * 1.6f, len * 0.62f, 1);
        flat.AddComponent<MeshRenderer>().Set(pad, CarMaterials.BoostGlow);
        var under = new GameObject("Light", glow);
        under.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
        var l = under.AddComponent<Light>();
        l.Kind = LightKind.Point; l.Color = new Color(0.35f, 0.6f, 1f); l.Intensity = 1.6f; l.Range = 5;

        var smoke = Child(holder, "BoostSmoke", pipes, shown: false);
        Particles(smoke, p =>
        {
            p.PlayOnAwake = true; p.Looping = true; p.Duration = 1; p.EmissionRate = 22;
            p.LifetimeMin = 0.6f; p.LifetimeMax = 1.1f; p.SpeedMin = 1; p.SpeedMax = 2.5f; p.Direction = new Vector3(0, 0.25f, -1); p.SpreadAngle = 20;
            // The radius reaches from the middle to the first pipe: 0.5 for pipes at plus and
            // minus 0.5, and the floor of 0.1 for a single central pipe. Exhausts must not be
            // empty, since element 0 is read here.
            p.StartSize = 0.25f; p.EndSize = 1.2f; p.Drag = 1; p.ShapeRadius = MathF.Max(0.1f, MathF.Abs(shape.Exhausts[0].X - pipes.X));
            p.StartColor = new Color(0.7f, 0.72f, 0.78f, 0.35f); p.EndColor = new Color(0.85f, 0.86f, 0.9f, 0); p.MaxParticles = 40;
        });
        return holder;
    }

    // ------------------------------------------------------------------ children 2, 3, 4

    public static GameObject StartSmoke(GameObject car, CarShape shape)
    {
        // The object is visible from the start but emits nothing until played. One run releases
        // about 36 particles, 10 at once and 26 over its second, so the cap of 50 is not reached.
        var go = Child(car, "StartSmoke", Mean(shape.Exhausts));
        Particles(go, p =>
        {
            p.Duration = 1.0f; p.EmissionRate = 26; p.BurstCount = 10;
            p.LifetimeMin = 0.9f; p.LifetimeMax = 1.6f; p.SpeedMin = 0.8f; p.SpeedMax = 2.2f;
            p.Direction = new Vector3(0, 0.3f, -1); p.SpreadAngle = 25; p.Gravity = new Vector3(0, 0.6f, 0); p.Drag = 0.8f;
            p.StartSize = 0.25f; p.EndSize = 1.2f; p.SizeRandomness = 0.3f; p.ShapeRadius = 0.12f; p.SpinMax = 40;
            p.StartColor = new Color(0.72f, 0.73f, 0.76f, 0.55f); p.EndColor = new Color(0.9f, 0.9f, 0.92f, 0); p.MaxParticles = 50;
        });
        return go;
    }

    public static GameObject StartDust(GameObject car, CarShape shape)
    {
        // Just behind the rear tyres' contact with the road: a wheel radius of 0.35 puts it 0.21
        // behind the axle.
        var go = Child(car, "StartDust", new Vector3(0, 0.12f, shape.RearAxle - shape.WheelRadius * 0.6f));
        Particles(go, p =>
        {
            p.Duration = 0.9f; p.EmissionRate = 40; p.BurstCount = 14; p.ShapeRadius = shape.WheelX * 0.9f;
            p.LifetimeMin = 0.8f; p.LifetimeMax = 1.4f; p.SpeedMin = 1.5f; p.SpeedMax = 3.5f;
            p.Direction = new Vector3(0, 0.35f, -1); p.SpreadAngle = 30; p.Drag = 1.2f; p.Gravity = new Vector3(0, -0.5f, 0);
            p.StartSize = 0.3f; p.EndSize = 1.5f; p.SizeRandomness = 0.35f;
            p.StartColor = new Color(0.78f, 0.7f, 0.56f, 0.5f); p.EndColor = new Color(0.85f, 0.8f, 0.7f, 0); p.MaxParticles = 70;
        });
        return go;
    }

    /// <summary>The start and finish burst: gold sparkles and four colours of confetti, played each time it is shown.</summary>
    public static GameObject Celebration(GameObject car, CarShape shape)
    {
        var go = Child(car, "StartFinishBurst", new Vector3(0, shape.RoofHeight + 0.6f, 0), shown: false);
        Particles(go, p =>
        {
            p.Duration = 0.4f; p.BurstCount = 60; p.EmissionRate = 40; p.SpreadAngle = 180; p.ShapeRadius = 0.6f;
            p.LifetimeMin = 0.8f; p.LifetimeMax = 1.5f; p.SpeedMin = 3; p.SpeedMax = 7; p.Gravity = new Vector3(0, -3, 0); p.Drag = 0.8f;
            p.StartSize = 0.22f; p.EndSize = 0; p.SizeRandomness = 0.5f; p.Additive = true;
            p.StartColor = new Color(1, 0.88f, 0.4f); p.EndColor = new Color(1, 0.5f, 0.15f, 0); p.MaxParticles = 90;
        });
        Color[] confetti = [Color.Hex("#FF3B4E"), Color.Hex("#FFD21A"), Color.Hex("#29D3F0"), Color.Hex("#B44CFF")];
        for (int i = 0; i < confetti.Length; i++)
        {
            var c = confetti[i];
            // Each colour needs its own system because a system has one start colour. The four are
            // children of the burst, so they are shown and hidden with it.
            Particles(Child(go, "Confetti" + i, Vector3.Zero), p =>
            {
                p.Duration = 0.3f; p.BurstCount = 32; p.EmissionRate = 0; p.Direction = Vector3.UnitY; p.SpreadAngle = 65;
                p.LifetimeMin = 1.6f; p.LifetimeMax = 2.6f; p.SpeedMin = 5; p.SpeedMax = 10; p.Gravity = new Vector3(0, -6, 0); p.Drag = 1.4f;
                p.StartSize = 0.16f; p.EndSize = 0.12f; p.Look = ParticleLook.Square; p.SpinMax = 420; p.ShapeRadius = 0.4f;
                // Fading only the alpha keeps the paper its own colour to the end.
                p.StartColor = c; p.EndColor = c.WithAlpha(0); p.MaxParticles = 40;
            });
        }
        // Needed because Particles leaves PlayOnAwake off, and neither the sparkles nor the
        // confetti turn it on.
        go.AddComponent<PlayOnShow>();
        return go;
    }

    // ------------------------------------------------------------------ child 9

    /// <summary>The bonnet camera, with a short "rev" kick the stunt code plays on take-off.</summary>
    public static GameObject HoodCam(GameObject car, CarShape shape)
    {
        var go = Child(car, "HoodCam", shape.HoodCam, shown: false);
        // Pitched down only a little: the bonnet keeps to the bottom quarter and the road fills the rest.
        var rest = Skyway.Engine.Scenes.MathUtil.FromEuler(0.5f, 0, 0);
        go.Transform.LocalRotation = rest;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 64;
        // A close near plane, so that the bonnet right in front of the camera is not cut away.
        cam.Near = 0.08f;
        cam.Depth = 1;
        var anim = go.AddComponent<Animator>();
        // Home and rest are captured once, and each frame of the kick is worked out from them
        // rather than from the current pose, so repeated kicks cannot make the camera drift.
        var home = shape.HoodCam;
        anim.AddState("rev", t =>
        {
            // Half a sine wave whose strength falls by up to 30 percent. At t 0 it is 0; at 0.25
            // it is 1 times 0.85, a drop of 0.034 with the view tipped up 3.4 degrees; at 0.5 it
            // is back to about 0, the rest pose. The Min holds it there if t runs past 0.5.
            float k = MathF.Sin(MathF.Min(1, t / 0.5f) * MathF.PI) * (1 - t / 0.5f * 0.3f);
            go.Transform.LocalPosition = home + new Vector3(0, -0.04f * k, 0);
            go.Transform.LocalRotation = rest * Skyway.Engine.Scenes.MathUtil.FromEuler(-4 * k, 0, 0);
        }, 0.5f);
        return go;
    }
}
