using Skyway.Engine.Rendering;
using Skyway.Game.Content.Cars;

namespace Skyway.Game.Garage;

/// <summary>
/// The customisation catalogue every scene shares: paint and mirror colours, the flag and decal materials,
/// the plain paint and mirror material of each car, the rim designs, and where each car's body keeps its
/// painted and mirror surfaces. It lives outside any scene so a saved look shows in a level even when the
/// menu never ran. Index 0 of every list is the default item. Textured materials are painted on first use
/// and kept for the app run.
/// </summary>
public static class CarCatalogue
{
    public const int Cars = 5;
    /// <summary>Entries per category, the default item included.</summary>
    public const int Items = 11;

    /// <summary>Per car index: the position in the body's material list of the painted surface.</summary>
    public static readonly int[] BodySlot = [1, 0, 2, 3, 2];
    /// <summary>Per car index: the position in the body's material list of the mirror housings.</summary>
    public static readonly int[] MirrorSlot = [3, 3, 3, 2, 0];

    /// <summary>
    /// Paint colours. Entry 0 is white, so tinting a textured livery with "no colour" leaves it as painted.
    /// </summary>
    public static readonly Color[] CarColors =
    [
        Color.White,
        Color.Hex("#E3262E"), // race red
        Color.Hex("#FF7A1A"), // blaze orange
        Color.Hex("#FFC928"), // sun yellow
        Color.Hex("#7ED321"), // lime
        Color.Hex("#12A150"), // racing green
        Color.Hex("#19C3D6"), // cyan
        Color.Hex("#1F6FEB"), // electric blue
        Color.Hex("#7B3FE4"), // violet
        Color.Hex("#FF4FA3"), // hot pink
        Color.Hex("#2A2C31"), // graphite
    ];

    /// <summary>Mirror colours over the chrome-banded mirror material; entry 0 leaves it chrome.</summary>
    public static readonly Color[] Carmirrors =
    [
        Color.White,
        Color.Hex("#1A1A1E"), // black
        Color.Hex("#E3262E"), // red
        Color.Hex("#FF7A1A"), // orange
        Color.Hex("#FFC928"), // yellow
        Color.Hex("#7ED321"), // lime
        Color.Hex("#19C3D6"), // cyan
        Color.Hex("#1F6FEB"), // blue
        Color.Hex("#7B3FE4"), // violet
        Color.Hex("#FF4FA3"), // pink
        Color.Hex("#E0B040"), // gold
    ];

    static readonly Lazy<Material[]> flags = new(() => Painted(Items, k => Liveries.Flag(k), k => $"flag {k}"));
    static readonly Lazy<Material[]>[] decals = Enumerable.Range(0, Cars)
        .Select(c => new Lazy<Material[]>(() => Painted(Items, k => Liveries.Decal(c, k), k => $"car{c + 1} decal {k}")))
        .ToArray();
    static readonly Lazy<Material[]> paints = new(() => Enumerable.Range(0, Cars).Select(NewPaint).ToArray());
    static readonly Lazy<Material[]> mirrors = new(() => Enumerable.Range(0, Cars).Select(NewMirror).ToArray());

    /// <summary>Flag liveries, shared by all cars.</summary>
    public static Material[] CarsMattFlag => flags.Value;

    public static Material[] DecalsCar1 => decals[0].Value;
    public static Material[] DecalsCar2 => decals[1].Value;
    public static Material[] DecalsCar3 => decals[2].Value;
    public static Material[] DecalsCar4 => decals[3].Value;
    public static Material[] DecalsCar5 => decals[4].Value;

    /// <summary>The decal materials of car <paramref name="number"/>, counted 1 to 5 (car index + 1).</summary>
    public static Material[] DecalsCar(int number)
    {
        if (number < 1 || number > Cars)
            throw new ArgumentOutOfRangeException(nameof(number), $"decal lists are numbered 1 to {Cars} (car index + 1), not {number}");
        return decals[number - 1].Value;
    }

    /// <summary>The garage's plain paint material per car index; the garage tints it in place.</summary>
    public static Material[] CarsMatt => paints.Value;

    /// <summary>The garage's mirror material per car index; the garage tints it in place.</summary>
    public static Material[] CarsMattMirror => mirrors.Value;

