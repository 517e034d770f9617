/*
 * Builds, grows, tests and transforms axis-aligned boxes, counting one as empty when Min exceeds
 * Max on some axis. A box comes from a centre and size, from a span of points, or from Empty grown
 * step by step. Growing and transforming return a box and leave this one unchanged, so callers
 * must keep the result.
 */
using System.Numerics;

namespace Skyway.Engine.Rendering;

/// <summary>An axis-aligned box, by its two corners.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    /// <summary>
    /// Inverted infinities let the first point become both corners: encapsulating (1, 2, 3) gives
    /// Min = Max = (1, 2, 3).
    /// </summary>
    public static readonly Bounds Empty = new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    public static Bounds FromCenterSize(Vector3 center, Vector3 size) => new(center - size / 2, center + size / 2);

    /// <summary>
    /// Strict comparison keeps a flat box or a single point non-empty.
    /// </summary>
    public bool IsEmpty => Min.X > Max.X || Min.Y > Max.Y || Min.Z > Max.Z;
    public Vector3 Center => (Min + Max) / 2;
    public Vector3 Size => IsEmpty ? Vector3.Zero : Max - Min;
    public Vector3 Extents => Size / 2;

    public Bounds Encapsulate(Vector3 p) => new(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public Bounds Encapsulate(Bounds b) => b.IsEmpty ? this : IsEmpty ? b : new(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));

    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public bool Intersects(Bounds b) =>
        !IsEmpty && !b.IsEmpty && Min.X <= b.Max.X && Max.X >= b.Min.X && Min.Y <= b.Max.Y && Max.Y >= b.Min.Y && Min.Z <= b.Max.Z && Max.Z >= b.Min.Z;

    /// <summary>The box around this one carried through a transform (row-vector matrix, as <see cref="Scenes.Transform.LocalToWorld"/>).</summary>
    public Bounds Transformed(in Matrix4x4 m)
    {
        // The centre of Empty is infinity minus infinity, NaN, which would spread into both
        // corners.
        if (IsEmpty) return this;
        var c = Vector3.Transform(Center, m);
        // Translation moves only the centre; extents (2, 1, 1) turned 90 degrees about Y become
        // (1, 1, 2).
        var e = Extents;
        // Extents of a transformed box: each output axis sums the absolute contributions of the input axes.
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c - ext, c + ext);
    }

    public static Bounds Of(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty) return Empty;
        Vector3 min = points[0], max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds(min, max);
    }
}
