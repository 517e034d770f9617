/*
 * Supplies the game's skies as a fixed list of presets and puts a chosen one into effect. A caller
 * gets a preset from SkyTable by one-based number, where a bad number throws, or by name, where an
 * unknown name gives null. It then calls Apply for the sky alone, or ApplyTo to turn the scene's
 * sun light as well. The number stored in a preset and its place in the list must agree, since
 * lookup by number goes by place and ignores the stored number. The list itself is read-only and
 * shared by its callers.
 */
using System.Numerics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;

namespace Skyway.Game.Content.Levels;

/// <summary>
/// One of the level skies: gradient, fog, ambient and sun, plus the colours the scenery takes from it
/// (clouds, sea) and whether it is a night sky (street lamps and lit windows).
/// </summary>
public sealed record SkyPreset(int Number, string Name, SkyLook Look, Color Clouds, Color Sea, bool Night)
{
    /// <summary>Makes this the sky of the world now.</summary>
    public void Apply() => Look.Apply();

    /// <summary>Applies the sky and turns the scene's sun light to shine from this sky's sun.</summary>
    public void ApplyTo(Light? sun)
    {
        // The sky is applied before the light is looked at, so a scene without a sun light still
        // gets its gradient, fog and ambient.
        Apply();
        // A null light is an accepted case and not an error: there is simply nothing to turn.
        if (sun == null) return;
        // This is the way the light travels, from the sun down to the ground, which is why the
        // presets in the table have a negative y.
        var dir = Look.SunDirection;
        // A look rotation needs an up vector that is not parallel to its direction, or the
        // sideways axis collapses. Above 0.99 the direction is within about 8 degrees of vertical,
        // and Z takes over as up. The steepest sky in the table, overcast, has a y of about -0.93
        // once normalised, so the listed skies use Y; the other branch serves a sun that stands
        // nearly overhead. Normalising here keeps the threshold meaningful for a preset whose
        // direction has some other length.
        var up = MathF.Abs(Vector3.Dot(Vector3.Normalize(dir), Vector3.UnitY)) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // Only the light's rotation is set here; its colour and intensity are left as they were.
        sun.Transform.Rotation = MathUtil.LookRotation(dir, up);
    }

    /// <summary>
    /// Replaces the text a record would generate, which would list each property, with a short form
    /// such as "sky 8 (night)".
    /// </summary>
    public override string ToString() => $"sky {Number} ({Name})";
}

/// <summary>The skies a level can name, by one-based number or by name.</summary>
public static class SkyTable
{
    /// <summary>
    /// Lets the table give sun directions as rough proportions: (-0.3, -0.85, 0.42) has a length of
    /// about 0.994 and is scaled to exactly one. At least one component must be non-zero, because
    /// normalising a zero vector yields NaN.
    /// </summary>
    static Vector3 Dir(float x, float y, float z) => Vector3.Normalize(new Vector3(x, y, z));