    /// <summary>
    /// Paints every decal and flag texture and builds the car meshes, the garage's rim sets too, on worker
    /// threads. Start it early (at the splash) so the first garage visit or level finds them ready; anything that asks for a list before it is
    /// done waits for that list only.
    /// </summary>
    public static Task Prepare() => Task.Run(() => Parallel.Invoke(
        () => _ = CarsMattFlag, () => _ = DecalsCar1, () => _ = DecalsCar2, () => _ = DecalsCar3, () => _ = DecalsCar4, () => _ = DecalsCar5,
        () => _ = CarsMattMirror, () =>
        {
            CarModels.PrepareMeshes();
            GarageCars.PrepareMeshes();
        }));

    /// <summary>The stock rim and the ten sold rim sets.</summary>
    public static IReadOnlyList<RimDesign> Rims => Wheels.Designs;

    /// <summary>A fresh plain paint material for one car model, in the car's own stock colour.</summary>
    public static Material NewPaint(int car)
    {
        CheckCar(car);
        return new Material($"car{car + 1} paint", CarShapes.All[car].Palette.Base) { Specular = 0.65f, Shininess = 48 };
    }

    /// <summary>A fresh mirror material for one car model, chrome until tinted.</summary>
    public static Material NewMirror(int car)
    {
        CheckCar(car);
        return new Material($"car{car + 1} mirrors", Carmirrors[0]) { Specular = 0.9f, Shininess = 60, Texture = CarMaterials.ChromeTexture() };
    }

    /// <summary>
    /// What the level puts in the body slot of car <paramref name="car"/> for a saved colour, decal and flag,
    /// step by step as the level does it: the car's own material is tinted with the colour; then, with no
    /// colour and no decal, the flag replaces it; then, with no colour and no flag, the decal replaces it. So a
    /// chosen colour keeps the car's own material, a chosen decal or flag replaces it, and nothing chosen wears
    /// decal 0. <paramref name="own"/> is the car model's own paint (tinted in place); without one a fresh one
    /// is made.
    /// </summary>
    public static Material BodyMaterialFor(int car, int color, int decal, int flag, Material? own = null)
    {
        CheckCar(car);
        CheckItem(color, "colour");
        CheckItem(decal, "decal");
        CheckItem(flag, "flag");
        var body = own ?? NewPaint(car);
        body.Color = CarColors[color];
        if (color == 0 && decal == 0) body = CarsMattFlag[flag];
        if (color == 0 && flag == 0) body = DecalsCar(car + 1)[decal];
        return body;
    }

    /// <summary>
    /// What the garage puts in the body slot of its turntable car, by the first rule that holds: nothing
    /// chosen wears decal 0; no colour and no flag wears the decal; any decal or flag wears the flag (flag 0
    /// when only a decal is set alongside a colour); otherwise the car's plain paint, tinted with the colour.
    /// </summary>
    public static Material GarageBodyMaterialFor(int car, int color, int decal, int flag)
    {
        CheckCar(car);
        CheckItem(color, "colour");
        CheckItem(decal, "decal");
        CheckItem(flag, "flag");
        var list = DecalsCar(car + 1);
        if (decal == 0 && color == 0 && flag == 0) return list[0];
        if (color == 0 && flag == 0) return list[decal];
        if (decal != 0 || flag != 0) return CarsMattFlag[flag];
        var paint = CarsMatt[car];
        paint.Color = CarColors[color];
        return paint;
    }

    internal static void CheckCar(int car)
    {
        if ((uint)car >= Cars) throw new ArgumentOutOfRangeException(nameof(car), $"there is no car index {car}; car indices are 0 to {Cars - 1}");
    }

    internal static void CheckItem(int item, string category)
    {
        if ((uint)item >= Items)
            throw new ArgumentOutOfRangeException(category, $"there is no {category} {item}; the {category} catalogue runs from 0 (the default) to {Items - 1}");
    }

    /// <summary>A saved look's car and catalogue items, each checked before a model wears any of them.</summary>
    internal static void CheckLook(int car, int color, int decal, int flag, int mirror)
    {
        CheckCar(car);
        CheckItem(color, "colour");
        CheckItem(decal, "decal");
        CheckItem(flag, "flag");
        CheckItem(mirror, "mirror");
    }

    static Material[] Painted(int count, Func<int, Texture2D> paint, Func<int, string> name)
    {
        // Each texture is painted on its own, so they can all be painted at once.
        var textures = new Texture2D[count];
        Parallel.For(0, count, k => textures[k] = paint(k));
        return textures.Select((t, k) => new Material(name(k)) { Texture = t, Specular = 0.65f, Shininess = 48 }).ToArray();
    }
}
