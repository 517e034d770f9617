using Skyway.Engine.Rendering;

namespace Skyway.Engine.UI;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

public enum ImageShape { Rectangle, Rounded, Circle }

/// <summary>A coloured panel or a picture, optionally shown only in part by its fill amount.</summary>
public sealed class Image : Graphic
{
    float fillAmount = 1;

    public Texture2D? Sprite { get; set; }
    public FillMethod FillMethod { get; set; }
    /// <summary>0 starts at the left/top (radial: at the top, clockwise); 1 from the other end.</summary>
    public int FillOrigin { get; set; }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public ImageShape Shape { get; set; }
    /// <summary>Corner radius in canvas units for rounded panels.</summary>
    public float CornerRadius { get; set; } = 12;
    /// <summary>Keep the picture's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Optional outline drawn around the shape.</summary>
    public Color? Outline { get; set; }
    public float OutlineWidth { get; set; } = 2;
    /// <summary>Optional vertical gradient: Color at the top, this at the bottom.</summary>
    public Color? GradientBottom { get; set; }
}