    /// <summary>Element k is sky number k + 1.</summary>
    public static readonly IReadOnlyList<SkyPreset> All =
    [
        new(1, "noon", new SkyLook
        {
            SkyTop = Color.Hex("#2A78DE"), SkyHorizon = Color.Hex("#C4E6FF"), SkyBottom = Color.Hex("#86B6DA"),
            FogColor = Color.Hex("#C4E6FF"), FogStart = 180, FogEnd = 1100,
            AmbientColor = Color.Hex("#7890B0"), AmbientGroundColor = Color.Hex("#4E5A50"),
            SunColor = Color.Hex("#FFF6E6"), SunIntensity = 0.9f, SunDirection = Dir(-0.3f, -0.85f, 0.42f),
        }, Color.Hex("#FFFFFF"), Color.Hex("#1E7FC0"), false),
        new(2, "morning", new SkyLook
        {
            SkyTop = Color.Hex("#4F8FDA"), SkyHorizon = Color.Hex("#FFE3C8"), SkyBottom = Color.Hex("#A7C2D8"),
            FogColor = Color.Hex("#F2DECF"), FogStart = 150, FogEnd = 950,
            AmbientColor = Color.Hex("#8A92AC"), AmbientGroundColor = Color.Hex("#56524E"),
            SunColor = Color.Hex("#FFE2BC"), SunIntensity = 0.95f, SunDirection = Dir(0.72f, -0.42f, 0.55f),
        }, Color.Hex("#FFF4EA"), Color.Hex("#2C86B8"), false),
        new(3, "sunset", new SkyLook
        {
            SkyTop = Color.Hex("#2C3C8C"), SkyHorizon = Color.Hex("#FFAE5A"), SkyBottom = Color.Hex("#C8774C"),
            FogColor = Color.Hex("#F0A064"), FogStart = 130, FogEnd = 900,
            AmbientColor = Color.Hex("#9A7A96"), AmbientGroundColor = Color.Hex("#5A3E44"),
            SunColor = Color.Hex("#FFB070"), SunIntensity = 1.1f, SunDirection = Dir(-0.62f, -0.24f, 0.75f),
        }, Color.Hex("#FFD2B0"), Color.Hex("#3A6A9A"), false),
        new(4, "dusk", new SkyLook
        {
            SkyTop = Color.Hex("#1C1846"), SkyHorizon = Color.Hex("#D878A4"), SkyBottom = Color.Hex("#58386C"),
            FogColor = Color.Hex("#94689C"), FogStart = 110, FogEnd = 800, Stars = 0.35f,
            AmbientColor = Color.Hex("#6E5E9E"), AmbientGroundColor = Color.Hex("#3A2E48"),
            SunColor = Color.Hex("#FF9AB4"), SunIntensity = 0.7f, SunDirection = Dir(0.55f, -0.2f, 0.8f),
        }, Color.Hex("#E8B4D8"), Color.Hex("#3A3A78"), false),
        new(5, "overcast", new SkyLook
        {
            SkyTop = Color.Hex("#7B8A9A"), SkyHorizon = Color.Hex("#CBD3DA"), SkyBottom = Color.Hex("#98A3AE"),
            SunDisc = false, FogColor = Color.Hex("#C8D0D8"), FogStart = 90, FogEnd = 650,
            AmbientColor = Color.Hex("#A8B2BC"), AmbientGroundColor = Color.Hex("#6A7078"),
            SunColor = Color.Hex("#E8ECF0"), SunIntensity = 0.6f, SunDirection = Dir(-0.2f, -0.9f, 0.3f),
        }, Color.Hex("#E4E8EC"), Color.Hex("#4A7890"), false),
        new(6, "tropical", new SkyLook
        {
            SkyTop = Color.Hex("#1488F0"), SkyHorizon = Color.Hex("#A6F0FF"), SkyBottom = Color.Hex("#3CC0CC"),
            FogColor = Color.Hex("#B4F0FF"), FogStart = 200, FogEnd = 1200,
            AmbientColor = Color.Hex("#78A2B8"), AmbientGroundColor = Color.Hex("#4A6660"),
            SunColor = Color.Hex("#FFFBEA"), SunIntensity = 1.0f, SunDirection = Dir(0.25f, -0.9f, 0.35f),
        }, Color.Hex("#FFFFFF"), Color.Hex("#14B0C8"), false),
        new(7, "stormy", new SkyLook
        {
            SkyTop = Color.Hex("#262F3C"), SkyHorizon = Color.Hex("#6C7884"), SkyBottom = Color.Hex("#38424C"),
            SunDisc = false, FogColor = Color.Hex("#5C6874"), FogStart = 60, FogEnd = 480,
            AmbientColor = Color.Hex("#68727E"), AmbientGroundColor = Color.Hex("#30363C"),
            SunColor = Color.Hex("#C8D0DC"), SunIntensity = 0.5f, SunDirection = Dir(-0.4f, -0.8f, -0.3f),
        }, Color.Hex("#8A949E"), Color.Hex("#2C4650"), false),
        new(8, "night", new SkyLook
        {
            SkyTop = Color.Hex("#040716"), SkyHorizon = Color.Hex("#1E2A54"), SkyBottom = Color.Hex("#0A1026"),
            SunDisc = false, Stars = 1, FogColor = Color.Hex("#141C3A"), FogStart = 60, FogEnd = 520,
            AmbientColor = Color.Hex("#34426C"), AmbientGroundColor = Color.Hex("#12162A"),
            SunColor = Color.Hex("#9DB4FF"), SunIntensity = 0.3f, SunDirection = Dir(0.3f, -0.85f, 0.4f),
        }, Color.Hex("#3A4466"), Color.Hex("#0C1A38"), true),
        new(9, "desert", new SkyLook
        {
            SkyTop = Color.Hex("#4688D0"), SkyHorizon = Color.Hex("#F2DAAA"), SkyBottom = Color.Hex("#CAA878"),
            FogColor = Color.Hex("#EAD2A2"), FogStart = 140, FogEnd = 900,
            AmbientColor = Color.Hex("#988C7C"), AmbientGroundColor = Color.Hex("#6A5640"),
            SunColor = Color.Hex("#FFF0D0"), SunIntensity = 1.0f, SunDirection = Dir(-0.45f, -0.75f, -0.35f),
        }, Color.Hex("#FFF6E8"), Color.Hex("#2A8AA8"), false),
        new(10, "alpine", new SkyLook
        {
            SkyTop = Color.Hex("#1A58BE"), SkyHorizon = Color.Hex("#DCEAFF"), SkyBottom = Color.Hex("#AEC2DA"),
            FogColor = Color.Hex("#D8E6F8"), FogStart = 170, FogEnd = 1000,
            AmbientColor = Color.Hex("#8098BC"), AmbientGroundColor = Color.Hex("#5A6272"),
            SunColor = Color.Hex("#FFFFFF"), SunIntensity = 0.95f, SunDirection = Dir(0.35f, -0.7f, -0.55f),
        }, Color.Hex("#FFFFFF"), Color.Hex("#2A6AA0"), false),
    ];

    /// <summary>Number of the night sky (levels 2, 4 and 22 use it).</summary>
    public const int NightSky = 8;

    /// <summary>
    /// Since numbers start at one, this is also the highest number that Get accepts; valid numbers
    /// run from 1 up to and including it.
    /// </summary>
    public static int Count => All.Count;

    /// <summary>Sky number <paramref name="number"/> (one-based).</summary>
    public static SkyPreset Get(int number) =>
        number >= 1 && number <= All.Count
            ? All[number - 1]
            : throw new ArgumentOutOfRangeException(nameof(number), number, $"sky numbers run from 1 to {All.Count}");

    /// <summary>The sky of that name ("noon", "night" ...), or null.</summary>
    public static SkyPreset? Find(string name)
    {
        // A plain scan in number order that ignores case, so "NIGHT" finds sky 8. If two presets
        // shared a name, the lower number would win and the other could be reached only by number.
        foreach (var s in All)
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        // An unknown name ends here, and so does a null one, which equals no preset's name. The
        // caller has to handle the null; Names gives the list of choices for a message.
        return null;
    }

    /// <summary>The sky names in number order, for messages.</summary>
    public static string Names => string.Join(", ", All.Select(s => $"{s.Number} {s.Name}"));
}
