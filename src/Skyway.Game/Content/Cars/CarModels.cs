using System.Numerics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Game.Garage;

namespace Skyway.Game.Content.Cars;

/// <summary>
/// The physical layout of a car model for whoever adds its rigid body, colliders and wheels: wheel centres
/// (front-left, front-right, rear-left, rear-right) in the car's local space, the wheel size, a box that
/// wraps the body shell, and hints for mass (kg) and centre of mass.
/// </summary>
public sealed record CarLayout(
    int Car, string Name, IReadOnlyList<Vector3> WheelPositions, float WheelRadius, float WheelWidth,
    Vector3 BodyCenter, Vector3 BodySize, float Mass, Vector3 CenterOfMass, float Length, float Width, float Height);

/// <summary>
/// Builds the five car models of the level scene. Each model's children, in order:
/// 0 night lights (hidden), 1 effects holder (0 exhaust vapour, 1 nitro flame, 2 jump effect with five
/// particle children, 3 speed lines, 4 wheel sparks, 5 boost glow, 6 boost smoke; 1 and 3 to 6 hidden),
/// 2 start exhaust smoke, 3 start wheel dust, 4 start and finish burst (hidden), 5 to 8 the wheels
/// (front-left, front-right, rear-left, rear-right; each centred on its axle, its children the 11 rims),
/// 9 the bonnet camera (hidden), 10 the body, whose material list holds the paint and mirror surfaces at
/// the slots of <see cref="CarCatalogue.BodySlot"/> and <see cref="CarCatalogue.MirrorSlot"/>.
/// No physics is attached.
/// </summary>
public static class CarModels
{
    public const int NightLightsChild = 0, EffectsChild = 1, StartSmokeChild = 2, StartDustChild = 3,
        CelebrationChild = 4, FirstWheelChild = 5, HoodCamChild = 9, BodyChild = 10;

    static readonly object Gate = new();
    static readonly Mesh?[] bodies = new Mesh?[CarShapes.Count];
    static readonly Mesh?[] tyres = new Mesh?[CarShapes.Count];
    static readonly Mesh?[,] rims = new Mesh?[CarShapes.Count, CarCatalogue.Items];

    /// <summary>The part each material slot of car <paramref name="car"/>'s body holds, slot by slot.</summary>
    public static CarPart[] SlotParts(int car)
    {
        CarCatalogue.CheckCar(car);
        var parts = new CarPart?[Enum.GetValues<CarPart>().Length];
        parts[CarCatalogue.BodySlot[car]] = CarPart.Paint;
        parts[CarCatalogue.MirrorSlot[car]] = CarPart.Mirror;
        int next = 0;
        foreach (var p in Enum.GetValues<CarPart>())
        {
            if (p is CarPart.Paint or CarPart.Mirror) continue;
            while (parts[next] != null) next++;
            parts[next] = p;
        }
        return parts.Select(p => p!.Value).ToArray();
    }

