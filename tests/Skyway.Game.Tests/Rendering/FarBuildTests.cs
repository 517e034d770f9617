/*
 * Pairs near meshes with their far builds and holds each pair to the same limits on sub-meshes,
 * size and triangle count.
 */
using System.Numerics;
using Skyway.Engine.Rendering;
using Skyway.Game.Content.Cars;

namespace Skyway.Game.Tests.Rendering;

/// <summary>The far builds the window draws in place of a near mesh at a distance.</summary>
public class FarBuildTests
{
    [Fact]
    public void The_far_builds_of_coins_bottles_tyres_and_rims_fit_their_materials_and_size_with_far_fewer_triangles()
    {
        var pairs = new List<(Mesh Near, Mesh Far)>
        {
            (Skyway.Game.Content.Levels.ElementArt.Coin, Skyway.Game.Content.Levels.ElementArt.Coin.Far!),
            (Skyway.Game.Content.Levels.ElementArt.NitroBottle, Skyway.Game.Content.Levels.ElementArt.NitroBottle.Far!),
            (Wheels.Tyre(0.46f, 0.36f, 0.54f, offRoad: true, 22), Wheels.Tyre(0.46f, 0.36f, 0.54f, offRoad: false, 10)),
        };
        foreach (var d in Wheels.Designs) pairs.Add((Wheels.Rim(d, 0.35f, 0.3f, 0.68f), Wheels.FarRim(d, 0.35f, 0.3f, 0.68f)));
        foreach (var (mesh, far) in pairs)
        {
            // Equal sub-mesh counts let both builds be drawn with one list of materials.
            Assert.Equal(mesh.SubMeshCount, far.SubMeshCount);
            Assert.Null(far.Problem());
            // The size may be off by less than a tenth of the near box's diagonal, measured over
            // all three axes together.
            Assert.True(Vector3.Distance(mesh.Bounds.Size, far.Bounds.Size) < 0.1f * mesh.Bounds.Size.Length(), $"{mesh.Name}: {mesh.Bounds.Size} against {far.Bounds.Size}");
            // Multiplying avoids integer division: 300 near triangles allow at most 100 far ones.
            Assert.True(far.TriangleCount * 3 <= mesh.TriangleCount, $"{mesh.Name}: {far.TriangleCount} of {mesh.TriangleCount} triangles");
        }
    }
}
