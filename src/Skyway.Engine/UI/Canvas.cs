using System.Numerics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;

namespace Skyway.Engine.UI;

/// <summary>
/// A screen canvas laid out at a reference size of 1280 x 720 and scaled to the window: the reference
/// rectangle always fits, and a wider or taller window adds room at the sides. Canvas units, y down.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280, ReferenceHeight = 720;

    static readonly Rendering.LiveSet<Canvas> live = new();
    static long made;

    /// <summary>Higher draws on top and gets the pointer first.</summary>
    public int SortOrder { get; set; }
    public override bool CanBeSwitched => true;

    /// <summary>Canvases of equal order draw in the order they were made.</summary>
    internal readonly long Made = made++;

    /// <summary>Every enabled canvas on a shown object, of any runtime; the layout asks each frame.</summary>
    internal static IReadOnlyList<Canvas> Live => live.Items;

    protected internal override void OnEnable() => live.Add(this);
    protected internal override void OnDisable() => live.Remove(this);
    protected internal override void OnDestroy() => live.Remove(this);
}

/// <summary>A UI object's rectangle: anchors as fractions of the parent's rectangle (0,0 top-left), a pivot, an offset and a size.</summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size added to the anchored rectangle (the whole size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    public override bool CanBeSwitched => false;
    /// <summary>The scroll view that places this rectangle, when it is one's content.</summary>
    internal ScrollRect? ScrolledBy { get; set; }

    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        AnchoredPosition = position;
        SizeDelta = size;
        if (pivot is { } p) Pivot = p;
        return this;
    }

    /// <summary>Fills the parent, inset by a margin.</summary>
    public RectTransform Stretch(float margin = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new(-2 * margin, -2 * margin);
        return this;
    }

    /// <summary>The rectangle in canvas units, from the parent's.</summary>
    public Rect Compute(Rect parent)
    {
        var amin = new Vector2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
        var amax = new Vector2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
        var size = amax - amin + SizeDelta;
        var pivotPos = amin + (amax - amin) * Pivot + AnchoredPosition;
        var min = pivotPos - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }
}

public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public Rect Scaled(float k) => new(X * k, Y * k, Width * k, Height * k);

    public static Rect Intersect(Rect a, Rect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float xm = MathF.Min(a.XMax, b.XMax), ym = MathF.Min(a.YMax, b.YMax);
        return new Rect(x, y, MathF.Max(0, xm - x), MathF.Max(0, ym - y));
    }
}

/// <summary>Fades and locks a whole panel.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Clips its children to its own rectangle (scroll views).</summary>
public sealed class RectMask : Component { }

/// <summary>Something drawn on a canvas.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Catches the pointer (and so blocks what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;
}
