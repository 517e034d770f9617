/*
 * Turns a car and pattern index, or a flag index alone, into a finished texture by laying colour
 * on a Skin in layers. Decal and Flag check the indices, choose one painter by switch and call
 * Finish on the skin it returns. A painter starts from a ground colour and adds strokes, so later
 * strokes cover earlier ones and their order is part of the design. Coordinates are x, from the
 * tail to the nose at Skin.Width, and h, from the sill up to the centre line at Skin.Centre. Shape
 * functions give a signed distance, negative inside, so Max intersects two shapes and Min joins
 * them; Paint functions give a colour, or null to leave what lies beneath.
 */
using System.Numerics;
using Skyway.Engine.Rendering;
using Skyway.Game.Content.Art;

namespace Skyway.Game.Content.Cars;

/// <summary>Colours a car's liveries are made from, and its race number.</summary>
public sealed record LiveryPalette(Color Base, Color Dark, Color Light, Color Pop, Color Fade, int Number);

/// <summary>Where a car's features fall on its skin, in pixels along it (see <see cref="Skin"/>).</summary>
public readonly record struct SkinLayout(float RearAxle, float FrontAxle, float CabinRear, float CabinFront, float Door);

/// <summary>
/// The decal and flag textures, painted in code. Decals are per car (entry 0 its stock livery); flags are shared
/// by all cars, so they never depend on where a car's wheels or doors are.
/// </summary>
public static class Liveries
{
    /// <summary>
    /// Bounds both the decal and the flag index, so the two sets must stay the same size. Raising
    /// it needs a new name in both arrays and a new arm in both switches: the last arm is a
    /// catch-all and would take the new index, and the name lookup would then run past the array.
    /// </summary>
    public const int Count = 11;

    /// <summary>
    /// Indexed by decal number, so the order must match the switch in Decal; the name goes into the
    /// finished texture's name.
    /// </summary>
    public static readonly string[] DecalNames =
        ["stock", "racing stripes", "flames", "number roundel", "lightning", "camo", "tiger", "carbon", "fade", "splatter", "tribal"];

    /// <summary>
    /// Indexed by flag number, in the order of the switch in Flag.
    /// </summary>
    public static readonly string[] FlagNames =
        ["checker band", "tricolour", "chequered", "starfield", "chevrons", "cross", "sash", "sunburst", "banded", "harlequin", "split"];

    static readonly Color White = Color.Hex("#F4F4F2");
    static readonly Color Jet = Color.Hex("#151519");

    /// <summary>Decal <paramref name="k"/> (0..10) of car <paramref name="car"/> (0..4).</summary>
    public static Texture2D Decal(int car, int k)
    {
        // The cast turns a negative index into a very large number, so one comparison rejects both
        // ends of the range.
        if ((uint)car >= CarShapes.Count) throw new ArgumentOutOfRangeException(nameof(car), $"there is no car {car}; cars are 0 to {CarShapes.Count - 1}");
        if ((uint)k >= Count) throw new ArgumentOutOfRangeException(nameof(k), $"there is no decal {k}; decals are 0 to {Count - 1}");
        var shape = CarShapes.All[car];
        var p = shape.Palette;
        var l = shape.Layout;
        // The index is already known to be 0 to 10 here, so the last arm stands for 10 alone.
        // Painters that take the car use it to vary their pattern; those that take the layout
        // place features by the doors, cabin or axles.
        var skin = k switch
        {
            0 => Stock(car, p, l),
            1 => RacingStripes(p),
            2 => Flames(p),
            3 => Roundel(p, l),
            4 => Lightning(p, car),
            5 => Camo(p, car),
            6 => Tiger(p, car),
            7 => Carbon(p),
            8 => Fade(p),
            9 => Splatter(p, car),
            _ => Tribal(p, l),
        };
        return skin.Finish($"car{car + 1} decal {k} ({DecalNames[k]})");
    }

    /// <summary>Flag livery <paramref name="k"/> (0..10), the same on every car.</summary>
    public static Texture2D Flag(int k)
    {
        if ((uint)k >= Count) throw new ArgumentOutOfRangeException(nameof(k), $"there is no flag {k}; flags are 0 to {Count - 1}");
        // No car, palette or layout is passed to these painters, which is what lets one flag
        // texture serve all the cars.
        var skin = k switch
        {
            0 => CheckerBand(),
            1 => Tricolour(),
            2 => Chequered(),
            3 => Starfield(),
            4 => Chevrons(),
            5 => Cross(),
            6 => Sash(),
            7 => Sunburst(),
            8 => Banded(),
            9 => Harlequin(),
            _ => Split(),
        };
        return skin.Finish($"flag {k} ({FlagNames[k]})");
    }

    // ------------------------------------------------------------------ shared strokes

    static Skin Sill(Skin s, Color c, float top = 8) => s.Shape((_, h, _) => h - top, c, hMax: top + 2);

