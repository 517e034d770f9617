using System.Numerics;

namespace Skyway.Engine.Rendering;

public enum FogMode { Linear, Exponential }

/// <summary>
/// The look of the world this app run: a gradient sky (zenith, horizon, below the horizon) or a sky texture,
/// fog, ambient light and the sun. Each level's sky sets these; a new app run starts from a clear day.
/// </summary>
public static class RenderSettings
{
    public static Color SkyTop { get; set; }
    public static Color SkyHorizon { get; set; }
    public static Color SkyBottom { get; set; }
    /// <summary>
    /// A panorama wrapped round the view (left edge looking along +Z, turning toward +X; top row straight up);
    /// null uses the gradient. Give it <see cref="Texture2D.Repeat"/> so its two ends meet without a seam.
    /// </summary>
    public static Texture2D? SkyTexture { get; set; }
    /// <summary>Draws a sun disc and glow in the sky toward the sun.</summary>
    public static bool SunDisc { get; set; }
    /// <summary>Brightness of the stars above the horizon, 0 (none) to 1: night skies.</summary>
    public static float Stars { get; set; }

    public static bool Fog { get; set; }
    public static FogMode FogMode { get; set; }
    public static Color FogColor { get; set; }
    /// <summary>Linear fog starts here (metres from the camera)...</summary>
    public static float FogStart { get; set; }
    /// <summary>...and is complete here.</summary>
    public static float FogEnd { get; set; }
    /// <summary>Exponential fog: 1 - e^(-density x distance).</summary>
    public static float FogDensity { get; set; }

    /// <summary>Ambient light from the sky side (surfaces facing up).</summary>
    public static Color AmbientColor { get; set; }
    /// <summary>Ambient light from the ground side (surfaces facing down).</summary>
    public static Color AmbientGroundColor { get; set; }

    public static Color SunColor { get; set; }
    public static float SunIntensity { get; set; }
    /// <summary>Direction the sunlight travels when the scene has no directional light.</summary>
    public static Vector3 SunDirection { get; set; }

    static RenderSettings() => Reset();

    /// <summary>Back to a clear day. A new game runtime calls this, like <see cref="Timing.Time"/>.</summary>
    internal static void Reset() => SkyLook.ClearDay.Apply();

    /// <summary>The direction sunlight travels now: the directional light's forward, else <see cref="SunDirection"/>.</summary>
    public static Vector3 CurrentSunDirection()
    {
        var d = Light.Sun?.Direction ?? SunDirection;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : -Vector3.UnitY;
    }

    /// <summary>The sun's light now: <see cref="SunColor"/> x intensity x the directional light's colour and intensity.</summary>
    public static Color CurrentSunLight()
    {
        var c = SunColor * SunIntensity;
        if (Light.Sun is { } s) c = new Color(c.R * s.Color.R * s.Intensity, c.G * s.Color.G * s.Intensity, c.B * s.Color.B * s.Intensity);
        return c;
    }

    /// <summary>How much of a colour at this distance is fog: 0 none, 1 all.</summary>
    public static float FogAmount(float distance)
    {
        if (!Fog) return 0;
        if (FogMode == FogMode.Exponential) return 1 - MathF.Exp(-MathF.Max(0, FogDensity) * MathF.Max(0, distance));
        float span = FogEnd - FogStart;
        return span <= 1e-4f ? (distance >= FogEnd ? 1 : 0) : Math.Clamp((distance - FogStart) / span, 0, 1);
    }
}

/// <summary>A whole sky, fog and light setting that a level can apply in one go.</summary>
public sealed record SkyLook
{
    public Color SkyTop { get; init; }
    public Color SkyHorizon { get; init; }
    public Color SkyBottom { get; init; }
    public Texture2D? SkyTexture { get; init; }
    public bool SunDisc { get; init; } = true;
    public float Stars { get; init; }
    public bool Fog { get; init; } = true;
    public FogMode FogMode { get; init; } = FogMode.Linear;
    public Color FogColor { get; init; }
    public float FogStart { get; init; } = 120;
    public float FogEnd { get; init; } = 700;
    public float FogDensity { get; init; } = 0.004f;
    public Color AmbientColor { get; init; }
    public Color AmbientGroundColor { get; init; }
    public Color SunColor { get; init; } = Color.White;
    public float SunIntensity { get; init; } = 1;
    public Vector3 SunDirection { get; init; } = Vector3.Normalize(new Vector3(-0.35f, -0.8f, 0.45f));

