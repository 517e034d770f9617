using System.Numerics;
using Skyway.Engine.Scenes;

namespace Skyway.Engine.Rendering;

/// <summary>One quad of a skid strip, in world space: the previous point's left and right edge, then this point's.</summary>
public readonly record struct SkidSegment(Vector3 PrevLeft, Vector3 PrevRight, Vector3 Left, Vector3 Right, float PrevIntensity, float Intensity);

/// <summary>
/// Dark tyre marks on the road: each wheel lays a strip of quads joining its consecutive points, kept in a
/// ring buffer so the oldest marks give way to new ones. The vehicle calls <see cref="AddSkid"/> while a wheel
/// slides and <see cref="EndSkid"/> when it grips again or leaves the ground.
/// </summary>
public sealed class SkidMarks : Component
{
    static readonly LiveSet<SkidMarks> live = new();
    public static IReadOnlyList<SkidMarks> All => live.Items;

    struct WheelTrail
    {
        public bool Active;
        public Vector3 Position, Left, Right;
        public float Intensity;
    }

    SkidSegment[] segments = new SkidSegment[1024];
    int count, next;
    readonly Dictionary<int, WheelTrail> wheels = new();

    /// <summary>How many quads are kept at most; setting it clears the marks.</summary>
    public int Capacity
    {
        get => segments.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "skid marks need room for at least one segment");
            segments = new SkidSegment[value];
            Clear();
        }
    }

    public Color Color { get; set; } = new(0.06f, 0.06f, 0.06f, 0.7f);
    /// <summary>Marks are lifted this far off the ground so they do not flicker into it.</summary>
    public float GroundOffset { get; set; } = 0.025f;
    /// <summary>Points closer than this to a wheel's last one are skipped.</summary>
    public float MinDistance { get; set; } = 0.15f;
    /// <summary>Bumped whenever the marks change.</summary>
    public int Version { get; private set; }

    public int Count => count;

    /// <summary>The kept quads, in no particular order.</summary>
    public ReadOnlySpan<SkidSegment> Segments => segments.AsSpan(0, count);

    /// <summary>Adds a point to the wheel's strip: where the tyre touches, the ground's normal, 0..1 darkness, tyre width.</summary>
    public void AddSkid(int wheel, Vector3 position, Vector3 normal, float intensity, float width)
    {
        intensity = Math.Clamp(intensity, 0, 1);
        if (normal.LengthSquared() < 1e-12f) normal = Vector3.UnitY;
        normal = Vector3.Normalize(normal);
        var p = position + normal * GroundOffset;
        wheels.TryGetValue(wheel, out var t);
        if (!t.Active)
        {
            wheels[wheel] = new WheelTrail { Active = true, Position = p, Left = p, Right = p, Intensity = intensity };
            return;
        }
        var dir = p - t.Position;
        if (dir.Length() < MinDistance) return;
        var side = Vector3.Cross(normal, Vector3.Normalize(dir));
        side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * (width / 2) : Vector3.Zero;
        var left = p - side;
        var right = p + side;
        // The first quad of a strip starts square rather than as a point.
        var prevLeft = t.Left == t.Position ? t.Position - side : t.Left;
        var prevRight = t.Right == t.Position ? t.Position + side : t.Right;
        segments[next] = new SkidSegment(prevLeft, prevRight, left, right, t.Intensity, intensity);
        next = (next + 1) % segments.Length;
        if (count < segments.Length) count++;
        wheels[wheel] = new WheelTrail { Active = true, Position = p, Left = left, Right = right, Intensity = intensity };
        Version++;
    }

    /// <summary>Breaks the wheel's strip: its next point starts a new one.</summary>
    public void EndSkid(int wheel) => wheels.Remove(wheel);

    public void Clear()
    {
        count = 0;
        next = 0;
        wheels.Clear();
        Version++;
    }

    protected internal override void OnEnable() => live.Add(this);
    protected internal override void OnDisable() => live.Remove(this);
    protected internal override void OnDestroy() => live.Remove(this);
}
