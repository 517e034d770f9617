using System.Numerics;
using Skyway.Engine.Rendering;

namespace Skyway.Game.Content.Cars;

/// <summary>The surfaces of a car body; each becomes one material slot of the body mesh.</summary>
public enum CarPart { Paint, Glass, Trim, Mirror, Chrome, HeadLamp, TailLamp, Interior }

/// <summary>What the top of a stretch of body between two sections is: it decides glass, paint or the open tub.</summary>
internal enum Seg { Hood, Windshield, Roof, Pillar, RearWindow, Deck, Tub }

/// <summary>
/// One cross-section of a body, from the sill up to the roof's centre line (the left half mirrors it).
/// Inner is a crease between the roof edge and the centre line (the floor corner of an open tub).
/// </summary>
internal readonly record struct Key(float Z, Seg Next, float Floor, float SillW, float ShoulderY, float ShoulderW,
    float BeltY, float BeltW, float TopY, float TopW, float Crown, float InnerY = float.NaN, float InnerW = float.NaN)
{
    public Key Resolved() => float.IsNaN(InnerY)
        ? this with { InnerY = TopY + (Crown - TopY) * 0.72f, InnerW = TopW * 0.55f }
        : this;

    public static Key Lerp(in Key a, in Key b, float t)
    {
        float L(float x, float y) => x + (y - x) * t;
        return new(L(a.Z, b.Z), a.Next,
            L(a.Floor, b.Floor), L(a.SillW, b.SillW), L(a.ShoulderY, b.ShoulderY), L(a.ShoulderW, b.ShoulderW),
            L(a.BeltY, b.BeltY), L(a.BeltW, b.BeltW), L(a.TopY, b.TopY), L(a.TopW, b.TopW), L(a.Crown, b.Crown),
            L(a.InnerY, b.InnerY), L(a.InnerW, b.InnerW));
    }
}

/// <summary>
/// Builds a body mesh: a loft through the sections with wheel arches cut from below, plus the details
/// (lamps, mirrors, wings...) as boxes and cylinders, each in the material slot of its part.
/// </summary>
internal sealed class BodyKit
{
    readonly MeshBuilder b = new();
    readonly int[] slotOf;
    readonly CarShape car;

    public BodyKit(CarShape car, int[] slotOf)
    {
        this.car = car;
        this.slotOf = slotOf;
    }

    public CarShape Car => car;

    public Mesh ToMesh(string name)
    {
        // Every slot gets a sub-mesh, even an empty one, so the material list lines up with the table.
        for (int i = 0; i < slotOf.Length; i++) b.UseSubMesh(i);
        return MeshBuilder.FlatShaded(b.ToMesh(name));
    }

    void Use(CarPart part) => b.UseSubMesh(slotOf[(int)part]);

    // ------------------------------------------------------------------ the loft

    /// <summary>Sill, shoulder, belt, roof edge, inner crease, centre: the h of each on the skin.</summary>
    static readonly float[] RingH = [0, Skin.Shoulder, Skin.Belt, Skin.RoofEdge, Skin.Inner, Skin.Centre];

    public void Loft()
    {
        var keys = car.Keys;
        var zs = new SortedSet<float>(keys.Select(k => k.Z));
        foreach (var axle in car.Axles)
        {
            float ra = car.ArchRadius;
            zs.Add(axle - ra);
            zs.Add(axle + ra);
            zs.Add(axle - ra + 0.004f);
            zs.Add(axle + ra - 0.004f);
            for (int i = 1; i < 8; i++) zs.Add(axle + ra * MathF.Cos(MathF.PI * i / 8));
        }
        var stations = zs.Where(z => z >= car.ZMin && z <= car.ZMax).Select(Station).ToList();
        for (int i = 0; i + 1 < stations.Count; i++)
        {
            var seg = car.At((stations[i].Z + stations[i + 1].Z) / 2).Next;
            Band(stations[i], stations[i + 1], seg);
        }
        Cap(stations[0], -1);
        Cap(stations[^1], 1);
        // Slim painted A-pillars up the edges of each windscreen, over the quarter glass.
        for (int i = 0; i + 1 < keys.Length; i++)
        {
            if (keys[i].Next != Seg.Windshield) continue;
            var roof = keys[i];
            var scuttle = keys[i + 1];
            foreach (float side in new[] { 1f, -1f })
                PaintedBar(new Vector3(side * scuttle.BeltW, scuttle.BeltY, scuttle.Z), new Vector3(side * roof.TopW, roof.TopY, roof.Z), side, 0.085f, 0.04f);
        }
    }

