using System.Numerics;
using Skyway.Engine.Rendering;

namespace Skyway.Game.Content.Cars;

public enum RimStyle { Straight, Tapered, Split, Turbine, Mesh, Dish }

/// <summary>One rim set of the catalogue: its spokes, how deep its dish is and its two finishes (face and lip).</summary>
public sealed record RimDesign(string Name, RimStyle Style, int Spokes, float SpokeWidth, float Dish, Material Face, Material Lip);

/// <summary>Tyres and rims. A wheel spins about its X axis; a rim's face looks along +X (the left wheels turn theirs round).</summary>
public static class Wheels
{
    /// <summary>The stock rim (0) and the ten sold in the shop.</summary>
    public static IReadOnlyList<RimDesign> Designs { get; } =
    [
        new("stock five-spoke", RimStyle.Straight, 5, 0.050f, 0.020f, CarMaterials.Silver, CarMaterials.Silver),
        new("chrome ten-spoke", RimStyle.Straight, 10, 0.024f, 0.030f, CarMaterials.RimChrome, CarMaterials.RimChrome),
        new("gold mesh", RimStyle.Mesh, 10, 0.016f, 0.040f, CarMaterials.Gold, CarMaterials.RimChrome),
        new("black six, red lip", RimStyle.Tapered, 6, 0.040f, 0.025f, CarMaterials.GlossBlack, CarMaterials.Red),
        new("red split five", RimStyle.Split, 5, 0.034f, 0.030f, CarMaterials.Red, CarMaterials.GlossBlack),
        new("deep dish", RimStyle.Dish, 8, 0f, 0.070f, CarMaterials.RimChrome, CarMaterials.RimChrome),
        new("white turbine", RimStyle.Turbine, 12, 0.030f, 0.020f, CarMaterials.White, CarMaterials.Gunmetal),
        new("gunmetal seven", RimStyle.Straight, 7, 0.048f, 0.030f, CarMaterials.Gunmetal, CarMaterials.RimChrome),
        new("bronze tri-blade", RimStyle.Tapered, 3, 0.070f, 0.020f, CarMaterials.Bronze, CarMaterials.GlossBlack),
        new("blue star", RimStyle.Tapered, 5, 0.060f, 0.035f, CarMaterials.Blue, CarMaterials.White),
        new("black and gold split", RimStyle.Split, 8, 0.026f, 0.030f, CarMaterials.GlossBlack, CarMaterials.Gold),
    ];

    /// <summary>A tyre (sub-mesh 0 rubber) with the dark well behind the rim (sub-mesh 1), axis along X.</summary>
    public static Mesh Tyre(float radius, float width, float rimRatio, bool offRoad = false, int segments = 20)
    {
        var b = new MeshBuilder();
        float hw = width / 2, rr = radius * rimRatio, wall = rr + (radius - rr) * 0.28f, bevel = MathF.Min(0.045f, width * 0.16f);
        Revolve(b, [new(hw - 0.01f, rr), new(hw, wall), new(hw, radius - bevel), new(hw - bevel, radius),
                    new(-hw + bevel, radius), new(-hw, radius - bevel), new(-hw, wall), new(-hw + 0.01f, rr)], segments);
        if (offRoad)
        {
            // Chunky tread blocks, staggered across the tread.
            int blocks = segments;
            for (int i = 0; i < blocks; i++)
            {
                float a = MathF.Tau * (i + 0.5f) / blocks;
                foreach (float side in new[] { -1f, 1f })
                {
                    float x = side * hw * (i % 2 == 0 ? 0.5f : 0.42f);
                    var dir = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
                    var centre = new Vector3(x, 0, 0) + dir * (radius + 0.012f);
                    var tangent = new Vector3(0, -MathF.Sin(a), MathF.Cos(a));
                    var m = new Matrix4x4(1, 0, 0, 0, dir.X, dir.Y, dir.Z, 0, tangent.X, tangent.Y, tangent.Z, 0, centre.X, centre.Y, centre.Z, 1);
                    b.Add(MeshBuilder.Box(new Vector3(hw * 0.78f, 0.04f, radius * MathF.Tau / blocks * 0.62f)), m);
                }
            }
        }
        b.UseSubMesh(1);
        float well = hw - 0.07f;
        Revolve(b, [new(well, rr), new(hw - 0.01f, rr)], segments);
        b.AddDisc(new Vector3(well, 0, 0), Vector3.UnitX, rr, segments);
        b.AddDisc(new Vector3(-hw + 0.01f, 0, 0), -Vector3.UnitX, rr, segments);
        return MeshBuilder.FlatShaded(b.ToMesh("tyre"));
    }

