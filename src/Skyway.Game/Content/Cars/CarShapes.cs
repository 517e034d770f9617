/*
 * Holds the measurements of each car and answers geometry questions about them. A private factory
 * per car hands a list of cross-sections along z to the CarShape constructor, which sorts them,
 * and an object initializer fills in wheels, lights and palette; CarShapes.All runs the five
 * factories once, when the class is initialised. At, ArchHeight, S and Layout then work from the
 * sorted keys and the axles. Bolted-on parts wait in Details, a callback that adds them when it is
 * called with a BodyKit. Its positions are typed in by hand against the keys, so moving a section
 * means checking the details that sit on it.
 */
using System.Numerics;
using Skyway.Engine.Rendering;

namespace Skyway.Game.Content.Cars;

/// <summary>
/// Everything that makes one of the five cars: its body sections, wheels, lamps, exhausts, livery palette and
/// the details bolted on. Local space: +Z forward, +Y up, +X right, wheels standing on y = 0.
/// </summary>
public sealed class CarShape
{
    internal CarShape(int index, string name, Key[] keys)
    {
        Index = index;
        Name = name;
        // Sorted from rear to front, because ZMin, ZMax, At and Layout all rely on ascending z.
        // The sort is stable, so keys with equal z keep the order in which they were written.
        Keys = keys.Select(k => k.Resolved()).OrderBy(k => k.Z).ToArray();
    }

    /// <summary>
    /// Matches the car's position in CarShapes.All, from 0 to 4; each factory passes it by hand, so
    /// reordering the list means changing these numbers too.
    /// </summary>
    public int Index { get; }
    public string Name { get; }
    internal Key[] Keys { get; }
    /// <summary>
    /// Kept as a callback so that describing a car builds no geometry. The empty default lets it be
    /// called without a null check on a car that sets no details.
    /// </summary>
    internal Action<BodyKit> Details { get; init; } = _ => { };

    /// <summary>
    /// Needs at least one key; with an empty array the index throws.
    /// </summary>
    public float ZMin => Keys[0].Z;
    public float ZMax => Keys[^1].Z;
    public float Length => ZMax - ZMin;
    /// <summary>Widest half-width of the body shell.</summary>
    public float HalfWidth => Keys.Max(k => MathF.Max(k.ShoulderW, k.SillW));
    /// <summary>Highest point of the shell (a roll bar or wing may stand above it).</summary>
    public float RoofHeight => Keys.Max(k => k.Crown);
    /// <summary>
    /// Set by hand per car, whereas RoofHeight is computed from the crowns alone. The jeep shows
    /// the difference: its highest crown is 1.25, but TopHeight is 1.90 because of the roll bar.
    /// </summary>
    public float TopHeight { get; init; }

    public float WheelRadius { get; init; }
    public float WheelWidth { get; init; }
    /// <summary>Distance of each wheel's centre from the car's centre line.</summary>
    public float WheelX { get; init; }
    /// <summary>
    /// Both axles are z positions in local space, not distances, so the front one is positive and
    /// the rear one negative in all five cars.
    /// </summary>
    public float FrontAxle { get; init; }
    public float RearAxle { get; init; }
    public float ArchGap { get; init; } = 0.05f;
    public float RimRatio { get; init; } = 0.64f;
    /// <summary>Big blocks on the tread (the jeep).</summary>
    public bool OffRoadTread { get; init; }
    /// <summary>
    /// The arch is a circle around the wheel's centre, wider than the tyre by ArchGap: 0.34 + 0.05
    /// = 0.39 for the hatch.
    /// </summary>
    public float ArchRadius => WheelRadius + ArchGap;
    /// <summary>
    /// Rear first, the reverse of the front-first order of CarRig.Wheels, so an index into one does
    /// not fit the other. Each read makes a new array.
    /// </summary>
    public float[] Axles => [RearAxle, FrontAxle];

    public required LiveryPalette Palette { get; init; }
    public required Vector3[] Exhausts { get; init; }
    public required Vector3[] HeadLights { get; init; }
    public required Vector3[] TailLights { get; init; }
    public required Vector3 HoodCam { get; init; }
    /// <summary>
    /// Not marked required, unlike the palette and the lights, so a new car that leaves it out
    /// compiles and gets a mass of 0.
    /// </summary>
    public float Mass { get; init; }
    public Vector3 CenterOfMass { get; init; }

    /// <summary>The body section at z, between the nearest two given ones.</summary>
    internal Key At(float z)
    {
        // Behind the tail the rearmost section is held unchanged and only its z is replaced, so
        // nothing is extrapolated.
        if (z <= Keys[0].Z) return Keys[0] with { Z = z };
        for (int i = 0; i + 1 < Keys.Length; i++)
        {
            // Keys ascend, so the first one at or beyond z closes the segment that holds z. A z
            // exactly on a key therefore belongs to the segment behind it, with a blend of 1.
            if (z > Keys[i + 1].Z) continue;
            float span = Keys[i + 1].Z - Keys[i].Z;
            // The blend runs from 0 at the rear key to 1 at the front key. On the hatch, z = -0.44
            // lies between -0.50 and -0.38, giving 0.06 / 0.12 = 0.5. Two keys at the same z would
            // divide by zero, so a span of 0 takes the rear key.
            return Key.Lerp(Keys[i], Keys[i + 1], span <= 0 ? 0 : (z - Keys[i].Z) / span);
        }
        // Reached when z lies ahead of the nose; the front section is held in the same way as the
        // rear one.
        return Keys[^1] with { Z = z };
    }

