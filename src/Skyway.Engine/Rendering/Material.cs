using System.Numerics;

namespace Skyway.Engine.Rendering;

/// <summary>
/// How a surface looks: albedo = Texture (offset and scaled) x Color x Tint x vertex colour, lit by the sun,
/// the ambient light and nearby lights, plus Emission (lights, neon at night), then fogged.
/// The host reads it every frame, so changing a field shows at once; share one material between many renderers.
/// </summary>
public sealed class Material
{
    public Material(string name = "material") => Name = name;

    public Material(string name, Color color) : this(name) => Color = color;

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture2D? Texture { get; set; }
    /// <summary>A second colour multiplied in (a car's paint over its body colour, a highlight).</summary>
    public Color Tint { get; set; } = Color.White;
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    /// <summary>Light the surface gives off itself, added after lighting; black for none.</summary>
    public Color Emission { get; set; } = Color.Black;
    /// <summary>Shown at its own colour, ignoring lights (sky props, signs, glows).</summary>
    public bool Unlit { get; set; }
    /// <summary>Blended by its alpha and drawn after solid surfaces, furthest first (glass).</summary>
    public bool Transparent { get; set; }
    /// <summary>Added onto what is behind it (glows, beams); implies drawn after solid surfaces.</summary>
    public bool Additive { get; set; }
    /// <summary>Both faces drawn (flags, thin signs, glass panes).</summary>
    public bool DoubleSided { get; set; }
    /// <summary>Strength of the sun's highlight, 0 (matte) to 1 (glossy paint).</summary>
    public float Specular { get; set; }
    /// <summary>Highlight tightness: higher is smaller and sharper.</summary>
    public float Shininess { get; set; } = 32;
    /// <summary>Fades into the fog with distance (off for things that must always read, like far beacons).</summary>
    public bool Fog { get; set; } = true;

    /// <summary>Drawn in the later, blended pass.</summary>
    public bool IsBlended => Transparent || Additive;

    /// <summary>The colour that multiplies the texture: Color x Tint.</summary>
    public Color BaseColor => Color * Tint;

    public Material Clone(string? name = null) => new(name ?? Name)
    {
        Color = Color, Texture = Texture, Tint = Tint, TextureOffset = TextureOffset, TextureScale = TextureScale,
        Emission = Emission, Unlit = Unlit, Transparent = Transparent, Additive = Additive, DoubleSided = DoubleSided,
        Specular = Specular, Shininess = Shininess, Fog = Fog,
    };

    public override string ToString() => Name;
}
