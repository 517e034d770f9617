/*
 * Checks the mesh builder by measuring the geometry it returns: winding, normals, bounds, counts
 * and texture coordinates. Face direction is taken from the cross product of a triangle's edges in
 * index order, which must point out of the visible side. Closed shapes are built by name and run
 * through one shared outward-facing test, while ribbons, arcs and loops are checked along their
 * paths. The last tests cover combining parts, flat shading, mesh validation and transformed
 * bounds.
 */
using System.Numerics;
using Skyway.Engine.Rendering;

namespace Skyway.Engine.Tests.Rendering;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// Each name must have an arm in Make, which throws for one it does not know; a shape added
    /// only there is not tested.
    /// </summary>
    public static TheoryData<string> ClosedShapes => new() { "box", "box-offset", "cylinder-y", "cylinder-x", "cylinder-z", "flat-cylinder", "sphere", "flat-sphere", "wedge", "wheel", "torus", "lathe", "lathe-x" };

    static Mesh Make(string name) => name switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 4)),
        "box-offset" => MeshBuilder.Box(new Vector3(1, 1, 1), new Vector3(5, -2, 3)),
        "cylinder-y" => MeshBuilder.Cylinder(1, 3, 12),
        "cylinder-x" => MeshBuilder.Cylinder(0.5f, 2, 10, Axis.X),
        "cylinder-z" => MeshBuilder.Cylinder(0.5f, 2, 10, Axis.Z),
        "flat-cylinder" => MeshBuilder.Cylinder(1, 1, 8, Axis.Y, flat: true),
        "sphere" => MeshBuilder.Sphere(2, 8, 12),
        "flat-sphere" => MeshBuilder.Sphere(1, 6, 8, flat: true),
        "wedge" => MeshBuilder.Wedge(new Vector3(4, 2, 6)),
        "wheel" => MeshBuilder.Wheel(0.4f, 0.3f, 12),
        "torus" => MeshBuilder.Torus(3, 0.5f, 16, 8),
        // A cone's tip, a band, a step in and a flat base: every kind of band the profile can make.
        "lathe" => MeshBuilder.Lathe([new(0, 2), new(1, 1), new(1, -0.5f), new(0.8f, -1), new(0, -1)], 10),
        "lathe-x" => MeshBuilder.Lathe([new(0, 0.5f), new(0.6f, 0.5f), new(0.6f, -0.5f), new(0, -0.5f)], 12, Axis.X),
        _ => throw new ArgumentException(name),
    };

    // Every triangle of a closed convex-ish shape must face away from the inside, or culling eats it.
    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_are_valid_and_every_face_points_outward(string name)
    {
        var mesh = Make(name);
        Assert.Null(mesh.Problem());
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.UV.Length);
        // The box centre serves as the inside point for shapes that surround it evenly enough; the
        // torus and wedge need their own below.
        var center = mesh.Bounds.Center;
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Triangles[t]];
            var b = mesh.Vertices[mesh.Triangles[t + 1]];
            var c = mesh.Vertices[mesh.Triangles[t + 2]];
            // The cross product follows the index order, so reversing two indices flips it. Its
            // length is twice the triangle's area.
            var face = Vector3.Cross(b - a, c - a);
            // Where a ring shrinks to a point a triangle can have almost no area, and rounding
            // would then decide its direction.
            if (face.LengthSquared() < 1e-10f) continue; // pole slivers
            var mid = (a + b + c) / 3;
            // The torus's inside is its tube, not the middle of the ring; the wedge's slope passes through its box centre.
            var inside = name switch
            {
                "torus" => Vector3.Normalize(new Vector3(mid.X, 0, mid.Z)) * 3,
                "wedge" => center + new Vector3(0, -mesh.Bounds.Size.Y / 6, mesh.Bounds.Size.Z / 6),
                _ => center,
            };
            // For the 4 by 2 by 6 wedge the inside point is a third of a unit below the centre and
            // 1 toward +Z, the centroid of its triangular section. For the torus it is the nearest
            // point on the ring of radius 3.
            Assert.True(Vector3.Dot(face, mid - inside) > 0, $"{name}: triangle {t / 3} faces inward");
            // Only the first corner's normal is compared. Smooth normals may lean away from the
            // face, so the test asks for the same side, not equality.
            var n = mesh.Normals[mesh.Triangles[t]];
            Assert.True(Vector3.Dot(n, face) > 0, $"{name}: vertex normal of triangle {t / 3} disagrees with its face");
            Assert.InRange(n.Length(), 0.99f, 1.01f);
        }
    }

    [Fact]
    public void Box_has_the_asked_size_and_centre_and_tiles_uvs_by_the_metre()
    {
        var box = MeshBuilder.Box(new Vector3(2, 1, 4), new Vector3(1, 2, 3), uvPerMetre: 0.5f);
        // Half the size either side of the centre: 1 ± 1, 2 ± 0.5 and 3 ± 2.
        Assert.Equal(new Vector3(0, 1.5f, 1), box.Bounds.Min);
        Assert.Equal(new Vector3(2, 2.5f, 5), box.Bounds.Max);
        // Six faces with four corners each; corners are not shared because each face needs its own
        // normal and UVs.
        Assert.Equal(24, box.VertexCount);
        Assert.Equal(2f, box.UV.Max(uv => uv.Y)); // the 4 m side at half a tile per metre
    }

    [Theory]
    [InlineData(Axis.X, 0)]
    [InlineData(Axis.Y, 1)]
    [InlineData(Axis.Z, 2)]
    public void Lathe_turns_its_profile_about_the_asked_axis(Axis axis, int along)
    {
        // A disc 1.2 across and 0.4 thick: the thickness lies along the axis, the width across it.
        var disc = MeshBuilder.Lathe([new(0, 0.2f), new(0.6f, 0.2f), new(0.6f, -0.2f), new(0, -0.2f)], 24, axis);
        var size = disc.Bounds.Size;
        // Profile points are radius then height, so radius 0.6 gives 1.2 across. With 24 segments,
        // a multiple of four, corners can land on both cross axes and the width is not cut short
        // by a flat side.
        for (int i = 0; i < 3; i++)
            Assert.Equal(i == along ? 0.4f : 1.2f, i switch { 0 => size.X, 1 => size.Y, _ => size.Z }, 2);
        // A cap has one triangle per segment because its inner edge shrinks to a point, and the
        // band has two: 24 + 24 + 48 = 96.
        Assert.Equal(24 * 4, disc.TriangleCount); // two caps and one band
    }

    [Fact]
    public void Wheel_keeps_tyre_and_rim_in_separate_slots_and_spins_about_x()
    {
        var wheel = MeshBuilder.Wheel(0.5f, 0.3f);
        Assert.Equal(2, wheel.SubMeshCount);
        // Two slots alone would not prove the split, since one of them could be empty.
        Assert.All(wheel.SubMeshes, s => Assert.True(s.IndexCount > 0));
        Assert.Equal(0.3f, wheel.Bounds.Size.X, 3);
        Assert.Equal(1f, wheel.Bounds.Size.Y, 3);
        // A polygon reaches its full radius only at its corners, so the Z extent may fall slightly
        // short of the diameter while Y meets it.
        Assert.InRange(wheel.Bounds.Size.Z, 0.97f, 1.0001f); // polygon across its flats
    }

    [Fact]
    public void Plane_faces_up_and_quad_faces_a_camera_looking_along_plus_z()
    {
        var plane = MeshBuilder.Plane(new Vector2(10, 20), 2, 4);
        // 2 by 4 cells need 3 by 5 grid points.
        Assert.Equal(15, plane.VertexCount);
        Assert.All(FaceNormals(plane), n => Assert.True(n.Y > 0.99f));
        Assert.Equal(new Vector3(10, 0, 20), plane.Bounds.Size);
        // The quad's visible side points toward -Z, back at a camera that looks along +Z.
        Assert.All(FaceNormals(MeshBuilder.Quad(Vector2.One)), n => Assert.True(n.Z < -0.99f));
    }

    [Fact]
    public void Ribbon_follows_the_path_with_width_up_and_length_uvs_and_a_slab_gets_a_second_slot()
    {
        var path = MeshBuilder.StraightPath(20, 8, 4);
        var flat = MeshBuilder.Ribbon(path, 0, vPerMetre: 0.1f);
        Assert.Equal(1, flat.SubMeshCount);
        Assert.Equal(new Vector3(8, 0, 20), flat.Bounds.Size);
        Assert.All(FaceNormals(flat), n => Assert.True(n.Y > 0.99f));
        // V runs with distance: 20 m at 0.1 per metre ends at 2.
        Assert.Equal(2f, flat.UV.Max(uv => uv.Y), 3);

        var slab = MeshBuilder.Ribbon(path, 0.5f);
        Assert.Equal(2, slab.SubMeshCount);
        // Thickness is added below the path, so the driving surface stays at height 0.
        Assert.Equal(-0.5f, slab.Bounds.Min.Y, 3);
        Assert.Null(slab.Problem());

        // One point has no length to span, so a path needs at least two.
        Assert.Throws<ArgumentException>(() => MeshBuilder.Ribbon([path[0]]));
    }

    [Fact]
    public void A_ribbon_drawn_with_a_tolerance_makes_its_straight_a_few_long_quads_and_keeps_its_curve()
    {
        // 100 m straight in 2 m steps, then a tight quarter turn in 2 m steps whose chords sag 5 cm.
        var path = MeshBuilder.StraightPath(100, 8, 50);
        // The arc starts at the origin, so it is moved 100 m along Z to meet the straight. Its
        // first point is skipped because it would repeat the straight's last one and make a quad
        // of no length.
        path.AddRange(MeshBuilder.ArcPath(12, 90, 8, 9).Skip(1).Select(p => p with { Position = p.Position + new Vector3(0, 0, 100) }));
        var full = MeshBuilder.Ribbon(path, 0.5f);
        var lean = new MeshBuilder();
        // The tolerance of 1 cm lies below the curve's 5 cm sag, so no curve point can be dropped,
        // while points on the straight deviate by nothing.
        lean.AddRibbon(path, 0.5f, 0.1f, tolerance: 0.01f);
        var drawn = lean.ToMesh("lean");

        // Top: 40, 40 and 18 m for the straight, then its last 2 m alone (the point where the curve begins is
        // turned halfway into it), then all 9 of the curve.
        Assert.Equal((4 + 9) * 2, drawn.GetTriangles(0).Length / 3);
        // Without a tolerance each step keeps its own quad, two triangles apiece: 118 against 26
        // in the lean ribbon.
        Assert.Equal((50 + 9) * 2, full.GetTriangles(0).Length / 3);
        Assert.Null(drawn.Problem());
        // Exact equality is fair here because kept vertices are copies, not recomputed positions.
        Assert.Equal(full.Bounds.Min, drawn.Bounds.Min);
        Assert.Equal(full.Bounds.Max, drawn.Bounds.Max);
        // Nothing new is made: every vertex kept is one of the full ribbon's, with its normal and UV.
        var made = new HashSet<(Vector3, Vector3, Vector2)>(Enumerable.Range(0, full.VertexCount).Select(i => (full.Vertices[i], full.Normals[i], full.UV[i])));
        for (int i = 0; i < drawn.VertexCount; i++)
            Assert.Contains((drawn.Vertices[i], drawn.Normals[i], drawn.UV[i]), made);
    }

    [Fact]
    public void Banked_right_curve_turns_right_and_leans_into_the_turn()
    {
        // The path sets off along +Z, so a right quarter turn of radius 10 ends 10 across and 10
        // ahead. A bank of 15 degrees tilts up by sin 15°, about 0.26, which clears the 0.2 limit
        // below.
        var arc = MeshBuilder.ArcPath(10, 90, 6, 8, bankDegrees: 15);
        Assert.Equal(Vector3.Zero, arc[0].Position);
        Assert.Equal(10, arc[^1].Position.X, 3);
        Assert.Equal(10, arc[^1].Position.Z, 3);
        // Leaning into a right turn tips the surface's up toward +X at the start.
        Assert.True(arc[0].Up.X > 0.2f);
        // The sign of the angle picks the side: a negative one turns left, toward -X.
        var left = MeshBuilder.ArcPath(10, -90, 6, 8);
        Assert.Equal(-10, left[^1].Position.X, 3);
    }

    [Fact]
    public void Loop_climbs_round_with_its_surface_facing_the_centre_and_exits_beside_the_entry()
    {
        var path = MeshBuilder.LoopPath(radius: 8, width: 5, sideShift: 6, segments: 32);
        Assert.Equal(Vector3.Zero, path[0].Position);
        // Point 16 of 32 segments is halfway round, at twice the radius.
        var top = path[16];
        Assert.Equal(16, top.Position.Y, 2);
        Assert.True(top.Up.Y < -0.99f, "upside down at the top");
        // The shift of 6 exceeds the width of 5, so the exit clears the entry by 1.
        Assert.Equal(6, path[^1].Position.X, 3);
        Assert.Equal(0, path[^1].Position.Y, 3);
        var loop = MeshBuilder.Loop(8, 5, 0.4f, 6, 32);
        Assert.Null(loop.Problem());
        // Every top-surface face points at the loop's axis.
        var top0 = loop.SubMeshes[0];
        for (int i = top0.IndexStart; i < top0.IndexStart + top0.IndexCount; i += 3)
        {
            var a = loop.Vertices[loop.Triangles[i]];
            var n = Vector3.Cross(loop.Vertices[loop.Triangles[i + 1]] - a, loop.Vertices[loop.Triangles[i + 2]] - a);
            // The axis runs along X at height 8. X is left out because the sideways shift moves
            // the track along the axis, which says nothing about facing it.
            var toAxis = new Vector3(0, 8, 0) - new Vector3(0, a.Y, a.Z);
            Assert.True(Vector3.Dot(n, toAxis) > 0);
        }
    }

    [Fact]
    public void Combine_merges_parts_into_material_slots_and_keeps_mirrored_parts_facing_out()
    {
        var box = MeshBuilder.Box(Vector3.One);
        var wheel = MeshBuilder.Wheel(0.4f, 0.3f);
        // Parts without a slot list keep their own slot order, so both boxes land in slot 0. The
        // wheel's list sends its slot 0 to 2 and its slot 1 to 1. System.Numerics applies the left
        // matrix first, so the second box is mirrored and then moved to x = -10.
        var merged = MeshBuilder.Combine(
        [
            new MeshPart(box, Matrix4x4.CreateTranslation(10, 0, 0)),
            new MeshPart(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-10, 0, 0)),
            new MeshPart(wheel, Matrix4x4.Identity, [2, 1]),
        ]);
        Assert.Equal(box.VertexCount * 2 + wheel.VertexCount, merged.VertexCount);
        Assert.Equal(3, merged.SubMeshCount);
        Assert.Equal(box.Triangles.Length * 2, merged.SubMeshes[0].IndexCount);
        Assert.Equal(wheel.SubMeshes[1].IndexCount, merged.SubMeshes[1].IndexCount);
        Assert.Equal(wheel.SubMeshes[0].IndexCount, merged.SubMeshes[2].IndexCount);
        // The mirrored copy (second 36 indices) still faces away from its centre at x = -10.
        var s0 = merged.SubMeshes[0];
        // Parts are appended in the order given and a box has 12 triangles, so the second box
        // starts at index 36. Mirroring reverses winding, so this holds only if the merge swaps
        // the indices back.
        for (int i = s0.IndexStart + 36; i < s0.IndexStart + 72; i += 3)
        {
            var a = merged.Vertices[merged.Triangles[i]];
            var face = Vector3.Cross(merged.Vertices[merged.Triangles[i + 1]] - a, merged.Vertices[merged.Triangles[i + 2]] - a);
            Assert.True(Vector3.Dot(face, a - new Vector3(-10, 0, 0)) > 0);
        }
        // The mirrored box sets the minimum: -10 less half a unit. The wheel's radius of 0.4 stays
        // within the boxes' half size in Y and Z.
        Assert.Equal(new Vector3(-10.5f, -0.5f, -0.5f), merged.Bounds.Min);
    }

    [Fact]
    public void Flat_shading_gives_each_triangle_its_own_vertices_and_face_normal()
    {
        var smooth = MeshBuilder.Sphere(1, 6, 8);
        var flat = MeshBuilder.FlatShaded(smooth);
        // No vertex is shared, so there is one for each index.
        Assert.Equal(smooth.Triangles.Length, flat.VertexCount);
        for (int t = 0; t < flat.Triangles.Length; t += 3)
        {
            var n = flat.Normals[flat.Triangles[t]];
            Assert.Equal(n, flat.Normals[flat.Triangles[t + 1]]);
            Assert.Equal(n, flat.Normals[flat.Triangles[t + 2]]);
        }
    }

    [Fact]
    public void Mesh_problems_are_named_and_sub_meshes_are_kept_in_order()
    {
        var m = new Mesh("track piece");
        // Clockwise seen from above: faces up.
        m.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 2, 1]);
        Assert.Null(m.Problem());
        // No normals were supplied, so this one was worked out from the winding: Z cross X is +Y.
        Assert.Equal(Vector3.UnitY, m.Normals[0]);
        int v = m.Version;
        // The setter accepts bad indices and still raises Version. The fault shows only when asked
        // for: Problem describes it and Validate throws. Three vertices allow indices 0 to 2, so
        // the 3 at position 2 is out of range.
        m.Triangles = [0, 1, 3];
        Assert.True(m.Version > v);
        Assert.Contains("'track piece' index 2 is 3", m.Problem());
        Assert.Throws<InvalidDataException>(() => m.Validate());
        m.Triangles = [0, 1];
        Assert.Contains("not a multiple of 3", m.Problem());
        // The empty middle list keeps its slot, so the third one is still number 2. It starts at
        // index 3, after the first list's three and none from the second.
        m.SetSubMeshes([0, 1, 2], [], [2, 1, 0]);
        Assert.Null(m.Problem());
        Assert.Equal(new SubMesh(3, 3), m.SubMeshes[2]);
        Assert.Equal([2, 1, 0], m.GetTriangles(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => m.GetTriangles(3));
        // UVs must match the vertices one for one, and a mismatch is reported rather than padded.
        m.UV = [Vector2.Zero];
        Assert.Contains("1 UVs for 3 vertices", m.Problem());
    }

    [Fact]
    public void Bounds_carried_through_a_rotation_still_enclose_the_box()
    {
        var b = Bounds.FromCenterSize(Vector3.Zero, new Vector3(2, 2, 4));
        // A quarter turn about Y swaps the X and Z half sizes, from (1, 1, 2) to (2, 1, 1), and
        // the move then lifts the box by 5. The checks allow a small distance because the cosine
        // of a float quarter turn is not quite zero.
        var turned = b.Transformed(Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 5, 0));
        Assert.True(Vector3.Distance(new Vector3(-2, 4, -1), turned.Min) < 1e-4f, turned.Min.ToString());
        Assert.True(Vector3.Distance(new Vector3(2, 6, 1), turned.Max) < 1e-4f, turned.Max.ToString());
        Assert.True(Bounds.Empty.IsEmpty);
        // Empty adds nothing of its own, so it can start a running union.
        Assert.Equal(b, Bounds.Empty.Encapsulate(b));
    }

    /// <summary>
    /// Takes normals from the winding rather than from the stored Normals, so it tests what culling
    /// would see. A triangle with no area yields NaN, which fails each comparison made on it.
    /// </summary>
    static IEnumerable<Vector3> FaceNormals(Mesh m)
    {
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            var a = m.Vertices[m.Triangles[t]];
            yield return Vector3.Normalize(Vector3.Cross(m.Vertices[m.Triangles[t + 1]] - a, m.Vertices[m.Triangles[t + 2]] - a));
        }
    }
}