    /// <summary>How high the wheel-arch cut reaches at z, or -infinity away from the wheels.</summary>
    public float ArchHeight(float z)
    {
        // Starting from negative infinity lets MathF.Max take the first arch it meets, and lets a
        // caller compare the result with any height without a special case.
        float best = float.NegativeInfinity;
        foreach (float axle in Axles)
        {
            float d = z - axle, ra = ArchRadius;
            // Upper half of the arch circle, whose centre is at height WheelRadius because the
            // wheels stand on y = 0. For the hatch at z = 1.43, d is 0.15 and the height is 0.34 +
            // sqrt(0.1521 - 0.0225) = 0.70; right over the axle it is 0.73. The small margin
            // leaves out the very rim, where the cut has sunk almost to the wheel's centre.
            if (MathF.Abs(d) < ra - 1e-4f) best = MathF.Max(best, WheelRadius + MathF.Sqrt(ra * ra - d * d));
        }
        return best;
    }

    /// <summary>
    /// Maps z to a horizontal skin position, 0 at the tail and Skin.Width at the nose. On the
    /// hatch, which runs from -2.06 to 2.14, z = 0.04 falls in the middle. The scale depends on
    /// Length, so moving either end key shifts everything placed on the skin.
    /// </summary>
    float S(float z) => (z - ZMin) / Length * Skin.Width;

    /// <summary>Where the wheels, cabin and doors fall on this car's skin.</summary>
    public SkinLayout Layout
    {
        get
        {
            // These starting values stay when no segment matches: the jeep has no windshield
            // segment, so its front remains at ZMax = 2.15.
            float front = ZMax, rear = ZMin;
            for (int i = 0; i + 1 < Keys.Length; i++)
            {
                // Next names the segment ahead of a key, so the foot of the windshield is at the
                // following key: 0.88 on the hatch, whose windshield starts at 0.15.
                if (Keys[i].Next is Seg.Windshield) front = Keys[i + 1].Z;
                // The pattern covers both segment kinds, and the rear == ZMin test applies to
                // both, so the first match from the tail is kept. That gives -2.00 on the hatch,
                // and -1.72 on the jeep, where later Tub keys are ignored.
                if (Keys[i].Next is Seg.RearWindow or Seg.Tub && rear == ZMin) rear = Keys[i].Z;
            }
            float door = S(front) - (S(front) - S(rear)) * 0.38f;
            return new SkinLayout(S(RearAxle), S(FrontAxle), S(rear), S(front), door);
        }
    }
}

/// <summary>The five cars.</summary>
public static class CarShapes
{
    /// <summary>
    /// A constant kept by hand, so adding a car means changing it together with the list in All.
    /// </summary>
    public const int Count = 5;

    public static IReadOnlyList<CarShape> All { get; } = [Hatch(), Muscle(), Wedge(), Grand(), Jeep()];

    /// <summary>
    /// Keeps the section tables short; widths are half-widths measured from the centre line. innerY
    /// and innerW are NaN when left out, and only the jeep's two open-tub keys, at -1.715 and 0.70,
    /// give them. Each has a neighbour 0.005 away, so the crown falls from about 1.24 to 0.84
    /// almost vertically and forms the tub's end walls.
    /// </summary>
    static Key K(float z, Seg next, float floor, float sillW, float shY, float shW, float beltY, float beltW, float topY, float topW, float crown,
        float innerY = float.NaN, float innerW = float.NaN) =>
        new(z, next, floor, sillW, shY, shW, beltY, beltW, topY, topW, crown, innerY, innerW);

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Side mirrors: housing (mirror colour), glass, and the stalk to the door. Their tips stay within the shell's
    /// box (as wide as the body or the wheels), so a mirror never passes into a barrier the car runs along.
    /// </summary>
    static void Mirrors(BodyKit k, float x, float y, float z, float scale = 1)
    {
        var car = k.Car;
        // Pulls the mirror inwards when needed. The housing is 0.21 wide and turned by 10 degrees,
        // so it reaches about 0.113 * scale from its centre, just under the 0.115 taken off here.
        // On the hatch the limit is 0.90 - 0.1035 = 0.7965, which replaces the 0.95 passed in.
        x = MathF.Min(x, MathF.Max(car.HalfWidth, car.WheelX + car.WheelWidth / 2) - 0.115f * scale);
        foreach (float side in new[] { 1f, -1f })
        {
            // The turn changes sign with side, which makes the two mirrors mirror images.
            k.Box(CarPart.Mirror, V(side * x, y, z), new Vector3(0.21f, 0.13f, 0.11f) * scale, new Vector3(0, side * 10, 0));
            // Centred on the housing's rear face, half its depth of 0.11 back, so the glass looks
            // backwards and shows in front of the housing.
            k.Box(CarPart.Chrome, V(side * x, y, z - 0.055f * scale), new Vector3(0.17f, 0.09f, 0.012f) * scale, new Vector3(0, side * 10, 0));
            k.Box(CarPart.Trim, V(side * (x - 0.12f * scale), y - 0.03f * scale, z + 0.01f), new Vector3(0.1f, 0.035f, 0.05f) * scale);
        }
    }