    /// <summary>
    /// A rim facing +X inside a tyre of this size: sub-mesh 0 the face and spokes, 1 the lip, 2 the dark
    /// hub details.
    /// </summary>
    public static Mesh Rim(RimDesign d, float radius, float width, float rimRatio, int segments = 20)
    {
        var b = new MeshBuilder();
        var (_, rr, lipX, inner, faceX, hub) = RimSizes(d, width, radius * rimRatio);

        b.UseSubMesh(0);
        Revolve(b, [new(faceX - 0.01f, inner), new(lipX - 0.004f, inner)], segments);
        switch (d.Style)
        {
            case RimStyle.Dish:
                Revolve(b, [new(faceX, hub * 0.9f), new(faceX + 0.004f, inner)], segments);
                break;
            default:
                // Spoke widths are given for a 17-inch-ish rim and grow with bigger ones.
                float scale = rr / 0.22f;
                int n = 0;
                foreach (var (a0, a1, w0, w1) in SpokeLayout(d))
                {
                    float lift = d.Style == RimStyle.Mesh && n++ % 2 == 1 ? 0.008f : 0;
                    Spoke(b, a0, a1, hub * 0.85f, inner + 0.004f, faceX + 0.012f + lift, faceX + d.Dish * 0.85f + 0.012f + lift, w0 * scale, w1 * scale, 0.022f);
                }
                break;
        }
        // Hub barrel.
        var hubMesh = MeshBuilder.Cylinder(hub, 0.035f, 12, Axis.X, caps: true, flat: true);
        b.Add(hubMesh, Matrix4x4.CreateTranslation(faceX + 0.02f, 0, 0));

        b.UseSubMesh(1);
        Revolve(b, [new(lipX, inner), new(lipX, rr)], segments);
        b.AddDisc(new Vector3(faceX + 0.039f, 0, 0), Vector3.UnitX, hub * 0.5f, 10, hub * 0.15f);

        b.UseSubMesh(2);
        if (d.Style == RimStyle.Dish)
        {
            for (int i = 0; i < d.Spokes; i++)
            {
                float a = MathF.Tau * i / d.Spokes;
                var c = new Vector3(faceX + 0.006f, MathF.Cos(a) * rr * 0.6f, MathF.Sin(a) * rr * 0.6f);
                b.AddDisc(c, Vector3.UnitX, rr * 0.17f, 10);
            }
        }
        int lugs = d.Spokes % 5 == 0 || d.Spokes == 10 ? 5 : d.Spokes == 3 ? 6 : 4;
        for (int i = 0; i < lugs; i++)
        {
            float a = MathF.Tau * (i + 0.5f) / lugs;
            var c = new Vector3(faceX + 0.04f, MathF.Cos(a) * hub * 0.68f, MathF.Sin(a) * hub * 0.68f);
            b.Add(MeshBuilder.Box(new Vector3(0.016f, hub * 0.2f, hub * 0.2f)), Matrix4x4.CreateTranslation(c));
        }
        return MeshBuilder.FlatShaded(b.ToMesh("rim " + d.Name));
    }

    /// <summary>
    /// A rim as it shows a few pixels across, with <see cref="Rim"/>'s sub-meshes: its face a disc, its lip,
    /// a dark centre for the lugs.
    /// </summary>
    public static Mesh FarRim(RimDesign d, float radius, float width, float rimRatio, int segments = 10)
    {
        var b = new MeshBuilder();
        var (_, rr, lipX, inner, faceX, hub) = RimSizes(d, width, radius * rimRatio);
        b.UseSubMesh(0);
        b.AddDisc(new Vector3(faceX + 0.012f, 0, 0), Vector3.UnitX, inner + 0.004f, segments);
        b.UseSubMesh(1);
        Revolve(b, [new(lipX, inner), new(lipX, rr)], segments);
        b.UseSubMesh(2);
        b.AddDisc(new Vector3(faceX + 0.04f, 0, 0), Vector3.UnitX, hub * 0.8f, 6);
        return MeshBuilder.FlatShaded(b.ToMesh("far rim " + d.Name));
    }

    /// <summary>Where a rim's parts sit (x across the wheel, radii out from the axle), shared by its near and far builds.</summary>
    static (float HalfWidth, float Radius, float LipX, float Inner, float FaceX, float Hub) RimSizes(RimDesign d, float width, float rr)
    {
        float hw = width / 2;
        return (hw, rr, hw - 0.006f, rr * 0.87f, hw - 0.02f - d.Dish, rr * 0.27f);
    }

