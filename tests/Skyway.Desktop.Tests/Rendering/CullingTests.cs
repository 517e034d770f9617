/*
 * Pins the culling arithmetic with shapes small enough to check by hand: the spot cone, the fog
 * plane, the swap to a far mesh and the cutting of long index ranges into runs. The calls take
 * plain numbers, meshes and arrays, so the tests set up no window. Tables hold cases on both sides
 * of a limit, and a random test then looks for a point of a left-out box that the cone would still
 * reach.
 */
using System.Numerics;
using Skyway.Desktop.Rendering;
using Skyway.Engine.Rendering;

namespace Skyway.Desktop.Tests.Rendering;

/// <summary>The window leaves out work only where it would change no pixel; these pin the geometry of that.</summary>
public class CullingTests
{
    /// <summary>
    /// Cosine of the cone's half angle, about 0.875. A direction lies inside the cone when its dot
    /// product with the axis is larger than this.
    /// </summary>
    static readonly float Cos29 = MathF.Cos(29 * MathF.PI / 180);

    static Bounds Box(float x, float y, float z, float size) => Bounds.FromCenterSize(new Vector3(x, y, z), new Vector3(size));

    /// <summary>
    /// The cone starts at the origin and runs along +Z. The box at x = 6, z = 10 has its centre 31°
    /// off the axis, past the 29° limit, but its edge at x = 5, z = 11 is only 24° off, so testing
    /// centres alone would fail here.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 20, 2, false)]     // on the axis
    [InlineData(0, 0, -10, 2, true)]     // behind the lamp
    [InlineData(0, 0, 0, 4, false)]      // round the lamp itself
    [InlineData(30, 0, 10, 2, true)]     // far off to the side
    [InlineData(6, 0, 10, 2, false)]     // its centre just outside, its edge inside
    [InlineData(0, -30, 10, 4, true)]    // the ground far under the beam
    public void A_spot_is_left_out_only_for_boxes_its_cone_cannot_touch(float x, float y, float z, float size, bool outside) =>
        Assert.Equal(outside, Culling.OutsideCone(Vector3.Zero, Vector3.UnitZ, Cos29, Box(x, y, z, size)));

    // 600 pixels a radian: a 2 m thing covers 1200 / distance pixels, under 18 beyond 66.7 m.
    [Theory]
    [InlineData(0f, false)]      // the camera inside its box
    [InlineData(10f, false)]
    [InlineData(66f, false)]
    [InlineData(68f, true)]
    [InlineData(500f, true)]
    public void A_mesh_gives_way_to_its_far_build_once_it_looks_small(float distance, bool far)
    {
        var near = MeshBuilder.Box(new Vector3(2, 0.2f, 0.2f));
        // Both builds have the same shape, so only the identity of the returned object shows which
        // one was chosen.
        near.Far = MeshBuilder.Box(new Vector3(2, 0.2f, 0.2f));
        Assert.Same(far ? near.Far : near, SceneRenderer.Shown(near, 2, distance, 600));
        // Without a far build the mesh itself must come back, however small it looks.
        var only = MeshBuilder.Box(Vector3.One);
        Assert.Same(only, SceneRenderer.Shown(only, 2, distance, 600));
    }