    static void Exhaust(BodyKit k, Vector3 tip, float radius = 0.045f, float length = 0.18f)
    {
        // The tip marks the outlet, so the pipe's centre is moved forward by half its length, less
        // 0.01. With a tip at -2.16 and the default length, the pipe runs from -2.17 to -1.99.
        k.Cylinder(CarPart.Chrome, tip + new Vector3(0, 0, length / 2 - 0.01f), radius, length, Axis.Z, 10);
        // The dark opening sits 0.002 behind the pipe's end so the two surfaces do not fight for
        // the same depth, and its smaller radius leaves a chrome ring.
        k.Disc(CarPart.Trim, tip + new Vector3(0, 0, -0.012f), -Vector3.UnitZ, radius * 0.72f, 10);
    }

    /// <summary>
    /// x is the handle's centre and has to follow the door's half-width at height y. On the hatch
    /// the side narrows from 0.90 at the shoulder to 0.86 at the belt, about 0.868 at y = 0.90; a
    /// handle from 0.86 to 0.89 is thus partly sunk and leaves no gap.
    /// </summary>
    static void Handles(BodyKit k, float x, float y, float z)
    {
        k.Boxes(CarPart.Trim, V(x, y, z), new Vector3(0.03f, 0.035f, 0.15f));
    }

    // ------------------------------------------------------------------ car 1: hot hatch

    static CarShape Hatch() => new(0, "hot hatch",
    [
        K(-2.06f, Seg.Deck, 0.36f, 0.80f, 0.60f, 0.85f, 0.92f, 0.82f, 0.96f, 0.76f, 0.98f),
        K(-2.00f, Seg.RearWindow, 0.30f, 0.85f, 0.58f, 0.89f, 0.96f, 0.86f, 1.02f, 0.78f, 1.04f),
        K(-1.52f, Seg.Roof, 0.26f, 0.86f, 0.56f, 0.90f, 0.99f, 0.86f, 1.38f, 0.63f, 1.42f),
        K(-0.50f, Seg.Pillar, 0.25f, 0.86f, 0.56f, 0.90f, 0.99f, 0.86f, 1.41f, 0.65f, 1.46f),
        K(-0.38f, Seg.Roof, 0.25f, 0.86f, 0.56f, 0.90f, 0.99f, 0.86f, 1.41f, 0.65f, 1.46f),
        K(0.15f, Seg.Windshield, 0.25f, 0.86f, 0.56f, 0.90f, 0.99f, 0.86f, 1.41f, 0.65f, 1.46f),
        K(0.88f, Seg.Hood, 0.25f, 0.86f, 0.56f, 0.89f, 0.97f, 0.85f, 1.00f, 0.76f, 1.03f),
        K(1.86f, Seg.Hood, 0.26f, 0.84f, 0.55f, 0.87f, 0.86f, 0.81f, 0.89f, 0.70f, 0.91f),
        K(2.14f, Seg.Hood, 0.30f, 0.78f, 0.50f, 0.80f, 0.72f, 0.74f, 0.74f, 0.62f, 0.75f),
    ])
    {
        WheelRadius = 0.34f, WheelWidth = 0.24f, WheelX = 0.77f, FrontAxle = 1.28f, RearAxle = -1.26f, RimRatio = 0.66f,
        Palette = new(Color.Hex("#E3262E"), Color.Hex("#3A0A10"), Color.Hex("#F4F4F2"), Color.Hex("#FFC21A"), Color.Hex("#2A4BD8"), 17),
        Exhausts = [V(-0.13f, 0.36f, -2.16f), V(0.13f, 0.36f, -2.16f)],
        HeadLights = [V(-0.56f, 0.64f, 2.17f), V(0.56f, 0.64f, 2.17f)],
        TailLights = [V(-0.62f, 0.80f, -2.09f), V(0.62f, 0.80f, -2.09f)],
        HoodCam = V(0, 1.18f, 1.0f), Mass = 1250, CenterOfMass = V(0, 0.42f, 0.1f), TopHeight = 1.48f,
        Details = k =>
        {
            k.WheelWells();
            // Face: lamps either side of a slim grille, a wide intake below.
            k.Boxes(CarPart.Trim, V(0.56f, 0.64f, 2.145f), V(0.40f, 0.16f, 0.04f));
            // Stands 0.015 proud of the dark surround, with front faces at 2.18 and 2.165. Its x
            // and y repeat those in HeadLights, so move both together.
            k.Boxes(CarPart.HeadLamp, V(0.56f, 0.64f, 2.16f), V(0.34f, 0.11f, 0.04f));
            k.Box(CarPart.Trim, V(0, 0.62f, 2.15f), V(0.60f, 0.12f, 0.04f));
            k.Box(CarPart.Chrome, V(0, 0.62f, 2.165f), V(0.56f, 0.02f, 0.02f));
            k.Box(CarPart.Trim, V(0, 0.42f, 2.15f), V(1.10f, 0.13f, 0.04f));
            k.Boxes(CarPart.HeadLamp, V(0.66f, 0.42f, 2.16f), V(0.12f, 0.05f, 0.03f));
            // Tail: lamps high on the corners, bumper insert, twin pipes.
            k.Boxes(CarPart.TailLamp, V(0.62f, 0.80f, -2.075f), V(0.30f, 0.14f, 0.05f));
            k.Box(CarPart.Trim, V(0, 0.46f, -2.075f), V(1.50f, 0.12f, 0.05f));
            // Pipes are drawn at the positions in the car's own Exhausts, so the two cannot drift
            // apart.
            foreach (var e in k.Car.Exhausts) Exhaust(k, e);
            // Roof spoiler over the hatch glass.
            k.PaintedBox(V(0, 1.43f, -1.60f), V(1.20f, 0.05f, 0.28f), V(-8, 0, 0));
            k.Boxes(CarPart.Trim, V(0.52f, 1.40f, -1.58f), V(0.04f, 0.06f, 0.18f));
            Mirrors(k, 0.95f, 1.05f, 0.80f, 0.9f);
            Handles(k, 0.875f, 0.90f, -0.15f);
            // Spans z from -0.8 to 0.8, which stays between the arch cuts that begin at -0.87 and
            // 0.89.
            k.Boxes(CarPart.Trim, V(0.87f, 0.30f, 0.0f), V(0.04f, 0.06f, 1.6f));
        },
    };