    /// <summary>Each spoke: angle at the hub, angle at the lip (radians), relative widths at each end.</summary>
    static IEnumerable<(float, float, float, float)> SpokeLayout(RimDesign d)
    {
        float w = d.SpokeWidth;
        for (int i = 0; i < d.Spokes; i++)
        {
            float a = MathF.Tau * i / d.Spokes;
            switch (d.Style)
            {
                case RimStyle.Tapered:
                    yield return (a, a, w * 1.5f, w * 0.75f);
                    break;
                case RimStyle.Split:
                    yield return (a, a - 0.16f, w * 0.7f, w * 0.6f);
                    yield return (a, a + 0.16f, w * 0.7f, w * 0.6f);
                    break;
                case RimStyle.Turbine:
                    yield return (a, a + 0.55f, w * 1.1f, w * 0.9f);
                    break;
                case RimStyle.Mesh:
                    yield return (a, a + 0.45f, w, w);
                    yield return (a, a - 0.45f, w, w);
                    break;
                default:
                    yield return (a, a, w, w);
                    break;
            }
        }
    }

    /// <summary>A spoke as a six-sided bar from the hub (radius r0, depth x0) to the lip (r1, x1).</summary>
    static void Spoke(MeshBuilder b, float a0, float a1, float r0, float r1, float x0, float x1, float w0, float w1, float thick)
    {
        var d0 = new Vector3(0, MathF.Cos(a0), MathF.Sin(a0));
        var d1 = new Vector3(0, MathF.Cos(a1), MathF.Sin(a1));
        var t0 = new Vector3(0, -d0.Z, d0.Y);
        var t1 = new Vector3(0, -d1.Z, d1.Y);
        var c0 = new Vector3(x0, 0, 0) + d0 * r0;
        var c1 = new Vector3(x1, 0, 0) + d1 * r1;
        var up = Vector3.UnitX * (thick / 2);
        Vector3[] p =
        [
            c0 - t0 * w0 / 2 + up, c0 + t0 * w0 / 2 + up, c1 + t1 * w1 / 2 + up, c1 - t1 * w1 / 2 + up,
            c0 - t0 * w0 / 2 - up, c0 + t0 * w0 / 2 - up, c1 + t1 * w1 / 2 - up, c1 - t1 * w1 / 2 - up,
        ];
        var mid = (c0 + c1) / 2;
        void Face(int i, int j, int k, int l)
        {
            var centre = (p[i] + p[j] + p[k] + p[l]) / 4;
            var n = centre - mid;
            int a = b.AddVertex(p[i], Vector3.UnitX, default), bb = b.AddVertex(p[j], Vector3.UnitX, default);
            int c = b.AddVertex(p[k], Vector3.UnitX, default), e = b.AddVertex(p[l], Vector3.UnitX, default);
            b.AddQuad(a, bb, c, e, n.LengthSquared() > 1e-12f ? n : Vector3.UnitX);
        }
        Face(0, 1, 2, 3);
        Face(0, 3, 7, 4);
        Face(1, 5, 6, 2);
        Face(3, 2, 6, 7);
    }

    /// <summary>
    /// Turns a profile of (x, radius) points about the X axis. Faces point to the right of the profile's
    /// direction in the (x, r) plane: outward for a profile running out from the axis along +X.
    /// </summary>
    static void Revolve(MeshBuilder b, Vector2[] profile, int segments)
    {
        for (int k = 0; k + 1 < profile.Length; k++)
        {
            var p0 = profile[k];
            var p1 = profile[k + 1];
            var n2 = new Vector2(p1.Y - p0.Y, -(p1.X - p0.X));
            for (int j = 0; j < segments; j++)
            {
                float a0 = MathF.Tau * j / segments, a1 = MathF.Tau * (j + 1) / segments, am = (a0 + a1) / 2;
                Vector3 P(Vector2 q, float a) => new(q.X, q.Y * MathF.Cos(a), q.Y * MathF.Sin(a));
                var facing = new Vector3(n2.X, n2.Y * MathF.Cos(am), n2.Y * MathF.Sin(am));
                if (facing.LengthSquared() < 1e-12f) continue;
                float u0 = j / (float)segments, u1 = (j + 1) / (float)segments;
                int i0 = b.AddVertex(P(p0, a0), facing, new(u0, 0));
                int i1 = b.AddVertex(P(p0, a1), facing, new(u1, 0));
                int i2 = b.AddVertex(P(p1, a1), facing, new(u1, 1));
                int i3 = b.AddVertex(P(p1, a0), facing, new(u0, 1));
                b.AddQuad(i0, i1, i2, i3, facing);
            }
        }
    }
}
