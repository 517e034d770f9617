/*
 * Computes the road, scenery and sea images pixel by pixel from hashed noise and stripe
 * arithmetic, then wraps them in materials that callers get from a property or method. Hash feeds
 * Rand, Rand feeds Noise and Noise feeds Fbm; the painters combine these with Smooth, Band and the
 * colour fields, and Paint writes the outcome into a repeating texture. Each fixed texture sits in
 * a lazy field, so building a material pulls its texture and the first pull does the painting.
 * Prepare can take that cost early, but no call order is required. Banner textures and materials
 * sit in two caches under string keys. Pixels depend only on coordinates, fixed seeds and colours,
 * so repainting gives the same image.
 */
using System.Runtime.CompilerServices;
using Skyway.Engine.Rendering;

namespace Skyway.Game.Content.Levels;

/// <summary>
/// The track's textures, painted by code once per process, and its materials, made once per look and
/// shared by every level that uses them (a level only ever reads them).
/// </summary>
public static class TrackArt
{
    // ------------------------------------------------------------------ noise

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static uint Hash(int x, int y, int seed)
    {
        // The products are meant to overflow and wrap at 32 bits; in a checked build they would
        // throw without this block.
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            // Folding the high bits down before and after the multiply lets them affect the low
            // bits, which are the ones Rand keeps.
            h = (h ^ (h >> 13)) * 1274126177u;
            return h ^ (h >> 16);
        }
    }

    /// <summary>
    /// Keeps the low 24 bits, as many as a float holds exactly, and divides by their largest value,
    /// so both 0 and 1 can come out. The same cell and seed give the same number.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Rand(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFFFF) / (float)0xFFFFFF;

    /// <summary>Smooth value noise that repeats every <paramref name="period"/> cells, 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Noise(float x, float y, int period, int seed)
    {
        // Floor, not a plain cast, because a cast rounds towards zero: -0.5 must fall in cell -1
        // with a fraction of 0.5, not in cell 0 with a negative one.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Eases the fraction so the slope is zero at each cell border; straight blending would
        // show the grid as creases.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        // The second remainder brings negative cells into range, as % keeps the sign in C#. With a
        // period of 8, cell -1 becomes 7 and cell 8 becomes 0, which is what joins opposite edges.
        int Wrap(int v) => ((v % period) + period) % period;
        float a = Rand(Wrap(x0), Wrap(y0), seed), b = Rand(Wrap(x0 + 1), Wrap(y0), seed);
        float c = Rand(Wrap(x0), Wrap(y0 + 1), seed), d = Rand(Wrap(x0 + 1), Wrap(y0 + 1), seed);
        // Blends the two upper corners by fx, the two lower ones likewise, then the two results by
        // fy. The result stays within the range of the four corners.
        return (a + (b - a) * fx) + ((c + (d - c) * fx) - (a + (b - a) * fx)) * fy;
    }

    /// <summary>Three octaves of tiling noise over a w x h texture, 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Fbm(int px, int py, int w, int h, int cells, int seed)
    {
        float sum = 0, amp = 0.55f, total = 0;
        for (int o = 0; o < 3; o++)
        {
            // Cells double with each octave, and the same count is passed to Noise as its period.
            // A texture's width spans exactly c cells, so every octave meets itself at the edge: 8
            // cells on 256 pixels gives cells 32, 16 and 8 pixels wide.
            int c = cells << o;
            sum += amp * Noise(px * c / (float)w, py * c / (float)h, c, seed + o * 31);
            total += amp;
            amp *= 0.5f;
        }
        // The weights 0.55, 0.275 and 0.1375 add up to 0.9625; dividing by that sum brings the
        // result back to 0..1.
        return sum / total;
    }

    /// <summary>
    /// Calls the painter once per pixel, row by row from y = 0, and stores four bytes each in the
    /// order red, green, blue, alpha. Repeat is set on each texture, so a painter whose pattern
    /// should run on unbroken must match at opposite edges.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Texture2D Paint(string name, int w, int h, Func<int, int, Color> pixel)
    {
        var tex = new Texture2D(name, w, h) { Repeat = true };
        var px = tex.Pixels;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var c = pixel(x, y);
            // Rows lie one after another: in a texture 128 wide, pixel (3, 2) starts at byte (2 *
            // 128 + 3) * 4 = 1036.
            int i = (y * w + x) * 4;
            px[i] = c.R8; px[i + 1] = c.G8; px[i + 2] = c.B8; px[i + 3] = c.A8;
        }
        // Comes after the last pixel is written, so the change is announced only for a complete
        // image.
        tex.MarkChanged();
        return tex;
    }

    static float Smooth(float edge0, float edge1, float x)
    {
        // The two edges must differ, since their distance is the divisor. Going from 0.86 to 0.97,
        // an x of 0.915 gives t = 0.5 and a result of 0.5; beyond the edges the clamp holds it at
        // 0 or 1.
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>1 inside [a, b] with soft edges of <paramref name="soft"/>.</summary>
    static float Band(float x, float a, float b, float soft) => Smooth(a - soft, a + soft, x) * (1 - Smooth(b - soft, b + soft, x));

    static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);


    // Colours painted into textures, parsed once.
    static readonly Color CFFFFFF = Color.White;
    /// <summary>
    /// Painters run per pixel, 131,072 times for the asphalt, so they read these fields rather than
    /// parse hex text. Each name carries the digits of its value, so changing a colour means
    /// renaming its field too.
    /// </summary>
    static readonly Color C0E6A3A = Color.Hex("#0E6A3A");
    static readonly Color C141414 = Color.Hex("#141414");
    static readonly Color C1A1E2A = Color.Hex("#1A1E2A");
    static readonly Color C202226 = Color.Hex("#202226");
    static readonly Color C242C40 = Color.Hex("#242C40");
    static readonly Color C3C6A92 = Color.Hex("#3C6A92");
    static readonly Color C41454B = Color.Hex("#41454B");
    static readonly Color C7CFF6A = Color.Hex("#7CFF6A");
    static readonly Color C8A9098 = Color.Hex("#8A9098");
    static readonly Color C9CC8E8 = Color.Hex("#9CC8E8");
    static readonly Color CC4C2BC = Color.Hex("#C4C2BC");
    static readonly Color CD42A2E = Color.Hex("#D42A2E");
    static readonly Color CD8262A = Color.Hex("#D8262A");
    static readonly Color CE02A2A = Color.Hex("#E02A2A");
    static readonly Color CE4DED2 = Color.Hex("#E4DED2");
    static readonly Color CF2F4F6 = Color.Hex("#F2F4F6");
    static readonly Color CF4F4EE = Color.Hex("#F4F4EE");
    static readonly Color CF6F6F2 = Color.Hex("#F6F6F2");
    static readonly Color CF8F8F8 = Color.Hex("#F8F8F8");
    static readonly Color CFFC21A = Color.Hex("#FFC21A");
    static readonly Color CFFD98A = Color.Hex("#FFD98A");
    static readonly Color CFFF2C8 = Color.Hex("#FFF2C8");

    // ------------------------------------------------------------------ textures

    /// <summary>How many metres of road one asphalt texture covers along the road.</summary>
    public const float AsphaltMetres = 16;

    /// <summary>Across: the whole road width; along: 16 m with two 4-m dashes of the centre line.</summary>
    static readonly Lazy<Texture2D> asphalt = ArtCache.Once(() => Paint("asphalt", 256, 512, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        // The added half samples the middle of each pixel, which keeps mirrored marks at equal
        // distances from both sides.
        float u = (x + 0.5f) / 256f, v = (y + 0.5f) / 512f;
        float n = Fbm(x, y, 256, 512, 8, 11);
        float grit = Rand(x, y, 5);
        var baseCol = C41454B;
        // Noise moves the brightness between 0.86 and 1.08; on top of that about 7% of pixels are
        // lightened and 5% darkened as grit.
        var c = baseCol * (0.86f + 0.22f * n + (grit > 0.93f ? 0.12f : 0) - (grit < 0.05f ? 0.08f : 0));
        // Darker tyre paths in each lane.
        float wear = Band(u, 0.18f, 0.32f, 0.04f) + Band(u, 0.68f, 0.82f, 0.04f);
        // The two wear bands are centred on u = 0.25 and 0.75 and do not overlap, so wear stays
        // within 0..1 and darkens by at most 8%.
        c *= 1 - 0.08f * wear;
        var paint = CF4F4EE;
        float edge = Band(u, 0.055f, 0.085f, 0.004f) + Band(u, 0.915f, 0.945f, 0.004f);
        // The product limits the dashes to a strip about 4 pixels wide at the centre. At 16 m per
        // texture, v 0 to 0.25 and 0.5 to 0.75 are metres 0 to 4 and 8 to 12, leaving 4 m gaps.
        float dash = Band(u, 0.492f, 0.508f, 0.003f) * (Band(v, 0.0f, 0.25f, 0.004f) + Band(v, 0.5f, 0.75f, 0.004f));
        // The noise thins the paint to between 85% and 100% cover, so some asphalt shows through
        // the lines.
        float mark = Math.Clamp(edge + dash, 0, 1) * (0.85f + 0.15f * n);
        // Alpha is set last, whatever the colour arithmetic did to it, so the road stays opaque.
        return Mix(c, paint, mark) with { A = 1 };
    }));

    static readonly Lazy<Texture2D> kerb = ArtCache.Once(() => Paint("kerb", 64, 128, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        float v = (y + 0.5f) / 128f, u = (x + 0.5f) / 64f;
        bool red = v < 0.5f;
        var c = red ? CD8262A : CF6F6F2;
        // Half a sine wave across the width: 0.9 at both sides and 1 in the middle, which makes
        // the kerb look rounded.
        float shade = 0.9f + 0.1f * MathF.Sin(u * MathF.PI);
        return (c * (shade * (0.94f + 0.06f * Rand(x, y, 3)))) with { A = 1 };
    }));

    /// <summary>Along: 4 m; up: the barrier's face from its foot (v = 1) to its top (v = 0).</summary>
    static readonly Lazy<Texture2D> rail = ArtCache.Once(() => Paint("rail", 128, 64, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        float u = (x + 0.5f) / 128f, v = (y + 0.5f) / 64f;
        var white = CF2F4F6;
        var red = CD42A2E;
        var grey = C8A9098;
        Color c;
        // Grey foot, then white top, then a two by two check between them, split at 0.44, the
        // middle of 0.1 and 0.78. At u = 0.25, v = 0.3 both tests are true, so red; at v = 0.6
        // they differ, so white.
        if (v > 0.78f) c = grey * 0.85f;
        else if (v < 0.1f) c = white * 0.92f;
        else c = (u < 0.5f) == (v < 0.44f) ? red : white;
        // One joint is split over the two ends of the texture, and its halves meet where the
        // texture repeats.
        float seam = Band(u, 0.0f, 0.012f, 0.004f) + Band(u, 0.988f, 1f, 0.004f);
        c *= 1 - 0.35f * seam;
        return (c * (0.95f + 0.05f * Rand(x, y, 8))) with { A = 1 };
    }));

    /// <summary>Yellow and black chevrons pointing along the road (4 m per texture).</summary>
    static readonly Lazy<Texture2D> hazard = ArtCache.Once(() => Paint("hazard", 128, 128, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        float u = (x + 0.5f) / 128f, v = (y + 0.5f) / 128f;
        float w = MathF.Abs(u - 0.5f);
        // Distance from the centre line shifts the stripes, by 0.4 of the texture at the sides,
        // which bends them into chevrons. The factor 4 must stay whole for the stripes to join
        // from one repeat to the next.
        float phase = (v - w * 0.8f) * 4;
        // Subtracting the floor gives a fraction in 0..1 for negative phases too: at v = 0 and w =
        // 0.5, phase is -1.6 and the fraction 0.4, so yellow.
        bool yellow = (phase - MathF.Floor(phase)) < 0.5f;
        var c = yellow ? CFFC21A : C202226;
        return (c * (0.9f + 0.1f * Fbm(x, y, 128, 128, 4, 21))) with { A = 1 };
    }));

    /// <summary>Green boost pad with bright arrows.</summary>
    static readonly Lazy<Texture2D> boost = ArtCache.Once(() => Paint("boost", 128, 128, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        float u = (x + 0.5f) / 128f, v = (y + 0.5f) / 128f;
        float w = MathF.Abs(u - 0.5f);
        // Two arrows per texture; a whole factor keeps them evenly spaced across repeats.
        float phase = (1 - v + w * 1.1f) * 2;
        float f = phase - MathF.Floor(phase);
        var c = Mix(C0E6A3A, C7CFF6A, f < 0.35f ? 1 : 0);
        return c with { A = 1 };
    }));

    static readonly Lazy<Texture2D> concrete = ArtCache.Once(() => Paint("concrete", 128, 128, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        float n = Fbm(x, y, 128, 128, 6, 41);
        // Rows 0, 1, 64 and 65 are darkened by 20%, giving two evenly spaced joints per texture.
        float seam = (y % 64 < 2) ? 0.8f : 1f;
        return (CC4C2BC * ((0.82f + 0.28f * n) * seam)) with { A = 1 };
    }));

    /// <summary>Grey grain, tinted by the material: grass, sand, rock.</summary>
    static readonly Lazy<Texture2D> grain = ArtCache.Once(() => Paint("grain", 128, 128, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        float n = Fbm(x, y, 128, 128, 5, 77);
        float fleck = Rand(x, y, 9) > 0.9f ? 0.1f : 0;
        float g = 0.74f + 0.34f * n + fleck;
        return new Color(g, g, g);
    }));

    /// <summary>Light and dark rows: the furrows of a field (one texture across 24 m, 6 m along).</summary>
    static readonly Lazy<Texture2D> furrows = ArtCache.Once(() => Paint("furrows", 64, 64, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        // Eight whole waves over 64 pixels put a furrow every 8 pixels, or 3 m when the texture
        // covers 24 m, and let the sides join. Only x counts, so the rows run along v.
        float row = 0.5f + 0.5f * MathF.Sin((x + 0.5f) / 64f * MathF.Tau * 8);
        float g = 0.82f + 0.12f * row + 0.08f * Fbm(x, y, 64, 64, 4, 55);
        return new Color(g, g, g);
    }));

    /// <summary>Wave crests on light water, tinted by the sky's sea colour.</summary>
    static readonly Lazy<Texture2D> sea = ArtCache.Once(() => Paint("sea", 256, 256, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        float u = x / 256f, v = y / 256f;
        float n = Fbm(x, y, 256, 256, 4, 101);
        // Six whole waves along v, bent by noise that tiles itself, so the crests still join at
        // the edges.
        float waves = MathF.Sin((v * 6 + n * 1.6f) * MathF.Tau) * 0.5f + 0.5f;
        // Foam needs both a wave near its peak and a high patch in a second noise, which breaks
        // the crests into short pieces instead of full lines.
        float crest = Smooth(0.86f, 0.97f, waves) * Smooth(0.35f, 0.75f, Fbm(x, y, 256, 256, 3, 7));
        float swell = 0.8f + 0.25f * MathF.Sin((u * 3 + v * 2 + n) * MathF.Tau) * 0.5f;
        float g = Math.Clamp(0.72f * swell + 0.12f * n, 0, 1);
        var c = new Color(g, g, g);
        return Mix(c, new Color(1.35f, 1.35f, 1.35f), crest * 0.55f) with { A = 1 };
    }));

    /// <summary>One 8 x 8 m block of windows (4 across, 2 floors); <paramref name="night"/> lights most of them.</summary>
    static Texture2D Facade(bool night) => Paint(night ? "facade-night" : "facade", 128, 128, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        int cx = x / 32, cy = y / 64;
        float lx = (x % 32) / 32f, ly = (y % 64) / 64f;
        bool window = lx > 0.16f && lx < 0.84f && ly > 0.28f && ly < 0.82f;
        if (night)
        {
            if (!window) return C1A1E2A;
            // Hashes the window's cell, not the pixel, so a whole window is lit or dark; about 70%
            // are lit. The next line uses another seed, so the shade does not follow from this
            // draw.
            bool lit = Rand(cx, cy, 404) > 0.3f;
            return lit ? Mix(CFFD98A, CFFF2C8, Rand(cx, cy, 405)) : C242C40;
        }
        if (!window) return (CE4DED2 * (0.92f + 0.08f * Rand(x, y, 2))) with { A = 1 };
        float glint = ly < 0.5f ? 0.12f : 0;
        return Mix(C3C6A92, C9CC8E8, glint + 0.25f * Rand(cx, cy, 406));
    });

    /// <summary>
    /// Facade paints anew on each call; these two fields are what keep one day and one night copy.
    /// </summary>
    static readonly Lazy<Texture2D> facadeDay = ArtCache.Once(() => Facade(false));
    static readonly Lazy<Texture2D> facadeNight = ArtCache.Once(() => Facade(true));

    /// <summary>Black and white squares, 16 across and 2 down.</summary>
    static readonly Lazy<Texture2D> checker = ArtCache.Once(() => Paint("checker", 256, 32, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        ((x / 16) + (y / 16)) % 2 == 0 ? CF8F8F8 : C141414));

    /// <summary>Red and white diagonal bars of a hurdle.</summary>
    static readonly Lazy<Texture2D> hurdle = ArtCache.Once(() => Paint("hurdle", 128, 32, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        // The bars slant because x and y pull the phase in opposite ways, which makes it negative
        // where y exceeds x. At x = 0, y = 6 it is -0.25, its fraction 0.75, so white.
        float phase = (x - y) / 24f;
        return (phase - MathF.Floor(phase)) < 0.5f ? CE02A2A : CF8F8F8;
    }));

    /// <summary>A soft round glow, brightest in the middle: the light a street lamp throws on the road.</summary>
    static readonly Lazy<Texture2D> pool = ArtCache.Once(() =>
    {
        var t = Paint("lamp-pool", 64, 64, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float dx = (x + 0.5f) / 32f - 1, dy = (y + 0.5f) / 32f - 1;
            // Corners lie up to about 1.39 from the centre. Without the limit, the squared falloff
            // below would rise again there to about 0.15 and light the corners.
            float r = MathF.Min(1, MathF.Sqrt(dx * dx + dy * dy));
            float g = (1 - r) * (1 - r);
            return new Color(g, g * 0.9f, g * 0.7f, 1);
        });
        return t;
    });

    /// <summary>
    /// Paints every track texture now (safe on any thread), so the first level scene does not pay for it;
    /// the app can call this while its splash screen shows.
    /// </summary>
    public static void Prepare()
    {
        // Reading Value is what forces the painting. A texture left out of this list still works
        // but is painted on first use; banners are not here because they depend on an accent
        // colour.
        foreach (var t in new[] { asphalt, kerb, rail, hazard, boost, concrete, grain, sea, checker, hurdle, facadeDay, facadeNight, pool, furrows })
            _ = t.Value;
    }

    static readonly ArtCache<Texture2D> banners = new();

    /// <summary>Bold diagonal stripes of the level's colour and white, with dark edges: start gantries and checkpoints.</summary>
    public static Texture2D BannerTexture(Color accent) => banners.Get(ArtCache.Key(accent), () =>
        Paint("banner-" + ArtCache.Key(accent), 128, 32, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            // Three dark rows at the top (0 to 2) and three at the bottom (29 to 31).
            if (y < 3 || y > 28) return CFFFFFF * 0.15f;
            float phase = (x + y) / 32f;
            return (phase - MathF.Floor(phase)) < 0.55f ? accent : CFFFFFF;
        }));

    public static Texture2D Asphalt => asphalt.Value;
    public static Texture2D Kerb => kerb.Value;
    public static Texture2D Rail => rail.Value;
    public static Texture2D Hazard => hazard.Value;
    public static Texture2D Boost => boost.Value;
    public static Texture2D Concrete => concrete.Value;
    public static Texture2D Grain => grain.Value;
    public static Texture2D Sea => sea.Value;
    public static Texture2D Furrows => furrows.Value;
    public static Texture2D Checker => checker.Value;
    public static Texture2D HurdleBars => hurdle.Value;
    public static Texture2D FacadeFor(bool night) => night ? facadeNight.Value : facadeDay.Value;

    // ------------------------------------------------------------------ materials

    static readonly ArtCache<Material> materials = new();

    /// <summary>
    /// Every argument that changes a material must be part of its key, or the first one made would
    /// be handed out for all. The instances are shared, so changing a property on one changes it
    /// wherever it is used.
    /// </summary>
    public static Material Road => materials.Get("road", () => new Material("road") { Texture = Asphalt, Specular = 0.08f, Shininess = 12 });
    public static Material DeckSide(Color accent) => materials.Get("deck-" + ArtCache.Key(accent), () =>
        new Material("deck-side", Color.Lerp(Color.Hex("#D8D6D0"), accent, 0.35f)) { Texture = Concrete });
    /// <summary>
    /// The flag becomes part of the key ("kerbTrue", "kerbFalse"), so day and night are separate
    /// materials; the night one gives off a little light of its own to stay visible in the dark.
    /// </summary>
    public static Material KerbMaterial(bool night) => materials.Get("kerb" + night, () =>
        new Material("kerb") { Texture = Kerb, Emission = night ? new Color(0.16f, 0.1f, 0.1f) : Color.Black });
    public static Material RailMaterial(bool night) => materials.Get("rail" + night, () =>
        new Material("rail") { Texture = Rail, Specular = 0.2f, Emission = night ? new Color(0.14f, 0.12f, 0.12f) : Color.Black });
    public static Material RampMaterial => materials.Get("ramp", () => new Material("ramp") { Texture = Hazard, Specular = 0.15f });
    public static Material BoostMaterial => materials.Get("boost", () =>
        new Material("boost") { Texture = Boost, Emission = new Color(0.05f, 0.25f, 0.08f) });
    public static Material Pillar => materials.Get("pillar", () => new Material("pillar") { Texture = Concrete });
    public static Material SeaMaterial(Color tint) => materials.Get("sea-" + ArtCache.Key(tint), () =>
        new Material("sea", tint) { Texture = Sea, Specular = 0.55f, Shininess = 48, TextureScale = new(1, 1) });
    /// <summary>
    /// The ground materials share the one grain texture and differ only in colour.
    /// </summary>
    public static Material Grass => materials.Get("grass", () => new Material("grass", Color.Hex("#5FA83E")) { Texture = Grain });
    public static Material Meadow => materials.Get("meadow", () => new Material("meadow", Color.Hex("#7DB84A")) { Texture = Grain });
    public static Material Sand => materials.Get("sand", () => new Material("sand", Color.Hex("#E8D29A")) { Texture = Grain });
    public static Material Rock => materials.Get("rock", () => new Material("rock", Color.Hex("#8C8A86")) { Texture = Grain });
    public static Material RedRock => materials.Get("redrock", () => new Material("redrock", Color.Hex("#C07A4E")) { Texture = Grain });
    /// <summary>Rows of a ploughed or planted field; each field's own colour comes from its vertices.</summary>
    public static Material Field => materials.Get("field", () => new Material("field") { Texture = Furrows });
    public static Material Trunk => materials.Get("trunk", () => new Material("trunk", Color.Hex("#7A5234")));
    public static Material Foliage => materials.Get("foliage", () => new Material("foliage", Color.White));
    /// <summary>
    /// Unlit at night, so the painted windows keep their brightness however dark the scene lighting
    /// is.
    /// </summary>
    public static Material FacadeMaterial(bool night) => materials.Get("facade" + night, () =>
        new Material("facade") { Texture = FacadeFor(night), Unlit = night });
    public static Material Roof => materials.Get("roof", () => new Material("roof", Color.Hex("#6A6E78")) { Texture = Grain });
    public static Material Cloud(Color tint) => materials.Get("cloud-" + ArtCache.Key(tint), () =>
        new Material("cloud", tint) { Unlit = true });
    public static Material Metal(Color accent) => materials.Get("metal-" + ArtCache.Key(accent), () =>
        new Material("gate", accent) { Specular = 0.5f, Shininess = 40 });
    public static Material CheckerMaterial => materials.Get("checker", () => new Material("checker") { Texture = Checker, DoubleSided = true });
    /// <summary>
    /// The texture cache uses the same key text, but it is a separate cache, so the two do not
    /// collide.
    /// </summary>
    public static Material Banner(Color accent) => materials.Get("banner-" + ArtCache.Key(accent), () =>
        new Material("banner") { Texture = BannerTexture(accent), DoubleSided = true, Emission = accent * 0.18f });
    public static Material LampPole => materials.Get("lamp-pole", () => new Material("lamp-pole", Color.Hex("#5A6068")) { Specular = 0.3f });
    public static Material LampHead(bool night) => materials.Get("lamp-head" + night, () => night
        ? new Material("lamp-head", Color.Hex("#FFE6A8")) { Unlit = true, Fog = false }
        : new Material("lamp-head", Color.Hex("#D8DCE0")) { Specular = 0.4f });
    /// <summary>
    /// Additive drawing adds the glow to the road beneath; the texture fades to black, which adds
    /// nothing, so no square outline shows.
    /// </summary>
    public static Material LampPool => materials.Get("lamp-pool", () =>
        new Material("lamp-pool", new Color(0.55f, 0.5f, 0.4f)) { Texture = pool.Value, Additive = true, Unlit = true });
    public static Material HurdleMaterial(bool night) => materials.Get("hurdle" + night, () =>
        new Material("hurdle") { Texture = HurdleBars, Specular = 0.2f, Emission = night ? new Color(0.35f, 0.2f, 0.2f) : Color.Black });
    public static Material Gold => materials.Get("gold", () =>
        new Material("gold", Color.Hex("#FFC928")) { Specular = 0.9f, Shininess = 60, Emission = new Color(0.22f, 0.14f, 0.0f) });
    public static Material Nitro => materials.Get("nitro", () =>
        new Material("nitro", Color.Hex("#2E8CFF")) { Specular = 0.9f, Shininess = 60, Emission = new Color(0.05f, 0.16f, 0.42f) });
    public static Material NitroCap => materials.Get("nitro-cap", () => new Material("nitro-cap", Color.Hex("#E8ECF0")) { Specular = 0.7f });
    public static Material Dark => materials.Get("dark", () => new Material("dark", Color.Hex("#2A2C30")));
}