    // ------------------------------------------------------------------ car 2: muscle coupe

    static CarShape Muscle() => new(1, "muscle coupe",
    [
        K(-2.35f, Seg.Deck, 0.38f, 0.84f, 0.62f, 0.90f, 0.88f, 0.88f, 0.92f, 0.80f, 0.93f),
        K(-2.26f, Seg.Deck, 0.32f, 0.89f, 0.62f, 0.94f, 0.93f, 0.92f, 0.97f, 0.84f, 0.98f),
        K(-1.55f, Seg.RearWindow, 0.28f, 0.90f, 0.60f, 0.95f, 0.94f, 0.92f, 0.98f, 0.84f, 1.00f),
        K(-1.02f, Seg.Roof, 0.27f, 0.90f, 0.60f, 0.95f, 0.95f, 0.90f, 1.27f, 0.66f, 1.31f),
        K(-0.12f, Seg.Windshield, 0.27f, 0.90f, 0.60f, 0.94f, 0.95f, 0.89f, 1.27f, 0.66f, 1.31f),
        K(0.52f, Seg.Hood, 0.27f, 0.90f, 0.60f, 0.93f, 0.94f, 0.89f, 0.97f, 0.82f, 1.00f),
        K(2.12f, Seg.Hood, 0.28f, 0.88f, 0.60f, 0.90f, 0.91f, 0.87f, 0.93f, 0.80f, 0.95f),
        K(2.35f, Seg.Hood, 0.32f, 0.84f, 0.58f, 0.86f, 0.87f, 0.83f, 0.89f, 0.76f, 0.90f),
    ])
    {
        WheelRadius = 0.36f, WheelWidth = 0.28f, WheelX = 0.80f, FrontAxle = 1.48f, RearAxle = -1.42f, RimRatio = 0.62f,
        Palette = new(Color.Hex("#FF7A1A"), Color.Hex("#221A14"), Color.Hex("#F4F4F2"), Color.Hex("#18181C"), Color.Hex("#FFD21A"), 68),
        Exhausts = [V(-0.55f, 0.34f, -2.42f), V(-0.43f, 0.34f, -2.42f), V(0.43f, 0.34f, -2.42f), V(0.55f, 0.34f, -2.42f)],
        HeadLights = [V(-0.52f, 0.70f, 2.38f), V(0.52f, 0.70f, 2.38f)],
        TailLights = [V(-0.45f, 0.80f, -2.37f), V(0.45f, 0.80f, -2.37f)],
        HoodCam = V(0, 1.14f, 0.80f), Mass = 1550, CenterOfMass = V(0, 0.45f, 0.15f), TopHeight = 1.31f,
        Details = k =>
        {
            k.WheelWells();
            // Full-width grille with four round lamps, chrome bumper under it.
            k.Box(CarPart.Trim, V(0, 0.70f, 2.355f), V(1.50f, 0.26f, 0.04f));
            // Two lamps per side, while HeadLights has one point per side at 0.52, between them.
            foreach (float x in new[] { -0.62f, -0.40f, 0.40f, 0.62f })
            {
                k.Disc(CarPart.Chrome, V(x, 0.70f, 2.378f), Vector3.UnitZ, 0.10f, 14);
                // Layers step forwards from the grille face at 2.375 to chrome at 2.378 and lamp
                // at 2.382, so each covers the one behind; the radii leave a chrome ring 0.022
                // wide.
                k.Disc(CarPart.HeadLamp, V(x, 0.70f, 2.382f), Vector3.UnitZ, 0.078f, 14);
            }
            for (int i = -3; i <= 3; i++) k.Box(CarPart.Chrome, V(i * 0.045f, 0.70f, 2.377f), V(0.012f, 0.20f, 0.01f));
            k.Box(CarPart.Chrome, V(0, 0.48f, 2.39f), V(1.76f, 0.09f, 0.09f));
            k.Box(CarPart.Trim, V(0, 0.36f, 2.33f), V(1.40f, 0.08f, 0.06f));
            // Bonnet scoop with its dark mouth.
            k.PaintedBox(V(0, 1.02f, 1.10f), V(0.56f, 0.08f, 0.74f));
            // The scoop's front face is at 1.10 + 0.37 = 1.47, and this strip reaches 1.485, so
            // the dark mouth shows in front of the paint.
            k.Box(CarPart.Trim, V(0, 1.025f, 1.475f), V(0.46f, 0.05f, 0.02f));
            // Ducktail lip and the full-width tail lamp bar.
            k.PaintedWedge(V(0, 1.00f, -2.20f), V(1.64f, 0.06f, 0.26f), V(0, 180, 0));
            k.Box(CarPart.Trim, V(0, 0.80f, -2.355f), V(1.60f, 0.16f, 0.04f));
            k.Boxes(CarPart.TailLamp, V(0.45f, 0.80f, -2.37f), V(0.62f, 0.09f, 0.04f));
            k.Box(CarPart.Chrome, V(0, 0.48f, -2.39f), V(1.76f, 0.09f, 0.09f));
            foreach (var e in k.Car.Exhausts) Exhaust(k, e, 0.042f);
            Mirrors(k, 0.98f, 1.0f, 0.40f);
            Handles(k, 0.94f, 0.88f, -0.35f);
            k.Boxes(CarPart.Chrome, V(0.945f, 0.64f, 0.05f), V(0.02f, 0.025f, 2.9f));
        },
    };

