/*
 * Holds a label's text and styling as plain settings; setting one does no measuring or drawing
 * itself.
 */
using Skyway.Engine.Rendering;

namespace Skyway.Engine.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A label.</summary>
public sealed class Text : Graphic
{
    /// <summary>
    /// Overrides the true that Graphic starts with, so HitTest passes over the label to a graphic
    /// beneath it.
    /// </summary>
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 28;
    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; }
    /// <summary>Shrinks the font until the text fits its rectangle.</summary>
    public bool BestFit { get; set; }
    public Color? Shadow { get; set; } = new Color(0, 0, 0, 0.45f);
    public Color? Outline { get; set; }

    /// <summary>
    /// A label named Title with value Play gives Title "Play".
    /// </summary>
    public override string ToString() => $"{Name} \"{Value}\"";
}
