using System.Numerics;
using Skyway.Engine.Rendering;

namespace Skyway.Desktop.Rendering;

/// <summary>
/// Tests that leave out work which would change no pixel: a box the fog hides wholly, a spot light that cannot
/// reach a box.
/// </summary>
internal static class Culling
{
    /// <summary>
    /// How far along the view the fog is complete. The exponential curve never quite gets there, so it counts
    /// from where less than one part in a thousand of the colour is left, under one step of 255.
    /// </summary>
    public static float FogFar(FogMode mode, float end, float density) =>
        mode == FogMode.Exponential ? (density > 0 ? MathF.Log(1000) / density : float.PositiveInfinity) : end;

    /// <summary>Whether every point of the box lies on the outer side of the plane (xyz·p + w &lt; 0).</summary>
    public static bool Outside(Vector4 plane, in Bounds box)
    {
        var c = box.Center;
        var e = box.Extents;
        float d = plane.X * c.X + plane.Y * c.Y + plane.Z * c.Z + plane.W;
        float r = MathF.Abs(plane.X) * e.X + MathF.Abs(plane.Y) * e.Y + MathF.Abs(plane.Z) * e.Z;
        return d + r < 0;
    }

    /// <summary>The plane across the view where the fog is complete, facing the camera: a box wholly outside it
    /// (<see cref="Outside"/>) lies further along the view than the fog's end.</summary>
    public static Vector4 FogPlane(Vector3 camPos, Vector3 camForward, float fogFar) =>
        new(-camForward, Vector3.Dot(camForward, camPos) + fogFar);

    /// <summary>
    /// Whether the sphere round the box lies wholly outside a spot's outer cone or behind its lamp, where the
    /// cone's smoothstep is zero for every pixel: the ground far under an elevated road, the road behind the car.
    /// </summary>
    public static bool OutsideCone(Vector3 apex, Vector3 axis, float cosOuter, in Bounds box)
    {
        // A margin for positions interpolated across a triangle that land a hair outside its box.
        float radius = box.Extents.Length() + 0.25f;
        var v = box.Center - apex;
        float along = Vector3.Dot(v, axis);
        if (along < -radius) return true;
        float across = MathF.Sqrt(MathF.Max(0, v.LengthSquared() - along * along));
        float sinOuter = MathF.Sqrt(MathF.Max(0, 1 - cosOuter * cosOuter));
        // How far the centre lies out from the cone's side; it never overstates the distance.
        return cosOuter * across - along * sinOuter > radius;
    }
}
