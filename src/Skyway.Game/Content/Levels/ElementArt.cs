/*
 * Gives track elements their visible parts. Dress picks one builder by the kind's look, and that
 * builder adds renderers, particle systems, sounds or scripts to the element's object and to
 * children it makes. Builders take sized meshes and materials from keyed caches, while pickup
 * meshes and pictures are lazy values made when first read; Prepare reads the pictures early so
 * that dressing finds them painted. Whatever changes a cached mesh or material has to be part of
 * its key, because a later request with the same key gets the first result. The order in which a
 * builder creates children matters too, since they are known by number.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Skyway.Engine.Audio;
using Skyway.Engine.Physics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Game.Content.Art;
using Skyway.Game.Track;
using Skyway.Game.Track.Scripts;

namespace Skyway.Game.Content.Levels;

/// <summary>
/// How the track's elements look: pickups, hurdles, glass walls, crates, boom gates, signs for ramps and
/// wrong ways, the stop zone, loop portals, checkpoint curtains and boost glow. Every look is built in the
/// place's own frame (origin on the road at the place, +Z along the road, +Y up). Renderers sit on the place
/// or its direct children, where the renderer batches them; meshes, textures and materials are made once
/// and shared by every level.
/// </summary>
internal static class ElementArt
{
    /// <summary>
    /// Fills in an object that already stands at its place. Size is in the place's own frame: X
    /// across the road, Y up, Z along it. Only loops and ramps look at the place itself, for its
    /// links and its kind, and only pickups use the spinner. A look without a case here leaves the
    /// object as it was.
    /// </summary>
    public static void Dress(GameObject go, ElementPlace place, ElementKind kind, LevelData data, Vector3 size, PickupSpinner spinner)
    {
        switch (kind.Look)
        {
            case ElementLook.Pickup: Pickup(go, kind.Name, spinner); break;
            case ElementLook.Hurdle: Hurdle(go, size.X, data.SkyPreset.Night); break;
            case ElementLook.Glass: GlassWall(go, size, data.Accent); break;
            case ElementLook.Prop: Crates(go); break;
            case ElementLook.Gate: BoomGate(go, size, data); break;
            case ElementLook.WrongWay: WrongWaySign(go, size, data); break;
            case ElementLook.SetSwap: SwapArrows(go, data); break;
            case ElementLook.StopZone: StopZone(go, size, data); break;
            case ElementLook.LoopEntry: LoopPortals(go, place, data); break;
            case ElementLook.RampLip: RampSigns(go, place.Kind, data); break;
            case ElementLook.Checkpoint: CheckpointCurtain(go, data); break;
            case ElementLook.BoostPad: BoostGlow(go, size); break;
        }
    }

    /// <summary>Paints the elements' pictures now (safe on any thread), so the first level does not wait for them.</summary>
    public static void Prepare()
    {
        // Reading Value is what runs the painting; the result is dropped because the lazy field
        // keeps it. A picture missing from this list still works, but is painted when a level
        // first needs it.
        foreach (var t in new[] { WrongWayFace, CrateFace, GlassStreaks, StopFace, Chevron, BoostChevrons, CurtainFace, GateStripes })
            _ = t.Value;
        // These names must match the place kinds that RampSigns passes on, or the face painted
        // here is not the one asked for later. SimpleJump has no drawing of its own and gets the
        // default chevrons.
        foreach (var kind in new[] { "Jump", "JumpOne", "SimpleJump", "jumpZ", "jumpZMinus" }) RampFaceFor(kind);
    }

    // ------------------------------------------------------------------ materials

    static readonly ArtCache<Material> materials = new();

    /// <summary>
    /// The name alone is the key, so colour and shine count only on the first request. Two
    /// different colours must not share a name.
    /// </summary>
    static Material Plain(string name, string hex, float specular = 0.2f) => materials.Get(name, () => new Material(name, Color.Hex(hex)) { Specular = specular });
    static Material Post => Plain("element-post", "#3A3F48", 0.35f);
    static Material Chrome => Plain("element-chrome", "#DCE3EA", 0.8f);
    static Material Yellow => Plain("element-yellow", "#FFC21A", 0.3f);
    /// <summary>
    /// The colour is part of the key, so the hurdles' amber lamps and the gate's red ones stay
    /// separate materials. Unlit and free of fog, a lamp keeps its full colour at night and far
    /// down the road.
    /// </summary>
    static Material Lamp(string hex) => materials.Get("element-lamp-" + hex, () => new Material("element-lamp", Color.Hex(hex)) { Unlit = true, Fog = false });
    /// <summary>
    /// Keyed by colour, because it comes from the level's accent: levels with different accents
    /// need different glows, and levels with the same one share it.
    /// </summary>
    static Material Glow(Color c) => materials.Get("element-glow-" + ArtCache.Key(c), () =>
        new Material("element-glow", c) { Unlit = true, Additive = true, DoubleSided = true, Fog = false });

    /// <summary>
    /// Keyed by name and not by picture, so each face needs a name of its own; RampSigns puts the
    /// ramp kind into it. The small emission keeps a sign readable where little light falls on it.
    /// </summary>
    static Material Sign(string name, Texture2D face) => materials.Get("sign-" + name, () =>
        new Material("sign-" + name) { Texture = face, Specular = 0.25f, Emission = new Color(0.22f, 0.22f, 0.22f) });

    static Material GlassSheet => materials.Get("glass-sheet", () =>
        new Material("glass-sheet", new Color(0.62f, 0.88f, 1f, 0.34f)) { Texture = GlassStreaks.Value, Transparent = true, DoubleSided = true, Specular = 1, Shininess = 90 });
    static Material CrateWood => materials.Get("crate", () => new Material("crate") { Texture = CrateFace.Value, Specular = 0.05f });
    static Material Splinters => Plain("splinters", "#B07A3C", 0.05f);
    static Material StopPaint => materials.Get("stop-zone", () => new Material("stop-zone") { Texture = StopFace.Value, Specular = 0.1f });
    static Material SwapPaint => materials.Get("swap-arrows", () =>
        new Material("swap-arrows", new Color(1, 1, 1, 0.85f)) { Texture = Chevron.Value, Transparent = true });
    static Material BoostLight => materials.Get("boost-glow", () =>
        new Material("boost-glow", new Color(0.45f, 1f, 0.6f)) { Texture = BoostChevrons.Value, Additive = true, Unlit = true });
    /// <summary>
    /// Mixing in 35% white gives every channel some light, and the factor 0.8 keeps the added light
    /// below full. An accent channel of 0 becomes 0.35 * 0.8 = 0.28, and one of 1 becomes 0.8.
    /// </summary>
    static Material Curtain(Color accent) => materials.Get("curtain-" + ArtCache.Key(accent), () =>
        new Material("checkpoint-curtain", Color.Lerp(accent, Color.White, 0.35f) * 0.8f)
        { Texture = CurtainFace.Value, Additive = true, Unlit = true, DoubleSided = true, Fog = false });

    // ------------------------------------------------------------------ pictures

    static readonly Color SignRed = Color.Hex("#D71E28"), SignWhite = Color.Hex("#FFFFFF"), Ink = Color.Hex("#1C1E24");
    static readonly Color SignYellow = Color.Hex("#FFC21A"), SignOrange = Color.Hex("#FF8A1F");

    /// <summary>
    /// Twice as wide as high, like the 5.2 by 2.6 m board it goes on, so the disc stays round and
    /// the letters are not stretched.
    /// </summary>
    static readonly Lazy<Texture2D> WrongWayFace = ArtCache.Once(() =>
    {
        var p = new Painter("wrong-way", 256, 128);
        p.RoundRect(0, 0, 256, 128, 17, Color.Hex("#7A0C12"));
        p.RoundRect(4, 4, 248, 120, 14, Color.Hex("#F0323C"), SignRed);
        // Taking the absolute distance to the rounded rectangle's edge, less 2, turns the filled
        // shape into an outline 4 pixels wide that follows that edge.
        p.Shape(q => MathF.Abs(Sdf.RoundRect(q, new Vector2(128, 64), new Vector2(115, 52), 11)) - 2, SignWhite);
        // No entry: a white disc with a red bar.
        p.Circle(new Vector2(56, 64), 37, SignWhite);
        // Covers the white disc but for a rim 37 - 32 = 5 pixels wide. With the white bar painted
        // over it next, the symbol ends up as a red disc with a white rim and a white bar.
        p.Circle(new Vector2(56, 64), 32, SignRed);
        p.RoundRect(31, 57, 50, 14, 3, SignWhite);
        Letters.Word(p, "WRONG", new Vector2(171, 31), 33, 7.5f, SignWhite);
        Letters.Word(p, "WAY", new Vector2(171, 80), 33, 7.5f, SignWhite);
        return p.Finish();
    });

    /// <summary>A ramp's sign: a yellow board with what the ramp does drawn on it.</summary>
    static Texture2D RampFace(string kind)
    {
        var p = new Painter("ramp-" + kind, 64, 64);
        p.RoundRect(0, 0, 64, 64, 10, Ink);
        // Inset by 3 pixels, so the dark square painted before it is left showing as a border.
        p.RoundRect(3, 3, 58, 58, 8, SignYellow, SignOrange);
        var c = new Vector2(32, 32);
        switch (kind)
        {
            case "Jump":
            case "JumpOne":
                // Leaves an opening of 80 degrees on the right, from 320 round to 40. The
                // arrowhead below sits at the opening's upper end, near (46, 18), which makes the
                // ring read as a turn; the digit in the middle tells the two kinds apart.
                Arc(p, c - new Vector2(0, 2), 18, 5, 40, 320, Ink);
                p.Polygon([new(46, 12), new(56, 26), new(40, 26)], Ink);
                Letters.Word(p, kind == "Jump" ? "3" : "1", new Vector2(32, 30), 17, 4.5f, Ink);
                break;
            case "jumpZ":
            case "jumpZMinus":
                bool right = kind == "jumpZMinus";
                // The arch over the top is the same for both kinds, ending near (13, 33) and (51,
                // 33). Only the arrowhead changes ends: right for jumpZMinus, left for jumpZ, with
                // dir mirroring its corners.
                Arc(p, c + new Vector2(0, 8), 20, 5, 200, 340, Ink);
                var tip = right ? new Vector2(52, 36) : new Vector2(12, 36);
                float dir = right ? 1 : -1;
                p.Polygon([tip + new Vector2(dir * 5, -1), tip + new Vector2(-dir * 7, -10), tip + new Vector2(-dir * 8, 4)], Ink);
                p.RoundRect(23, 35, 18, 10, 3, Ink);
                break;
            default:
                // Any other kind gets two chevrons, one above the other, pointing up: each has its
                // tip at y and its feet 13 pixels lower.
                foreach (float y in new[] { 18f, 33f })
                {
                    p.Line(new Vector2(17, y + 13), new Vector2(32, y), 6, Ink);
                    p.Line(new Vector2(32, y), new Vector2(47, y + 13), 6, Ink);
                }
                break;
        }
        return p.Finish();
    }

    /// <summary>
    /// Paints part of a ring as a distance function, negative inside the stroke. Rows count
    /// downward, so angles run clockwise on the picture from the right-hand side. The bounds must
    /// satisfy 0 &lt;= fromDeg &lt; toDeg &lt;= 360; a sweep across the zero direction cannot be
    /// given as one arc.
    /// </summary>
    static void Arc(Painter p, Vector2 c, float r, float width, float fromDeg, float toDeg, Color color)
    {
        float a0 = fromDeg * MathF.PI / 180, a1 = toDeg * MathF.PI / 180;
        p.Shape(q =>
        {
            var d = q - c;
            float a = MathF.Atan2(d.Y, d.X);
            // Atan2 answers between -180 and 180 degrees, while the bounds run from 0 to 360. A
            // pixel at -40 degrees becomes 320 and can then be compared with them.
            if (a < 0) a += MathF.Tau;
            // Distance from the ring's middle line, less half the stroke. With radius 18 and width
            // 5, a pixel 19 from the centre gives 1 - 2.5 = -1.5, which is inside.
            float ring = MathF.Abs(d.Length() - r) - width / 2;
            if (a >= a0 && a <= a1) return ring;
            var e0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r;
            var e1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r;
            // Beyond the sweep the nearer end point counts, and a circle of half the stroke's
            // width about it gives the arc round ends.
            return MathF.Min(Vector2.Distance(q, e0), Vector2.Distance(q, e1)) - width / 2;
        }, color, new Rectangle(c.X - r - width, c.Y - r - width, 2 * (r + width), 2 * (r + width)));
    }

    static readonly ConcurrentDictionary<string, Lazy<Texture2D>> rampFaces = new();

    /// <summary>
    /// Two threads asking for the same new kind may each build a Lazy, but GetOrAdd stores one and
    /// hands that one to both, so they share its picture. This matters because Prepare may run
    /// beside a level being built.
    /// </summary>
    static Texture2D RampFaceFor(string kind) => rampFaces.GetOrAdd(kind, k => ArtCache.Once(() => RampFace(k))).Value;

    static readonly Lazy<Texture2D> CrateFace = ArtCache.Once(() =>
    {
        var p = new Painter("crate", 128, 128);
        p.Fill(Color.Hex("#C98B45"), Color.Hex("#A86C30"));
        for (int k = 1; k < 4; k++) p.Line(new Vector2(14, k * 32), new Vector2(114, k * 32), 3, Color.Hex("#8A5424"));
        p.Line(new Vector2(20, 20), new Vector2(108, 108), 16, Color.Hex("#9A5E28"));
        // The frame's middle line lies 57 pixels from the centre and the stroke reaches 7 to each
        // side, so it fills the outer 14 pixels. It comes after the planks and the brace in order
        // to cover the brace's ends.
        p.Shape(q => MathF.Abs(Sdf.RoundRect(q, new Vector2(64, 64), new Vector2(57, 57), 3)) - 7, Color.Hex("#7A4A1E"));
        foreach (var c in new[] { new Vector2(14, 14), new Vector2(114, 14), new Vector2(14, 114), new Vector2(114, 114) })
            p.Circle(c, 4, Color.Hex("#3A3F48"));
        return p.Finish();
    });

    static readonly Lazy<Texture2D> GlassStreaks = ArtCache.Once(() =>
    {
        var p = new Painter("glass", 128, 128);
        // The whole picture is white and differs only in alpha: the pane stays at 0.4 to 0.55, and
        // the streaks show up by being less see-through, at 0.7 to 0.9.
        p.Fill(new Color(1, 1, 1, 0.55f), new Color(1, 1, 1, 0.4f));
        p.Line(new Vector2(18, 70), new Vector2(70, 18), 10, new Color(1, 1, 1, 0.9f));
        p.Line(new Vector2(34, 84), new Vector2(84, 34), 4, new Color(1, 1, 1, 0.85f));
        p.Line(new Vector2(70, 120), new Vector2(120, 70), 6, new Color(1, 1, 1, 0.7f));
        return p.Finish();
    });

    // Across the road: u 0 (left) to 1 (right); along: v 0 the far end, 1 the near end, so the words read upright.
    static readonly Lazy<Texture2D> StopFace = ArtCache.Once(() =>
    {
        var p = new Painter("stop-zone", 128, 256);
        p.Fill(Color.Hex("#B8141B"), Color.Hex("#D21E26"));
        // Dashes every 16 pixels, mirrored between the two edges. The run goes from y = -64 to y =
        // 336, past both ends of the 256 rows, so that no slanted dash is missing at the top or
        // bottom.
        for (int k = -4; k < 22; k++)
        {
            float y = k * 16;
            p.Line(new Vector2(0, y), new Vector2(13, y + 11), 4.5f, SignWhite);
            p.Line(new Vector2(128, y), new Vector2(115, y + 11), 4.5f, SignWhite);
        }
        // Row 244 of 256 is close to v = 1, the near end, so an arriving car crosses this line
        // before it reaches the word.
        p.Line(new Vector2(20, 244), new Vector2(108, 244), 5, SignWhite);
        Letters.Word(p, "STOP", new Vector2(64, 195), 32, 7, SignWhite);
        return p.Finish();
    });

    /// <summary>
    /// The tip is at the small y, which Decal lays towards the far end, so the arrow points along
    /// the road.
    /// </summary>
    static readonly Lazy<Texture2D> Chevron = ArtCache.Once(() =>
    {
        var p = new Painter("chevron", 128, 128);
        p.Line(new Vector2(22, 96), new Vector2(64, 40), 22, SignWhite);
        p.Line(new Vector2(64, 40), new Vector2(106, 96), 22, SignWhite);
        return p.Finish();
    });

    // Chevrons pointing along u, on black (it is drawn adding light).
    static readonly Lazy<Texture2D> BoostChevrons = ArtCache.Once(() =>
    {
        var p = new Painter("boost-chevrons", 128, 128);
        p.Fill(Color.Black, Color.Black);
        p.Line(new Vector2(30, 14), new Vector2(86, 64), 20, SignWhite);
        p.Line(new Vector2(86, 64), new Vector2(30, 114), 20, SignWhite);
        return p.Finish();
    });

    // Bright at the road, fading upward, with soft bands that drift across.
    static readonly Lazy<Texture2D> CurtainFace = ArtCache.Once(() =>
    {
        // Repeats because the curtain's quad runs u past 1 on roads wider than 6 m, and because
        // the picture is scrolled.
        var tex = new Texture2D("curtain", 64, 64) { Repeat = true };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Row 0 is the top of the curtain. There up is about 0.99 and the fade almost 0;
                // in row 63 up is about 0.01 and the fade about 0.99.
                float up = 1 - (y + 0.5f) / 64f;
                float fade = MathF.Pow(1 - up, 1.6f);
                // Swings between 0.3 and 1. Three whole waves fit across the 64 pixels, so the
                // left and right edges meet without a seam when the picture repeats.
                float band = 0.65f + 0.35f * MathF.Sin((x + 0.5f) / 64f * MathF.Tau * 3);
                float g = Math.Clamp(fade * band, 0, 1);
                int i = (y * 64 + x) * 4;
                tex.Pixels[i] = tex.Pixels[i + 1] = tex.Pixels[i + 2] = (byte)(g * 255);
                // Alpha stays full because the fade is in the colour: the curtain is drawn adding
                // light, and black adds none.
                tex.Pixels[i + 3] = 255;
            }
        // The pixels were written straight into the array, so the texture has to be told that they
        // changed.
        tex.MarkChanged();
        return tex;
    });

    static readonly Lazy<Texture2D> GateStripes = ArtCache.Once(() =>
    {
        var p = new Painter("boom", 128, 16);
        p.Fill(SignWhite, SignWhite);
        // Red and white take turns, 16 pixels each. The picture starts red and ends white, so the
        // rhythm carries on from one copy to the next.
        for (int k = 0; k < 4; k++) p.RoundRect(k * 32, 0, 16, 16, 0, SignRed);
        return p.Finish();
    });

    // ------------------------------------------------------------------ mesh helpers

    static readonly ArtCache<Mesh> meshes = new();

    /// <summary>A mesh made once per key (sizes rounded to centimetres go into the key).</summary>
    static Mesh Cached(string key, Func<Mesh> make) => meshes.Get(key, make);

    /// <summary>
    /// Turns 7.254 into "725". Sizes that round to the same centimetre share the mesh of whichever
    /// was asked for first, built to that one's exact size. The invariant culture keeps the minus
    /// sign the same everywhere, which the wrong-way sign's negative z needs.
    /// </summary>
    static string Cm(float v) => ((int)MathF.Round(v * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Materials go in sub-mesh order: the first is for sub-mesh 0, the next for sub-mesh 1. The
    /// renderer is returned so that callers can switch its shadows off.
    /// </summary>
    static MeshRenderer Show(GameObject go, Mesh mesh, params Material[] mats)
    {
        var r = go.AddComponent<MeshRenderer>().Set(mesh, mats);
        return r;
    }

    /// <summary>
    /// The position is in the parent's frame. A new child comes after those already there, so
    /// changing the order of these calls in a builder changes the child numbers.
    /// </summary>
    static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        return go;
    }

    /// <summary>
    /// A flat board facing +Z when <paramref name="facingPlusZ"/>, else -Z: its face shows the whole picture upright for
    /// someone looking at it; the back and the edges are dark (sub-mesh 1).
    /// </summary>
    static void Board(MeshBuilder b, Vector3 centre, Vector2 size, float depth, bool facingPlusZ)
    {
        float hx = size.X / 2, hy = size.Y / 2, hz = depth / 2;
        // One sign flips both the normal and the viewer's right. For a board facing -Z, f is -1,
        // the normal is (0, 0, -1) and right becomes +X, so the picture is not mirrored for a car
        // driving along +Z.
        float f = facingPlusZ ? 1 : -1;
        var n = new Vector3(0, 0, f);
        // Seen from the front, "right" is -X when the face looks along +Z.
        var right = new Vector3(-f, 0, 0);
        var front = centre + n * hz;
        b.UseSubMesh(0);
        // Corners run top left, top right, bottom right, bottom left as the viewer sees them,
        // matching the picture's corners from (0, 0) round to (0, 1).
        b.AddQuad(front - right * hx + Vector3.UnitY * hy, front + right * hx + Vector3.UnitY * hy,
                  front + right * hx - Vector3.UnitY * hy, front - right * hx - Vector3.UnitY * hy, n,
                  new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        b.UseSubMesh(1);
        // The back swaps left and right, so its corners keep the same turning order when seen from
        // behind.
        var back = centre - n * hz;
        b.AddQuad(back + right * hx + Vector3.UnitY * hy, back - right * hx + Vector3.UnitY * hy,
                  back - right * hx - Vector3.UnitY * hy, back + right * hx - Vector3.UnitY * hy, -n,
                  new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        // Four thin boxes close the edges. Each is centred on its edge, so the finished board is
        // 0.02 m larger than size on every side. Sub-mesh 1 stays selected afterwards.
        Shapes.Box(b, centre + Vector3.UnitY * hy, Quaternion.Identity, new Vector3(size.X, 0.04f, depth));
        Shapes.Box(b, centre - Vector3.UnitY * hy, Quaternion.Identity, new Vector3(size.X, 0.04f, depth));
        Shapes.Box(b, centre + Vector3.UnitX * hx, Quaternion.Identity, new Vector3(0.04f, size.Y, depth));
        Shapes.Box(b, centre - Vector3.UnitX * hx, Quaternion.Identity, new Vector3(0.04f, size.Y, depth));
    }

    /// <summary>
    /// Lies flat, facing up. The centre's height is what keeps the paint clear of the road: callers
    /// pass 0.035 m, so the two surfaces do not compete for the same depth. A repeat of (3, 1) puts
    /// three copies side by side.
    /// </summary>
    static void Decal(MeshBuilder b, Vector3 centre, float width, float length, Vector2 repeat)
    {
        // u across from left to right, v from the far end (0) to the near end.
        var r = Vector3.UnitX * (width / 2);
        var f = Vector3.UnitZ * (length / 2);
        b.AddQuad(centre - r + f, centre + r + f, centre + r - f, centre - r - f, Vector3.UnitY,
                  new(0, 0), new(repeat.X, 0), new(repeat.X, repeat.Y), new(0, repeat.Y));
    }

    // ------------------------------------------------------------------ pickups

    /// <summary>Child 0 the pickup you see (turning), child 1 its burst when taken (hidden until then).</summary>
    static void Pickup(GameObject go, string kind, PickupSpinner spinner)
    {
        // Made before the burst, because it has to be child 0.
        var look = new GameObject("Pickup", go);
        var r = look.AddComponent<MeshRenderer>();
        Color burst;
        switch (kind)
        {
            case "nos":
                // Two materials, because the bottle mesh has two sub-meshes; the key and the coin
                // have one.
                r.Set(NitroMesh.Value, TrackArt.Nitro, TrackArt.NitroCap);
                burst = Color.Hex("#5AB4FF");
                break;
            case "key":
                r.Set(KeyMesh.Value, TrackArt.Gold);
                burst = Color.Hex("#FFE070");
                break;
            // Any name other than nos or key shows a coin.
            default:
                r.Set(CoinMesh.Value, TrackArt.Gold);
                burst = Color.Hex("#FFD040");
                break;
        }
        r.CastShadows = false;
        // Only the visible pickup is turned; the burst and the element's own object are not.
        spinner.Targets.Add(look.Transform);

        var fx = new GameObject("Burst", go);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.2f;
        // With no steady emission the burst is the only source of particles: 22 at once, within
        // the limit of 40.
        ps.EmissionRate = 0;
        ps.BurstCount = 22;
        ps.MaxParticles = 40;
        ps.LifetimeMin = 0.35f;
        ps.LifetimeMax = 0.7f;
        ps.SpeedMin = 3;
        ps.SpeedMax = 7;
        ps.SpreadAngle = 180;
        ps.Gravity = new Vector3(0, -6, 0);
        ps.StartSize = 0.45f;
        ps.EndSize = 0.05f;
        ps.StartColor = burst;
        // The same colour at zero alpha, so the streaks fade out without changing hue.
        ps.EndColor = burst.WithAlpha(0);
        ps.Additive = true;
        ps.Look = ParticleLook.Streak;
        fx.SetActive(false);
    }

    // A disc with a raised rim on both faces, turned in one piece: rows of coins are on screen most of a race.
    // Most of a race's coins and bottles are far down the road, a dozen pixels wide, where a plainer build of
    // each looks the same for a fraction of the triangles.
    internal static Mesh Coin => CoinMesh.Value;
    /// <summary>
    /// Hands out the one shared bottle, so a change made to it would show on every nitro pickup.
    /// </summary>
    internal static Mesh NitroBottle => NitroMesh.Value;

    static readonly Lazy<Mesh> CoinMesh = new(() =>
    {
        // Each point is a radius and an offset along the axis. The face lies 0.07 from the middle
        // out to radius 0.56, climbs to a rim 0.14 high from 0.62 to 0.75, and the second row
        // mirrors it for the other side. Turning it about Z makes the coin face along the road.
        // The far disc keeps the radius and the rim's depth, so the outline holds its size when
        // the meshes change over.
        var coin = MeshBuilder.Lathe(
        [
            new(0, 0.07f), new(0.56f, 0.07f), new(0.62f, 0.14f), new(0.75f, 0.14f),
            new(0.75f, -0.14f), new(0.62f, -0.14f), new(0.56f, -0.07f), new(0, -0.07f),
        ], 20, Axis.Z);
        // By then the rim is about a pixel wide: a plain ten-sided disc.
        coin.Far = MeshBuilder.Lathe([new(0, 0.14f), new(0.75f, 0.14f), new(0.75f, -0.14f), new(0, -0.14f)], 10, Axis.Z);
        return coin;
    });

    static readonly Lazy<Mesh> NitroMesh = new(() =>
    {
        // Near and far bottles come from the same method with different segment counts, so their
        // proportions and sub-meshes agree and the same two materials fit both.
        var bottle = Nitro(14, 6, 10);
        bottle.Far = Nitro(6, 2, 4);
        return bottle;
    });

    /// <summary>
    /// The arguments are segment counts only: round the body, up the shoulder, and round the neck.
    /// Sizes are fixed inside.
    /// </summary>
    static Mesh Nitro(int around, int cap, int neck)
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Cylinder(0.42f, 1.3f, around), Matrix4x4.Identity);
        // Scaled first, then moved: a sphere squashed to half height, centred on the body's top at
        // 1.3 / 2 = 0.65. Its lower half is hidden in the body and its upper half makes a shoulder
        // 0.21 high.
        b.Add(MeshBuilder.Sphere(0.42f, cap, around), Matrix4x4.CreateScale(1, 0.5f, 1) * Matrix4x4.CreateTranslation(0, 0.65f, 0));
        b.UseSubMesh(1);
        // The trailing [1] sends the part to sub-mesh 1, the cap's material. The neck spans 0.78
        // to 1.12 and so starts inside the shoulder, which tops out at 0.86. The two bands are
        // 0.02 wider in radius than the body, so they stand out from it.
        b.Add(MeshBuilder.Cylinder(0.18f, 0.34f, neck), Matrix4x4.CreateTranslation(0, 0.95f, 0), [1]);
        b.Add(MeshBuilder.Cylinder(0.44f, 0.12f, around), Matrix4x4.CreateTranslation(0, -0.2f, 0), [1]);
        b.Add(MeshBuilder.Cylinder(0.44f, 0.12f, around), Matrix4x4.CreateTranslation(0, 0.25f, 0), [1]);
        return b.ToMesh("nitro");
    }

    static readonly Lazy<Mesh> KeyMesh = new(() =>
    {
        var b = new MeshBuilder();
        // The quarter turn about X stands the ring upright, facing along the road, before it is
        // lifted to become the key's bow.
        b.Add(MeshBuilder.Torus(0.36f, 0.11f, 16, 6), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.45f, 0));
        // The shaft reaches from -0.85 up to 0.15 and so ends inside the tube at the ring's
        // bottom, which spans -0.02 to 0.20; no gap shows between them.
        b.AddBox(new Vector3(0.16f, 1.0f, 0.16f), new Vector3(0, -0.35f, 0));
        b.AddBox(new Vector3(0.3f, 0.12f, 0.14f), new Vector3(0.2f, -0.7f, 0));
        b.AddBox(new Vector3(0.22f, 0.12f, 0.14f), new Vector3(0.16f, -0.45f, 0));
        return b.ToMesh("key");
    });

    // ------------------------------------------------------------------ hurdle

    /// <summary>A striped board on two legs with feet, as wide as the hurdle, and a warning lamp on each leg.</summary>
    static void Hurdle(GameObject go, float width, bool night)
    {
        // Only the width is in the key, because night changes the board's material and not the
        // shape. The three sub-meshes are board, legs and lamps, in the order of the materials
        // passed below.
        var mesh = Cached("hurdle-" + Cm(width), () =>
        {
            var b = new MeshBuilder();
            b.UseSubMesh(0);
            Shapes.Box(b, new Vector3(0, 0.85f, 0), Quaternion.Identity, new Vector3(width, 0.7f, 0.22f), new Vector2(1 / 3f, 1 / 0.8f));
            b.UseSubMesh(1);
            // Legs stand 0.3 m in from each end: a hurdle 4 m wide has them at -1.7 and 1.7. They
            // are 1.3 m tall, and the lamps further down must use the same x to sit on top of
            // them.
            foreach (float x in new[] { -width / 2 + 0.3f, width / 2 - 0.3f })
            {
                Shapes.Box(b, new Vector3(x, 0.65f, 0), Quaternion.Identity, new Vector3(0.16f, 1.3f, 0.16f));
                Shapes.Box(b, new Vector3(x, 0.05f, 0), Quaternion.Identity, new Vector3(0.22f, 0.1f, 0.9f));
            }
            b.UseSubMesh(2);
            foreach (float x in new[] { -width / 2 + 0.3f, width / 2 - 0.3f })
                Shapes.Box(b, new Vector3(x, 1.36f, 0), Quaternion.Identity, new Vector3(0.24f, 0.14f, 0.24f));
            return b.ToMesh("hurdle");
        });
        var visual = new GameObject("Visual", go);
        Show(visual, mesh, TrackArt.HurdleMaterial(night), TrackArt.Dark, Lamp("#FF9A1A"));
    }

    // ------------------------------------------------------------------ glass wall

    /// <summary>
    /// A glass wall across the road: the object's own renderer is the mullions, child 0 the shatter, children
    /// 1 to 4 the four glass panels, child 5 the frame that stays when the glass is gone; and its own sound.
    /// </summary>
    static void GlassWall(GameObject go, Vector3 size, Color accent)
    {
        // The height of the glass, not of the whole wall. For a size 4 m high the glass reaches
        // 3.8, and the frame's top beam runs from there to 4.16.
        float w = size.X, h = size.Y - 0.2f;
        // An upright and a crossbar divide the wall into four openings, and a thicker sill runs
        // along the bottom.
        Show(go, Cached($"glass-mullions-{Cm(w)}-{Cm(h)}", () =>
        {
            var b = new MeshBuilder();
            Shapes.Box(b, new Vector3(0, h / 2, 0), Quaternion.Identity, new Vector3(0.12f, h, 0.12f));
            Shapes.Box(b, new Vector3(0, h / 2, 0), Quaternion.Identity, new Vector3(w, 0.12f, 0.12f));
            Shapes.Box(b, new Vector3(0, 0.08f, 0), Quaternion.Identity, new Vector3(w, 0.16f, 0.22f));
            return b.ToMesh("glass-mullions");
        }), Chrome);

        var shatter = Child(go, "Shatter", new Vector3(0, h / 2, 0));
        var ps = shatter.AddComponent<ParticleSystem>();
        // Showing the child is not meant to start the burst by itself; the particle system has to
        // be played as well.
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.15f;
        ps.EmissionRate = 0;
        ps.BurstCount = 140;
        ps.MaxParticles = 160;
        ps.LifetimeMin = 0.7f;
        ps.LifetimeMax = 1.5f;
        ps.SpeedMin = 3;
        ps.SpeedMax = 11;
        // Shards fly forward along the road, the way the car is going, within a cone and from a
        // disc nearly as wide as the wall.
        ps.Direction = Vector3.UnitZ;
        ps.SpreadAngle = 75;
        ps.ShapeRadius = w * 0.45f;
        ps.Gravity = new Vector3(0, -9.8f, 0);
        ps.Drag = 0.4f;
        ps.StartSize = 0.32f;
        ps.EndSize = 0.18f;
        ps.SizeRandomness = 0.6f;
        ps.SpinMax = 720;
        ps.Look = ParticleLook.Square;
        ps.StartColor = new Color(0.8f, 0.95f, 1f, 0.9f);
        ps.EndColor = new Color(0.7f, 0.9f, 1f, 0);
        shatter.SetActive(false);

        // Each panel is smaller than a quarter of the wall by 0.12 m, the thickness of the
        // mullions. Its inner edges therefore end 0.06 m from the middle, right at the bars'
        // faces.
        var panel = Cached($"glass-panel-{Cm(w)}-{Cm(h)}", () => MeshBuilder.Box(new Vector3(w / 2 - 0.12f, h / 2 - 0.12f, 0.05f)));
        for (int k = 0; k < 4; k++)
        {
            // Panels go top left, top right, bottom left, bottom right. With w = 8 and h = 4 the
            // centres are at x = -2 or 2 and y = 3 or 1.
            float x = (k % 2 == 0 ? -1 : 1) * w / 4, y = (k < 2 ? 0.75f : 0.25f) * h;
            var piece = Child(go, "Panel" + (k + 1), new Vector3(x, y, 0));
            Show(piece, panel, GlassSheet).CastShadows = false;
        }

        // Created after the four panels so that it becomes child 5.
        var frame = Child(go, "Frame", Vector3.Zero);
        Show(frame, Cached($"glass-frame-{Cm(w)}-{Cm(h)}", () =>
        {
            var b = new MeshBuilder();
            // The posts stand just outside the glass, with their inner faces at w / 2. They run
            // from 0.6 m below the road to h + 0.3, ending inside the top beam.
            foreach (int side in new[] { -1, 1 })
                Shapes.Box(b, new Vector3(side * (w / 2 + 0.18f), (h + 0.3f) / 2 - 0.3f, 0), Quaternion.Identity, new Vector3(0.36f, h + 0.9f, 0.36f));
            Shapes.Box(b, new Vector3(0, h + 0.18f, 0), Quaternion.Identity, new Vector3(w + 0.72f, 0.36f, 0.36f));
            return b.ToMesh("glass-frame");
        }), TrackArt.Metal(accent));

        var sound = go.AddComponent<AudioSource>();
        sound.Clip = ClipLibrary.Get("glass");
        sound.Volume = 0.9f;
    }

    // ------------------------------------------------------------------ breakable crates

    /// <summary>
    /// A stack of crates: child 0 whole, child 1 the smashed remains, which, when they show, set the flying
    /// pieces (children 2 to 5) loose.
    /// </summary>
    static void Crates(GameObject go)
    {
        var intact = new GameObject("Intact", go);
        Show(intact, Cached("crates", () =>
        {
            var b = new MeshBuilder();
            Shapes.Box(b, new Vector3(-0.62f, 0.55f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.08f), new Vector3(1.1f));
            Shapes.Box(b, new Vector3(0.62f, 0.55f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.12f), new Vector3(1.1f));
            Shapes.Box(b, new Vector3(0.05f, 1.62f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f), new Vector3(1.04f));
            return b.ToMesh("crates");
        }), CrateWood);

        var damaged = new GameObject("Damaged", go);
        Show(damaged, Cached("crate-remains", () =>
        {
            var b = new MeshBuilder();
            Shapes.Box(b, new Vector3(-0.55f, 0.18f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f), new Vector3(1.1f, 0.36f, 1.1f));
            b.UseSubMesh(1);
            // Fixed angles instead of random ones, so that one cached mesh serves all stacks. Each
            // angle both turns a splinter and places it, and later ones lie further out: the first
            // lands near x = 0.44, z = 0.15.
            float[] yaw = [0.3f, 1.4f, 2.2f, 2.9f, 4.1f, 5.0f];
            for (int k = 0; k < yaw.Length; k++)
            {
                var at = new Vector3(MathF.Cos(yaw[k] * 1.7f) * (0.5f + 0.2f * k), 0.04f, MathF.Sin(yaw[k] * 1.3f) * (0.4f + 0.15f * k));
                Shapes.Box(b, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw[k]), new Vector3(1.0f, 0.07f, 0.18f));
            }
            return b.ToMesh("crate-remains");
        }), CrateWood, Splinters);
        // The targets are filled in by the loop below. A further flying piece has to be added to
        // this list as well, or the remains will not set it loose.
        var reveal = damaged.AddComponent<RevealOnShow>();
        damaged.SetActive(false);

        var chunk = Cached("crate-chunk", () => MeshBuilder.Box(new Vector3(0.55f, 0.5f, 0.55f)));
        for (int k = 0; k < 4; k++)
        {
            // k / 2 is whole-number division, giving two layers: pieces 0 and 1 at height 0.6,
            // pieces 2 and 3 at 1.05. The headings set next are 135, 165, 195 and 225 degrees, an
            // even fan about straight back.
            var piece = Child(go, "Debris" + k, new Vector3((k % 2 == 0 ? -0.45f : 0.45f), 0.6f + 0.45f * (k / 2), (k % 2 == 0 ? 0.2f : -0.2f)));
            // Turned about, and tipped: their burst "back" goes on along the road and up, fanned out sideways.
            piece.Transform.LocalEulerAngles = new Vector3(30 + 8 * k, 180 - 45 + 30 * k, 10 * k);
            Show(piece, chunk, CrateWood);
            var body = piece.AddComponent<Rigidbody>();
            body.Mass = 1.2f;
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.55f, 0.5f, 0.55f);
            piece.AddComponent<addforce>();
            piece.AddComponent<DebrisLife>();
            // Switched off once its body, collider and scripts are in place, so that they wait
            // until the piece is revealed.
            piece.SetActive(false);
            reveal.Targets.Add(piece);
        }
    }

    // ------------------------------------------------------------------ boom gate

    /// <summary>
    /// A boom gate at the far end of the zone, its two arms down across the road; the zone's own animator
    /// ("Open") lifts them, once the player's car has arrived.
    /// </summary>
    static void BoomGate(GameObject go, Vector3 size, LevelData data)
    {
        // The zone's origin is in its middle, so size.Z / 2 is the far end. With a road 12 m wide
        // the pivots are at -6.1 and 6.1 and each arm is 6.05 long, which leaves 0.1 m between the
        // tips.
        float half = data.Road.Width / 2, z = size.Z / 2, reach = half + 0.05f;
        var posts = Child(go, "Posts", new Vector3(0, 0, z));
        Show(posts, Cached("boom-posts-" + Cm(half), () =>
        {
            var b = new MeshBuilder();
            foreach (int side in new[] { -1, 1 })
            {
                Shapes.Box(b, new Vector3(side * (half + 0.1f), 0.45f, 0), Quaternion.Identity, new Vector3(0.8f, 1.7f, 0.8f));
                b.UseSubMesh(1);
                Shapes.Box(b, new Vector3(side * (half + 0.1f), 1.45f, 0), Quaternion.Identity, new Vector3(0.5f, 0.3f, 0.5f));
                // Back to the post's sub-mesh for the other side; without this the second post
                // would take the lamp's material.
                b.UseSubMesh(0);
            }
            return b.ToMesh("boom-posts");
        }), Yellow, Lamp("#FF2A1A"));

        var arm = Cached("boom-arm-" + Cm(reach), () =>
        {
            var b = new MeshBuilder();
            // The arm starts at the mesh's origin and runs along +X, so turning the object swings
            // it about its end like a hinge.
            Shapes.Box(b, new Vector3(reach / 2, 0, 0), Quaternion.Identity, new Vector3(reach, 0.22f, 0.2f), new Vector2(1 / 2f, 1));
            b.UseSubMesh(1);
            // A counterweight behind the pivot, from -0.7 to -0.2, in the second material.
            Shapes.Box(b, new Vector3(-0.45f, 0, 0), Quaternion.Identity, new Vector3(0.5f, 0.42f, 0.42f));
            return b.ToMesh("boom-arm");
        });
        var left = Child(go, "BoomLeft", new Vector3(-(half + 0.1f), 1.2f, z));
        Show(left, arm, materials.Get("boom-stripes", () => new Material("boom") { Texture = GateStripes.Value, Specular = 0.3f }), Post);
        var right = Child(go, "BoomRight", new Vector3(half + 0.1f, 1.2f, z));
        // Half a turn about Y makes the shared arm mesh reach back towards the middle from the
        // right-hand post.
        right.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Show(right, arm, materials.Get("boom-stripes", () => new Material("boom") { Texture = GateStripes.Value, Specular = 0.3f }), Post);

        var animator = go.AddComponent<Animator>();
        var leftT = left.Transform;
        var rightT = right.Transform;
        // Kept because the animation overwrites the rotation: each step has to start again from
        // this half turn.
        var turned = rightT.LocalRotation;
        animator.AddState("Open", t =>
        {
            // Eases in and out and is done at 0.9, a little before the state's length of 1.0.
            // Halfway, at t = 0.45, k is 0.5 and the arms stand at 42 of their 84 degrees.
            float u = Math.Clamp(t / 0.9f, 0, 1), k = u * u * (3 - 2 * u);
            float angle = 84 * MathUtil.Deg2Rad * k;
            leftT.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            // The right-hand factor acts first: the arm is lifted in its own frame and then turned
            // half round, so the same angle raises both arms.
            rightT.LocalRotation = turned * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        }, 1.0f);
        animator.DefaultState = "Open";
        // Left off so that the arms stay down. As Open is the default state, enabling the animator
        // is what starts the lift.
        animator.Enabled = false;
    }

    // ------------------------------------------------------------------ wrong way

    /// <summary>
    /// An overhead "WRONG WAY" sign where the zone begins, facing a car that comes into the zone the wrong
    /// way; from the right direction it shows its dark back. On the zone's own object, so it comes and goes
    /// with the zone's set.
    /// </summary>
    static void WrongWaySign(GameObject go, Vector3 size, LevelData data)
    {
        // The zone's near end, moved 0.3 m inward: a zone 20 m long has its sign at -9.7. As z is
        // built into the mesh, it is part of the key along with the road's half width.
        float half = data.Road.Width / 2, z = -size.Z / 2 + 0.3f;
        Show(go, Cached($"wrong-way-{Cm(half)}-{Cm(z)}", () =>
        {
            var b = new MeshBuilder();
            // The board spans heights 3.7 to 6.3 and hangs right under the beam, whose lower face
            // is at 6.33. The posts beside the road go down to -0.9, well below the surface.
            Board(b, new Vector3(0, 5.0f, z), new Vector2(5.2f, 2.6f), 0.16f, facingPlusZ: true);
            b.UseSubMesh(1);
            foreach (int side in new[] { -1, 1 })
                Shapes.Box(b, new Vector3(side * (half + 0.35f), 2.9f, z), Quaternion.Identity, new Vector3(0.32f, 7.6f, 0.32f));
            Shapes.Box(b, new Vector3(0, 6.5f, z), Quaternion.Identity, new Vector3(data.Road.Width + 1.1f, 0.34f, 0.3f));
            return b.ToMesh("wrong-way-sign");
        }), Sign("wrong-way", WrongWayFace.Value), Post);
    }

    /// <summary>Arrows on the road pointing the right way, where the wrong-way sets swap.</summary>
    static void SwapArrows(GameObject go, LevelData data)
    {
        // Leaves 1.5 m of road bare on each side. The picture is laid three times across, so at w
        // = 9 an arrow is 3 m wide and 3.2 m long.
        float w = data.Road.Width - 3;
        Show(go, Cached("swap-arrows-" + Cm(w), () =>
        {
            var b = new MeshBuilder();
            Decal(b, new Vector3(0, 0.035f, 0), w, 3.2f, new Vector2(3, 1));
            return b.ToMesh("swap-arrows");
        }), SwapPaint).CastShadows = false;
    }

    // ------------------------------------------------------------------ stop zone

    /// <summary>The run-off behind the finish painted red with white chevrons and "STOP".</summary>
    static void StopZone(GameObject go, Vector3 size, LevelData data)
    {
        // Leaves 0.6 m of road bare on each side. One copy of the picture covers the whole zone,
        // so the word stretches with the zone's length.
        float w = data.Road.Width - 1.2f, l = size.Z;
        Show(go, Cached($"stop-zone-{Cm(w)}-{Cm(l)}", () =>
        {
            var b = new MeshBuilder();
            Decal(b, new Vector3(0, 0.035f, 0), w, l, Vector2.One);
            return b.ToMesh("stop-zone");
        }), StopPaint).CastShadows = false;
    }

    // ------------------------------------------------------------------ loops

    /// <summary>Glowing rings over the road where a loop takes the car and where it gives it back.</summary>
    static void LoopPortals(GameObject go, ElementPlace place, LevelData data)
    {
        // The ring is stood upright and its centre raised to radius - 0.4. The lowest part of the
        // tube, 0.38 thick in radius, then tops out at -0.02, just under the road, so the ring
        // seems to rise out of it.
        float radius = data.Road.Width / 2 + 1.2f;
        var ring = Cached("loop-ring-" + Cm(radius), () =>
            MeshBuilder.Torus(radius, 0.38f, 32, 6).Transformed(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, radius - 0.4f, 0)));
        var glow = Glow(Color.Lerp(data.Accent, Color.White, 0.25f));
        Show(Child(go, "EntryRing", Vector3.Zero), ring, glow).CastShadows = false;
        // Without a linked exit only the entry ring is shown.
        if (!place.Links.TryGetValue("respawnPoint", out var exit)) return;
        var back = new GameObject("ExitRing", go);
        // The exit's pose is in world space, so it is set through the world properties after
        // parenting, and not through Child, which takes a local position. The element must already
        // stand at its place, because moving it later would carry this ring along.
        back.Transform.Position = exit.Transform.Position;
        back.Transform.Rotation = exit.Transform.Rotation;
        Show(back, ring, glow).CastShadows = false;
    }

    // ------------------------------------------------------------------ ramps

    /// <summary>A sign on each barrier at a stunt ramp's lip, showing what it does; on the lip itself (its child 0 is the attitude).</summary>
    static void RampSigns(GameObject go, string kind, LevelData data)
    {
        // Half the rail's thickness in from the road's edge, which puts the signs over the middle
        // of the barriers.
        float half = data.Road.Width / 2 - TrackBuilder.RailThickness / 2;
        // The kind is not in the key, because all ramps share this shape and differ only in the
        // face's material.
        Show(go, Cached($"ramp-signs-{Cm(half)}", () =>
        {
            var b = new MeshBuilder();
            foreach (int side in new[] { -1, 1 })
            {
                // Faces -Z, towards cars coming up the ramp. Board selects sub-mesh 0 for its face
                // by itself, so the second round needs no reset.
                Board(b, new Vector3(side * half, 3.0f, 2.4f), new Vector2(1.4f, 1.4f), 0.1f, facingPlusZ: false);
                b.UseSubMesh(1);
                // The pole spans 0.85 to 2.35 and stands just behind the board, whose lower edge
                // is at 2.3, so the two overlap without the pole crossing the picture.
                Shapes.Box(b, new Vector3(side * half, 1.6f, 2.5f), Quaternion.Identity, new Vector3(0.14f, 1.5f, 0.14f));
            }
            return b.ToMesh("ramp-signs");
        }), Sign("ramp-" + kind, RampFaceFor(kind)), Post);
    }

    // ------------------------------------------------------------------ checkpoint and boost

    /// <summary>A curtain of light under the checkpoint's arch, its bands drifting across.</summary>
    static void CheckpointCurtain(GameObject go, LevelData data)
    {
        float w = data.Road.Width;
        Show(go, Cached("curtain-" + Cm(w), () =>
        {
            var b = new MeshBuilder();
            float hw = w / 2;
            // One copy of the picture for every 6 m, so the bands stay 2 m apart whatever the
            // road's width; a 12 m road shows two copies. The v axis runs downward, which puts the
            // bright rows at the road.
            b.AddQuad(new Vector3(-hw, 6.2f, 0), new Vector3(hw, 6.2f, 0), new Vector3(hw, 0.02f, 0), new Vector3(-hw, 0.02f, 0), -Vector3.UnitZ,
                      new(0, 0), new(w / 6, 0), new(w / 6, 1), new(0, 1));
            return b.ToMesh("checkpoint-curtain");
        }), Curtain(data.Accent)).CastShadows = false;
        go.AddComponent<Arrow_scroll>().scrollSpeed = -0.12f;
    }

    /// <summary>Light chevrons running forward over the boost strip.</summary>
    static void BoostGlow(GameObject go, Vector3 size)
    {
        // Keeps the light 0.6 m in from the strip's sides and 0.2 m in from its ends.
        float w = size.X - 1.2f, l = size.Z - 0.4f;
        Show(go, Cached($"boost-glow-{Cm(w)}-{Cm(l)}", () =>
        {
            var b = new MeshBuilder();
            // u runs along the road here, so the scrolling sends the chevrons forward.
            var r = Vector3.UnitX * (w / 2);
            var f = Vector3.UnitZ * (l / 2);
            var c = new Vector3(0, 0.07f, 0);
            // u is 2 at the far end and 0 at the near end, v goes from left to right. The
            // chevrons' tips point to larger u, so two of them lie along the strip, both pointing
            // forward.
            b.AddQuad(c - r + f, c + r + f, c + r - f, c - r - f, Vector3.UnitY, new(2, 0), new(2, 1), new(0, 1), new(0, 0));
            return b.ToMesh("boost-glow");
        }), BoostLight).CastShadows = false;
        // The sign belongs with the direction of u above: turning round one without the other
        // would run the chevrons backwards.
        go.AddComponent<Arrow_scroll>().scrollSpeed = -1.4f;
    }

    /// <summary>Paints the few capital letters and digits the signs need, as thick strokes.</summary>
    static class Letters
    {
        /// <summary>
        /// Each character is a set of open strokes in a unit box, x to the right and y down, so 0
        /// is the top. Only characters listed here can be painted; a new word on a sign may need
        /// new entries.
        /// </summary>
        static readonly Dictionary<char, Vector2[][]> strokes = new()
        {
            ['W'] = [[new(0, 0), new(0.22f, 1), new(0.5f, 0.38f), new(0.78f, 1), new(1, 0)]],
            ['R'] = [[new(0, 1), new(0, 0), new(0.66f, 0), new(0.9f, 0.14f), new(0.9f, 0.36f), new(0.66f, 0.5f), new(0, 0.5f)], [new(0.5f, 0.5f), new(0.95f, 1)]],
            ['O'] = [Ellipse()],
            ['N'] = [[new(0, 1), new(0, 0), new(1, 1), new(1, 0)]],
            ['G'] = [[new(0.95f, 0.2f), new(0.72f, 0.02f), new(0.3f, 0.02f), new(0.05f, 0.25f), new(0.05f, 0.75f), new(0.3f, 0.98f),
                      new(0.72f, 0.98f), new(0.95f, 0.8f), new(0.95f, 0.56f), new(0.56f, 0.56f)]],
            ['A'] = [[new(0, 1), new(0.5f, 0), new(1, 1)], [new(0.22f, 0.64f), new(0.78f, 0.64f)]],
            ['Y'] = [[new(0, 0), new(0.5f, 0.5f), new(1, 0)], [new(0.5f, 0.5f), new(0.5f, 1)]],
            ['S'] = [[new(0.92f, 0.12f), new(0.7f, 0), new(0.3f, 0), new(0.08f, 0.14f), new(0.08f, 0.36f), new(0.3f, 0.5f), new(0.7f, 0.5f),
                      new(0.92f, 0.64f), new(0.92f, 0.86f), new(0.7f, 1), new(0.3f, 1), new(0.08f, 0.88f)]],
            ['T'] = [[new(0, 0), new(1, 0)], [new(0.5f, 0), new(0.5f, 1)]],
            ['P'] = [[new(0, 1), new(0, 0), new(0.7f, 0), new(0.92f, 0.14f), new(0.92f, 0.36f), new(0.7f, 0.5f), new(0, 0.5f)]],
            ['1'] = [[new(0.3f, 0.2f), new(0.6f, 0), new(0.6f, 1)]],
            ['3'] = [[new(0.1f, 0.1f), new(0.35f, 0), new(0.75f, 0), new(0.92f, 0.15f), new(0.92f, 0.35f), new(0.7f, 0.5f), new(0.4f, 0.5f)],
                     [new(0.7f, 0.5f), new(0.95f, 0.65f), new(0.95f, 0.85f), new(0.75f, 1), new(0.35f, 1), new(0.08f, 0.9f)]],
        };

        /// <summary>
        /// 25 points make 24 segments, and the last point falls on the first after a full turn,
        /// which closes the ring.
        /// </summary>
        static Vector2[] Ellipse()
        {
            var pts = new Vector2[25];
            for (int k = 0; k < pts.Length; k++)
            {
                float a = k * MathF.Tau / (pts.Length - 1);
                pts[k] = new Vector2(0.5f + 0.48f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a));
            }
            return pts;
        }

        /// <summary>Paints <paramref name="text"/> centred on <paramref name="centre"/>, letters <paramref name="height"/> pixels tall.</summary>
        public static void Word(Painter p, string text, Vector2 centre, float height, float stroke, Color color)
        {
            // Every letter takes the same width, and gaps stand only between letters. "WAY" at
            // height 33 has w = 22.44 and gap = 7.92, in total 83.16; centred on x = 171 it starts
            // at 129.42.
            float w = height * 0.68f, gap = height * 0.24f;
            float total = text.Length * w + (text.Length - 1) * gap;
            float x = centre.X - total / 2, top = centre.Y - height / 2;
            foreach (char ch in text)
            {
                // A character without strokes, such as a space, paints nothing but still takes up
                // its width.
                if (strokes.TryGetValue(ch, out var lines))
                    foreach (var line in lines)
                        for (int k = 1; k < line.Length; k++)
                            p.Line(new Vector2(x + line[k - 1].X * w, top + line[k - 1].Y * height),
                                   new Vector2(x + line[k].X * w, top + line[k].Y * height), stroke, color);
                x += w + gap;
            }
        }
    }
}
