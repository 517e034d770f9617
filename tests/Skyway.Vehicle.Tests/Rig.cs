using System.Numerics;
using Skyway.Engine.Audio;
using Skyway.Engine.Input;
using Skyway.Engine.Physics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;

namespace Skyway.Vehicle.Tests;

/// <summary>
/// A runtime with a test track built of boxes, run frame by frame at 60 per second. Track pieces are
/// static boxes whose top face is the road; a car is a body with a box shell and four wheel children,
/// laid out like the game's cars (origin on the ground, +Z forward, wheels at children 5 to 8).
/// </summary>
public sealed class Rig : IDisposable
{
    public const float Dt = 1 / 60f;

    public GameRuntime Runtime { get; }
    public InputFrame Input { get; } = new();

    // The car's engine hum is the game's sound; a second of silence stands in for it here.
    static readonly Lazy<bool> EngineClip = new(() =>
    {
        ClipLibrary.Register("engine", loops: true, () => new float[ClipLibrary.SampleRate]);
        return true;
    });

    public Rig(Action? build = null)
    {
        _ = EngineClip.Value;
        Runtime = new GameRuntime(new SceneCatalog().Add(0, "t", build ?? (() => { })));
        Runtime.LoadFirstScene();
    }

    /// <summary>One frame: the input frame is applied first, as a host does.</summary>
    public void Frame()
    {
        PlayerInput.Apply(Input);
        Runtime.Frame(Dt);
        Input.Tapped.Clear();
    }

    public void Frames(int n, Action? each = null)
    {
        for (int i = 0; i < n; i++)
        {
            each?.Invoke();
            Frame();
        }
    }

    public void Run(double seconds, Action? each = null) => Frames((int)Math.Round(seconds * 60), each);

    /// <summary>Runs until the condition holds or the time is up; the seconds taken, or null.</summary>
    public double? RunUntil(Func<bool> done, double maxSeconds, Action? each = null)
    {
        int max = (int)Math.Round(maxSeconds * 60);
        for (int i = 0; i < max; i++)
        {
            if (done()) return i * (double)Dt;
            each?.Invoke();
            Frame();
        }
        return done() ? max * (double)Dt : null;
    }

    public void Dispose() => Runtime.Dispose();

    // ---------- track pieces ----------

    /// <summary>A straight road whose top is at the given start point, running along the yaw (degrees, 0 = +Z).</summary>
    public static GameObject Road(Vector3 start, float length, float width = 14, float yaw = 0, float pitch = 0, float thickness = 1)
    {
        var go = new GameObject("road");
        var rot = MathUtil.FromEuler(pitch, yaw, 0);
        var dir = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        go.Transform.Position = start + dir * (length / 2) - up * (thickness / 2);
        go.Transform.Rotation = rot;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, thickness, length);
        return go;
    }

    /// <summary>A flat ring road of box pieces round a centre, at height y; the pieces are ~4 m long.</summary>
    public static void Ring(Vector3 centre, float radius, float width = 14) => Arc(centre, radius, 0, 360, width);

    /// <summary>
    /// A flat arc of box pieces round a centre, from a start bearing (degrees, 0 = +Z, clockwise seen from
    /// above) through a sweep; each piece is as long as its slice of the outer edge, so the road has no gaps.
    /// </summary>
    public static void Arc(Vector3 centre, float radius, float startDeg, float sweepDeg, float width = 14)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweepDeg) * MathUtil.Deg2Rad * radius / 4));
        float step = sweepDeg / n;
        float chord = 2 * (radius + width / 2) * MathF.Sin(MathF.Abs(step) * MathUtil.Deg2Rad / 2) + 0.2f;
        for (int i = 0; i < n; i++)
        {
            float bearing = startDeg + (i + 0.5f) * step;
            float a = bearing * MathUtil.Deg2Rad;
            var go = new GameObject("arc");
            go.Transform.Position = centre + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius - Vector3.UnitY * 0.5f;
            // Local Z points out from the centre, so the piece's length runs along local X.
            go.Transform.Rotation = MathUtil.FromEuler(0, bearing, 0);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(chord, 1, width);
        }
    }

    /// <summary>A path of waypoints through the points, all with one target speed.</summary>
    public static WaypointCircuit Path(IEnumerable<Vector3> points, float targetSpeed = 140, bool loop = true)
    {
        var go = new GameObject("path");
        var circuit = go.AddComponent<WaypointCircuit>();
        circuit.Loop = loop;
        int i = 0;
        foreach (var p in points)
        {
            var w = new GameObject("waypoint" + i++, go);
            w.Transform.Position = p;
            w.AddComponent<Waypoint>().targetSpeed = targetSpeed;
        }
        return circuit;
    }

    /// <summary>Points round a circle, clockwise seen from above, starting at the bearing.</summary>
    public static IEnumerable<Vector3> CirclePoints(Vector3 centre, float radius, int count, float startDeg = 0, float sweepDeg = 360)
    {
        for (int i = 0; i < count; i++)
        {
            float a = (startDeg + sweepDeg * i / count) * MathUtil.Deg2Rad;
            yield return centre + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius;
        }
    }

    // ---------- the car ----------

    public static readonly Vector3[] WheelSpots =
    [
        new(-0.8f, 0.36f, 1.35f), new(0.8f, 0.36f, 1.35f), new(-0.8f, 0.36f, -1.35f), new(0.8f, 0.36f, -1.35f),
    ];

    /// <summary>A car at rest pose (origin on the ground) at a place and heading, with the game's normal body values.</summary>
    public static VehicleController Car(Vector3 at, float yaw = 0, float mass = 2350, string name = "car")
    {
        var car = new GameObject(name);
        car.Transform.Position = at;
        car.Transform.Rotation = MathUtil.FromEuler(0, yaw, 0);
        // Children 0..4 stand for the lights, effects holder, particles and finish effect of a real car.
        for (int i = 0; i < 5; i++) new GameObject("part" + i, car);
        new GameObject("effect", car.GetChild(1));
        new GameObject("flame", car.GetChild(1));
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject("wheel" + i, car);
            w.Transform.LocalPosition = WheelSpots[i];
            w.AddComponent<Wheel>();
        }
        var shell = new GameObject("body", car);
        var box = shell.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.9f, 0);
        box.Size = new Vector3(1.9f, 0.9f, 4.4f);
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.Drag = 0.08f;
        rb.AngularDrag = 0.1f;
        return car.AddComponent<VehicleController>();
    }

    public static SkidMarks Marks() => new GameObject("skidmarks").AddComponent<SkidMarks>();
}

/// <summary>Reads of a car's state that the tests compare.</summary>
public static class CarReadings
{
    public static float Kmh(this VehicleController c) => c.Body!.Velocity.Length() * 3.6f;
    public static Vector3 Pos(this VehicleController c) => c.Transform.Position;
    /// <summary>How far the car's up leans from world up, degrees.</summary>
    public static float Tilt(this VehicleController c) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(c.Transform.Up, Vector3.UnitY), -1, 1)) * MathUtil.Rad2Deg;

    public static void Drive(this VehicleController c, float throttle = 0, float brake = 0, float steer = 0, float boost = 0, float handbrake = 0)
    {
        c.throttleInput = throttle;
        c.brakeInput = brake;
        c.steerInput = steer;
        c.boostInput = boost;
        c.handbrakeInput = handbrake;
    }
}
