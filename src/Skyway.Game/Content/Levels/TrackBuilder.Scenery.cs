/*
 * Fills the world around a track: ground, pillars, fields, islands, trees, rocks, buildings and
 * clouds. BuildScenery creates one seeded Random and passes it through the placing methods in
 * turn, so the same level data gives the same scenery, and adding, dropping or moving a draw
 * changes all that is placed after it. RoadFinder tells the placers how far off and how high the
 * road is. Each group is gathered in one MeshBuilder, and Renderer turns it into a scene object
 * after OrderByPlace has sorted its triangles. Trees, rocks and clouds are stamped from prototype
 * meshes built on first use.
 */
using System.Numerics;
using Skyway.Engine.Physics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;

namespace Skyway.Game.Content.Levels;

public static partial class TrackBuilder
{
    /// <summary>Height of the sea surface and of flat land.</summary>
    public const float GroundLevel = 0;

    /// <summary>
    /// Centre holds world X and Z, Radius is the nominal shore, and Profile gives the height at
    /// each ring of RingAt as a share of Height.
    /// </summary>
    sealed record Island(Vector2 Centre, float Radius, float Height, bool Rocky, float[] Profile);

    /// <summary>
    /// Ring distances as shares of an island's radius. They must rise from 0, and each profile
    /// needs one entry per ring. The last two rings lie beyond the radius, where the profiles reach
    /// zero and then go below it, so the rim ends under the surface.
    /// </summary>
    static readonly float[] RingAt = [0, 0.3f, 0.55f, 0.75f, 0.88f, 0.96f, 1.04f, 1.16f];
    static readonly float[] GrassProfile = [1, 0.95f, 0.78f, 0.5f, 0.2f, 0.06f, 0.0f, -0.12f];
    static readonly float[] RockyProfile = [1, 0.97f, 0.9f, 0.72f, 0.22f, 0.06f, 0.0f, -0.12f];
    static readonly float[] HillProfile = [1, 0.92f, 0.7f, 0.42f, 0.18f, 0.06f, 0.0f, -0.05f];
    // Desert mesas: a flat top and steep sides.
    static readonly float[] MesaProfile = [1, 1, 0.99f, 0.96f, 0.3f, 0.06f, 0.0f, -0.05f];

    /// <summary>Ground, islands, trees, rocks, buildings and clouds around the track, and the pillars under it.</summary>
    static void BuildScenery(LevelData data, GameObject root, SkyPreset sky)
    {
        var scenery = new GameObject("Scenery", root);
        // The level number is mixed in so that levels sharing a seed still differ: seed 2 in level
        // 5 gives 15843.
        var rng = new Random(data.Scenery.Seed * 7919 + data.Number);
        var line = data.Centreline;
        var (min, max) = Footprint(line);
        var centre = (min + max) / 2;
        var near = new RoadFinder(line);

        Renderer(scenery, "Supports", Pillars(data), TrackArt.Pillar);

        // Ground: sea or land far past the far clip, and a floor a falling car comes to rest on.
        var ground = new MeshBuilder();
        bool sea = data.Scenery.Ground == GroundKind.Sea;
        // The grid only carries a slow shading across the ground, so its cells are some 290 m wide: software GL
        // pays dearly for each of its big triangles, most of which the far plane cuts.
        GroundPlane(ground, centre, 7000, 24, sea ? 1 / 36f : 1 / 24f, data.Scenery.Seed);
        // The grid has 25 x 25 vertices whatever the level, so Renderer does not return its null
        // for an empty mesh here.
        Renderer(scenery, "Ground", ground.ToMesh("ground"), data.Scenery.Ground switch
        {
            GroundKind.Sea => TrackArt.SeaMaterial(sky.Sea),
            GroundKind.Sand => TrackArt.Sand,
            _ => TrackArt.Meadow,
        })!.Backdrop = true;
        var floor = new GameObject("GroundCollider", scenery);
        // The box is 10 m tall and centred 5 m lower, which puts its top at ground level on land
        // and 6 m under the surface at sea.
        floor.Transform.Position = new Vector3(centre.X, GroundLevel - (sea ? 6 : 0) - 5, centre.Y);
        floor.AddComponent<BoxCollider>().Size = new Vector3(9000, 10, 9000);

        if (data.Scenery.Ground == GroundKind.Grass)
        {
            var fields = new MeshBuilder();
            PlaceFields(fields, rng, min, max);
            Renderer(scenery, "Fields", fields.ToMesh("fields"), TrackArt.Field);
        }

        // Islands come before trees, rocks and buildings, which all use the list to find their
        // land and its height.
        var islands = PlaceIslands(data, rng, min, max, near);
        var land = new MeshBuilder();
        foreach (var isl in islands) AddIsland(land, isl, data.Scenery.Ground, rng);
        // The materials stand in the order of the sub-mesh slots that AddIsland picks. On a Sand
        // level slots 1 and 2 are both red rock.
        Renderer(scenery, "Islands", land.ToMesh("islands"),
            data.Scenery.Ground == GroundKind.Sand ? TrackArt.Sand : TrackArt.Sand,
            data.Scenery.Ground == GroundKind.Sand ? TrackArt.RedRock : TrackArt.Grass,
            data.Scenery.Ground == GroundKind.Sand ? TrackArt.RedRock : TrackArt.Rock);

        var trees = new MeshBuilder();
        PlaceTrees(trees, data, sky, rng, islands, min, max, near);
        Renderer(scenery, "Trees", trees.ToMesh("trees"), TrackArt.Trunk, TrackArt.Foliage);

        var rocks = new MeshBuilder();
        PlaceRocks(rocks, data, rng, islands, min, max, near);
        Renderer(scenery, "Rocks", rocks.ToMesh("rocks"), data.Scenery.Ground == GroundKind.Sand ? TrackArt.RedRock : TrackArt.Rock);

        var town = new MeshBuilder();
        PlaceBuildings(town, data, rng, islands, min, max, near);
        Renderer(scenery, "Buildings", town.ToMesh("buildings"), TrackArt.FacadeMaterial(sky.Night), TrackArt.Roof);

        var clouds = new MeshBuilder();
        PlaceClouds(clouds, data, rng, min, max, near);
        Renderer(scenery, "Clouds", clouds.ToMesh("clouds"), TrackArt.Cloud(sky.Clouds));
    }