    /// <summary>
    /// Paints stripes whose near and far edges lie inner and outer pixels from the centre line.
    /// With inner at 0 the two halves meet and read as one wide stripe. A non-null edge colour is
    /// laid first, 2.5 pixels wider on both sides, and stays visible as a border once the main
    /// colour covers its middle.
    /// </summary>
    static Skin TopStripes(Skin s, Color c, Color? edge, float inner = 4, float outer = 20)
    {
        // h counts down from the centre line, so a band of h on both halves makes a pair of stripes.
        if (edge is { } e) s.Shape((_, h, _) => Ink.Band(h, Skin.Centre - outer - 2.5f, Skin.Centre - inner + 2.5f), e, hMin: Skin.Centre - outer - 4);
        // The limit passed as hMin sits a little outside the band, so the stroke's edge is not cut
        // off; the other strokes leave a similar margin.
        return s.Shape((_, h, _) => Ink.Band(h, Skin.Centre - outer, Skin.Centre - inner), c, hMin: Skin.Centre - outer - 2);
    }

    /// <summary>
    /// Draws the last two digits of a race number centred on a point of the flank. The stroke is
    /// passed on to the digit shapes, and the x coordinate goes through Skin.Readable with the side
    /// flag, so that the figures can be read on both flanks.
    /// </summary>
    static Skin Number(Skin s, int number, Vector2 centre, float height, Color color, float stroke)
    {
        // Digits above the tens are dropped: 7 gives one digit, 42 gives two, and 105 gives "05",
        // because the width test below also looks at the whole number.
        int tens = number / 10 % 10, ones = number % 10;
        // Digit width and gap follow from the height. At height 26 a digit is 13.52 wide and the
        // gap 5.72, so a two-digit number spans 32.76.
        float w = height * 0.52f, gap = height * 0.22f;
        float total = tens > 0 || number >= 10 ? w * 2 + gap : w;
        return s.Shape((x, h, left) =>
        {
            var p = new Vector2(Skin.Readable(x, centre.X, left), h);
            float start = centre.X - total / 2;
            var origin = new Vector2(start, centre.Y - height / 2);
            // With two digits, total exceeds w and the ones digit moves right by one digit and a
            // gap; alone, it stays at the origin.
            float d = Ink.Digit(p, ones, total > w ? origin + new Vector2(w + gap, 0) : origin, w, height, stroke);
            // The smaller of the two distances joins the digits into one shape, so both are laid
            // in a single stroke.
            if (total > w) d = MathF.Min(d, Ink.Digit(p, tens, origin, w, height, stroke));
            return d;
        }, color, centre.X - total, centre.X + total, centre.Y - height, centre.Y + height);
    }

    /// <summary>
    /// Works directly in x and h, which suits the flanks; on the stretched top TopStar is the one
    /// to use.
    /// </summary>
    static Skin Star(Skin s, Vector2 c, float outer, Color color, float rotationDeg = 0) =>
        s.Polygon(new Outline(Painter.StarPoints(c, outer, outer * 0.42f, 5, rotationDeg)), color);

    /// <summary>A star on the bonnet or roof, drawn in true proportions across the stretched top.</summary>
    static Skin TopStar(Skin s, float along, float outer, Color color)
    {
        // Built round the origin because the distance lookup below shifts the sample point instead
        // of the star.
        var star = new Outline(Painter.StarPoints(Vector2.Zero, outer, outer * 0.42f, 5, 0));
        // Returning 1 below the roof edge counts as outside, which keeps the star off the flanks.
        // The height limit divides outer by Skin.TopStretch because a pixel of h covers more than
        // a pixel of arc there.
        return s.Shape((x, h, _) => h < Skin.RoofEdge ? 1 : star.Distance(new Vector2(x - along, Skin.Arc(h))), color,
            along - outer - 2, along + outer + 2, Skin.Centre - outer / Skin.TopStretch - 2, Skin.Centre, Skin.TopStretch);
    }

    static Skin Blade(Skin s, Vector2[] pts, Color color, float outline = 0, Color outlineColor = default) =>
        s.Polygon(new Outline(pts), color, outline, outlineColor);

    // ------------------------------------------------------------------ stock liveries

