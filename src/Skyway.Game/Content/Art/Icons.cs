/*
 * Paints the game's pictures in code the first time each is asked for and hands back the same
 * texture afterwards. A picture gives Get a cache name and a recipe; the recipe layers shapes on a
 * Painter of fixed size and ends with Finish, which yields the texture. Coordinates are texture
 * pixels with y growing downwards, and later shapes cover earlier ones, so the order of the calls
 * is part of each drawing. The round driving controls share a base from ButtonFace and add their
 * own symbol. Because textures are shared, changing one's pixels changes it for everyone holding
 * it.
 */
using System.Numerics;
using Skyway.Engine.Rendering;

namespace Skyway.Game.Content.Art;

/// <summary>The game's icons and pictures, painted once per app run and shared.</summary>
public static class Icons
{
    /// <summary>
    /// Keyed by the name passed to Get. Reusing a name for a second picture would return the first
    /// one, and the second recipe would not run.
    /// </summary>
    static readonly Dictionary<string, Texture2D> Cache = new();

    /// <summary>
    /// The recipe runs inside the lock, so two threads asking together cannot paint a picture
    /// twice, though requests for other icons wait meanwhile. If a recipe throws, nothing is stored
    /// and the next request tries again.
    /// </summary>
    static Texture2D Get(string name, Func<Texture2D> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var t)) Cache[name] = t = make();
            return t;
        }
    }

    public static Texture2D Coin => Get("coin", () =>
    {
        var p = new Painter("coin", 128, 128);
        var c = new Vector2(64, 64);
        // The darker disc sits 4 pixels lower and shows as a rim under the coin. With radius 58 it
        // ends at y 126, just inside the 128-pixel texture.
        p.Circle(c + new Vector2(0, 4), 58, Color.Hex("#B8740A"));
        p.Shape(q => Sdf.Circle(q, c, 58), q => Color.Lerp(Color.Hex("#FFE27A"), Color.Hex("#F2A20C"), q.Y / 128f));
        p.Ring(c, 44, 6, Color.Hex("#D98A06"));
        p.Star(c, 30, 13, Color.Hex("#FFF4C2"));
        return p.Finish();
    });

    public static Texture2D Key => Get("key", () =>
    {
        var p = new Painter("key", 128, 128);
        var gold = Color.Hex("#FFC928");
        var dark = Color.Hex("#B8740A");
        // The dark shapes go first, a little wider and lower right, so they stay visible as an
        // outline once the gold is painted over them.
        p.Ring(new Vector2(40, 44), 24, 14, dark);
        p.Ring(new Vector2(38, 41), 24, 12, gold);
        p.Line(new Vector2(56, 58), new Vector2(108, 110), 14, dark);
        p.Line(new Vector2(54, 56), new Vector2(106, 108), 12, gold);
        p.Line(new Vector2(84, 86), new Vector2(96, 74), 11, gold);
        p.Line(new Vector2(97, 99), new Vector2(109, 87), 11, gold);
        return p.Finish();
    });

    public static Texture2D Star => Get("star", () =>
    {
        var p = new Painter("star", 128, 128);
        var c = new Vector2(64, 68);
        p.Star(c + new Vector2(0, 4), 60, 26, Color.Hex("#B8740A"));
        // Painter.Star takes a single colour, so the gradient face builds its points with
        // StarPoints and fills them as a polygon.
        p.Polygon(Painter.StarPoints(c, 58, 25, 5, -90), Color.Hex("#FFF06A"), Color.Hex("#FFAA00"));
        return p.Finish();
    });

    public static Texture2D Lock => Get("lock", () =>
    {
        var p = new Painter("lock", 128, 128);
        p.Ring(new Vector2(64, 50), 26, 12, Color.Hex("#C9D3E6"));
        // The body must follow the ring: the ring spans y 18 to 82, and the body covers it from y
        // 54 down, leaving only the shackle's arch.
        p.RoundRect(22, 54, 84, 64, 14, Color.Hex("#FFD54A"), Color.Hex("#E59A00"));
        p.Circle(new Vector2(64, 80), 9, Color.Hex("#6B4A00"));
        p.Line(new Vector2(64, 84), new Vector2(64, 100), 8, Color.Hex("#6B4A00"));
        return p.Finish();
    });

    /// <summary>The title art: a car flying off a ramp between floating road pieces.</summary>
    public static Texture2D TitleArt => Get("title-art", () =>
    {
        var p = new Painter("title-art", 640, 320);
        var road = Color.Hex("#3A4660");
        var edge = Color.Hex("#FF8A1F");
        p.Polygon([new(0, 250), new(250, 250), new(330, 180), new(330, 200), new(260, 272), new(0, 272)], road);
        p.Line(new Vector2(0, 250), new Vector2(250, 250), 5, edge);
        p.Line(new Vector2(250, 250), new Vector2(330, 180), 5, edge);
        p.Polygon([new(430, 230), new(640, 230), new(640, 252), new(430, 252)], road);
        p.Line(new Vector2(430, 230), new Vector2(640, 230), 5, edge);
        // Supports start 2 pixels above the underside of their road piece (272 on the left, 252 on
        // the right), so no gap shows. The lower colour has zero alpha, which fades them out; the
        // left pair would end at y 330 and is cut off at the texture's edge.
        foreach (var x in new[] { 60f, 170f, 520f, 610f })
            p.RoundRect(x, x < 400 ? 270 : 250, 16, 60, 4, Color.Hex("#7A86A3"), Color.Hex("#7A86A300"));
        // The car, nose up over the gap.
        var body = new[] { new Vector2(330, 150), new(350, 126), new(400, 112), new(432, 112), new(452, 124), new(470, 122), new(474, 140), new(336, 168) };
        p.Polygon(body, Color.Hex("#FF4F3A"), Color.Hex("#B3201A"));
        p.Polygon([new(364, 126), new(398, 116), new(428, 116), new(440, 126)], Color.Hex("#9FE3FF"));
        // Wheels come after the body so they overlap it. The rear one is 16 pixels lower than the
        // front, matching the body's tilt.
        p.Circle(new Vector2(360, 162), 15, Color.Hex("#1B1F2A"));
        p.Circle(new Vector2(360, 162), 7, Color.Hex("#C9D3E6"));
        p.Circle(new Vector2(448, 146), 15, Color.Hex("#1B1F2A"));
        p.Circle(new Vector2(448, 146), 7, Color.Hex("#C9D3E6"));
        // Speed streaks behind it.
        for (int i = 0; i < 4; i++)
            p.Line(new Vector2(250 - i * 30, 150 + i * 12), new Vector2(320 - i * 18, 146 + i * 8), 4, Color.Hex("#FFFFFFAA"));
        return p.Finish();
    });

    /// <summary>Pictures for the loading screens: tips of the game drawn as cards.</summary>
    public static Texture2D LoadingCard(int index) => Get($"loading-card-{index}", () =>
    {
        // The index is part of the cache name, so each value gets its own texture. Any value other
        // than 0 or 1 draws the green coin card: 2 and 7 look alike but are painted and stored
        // separately.
        var p = new Painter($"loading-card-{index}", 480, 270);
        var (top, bottom) = index switch
        {
            0 => (Color.Hex("#FF9A3C"), Color.Hex("#FF4F6A")),
            1 => (Color.Hex("#3CC8FF"), Color.Hex("#3C6BFF")),
            _ => (Color.Hex("#7BE36B"), Color.Hex("#1FA67A")),
        };
        p.RoundRect(0, 0, 480, 270, 28, top, bottom);
        switch (index)
        {
            case 0: // nitro flame
                p.Polygon([new(150, 135), new(300, 95), new(400, 135), new(300, 175)], Color.Hex("#FFF2A8"), Color.Hex("#FF7A1A"));
                p.Polygon([new(110, 135), new(190, 112), new(240, 135), new(190, 158)], Color.Hex("#FFFFFFCC"));
                break;
            case 1: // loop
                p.Ring(new Vector2(240, 140), 80, 22, Color.Hex("#1B2A4A"));
                p.Ring(new Vector2(240, 140), 80, 6, Color.Hex("#FFD54A"));
                // The dot sits at the top of the loop: ring centre y 140 less radius 80 gives 60.
                p.Circle(new Vector2(240, 60), 16, Color.Hex("#FF4F3A"));
                break;
            default: // coins
                for (int i = 0; i < 5; i++)
                    p.Circle(new Vector2(120 + i * 60, 140 + (i % 2) * 20), 26, Color.Hex("#FFD54A"));
                // Uses the same centres as the discs above, so both loops must change together.
                // They run from x 120 to 360, centred on the card's 240, and alternate between y
                // 140 and 160.
                for (int i = 0; i < 5; i++)
                    p.Ring(new Vector2(120 + i * 60, 140 + (i % 2) * 20), 17, 4, Color.Hex("#E59A00"));
                break;
        }
        return p.Finish();
    });

    /// <summary>A round driving button face: a ring and a symbol on a translucent disc.</summary>
    static Painter ButtonFace(string name, Color rim)
    {
        // Returns the painter unfinished so that the caller can draw its symbol on top; the caller
        // must then call Finish to get a texture.
        var p = new Painter(name, 160, 160);
        var c = new Vector2(80, 80);
        p.Circle(c, 76, new Color(0.05f, 0.08f, 0.16f, 0.55f));
        p.Ring(c, 70, 7, rim);
        return p;
    }

    public static Texture2D ArrowLeft => Get("arrow-left", () =>
        ButtonFace("arrow-left", Color.Hex("#FFFFFF")).Polygon([new(48, 80), new(100, 46), new(100, 114)], Color.Hex("#FFFFFF")).Finish());

    /// <summary>
    /// Mirrors the left arrow about the centre line x 80: its tip at 48 becomes 160 - 48 = 112.
    /// </summary>
    public static Texture2D ArrowRight => Get("arrow-right", () =>
        ButtonFace("arrow-right", Color.Hex("#FFFFFF")).Polygon([new(112, 80), new(60, 46), new(60, 114)], Color.Hex("#FFFFFF")).Finish());

    public static Texture2D BrakePedal => Get("brake", () =>
    {
        var p = ButtonFace("brake", Color.Hex("#FF5A4F"));
        p.RoundRect(50, 40, 60, 80, 12, Color.Hex("#FF7A6F"), Color.Hex("#C9302A"));
        // Four ridges at y 56, 72, 88 and 104, all within the pedal's 40 to 120; a new pedal
        // height needs a new spacing or count.
        for (int i = 0; i < 4; i++) p.Line(new Vector2(60, 56 + i * 16), new Vector2(100, 56 + i * 16), 5, Color.Hex("#7A1410"));
        return p.Finish();
    });

    public static Texture2D GasPedal => Get("gas", () =>
    {
        var p = ButtonFace("gas", Color.Hex("#3DDC6A"));
        p.RoundRect(56, 30, 48, 100, 12, Color.Hex("#6BF08F"), Color.Hex("#1F9A45"));
        // Five ridges from y 46 to 114, inside the pedal's 30 to 130.
        for (int i = 0; i < 5; i++) p.Line(new Vector2(64, 46 + i * 17), new Vector2(96, 46 + i * 17), 4, Color.Hex("#0F5A26"));
        return p.Finish();
    });

    public static Texture2D Nitro => Get("nitro", () =>
    {
        var p = ButtonFace("nitro", Color.Hex("#2EC5FF"));
        p.Polygon([new(80, 26), new(112, 78), new(100, 122), new(80, 134), new(60, 122), new(48, 78)], Color.Hex("#9FE9FF"), Color.Hex("#1478FF"));
        p.Polygon([new(80, 62), new(96, 96), new(80, 118), new(64, 96)], Color.Hex("#FFFFFF"));
        return p.Finish();
    });

    public static Texture2D Handbrake => Get("handbrake", () =>
    {
        var p = ButtonFace("handbrake", Color.Hex("#FFC928"));
        p.Ring(new Vector2(80, 80), 34, 10, Color.Hex("#FFC928"));
        p.RoundRect(70, 56, 10, 48, 3, Color.Hex("#FFC928"));
        // A small ring written out by hand: radius 14 and half width 5 cover 9 to 19 pixels from
        // (80, 70). The rectangle limits which pixels are visited, so it has to grow with the ring
        // or the edge is cut off.
        p.Shape(q => MathF.Abs(Sdf.Circle(q, new Vector2(80, 70), 14)) - 5, Color.Hex("#FFC928"), new Rectangle(60, 50, 40, 40));
        return p.Finish();
    });

    public static Texture2D CameraIcon => Get("camera", () =>
    {
        var p = new Painter("camera", 128, 128);
        p.RoundRect(14, 40, 100, 66, 14, Color.Hex("#FFFFFF"));
        // Overlaps the body's top by 8 pixels in the same white, so the two boxes read as one
        // outline.
        p.RoundRect(42, 28, 44, 20, 6, Color.Hex("#FFFFFF"));
        p.Circle(new Vector2(64, 73), 22, Color.Hex("#24407A"));
        p.Circle(new Vector2(64, 73), 12, Color.Hex("#9FE3FF"));
        return p.Finish();
    });

    public static Texture2D PauseIcon => Get("pause", () =>
    {
        var p = new Painter("pause", 128, 128);
        p.RoundRect(34, 24, 22, 80, 6, Color.Hex("#FFFFFF"));
        p.RoundRect(72, 24, 22, 80, 6, Color.Hex("#FFFFFF"));
        return p.Finish();
    });

    public static Texture2D SteeringWheel => Get("steering-wheel", () =>
    {
        var p = new Painter("steering-wheel", 256, 256);
        var c = new Vector2(128, 128);
        p.Ring(c, 104, 26, Color.Hex("#1B2236"));
        p.Ring(c, 104, 16, Color.Hex("#3A4660"));
        p.Line(c, new Vector2(34, 150), 22, Color.Hex("#3A4660"));
        p.Line(c, new Vector2(222, 150), 22, Color.Hex("#3A4660"));
        p.Line(c, new Vector2(128, 232), 22, Color.Hex("#3A4660"));
        // The hub is painted after the spokes to hide where they meet at the centre.
        p.Circle(c, 30, Color.Hex("#1B2236"));
        p.Circle(c, 18, Color.Hex("#FF8A1F"));
        p.RoundRect(118, 18, 20, 26, 4, Color.Hex("#FF8A1F"));
        return p.Finish();
    });

    /// <summary>
    /// The order follows the pictures of LoadingCard: nitro, loop, coins. A fourth tip would get
    /// the coin picture unless a case is added there.
    /// </summary>
    public static readonly string[] LoadingTips =
    [
        "Hold Shift for nitro: the bar refills as the clock runs",
        "Keep your speed up through loops or you will fall",
        "Coins and keys buy new cars, paint and upgrades",
    ];
}
