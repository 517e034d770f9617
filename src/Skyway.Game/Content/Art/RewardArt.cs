/*
 * Paints textures in code from distance functions and simple painter primitives. Each public
 * picture hands a cache key and a painting lambda to Get, which runs the lambda on the first
 * request and afterwards returns the stored Texture2D, so callers share one instance per key.
 * Private helpers such as CoinAt, CarSide and RimAt draw onto a painter they are given, at a
 * position and scale, which lets the same motif serve several pictures. For rewards, PrizesOf
 * turns a milestone row into prize kinds and DrawPrize maps a kind to its helper. Paint order
 * matters throughout, because later shapes cover earlier ones.
 */
using System.Numerics;
using Skyway.Engine.Rendering;
using Skyway.Game.Progression;

namespace Skyway.Game.Content.Art;

/// <summary>
/// The pictures of a run's screens: HUD icons, button glyphs, hint hands, the win screen's stars and trophy,
/// the milestone rewards, the unlock notices and the promoted games' tiles. Painted once per app run.
/// </summary>
public static class RewardArt
{
    /// <summary>
    /// Keyed by picture name, so two pictures sharing a key would return whichever was painted
    /// first. Pictures that take an argument put it into the key, as in "hand-90" or "milestone-3".
    /// </summary>
    static readonly Dictionary<string, Texture2D> Cache = new();

