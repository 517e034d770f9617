/*
 * Checks the generated car models against what the rest of the game relies on: children found by
 * fixed index, sizes, texture coverage, collider fit and the effect of ApplyLook. Most tests build
 * a car with CarModels.Build and run for car indexes 0 to 4, reading the hierarchy, the CarRig and
 * the body mesh. Material slots differ by car and are looked up through CarCatalogue.BodySlot and
 * MirrorSlot. The constructor loads an empty scene first, so every car is built inside a running
 * runtime, and Dispose ends it.
 */
using System.Numerics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Game.Content.Cars;
using Skyway.Game.Garage;

namespace Skyway.Game.Tests.Cars;

[Collection("app")]
public sealed class CarModelTests : IDisposable
{
    readonly GameRuntime rt = new(new SceneCatalog().Add(0, "t", () => { }));

    public CarModelTests() => rt.LoadFirstScene();

    public void Dispose() => rt.Dispose();

    /// <summary>
    /// The valid car indexes; Build refuses 5 and Layout refuses -1, as a later test checks.
    /// </summary>
    public static TheoryData<int> Cars => new() { 0, 1, 2, 3, 4 };

    /// <summary>
    /// Inactive objects must be included, since the night group and most of the effect groups start
    /// hidden and would otherwise look empty.
    /// </summary>
    static List<T> All<T>(GameObject go) where T : class => go.GetComponentsInChildren<T>(includeInactive: true);

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_car_has_the_child_layout_the_game_reads(int c)
    {
        var car = CarModels.Build(c);
        // Children are read by index: 0 night lights, 1 effects, 2 to 4 particle systems, 5 to 8
        // wheels, 9 hood camera, 10 body. Inserting a child anywhere but at the end shifts the
        // ones after it and breaks these lookups.
        Assert.True(car.ChildCount >= 11);

        var night = car.GetChild(0);
        Assert.False(night.ActiveSelf);
        // One spot between the two lamps, as strong as the pair: the road is lit once per pixel, not twice.
        var spot = Assert.Single(All<Light>(night), l => l.Kind == LightKind.Spot);
        Assert.Equal(0, spot.Transform.LocalPosition.X, 3);
        Assert.Equal(3f, spot.Intensity, 3);

        var fx = car.GetChild(1);
        Assert.True(fx.ActiveSelf);
        Assert.True(fx.ChildCount >= 7);
        Assert.NotEmpty(All<ParticleSystem>(fx.GetChild(1)));
        Assert.NotEmpty(All<MeshRenderer>(fx.GetChild(1)));
        var jump = fx.GetChild(2);
        Assert.Equal(5, jump.ChildCount);
        Assert.All(jump.Children, j => Assert.NotNull(j.GetComponent<ParticleSystem>()));
        // The effects group itself is active while its children 1 to 6 start hidden, so showing
        // one effect takes a single SetActive on that child.
        foreach (int k in (int[])[1, 2, 3, 4, 5, 6]) Assert.False(fx.GetChild(k).ActiveSelf);

        foreach (int k in (int[])[2, 3])
        {
            Assert.True(car.GetChild(k).ActiveSelf);
            Assert.NotNull(car.GetChild(k).GetComponent<ParticleSystem>());
        }
        Assert.False(car.GetChild(4).ActiveSelf);
        Assert.NotNull(car.GetChild(4).GetComponent<ParticleSystem>());

        var layout = CarModels.Layout(c);
        for (int w = 0; w < 4; w++)
        {
            var wheel = car.GetChild(5 + w);
            Assert.Equal(layout.WheelPositions[w], wheel.Transform.LocalPosition);
            // The 11 children of a wheel are its rim choices, 0 to 10. A fresh car shows rim 0
            // alone.
            Assert.Equal(11, wheel.ChildCount);
            Assert.Equal([0], Shown(wheel));
        }
        // Front-left, front-right, rear-left, rear-right, standing on y = 0.
        Assert.True(layout.WheelPositions[0].X < 0 && layout.WheelPositions[1].X > 0);
        Assert.True(layout.WheelPositions[0].Z > 0 && layout.WheelPositions[2].Z < 0);
        Assert.All(layout.WheelPositions, p => Assert.Equal(layout.WheelRadius, p.Y));

        var hood = car.GetChild(9);
        Assert.False(hood.ActiveSelf);
        Assert.NotNull(hood.GetComponent<Camera>());
        Assert.True(hood.GetComponent<Animator>()!.HasState("rev"));

        var body = car.GetChild(10).GetComponent<MeshRenderer>()!;
        var rig = car.GetComponent<CarRig>()!;
        Assert.Same(rig.Body, body);
        // Each submesh is drawn with the material at the same index, so the two counts must match.
        // The rig's paint and mirror must be the very objects in those slots, or recolouring them
        // would not show on the body.
        Assert.Equal(body.Materials.Count, body.Mesh!.SubMeshCount);
        Assert.Same(rig.Paint, body.Materials[CarCatalogue.BodySlot[c]]);
        Assert.Same(rig.Mirror, body.Materials[CarCatalogue.MirrorSlot[c]]);
        Assert.Null(body.Mesh.Problem());
    }