    static Skin Stock(int car, LiveryPalette p, SkinLayout l)
    {
        var s = new Skin(p.Base);
        switch (car)
        {
            case 0: // hot hatch: white side flash rising to the nose, yellow pinline, black sills
                // The band's edges climb at different rates, so the flash widens as it rises: from
                // about 21 to 30 at x = 70, to 30 to 43 at x = 500. The term 70 - x cuts off
                // everything behind x = 70.
                s.Shape((x, h, _) => MathF.Max(Ink.Band(h, 20 + x * 0.02f, 28 + x * 0.03f), 70 - x), White, 60, 500, 10, 50);
                s.Shape((x, h, _) => MathF.Max(Ink.Band(h, 30.5f + x * 0.03f, 33 + x * 0.03f), 70 - x), p.Pop, 60, 500, 20, 52);
                TopStripes(s, White, null, 2, 6);
                Sill(s, Jet, 7);
                break;
            case 1: // muscle: twin black stripes nose to tail, black side spear
                TopStripes(s, Jet, White, 4, 20);
                // Intersects a band of h with a span of x, giving a bar that starts 40 pixels
                // behind the door point and stops at 505.
                s.Shape((x, h, _) => MathF.Max(Ink.Band(h, 40, 47), Ink.Band(x, l.Door - 40, 505)), Jet, l.Door - 42, 507, 36, 50);
                Sill(s, Jet, 6);
                break;
            case 2: // supercar: black lower wedge, black roof, red pinline
                s.Shape((x, h, _) => h - (10 + x * 0.05f), Jet, hMax: 40);
                // Runs parallel to the wedge's top edge and starts 2 pixels above it, so a thin
                // line of the base colour shows between them. Changing one slope means changing
                // both.
                s.Shape((x, h, _) => Ink.Band(h, 12 + x * 0.05f, 15 + x * 0.05f), p.Pop, hMax: 44);
                // Limited to the cabin's span and to heights above the roof edge, so the black
                // follows this car's own layout.
                s.Shape((x, h, _) => MathF.Max(Skin.RoofEdge - h, Ink.Band(x, l.CabinRear, l.CabinFront)), Jet, l.CabinRear, l.CabinFront, Skin.RoofEdge - 2);
                s.Shape((_, h, _) => Ink.Band(h, 58, 61), Jet, hMin: 55, hMax: 64);
                break;
            case 3: // GT: wide white centre stripe edged in orange, white roundel with its number
                // The orange goes down first and the white, 3 pixels narrower on this half, covers
                // its middle; the reverse order would hide the white.
                s.Shape((_, h, _) => Skin.Centre - 16 - h, p.Pop, hMin: Skin.Centre - 20);
                s.Shape((_, h, _) => Skin.Centre - 13 - h, White, hMin: Skin.Centre - 16);
                s.Shape((_, h, _) => Ink.Band(h, 6, 11), p.Pop, hMax: 14);
                s.Shape(q => Ink.Circle(q, new Vector2(l.Door, 36), 23), White, l.Door - 26, l.Door + 26, 10, 62);
                Number(s, p.Number, new Vector2(l.Door, 36), 26, Jet, 6);
                break;
            default: // jeep: sand star on the bonnet, stencil number on the doors, black rocker
                // Places the star 10 pixels behind the midpoint between the front axle and the
                // nose.
                TopStar(s, (l.FrontAxle + Skin.Width) / 2 - 10, 36, p.Light);
                Sill(s, Jet, 10);
                Number(s, p.Number, new Vector2(l.Door, 40), 24, p.Light, 5);
                s.Shape((x, h, _) => MathF.Max(Ink.Band(h, 16, 19), Ink.Band(x, 20, 492)), p.Light, 18, 494, 14, 22);
                break;
        }
        return s;
    }

    // ------------------------------------------------------------------ decals 1..10

    static Skin RacingStripes(LiveryPalette p)
    {
        var s = new Skin(p.Base);
        // The stripes start 3 pixels from the centre line and their edging reaches 2.5 pixels
        // further in, so a thin line of the base colour is left between the two halves.
        TopStripes(s, p.Light, p.Pop, 3, 19);
        s.Shape((_, h, _) => Ink.Band(h, 12, 20), p.Light, hMax: 24);
        s.Shape((_, h, _) => Ink.Band(h, 22, 24.5f), p.Pop, hMin: 18, hMax: 28);
        return s;
    }