    /// <summary>
    /// Looks the name up and paints only on a miss. The entry is stored after make returns, so a
    /// painting that throws leaves no entry behind and the next request tries again.
    /// </summary>
    static Texture2D Get(string name, Func<Texture2D> make)
    {
        // The lock is held while painting, so two threads asking for the same picture cannot paint
        // it twice; a thread asking for a different one also waits. The lock is re-entrant, so a
        // painting may itself ask for another picture.
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var t)) Cache[name] = t = make();
            return t;
        }
    }

    static readonly Color Ink = Color.Hex("#13244A"), Paper = Color.Hex("#FFFFFF"), Mist = Color.Hex("#D5DEF0");
    static readonly Color GoldLight = Color.Hex("#FFE27A"), GoldDeep = Color.Hex("#F2A20C"), GoldShade = Color.Hex("#B8740A");
    static readonly Color Tyre = Color.Hex("#1B1F2A"), Steel = Color.Hex("#C9D3E6"), SteelDark = Color.Hex("#5A6A8A");
    static readonly Color Orange = Color.Hex("#FF8A1F"), Red = Color.Hex("#E8413C"), Sky = Color.Hex("#9FE3FF");

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Cuts shape b out of shape a. Distances are negative inside a shape, so the result is
    /// negative only inside a and outside b: a = -5 and b = -2 give 2, which is outside.
    /// </summary>
    static float Minus(float a, float b) => MathF.Max(a, -b);

    /// <summary>
    /// Maps points from a motif's own design grid to the picture: scale first, then shift, so grid
    /// point (0, 0) lands on o.
    /// </summary>
    static Vector2[] Scaled(Vector2 o, float s, params Vector2[] pts) => pts.Select(p => o + p * s).ToArray();

    // ------------------------------------------------------------------ soft shapes (tinted in the scene)

    /// <summary>A white disc fading to nothing at its edge: a glow behind things.</summary>
    public static Texture2D Glow => Get("glow", () =>
    {
        var p = new Painter("glow", 128, 128);
        var c = V(64, 64);
        p.Shape(q => Sdf.Circle(q, c, 63), q =>
        {
            // Runs from 1 at the centre to 0 at radius 63. Squaring it makes the fall-off steeper
            // near the middle: halfway out, k is 0.5 and the alpha 0.25.
            float k = 1 - Vector2.Distance(q, c) / 63;
            return Paper.WithAlpha(Math.Clamp(k * k, 0, 1));
        });
        return p.Finish();
    });

    /// <summary>A soft white ring that hugs a round driving button from outside.</summary>
    public static Texture2D GlowRing => Get("glow-ring", () =>
    {
        var p = new Painter("glow-ring", 160, 160);
        var c = V(80, 80);
        p.Shape(q => Sdf.Circle(q, c, 79), q =>
        {
            // A bell curve across the ring: alpha is 1 at radius 74 and about 0.37 nine pixels to
            // either side, at 65. The enclosing disc ends it at 79, where it is still about 0.73.
            float d = (Vector2.Distance(q, c) - 74) / 9;
            return Paper.WithAlpha(MathF.Exp(-d * d));
        });
        return p.Finish();
    });

    /// <summary>Sun rays behind a trophy or a reward, fading outwards.</summary>
    public static Texture2D Rays => Get("rays", () =>
    {
        var p = new Painter("rays", 256, 256);
        var c = V(128, 128);
        // A whole number of rays fills the circle, so the pattern meets itself without a break
        // where the angle wraps round.
        const int n = 14;
        const float period = 2 * MathF.PI / n;
        // One pass: how far a point is, along its circle, from the middle of the nearest ray.
        float Ray(Vector2 q)
        {
            var d = q - c;
            float r = d.Length();
            // Adding pi moves the angle from -pi..pi to 0..2 pi, because the remainder below would
            // come out negative for negative angles.
            float a = MathF.Atan2(d.Y, d.X) + MathF.PI;
            // Zero in the middle of a ray, rising to half a period in the middle of a gap.
            float off = MathF.Abs(a % period - period / 2);
            // A quarter period on each side of the middle counts as ray, so rays and gaps are
            // equally wide, about 12.9 degrees each. Multiplying by r turns the angle into an arc
            // length in pixels, which keeps the edge equally soft at all radii; the second term
            // ends the rays at radius 127.
            return MathF.Max((off - period / 4) * r, r - 127);
        }
        p.Shape(Ray, q =>
        {
            // The factor 1.3 with the clamp holds full strength, 0.8, out to about radius 29
            // before the fade to the rim begins.
            float k = 1 - Vector2.Distance(q, c) / 127;
            return Paper.WithAlpha(Math.Clamp(k * 1.3f, 0, 1) * 0.8f);
        });
        return p.Finish();
    });

    /// <summary>A title ribbon with folded tails, white so the scene tints it.</summary>
    public static Texture2D Ribbon => Get("ribbon", () =>
    {
        var p = new Painter("ribbon", 512, 120);
        var tail = Color.Hex("#A9B4CC");
        var fold = Color.Hex("#6D7893");
        // Tails and folds go first, because the band painted after them hides their inner ends.
        // The folds start at y 92, just above the band's lower edge at 94, so no gap opens between
        // them.
        p.Polygon([V(0, 44), V(78, 44), V(78, 110), V(0, 110), V(26, 77)], tail);
        p.Polygon([V(512, 44), V(434, 44), V(434, 110), V(512, 110), V(486, 77)], tail);
        p.Polygon([V(52, 92), V(78, 92), V(78, 110)], fold);
        p.Polygon([V(460, 92), V(434, 92), V(434, 110)], fold);
        p.RoundRect(52, 18, 408, 76, 12, Paper, Color.Hex("#D9DFEC"));
        p.RoundRect(62, 26, 388, 6, 3, Paper.WithAlpha(0.7f));
        return p.Finish();
    });

    /// <summary>A star in white and grey, so a gold tint shades it and a faint tint leaves an empty slot.</summary>
    public static Texture2D StarShape => Get("star-shape", () =>
    {
        var p = new Painter("star-shape", 128, 128);
        // The centre sits below the middle of the picture because a five-pointed star standing
        // upright reaches 56 above its centre but only about 45 below it.
        var c = V(64, 68);
        // The larger grey star, shifted 3 pixels down, stays visible around the white one as a rim
        // that is heavier at the bottom.
        p.Polygon(Painter.StarPoints(c + V(0, 3), 61, 27, 5, -90), Color.Hex("#8C8C8C"));
        p.Polygon(Painter.StarPoints(c, 56, 24, 5, -90), Paper, Color.Hex("#D6D6D6"));
        p.Polygon([V(64, 22), V(72, 52), V(64, 60), V(56, 52)], Paper.WithAlpha(0.8f));
        return p.Finish();
    });

    // ------------------------------------------------------------------ HUD

    public static Texture2D Clock => Get("clock", () =>
    {
        var p = new Painter("clock", 128, 128);
        var c = V(64, 70);
        p.RoundRect(52, 6, 24, 14, 4, Paper);
        p.Line(V(64, 18), V(64, 26), 8, Paper);
        p.Line(V(100, 26), V(110, 36), 9, Paper);
        p.Circle(c, 52, Paper);
        p.Circle(c, 42, Ink);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The quarter-hour marks run from radius 33 in to 25 and are thicker; the other eight
            // stop at 29.
            p.Line(c + d * 33, c + d * (i % 3 == 0 ? 25 : 29), i % 3 == 0 ? 5 : 3, Mist);
        }
        p.Line(c, c + V(0, -28), 7, Paper);
        p.Line(c, c + V(20, 8), 6, Orange);
        p.Circle(c, 6, Orange);
        return p.Finish();
    });

    /// <summary>A small car upside down on a burst: the falls of the run.</summary>
    public static Texture2D Crash => Get("crash", () =>
    {
        var p = new Painter("crash", 128, 128);
        var c = V(64, 64);
        p.Polygon(Painter.StarPoints(c, 62, 38, 8, -90), Color.Hex("#FFB020"), Red);
        // Eight points are 45 degrees apart, so starting at -67.5 instead of -90 turns this star
        // by half a step and puts its points into the notches of the one behind.
        p.Polygon(Painter.StarPoints(c, 40, 27, 8, -67.5f), Color.Hex("#FFF3A0"), Color.Hex("#FFC928"));
        // The car on its roof: wheels up.
        p.Polygon([V(30, 58), V(98, 58), V(94, 76), V(78, 76), V(72, 88), V(56, 88), V(50, 76), V(34, 76)], Ink);
        p.Polygon([V(58, 78), V(70, 78), V(67, 85), V(61, 85)], Sky);
        p.Circle(V(44, 54), 9, Tyre);
        p.Circle(V(84, 54), 9, Tyre);
        p.Circle(V(44, 54), 4, Steel);
        p.Circle(V(84, 54), 4, Steel);
        return p.Finish();
    });

    /// <summary>
    /// A white-gloved hand pointing up, turned clockwise by <paramref name="degrees"/>. It is painted turned
    /// rather than turned on screen, so its edges stay as soft as any picture's.
    /// </summary>
    public static Texture2D Hand(int degrees) => Get("hand-" + degrees.ToString(System.Globalization.CultureInfo.InvariantCulture), () =>
    {
        var p = new Painter("hand", 128, 128);
        var c = V(64, 64);
        // The angle is negated because the painter asks about pixels of the turned picture, which
        // must be turned back. With 90 degrees, a pixel 10 to the right of the centre maps to 10
        // above it in the upright hand, so the fingertip ends up pointing right.
        float a = -degrees * MathF.PI / 180, cs = MathF.Cos(a), sn = MathF.Sin(a);
        // Where a point of the turned picture lies in the upright hand.
        Vector2 U(Vector2 q)
        {
            var d = q - c;
            return c + new Vector2(d.X * cs - d.Y * sn, d.X * sn + d.Y * cs);
        }
        // The smallest of several distances is the union of their shapes: the pointing finger, the
        // palm, two curled fingers and a thumb made from a segment 10 thick on each side.
        float Glove(Vector2 q) => MathF.Min(MathF.Min(
                Sdf.RoundRect(q, V(62, 40), V(11, 32), 11),
                Sdf.RoundRect(q, V(68, 82), V(30, 24), 18)),
            MathF.Min(MathF.Min(Sdf.Circle(q, V(82, 62), 11), Sdf.Circle(q, V(96, 70), 10)),
                Sdf.Segment(q, V(44, 88), V(28, 70)) - 10));
        // Subtracting 5 grows the glove by 5 pixels all round. Painted first, it shows only as the
        // dark outline once the white glove covers it.
        p.Shape(q => Glove(U(q)) - 5, Ink);
        // The shade is taken from the turned-back point, so it stays fixed to the hand at any
        // angle: white at the fingertip, y 8, and darkest towards the cuff.
        p.Shape(q => Glove(U(q)), q => Color.Lerp(Paper, Mist, (U(q).Y - 8) / 110));
        p.Shape(q => Sdf.Segment(U(q), V(74, 62), V(74, 74)) - 1.5f, Steel);
        p.Shape(q => Sdf.Segment(U(q), V(88, 68), V(88, 78)) - 1.5f, Steel);
        p.Shape(q => Sdf.RoundRect(U(q), V(69, 112), V(29, 8), 6), Ink);
        p.Shape(q => Sdf.RoundRect(U(q), V(69, 112), V(25, 5), 5), Color.Hex("#2EC5FF"));
        return p.Finish();
    });

    // ------------------------------------------------------------------ button glyphs (white on the button's colour)

    public static Texture2D Home => Get("home", () =>
    {
        var p = new Painter("home", 96, 96);
        Vector2[] house = [V(48, 12), V(88, 48), V(76, 48), V(76, 84), V(20, 84), V(20, 48), V(8, 48)];
        // The door is cut out rather than painted, so the button's colour shows through. It
        // reaches y 86, past the wall's foot at 84, so no white sliver closes it at the bottom.
        p.Shape(q => Minus(Sdf.Polygon(q, house), Sdf.RoundRect(q, V(48, 72), V(9, 14), 3)), Paper);
        p.RoundRect(64, 16, 10, 22, 2, Paper);
        return p.Finish();
    });

    public static Texture2D Restart => Get("restart", () =>
    {
        var p = new Painter("restart", 96, 96);
        var c = V(48, 50);
        // A wedge from the centre out past the ring, whose outer radius is 34; a shorter one would
        // leave part of the ring uncut.
        Vector2[] gap = [c, V(100, -4), V(100, 30)];
        // The absolute distance to a circle of radius 28, less 6, is a ring from 22 to 34. The
        // arrowhead painted next covers the ring's end on the upper side of the gap.
        p.Shape(q => Minus(MathF.Abs(Sdf.Circle(q, c, 28)) - 6, Sdf.Polygon(q, gap)), Paper);
        p.Polygon([V(60, 6), V(90, 22), V(62, 40)], Paper);
        return p.Finish();
    });

    public static Texture2D Play => Get("play", () =>
    {
        var p = new Painter("play", 96, 96);
        // Taking 3 off the distance grows the triangle by 3 pixels and rounds its corners.
        p.Shape(q => Sdf.Polygon(q, [V(30, 18), V(80, 48), V(30, 78)]) - 3, Paper);
        return p.Finish();
    });

    public static Texture2D Next => Get("next", () =>
    {
        var p = new Painter("next", 96, 96);
        // The shaft runs on to x 60, well inside the head that begins at 50, so the two join
        // without a seam.
        p.Line(V(14, 48), V(60, 48), 16, Paper);
        p.Shape(q => Sdf.Polygon(q, [V(50, 20), V(84, 48), V(50, 76)]) - 2, Paper);
        return p.Finish();
    });

    public static Texture2D Skip => Get("skip", () =>
    {
        var p = new Painter("skip", 96, 96);
        p.Shape(q => Sdf.Polygon(q, [V(12, 24), V(44, 48), V(12, 72)]) - 2, Paper);
        p.Shape(q => Sdf.Polygon(q, [V(44, 24), V(76, 48), V(44, 72)]) - 2, Paper);
        p.RoundRect(76, 24, 9, 48, 3, Paper);
        return p.Finish();
    });

    /// <summary>A screen with a play mark: the buttons that play a video first.</summary>
    public static Texture2D Video => Get("video", () =>
    {
        var p = new Painter("video", 96, 96);
        Vector2[] tri = [V(40, 34), V(62, 48), V(40, 62)];
        p.Shape(q => Minus(Sdf.RoundRect(q, V(48, 48), V(38, 28), 10), Sdf.Polygon(q, tri)), Paper);
        p.RoundRect(34, 80, 28, 6, 3, Paper);
        return p.Finish();
    });

    // ------------------------------------------------------------------ trophies and rewards

    public static Texture2D Trophy => Get("trophy", () =>
    {
        var p = new Painter("trophy", 160, 160);
        p.Ring(V(36, 52), 20, 10, GoldShade);
        p.Ring(V(124, 52), 20, 10, GoldShade);
        // The outline starts with the two top corners, and the loop goes on from the right side.
        // Since y grows downwards, angles 0 to pi trace the lower half of an ellipse: (130, 62),
        // down to (80, 102), then up to (30, 62).
        var bowl = new List<Vector2> { V(30, 20), V(130, 20) };
        for (int i = 0; i <= 12; i++)
        {
            float a = i * MathF.PI / 12;
            bowl.Add(V(80 + MathF.Cos(a) * 50, 62 + MathF.Sin(a) * 40));
        }
        var pts = bowl.ToArray();
        // Shaded over the bowl's own height, y 20 to 102. The handles were painted earlier, so the
        // bowl covers their inner parts.
        p.Shape(q => Sdf.Polygon(q, pts), q => Color.Lerp(GoldLight, GoldDeep, (q.Y - 20) / 82));
        p.RoundRect(30, 14, 100, 12, 5, GoldLight);
        p.Line(V(50, 34), V(54, 76), 7, Paper.WithAlpha(0.55f));
        p.Star(V(84, 56), 20, 9, Color.Hex("#FFF6C8"));
        p.RoundRect(70, 100, 20, 22, 4, GoldDeep);
        p.RoundRect(50, 118, 60, 12, 5, GoldLight, GoldDeep);
        p.RoundRect(40, 128, 80, 22, 6, Color.Hex("#24407A"), Ink);
        p.RoundRect(62, 134, 36, 9, 3, GoldLight);
        return p.Finish();
    });

    /// <summary>
    /// Draws a coin around its centre c, with all measures as fractions of r so it looks the same
    /// at any size. The darker disc, set slightly lower, leaves a crescent that reads as the coin's
    /// thickness.
    /// </summary>
    static void CoinAt(Painter p, Vector2 c, float r)
    {
        p.Circle(c + V(0, r * 0.07f), r, GoldShade);
        // The blend runs from 0 at the coin's top to 1 at its foot. The rectangle is the coin's
        // bounding square: c = (100, 100) with r = 30 gives a corner at (70, 70) and a side of 60.
        p.Shape(q => Sdf.Circle(q, c, r), q => Color.Lerp(GoldLight, GoldDeep, (q.Y - c.Y + r) / (2 * r)),
                new Rectangle(c.X - r, c.Y - r, 2 * r, 2 * r));
        p.Ring(c, r * 0.76f, r * 0.1f, Color.Hex("#D98A06"));
        p.Star(c, r * 0.5f, r * 0.22f, Color.Hex("#FFF4C2"));
    }

    /// <summary>
    /// Here o is the corner of the key's design grid, not its middle, so callers shift it to centre
    /// the key. Line widths are scaled along with the points.
    /// </summary>
    static void KeyAt(Painter p, Vector2 o, float s)
    {
        Vector2 K(float x, float y) => o + V(x, y) * s;
        p.Ring(K(40, 44), 24 * s, 14 * s, GoldShade);
        // The bright copy lies 2 grid units up and to the left of the dark one, leaving a dark
        // edge at the lower right.
        p.Ring(K(38, 41), 24 * s, 12 * s, Color.Hex("#FFC928"));
        p.Line(K(56, 58), K(108, 110), 14 * s, GoldShade);
        p.Line(K(54, 56), K(106, 108), 12 * s, Color.Hex("#FFC928"));
        p.Line(K(84, 86), K(96, 74), 11 * s, Color.Hex("#FFC928"));
        p.Line(K(97, 99), K(109, 87), 11 * s, Color.Hex("#FFC928"));
    }

    /// <summary>
    /// The side coins come first so that the larger middle one overlaps both.
    /// </summary>
    static void CoinPile(Painter p, Vector2 c, float s)
    {
        CoinAt(p, c + V(-34, 10) * s, 30 * s);
        CoinAt(p, c + V(34, 10) * s, 30 * s);
        CoinAt(p, c + V(0, -6) * s, 38 * s);
    }

    /// <summary>A side view of a car, its body in two tones and an optional flame decal.</summary>
    static void CarSide(Painter p, Vector2 o, float s, Color top, Color bottom, bool flames)
    {
        // The car is designed on a grid about 206 wide and 93 high, wheels included, with o at its
        // top left corner. Lengths and line widths are multiplied by s, so a new detail must scale
        // both.
        var body = Scaled(o, s, V(8, 60), V(22, 44), V(60, 38), V(84, 18), V(140, 16), V(166, 38), V(192, 44), V(198, 64), V(188, 74), V(12, 74));
        p.Polygon(body, top, bottom);
        p.Polygon(Scaled(o, s, V(92, 24), V(136, 22), V(154, 38), V(82, 40)), Sky, Color.Hex("#5FB8E8"));
        p.Line(o + V(116, 22) * s, o + V(114, 40) * s, 5 * s, bottom);
        if (flames)
        {
            p.Polygon(Scaled(o, s, V(26, 52), V(70, 47), V(58, 54), V(96, 46), V(84, 55), V(122, 48), V(108, 60), V(138, 56), V(120, 68), V(26, 68)),
                      Color.Hex("#FFF06A"), Color.Hex("#FF7A1A"));
            p.Polygon(Scaled(o, s, V(30, 58), V(64, 55), V(56, 60), V(90, 56), V(80, 64), V(30, 65)), Color.Hex("#FFFFFFAA"));
        }
        p.Line(o + V(160, 50) * s, o + V(176, 50) * s, 4 * s, Color.Hex("#FFFFFF88"));
        // The wheels come last, centred on the body's lower edge at y 74, so they cover it and
        // hang 19 units below.
        foreach (var x in new[] { 52f, 156f })
        {
            p.Circle(o + V(x, 74) * s, 19 * s, Tyre);
            p.Circle(o + V(x, 74) * s, 9 * s, Steel);
            p.Circle(o + V(x, 74) * s, 3.5f * s, SteelDark);
        }
    }

    /// <summary>
    /// Built from the outside in, each disc or ring covering the middle of the last, with sizes
    /// given as fractions of r.
    /// </summary>
    static void RimAt(Painter p, Vector2 c, float r)
    {
        p.Circle(c, r, Tyre);
        p.Ring(c, r * 0.88f, r * 0.05f, Color.Hex("#2E3444"));
        p.Circle(c, r * 0.68f, Color.Hex("#2A3346"));
        p.Ring(c, r * 0.64f, r * 0.1f, Steel);
        for (int i = 0; i < 5; i++)
        {
            // The first spoke points straight up and the others follow at 72 degree steps.
            float a = -MathF.PI / 2 + i * 2 * MathF.PI / 5;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.Line(c + d * r * 0.14f, c + d * r * 0.6f, r * 0.2f, Color.Lerp(Paper, Steel, 0.4f));
        }
        // The hub is painted after the spokes because its radius, 0.18 r, has to hide their inner
        // ends at 0.14 r.
        p.Circle(c, r * 0.18f, Orange);
        p.Circle(c, r * 0.07f, Color.Hex("#FFD54A"));
        p.Line(c + V(-r * 0.5f, -r * 0.5f), c + V(-r * 0.32f, -r * 0.62f), r * 0.06f, Paper.WithAlpha(0.6f));
    }

    static void SprayCan(Painter p, Vector2 c, float s)
    {
        // The cloud of paint first, so the can stands in front of it.
        Color[] dots = [Color.Hex("#2EC5FF"), Color.Hex("#FF4F8A"), Color.Hex("#FFC928"), Color.Hex("#7BE36B")];
        for (int i = 0; i < 9; i++)
        {
            // The column, i % 3, moves a dot away from the can, slightly up, and shrinks it; the
            // row, i / 3, moves it down. For i = 5 that is column 2, row 1: offset (-74, -40) and
            // radius 5, before scaling.
            var d = c + V(-46 - (i % 3) * 14, -44 + (i / 3) * 12 - (i % 3) * 4) * s;
            p.Circle(d, (8 - i % 3 * 1.5f) * s, dots[i % dots.Length].WithAlpha(0.9f));
        }
        p.RoundRect(c.X - 26 * s, c.Y - 30 * s, 52 * s, 86 * s, 12 * s, Color.Hex("#FF5A4F"), Color.Hex("#B3201A"));
        p.RoundRect(c.X - 26 * s, c.Y - 2 * s, 52 * s, 26 * s, 2 * s, Paper);
        p.Star(c + V(0, 11) * s, 10 * s, 4.5f * s, Color.Hex("#FF8A1F"));
        p.RoundRect(c.X - 20 * s, c.Y - 44 * s, 40 * s, 18 * s, 8 * s, Steel, SteelDark);
        p.RoundRect(c.X - 8 * s, c.Y - 54 * s, 16 * s, 12 * s, 3 * s, Ink);
        p.RoundRect(c.X - 18 * s, c.Y - 51 * s, 12 * s, 6 * s, 2 * s, Ink);
        p.Line(c + V(-18, -24) * s, c + V(-18, 48) * s, 5 * s, Paper.WithAlpha(0.35f));
    }

    /// <summary>
    /// Draws three arrows over a row of five pips, of which the first level are gold. Level 0
    /// leaves them all faint, and a level above 5 looks the same as 5.
    /// </summary>
    static void Upgrade(Painter p, Vector2 c, float s, int level)
    {
        for (int i = 0; i < 3; i++)
        {
            // The arrows stack upwards from 18 to -8 to -34. Each is 18 thick and the step is 26,
            // which leaves a gap of 8 between them.
            float y = c.Y + (18 - i * 26) * s;
            var pts = Scaled(V(c.X, y), s, V(-40, 14), V(0, -22), V(40, 14), V(40, 32), V(0, -4), V(-40, 32));
            p.Polygon(pts, Color.Hex("#8CFFA0"), Color.Hex("#1FA64A"));
        }
        for (int k = 0; k < 5; k++)
            p.RoundRect(c.X + (-46 + k * 19) * s, c.Y + 60 * s, 16 * s, 12 * s, 3 * s, k < level ? Color.Hex("#FFC928") : Paper.WithAlpha(0.3f));
    }

    /// <summary>The jeep of the daily missions' last prize, from the side.</summary>
    static void Jeep(Painter p, Vector2 o, float s)
    {
        var sand = Color.Hex("#E8C27A");
        var sandDark = Color.Hex("#A8823F");
        // The spare wheel goes first so that the body hides its lower right part.
        p.Circle(o + V(16, 44) * s, 16 * s, Tyre);
        p.Circle(o + V(16, 44) * s, 7 * s, Steel);
        p.Polygon(Scaled(o, s, V(10, 36), V(46, 36), V(58, 10), V(124, 10), V(132, 36), V(190, 40), V(194, 72), V(8, 72)), sand, sandDark);
        p.Polygon(Scaled(o, s, V(66, 16), V(92, 16), V(92, 36), V(56, 36)), Sky);
        p.Polygon(Scaled(o, s, V(98, 16), V(120, 16), V(126, 36), V(98, 36)), Sky);
        p.Line(o + V(56, 8) * s, o + V(128, 8) * s, 6 * s, Ink);
        p.Line(o + V(10, 56) * s, o + V(194, 56) * s, 5 * s, sandDark);
        p.Star(o + V(150, 54) * s, 9 * s, 4 * s, Paper);
        foreach (var x in new[] { 46f, 156f })
        {
            p.Circle(o + V(x, 74) * s, 24 * s, Tyre);
            p.Ring(o + V(x, 74) * s, 20 * s, 3 * s, Color.Hex("#2E3444"));
            p.Circle(o + V(x, 74) * s, 11 * s, Steel);
            p.Circle(o + V(x, 74) * s, 4 * s, SteelDark);
        }
    }

    // ------------------------------------------------------------------ milestones and notices

    /// <summary>What a milestone row gives, as the kinds of prize its picture shows, in the order they are drawn.</summary>
    public enum Prize { Coins, Keys, Paint, Rims, Decals, Upgrade }

    /// <summary>
    /// The list follows the order of the checks, not that of the row's items, and holds a kind at
    /// most once however many items match. A row giving coins and two rims yields Coins, Rims; a
    /// row giving nothing yields an empty list.
    /// </summary>
    public static IReadOnlyList<Prize> PrizesOf(LevelUpRewards.Row row)
    {
        var list = new List<Prize>();
        if (row.Coins > 0) list.Add(Prize.Coins);
        if (row.Keys > 0) list.Add(Prize.Keys);
        // Items are sorted by a case-sensitive word inside their name, so renaming an item can
        // remove its prize from the picture, and a name holding two of these words counts for
        // both.
        if (row.Items.Any(i => i.Contains("Color", StringComparison.Ordinal))) list.Add(Prize.Paint);
        if (row.Items.Any(i => i.Contains("Rim", StringComparison.Ordinal))) list.Add(Prize.Rims);
        if (row.Items.Any(i => i.Contains("Decal", StringComparison.Ordinal))) list.Add(Prize.Decals);
        if (row.UpgradesTo > 0) list.Add(Prize.Upgrade);
        return list;
    }

    /// <summary>
    /// Draws one prize centred near c. The helpers have different origins and natural sizes, so
    /// each case brings its own shift and scale; upgradeLevel matters only for the upgrade picture.
    /// </summary>
    static void DrawPrize(Painter p, Prize prize, Vector2 c, float s, int upgradeLevel)
    {
        switch (prize)
        {
            case Prize.Coins: CoinPile(p, c, s); break;
            case Prize.Keys: KeyAt(p, c + V(-58, -58) * s, 0.95f * s); break;
            case Prize.Paint: SprayCan(p, c + V(14, 4) * s, s); break;
            case Prize.Rims: RimAt(p, c, 52 * s); break;
            case Prize.Decals:
                // The car's grid is much wider than the other motifs, hence the smaller scale.
                // Grid point (102, 48), near the car's middle, is the one that lands on c.
                float k = s * 0.72f;
                CarSide(p, c - V(102, 48) * k, k, Color.Hex("#3C8BFF"), Color.Hex("#1E4FB0"), flames: true);
                break;
            default: Upgrade(p, c, s, upgradeLevel); break;
        }
    }

    /// <summary>The picture of milestone row <paramref name="row"/> (0..13): its prizes side by side on a bright card.</summary>
    public static Texture2D Milestone(int row) => Get("milestone-" + row, () =>
    {
        // The row must be a valid index into the table; anything else throws here, before a
        // picture is made or cached.
        var r = LevelUpRewards.Rows[row];
        var prizes = PrizesOf(r);
        var p = new Painter("milestone-" + row, 560, 240);
        p.RoundRect(0, 0, 560, 240, 28, Color.Hex("#3CC8FF"), Color.Hex("#2A5FE0"));
        var c = V(280, 120);
        // The glow spans x 60 to 500, so it stays clear of the card's rounded corners, while the
        // picture's edge cuts it off above and below.
        p.Shape(q => Sdf.Circle(q, c, 220), q =>
        {
            float k = 1 - Vector2.Distance(q, c) / 220;
            return Paper.WithAlpha(Math.Clamp(k, 0, 1) * 0.35f);
        }, new Rectangle(0, 0, 560, 240));
        // One prize is shown big; more share the card, each in its own slot.
        int n = Math.Max(1, prizes.Count);
        // With three prizes the slots are about 187 wide and their centres lie at 93, 280 and 467.
        // An empty row counts as one slot, but the loop draws nothing and the plain card remains.
        float slot = 560f / n;
        float s = n switch { 1 => 1.45f, 2 => 1.15f, 3 => 0.95f, _ => 0.78f };
        // A lone car would be only about 200 pixels wide at 1.45; at 2.6, after DrawPrize's 0.72,
        // it fills about 356 of the card's 560.
        if (prizes.Count == 1 && prizes[0] == Prize.Decals) s = 2.6f;
        for (int i = 0; i < prizes.Count; i++)
        {
            var at = V(slot * (i + 0.5f), 118);
            // The disc grows with the prize and fits its slot for two to four prizes: with four it
            // is about 131 across in a slot of 140.
            if (n > 1) p.Circle(at, 84 * s, Paper.WithAlpha(0.14f));
            DrawPrize(p, prizes[i], at, s, r.UpgradesTo);
        }
        return p.Finish();
    });

    /// <summary>
    /// Starts a notice picture with a gold glow on an otherwise empty ground and returns the
    /// painter unfinished. The caller draws its subject around c and then calls Finish.
    /// </summary>
    static Painter NoticeCard(string name, out Vector2 c)
    {
        var p = new Painter(name, 240, 160);
        var at = V(120, 82);
        p.Shape(q => Sdf.Circle(q, at, 78), q =>
        {
            float k = 1 - Vector2.Distance(q, at) / 78;
            return Color.Hex("#FFE27A").WithAlpha(Math.Clamp(k, 0, 1) * 0.5f);
        });
        // The centre is kept in a local until here because a lambda cannot capture an out
        // parameter.
        c = at;
        return p;
    }

    /// <summary>The unlock notices' pictures: paint, rims or decals, and coins with keys for the coin and key prizes.</summary>
    public static Texture2D Unlock(Prize prize) => Get("unlock-" + prize, () =>
    {
        var p = NoticeCard("unlock-" + prize, out var c);
        // Both kinds get the same drawing, though each is cached under its own key. The others go
        // through DrawPrize with level 0, so an upgrade would show no lit pips.
        if (prize is Prize.Coins or Prize.Keys)
        {
            CoinPile(p, c + V(-22, 10), 0.8f);
            KeyAt(p, c + V(26, -36), 0.62f);
        }
        else DrawPrize(p, prize, c, prize == Prize.Decals ? 1.4f : 1.05f, 0);
        return p.Finish();
    });

    /// <summary>The picture of the jeep notice.</summary>
    public static Texture2D JeepPicture => Get("unlock-jeep", () =>
    {
        var p = NoticeCard("unlock-jeep", out var c);
        // The jeep's grid is roughly 200 by 100, so stepping back by half of it centres the jeep
        // on the glow.
        Jeep(p, c - V(100, 50), 1);
        return p.Finish();
    });

    // ------------------------------------------------------------------ promoted games

    /// <summary>
    /// The picture of one of the three promoted games (0, 1, 2), drawn on a 240 x 150 grid and painted at 1.5 times
    /// that, so a tile stays sharp at 1920 x 1080.
    /// </summary>
    public static Texture2D PromoTile(int index) => Get("promo-" + index, () =>
    {
        const float k = 1.5f;
        var p = new Painter("promo-" + index, (int)(240 * k), (int)(150 * k));
        static Vector2 W(float x, float y) => new(x * k, y * k);
        // The tile's rounded outline, in painted pixels. Scenery that would spill over the edge is
        // limited to it by taking the larger of the two distances, which keeps only what lies
        // inside both.
        float Frame(Vector2 q) => Sdf.RoundRect(q, W(120, 75), W(120, 75), 20 * k);
        // Any index other than 0 or 1 paints the dunes, each under its own cache key.
        switch (index)
        {
            case 0: // hills and a red car climbing
                p.Shape(Frame, q => Color.Lerp(Color.Hex("#7FD8FF"), Color.Hex("#D8F4FF"), q.Y / (150 * k)));
                // Only the top of a large circle shows: centred at y 210 with radius 130, the hill
                // peaks at y 80 on the grid.
                p.Shape(q => MathF.Max(Frame(q), Sdf.Circle(q, W(60, 210), 130 * k)), Color.Hex("#5BC456"));
                p.Shape(q => MathF.Max(Frame(q), Sdf.Circle(q, W(210, 230), 120 * k)), Color.Hex("#3FA63F"));
                p.Circle(W(196, 32), 16 * k, Color.Hex("#FFE27A"));
                CarSide(p, W(70, 44), 0.5f * k, Color.Hex("#FF5A4F"), Color.Hex("#B3201A"), flames: false);
                break;
            case 1: // a night city with a cyan drift car
                p.Shape(Frame, q => Color.Lerp(Color.Hex("#2A1B5C"), Color.Hex("#7A3FA8"), q.Y / (150 * k)));
                for (int i = 0; i < 7; i++)
                {
                    // The remainder gives uneven but repeatable heights: 40, 77, 64, 51, 88, 75
                    // and 62. The towers reach down to y 150, and the road painted afterwards
                    // covers them from 108.
                    float x = 10 + i * 33, h = 40 + (i * 37 % 50);
                    p.RoundRect(x * k, (110 - h) * k, 28 * k, (h + 40) * k, 3 * k, Color.Hex("#1B1240"));
                    for (int w = 0; w < 3; w++)
                        p.RoundRect((x + 6 + (w % 2) * 10) * k, (118 - h + w * 14) * k, 6 * k, 6 * k, 1 * k, Color.Hex("#FFD54A"));
                }
                // The distance 108 * k - q.Y is negative below the road's upper edge, so this
                // fills the strip from there to the tile's foot.
                p.Shape(q => MathF.Max(Frame(q), q.Y > 150 * k ? 1 : 108 * k - q.Y), Color.Hex("#24203A"));
                CarSide(p, W(64, 78), 0.55f * k, Color.Hex("#2EC5FF"), Color.Hex("#1478FF"), flames: false);
                break;
            default: // dunes and a jumping jeep
                p.Shape(Frame, q => Color.Lerp(Color.Hex("#FFB35C"), Color.Hex("#FFE0A8"), q.Y / (150 * k)));
                p.Circle(W(50, 36), 18 * k, Color.Hex("#FFF4C2"));
                p.Shape(q => MathF.Max(Frame(q), Sdf.Circle(q, W(40, 250), 140 * k)), Color.Hex("#E89A48"));
                p.Shape(q => MathF.Max(Frame(q), Sdf.Circle(q, W(220, 260), 150 * k)), Color.Hex("#D0803A"));
                Jeep(p, W(80, 30), 0.5f * k);
                break;
        }
        // The border comes last to lie over the scene. It covers distances from -4 * k to 0, a
        // band 6 pixels wide that stays wholly inside the outline.
        p.Shape(q => MathF.Abs(Frame(q) + 2 * k) - 2 * k, Paper.WithAlpha(0.55f));
        return p.Finish();
    });
}