    // ------------------------------------------------------------------ car 3: wedge supercar

    static CarShape Wedge() => new(2, "wedge supercar",
    [
        K(-2.25f, Seg.Deck, 0.36f, 0.90f, 0.62f, 0.95f, 0.86f, 0.93f, 0.90f, 0.86f, 0.91f),
        K(-2.12f, Seg.Deck, 0.30f, 0.94f, 0.60f, 0.99f, 0.90f, 0.96f, 0.95f, 0.86f, 0.97f),
        K(-0.95f, Seg.RearWindow, 0.24f, 0.95f, 0.58f, 0.99f, 0.92f, 0.95f, 1.00f, 0.82f, 1.02f),
        K(-0.50f, Seg.Roof, 0.22f, 0.95f, 0.56f, 0.99f, 0.92f, 0.92f, 1.12f, 0.62f, 1.14f),
        K(0.30f, Seg.Windshield, 0.22f, 0.95f, 0.55f, 0.98f, 0.90f, 0.92f, 1.12f, 0.62f, 1.14f),
        K(1.15f, Seg.Hood, 0.22f, 0.94f, 0.52f, 0.97f, 0.83f, 0.93f, 0.85f, 0.84f, 0.87f),
        K(1.70f, Seg.Hood, 0.22f, 0.92f, 0.48f, 0.96f, 0.77f, 0.92f, 0.79f, 0.82f, 0.79f),
        K(2.25f, Seg.Hood, 0.24f, 0.80f, 0.36f, 0.84f, 0.46f, 0.76f, 0.47f, 0.68f, 0.47f),
    ])
    {
        WheelRadius = 0.35f, WheelWidth = 0.30f, WheelX = 0.83f, FrontAxle = 1.40f, RearAxle = -1.35f, ArchGap = 0.04f, RimRatio = 0.68f,
        Palette = new(Color.Hex("#FFC928"), Color.Hex("#1A1A1E"), Color.Hex("#F2F2F2"), Color.Hex("#E8352B"), Color.Hex("#12B5A8"), 88),
        Exhausts = [V(-0.22f, 0.42f, -2.30f), V(-0.08f, 0.42f, -2.30f), V(0.08f, 0.42f, -2.30f), V(0.22f, 0.42f, -2.30f)],
        HeadLights = [V(-0.52f, 0.66f, 1.96f), V(0.52f, 0.66f, 1.96f)],
        TailLights = [V(-0.55f, 0.78f, -2.27f), V(0.55f, 0.78f, -2.27f)],
        HoodCam = V(0, 0.98f, 1.30f), Mass = 1400, CenterOfMass = V(0, 0.38f, -0.1f), TopHeight = 1.20f,
        Details = k =>
        {
            k.WheelWells();
            // Slit lamps lying in the sloped nose, splitter under it.
            foreach (float side in new[] { 1f, -1f })
            {
                // Tilted to lie in the nose, which drops 0.32 over 0.55 between the last two keys,
                // about 30 degrees. At z = 1.96 that slope is at about 0.639, so the surround is
                // half sunk and the lamp above it stays visible. Changing those keys means
                // changing these numbers.
                k.Box(CarPart.Trim, V(side * 0.52f, 0.642f, 1.96f), V(0.42f, 0.04f, 0.26f), V(29, 0, 0));
                k.Box(CarPart.HeadLamp, V(side * 0.52f, 0.655f, 1.96f), V(0.36f, 0.035f, 0.18f), V(29, 0, 0));
            }
            k.Box(CarPart.Trim, V(0, 0.245f, 2.18f), V(1.64f, 0.03f, 0.22f));
            k.Box(CarPart.Trim, V(0, 0.36f, 2.255f), V(1.00f, 0.08f, 0.02f));
            // Side intakes behind the doors.
            k.Boxes(CarPart.Trim, V(0.985f, 0.66f, -0.70f), V(0.04f, 0.22f, 0.60f), V(0, 0, 0));
            // Engine cover louvres.
            for (int i = 0; i < 6; i++) k.Box(CarPart.Trim, V(0, 0.975f + i * 0.004f, -1.95f + i * 0.17f), V(1.2f, 0.012f, 0.07f));
            // Rear wing on two struts.
            k.Boxes(CarPart.Trim, V(0.55f, 1.06f, -2.0f), V(0.04f, 0.22f, 0.14f));
            // The struts end at 1.17, inside the blade's thickness, and the end plates sit at
            // 0.92, half the blade's width, so the wing has no gaps.
            k.Box(CarPart.Trim, V(0, 1.18f, -2.02f), V(1.84f, 0.04f, 0.36f), V(-6, 0, 0));
            k.Boxes(CarPart.Trim, V(0.92f, 1.17f, -2.02f), V(0.03f, 0.16f, 0.42f));
            // Tail: black grille, lamp bars, four pipes.
            k.Box(CarPart.Trim, V(0, 0.56f, -2.255f), V(1.60f, 0.26f, 0.03f));
            k.Boxes(CarPart.TailLamp, V(0.55f, 0.78f, -2.26f), V(0.56f, 0.07f, 0.04f));
            foreach (var e in k.Car.Exhausts) Exhaust(k, e, 0.04f);
            Mirrors(k, 0.99f, 0.94f, 1.02f);
            Handles(k, 0.975f, 0.80f, -0.10f);
        },
    };