    static Skin Flames(LiveryPalette p)
    {
        var s = new Skin(p.Dark);
        var hot = Color.Hex("#FFE14A");
        var mid = Color.Hex("#FF8A1A");
        var cool = Color.Hex("#E8251C");
        // Colours a tongue by its position along the car, not along its own length, so tongues of
        // different lengths match where they lie side by side. It blends from red at x = 200 to
        // orange at 420, and from there to yellow 92 pixels further on; x = 310 is halfway between
        // red and orange.
        Color Heat(float x, float _, bool __) => x > 420 ? Color.Lerp(mid, hot, (x - 420) / 92) : Color.Lerp(cool, mid, (x - 200) / 220);
        // The roots lie past the end of the skin, so their blunt ends do not show.
        float nose = Skin.Width + 8;
        // Side tongues start at the nose and lick back over the doors; bonnet tongues stay on the top.
        var tongues = new List<Vector2[]>();
        float[] sideH = [8, 22, 36, 50, 62];
        float[] sideLen = [250, 330, 290, 350, 230];
        for (int i = 0; i < sideH.Length; i++)
        {
            float h = sideH[i], len = sideLen[i], end = nose - len;
            // Alternate tongues curl opposite ways. Tongue 0 starts at h = 8, bulges up to 20 and
            // ends at 6; tongue 1 starts at 22, dips to 14 and ends at 32.
            tongues.Add(Ink.Blade(new(nose, h), new(nose - len * 0.55f, h + (i % 2 == 0 ? 12 : -8)), new(end, h + (i % 2 == 0 ? -2 : 10)), 9, 9.5f, 11, 0.15f));
        }
        float[] topH = [98, 110, 122];
        float[] topLen = [170, 220, 190];
        for (int i = 0; i < topH.Length; i++)
        {
            float h = topH[i], len = topLen[i];
            tongues.Add(Ink.Blade(new(nose, h), new(nose - len * 0.5f, h + (i == 1 ? 5 : -5)), new(nose - len, h + (i == 1 ? -4 : 4)), 6, 6.5f, 10, 0.15f));
        }
        // Each tongue is outlined over the ones before it, like layered brush work.
        foreach (var t in tongues) s.Polygon(new Outline(t), default, 3, Jet, Heat);
        return s;
    }

    static Skin Roundel(LiveryPalette p, SkinLayout l)
    {
        var s = new Skin(p.Base);
        TopStripes(s, p.Light, null, 0, 12);
        s.Shape((_, h, _) => Ink.Band(h, 4, 12), p.Light, hMax: 16);
        var c = new Vector2(l.Door, 35);
        // The black disc is 3 pixels larger in radius than the white one laid over it, which
        // leaves the ring.
        s.Shape(q => Ink.Circle(q, c, 28), Jet, c.X - 31, c.X + 31, 4, 66);
        s.Shape(q => Ink.Circle(q, c, 25), White, c.X - 28, c.X + 28, 6, 64);
        Number(s, p.Number, c, 28, Jet, 6.5f);
        return s;
    }

    static Skin Lightning(LiveryPalette p, int car)
    {
        var s = new Skin(p.Dark);
        var bolt = car == 2 ? Color.Hex("#3FE0FF") : Color.Hex("#FFE53A");
        var glow = bolt.WithAlpha(0.3f);
        // One long bolt down each flank from the nose, a forked branch, and one along the bonnet and roof.
        var bolts = new List<(Vector2[] Shape, float Glow)>();
        var side = new List<Vector2>();
        for (int i = 0; i <= 9; i++)
        {
            float x = Skin.Width + 6 - i * 56;
            // Points zigzag about h = 34. Taking Ink.Hash as 0 to 1, the jitter is at most 5
            // either way against a swing of 12, so even points stay above 34 and odd ones below;
            // the forks rely on this to choose their direction.
            float h = 34 + (i % 2 == 0 ? 12 : -12) + (Ink.Hash(i, car, 7) - 0.5f) * 10;
            side.Add(new Vector2(x, h));
        }
        bolts.Add((Ink.Bolt(side, 8, 1.5f), 5));
        // Visits points 2 and 5, one high and one low, so one fork runs up and the other down,
        // both trailing toward the tail.
        for (int i = 2; i < 8; i += 3)
        {
            var a = side[i];
            float up = a.Y > 34 ? 1 : -1;
            bolts.Add((Ink.Bolt([a, a + new Vector2(-26, up * 14), a + new Vector2(-18, up * 24), a + new Vector2(-46, up * 30)], 4, 1), 3));
        }
        // The top is mirrored about the centre line: a bolt near it met its own mirror image there and the two
        // blurred into one smudge across the roof. Each side's bolt keeps well clear of the line, without a halo.
        var top = new List<Vector2>();
        for (int i = 0; i <= 7; i++) top.Add(new Vector2(Skin.Width + 6 - i * 62, Skin.Centre - 24 + (i % 2 == 0 ? -5 : 5)));
        bolts.Add((Ink.Bolt(top, 4, 1.2f), 0));
        foreach (var (shape, g) in bolts)
        {
            var o = new Outline(shape);
            s.Polygon(o, bolt, g, glow);
            var (s0, s1, h0, h1) = o.Bounds(2);
            // Adding 2.2 to the distance shrinks the outline by that much on all sides, giving a
            // pale core that follows the bolt and vanishes where the bolt is less than about 4.4
            // pixels wide.
            s.Shape(q => o.Distance(q) + 2.2f, Color.White.WithAlpha(0.85f), s0, s1, h0, h1);
        }
        return s;
    }