    /// <summary>A flat painted bar from a to c lying on the body's flank (side +1 right, -1 left).</summary>
    void PaintedBar(Vector3 a, Vector3 c, float side, float width, float thick)
    {
        var dir = Vector3.Normalize(c - a);
        var outward = new Vector3(side, 0.35f, 0);
        var n = Vector3.Normalize(outward - dir * Vector3.Dot(outward, dir));
        var across = Vector3.Cross(dir, n);
        var mid = (a + c) / 2 + n * (thick * 0.3f);
        var m = new Matrix4x4(
            across.X, across.Y, across.Z, 0,
            n.X, n.Y, n.Z, 0,
            dir.X, dir.Y, dir.Z, 0,
            mid.X, mid.Y, mid.Z, 1);
        var bar = MeshBuilder.Box(new Vector3(width, thick, Vector3.Distance(a, c) + 0.04f)).Transformed(m);
        TopProjected(bar);
        Add(CarPart.Paint, bar, Matrix4x4.Identity);
    }

    readonly record struct Ring(float Z, Vector3[] P, float[] V);

    Ring Station(float z)
    {
        var k = car.At(z);
        float floor = k.Floor, shoulder = k.ShoulderY;
        float sillH = 0, shoulderH = Skin.Shoulder;
        float arch = car.ArchHeight(z);
        if (arch > floor)
        {
            // The arch lifts the sill, and the shoulder crease with it where the arch reaches that high,
            // but always leaves a strip of wing under the belt line.
            float raised = MathF.Min(arch, k.BeltY - 0.07f);
            float lifted = MathF.Max(shoulder, MathF.Min(raised + 0.03f, k.BeltY - 0.04f));
            sillH = Skin.Shoulder * Math.Clamp((raised - floor) / MathF.Max(0.01f, shoulder - floor), 0, 0.95f);
            if (lifted > shoulder)
            {
                shoulderH = Skin.Shoulder + (Skin.Belt - Skin.Shoulder) * Math.Clamp((lifted - shoulder) / MathF.Max(0.01f, k.BeltY - shoulder), 0, 0.9f);
                sillH = MathF.Min(sillH, shoulderH - 2);
            }
            floor = raised;
            shoulder = lifted;
        }
        // The right half from the sill up to the centre, then the left half back down.
        var half = new Vector2[]
        {
            new(k.SillW, floor), new(k.ShoulderW, shoulder), new(k.BeltW, k.BeltY),
            new(k.TopW, k.TopY), new(k.InnerW, k.InnerY), new(0, k.Crown),
        };
        var p = new Vector3[11];
        var v = new float[11];
        for (int i = 0; i < 6; i++)
        {
            float h = i switch { 0 => sillH, 1 => shoulderH, _ => RingH[i] };
            p[i] = new Vector3(half[i].X, half[i].Y, z);
            v[i] = 1 - h / Skin.Height;
            if (i < 5)
            {
                p[10 - i] = new Vector3(-half[i].X, half[i].Y, z);
                v[10 - i] = h / Skin.Height;
            }
        }
        return new Ring(z, p, v);
    }

    float U(float z) => (z - car.ZMin) / (car.ZMax - car.ZMin);

    void Band(Ring a, Ring c, Seg seg)
    {
        float ua = U(a.Z), uc = U(c.Z);
        for (int k = 0; k < 11; k++)
        {
            int n = k == 10 ? 0 : k + 1;
            var part = PartOf(seg, k);
            var p0 = a.P[k];
            var p1 = a.P[n];
            var q1 = c.P[n];
            var q0 = c.P[k];
            var facing = Newell(p0, p1, q1, q0);
            if (facing.LengthSquared() < 1e-14f) continue;
            Use(part);
            float va = a.V[k], vb = a.V[n];
            if (k == 10) { va = 0.02f; vb = 0.02f; }
            int i0 = b.AddVertex(p0, Vector3.UnitY, new(ua, va));
            int i1 = b.AddVertex(p1, Vector3.UnitY, new(ua, vb));
            int i2 = b.AddVertex(q1, Vector3.UnitY, new(uc, k == 10 ? vb : c.V[n]));
            int i3 = b.AddVertex(q0, Vector3.UnitY, new(uc, k == 10 ? va : c.V[k]));
            b.AddQuad(i0, i1, i2, i3, facing);
        }
    }

    /// <summary>The area normal of a four-sided loop, sound even when it is bent or nearly flat in z.</summary>
    static Vector3 Newell(params Vector3[] pts)
    {
        var n = Vector3.Zero;
        for (int i = 0; i < pts.Length; i++)
        {
            var c = pts[i];
            var d = pts[(i + 1) % pts.Length];
            n += new Vector3((c.Y - d.Y) * (c.Z + d.Z), (c.Z - d.Z) * (c.X + d.X), (c.X - d.X) * (c.Y + d.Y));
        }
        return n;
    }