    // ------------------------------------------------------------------ car 4: GT racer

    static CarShape Grand() => new(3, "GT racer",
    [
        K(-2.40f, Seg.Deck, 0.38f, 0.86f, 0.62f, 0.92f, 0.88f, 0.88f, 0.92f, 0.78f, 0.93f),
        K(-2.24f, Seg.Deck, 0.30f, 0.92f, 0.60f, 0.97f, 0.92f, 0.93f, 0.96f, 0.82f, 0.98f),
        K(-1.98f, Seg.RearWindow, 0.28f, 0.93f, 0.60f, 0.98f, 0.93f, 0.93f, 0.99f, 0.80f, 1.01f),
        K(-0.95f, Seg.Roof, 0.26f, 0.93f, 0.58f, 0.98f, 0.93f, 0.90f, 1.18f, 0.60f, 1.21f),
        K(-0.25f, Seg.Windshield, 0.25f, 0.93f, 0.57f, 0.98f, 0.92f, 0.90f, 1.18f, 0.60f, 1.21f),
        K(0.55f, Seg.Hood, 0.24f, 0.93f, 0.56f, 0.98f, 0.88f, 0.92f, 0.91f, 0.82f, 0.93f),
        K(1.55f, Seg.Hood, 0.24f, 0.94f, 0.56f, 0.98f, 0.86f, 0.93f, 0.88f, 0.84f, 0.88f),
        K(2.22f, Seg.Hood, 0.22f, 0.88f, 0.46f, 0.92f, 0.64f, 0.86f, 0.66f, 0.76f, 0.65f),
        K(2.40f, Seg.Hood, 0.22f, 0.80f, 0.38f, 0.82f, 0.52f, 0.74f, 0.53f, 0.64f, 0.52f),
    ])
    {
        WheelRadius = 0.36f, WheelWidth = 0.30f, WheelX = 0.83f, FrontAxle = 1.55f, RearAxle = -1.45f, RimRatio = 0.68f,
        Palette = new(Color.Hex("#1F6FEB"), Color.Hex("#0C1A33"), Color.Hex("#F4F4F2"), Color.Hex("#FF8A1C"), Color.Hex("#E0E4EA"), 7),
        Exhausts = [V(-0.18f, 0.40f, -2.46f), V(0.18f, 0.40f, -2.46f)],
        HeadLights = [V(-0.58f, 0.70f, 2.13f), V(0.58f, 0.70f, 2.13f)],
        TailLights = [V(-0.50f, 0.82f, -2.42f), V(0.50f, 0.82f, -2.42f)],
        HoodCam = V(0, 1.22f, 0.62f), Mass = 1450, CenterOfMass = V(0, 0.38f, 0), TopHeight = 1.36f,
        Details = k =>
        {
            k.WheelWells();
            foreach (float side in new[] { 1f, -1f })
            {
                // The yaw takes its sign from side, so both lamps turn symmetrically; the surround
                // and the lamp need the same angles to stay parallel.
                k.Box(CarPart.Trim, V(side * 0.58f, 0.692f, 2.12f), V(0.40f, 0.04f, 0.24f), V(24, side * -6, 0));
                k.Box(CarPart.HeadLamp, V(side * 0.58f, 0.705f, 2.12f), V(0.34f, 0.03f, 0.17f), V(24, side * -6, 0));
            }
            k.Box(CarPart.Trim, V(0, 0.36f, 2.405f), V(0.96f, 0.14f, 0.03f));
            k.Box(CarPart.Trim, V(0, 0.225f, 2.30f), V(1.80f, 0.03f, 0.28f));
            // Bonnet vents and a roof scoop.
            k.Boxes(CarPart.Trim, V(0.30f, 0.886f, 1.40f), V(0.20f, 0.012f, 0.26f));
            k.PaintedBox(V(0, 1.235f, -0.55f), V(0.34f, 0.07f, 0.46f));
            k.Box(CarPart.Trim, V(0, 1.24f, -0.32f), V(0.26f, 0.04f, 0.02f));
            // Skirts.
            k.Boxes(CarPart.Trim, V(0.93f, 0.28f, 0.05f), V(0.07f, 0.08f, 2.0f));
            // Big wing on swan-neck struts.
            k.Boxes(CarPart.Trim, V(0.45f, 1.14f, -2.16f), V(0.04f, 0.34f, 0.16f), V(-12, 0, 0));
            k.Box(CarPart.Trim, V(0, 1.32f, -2.20f), V(1.92f, 0.05f, 0.40f), V(-7, 0, 0));
            k.Boxes(CarPart.Trim, V(0.96f, 1.30f, -2.20f), V(0.03f, 0.22f, 0.48f));
            // Thin lamp strip, diffuser, twin pipes.
            k.Box(CarPart.Trim, V(0, 0.82f, -2.405f), V(1.56f, 0.09f, 0.03f));
            k.Boxes(CarPart.TailLamp, V(0.50f, 0.82f, -2.42f), V(0.54f, 0.05f, 0.04f));
            k.Box(CarPart.Trim, V(0, 0.40f, -2.39f), V(1.40f, 0.14f, 0.08f));
            // Five fins 0.28 apart, from -0.56 to 0.56. They reach down to 0.27, below the
            // diffuser's lower edge at 0.33, which is what makes them visible.
            for (int i = -2; i <= 2; i++) k.Box(CarPart.Trim, V(i * 0.28f, 0.33f, -2.36f), V(0.02f, 0.12f, 0.14f));
            foreach (var e in k.Car.Exhausts) Exhaust(k, e, 0.05f);
            Mirrors(k, 0.99f, 0.98f, 0.42f);
            Handles(k, 0.975f, 0.84f, -0.50f);
        },
    };