    static Skin Camo(LiveryPalette p, int car)
    {
        Color[] tones = car == 4
            ? [Color.Hex("#5E6B34"), Color.Hex("#3A4224"), Color.Hex("#B9A77A"), Color.Hex("#6B4F2E")]
            : [p.Base, p.Base * 0.55f, Color.Lerp(p.Base, Color.White, 0.45f), Color.Hex("#2B2E33")];
        var s = new Skin(tones[0]);
        // Rising thresholds make later tones cover less of the noise range, so the earlier ones
        // and the ground colour stay visible.
        float[] cut = [0.40f, 0.52f, 0.63f];
        for (int layer = 0; layer < 3; layer++)
        {
            // Gives a different noise field for every layer and car: layer 1 of car 2 uses 31 + 11
            // + 202 = 244.
            int seed = 31 + layer * 11 + car * 101;
            float threshold = cut[layer];
            var tone = tones[layer + 1];
            s.Paint((x, h, _) =>
            {
                // Sampling by arc instead of h keeps the patches from being stretched over the
                // top.
                float n = Ink.Fbm(x / 46f, Skin.Arc(h) / 46f, seed);
                // Fades over 0.024 of noise about the threshold for a soft but narrow edge; at
                // zero the pixel is left as it was.
                float a = Ink.Smooth(threshold - 0.012f, threshold + 0.012f, n);
                return a <= 0 ? null : tone.WithAlpha(a);
            });
        }
        return s;
    }

    static Skin Tiger(LiveryPalette p, int car)
    {
        var s = new Skin(car == 3 ? Color.Hex("#FF8A1C") : p.Base);
        for (int i = 0; i < 15; i++)
        {
            // Stripes are 35 pixels apart with up to 6 of jitter either way, taking Ink.Hash as 0
            // to 1. The differing last argument keeps position, length, bend and width from
            // varying together.
            float x = 14 + i * 35 + (Ink.Hash(i, car, 3) - 0.5f) * 12;
            float end = 6 + Ink.Hash(i, car, 4) * 46;
            float bend = (Ink.Hash(i, car, 5) - 0.5f) * 40;
            float w = 5 + Ink.Hash(i, car, 6) * 4;
            // Starts 2 pixels beyond the centre line, so the stripe meets its mirror image with no
            // gap over the roof.
            Blade(s, Ink.Blade(new(x, Skin.Centre + 2), new(x - 18 + bend, (Skin.Centre + end) / 2), new(x - 26, end), w, w + 2.5f, 11, 0.35f), Jet);
            if (i % 2 == 0)
                Blade(s, Ink.Blade(new(x + 16, 4), new(x + 10 + bend * 0.5f, 16), new(x + 4, 24 + end * 0.3f), 4, 5, 10, 0.2f), Jet);
        }
        return s;
    }

    static Skin Carbon(LiveryPalette p)
    {
        var s = new Skin(Jet);
        var a = Color.Hex("#1B1C20");
        var b = Color.Hex("#3D4048");
        s.Paint((x, h, _) =>
        {
            float arc = Skin.Arc(h);
            const float cell = 5;
            int cx = (int)MathF.Floor(x / cell), cy = (int)MathF.Floor(arc / cell);
            // Groups cells in pairs along a row and shifts the pairs by one cell in the next,
            // which makes the diagonal of a twill weave. Sums 0 and 1 run across, 2 and 3 along, 4
            // and 5 across again.
            bool across = ((cx + cy) >> 1 & 1) == 0;
            float fx = x / cell - cx, fy = arc / cell - cy;
            float t = across ? fy : fx;
            // Rises from 0.5 at a thread's edges to 1 in its middle, so it looks rounded; the
            // factors 0.9 and 0.6 below then make the two thread directions differ in brightness.
            float shine = 0.5f + 0.5f * MathF.Sin(t * MathF.PI);
            return Color.Lerp(a, b, shine * (across ? 0.9f : 0.6f));
        });
        s.Shape((_, h, _) => Ink.Band(h, 12, 17), p.Base, hMax: 20);
        s.Shape((_, h, _) => Ink.Band(h, Skin.Centre - 8, Skin.Centre - 5), p.Base, hMin: Skin.Centre - 10);
        return s;
    }

    static Skin Fade(LiveryPalette p)
    {
        var s = new Skin(p.Fade);
        const float cell = 13;
        s.Paint((x, h, _) =>
        {
            float t = x / Skin.Width;
            if (t > 0.72f) return p.Base;
            if (t < 0.26f) return null;
            float arc = Skin.Arc(h);
            // Halftone: dots of the front colour shrink toward the tail.
            float gx = MathF.Floor(x / cell) * cell + cell / 2;
            float row = MathF.Floor(arc / cell);
            float gy = row * cell + cell / 2;
            // Odd rows move their dots by half a cell: at x = 20 an even row's dot is centred on
            // 19.5 and an odd row's on 26.
            if ((int)row % 2 == 1) gx = MathF.Floor((x + cell / 2) / cell) * cell;
            float grow = Math.Clamp((t - 0.26f) / 0.46f, 0, 1);
            // At full growth the radius is 9.75, more than the 9.19 from a cell's centre to its
            // corner, so the dots close up completely just where the solid colour takes over at
            // 0.72. Midway, at t = 0.49, it is 4.875.
            float r = grow * cell * 0.75f;
            float d = MathF.Sqrt((x - gx) * (x - gx) + (arc - gy) * (arc - gy)) - r;
            // Turns distance into a one-pixel soft edge: half covered on the outline, full from
            // half a pixel inside.
            float cover = Math.Clamp(0.5f - d, 0, 1);
            return cover <= 0 ? null : p.Base.WithAlpha(cover);
        });
        s.Shape((_, h, _) => Ink.Band(h, 6, 9), Jet, hMax: 12);
        return s;
    }

