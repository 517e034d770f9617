/*
 * Paints small menu pictures in code and keeps each finished texture in a static cache. A property
 * or StageBadge passes Get a name and a painting function; the function runs on the first request
 * for that name, and later requests return the same texture, so callers share it. Shapes are given
 * as signed distances, negative inside: Max with a negated distance cuts a piece out, and
 * subtracting a number grows the shape. Later strokes cover earlier ones, so drawing order
 * matters.
 */
using System.Numerics;
using Skyway.Engine.Rendering;

namespace Skyway.Game.Content.Art;

/// <summary>The main menu's glyphs and the play-time reward's stage badges, painted once per app run.</summary>
public static class MenuArt
{
    static readonly Dictionary<string, Texture2D> Cache = new();

    /// <summary>
    /// The name alone identifies a picture: reusing one returns the first texture painted under it.
    /// </summary>
    static Texture2D Get(string name, Func<Texture2D> make)
    {
        // Painting happens inside the lock, so two threads asking at once cannot paint the same
        // picture twice; the second waits.
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var t)) Cache[name] = t = make();
            return t;
        }
    }

    static readonly Color Paper = Color.Hex("#FFFFFF"), Ink = Color.Hex("#13244A");

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A power sign: leave the game.</summary>
    public static Texture2D Power => Get("menu-power", () =>
    {
        var p = new Painter("menu-power", 96, 96);
        var c = V(48, 52);
        // The wedge opens upwards from the centre past the top edge. At the ring's middle radius,
        // 30 up, it is about 17 wide, leaving room for the upright stroke.
        Vector2[] gap = [c, V(30, -10), V(66, -10)];
        p.Shape(q => MathF.Max(MathF.Abs(Sdf.Circle(q, c, 30)) - 6, -Sdf.Polygon(q, gap)), Paper);
        p.Line(V(48, 12), V(48, 46), 12, Paper);
        return p.Finish();
    });

    /// <summary>Four tiles: more games.</summary>
    public static Texture2D Tiles => Get("menu-tiles", () =>
    {
        var p = new Painter("menu-tiles", 96, 96);
        // k % 2 is the column and k / 2 the row: k = 3 lands at 52, 52 and ends at 82, leaving the
        // same margin of 14 as at the start.
        for (int k = 0; k < 4; k++) p.RoundRect(14 + (k % 2) * 38, 14 + (k / 2) * 38, 30, 30, 8, Paper);
        return p.Finish();
    });

    /// <summary>A shield with a tick: privacy.</summary>
    public static Texture2D Shield => Get("menu-shield", () =>
    {
        var p = new Painter("menu-shield", 96, 96);
        Vector2[] shield = [V(48, 8), V(84, 20), V(80, 54), V(48, 88), V(16, 54), V(12, 20)];
        p.Shape(q => Sdf.Polygon(q, shield) - 2, Paper);
        p.Line(V(32, 48), V(44, 60), 9, Ink);
        p.Line(V(44, 60), V(66, 36), 9, Ink);
        return p.Finish();
    });

    /// <summary>A wrapped present.</summary>
    public static Texture2D Gift => Get("menu-gift", () =>
    {
        var p = new Painter("menu-gift", 128, 128);
        var red = Color.Hex("#E8413C");
        var gold = Color.Hex("#FFC928");
        p.Ring(V(48, 30), 14, 9, gold);
        p.Ring(V(80, 30), 14, 9, gold);
        // The lid starts at 40 and covers the feet of the bows, which reach below 44; the ribbon
        // comes last to run over lid and box.
        p.RoundRect(14, 40, 100, 26, 6, Color.Hex("#FF6B5E"), red);
        p.RoundRect(22, 64, 84, 54, 6, red, Color.Hex("#B22A26"));
        p.RoundRect(56, 40, 16, 78, 3, gold);
        return p.Finish();
    });

    /// <summary>A spanner: the garage.</summary>
    public static Texture2D Spanner => Get("menu-spanner", () =>
    {
        var p = new Painter("menu-spanner", 96, 96);
        var head = V(30, 30);
        Vector2[] jaw = [head, V(4, 10), V(20, -4)];
        p.Shape(q => MathF.Max(Sdf.Circle(q, head, 22), -Sdf.Polygon(q, jaw)), Paper);
        // The handle's round end has radius 9 at the head's centre; cutting that circle away keeps
        // it from filling the jaw again.
        p.Shape(q => MathF.Max(Sdf.Segment(q, head, V(78, 78)) - 9, -(Sdf.Circle(q, head, 9))), Paper);
        p.Circle(V(78, 78), 11, Paper);
        return p.Finish();
    });

    /// <summary>A stage badge of the play-time reward: a clock on a disc, steel until reached, gold after.</summary>
    public static Texture2D StageBadge(bool reached) => Get(reached ? "stage-gold" : "stage-steel", () =>
    {
        var p = new Painter(reached ? "stage-gold" : "stage-steel", 128, 128);
        var c = V(64, 64);
        var (top, bottom, rim) = reached
            ? (Color.Hex("#FFE27A"), Color.Hex("#F2A20C"), Color.Hex("#B8740A"))
            : (Color.Hex("#8FA0C0"), Color.Hex("#4F5F80"), Color.Hex("#2C3A58"));
        // Set 3 lower and 2 larger than the face, the rim shows 5 units at the bottom and is
        // hidden at the very top.
        p.Circle(c + V(0, 3), 60, rim);
        p.Shape(q => Sdf.Circle(q, c, 58), q => Color.Lerp(top, bottom, q.Y / 128f));
        p.Circle(c, 38, reached ? Paper : Color.Hex("#C9D3E6"));
        for (int k = 0; k < 12; k++)
        {
            float a = k * MathF.PI / 6;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Ticks stand 30 degrees apart; each third one is longer, reaching in to 25 instead of
            // 28, and thicker.
            p.Line(c + d * 32, c + d * (k % 3 == 0 ? 25 : 28), k % 3 == 0 ? 4 : 2.5f, Ink);
        }
        p.Line(c, c + V(0, -24), 6, Ink);
        p.Line(c, c + V(17, 8), 5, Color.Hex("#FF8A1F"));
        p.Circle(c, 5, Ink);
        return p.Finish();
    });
}
