using System.Numerics;
using Skyway.Engine.Rendering;

namespace Skyway.Game.Content.Levels;

/// <summary>Small mesh-building helpers for track parts, in world space, with textures mapped per metre.</summary>
internal static class Shapes
{
    /// <summary>
    /// A box turned by <paramref name="rotation"/>; each face's texture runs <paramref name="uvPerMetre"/> repeats per
    /// metre (x across the face, y up it), or fills the face once when that is zero.
    /// </summary>
    public static void Box(MeshBuilder b, Vector3 center, Quaternion rotation, Vector3 size, Vector2 uvPerMetre = default)
    {
        var h = size / 2;
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        Face(az, ay, ax, h.Z, h.X, h.Y);
        Face(-az, ay, -ax, h.Z, h.X, h.Y);
        Face(ax, ay, -az, h.X, h.Z, h.Y);
        Face(-ax, ay, az, h.X, h.Z, h.Y);
        Face(ay, az, ax, h.Y, h.X, h.Z);
        Face(-ay, -az, ax, h.Y, h.X, h.Z);

        // n: outward; up and right: the face's axes seen from outside (left-handed: right = up x n... taken as given).
        void Face(Vector3 n, Vector3 up, Vector3 right, float depth, float halfRight, float halfUp)
        {
            var c = center + n * depth;
            float uw = uvPerMetre.X > 0 ? halfRight * 2 * uvPerMetre.X : 1;
            float vh = uvPerMetre.Y > 0 ? halfUp * 2 * uvPerMetre.Y : 1;
            b.AddQuad(c - right * halfRight + up * halfUp, c + right * halfRight + up * halfUp,
                      c + right * halfRight - up * halfUp, c - right * halfRight - up * halfUp, n,
                      new(0, 0), new(uw, 0), new(uw, vh), new(0, vh));
        }
    }

    /// <summary>A box standing between two heights on a flat footprint (pillars, towers, trunks).</summary>
    public static void Column(MeshBuilder b, Vector3 foot, float height, Vector2 footprint, float yawRadians, Vector2 uvPerMetre = default) =>
        Box(b, foot + Vector3.UnitY * (height / 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawRadians),
            new Vector3(footprint.X, height, footprint.Y), uvPerMetre);

    /// <summary>
    /// A strip between two rows of points (both the same length): quads i..i+1 facing <paramref name="facing"/>(i);
    /// u runs along by the first row's length x <paramref name="uPerMetre"/>, v from <paramref name="v0"/> (row a) to <paramref name="v1"/> (row b).
    /// </summary>
    public static void Strip(MeshBuilder b, IReadOnlyList<Vector3> a, IReadOnlyList<Vector3> c, Func<int, Vector3> facing,
        float uPerMetre, float v0, float v1)
    {
        float along = 0;
        int prevA = -1, prevC = -1;
        for (int i = 0; i < a.Count; i++)
        {
            if (i > 0) along += Vector3.Distance(a[i], a[i - 1]);
            var n = facing(i);
            int va = b.AddVertex(a[i], n, new(along * uPerMetre, v0));
            int vc = b.AddVertex(c[i], n, new(along * uPerMetre, v1));
            if (i > 0) b.AddQuad(prevA, va, vc, prevC, n + facing(i - 1));
            prevA = va;
            prevC = vc;
        }
    }

    /// <summary>A flat quad lying on a surface: centre, its along and across axes, sizes; texture repeats given per face.</summary>
    public static void Decal(MeshBuilder b, Vector3 center, Vector3 forward, Vector3 right, Vector3 up, float length, float width,
        Vector2 uvRepeat)
    {
        var f = forward * (length / 2);
        var r = right * (width / 2);
        b.AddQuad(center - r - f, center + r - f, center + r + f, center - r + f, up,
                  new(0, uvRepeat.Y), new(uvRepeat.X, uvRepeat.Y), new(uvRepeat.X, 0), new(0, 0));
    }

    public static Matrix4x4 Place(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 Place(Vector3 position, Quaternion rotation, float scale = 1) => Place(position, rotation, new Vector3(scale));
}