    static Skin Splatter(LiveryPalette p, int car)
    {
        var s = new Skin(Color.Hex("#F1F1EE"));
        Color[] inks = [p.Base, p.Pop, Jet, p.Fade];
        for (int i = 0; i < 34; i++)
        {
            float cx = Ink.Hash(i, car, 21) * Skin.Width;
            float ch = Ink.Hash(i, car, 22) * Skin.Centre;
            float r = 7 + Ink.Hash(i, car, 23) * 15;
            int n = 5 + (int)(Ink.Hash(i, car, 24) * 5);
            // A blob, droplets flung round it and the streaks that join them: circles and capsules as plain floats.
            var dx = new float[n]; var dh = new float[n]; var dr = new float[n];
            for (int k = 0; k < n; k++)
            {
                // Multiplying the blob index by 16 gives each droplet its own hash input, as long
                // as a blob has no more than 16 droplets.
                float ang = Ink.Hash(i * 16 + k, car, 25) * MathF.Tau;
                float dist = r * (1.3f + Ink.Hash(i * 16 + k, car, 26) * 1.3f);
                dx[k] = MathF.Cos(ang) * dist;
                dh[k] = MathF.Sin(ang) * dist;
                dr[k] = r * (0.12f + Ink.Hash(i * 16 + k, car, 27) * 0.2f);
            }
            float streak = r * 0.11f;
            float reach = r * 2.7f;
            s.Shape((x, h, _) =>
            {
                float qx = x - cx, qh = h - ch;
                float d = MathF.Sqrt(qx * qx + qh * qh) - r;
                for (int k = 0; k < dx.Length; k++)
                {
                    float ex = qx - dx[k], eh = qh - dh[k];
                    d = MathF.Min(d, MathF.Sqrt(ex * ex + eh * eh) - dr[k]);
                    // Finds the nearest point on the line from the blob's centre to the droplet,
                    // as a fraction of its length, and stops at 0.8 so the streak ends short of
                    // the droplet's centre. The divisor cannot be zero, since a droplet lies at
                    // least 1.3 radii out.
                    float t = Math.Clamp((qx * dx[k] + qh * dh[k]) / (dx[k] * dx[k] + dh[k] * dh[k]) , 0, 0.8f);
                    float sx = qx - dx[k] * t, sh = qh - dh[k] * t;
                    d = MathF.Min(d, MathF.Sqrt(sx * sx + sh * sh) - streak);
                }
                return d;
            }, inks[i % inks.Length], cx - reach, cx + reach, ch - reach, ch + reach);
        }
        return s;
    }

    static Skin Tribal(LiveryPalette p, SkinLayout l)
    {
        var s = new Skin(p.Base);
        // Chooses the ink by the summed channels of the base colour: 0.2 + 0.2 + 0.3 = 0.7 counts
        // as dark and takes the light ink.
        var ink = p.Base.R + p.Base.G + p.Base.B < 0.9f ? p.Light : Jet;
        var blades = new List<Vector2[]>();
        float f = l.FrontAxle;
        // This and the next four blades are placed from the axles, so they move with the wheels of
        // the car; the last two are fixed to the nose and centre line.
        blades.Add(Ink.Blade(new(f + 40, 14), new(f - 70, 6), new(f - 230, 46), 3, 10, 18, 0.3f));
        blades.Add(Ink.Blade(new(f + 30, 30), new(f - 60, 24), new(f - 170, 58), 2, 8, 18, 0.3f));
        blades.Add(Ink.Blade(new(f - 10, 44), new(f - 50, 56), new(f - 120, 64), 2, 5, 14, 0.4f));
        blades.Add(Ink.Blade(new(l.RearAxle + 60, 10), new(l.RearAxle - 10, 20), new(l.RearAxle - 60, 52), 2, 8, 16, 0.35f));
        blades.Add(Ink.Blade(new(l.RearAxle + 40, 30), new(l.RearAxle - 20, 40), new(l.RearAxle - 40, 62), 2, 5, 12, 0.35f));
        blades.Add(Ink.Blade(new(Skin.Width + 4, Skin.Centre - 4), new(430, Skin.Centre - 2), new(350, Skin.Centre - 22), 5, 7, 16, 0.2f));
        blades.Add(Ink.Blade(new(Skin.Width + 4, Skin.Centre - 14), new(460, Skin.Centre - 18), new(400, Skin.Centre - 32), 3, 5, 12, 0.2f));
        foreach (var b in blades) Blade(s, b, ink, 2, p.Pop);
        return s;
    }