    /// <summary>
    /// Gives the indexes of the children whose own switch is on, whatever the state of their
    /// parents. Comparing the whole list proves both which rim is shown and that it is the only
    /// one.
    /// </summary>
    static int[] Shown(GameObject wheel) => Enumerable.Range(0, wheel.ChildCount).Where(r => wheel.GetChild(r).ActiveSelf).ToArray();

    /// <summary>
    /// Averages the corners of a submesh's triangles. A vertex shared by several triangles counts
    /// once for each, so this is a rough centre, good enough to tell front from back.
    /// </summary>
    static Vector3 Centre(Mesh mesh, int subMesh)
    {
        var tris = mesh.GetTriangles(subMesh);
        // An empty submesh would divide zero by zero below, giving NaN and a confusing failure
        // later on.
        Assert.NotEmpty(tris);
        var sum = Vector3.Zero;
        foreach (int i in tris) sum += mesh.Vertices[i];
        return sum / tris.Length;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_body_faces_forward_at_the_size_of_a_car_with_its_livery_spread_over_the_panels(int c)
    {
        var car = CarModels.Build(c);
        var body = car.GetChild(10).GetComponent<MeshRenderer>()!;
        var mesh = body.Mesh!;
        var parts = CarModels.SlotParts(c);
        var layout = CarModels.Layout(c);
        Assert.InRange(layout.Length, 4.2f, 4.8f);
        Assert.InRange(mesh.Bounds.Size.Z, 4.2f, 5.0f);
        Assert.True(mesh.Bounds.Min.Y > 0.1f, "the body floats above the road on its wheels");
        // Slot numbers serve as submesh numbers, so a part's place in SlotParts picks its
        // triangles. Forward is +Z: head lamps must lie beyond 1.5 and tail lamps beyond -1.5,
        // which a model built back to front would fail.
        Assert.True(Centre(mesh, Array.IndexOf(parts, CarPart.HeadLamp)).Z > 1.5f);
        Assert.True(Centre(mesh, Array.IndexOf(parts, CarPart.TailLamp)).Z < -1.5f);
        Assert.InRange(Centre(mesh, CarCatalogue.MirrorSlot[c]).Y, 0.8f, 1.5f);

        // Decals need the painted panels to cover the skin: both flanks, the roof line, nose to tail.
        var uvs = mesh.GetTriangles(CarCatalogue.BodySlot[c]).Select(i => mesh.UV[i]).ToList();
        Assert.True(uvs.Min(u => u.X) < 0.02f && uvs.Max(u => u.X) > 0.98f);
        Assert.True(uvs.Min(u => u.Y) < 0.05f && uvs.Max(u => u.Y) > 0.95f);
        Assert.Contains(uvs, u => MathF.Abs(u.Y - 0.5f) < 0.02f);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_shell_box_holds_all_that_is_drawn_and_the_underside_is_dressed(int c)
    {
        // Built through LevelCars because this test needs the BoxCollider on the car's root as
        // well as the model.
        var car = Content.Scenes.LevelCars.Build(c, "Player");
        var box = car.GetComponent<Engine.Physics.BoxCollider>()!;
        var mesh = car.GetChild(CarModels.BodyChild).GetComponent<MeshRenderer>()!.Mesh!;
        var layout = CarModels.Layout(c);
        // Across, nothing drawn sticks out of the box: mirrors and wheels stay out of a barrier the car runs along.
        // (Along, bumpers may: the box is kept as long as the shell, clear of the foot of a ramp.)
        float half = box.Size.X / 2;
        Assert.True(half <= CarModels.Layout(c).Width / 2 + 0.12f, $"box half-width {half}: mirrors are pulled in, not boxed");
        // Min.X is negative on the left side, so it is negated to compare both sides with the
        // half-width. The 0.001 allows for float rounding.
        Assert.True(mesh.Bounds.Max.X <= half + 1e-3f && -mesh.Bounds.Min.X <= half + 1e-3f, $"body {mesh.Bounds}, box half-width {half}");
        Assert.True(layout.Width / 2 <= half + 1e-3f, "the wheels stick out");
        Assert.True(box.Center.Y - box.Size.Y / 2 >= 0.32f - 1e-3f, "the box stays clear of the road");

        // Seen from below: grey running gear and a chrome exhaust under the black pan, none of it low enough to scrape.
        var parts = CarModels.SlotParts(c);
        // Counts the triangles of a part that face down. Indexes come in threes, and the normal of
        // the first corner stands for the face; Y below -0.9 means within about 26 degrees of
        // straight down.
        int Facing(CarPart part) => mesh.GetTriangles(Array.IndexOf(parts, part)).Chunk(3).Count(t => mesh.Normals[t[0]].Y < -0.9f);
        Assert.True(Facing(CarPart.Interior) >= 5, $"{Facing(CarPart.Interior)} grey faces underneath");
        Assert.True(Facing(CarPart.Chrome) >= 1);
        Assert.True(mesh.Bounds.Min.Y > 0.15f, $"lowest point {mesh.Bounds.Min.Y} m");
    }

    [Fact]
    public void The_lightning_roof_bolts_keep_clear_of_the_centre_line_where_the_two_halves_meet()
    {
        // The tutorial car wears it: a bolt on the line met its mirror image there in a smudge across the roof.
        var skin = CarCatalogue.DecalsCar1[4].Texture!;
        // Counts bolt-coloured pixels in the 21 rows from 10 below to 10 above the centre, over
        // the full width. Strong red and green with blue under 0.5 picks yellow and orange, while
        // white and grey fall out.
        int bolt = 0;
        for (int y = (int)Skin.Centre - 10; y <= (int)Skin.Centre + 10; y++)
            for (int x = 0; x < skin.Width; x++)
                if (skin.GetPixel(x, y) is var p && p.R > 0.6f && p.G > 0.5f && p.B < 0.5f) bolt++;
        Assert.Equal(0, bolt);
    }

    [Fact]
    public void Each_model_is_its_own_car_and_the_five_differ()
    {
        var a = CarModels.Build(2);
        var b = CarModels.Build(2);
        // Both looks are applied before anything is read. If the two cars shared materials, the
        // second call would repaint the first car and the colour checks on it would fail. Slots 2
        // and 3 are the body and mirror slots of car 2.
        CarModels.ApplyLook(a, 2, 4, 0, 0, 3, 6);
        CarModels.ApplyLook(b, 2, 9, 0, 0, 0, 0);
        var ra = a.GetChild(10).GetComponent<MeshRenderer>()!;
        var rb = b.GetChild(10).GetComponent<MeshRenderer>()!;
        Assert.NotSame(ra.Materials[2], rb.Materials[2]);
        Assert.Equal(CarCatalogue.CarColors[4], ra.Materials[2].Color);
        Assert.Equal(CarCatalogue.CarColors[9], rb.Materials[2].Color);
        Assert.Equal(CarCatalogue.Carmirrors[6], ra.Materials[3].Color);
        Assert.Equal(CarCatalogue.Carmirrors[0], rb.Materials[3].Color);

        var sizes = Enumerable.Range(0, 5).Select(c => CarModels.Build(c).GetChild(10).GetComponent<MeshRenderer>()!.Mesh!.Bounds.Size).ToList();
        // Box sizes are compared exactly, so two indexes that built the same shape would leave
        // fewer than five distinct values.
        Assert.Equal(5, sizes.Distinct().Count());
        Assert.True(sizes[4].Y > sizes[2].Y + 0.4f, "the jeep stands much taller than the wedge");
    }

    // colour, decal, flag, rim, mirror; what the body slot ends up wearing.
    [Theory]
    [InlineData(0, 0, 0, 0, 0, "decal 0")]
    [InlineData(0, 3, 0, 7, 4, "decal 3")]
    [InlineData(0, 0, 5, 10, 1, "flag 5")]
    [InlineData(6, 2, 0, 4, 9, "paint")]
    public void A_look_dresses_the_body_mirrors_and_shows_exactly_one_rim(int color, int decal, int flag, int rim, int mirror, string wears)
    {
        for (int c = 0; c < 5; c++)
        {
            var car = CarModels.Build(c);
            // A different look goes on first, so anything the second call fails to reset, such as
            // rim 9 left showing, is caught.
            CarModels.ApplyLook(car, c, 3, 0, 0, 9, 2);
            CarModels.ApplyLook(car, c, color, decal, flag, rim, mirror);
            var rig = car.GetComponent<CarRig>()!;
            var body = car.GetChild(10).GetComponent<MeshRenderer>()!;
            // The rows fix the precedence: a colour above 0 wins over the decal (6 with decal 2
            // gives paint), then a flag above 0, and otherwise the decal, where 0 is a real
            // choice. DecalsCar counts cars from 1, hence c + 1.
            var expected = wears switch
            {
                "paint" => rig.Paint,
                _ when wears.StartsWith("decal") => CarCatalogue.DecalsCar(c + 1)[decal],
                _ => CarCatalogue.CarsMattFlag[flag],
            };
            Assert.Same(expected, body.Materials[CarCatalogue.BodySlot[c]]);
            if (wears == "paint") Assert.Equal(CarCatalogue.CarColors[color], rig.Paint.Color);
            Assert.Same(rig.Mirror, body.Materials[CarCatalogue.MirrorSlot[c]]);
            Assert.Equal(CarCatalogue.Carmirrors[mirror], rig.Mirror.Color);
            for (int w = 5; w <= 8; w++) Assert.Equal([rim], Shown(car.GetChild(w)));
        }
    }

    [Fact]
    public void A_bad_look_is_refused_before_anything_changes()
    {
        var car = CarModels.Build(1);
        CarModels.ApplyLook(car, 1, 0, 2, 0, 5, 3);
        var body = car.GetChild(10).GetComponent<MeshRenderer>()!;
        // Copied, because the list on the renderer may change in place and would then be compared
        // with itself.
        var before = body.Materials.ToArray();

        // Colour 4 is valid and rim 11 is one past the last rim. If the colour were applied before
        // the rim was checked, the comparison with the saved materials below would fail.
        Assert.Throws<ArgumentOutOfRangeException>(() => CarModels.ApplyLook(car, 1, 4, 0, 0, 11, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => CarModels.ApplyLook(car, 1, 0, 0, 0, 0, -1));
        // The car was built as index 1, so asking for index 3 is refused; slots differ by car and
        // the wrong ones would be dressed.
        var wrongCar = Assert.Throws<ArgumentException>(() => CarModels.ApplyLook(car, 3, 0, 0, 0, 0, 0));
        Assert.Contains("car index 1", wrongCar.Message);
        Assert.Throws<ArgumentException>(() => CarModels.ApplyLook(new GameObject("not a car"), 1, 0, 0, 0, 0, 0));

        Assert.Equal(before, body.Materials);
        Assert.Equal(CarCatalogue.Carmirrors[3], car.GetComponent<CarRig>()!.Mirror.Color);
        Assert.Equal([5], Shown(car.GetChild(5)));
        Assert.Throws<ArgumentOutOfRangeException>(() => CarModels.Build(5));
        Assert.Throws<ArgumentOutOfRangeException>(() => CarModels.Layout(-1));
    }

    [Fact]
    public void The_start_and_finish_burst_plays_every_time_it_is_shown()
    {
        var car = CarModels.Build(0);
        var burst = car.GetChild(4);
        var sparks = burst.GetComponent<ParticleSystem>()!;
        // The first round proves that the burst plays, the second that showing it again restarts
        // it.
        for (int round = 0; round < 2; round++)
        {
            burst.SetActive(true);
            rt.Frame(1 / 60f);
            Assert.True(sparks.ParticleCount > 0, $"no burst on showing {round + 1}");
            // 240 frames are 4 s, enough for every spark to die. The next round therefore starts
            // from zero and cannot pass on leftovers.
            for (int i = 0; i < 240; i++) rt.Frame(1 / 60f);
            Assert.Equal(0, sparks.ParticleCount);
            burst.SetActive(false);
        }
    }
}
