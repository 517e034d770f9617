/*
 * Checks how TrackBuilder.OrderByPlace rearranges a scenery mesh: triangles of a solid material
 * are gathered by location, while those of a transparent one stay as they came, since blending
 * depends on draw order. Both submeshes get the same interleaved triangles, and each triangle is
 * followed through the sort by its first vertex index.
 */
using System.Numerics;
using Skyway.Engine.Rendering;
using Skyway.Game.Content.Levels;

namespace Skyway.Game.Tests.Levels;

public sealed class SceneryOrderTests
{
    /// <summary>Small triangles placed alternately at two spots a kilometre apart, as scattered scenery comes.</summary>
    static (Vector3[] Verts, int[] Tris) Scattered(int count)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(i % 2 == 0 ? 0 : 1000, 0, i * 0.5f);
            // Triangles share no vertices, so the first index (0, 3, 6 and so on) still identifies
            // each one after reordering.
            int v = verts.Count;
            verts.AddRange([at, at + Vector3.UnitX, at + Vector3.UnitZ]);
            tris.AddRange([v, v + 1, v + 2]);
        }
        return (verts.ToArray(), tris.ToArray());
    }

    static int[][] Triples(int[] tris) => tris.Chunk(3).ToArray();

    [Fact]
    public void Solid_triangles_are_grouped_by_place_and_see_through_ones_keep_their_order()
    {
        var (verts, tris) = Scattered(12);
        var mesh = new Mesh("scenery").SetData(verts, tris);
        // The second submesh gets its own array, so reordering the first in place could not carry
        // over to it.
        mesh.SetSubMeshes(tris, (int[])tris.Clone());
        var solid = new Material("rock");
        var glass = new Material("cloud") { Transparent = true };

        TrackBuilder.OrderByPlace(mesh, [solid, glass]);

        var ordered = Triples(mesh.GetTriangles(0));
        // Every triangle is still there, each once.
        Assert.Equal(Triples(tris).Select(t => t[0]).Order(), ordered.Select(t => t[0]).Order());
        // One spot's triangles come together, in the order they were placed.
        var spots = ordered.Select(t => verts[t[0]].X < 500).ToArray();
        // One change of side along the list means exactly two runs, one for each spot.
        Assert.Equal(1, Enumerable.Range(1, spots.Length - 1).Count(i => spots[i] != spots[i - 1]));
        foreach (var side in new[] { true, false })
        {
            // Reads as (X < 500) == side, because < binds tighter than ==.
            var firsts = ordered.Where(t => verts[t[0]].X < 500 == side).Select(t => t[0]).ToArray();
            Assert.Equal(firsts.Order(), firsts);
        }
        Assert.Equal(tris, mesh.GetTriangles(1));
    }
}