    /// <summary>
    /// Makes no object and returns null when the mesh is empty, so a placer that found no room, or
    /// was asked for nothing, leaves no trace in the scene. Materials are matched to sub-meshes by
    /// position.
    /// </summary>
    static MeshRenderer? Renderer(GameObject parent, string name, Mesh mesh, params Material[] materials)
    {
        if (mesh.VertexCount == 0) return null;
        OrderByPlace(mesh, materials);
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>().Set(mesh, materials);
        r.CastShadows = false;
        return r;
    }

    /// <summary>Side of the ground squares that <see cref="OrderByPlace"/> keeps together.</summary>
    const float PlaceCell = 50;

    /// <summary>
    /// Puts each solid sub-mesh's triangles in order of the ground square they stand on, neighbouring squares
    /// together. The renderer cuts a level-wide mesh into runs of triangles in index order and skips the runs out
    /// of view, so things placed at random all over the level would put the whole level in every run. Triangles in
    /// one square keep their order; see-through ones are left alone, as their order is the order they blend in.
    /// </summary>
    internal static void OrderByPlace(Mesh mesh, IReadOnlyList<Material> materials)
    {
        if (mesh.SubMeshCount == 0 || materials.Count == 0) return;
        var verts = mesh.Vertices;
        var min = mesh.Bounds.Min;
        var lists = new int[mesh.SubMeshCount][];
        bool changed = false;
        for (int s = 0; s < lists.Length; s++)
        {
            var tris = mesh.GetTriangles(s);
            lists[s] = tris;
            // With fewer materials than sub-meshes, the last one stands for the rest. A blended
            // sub-mesh, or one with a single triangle, keeps the list stored just above.
            if (materials[Math.Min(s, materials.Count - 1)].IsBlended || tris.Length <= 3) continue;
            int n = tris.Length / 3;
            var keys = new ulong[n];
            for (int t = 0; t < n; t++)
            {
                var c = (verts[tris[3 * t]] + verts[tris[3 * t + 1]] + verts[tris[3 * t + 2]]) / 3;
                // Squares are counted from the mesh's lowest corner by the triangle's centre: 130
                // m away is square 2. The clamp keeps the number within the 16 bits that
                // Interleave spreads.
                uint cx = (uint)Math.Clamp((c.X - min.X) / PlaceCell, 0, ushort.MaxValue);
                uint cz = (uint)Math.Clamp((c.Z - min.Z) / PlaceCell, 0, ushort.MaxValue);
                // Interleaved bits: squares close in the order are close on the ground; the index below them keeps the sort stable.
                keys[t] = ((ulong)(Interleave(cx) | Interleave(cz) << 1) << 32) | (uint)t;
            }
            Array.Sort(keys);
            var sorted = new int[tris.Length];
            for (int t = 0; t < n; t++)
            {
                // The low half of the key is the triangle's old number, so each sorted key says
                // which three indices to copy.
                int from = (int)(uint)keys[t];
                sorted[3 * t] = tris[3 * from];
                sorted[3 * t + 1] = tris[3 * from + 1];
                sorted[3 * t + 2] = tris[3 * from + 2];
                changed |= from != t;
            }
            lists[s] = sorted;
        }
        // The mesh is written back only if some triangle moved.
        if (changed) mesh.SetSubMeshes(lists);
    }

    /// <summary>The low 16 bits of v spread to the even bits.</summary>
    static uint Interleave(uint v)
    {
        // Each step halves the size of the groups and doubles how many there are, until one empty
        // bit follows each bit: 5 (101) becomes 17 (10001). Square x 2, z 1 gives 4 from x and 2
        // from z, so its place in the order is 6.
        v &= 0xFFFF;
        v = (v | v << 8) & 0x00FF00FF;
        v = (v | v << 4) & 0x0F0F0F0F;
        v = (v | v << 2) & 0x33333333;
        v = (v | v << 1) & 0x55555555;
        return v;
    }