    // ------------------------------------------------------------------ flags

    static Skin CheckerBand()
    {
        var s = new Skin(White);
        s.Paint((x, h, _) =>
        {
            if (h < 50 || h > 64) return null;
            // The band is 14 pixels high, which gives two rows of 7-pixel squares. Plain casts
            // will do for h because heights below 50 have already returned.
            int cx = (int)(x / 7), cy = (int)((h - 50) / 7);
            return ((cx + cy) & 1) == 0 ? Jet : null;
        }, 50, 64);
        s.Shape((_, h, _) => Ink.Band(h, 46, 48), Color.Hex("#E02030"), hMin: 44, hMax: 50);
        Sill(s, Jet, 7);
        return s;
    }

    static Skin Tricolour()
    {
        var s = new Skin(White);
        // Paints the tail third; the next stroke paints the nose third, and the white ground
        // between x = 171 and 341 is the middle colour.
        s.Shape((x, _, _) => x - 171, Color.Hex("#00A3A8"), 0, 173);
        s.Shape((x, _, _) => 341 - x, Color.Hex("#FF6F1A"), 339, Skin.Width);
        return s;
    }

    static Skin Chequered()
    {
        var s = new Skin(White);
        s.Paint((x, h, _) =>
        {
            const float sq = 26;
            int cx = (int)MathF.Floor(x / sq), cy = (int)MathF.Floor(Skin.Arc(h) / sq);
            return ((cx + cy) & 1) == 0 ? Jet : null;
        });
        return s;
    }