    public void Apply()
    {
        RenderSettings.SkyTop = SkyTop;
        RenderSettings.SkyHorizon = SkyHorizon;
        RenderSettings.SkyBottom = SkyBottom;
        RenderSettings.SkyTexture = SkyTexture;
        RenderSettings.SunDisc = SunDisc;
        RenderSettings.Stars = Stars;
        RenderSettings.Fog = Fog;
        RenderSettings.FogMode = FogMode;
        RenderSettings.FogColor = FogColor;
        RenderSettings.FogStart = FogStart;
        RenderSettings.FogEnd = FogEnd;
        RenderSettings.FogDensity = FogDensity;
        RenderSettings.AmbientColor = AmbientColor;
        RenderSettings.AmbientGroundColor = AmbientGroundColor;
        RenderSettings.SunColor = SunColor;
        RenderSettings.SunIntensity = SunIntensity;
        RenderSettings.SunDirection = SunDirection;
    }

    public static SkyLook Capture() => new()
    {
        SkyTop = RenderSettings.SkyTop, SkyHorizon = RenderSettings.SkyHorizon, SkyBottom = RenderSettings.SkyBottom,
        SkyTexture = RenderSettings.SkyTexture, SunDisc = RenderSettings.SunDisc, Stars = RenderSettings.Stars, Fog = RenderSettings.Fog,
        FogMode = RenderSettings.FogMode, FogColor = RenderSettings.FogColor, FogStart = RenderSettings.FogStart,
        FogEnd = RenderSettings.FogEnd, FogDensity = RenderSettings.FogDensity, AmbientColor = RenderSettings.AmbientColor,
        AmbientGroundColor = RenderSettings.AmbientGroundColor, SunColor = RenderSettings.SunColor,
        SunIntensity = RenderSettings.SunIntensity, SunDirection = RenderSettings.SunDirection,
    };

    public static readonly SkyLook ClearDay = new()
    {
        SkyTop = Color.Hex("#2F7FE0"), SkyHorizon = Color.Hex("#BFE3FF"), SkyBottom = Color.Hex("#8DB8DA"),
        FogColor = Color.Hex("#BFE3FF"), AmbientColor = Color.Hex("#7088A8"), AmbientGroundColor = Color.Hex("#4C5548"),
        SunColor = Color.Hex("#FFF4E0"), SunIntensity = 0.85f,
    };

    public static readonly SkyLook Sunset = new()
    {
        SkyTop = Color.Hex("#3A4FA0"), SkyHorizon = Color.Hex("#FFB46B"), SkyBottom = Color.Hex("#C9785A"),
        FogColor = Color.Hex("#F2A873"), FogStart = 90, FogEnd = 600, AmbientColor = Color.Hex("#9A7F9E"),
        AmbientGroundColor = Color.Hex("#5A4048"), SunColor = Color.Hex("#FFC08A"), SunIntensity = 1.05f,
        SunDirection = Vector3.Normalize(new Vector3(-0.6f, -0.3f, 0.75f)),
    };

    public static readonly SkyLook Overcast = new()
    {
        SkyTop = Color.Hex("#7D8C9C"), SkyHorizon = Color.Hex("#C9D1D8"), SkyBottom = Color.Hex("#9AA5AF"),
        SunDisc = false, FogColor = Color.Hex("#C9D1D8"), FogStart = 60, FogEnd = 420, AmbientColor = Color.Hex("#A9B2BC"),
        AmbientGroundColor = Color.Hex("#6B7078"), SunColor = Color.Hex("#E8ECF0"), SunIntensity = 0.6f,
    };

    /// <summary>Dark sky, dim moonlight, short fog: the car's own lights carry the scene.</summary>
    public static readonly SkyLook Night = new()
    {
        SkyTop = Color.Hex("#050816"), SkyHorizon = Color.Hex("#1C2850"), SkyBottom = Color.Hex("#0A1024"),
        SunDisc = false, Stars = 1, FogColor = Color.Hex("#141C38"), FogStart = 40, FogEnd = 320, AmbientColor = Color.Hex("#2A3558"),
        AmbientGroundColor = Color.Hex("#10141E"), SunColor = Color.Hex("#9DB4FF"), SunIntensity = 0.25f,
        SunDirection = Vector3.Normalize(new Vector3(0.3f, -0.85f, 0.4f)),
    };
}