    static int[] SlotOf(int car)
    {
        var parts = SlotParts(car);
        var slotOf = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++) slotOf[(int)parts[i]] = i;
        return slotOf;
    }

    public static CarLayout Layout(int car)
    {
        CarCatalogue.CheckCar(car);
        var s = CarShapes.All[car];
        float y = s.WheelRadius;
        float bottom = s.Keys.Min(k => k.Floor) + 0.04f, top = s.RoofHeight;
        return new CarLayout(car, s.Name,
            [new(-s.WheelX, y, s.FrontAxle), new(s.WheelX, y, s.FrontAxle), new(-s.WheelX, y, s.RearAxle), new(s.WheelX, y, s.RearAxle)],
            s.WheelRadius, s.WheelWidth,
            new Vector3(0, (bottom + top) / 2, (s.ZMin + s.ZMax) / 2), new Vector3(s.HalfWidth * 2, top - bottom, s.Length),
            s.Mass, s.CenterOfMass, s.Length, MathF.Max(s.HalfWidth, s.WheelX + s.WheelWidth / 2) * 2, s.TopHeight);
    }

    /// <summary>A new model of car <paramref name="car"/> (0..4) in the running game, in its stock look.</summary>
    public static GameObject Build(int car)
    {
        CarCatalogue.CheckCar(car);
        var rt = GameRuntime.Current ?? throw new InvalidOperationException("car models are built inside a running game; start a GameRuntime first");
        GameObject root = null!;
        // Built in one go so nothing wakes half-made (hidden effects stay asleep until shown).
        rt.Build(() => root = Assemble(car));
        return root;
    }

    static GameObject Assemble(int car)
    {
        var shape = CarShapes.All[car];
        var layout = Layout(car);
        var root = new GameObject($"Car{car + 1}");
        var rig = root.AddComponent<CarRig>();
        rig.CarIndex = car;
        rig.Layout = layout;
        rig.Paint = CarCatalogue.NewPaint(car);
        rig.Mirror = CarCatalogue.NewMirror(car);
        rig.NitroFlame = CarMaterials.Flame($"car{car + 1} nitro", new Color(0.3f, 0.55f, 1f));

        CarEffects.NightLights(root, shape);
        CarEffects.Holder(root, shape, rig.NitroFlame);
        CarEffects.StartSmoke(root, shape);
        CarEffects.StartDust(root, shape);
        CarEffects.Celebration(root, shape);

        var tyre = TyreMesh(car);
        string[] names = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
        var wheels = new GameObject[4];
        for (int w = 0; w < 4; w++)
        {
            var wheel = new GameObject(names[w], root);
            wheel.Transform.LocalPosition = layout.WheelPositions[w];
            bool left = layout.WheelPositions[w].X < 0;
            for (int r = 0; r < CarCatalogue.Items; r++)
            {
                var rim = new GameObject("Rim" + r, wheel);
                if (left) rim.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                var d = Wheels.Designs[r];
                rim.AddComponent<MeshRenderer>().Set(RimMesh(car, r), d.Face, d.Lip, CarMaterials.LugDark);
                if (r != 0) rim.SetActive(false);
            }
            wheel.AddComponent<MeshRenderer>().Set(tyre, CarMaterials.Rubber, CarMaterials.WheelWell);
            wheels[w] = wheel;
        }
        rig.Wheels = wheels;

        CarEffects.HoodCam(root, shape);

        var body = new GameObject("Body", root);
        rig.Body = body.AddComponent<MeshRenderer>().Set(BodyMesh(car), BodyMaterials(car, rig.Paint, rig.Mirror));

        var shadow = root.AddComponent<BlobShadow>();
        shadow.Size = new Vector2(layout.Width + 0.3f, layout.Length + 0.4f);
        shadow.Opacity = 0.5f;
        return root;
    }

    /// <summary>The body's material list, slot by slot: the given paint and mirror, the shared glass, trim and lamps.</summary>
    internal static Material[] BodyMaterials(int car, Material paint, Material mirror) => SlotParts(car).Select(p => p switch
    {
        CarPart.Paint => paint,
        CarPart.Mirror => mirror,
        CarPart.Glass => CarMaterials.Glass,
        CarPart.Trim => CarMaterials.Trim,
        CarPart.Chrome => CarMaterials.Chrome,
        CarPart.HeadLamp => CarMaterials.HeadLamp,
        CarPart.TailLamp => CarMaterials.TailLamp,
        _ => CarMaterials.Interior,
    }).ToArray();

    /// <summary>
    /// Dresses a car model as the level does: paint, decal or flag in the body slot (see
    /// <see cref="CarCatalogue.BodyMaterialFor"/>), the mirror colour on the car's own mirror material, and
    /// rim <paramref name="rim"/> shown on all four wheels with the others hidden. Every index is checked
    /// before anything changes.
    /// </summary>
    public static void ApplyLook(GameObject car, int carIndex, int color, int decal, int flag, int rim, int mirror)
    {
        ArgumentNullException.ThrowIfNull(car);
        CarCatalogue.CheckLook(carIndex, color, decal, flag, mirror);
        CarCatalogue.CheckItem(rim, "rim");
        var rig = car.GetComponent<CarRig>()
                  ?? throw new ArgumentException($"'{car.Name}' is not a car model made by {nameof(CarModels)}.{nameof(Build)}", nameof(car));
        if (rig.CarIndex != carIndex)
            throw new ArgumentException($"'{car.Name}' is car index {rig.CarIndex}; it cannot wear the look of car index {carIndex}", nameof(carIndex));

        var body = car.GetChild(BodyChild).GetComponent<MeshRenderer>()!;
        body.Materials[CarCatalogue.BodySlot[carIndex]] = CarCatalogue.BodyMaterialFor(carIndex, color, decal, flag, rig.Paint);
        rig.Mirror.Color = CarCatalogue.Carmirrors[mirror];
        body.Materials[CarCatalogue.MirrorSlot[carIndex]] = rig.Mirror;
        for (int w = 0; w < 4; w++)
        {
            var wheel = car.GetChild(FirstWheelChild + w);
            for (int r = 0; r < wheel.ChildCount; r++) wheel.GetChild(r).SetActive(r == rim);
        }
    }

    /// <summary>Builds every body, tyre and rim mesh now (they are kept for the app run), off the main thread if wanted.</summary>
    public static void PrepareMeshes()
    {
        for (int car = 0; car < CarShapes.Count; car++)
        {
            BodyMesh(car);
            TyreMesh(car);
            for (int r = 0; r < CarCatalogue.Items; r++) RimMesh(car, r);
        }
    }

    internal static Mesh BodyMesh(int car)
    {
        lock (Gate)
        {
            if (bodies[car] is { } m) return m;
            var shape = CarShapes.All[car];
            var kit = new BodyKit(shape, SlotOf(car));
            kit.Loft();
            kit.Underside();
            shape.Details(kit);
            var body = kit.ToMesh($"car{car + 1} body");
            // A car some 15 pixels long (170 m off) is its shell: lamps, mirrors, wings and cages are under a pixel.
            var shell = new BodyKit(shape, SlotOf(car));
            shell.Loft();
            body.Far = shell.ToMesh($"car{car + 1} far body");
            return bodies[car] = body;
        }
    }

    internal static Mesh TyreMesh(int car)
    {
        lock (Gate)
        {
            var s = CarShapes.All[car];
            if (tyres[car] is { } built) return built;
            var tyre = Wheels.Tyre(s.WheelRadius, s.WheelWidth, s.RimRatio, s.OffRoadTread, s.OffRoadTread ? 22 : 20);
            // The computer's cars are mostly far ahead or behind: there a tyre is a few pixels of black.
            tyre.Far = Wheels.Tyre(s.WheelRadius, s.WheelWidth, s.RimRatio, offRoad: false, segments: 10);
            return tyres[car] = tyre;
        }
    }

    internal static Mesh RimMesh(int car, int rim)
    {
        lock (Gate)
        {
            var s = CarShapes.All[car];
            if (rims[car, rim] is { } built) return built;
            var mesh = Wheels.Rim(Wheels.Designs[rim], s.WheelRadius, s.WheelWidth, s.RimRatio);
            // Only once it is a few pixels wide: nearer, the plain disc would read brighter than spokes with gaps.
            mesh.Far = Wheels.FarRim(Wheels.Designs[rim], s.WheelRadius, s.WheelWidth, s.RimRatio);
            mesh.FarBelowPixels = 10;
            return rims[car, rim] = mesh;
        }
    }
}