    static Skin Starfield()
    {
        var s = new Skin(White);
        var teal = Color.Hex("#0FA3A0");
        s.Paint((x, h, _) => (int)MathF.Floor(Skin.Arc(h) / 15) % 2 == 0 ? teal : null);
        var crimson = Color.Hex("#B0133A");
        var gold = Color.Hex("#FFC21A");
        // Must come after the teal stripes, which run the full length, and before the stars that
        // sit on it.
        s.Shape((x, _, _) => 350 - x, crimson, 348, Skin.Width);
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 5; j++)
            {
                // Odd rows shift by half the 40-pixel spacing, so the stars are staggered; the
                // furthest reaches x = 508.
                float x = 368 + i * 40 + (j % 2) * 20;
                float h = 8 + j * 15;
                Star(s, new Vector2(x, h), 7, gold);
            }
        for (int i = 0; i < 4; i++) TopStar(s, 372 + i * 38, 13, gold);
        return s;
    }
    static Skin Chevrons()
    {
        var s = new Skin(Color.Hex("#FFD21A"));
        s.Paint((x, h, _) =>
        {
            // Repeats every 44 pixels along x, with the arc term leaning the bands. The dark half
            // is where the fractional part is 0 to 0.5, so dark and yellow are both 22 pixels wide
            // along the car.
            float phase = (x + Skin.Arc(h) * 0.9f) / 44;
            float f = phase - MathF.Floor(phase);
            float d = MathF.Min(MathF.Abs(f - 0.25f), MathF.Abs(f - 0.25f + 1)) * 44 - 11;
            float cover = Math.Clamp(0.5f - d, 0, 1);
            return cover <= 0 ? null : Jet.WithAlpha(cover);
        });
        return s;
    }

    static Skin Cross()
    {
        var s = new Skin(Color.Hex("#0E8F5A"));
        var white = White;
        var yellow = Color.Hex("#FFD21A");
        // All the white bars, 7 pixels larger, go down before any yellow one. Finishing one bar at
        // a time would draw white borders across the yellow where the bars meet.
        foreach (var (c, grow) in new[] { (white, 7f), (yellow, 0f) })
        {
            s.Shape((x, _, _) => Ink.Band(x, 160 - grow, 196 + grow), c, 150 - grow, 206 + grow);
            s.Shape((_, h, _) => Ink.Band(h, 26 - grow, 42 + grow), c, hMin: 16, hMax: 52);
            s.Shape((_, h, _) => Skin.Centre - 10 - grow - h, c, hMin: Skin.Centre - 22);
        }
        return s;
    }

    static Skin Sash()
    {
        var s = new Skin(Color.Hex("#12A150"));
        var gold = Color.Hex("#FFD21A");
        // The factor 0.98 is about 1 / sqrt(1 + 0.2 * 0.2), which turns the vertical gap to the
        // sloping line into a perpendicular one. The gold below uses the same line with 11 instead
        // of 15, leaving a 4-pixel edge.
        s.Shape((x, h, _) => MathF.Abs(h - (x * 0.2f - 20)) * 0.98f - 15, Color.Hex("#0B6B35"), hMax: Skin.RoofEdge + 20);
        s.Shape((x, h, _) => MathF.Abs(h - (x * 0.2f - 20)) * 0.98f - 11, gold, hMax: Skin.RoofEdge + 20);
        Star(s, new Vector2(70, 44), 17, White);
        TopStar(s, 110, 30, White);
        return s;
    }

    static Skin Sunburst()
    {
        var s = new Skin(Color.Hex("#B3122E"));
        var gold = Color.Hex("#FFC21A");
        var c = new Vector2(256, 30);
        s.Paint((x, h, _) =>
        {
            float a = MathF.Atan2(h - c.Y, x - c.X);
            // Divides the circle into 16 repeats. Because that is a whole number, the jump in
            // Atan2 from pi to -pi leaves no seam.
            float f = a / MathF.Tau * 16;
            f -= MathF.Floor(f);
            float r = Vector2.Distance(new Vector2(x, h), c);
            // Positive in the middle half of a repeat, so gold and red take 11.25 degrees each.
            float edge = MathF.Min(f, 1 - f) - 0.25f;
            // Scales the angular distance by the arc length of a repeat at this radius, about 39
            // pixels at r = 100, so the ray edges stay about a pixel soft at any distance.
            float cover = Math.Clamp(0.5f + edge * r * MathF.Tau / 16, 0, 1);
            return cover <= 0 ? null : gold.WithAlpha(cover);
        });
        // The discs also cover the centre, where the rays become too thin to draw.
        s.Shape(q => Ink.Circle(q, c, 34), White, c.X - 36, c.X + 36, 0, 66);
        s.Shape(q => Ink.Circle(q, c, 28), gold, c.X - 30, c.X + 30, 0, 60);
        return s;
    }

    static Skin Banded()
    {
        var s = new Skin(White);
        // Fills everything above 30; the dark stroke then takes over above 62, and the pink line
        // is laid last against the green's lower edge.
        s.Shape((_, h, _) => 30 - h, Color.Hex("#7ED321"), hMin: 28);
        s.Shape((_, h, _) => 62 - h, Color.Hex("#22252B"), hMin: 60);
        s.Shape((_, h, _) => Ink.Band(h, 27, 30), Color.Hex("#FF4FA3"), hMin: 24, hMax: 33);
        return s;
    }
    static Skin Harlequin()
    {
        var s = new Skin(Color.Hex("#6A2BB8"));
        var gold = Color.Hex("#FFC21A");
        s.Paint((x, h, _) =>
        {
            const float size = 46;
            float arc = Skin.Arc(h);
            float u = x / size, v = arc / size;
            float fu = u - MathF.Floor(u) - 0.5f, fv = v - MathF.Floor(v) - 0.5f;
            // The sum of the two offsets is 0.5 along a diamond that touches the middle of the
            // cell's sides, so d is negative inside it. It is measured along the axes, so the
            // outline drawn below is about 2.3 pixels wide across the slope, not 3.2.
            float d = (MathF.Abs(fu) + MathF.Abs(fv) - 0.5f) * size;
            if (MathF.Abs(d) < 1.6f) return Jet;
            bool inside = d < 0;
            int cell = (int)MathF.Floor(u) + (int)MathF.Floor(v);
            // Colours swap from cell to cell: an even cell has a gold diamond with purple corners,
            // an odd one a purple diamond with gold corners.
            return inside == ((cell & 1) == 0) ? gold : null;
        });
        return s;
    }

    static Skin Split()
    {
        // Two tones split on a diagonal down each flank, a big star on the doors, pinstripes on the split.
        var s = new Skin(Color.Hex("#1B2A6B"));
        var magenta = Color.Hex("#E0218A");
        // Signed distance from a line that drops 0.22 per pixel toward the nose, positive above
        // it; 0.98 corrects for the slope. The line is at Skin.Belt + 20 at the tail and 46 below
        // the belt at x = 300.
        float Split(float x, float h) => (h - (Skin.Belt + 20 - x * 0.22f)) * 0.98f;
        s.Shape((x, h, _) => -Split(x, h) - 3, White, hMax: Skin.Centre);
        s.Shape((x, h, _) => -Split(x, h) - 6, magenta, hMax: Skin.Centre);
        // The two stars share a centre, so the smaller gold one leaves a white border; the larger
        // must come first.
        Star(s, new Vector2(300, 34), 24, White);
        Star(s, new Vector2(300, 34), 15, Color.Hex("#FFC21A"));
        s.Shape((_, h, _) => Skin.Centre - 6 - h, White, hMin: Skin.Centre - 8);
        return s;
    }
}
