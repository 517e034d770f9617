using System.Numerics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Game.Garage;

namespace Skyway.Game.Content.Cars;

/// <summary>
/// The garage's turntable models of the five cars. They share the level cars' meshes but not their layout;
/// each model's children, in order: 0 the body, whose material list holds the paint and mirror surfaces at
/// the slots of <see cref="CarCatalogue.BodySlot"/> and <see cref="CarCatalogue.MirrorSlot"/>; 1 to 4 the
/// tyres (front-left, front-right, rear-left, rear-right); 5 to 14 the ten rim sets, rim item k being child
/// k + 5, each set one mesh of its four rims. Only rim set 0 is shown when built. The root carries an
/// <see cref="Animator"/> whose "show" state sets the car down on the stand.
/// </summary>
public static class GarageCars
{
    public const int BodyChild = 0, FirstTyreChild = 1, FirstRimSetChild = 5, RimSets = 10;
    public const string ShowState = "show";

    /// <summary>A new garage model of car <paramref name="car"/> (0..4), under <paramref name="parent"/>.</summary>
    public static GameObject Build(int car, GameObject? parent = null)
    {
        CarCatalogue.CheckCar(car);
        var layout = CarModels.Layout(car);
        var root = new GameObject($"GarageCar{car + 1}", parent);

        var body = new GameObject("Body", root);
        var materials = CarModels.BodyMaterials(car, CarCatalogue.DecalsCar(car + 1)[0], CarCatalogue.CarsMattMirror[car]);
        body.AddComponent<MeshRenderer>().Set(CarModels.BodyMesh(car), materials);

        string[] corners = ["FL", "FR", "RL", "RR"];
        var tyre = CarModels.TyreMesh(car);
        for (int w = 0; w < 4; w++)
        {
            var t = new GameObject("Tyre" + corners[w], root);
            t.Transform.LocalPosition = layout.WheelPositions[w];
            t.AddComponent<MeshRenderer>().Set(tyre, CarMaterials.Rubber, CarMaterials.WheelWell);
        }
        for (int k = 0; k < RimSets; k++)
        {
            var set = new GameObject("Rims" + k, root);
            var design = Wheels.Designs[k];
            set.AddComponent<MeshRenderer>().Set(RimSetMesh(car, k), design.Face, design.Lip, CarMaterials.LugDark);
            if (k != 0) set.SetActive(false);
        }

        var shadow = root.AddComponent<BlobShadow>();
        shadow.Size = new Vector2(layout.Width + 0.5f, layout.Length + 0.6f);
        shadow.Opacity = 0.6f;
        shadow.GroundPoint = null;

        // Set down on the stand with a small settle each time the car comes round.
        var anim = root.AddComponent<Animator>();
        anim.AddState(ShowState, t =>
        {
            float drop = t < 0.35f ? 0.35f * (1 - t / 0.35f) * (1 - t / 0.35f) : 0;
            float settle = t >= 0.35f ? MathF.Sin((t - 0.35f) / 0.4f * MathF.PI) * 0.025f * (1 - (t - 0.35f) / 0.4f) : 0;
            root.Transform.LocalPosition = new Vector3(0, drop - settle, 0);
        }, 0.75f);
        anim.Enabled = false;
        return root;
    }

    static readonly object Gate = new();
    static readonly Mesh?[,] rimSets = new Mesh?[CarCatalogue.Cars, RimSets];

    /// <summary>Builds every rim set mesh now (they are kept for the app run), off the main thread if wanted.</summary>
    public static void PrepareMeshes()
    {
        for (int car = 0; car < CarCatalogue.Cars; car++)
            for (int k = 0; k < RimSets; k++) RimSetMesh(car, k);
    }

    /// <summary>
    /// The four rims of one set as one mesh: one draw for the set, and big enough that the renderer draws it
    /// on its own rather than merging it with other small parts.
    /// </summary>
    static Mesh RimSetMesh(int car, int rim)
    {
        lock (Gate)
        {
            if (rimSets[car, rim] is { } built) return built;
            var layout = CarModels.Layout(car);
            var one = CarModels.RimMesh(car, rim);
            var parts = layout.WheelPositions.Select(p =>
            {
                // Rims are modelled for the right-hand side; the left ones face the other way.
                var turn = p.X < 0 ? Matrix4x4.CreateRotationY(MathF.PI) : Matrix4x4.Identity;
                return (one, turn * Matrix4x4.CreateTranslation(p));
            });
            return rimSets[car, rim] = MeshBuilder.Combine(parts, $"car{car + 1} rim set {rim}");
        }
    }

    /// <summary>
    /// Dresses a garage model as the level dresses its car (the rule of <see cref="CarCatalogue.BodyMaterialFor"/>
    /// on the garage's plain paint), the mirror colour on the car's mirror material, and rim set
    /// <paramref name="rim"/> shown with the others hidden. Every index is checked before anything changes.
    /// </summary>
    public static void ApplyLook(GameObject car, int carIndex, int color, int decal, int flag, int rim, int mirror)
    {
        ArgumentNullException.ThrowIfNull(car);
        CarCatalogue.CheckLook(carIndex, color, decal, flag, mirror);
        if ((uint)rim >= RimSets)
            throw new ArgumentOutOfRangeException(nameof(rim), $"there is no rim set {rim} in the garage; rims run from 0 (the stock rim) to {RimSets - 1}");
        if (car.ChildCount < FirstRimSetChild + RimSets)
            throw new ArgumentException($"'{car.Name}' is not a garage car model: it has {car.ChildCount} children, not {FirstRimSetChild + RimSets}", nameof(car));

        var body = car.GetChild(BodyChild).GetComponent<MeshRenderer>()
                   ?? throw new ArgumentException($"'{car.Name}' has no body renderer at child {BodyChild}", nameof(car));
        var materials = body.Materials;
        materials[CarCatalogue.BodySlot[carIndex]] = CarCatalogue.BodyMaterialFor(carIndex, color, decal, flag, CarCatalogue.CarsMatt[carIndex]);
        var mirrorMaterial = CarCatalogue.CarsMattMirror[carIndex];
        mirrorMaterial.Color = CarCatalogue.Carmirrors[mirror];
        materials[CarCatalogue.MirrorSlot[carIndex]] = mirrorMaterial;
        for (int k = 0; k < RimSets; k++) car.GetChild(FirstRimSetChild + k).SetActive(k == rim);
    }
}