    /// <summary>
    /// The box around the centreline in world X and Z, with Z held in the vectors' Y. The road's
    /// width is not included, and the line needs at least one sample for the result to mean
    /// anything.
    /// </summary>
    static (Vector2 Min, Vector2 Max) Footprint(Centreline line)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in line.Samples)
        {
            var p = new Vector2(s.Position.X, s.Position.Z);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>Finds how far a ground point is from the road, and how high the road is there.</summary>
    sealed class RoadFinder
    {
        readonly List<Vector3> points = new();

        public RoadFinder(Centreline line)
        {
            // Every third sample is enough for placing scenery and cuts the work of Nearest, which
            // scans them all. The end is added separately because the step can pass over it.
            for (int i = 0; i < line.Samples.Count; i += 3) points.Add(line.Samples[i].Position);
            points.Add(line.Samples[^1].Position);
        }

        public (float Distance, float RoadHeight) Nearest(Vector2 p)
        {
            // Compares squared distances on the ground plane and takes one root at the end. The
            // height is that of the nearest point, and the first wins a tie.
            float best = float.MaxValue, height = 0;
            foreach (var q in points)
            {
                float d = Vector2.DistanceSquared(p, new Vector2(q.X, q.Z));
                if (d < best) { best = d; height = q.Y; }
            }
            return (MathF.Sqrt(best), height);
        }

        /// <summary>The tallest a thing standing at p may be without touching the road above it.</summary>
        public float Headroom(Vector2 p, float reach, float clearance) => Headroom(Nearest(p), reach, clearance);

        /// <summary>The same, from a nearest-road result already found.</summary>
        public static float Headroom((float Distance, float RoadHeight) nearest, float reach, float clearance) =>
            nearest.Distance < reach ? nearest.RoadHeight - clearance : float.MaxValue;
    }

    /// <summary>A big flat grid; its vertex shades drift gently so the tiled texture does not read as a pattern.</summary>
    static void GroundPlane(MeshBuilder b, Vector2 centre, float size, int cells, float uvPerMetre, int seed)
    {
        float h = size / 2, step = size / cells;
        var idx = new int[cells + 1, cells + 1];
        // The shades use a generator of their own, so the number of grid cells does not disturb
        // the draws that place the rest of the scenery.
        var rng = new Random(seed);
        for (int z = 0; z <= cells; z++)
        for (int x = 0; x <= cells; x++)
        {
            var p = new Vector3(centre.X - h + x * step, GroundLevel, centre.Y - h + z * step);
            float shade = 0.9f + 0.14f * rng.NextSingle();
            // Texture coordinates come from world position, so the picture keeps its size whatever
            // the grid: at 1/24 per metre it repeats every 24 m.
            idx[x, z] = b.AddVertex(p, Vector3.UnitY, new Vector2(p.X * uvPerMetre, p.Z * uvPerMetre), new Color(shade, shade, MathF.Min(1.1f, shade + 0.03f)));
        }
        for (int z = 0; z < cells; z++)
        for (int x = 0; x < cells; x++)
            b.AddQuad(idx[x, z], idx[x + 1, z], idx[x + 1, z + 1], idx[x, z + 1], Vector3.UnitY);
    }

    static readonly Color[] GrassFields = [Color.Hex("#D9C465"), Color.Hex("#9CCB55"), Color.Hex("#5E9A3E"), Color.Hex("#A07A4E"), Color.Hex("#C8D86A")];

    /// <summary>Patches of farmland lying on the ground, so the land is not one flat colour.</summary>
    static void PlaceFields(MeshBuilder b, Random rng, Vector2 min, Vector2 max)
    {
        var palette = GrassFields;
        var taken = new List<(Vector2 P, float R)>();
        // Stops at 60 patches or 400 tries, whichever comes first, so a crowded area gets fewer
        // fields and the loop still ends.
        for (int tries = 0; taken.Count < 60 && tries < 400; tries++)
        {
            var size = new Vector2(Lerp(50, 190, rng.NextSingle()), Lerp(40, 150, rng.NextSingle()));
            // The circle around the rectangle covers it at any turn, so circles that stay apart
            // mean fields that do not overlap. A field of 100 x 80 counts as a radius of 64.
            float r = size.Length() / 2;
            var c = new Vector2(Lerp(min.X - 500, max.X + 500, rng.NextSingle()), Lerp(min.Y - 500, max.Y + 500, rng.NextSingle()));
            if (taken.Any(t => Vector2.Distance(t.P, c) < t.R + r + 4)) continue;
            taken.Add((c, r));
            float yaw = rng.NextSingle() * MathF.PI;
            var ax = new Vector3(MathF.Cos(yaw), 0, MathF.Sin(yaw)) * (size.X / 2);
            var az = new Vector3(-MathF.Sin(yaw), 0, MathF.Cos(yaw)) * (size.Y / 2);
            // Lifted 12 cm so that the patch does not share a plane with the ground and flicker
            // against it.
            var centre = new Vector3(c.X, GroundLevel + 0.12f, c.Y);
            var color = palette[rng.Next(palette.Length)] * Lerp(0.92f, 1.05f, rng.NextSingle());
            b.AddQuad(centre - ax - az, centre + ax - az, centre + ax + az, centre - ax + az, Vector3.UnitY,
                      new(0, 0), new(size.X / 24, 0), new(size.X / 24, size.Y / 6), new(0, size.Y / 6), color with { A = 1 });
        }
    }

    // ------------------------------------------------------------------ supports

    static Mesh Pillars(LevelData data)
    {
        var b = new MeshBuilder();
        // The empty mesh makes Renderer skip the supports altogether.
        if (data.Supports.Style == SupportStyle.None) return b.ToMesh("supports");
        var line = data.Centreline;
        float w = data.Road.Width, thick = data.Road.Thickness;
        // Columns go 3 m below ground level, so their feet stay hidden at sea as well as on land.
        float bottom = GroundLevel - 3;
        var uv = new Vector2(0.25f, 0.25f);
        for (float d = 14; d < line.Length - 6; d += data.Supports.Spacing)
        {
            var s = line.At(d);
            // Road is required 5 m to either side as well, which keeps columns away from the edge
            // of a gap. The loop's limits, 14 m from the start and 6 m from the end, keep both of
            // these probes on the line.
            if (!data.Pieces[s.Piece].Supports || !line.At(d - 5).OnRoad || !line.At(d + 5).OnRoad || !s.OnRoad) continue;
            // The column ends inside the deck, at nine tenths of its thickness, so no slit shows
            // between them. Columns under 2 m are left out.
            float top = s.Position.Y - thick * 0.9f;
            if (top - bottom < 2) continue;
            float yaw = MathF.Atan2(s.Forward.X, s.Forward.Z);
            // A fifth of the road's width, up to 3.2 m: a 12 m road gets 2.4 m columns, and the
            // limit is reached at 16 m.
            float size = MathF.Min(3.2f, w * 0.2f);
            Shapes.Column(b, new Vector3(s.Position.X, bottom, s.Position.Z), top - bottom, new Vector2(size, size), yaw, uv);
            // The limit is a tilt of about 5.7 degrees; a steeper or more banked deck gets the
            // column without the crossbeam. The beam is 1.2 m tall and centred 0.6 m below the
            // deck, so it touches the underside.
            bool level = Vector3.Dot(s.Up, Vector3.UnitY) > 0.995f;
            if (level)
                Shapes.Box(b, s.Position - s.Up * (thick + 0.6f), s.Rotation, new Vector3(w - 1.5f, 1.2f, size * 0.9f), uv);
        }
        // A loop gets one column midway between its first and last samples, turned along the line
        // that joins them, whatever the piece's Supports setting says.
        foreach (var span in line.Spans.Where(x => x.Piece.Kind == PieceKind.Loop))
        {
            var a = line.Samples[span.FirstSample].Position;
            var c = line.Samples[span.LastSample].Position;
            var mid = (a + c) / 2;
            float yaw = MathF.Atan2(c.X - a.X, c.Z - a.Z);
            Shapes.Column(b, new Vector3(mid.X, bottom, mid.Z), mid.Y - 0.9f - bottom, new Vector2(3.2f, 3.2f), yaw, uv);
        }
        return b.ToMesh("supports");
    }

    // ------------------------------------------------------------------ islands and hills

    static List<Island> PlaceIslands(LevelData data, Random rng, Vector2 min, Vector2 max, RoadFinder near)
    {
        var list = new List<Island>();
        int wanted = data.Scenery.Islands;
        bool sea = data.Scenery.Ground == GroundKind.Sea;
        // Up to 40 tries per wanted island. A spot that is taken, or too low under the road, uses
        // up a try, so a level can end up with fewer islands than it asks for.
        for (int tries = 0; list.Count < wanted && tries < wanted * 40; tries++)
        {
            // The power favours small islands: at sea a draw of 0.5 gives a radius of about 73 m
            // where an even spread would give 92.
            float r = Lerp(35, sea ? 150 : 190, MathF.Pow(rng.NextSingle(), 1.6f));
            // The first few sit close to the road so the track has land below it; the rest spread out.
            float spread = list.Count < wanted / 2 ? 120 : 650;
            var c = new Vector2(Lerp(min.X - spread, max.X + spread, rng.NextSingle()), Lerp(min.Y - spread, max.Y + spread, rng.NextSingle()));
            if (list.Any(o => Vector2.Distance(o.Centre, c) < (o.Radius + r) * 1.05f)) continue;
            var (dist, roadY) = near.Nearest(c);
            // An island that reaches within 20 m of the road must stay 16 m below it: a road at 30
            // allows a height of 14. A road under 19 m leaves less than 3 m, and the spot is
            // dropped.
            float limit = dist < r + 20 ? roadY - 16 : 60;
            float h = MathF.Min(Lerp(5, sea ? 26 : 34, rng.NextSingle()) * (0.6f + r / 250), limit);
            if (h < 3) continue;
            bool rocky = rng.NextSingle() < (data.Scenery.Ground == GroundKind.Sand ? 0.7f : 0.3f);
            // Mesas appear on Sand levels alone, for rocky islands. On land the rest share the
            // hill shape, and at sea the rocky draw chooses between cliffs and a gentle slope.
            var profile = sea ? (rocky ? RockyProfile : GrassProfile) : rocky && data.Scenery.Ground == GroundKind.Sand ? MesaProfile : HillProfile;
            list.Add(new Island(c, r, h, rocky, profile));
        }
        return list;
    }

    /// <summary>Height of an island's surface at a point (its smooth shape, without the ruffles).</summary>
    static float IslandHeight(Island isl, Vector2 p)
    {
        // Finds the two rings around the point and blends their heights. At 0.65 of the radius
        // GrassProfile is halfway between 0.78 and 0.5, so an island 20 m high is 12.8 m there.
        float f = Vector2.Distance(p, isl.Centre) / isl.Radius;
        for (int k = 0; k + 1 < RingAt.Length; k++)
        {
            if (f > RingAt[k + 1]) continue;
            float t = (f - RingAt[k]) / (RingAt[k + 1] - RingAt[k]);
            return isl.Height * Lerp(isl.Profile[k], isl.Profile[k + 1], t);
        }
        return isl.Height * isl.Profile[^1];
    }

    static void AddIsland(MeshBuilder b, Island isl, GroundKind ground, Random rng)
    {
        const int segments = 18;
        int rings = RingAt.Length;
        var pos = new Vector3[rings, segments];
        float phase = rng.NextSingle() * MathF.Tau;
        var wobble = new float[segments];
        // Each spoke has one factor, from 0.82 to 1.14, shared by its rings, so the shoreline
        // bulges without neighbouring rings crossing.
        for (int j = 0; j < segments; j++) wobble[j] = 0.82f + 0.32f * rng.NextSingle();
        for (int k = 0; k < rings; k++)
        for (int j = 0; j < segments; j++)
        {
            float a = phase + j * MathF.Tau / segments;
            // The centre ring shrinks to a point, and the wobble grows outward to full strength at
            // two thirds of the radius. At ring 0.3 it counts for 0.45, so a factor of 0.82
            // narrows the ring to 0.919.
            float r = isl.Radius * RingAt[k] * (k == 0 ? 0 : Lerp(1, wobble[j], MathF.Min(1, RingAt[k] * 1.5f)));
            // Rings 1 to 4 are moved up or down by as much as 6% of the height. The summit and the
            // shore keep their exact level.
            float y = isl.Height * isl.Profile[k] + (k > 0 && k < 5 ? (rng.NextSingle() - 0.5f) * isl.Height * 0.12f : 0);
            // Below the surface the depth does not depend on the island's height: -0.12 gives 3.6
            // m and -0.05 gives 1.5 m, so even a low island has its rim well under.
            if (isl.Profile[k] < 0) y = isl.Profile[k] * 30;
            pos[k, j] = new Vector3(isl.Centre.X + MathF.Cos(a) * r, GroundLevel + y, isl.Centre.Y + MathF.Sin(a) * r);
        }
        bool sea = ground == GroundKind.Sea;
        // The slot follows the inner ring of each band. A rocky island at sea has grass on bands 0
        // and 1, rock on 2 and 3, and sand from 0.88 of the radius outward.
        for (int k = 0; k + 1 < rings; k++)
        {
            // 0 sand, 1 grass, 2 rock: beaches on the sea, cliffs on rocky islands, grass or dunes elsewhere.
            int slot = sea ? (k >= 4 ? 0 : isl.Rocky && k >= 2 ? 2 : 1)
                : isl.Rocky ? (k >= 5 ? (ground == GroundKind.Sand ? 0 : 1) : 2)
                : ground == GroundKind.Sand ? 0 : 1;
            b.UseSubMesh(slot);
            for (int j = 0; j < segments; j++)
            {
                int jn = (j + 1) % segments;
                // The innermost ring is a single point, so its band is a fan of triangles, while
                // the others need two triangles per segment.
                if (k == 0) FlatTri(b, pos[0, 0], pos[1, j], pos[1, jn]);
                else
                {
                    FlatTri(b, pos[k, j], pos[k + 1, j], pos[k + 1, jn]);
                    FlatTri(b, pos[k, j], pos[k + 1, jn], pos[k, jn]);
                }
            }
        }
    }

    /// <summary>A triangle with its own vertices and face normal, facing upward-ish (the low-poly look).</summary>
    static void FlatTri(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Color? color = null)
    {
        var n = Vector3.Cross(c - a, d - a);
        // A triangle with next to no area has no usable normal and is left out.
        if (n.LengthSquared() < 1e-10f) return;
        n = Vector3.Normalize(n);
        // Swapping two corners turns the winding together with the normal, so callers may pass the
        // corners in either order.
        if (n.Y < 0) { (c, d) = (d, c); n = -n; }
        int ia = b.AddVertex(a, n, new Vector2(a.X, a.Z) / 16, color);
        int ic = b.AddVertex(c, n, new Vector2(c.X, c.Z) / 16, color);
        int id = b.AddVertex(d, n, new Vector2(d.X, d.Z) / 16, color);
        b.AddTriangle(ia, ic, id, n);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>A ground point on land or on an island (its height), or null when it is in the sea.</summary>
    static float? LandHeight(LevelData data, List<Island> islands, Vector2 p, float innerFraction)
    {
        // The first island that contains the point decides, which is enough because PlaceIslands
        // keeps them apart. A fraction below 1 keeps things off the shore, where the drawn edge is
        // uneven.
        foreach (var isl in islands)
            if (Vector2.Distance(p, isl.Centre) < isl.Radius * innerFraction) return IslandHeight(isl, p);
        return data.Scenery.Ground == GroundKind.Sea ? null : GroundLevel;
    }

    // ------------------------------------------------------------------ trees, rocks, buildings, clouds

    static void PlaceTrees(MeshBuilder b, LevelData data, SkyPreset sky, Random rng, List<Island> islands, Vector2 min, Vector2 max, RoadFinder near)
    {
        bool sea = data.Scenery.Ground == GroundKind.Sea;
        bool tropical = sky.Name == "tropical" || data.Scenery.Ground == GroundKind.Sand;
        int placed = 0;
        for (int tries = 0; placed < data.Scenery.Trees && tries < data.Scenery.Trees * 30; tries++)
        {
            Vector2 p;
            // At sea all trees go to islands; on land about 60% do, if there are any. At sea with
            // no islands the search ends at once, since no try could succeed.
            if (sea || islands.Count > 0 && rng.NextSingle() < 0.6f)
            {
                if (islands.Count == 0) break;
                var isl = islands[rng.Next(islands.Count)];
                // The square root spreads trees evenly over the disc instead of crowding them at
                // the centre. The 0.62 limit stays inside the 0.7 that LandHeight accepts.
                float a = rng.NextSingle() * MathF.Tau, r = MathF.Sqrt(rng.NextSingle()) * isl.Radius * 0.62f;
                p = isl.Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            }
            else p = new Vector2(Lerp(min.X - 300, max.X + 300, rng.NextSingle()), Lerp(min.Y - 300, max.Y + 300, rng.NextSingle()));
            if (LandHeight(data, islands, p, 0.7f) is not { } y) continue;
            // Seven in ten of the tries that land on a rocky island are dropped, so those islands
            // stay sparse.
            if (islands.Any(i => i.Rocky && Vector2.Distance(p, i.Centre) < i.Radius * 0.8f) && rng.NextSingle() < 0.7f) continue;
            float scale = Lerp(0.8f, 1.5f, rng.NextSingle());
            // The numbers index both tree lists: 0 conifer, 1 broadleaf, 2 palm. Tropical levels
            // get three palms to one broadleaf, others slightly more conifers than broadleaves.
            int kind = tropical ? (rng.NextSingle() < 0.75f ? 2 : 1) : (rng.NextSingle() < 0.55f ? 0 : 1);
            var proto = TreeMeshes[kind].Value;
            float top = y + proto.Bounds.Max.Y * scale;
            var road = near.Nearest(p);
            // A tree within Width + 12 of the road must end Thickness + 4 below it. Under a 12 m
            // road that is 20 m up and 1 m thick, trees nearer than 24 m may reach 15. Further out
            // there is no limit.
            if (top > RoadFinder.Headroom(road, data.Road.Width + 12, data.Road.Thickness + 4)) continue;
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.NextSingle() * MathF.Tau);
            var mesh = road.Distance > FarTreeFromRoad ? FarTreeMeshes[kind].Value : proto;
            // Planted 0.4 m deep so that the foot of the trunk does not hang in the air on a
            // slope.
            b.Add(mesh, Shapes.Place(new Vector3(p.X, y - 0.4f, p.Y), rot, scale));
            placed++;
        }
    }

    static void PlaceRocks(MeshBuilder b, LevelData data, Random rng, List<Island> islands, Vector2 min, Vector2 max, RoadFinder near)
    {
        // Rocks is the number of tries: one that does not fit under the road is skipped without
        // another go.
        for (int i = 0; i < data.Scenery.Rocks; i++)
        {
            Vector2 p;
            if (islands.Count > 0 && rng.NextSingle() < 0.7f)
            {
                var isl = islands[rng.Next(islands.Count)];
                // Rocks that belong to an island lie in a ring around its shore, from just inside
                // the radius to a quarter beyond it.
                float a = rng.NextSingle() * MathF.Tau, r = isl.Radius * Lerp(0.95f, 1.25f, rng.NextSingle());
                p = isl.Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            }
            else p = new Vector2(Lerp(min.X - 400, max.X + 400, rng.NextSingle()), Lerp(min.Y - 400, max.Y + 400, rng.NextSingle()));
            float scale = Lerp(2, 9, MathF.Pow(rng.NextSingle(), 1.5f));
            // At sea, rocks away from the islands stand at the water's surface, so LandHeight's
            // null is no reason to skip them as it is for trees.
            float y = LandHeight(data, islands, p, 0.9f) ?? GroundLevel;
            if (y + scale * 1.4f > near.Headroom(p, data.Road.Width + 10, data.Road.Thickness + 3)) continue;
            var rot = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * MathF.Tau, (rng.NextSingle() - 0.5f) * 0.4f, 0);
            var s = new Vector3(scale * Lerp(0.8f, 1.4f, rng.NextSingle()), scale * Lerp(0.6f, 1.2f, rng.NextSingle()), scale);
            // The prototypes are used in turn by try number, and a quarter of the scale is sunk so
            // that the rock looks bedded in.
            b.Add(RockMeshes[i % RockMeshes.Length].Value, Shapes.Place(new Vector3(p.X, y - scale * 0.25f, p.Y), rot, s));
        }
    }

    static void PlaceBuildings(MeshBuilder b, LevelData data, Random rng, List<Island> islands, Vector2 min, Vector2 max, RoadFinder near)
    {
        int wanted = data.Scenery.Buildings;
        if (wanted == 0) return;
        // Towns: around the centres of big islands at sea, or a few spots on land.
        var towns = new List<(Vector2 Centre, float Radius)>();
        // At sea a town needs a grassy island over 70 m in radius, and the three largest are
        // taken. If none qualifies, the level has no buildings.
        if (data.Scenery.Ground == GroundKind.Sea)
            foreach (var isl in islands.Where(i => i.Radius > 70 && !i.Rocky).OrderByDescending(i => i.Radius).Take(3))
                towns.Add((isl.Centre, isl.Radius * 0.4f));
        else
            for (int t = 0; t < 3; t++)
                towns.Add((new Vector2(Lerp(min.X - 150, max.X + 150, rng.NextSingle()), Lerp(min.Y - 150, max.Y + 150, rng.NextSingle())), 110));
        if (towns.Count == 0) return;
        var taken = new List<(Vector2 P, float R)>();
        int placed = 0;
        for (int tries = 0; placed < wanted && tries < wanted * 30; tries++)
        {
            // Tries go round the towns in turn, so they fill at a similar pace.
            var town = towns[tries % towns.Count];
            float a = rng.NextSingle() * MathF.Tau, r = MathF.Sqrt(rng.NextSingle()) * town.Radius;
            var p = town.Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            var size = new Vector2(Lerp(8, 18, rng.NextSingle()), Lerp(8, 18, rng.NextSingle()));
            float footprint = size.Length() / 2;
            if (taken.Any(t => Vector2.Distance(t.P, p) < t.R + footprint + 3)) continue;
            if (LandHeight(data, islands, p, 0.5f) is not { } y) continue;
            // Buildings get lower away from the middle, down to half height at the town's edge.
            float height = Lerp(10, 44, MathF.Pow(rng.NextSingle(), 1.4f)) * (1 - r / town.Radius * 0.5f);
            // Headroom gives the highest level a roof may reach, so the ground height is taken off
            // to get a building height. Away from the road the result is huge and sets no limit.
            float room = near.Headroom(p, data.Road.Width / 2 + footprint + 6, data.Road.Thickness + 5) - y;
            height = MathF.Min(height, room);
            if (height < 6) continue;
            // Whole floors (4 m) so the windows line up.
            height = MathF.Floor(height / 4) * 4;
            // The foot is sunk half a metre and the height grows by the same amount, so the roof
            // stays where it was worked out.
            AddBuilding(b, new Vector3(p.X, y - 0.5f, p.Y), size, height + 0.5f, rng.NextSingle() * MathF.PI);
            taken.Add((p, footprint));
            placed++;
        }
    }

    static void AddBuilding(MeshBuilder b, Vector3 foot, Vector2 size, float height, float yaw)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var ax = Vector3.Transform(Vector3.UnitX, rot);
        var az = Vector3.Transform(Vector3.UnitZ, rot);
        float hx = size.X / 2, hz = size.Y / 2;
        // The corners go round the base in order, so each pair of neighbours is one wall. The
        // cross product below gives outward normals for this order and inward ones if it is
        // reversed.
        var corners = new[] { -ax * hx - az * hz, ax * hx - az * hz, ax * hx + az * hz, -ax * hx + az * hz };
        b.UseSubMesh(0);
        for (int i = 0; i < 4; i++)
        {
            var c0 = foot + corners[i];
            var c1 = foot + corners[(i + 1) % 4];
            var n = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, c1 - c0));
            float width = Vector3.Distance(c0, c1);
            // The texture starts at the roof and repeats every 8 m, two floors, so the extra half
            // metre falls at the buried foot and the windows stay in line.
            b.AddQuad(c0 + Vector3.UnitY * height, c1 + Vector3.UnitY * height, c1, c0, n,
                      new(0, 0), new(width / 8, 0), new(width / 8, height / 8), new(0, height / 8));
        }
        b.UseSubMesh(1);
        var top = foot + Vector3.UnitY * height;
        b.AddQuad(top + corners[0], top + corners[1], top + corners[2], top + corners[3], Vector3.UnitY,
                  new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        Shapes.Box(b, top + Vector3.UnitY * 0.8f + ax * (hx * 0.3f), rot, new Vector3(size.X * 0.3f, 1.6f, size.Y * 0.35f));
    }

    static void PlaceClouds(MeshBuilder b, LevelData data, Random rng, Vector2 min, Vector2 max, RoadFinder near)
    {
        float roadY = data.Origin.Y;
        for (int i = 0; i < data.Scenery.Clouds; i++)
        {
            float scale = Lerp(22, 70, rng.NextSingle());
            var p = new Vector2(Lerp(min.X - 900, max.X + 900, rng.NextSingle()), Lerp(min.Y - 900, max.Y + 900, rng.NextSingle()));
            var (dist, h) = near.Nearest(p);
            // A low cloud hangs 14 to 32 m under the nearest road height. The others float at
            // least 45 m above that height or the track's origin, whichever is higher.
            float y;
            // Some drift below the road, far enough off to the side never to hide it.
            if (rng.NextSingle() < 0.3f && dist > 160) y = h - Lerp(14, 32, rng.NextSingle());
            else y = MathF.Max(h, roadY) + Lerp(45, 170, rng.NextSingle());
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.NextSingle() * MathF.Tau);
            // None is rejected, so the level gets as many clouds as it asks for, using the
            // prototypes in turn and flattening them to about half height.
            b.Add(CloudMeshes[i % CloudMeshes.Length].Value, Shapes.Place(new Vector3(p.X, y, p.Y), rot, new Vector3(scale, scale * 0.55f, scale)));
        }
    }

    // ------------------------------------------------------------------ shared prototypes

    static readonly Lazy<Mesh>[] TreeMeshes = [new(() => Conifer()), new(() => Broadleaf()), new(() => Palm())];
    /// <summary>
    /// The order must match TreeMeshes, because PlaceTrees picks from either list with the same
    /// number.
    /// </summary>
    static readonly Lazy<Mesh>[] FarTreeMeshes = [new(() => Conifer(true)), new(() => Broadleaf(true)), new(() => Palm(true))];
    /// <summary>
    /// The seeds are fixed, so the same three rocks serve all levels and the level's own Random is
    /// left alone.
    /// </summary>
    static readonly Lazy<Mesh>[] RockMeshes = [new(() => RockMesh(3)), new(() => RockMesh(17)), new(() => RockMesh(29))];
    static readonly Lazy<Mesh>[] CloudMeshes = [new(() => CloudMesh(5)), new(() => CloudMesh(11)), new(() => CloudMesh(23))];

    static void Cone(MeshBuilder b, Vector3 baseCentre, float radius, float height, int segments, Color color, float phase = 0, bool underside = true)
    {
        var tip = baseCentre + Vector3.UnitY * height;
        for (int i = 0; i < segments; i++)
        {
            float a0 = phase + i * MathF.Tau / segments, a1 = phase + (i + 1) * MathF.Tau / segments;
            var p0 = baseCentre + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius;
            var p1 = baseCentre + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius;
            var n = Vector3.Normalize(Vector3.Cross(p1 - p0, tip - p0));
            // The base centre lies on the cone's axis, so a normal pointing back towards it faces
            // inward and is turned round. Vertices are not shared between sides, which keeps the
            // facets flat.
            if (Vector3.Dot(n, p0 - baseCentre) < 0) n = -n;
            int ia = b.AddVertex(p0, n, default, color), ib = b.AddVertex(p1, n, default, color), ic = b.AddVertex(tip, n, default, color);
            b.AddTriangle(ia, ib, ic, n);
            if (!underside) continue;
            int ba = b.AddVertex(p0, -Vector3.UnitY, default, color), bb = b.AddVertex(p1, -Vector3.UnitY, default, color);
            int bc = b.AddVertex(baseCentre, -Vector3.UnitY, default, color);
            b.AddTriangle(ba, bb, bc, -Vector3.UnitY);
        }
    }

    static void Trunk(MeshBuilder b, float radius, float height, Vector3 lean = default, int sides = 6)
    {
        b.UseSubMesh(0);
        var m = MeshBuilder.Cylinder(radius, height, sides, Axis.Y, caps: false, flat: true);
        var tilt = lean == default ? Quaternion.Identity : Quaternion.CreateFromYawPitchRoll(0, lean.X, lean.Z);
        // The shift of half the height is tilted along with the cylinder, so a leaning trunk still
        // has its foot at the origin.
        b.Add(m, Shapes.Place(Vector3.Transform(Vector3.UnitY * (height / 2), tilt), tilt));
    }

    // A tree this far from the road is never seen from nearer than about 150 m, some 45 pixels tall at most: its far
    // build keeps the outline and leaves out what only shows up close (cone undersides, trunk and crown facets).
    const float FarTreeFromRoad = 160;

    static Mesh Conifer(bool far = false)
    {
        var b = new MeshBuilder();
        Trunk(b, 0.32f, 2.4f, sides: far ? 4 : 6);
        b.UseSubMesh(1);
        var green = Color.Hex("#2F6E3A");
        // The three cones overlap, from 1.6 to 5.2, 3.4 to 6.4 and 5.0 to 7.6, and get lighter
        // towards the top. The phase turns each one so that their edges do not line up.
        Cone(b, new Vector3(0, 1.6f, 0), 2.6f, 3.6f, 7, green, underside: !far);
        Cone(b, new Vector3(0, 3.4f, 0), 2.0f, 3.0f, 7, green * 1.12f, 0.4f, underside: !far);
        Cone(b, new Vector3(0, 5.0f, 0), 1.3f, 2.6f, 7, green * 1.25f, 0.8f, underside: !far);
        return b.ToMesh(far ? "conifer far" : "conifer");
    }

    static Mesh Broadleaf(bool far = false)
    {
        var b = new MeshBuilder();
        Trunk(b, 0.36f, 3.4f, sides: far ? 4 : 6);
        b.UseSubMesh(1);
        var crown = MeshBuilder.Sphere(2.8f, far ? 3 : 4, far ? 6 : 7, flat: true).Colored(Color.Hex("#4E9E3C"));
        // Squashed to 0.85, the crown reaches down to about 2.4, so the 3.4 m trunk ends inside
        // it.
        b.Add(crown, Shapes.Place(new Vector3(0, 4.8f, 0), Quaternion.Identity, new Vector3(1, 0.85f, 1)), [1]);
        var small = MeshBuilder.Sphere(1.8f, far ? 2 : 3, far ? 5 : 6, flat: true).Colored(Color.Hex("#5DB044"));
        b.Add(small, Shapes.Place(new Vector3(1.3f, 6.1f, 0.6f), Quaternion.Identity, 1), [1]);
        return b.ToMesh(far ? "broadleaf far" : "broadleaf");
    }

    static Mesh Palm(bool far = false)
    {
        var b = new MeshBuilder();
        Trunk(b, 0.26f, 7.5f, new Vector3(0.12f, 0, 0.08f), far ? 4 : 6);
        // The lean and height repeat those given to Trunk, so that the leaves grow from the tip of
        // the trunk; change them together.
        var crownAt = Vector3.Transform(new Vector3(0, 7.5f, 0), Quaternion.CreateFromYawPitchRoll(0, 0.12f, 0.08f));
        b.UseSubMesh(1);
        var leaf = Color.Hex("#3FA24A");
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var side = new Vector3(-dir.Z, 0, dir.X);
            // Each leaf is two triangles that meet at mid: it rises 0.3 on the way out, then falls
            // to 1.2 below the crown at the tip.
            var mid = crownAt + dir * 1.8f + Vector3.UnitY * 0.3f;
            var tip = crownAt + dir * 3.6f - Vector3.UnitY * 1.2f;
            var color = i % 2 == 0 ? leaf : leaf * 1.15f;
            FlatTri(b, crownAt, mid + side * 0.7f, mid - side * 0.7f, color);
            FlatTri(b, mid + side * 0.7f, tip, mid - side * 0.7f, color);
        }
        return b.ToMesh(far ? "palm far" : "palm");
    }

    static Mesh RockMesh(int seed)
    {
        var rng = new Random(seed);
        var m = MeshBuilder.Sphere(1, 4, 7).Clone();
        var v = m.Vertices;
        // Scaling a vertex by 0.75 to 1.2 leaves its direction from the centre unchanged, which is
        // how the next loop can still recognise vertices that shared a position.
        for (int i = 0; i < v.Length; i++) v[i] *= 0.75f + 0.45f * rng.NextSingle();
        // Seam vertices share a position: give them the same push so the rock stays closed.
        for (int i = 0; i < v.Length; i++)
            for (int j = 0; j < i; j++)
                if (Vector3.DistanceSquared(Vector3.Normalize(m.Vertices[i]), Vector3.Normalize(m.Vertices[j])) < 1e-6f) { v[i] = v[j]; break; }
        m.Vertices = v;
        // Flat shading comes last because the face normals depend on where the vertices ended up.
        return MeshBuilder.FlatShaded(m);
    }

    static Mesh CloudMesh(int seed)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder();
        // Gives 4, 5 or 6 puffs, as Next(3) stops at 2.
        int puffs = 4 + rng.Next(3);
        for (int i = 0; i < puffs; i++)
        {
            var at = new Vector3((rng.NextSingle() - 0.5f) * 1.4f, rng.NextSingle() * 0.25f, (rng.NextSingle() - 0.5f) * 0.9f);
            float r = Lerp(0.35f, 0.6f, rng.NextSingle());
            var sphere = MeshBuilder.Sphere(r, 5, 9);
            var colors = new Color[sphere.VertexCount];
            for (int k = 0; k < colors.Length; k++)
            {
                // Shading is baked into the colours from the sphere's normals: 1 facing up, about
                // 0.91 sideways and 0.80 facing down, with a touch more blue.
                float lit = 0.78f + 0.22f * Math.Clamp(sphere.Normals[k].Y * 0.5f + 0.6f, 0, 1);
                colors[k] = new Color(lit, lit, MathF.Min(1, lit + 0.04f));
            }
            sphere.Colors = colors;
            b.Add(sphere, Shapes.Place(at, Quaternion.Identity, new Vector3(1, 0.75f, 1)));
        }
        return b.ToMesh("cloud");
    }
}
