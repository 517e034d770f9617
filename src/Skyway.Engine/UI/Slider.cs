using System.Numerics;
using System.Reflection;
using Skyway.Engine.Scenes;

namespace Skyway.Engine.UI;

/// <summary>A value picked along a track; its change runs the bound handler (with the value when it takes one).</summary>
public sealed class Slider : Component
{
    float value;
    readonly List<(Component Target, MethodInfo Method)> onChanged = new();

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;
    /// <summary>The filled part of the track and the handle, drawn by the host.</summary>
    public Image? Fill { get; set; }
    public RectTransform? Handle { get; set; }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetWithoutNotify(float v) => Set(v, notify: false);

    void Set(float v, bool notify)
    {
        v = Math.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v);
        if (v == value) return;
        value = v;
        if (!notify) return;
        foreach (var (target, m) in onChanged.ToArray())
        {
            try { m.Invoke(target, m.GetParameters().Length == 0 ? [] : [value]); }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                GameObject.Runtime.ReportError(e.InnerException, $"{target.GetType().Name}.{m.Name}");
            }
        }
    }

    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0 : (value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + Math.Clamp(value, 0, 1) * (MaxValue - MinValue);
    }

    public Slider Bind(Component target, string method)
    {
        var m = target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public)
                    .FirstOrDefault(x => x.Name == method && (x.GetParameters().Length == 0
                        || (x.GetParameters().Length == 1 && x.GetParameters()[0].ParameterType == typeof(float))))
                ?? throw new MissingMethodException($"{target.GetType().Name} has no operation {method}() or {method}(float)");
        onChanged.Add((target, m));
        return this;
    }

    /// <summary>Sets the value from a pointer position over the slider's rectangle.</summary>
    public void DragTo(Vector2 point, Rect rect) =>
        NormalizedValue = rect.Width <= 0 ? 0 : (point.X - rect.X) / rect.Width;
}

/// <summary>
/// A scroll bar: value 0..1 along it (0 = top or left), handle size 0..1 of it. A value set by code or by the
/// player tells its listeners, so the scroll views linked to it follow.
/// </summary>
public sealed class Scrollbar : Component
{
    float value;
    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == this.value) return;
            this.value = v;
            ValueChanged?.Invoke(v);
        }
    }
    public float Size { get; set; } = 0.2f;
    public bool Vertical { get; set; }
    public bool Interactable { get; set; } = true;
    public event Action<float>? ValueChanged;

    public void SetFromUser(float v) => Value = v;

    /// <summary>Sets the value from a pointer position over the bar's rectangle.</summary>
    public void DragTo(Vector2 point, Rect rect) => SetFromUser(Vertical
        ? (rect.Height <= 0 ? 0 : (point.Y - rect.Y) / rect.Height)
        : (rect.Width <= 0 ? 0 : (point.X - rect.X) / rect.Width));
}

/// <summary>
/// A view that scrolls its content inside the content's parent (the viewport, which clips with a
/// <see cref="RectMask"/>). The content is placed for the current position whenever the UI is laid out,
/// and follows its scroll bars both ways: scrolling moves the bars, a bar's new value moves the content.
/// </summary>
public sealed class ScrollRect : Component
{
    RectTransform? content;
    Scrollbar? horizontalBar, verticalBar;
    Vector2 position;

    /// <summary>The scrolled rectangle; anchored and pivoted at its parent's top-left.</summary>
    public RectTransform? Content
    {
        get => content;
        set
        {
            if (content != null && content.ScrolledBy == this) content.ScrolledBy = null;
            content = value;
            if (content != null) content.ScrolledBy = this;
        }
    }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public Scrollbar? HorizontalScrollbar { get => horizontalBar; set => Link(ref horizontalBar, value, OnHorizontalBar); }
    public Scrollbar? VerticalScrollbar { get => verticalBar; set => Link(ref verticalBar, value, OnVerticalBar); }
    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 60;

    /// <summary>0 = start (left/top), 1 = end.</summary>
    public Vector2 NormalizedPosition
    {
        get => position;
        set
        {
            position = Vector2.Clamp(value, Vector2.Zero, Vector2.One);
            if (horizontalBar != null) horizontalBar.Value = position.X;
            if (verticalBar != null) verticalBar.Value = position.Y;
        }
    }

    static void Link(ref Scrollbar? field, Scrollbar? bar, Action<float> listener)
    {
        if (field != null) field.ValueChanged -= listener;
        field = bar;
        if (bar != null) bar.ValueChanged += listener;
    }

    // A disabled view keeps its content where it is, whatever its bars do.
    void OnHorizontalBar(float v)
    {
        if (Enabled && position.X != v) NormalizedPosition = position with { X = v };
    }

    void OnVerticalBar(float v)
    {
        if (Enabled && position.Y != v) NormalizedPosition = position with { Y = v };
    }

    /// <summary>Moves the content by a drag or wheel delta, within its bounds, given the viewport and content sizes.</summary>
    public void ScrollBy(Vector2 delta, Vector2 viewport, Vector2 contentSize)
    {
        var np = position;
        float rangeX = MathF.Max(0, contentSize.X - viewport.X), rangeY = MathF.Max(0, contentSize.Y - viewport.Y);
        if (Horizontal && rangeX > 0) np.X -= delta.X / rangeX;
        if (Vertical && rangeY > 0) np.Y -= delta.Y / rangeY;
        NormalizedPosition = np;
    }

    /// <summary>Places the content inside the viewport's rectangle for the current position (the layout calls this).</summary>
    public void Place(Rect viewport)
    {
        if (content == null) return;
        var size = content.Compute(viewport);
        float rangeX = MathF.Max(0, size.Width - viewport.Width), rangeY = MathF.Max(0, size.Height - viewport.Height);
        var at = content.AnchoredPosition;
        content.AnchoredPosition = new Vector2(Horizontal ? -position.X * rangeX : at.X, Vertical ? -position.Y * rangeY : at.Y);
        if (horizontalBar != null && size.Width > 0) horizontalBar.Size = MathF.Min(1, viewport.Width / size.Width);
        if (verticalBar != null && size.Height > 0) verticalBar.Size = MathF.Min(1, viewport.Height / size.Height);
    }
}