    /// <summary>Segments of the ring: 0-1 and 8-9 lower flank, 1-2 and 7-8 upper flank, 2-3 and 6-7 window line, 3-5 and 5-7 top, 10 underside.</summary>
    static CarPart PartOf(Seg seg, int k) => k switch
    {
        10 => CarPart.Trim,
        0 or 1 or 8 or 9 => CarPart.Paint,
        2 or 7 => seg is Seg.Roof or Seg.Windshield ? CarPart.Glass : CarPart.Paint,
        _ => seg switch
        {
            Seg.Windshield or Seg.RearWindow => CarPart.Glass,
            Seg.Tub => CarPart.Interior,
            _ => CarPart.Paint,
        },
    };

    void Cap(Ring r, float dir)
    {
        // Nose and tail panels take one colour from the end of the flank: art running up to the centre line
        // would otherwise fan out over them in streaks.
        Use(CarPart.Paint);
        var centre = Vector3.Zero;
        foreach (var p in r.P) centre += p;
        centre /= r.P.Length;
        var uv = new Vector2(dir > 0 ? 0.996f : 0.004f, 45f / Skin.Height);
        var facing = Vector3.UnitZ * dir;
        int c = b.AddVertex(centre, facing, uv);
        for (int k = 0; k < 11; k++)
        {
            int n = k == 10 ? 0 : k + 1;
            b.AddTriangle(c, b.AddVertex(r.P[k], facing, uv), b.AddVertex(r.P[n], facing, uv), facing);
        }
    }

    // ------------------------------------------------------------------ details

    static Matrix4x4 Place(Vector3 center, Vector3 eulerDeg) =>
        Matrix4x4.CreateFromQuaternion(Skyway.Engine.Scenes.MathUtil.FromEuler(eulerDeg)) * Matrix4x4.CreateTranslation(center);

    public void Add(CarPart part, Mesh mesh, in Matrix4x4 transform)
    {
        var slots = new int[mesh.SubMeshCount];
        Array.Fill(slots, slotOf[(int)part]);
        b.Add(mesh, transform, slots);
    }

    public void Box(CarPart part, Vector3 center, Vector3 size, Vector3 eulerDeg = default) =>
        Add(part, MeshBuilder.Box(size), Place(center, eulerDeg));

    /// <summary>A box on both sides of the car (x mirrored).</summary>
    public void Boxes(CarPart part, Vector3 center, Vector3 size, Vector3 eulerDeg = default)
    {
        Box(part, center, size, eulerDeg);
        Box(part, center with { X = -center.X }, size, eulerDeg with { Y = -eulerDeg.Y, Z = -eulerDeg.Z });
    }

    /// <summary>A body-coloured box whose UVs come from straight above, so a livery's top runs over it.</summary>
    public void PaintedBox(Vector3 center, Vector3 size, Vector3 eulerDeg = default)
    {
        var m = MeshBuilder.Box(size).Transformed(Place(center, eulerDeg));
        TopProjected(m);
        Add(CarPart.Paint, m, Matrix4x4.Identity);
    }

    public void PaintedWedge(Vector3 center, Vector3 size, Vector3 eulerDeg = default)
    {
        var m = MeshBuilder.Wedge(size).Transformed(Place(center, eulerDeg));
        TopProjected(m);
        Add(CarPart.Paint, m, Matrix4x4.Identity);
    }

    void TopProjected(Mesh m)
    {
        var uv = new Vector2[m.VertexCount];
        for (int i = 0; i < uv.Length; i++)
        {
            var p = m.Vertices[i];
            uv[i] = new Vector2(Math.Clamp(U(p.Z), 0.004f, 0.996f), 0.5f + p.X / (2 * car.HalfWidth) * ((Skin.Centre - Skin.RoofEdge) / Skin.Height) * 2);
        }
        m.UV = uv;
    }

    public void Cylinder(CarPart part, Vector3 center, float radius, float length, Axis axis, int segments = 12, Vector3 eulerDeg = default) =>
        Add(part, MeshBuilder.Cylinder(radius, length, segments, axis, caps: true, flat: true), Place(center, eulerDeg));

    /// <summary>A round bar from a to b (roll bars, bumpers, snorkels).</summary>
    public void Tube(CarPart part, Vector3 a, Vector3 c, float radius, int segments = 8)
    {
        var d = c - a;
        float len = d.Length();
        if (len < 1e-4f) return;
        var dir = d / len;
        var rot = FromTo(Vector3.UnitY, dir);
        var m = MeshBuilder.Cylinder(radius, len + radius * 0.6f, segments, Axis.Y, caps: true, flat: true);
        Add(part, m, Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((a + c) / 2));
    }

    static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    /// <summary>A flat disc facing along <paramref name="normal"/> (round lamps, exhaust ends).</summary>
    public void Disc(CarPart part, Vector3 center, Vector3 normal, float radius, int segments = 12)
    {
        Use(part);
        b.AddDisc(center, normal, radius, segments);
    }