    // ------------------------------------------------------------------ car 5: jeep

    static CarShape Jeep() => new(4, "jeep",
    [
        K(-2.15f, Seg.Deck, 0.62f, 0.86f, 1.02f, 0.88f, 1.18f, 0.88f, 1.22f, 0.84f, 1.22f),
        K(-2.08f, Seg.Deck, 0.56f, 0.88f, 1.02f, 0.90f, 1.20f, 0.90f, 1.24f, 0.86f, 1.24f),
        K(-1.72f, Seg.Tub, 0.56f, 0.89f, 1.02f, 0.90f, 1.20f, 0.90f, 1.24f, 0.86f, 1.24f),
        K(-1.715f, Seg.Tub, 0.56f, 0.89f, 1.02f, 0.90f, 1.20f, 0.90f, 1.24f, 0.86f, 0.84f, 0.84f, 0.80f),
        K(0.70f, Seg.Tub, 0.56f, 0.89f, 1.02f, 0.90f, 1.20f, 0.90f, 1.24f, 0.86f, 0.84f, 0.84f, 0.80f),
        K(0.705f, Seg.Hood, 0.56f, 0.89f, 1.02f, 0.90f, 1.20f, 0.90f, 1.24f, 0.86f, 1.25f),
        K(2.00f, Seg.Hood, 0.58f, 0.88f, 1.02f, 0.89f, 1.18f, 0.89f, 1.22f, 0.84f, 1.23f),
        K(2.15f, Seg.Hood, 0.62f, 0.86f, 1.00f, 0.87f, 1.14f, 0.86f, 1.18f, 0.82f, 1.19f),
    ])
    {
        WheelRadius = 0.46f, WheelWidth = 0.36f, WheelX = 0.86f, FrontAxle = 1.38f, RearAxle = -1.30f, ArchGap = 0.06f, RimRatio = 0.54f,
        OffRoadTread = true,
        Palette = new(Color.Hex("#6E7F3A"), Color.Hex("#1E2414"), Color.Hex("#E8DCC0"), Color.Hex("#C8501E"), Color.Hex("#D9B45A"), 44),
        Exhausts = [V(0.55f, 0.55f, -2.22f)],
        HeadLights = [V(-0.62f, 0.98f, 2.18f), V(0.62f, 0.98f, 2.18f)],
        TailLights = [V(-0.76f, 1.0f, -2.18f), V(0.76f, 1.0f, -2.18f)],
        HoodCam = V(0, 1.58f, 0.95f), Mass = 1900, CenterOfMass = V(0, 0.62f, 0.05f), TopHeight = 1.90f,
        Details = k =>
        {
            k.WheelWells(0.22f, 0.10f);
            // Slotted grille and round lamps in chrome bezels.
            for (int i = -3; i <= 3; i++) k.Box(CarPart.Trim, V(i * 0.12f, 0.92f, 2.152f), V(0.065f, 0.36f, 0.02f));
            foreach (float side in new[] { 1f, -1f })
            {
                k.Cylinder(CarPart.Chrome, V(side * 0.62f, 0.98f, 2.165f), 0.135f, 0.05f, Axis.Z, 14);
                // The bezel's front end is at 2.165 + 0.025 = 2.19, so the lamp lies just ahead of
                // it.
                k.Disc(CarPart.HeadLamp, V(side * 0.62f, 0.98f, 2.192f), Vector3.UnitZ, 0.105f, 14);
                k.Disc(CarPart.HeadLamp, V(side * 0.62f, 0.80f, 2.16f), Vector3.UnitZ, 0.04f, 8);
            }
            // Steel bumpers.
            k.Box(CarPart.Trim, V(0, 0.66f, 2.24f), V(2.0f, 0.15f, 0.15f));
            k.Boxes(CarPart.Chrome, V(0.42f, 0.66f, 2.32f), V(0.05f, 0.10f, 0.03f));
            k.Box(CarPart.Trim, V(0, 0.64f, -2.22f), V(1.92f, 0.13f, 0.13f));
            k.Boxes(CarPart.TailLamp, V(0.76f, 1.0f, -2.165f), V(0.13f, 0.17f, 0.04f));
            // The jeep has a single pipe on one side, so the first entry is used directly and
            // Exhausts must not be empty.
            Exhaust(k, k.Car.Exhausts[0], 0.05f, 0.2f);
            // Upright windscreen in its frame.
            var c = V(0, 1.49f, 0.73f);
            // The screen's own upward direction once it leans back 12 degrees. It has to match the
            // -12 pitch used below, or the rails leave the edges of the glass.
            var up = new Vector3(0, MathF.Cos(12 * MathF.PI / 180), -MathF.Sin(12 * MathF.PI / 180));
            k.Box(CarPart.Glass, c, V(1.58f, 0.46f, 0.025f), V(-12, 0, 0));
            // Moving along up rather than along y keeps the rail on the leaning edge: 0.25 becomes
            // about 0.245 up and 0.052 back. The glass ends at 0.23 and the rail starts at 0.225,
            // so they overlap slightly.
            k.Box(CarPart.Trim, c + up * 0.25f, V(1.74f, 0.05f, 0.06f), V(-12, 0, 0));
            k.Box(CarPart.Trim, c - up * 0.25f, V(1.74f, 0.05f, 0.06f), V(-12, 0, 0));
            // The posts only shift sideways from the screen's centre, so the shared pitch alone
            // keeps them in its plane; their half-height of 0.275 reaches the outer edges of both
            // rails.
            k.Boxes(CarPart.Trim, c + V(0.84f, 0, 0), V(0.05f, 0.55f, 0.06f), V(-12, 0, 0));
            // Roll bar hoop and back stays.
            foreach (float side in new[] { 1f, -1f })
            {
                // The foot starts at 1.22, a little under the body's top edge at 1.24, so the post
                // grows out of the body. The stay and the crossbar reuse its upper end, which
                // closes the hoop.
                k.Tube(CarPart.Trim, V(side * 0.80f, 1.22f, -0.95f), V(side * 0.80f, 1.86f, -0.95f), 0.05f);
                k.Tube(CarPart.Trim, V(side * 0.80f, 1.86f, -0.95f), V(side * 0.80f, 1.26f, -1.98f), 0.045f);
            }
            k.Tube(CarPart.Trim, V(-0.80f, 1.86f, -0.95f), V(0.80f, 1.86f, -0.95f), 0.05f);
            k.Tube(CarPart.Trim, V(-0.80f, 1.55f, -0.95f), V(0.80f, 1.55f, -0.95f), 0.035f);
            // Seats and a wheel to sit behind.
            foreach (float side in new[] { 1f, -1f })
            {
                k.Box(CarPart.Interior, V(side * 0.40f, 0.93f, -0.05f), V(0.48f, 0.16f, 0.48f));
                k.Box(CarPart.Interior, V(side * 0.40f, 1.22f, -0.30f), V(0.48f, 0.56f, 0.12f), V(-10, 0, 0));
            }
            k.Box(CarPart.Interior, V(0, 0.93f, -1.30f), V(1.40f, 0.16f, 0.44f));
            k.Box(CarPart.Interior, V(0, 1.18f, -1.54f), V(1.40f, 0.50f, 0.12f), V(-8, 0, 0));
            // The column stands at x = -0.40, in front of the left seat, and its upper end must
            // stay near the steering wheel's centre added next.
            k.Tube(CarPart.Trim, V(-0.40f, 1.10f, 0.70f), V(-0.40f, 1.30f, 0.44f), 0.025f);
            // Rotation comes before translation, so the ring tilts about its own centre; the other
            // order would swing it around the car's origin.
            k.Add(CarPart.Trim, MeshBuilder.Torus(0.17f, 0.026f, 14, 5),
                Matrix4x4.CreateRotationX(-0.85f) * Matrix4x4.CreateTranslation(-0.40f, 1.31f, 0.42f));
            // Spare wheel on the tailgate, snorkel up the right pillar, side steps.
            k.Add(CarPart.Trim, Wheels.Tyre(0.40f, 0.26f, 0.54f, offRoad: true), Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 1.02f, -2.30f));
            // Hub cover for the spare: the tyre is 0.26 wide and centred at -2.30, so its outer
            // face is at -2.43 and the disc lies 0.002 beyond it.
            k.Disc(CarPart.Chrome, V(0, 1.02f, -2.432f), -Vector3.UnitZ, 0.20f, 14);
            k.Tube(CarPart.Trim, V(0.94f, 0.98f, 1.05f), V(0.94f, 1.72f, 0.80f), 0.055f);
            // Caps the snorkel: the box's underside is at 1.715, just below the tube's end at
            // 1.72.
            k.Box(CarPart.Trim, V(0.94f, 1.76f, 0.84f), V(0.13f, 0.09f, 0.20f));
            k.Boxes(CarPart.Trim, V(0.93f, 0.54f, 0.04f), V(0.14f, 0.05f, 1.50f));
            // Here the wheels, not the body, set the mirror limit: 0.86 + 0.18 = 1.04 against a
            // half-width of 0.90, so x becomes 1.04 - 0.1265 = 0.9135.
            Mirrors(k, 0.98f, 1.32f, 0.70f, 1.1f);
        },
    };
}