    [Fact]
    public void No_point_of_a_box_left_out_lies_inside_the_cone()
    {
        // The fixed seed gives the same boxes on each run, so a failure can be repeated.
        var rng = new Random(7);
        var axis = Vector3.Normalize(new Vector3(0.2f, -0.12f, 1));
        int leftOut = 0;
        for (int n = 0; n < 2000; n++)
        {
            var box = Bounds.FromCenterSize(new Vector3(rng.Next(-40, 40), rng.Next(-40, 40), rng.Next(-40, 40)),
                new Vector3(rng.Next(1, 20), rng.Next(1, 20), rng.Next(1, 20)));
            if (!Culling.OutsideCone(Vector3.Zero, axis, Cos29, box)) continue;
            leftOut++;
            for (int k = 0; k < 60; k++)
            {
                var p = box.Min + (box.Max - box.Min) * new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle());
                Assert.True(Vector3.Dot(Vector3.Normalize(p), axis) <= Cos29, $"{p} in {box} is inside the cone");
            }
        }
        // Without this count, a cone test that left nothing out would skip the inner loop and
        // pass.
        Assert.True(leftOut > 200, "the test should leave plenty of boxes out");
    }

    /// <summary>
    /// With the end at 520, the box at 605 spans 600 to 610 and is hidden, while the one at 520
    /// spans 510 to 530 and must stay.
    /// </summary>
    [Theory]
    [InlineData(605, 10, true)]      // wholly past the fog's end
    [InlineData(520, 20, false)]     // reaching back into the fog
    [InlineData(-1000, 10, false)]   // behind the camera: not the fog's business
    public void A_box_is_hidden_by_linear_fog_only_when_all_of_it_lies_past_the_end(float z, float size, bool hidden)
    {
        float far = Culling.FogFar(FogMode.Linear, 520, 0);
        Assert.Equal(hidden, Culling.Outside(Culling.FogPlane(Vector3.Zero, Vector3.UnitZ, far), Box(0, 0, z, size)));
    }

    [Fact]
    public void Exponential_fog_counts_as_complete_where_under_one_step_of_colour_is_left()
    {
        // Less than half of one step in 255 may remain, so the distance must exceed ln(510) /
        // 0.004, about 1559 m.
        float far = Culling.FogFar(FogMode.Exponential, 0, 0.004f);
        Assert.True((1 - MathF.Exp(-0.004f * far)) * 255 > 254.5f);
        // With zero density the fog hides nothing at any distance.
        Assert.Equal(float.PositiveInfinity, Culling.FogFar(FogMode.Exponential, 0, 0));
    }

    [Fact]
    public void A_long_strip_is_cut_into_narrow_runs_that_cover_every_triangle_once()
    {
        // 400 m of road along z in 1 m quads, then a small second range.
        var pos = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i <= 400; i++)
        {
            pos.Add(new Vector3(-4, 0, i));
            pos.Add(new Vector3(4, 0, i));
        }
        // Row i holds vertices 2i on the left and 2i + 1 on the right; each quad joins two rows
        // with two triangles, which makes 2400 indices.
        for (int i = 0; i < 400; i++) idx.AddRange([2 * i, 2 * i + 2, 2 * i + 1, 2 * i + 1, 2 * i + 2, 2 * i + 3]);
        int firstCount = idx.Count;
        idx.AddRange([0, 2, 1]);
        GpuRange[] ranges = [new(0, 0, firstCount), new(1, firstCount, 3)];

        var segments = GpuResources.Segment(pos.ToArray(), idx.ToArray(), ranges);

        Assert.Equal(2, segments.Length);
        for (int r = 0; r < ranges.Length; r++)
        {
            // Where the next run must start. Runs that follow on without a gap or overlap and
            // finish at the range's end cover each triangle once.
            int at = ranges[r].Start;
            foreach (var seg in segments[r])
            {
                Assert.Equal(at, seg.Start);
                Assert.True(seg.Count % 3 == 0 && seg.Count / 3 <= GpuResources.MaxSegmentTriangles);
                // A run may pass the width by one quad's length, 1 m.
                Assert.True(seg.Box.Size.Z <= GpuResources.SegmentWidth + 1, $"a run {seg.Box.Size.Z} m long");
                for (int i = seg.Start; i < seg.Start + seg.Count; i++) Assert.True(Contains(seg.Box, pos[idx[i]]));
                at += seg.Count;
            }
            Assert.Equal(ranges[r].Start + ranges[r].Count, at);
        }
        Assert.True(segments[0].Length >= 4);
        Assert.Single(segments[1]);
    }

    /// <summary>
    /// The small margin absorbs float rounding at the faces of the box.
    /// </summary>
    static bool Contains(Bounds b, Vector3 p) =>
        p.X >= b.Min.X - 1e-4f && p.Y >= b.Min.Y - 1e-4f && p.Z >= b.Min.Z - 1e-4f && p.X <= b.Max.X + 1e-4f && p.Y <= b.Max.Y + 1e-4f && p.Z <= b.Max.Z + 1e-4f;
}