    /// <summary>
    /// What a car on its roof shows: a grey subframe and a driveshaft at each axle, chassis rails along the sills,
    /// the tunnel down the middle, the fuel tank ahead of the rear axle and the exhaust running back to its
    /// tips through a silencer, all hung no more than 5 cm under the black floor pan.
    /// </summary>
    public void Underside()
    {
        float inner = car.WheelX - car.WheelWidth / 2 - 0.04f;
        float front = car.FrontAxle, rear = car.RearAxle;
        float Floor(float z) => car.At(z).Floor;
        foreach (float axle in car.Axles)
        {
            float y = Floor(axle);
            Box(CarPart.Interior, new Vector3(0, y - 0.01f, axle), new Vector3(inner * 2 - 0.1f, 0.07f, 0.3f));
            foreach (float side in new[] { 1f, -1f })
                Tube(CarPart.Trim, new Vector3(side * 0.25f, y + 0.02f, axle), new Vector3(side * inner, car.WheelRadius, axle), 0.035f);
        }
        float railX = MathF.Min(car.HalfWidth - 0.22f, inner - 0.05f);
        float span = front - rear - 2 * car.ArchRadius - 0.1f;
        if (span > 0.2f)
        {
            float mid = (front + rear) / 2;
            foreach (float side in new[] { 1f, -1f })
                Box(CarPart.Interior, new Vector3(side * railX, Floor(mid) - 0.01f, mid), new Vector3(0.12f, 0.06f, span));
        }
        float tunnelFrom = rear + car.ArchRadius, tunnelTo = front - 0.25f;
        Box(CarPart.Interior, new Vector3(0, Floor((tunnelFrom + tunnelTo) / 2) - 0.005f, (tunnelFrom + tunnelTo) / 2),
            new Vector3(0.28f, 0.05f, MathF.Max(0.2f, tunnelTo - tunnelFrom)));
        float tankZ = rear + car.ArchRadius + 0.32f;
        Box(CarPart.Trim, new Vector3(-0.35f, Floor(tankZ) - 0.01f, tankZ), new Vector3(0.5f, 0.07f, 0.5f));

        // The exhaust: from under the engine down the right of the tunnel to a silencer, then out to each tip.
        float pipeY = Floor((front + rear) / 2) - 0.012f;
        var start = new Vector3(0.22f, pipeY, front - 0.35f);
        var silencer = new Vector3(0.3f, pipeY, rear - 0.1f);
        Tube(CarPart.Chrome, start, silencer + new Vector3(0, 0, 0.3f), 0.03f);
        Box(CarPart.Chrome, silencer, new Vector3(0.34f, 0.066f, 0.55f));
        foreach (var tip in car.Exhausts)
            Tube(CarPart.Chrome, silencer - new Vector3(0, 0, 0.25f), tip + new Vector3(0, 0, 0.12f), 0.03f);
    }

    /// <summary>
    /// Arch trims (jeep flares, dark wheel-well liners): liners fill the tunnel the arch cuts through the body so
    /// the far wheel does not show; flares ring the arch on the outside.
    /// </summary>
    public void WheelWells(float flare = 0, float flareWidth = 0)
    {
        foreach (float axle in car.Axles)
        {
            float ra = car.ArchRadius;
            float inner = car.WheelX - car.WheelWidth / 2 - 0.03f;
            var k = car.At(axle);
            float top = MathF.Min(car.WheelRadius + ra, k.ShoulderY - 0.035f);
            Box(CarPart.Trim, new Vector3(0, (k.Floor + top) / 2 + 0.02f, axle), new Vector3(inner * 2, top - k.Floor, ra * 2 - 0.02f));
            if (flare <= 0) continue;
            const int steps = 9;
            float r = ra + flareWidth / 2;
            for (int i = 0; i < steps; i++)
            {
                float a0 = MathF.PI * i / steps, a1 = MathF.PI * (i + 1) / steps, am = (a0 + a1) / 2;
                var radial = new Vector3(0, MathF.Sin(am), MathF.Cos(am));
                var along = new Vector3(0, MathF.Cos(am), -MathF.Sin(am));
                float len = 2 * r * MathF.Sin((a1 - a0) / 2) + 0.03f;
                foreach (float side in new[] { 1f, -1f })
                {
                    var centre = new Vector3(side * (car.HalfWidth + flare / 2 - 0.06f), car.WheelRadius, axle) + radial * r;
                    var m = new Matrix4x4(
                        1, 0, 0, 0,
                        radial.X, radial.Y, radial.Z, 0,
                        along.X, along.Y, along.Z, 0,
                        centre.X, centre.Y, centre.Z, 1);
                    Add(CarPart.Trim, MeshBuilder.Box(new Vector3(flare + 0.12f, flareWidth, len)), m);
                }
            }
        }
    }
}
