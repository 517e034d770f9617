using Skyway.Engine.Rendering;

namespace Skyway.Game.Content.Cars;

/// <summary>
/// The car materials nothing ever tints, made once per app run and shared by every car: glass, trim, lamps,
/// tyres, rim finishes and the effect glows. Paint and mirror materials are not here: each car gets its own.
/// </summary>
public static class CarMaterials
{
    public static readonly Material Glass = new("car glass", Color.Hex("#1A2838")) { Specular = 0.9f, Shininess = 90 };
    public static readonly Material Trim = new("car trim", Color.Hex("#1C1D22")) { Specular = 0.18f, Shininess = 24 };
    public static readonly Material Chrome = new("car chrome", Color.Hex("#D9DEE6")) { Specular = 1f, Shininess = 70, Texture = ChromeTexture() };
    public static readonly Material HeadLamp = new("car head lamp", Color.Hex("#F3F6FF")) { Emission = Color.Hex("#8C8C80"), Specular = 1, Shininess = 80 };
    public static readonly Material TailLamp = new("car tail lamp", Color.Hex("#C4101C")) { Emission = Color.Hex("#6A0A0E"), Specular = 0.8f, Shininess = 60 };
    public static readonly Material Interior = new("car interior", Color.Hex("#34353C")) { Specular = 0.05f };
    public static readonly Material Rubber = new("tyre rubber", Color.Hex("#202124")) { Specular = 0.08f, Shininess = 12 };
    public static readonly Material WheelWell = new("wheel well", Color.Hex("#0E0E10"));

    // Rim finishes.
    public static readonly Material Silver = Finish("silver", "#C4CAD3", 0.7f);
    public static readonly Material RimChrome = new("rim chrome", Color.Hex("#E4E8EE")) { Specular = 1f, Shininess = 90, Texture = ChromeTexture() };
    public static readonly Material Gold = Finish("gold", "#E0B040", 0.9f);
    public static readonly Material GlossBlack = Finish("gloss black", "#16161A", 0.8f);
    public static readonly Material Red = Finish("red", "#D81E28", 0.8f);
    public static readonly Material White = Finish("white", "#F0F0EE", 0.6f);
    public static readonly Material Gunmetal = Finish("gunmetal", "#4A4F57", 0.8f);
    public static readonly Material Bronze = Finish("bronze", "#A8743A", 0.8f);
    public static readonly Material Blue = Finish("blue", "#2E7CF6", 0.9f);
    public static readonly Material LugDark = new("rim dark", Color.Hex("#2A2B30")) { Specular = 0.5f };

    // Glows, all additive.
    public static readonly Material Beam = Glow("headlight beam", new Color(0.04f, 0.039f, 0.033f));
    public static readonly Material LampGlare = Glow("lamp glare", new Color(0.9f, 0.9f, 0.8f));
    public static readonly Material TailGlow = Glow("tail glow", new Color(0.7f, 0.05f, 0.06f));
    public static readonly Material BoostGlow = Glow("boost glow", new Color(0.15f, 0.35f, 0.9f));

    static Material Finish(string name, string hex, float specular) =>
        new("rim " + name, Color.Hex(hex)) { Specular = specular, Shininess = 50 };

    static Material Glow(string name, Color c) => new(name, c) { Additive = true, Unlit = true, DoubleSided = true };

    /// <summary>An additive flame colour, one per car so the nitro tint of one car never shows on another.</summary>
    public static Material Flame(string name, Color c) => Glow(name, c);

    static Texture2D? chrome;

    /// <summary>Bright-dark-bright bands: reads as polished metal under any light, and takes a tint well.</summary>
    public static Texture2D ChromeTexture()
    {
        if (chrome != null) return chrome;
        var t = new Texture2D("chrome bands", 4, 64);
        for (int y = 0; y < 64; y++)
        {
            float v = y / 63f;
            float k = v < 0.45f ? 1 - v * 1.3f : v < 0.55f ? 0.35f : 0.35f + (v - 0.55f) * 1.2f;
            var c = new Color(0.55f + 0.45f * k, 0.57f + 0.43f * k, 0.6f + 0.4f * k);
            for (int x = 0; x < 4; x++) t.SetPixel(x, y, c);
        }
        t.MarkChanged();
        return chrome = t;
    }
}
