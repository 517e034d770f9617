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

/// <summary>A scroll bar: value 0..1 along it, handle size 0..1 of it.</summary>
public sealed class Scrollbar : Component
{
    float value;
    public float Value { get => value; set => this.value = Math.Clamp(value, 0f, 1f); }
    public float Size { get; set; } = 0.2f;
    public bool Vertical { get; set; }
    public bool Interactable { get; set; } = true;
    public event Action<float>? ValueChanged;

    public void SetFromUser(float v)
    {
        Value = v;
        ValueChanged?.Invoke(Value);
    }
}

/// <summary>A view that scrolls its content rectangle inside its own (which clips it).</summary>
public sealed class ScrollRect : Component
{
    public RectTransform? Content { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public Scrollbar? HorizontalScrollbar { get; set; }
    public Scrollbar? VerticalScrollbar { get; set; }
    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 60;

    /// <summary>0 = start (left/top), 1 = end.</summary>
    public Vector2 NormalizedPosition { get; set; }

    /// <summary>Moves the content by a drag or wheel delta, within its bounds, given the viewport and content sizes.</summary>
    public void ScrollBy(Vector2 delta, Vector2 viewport, Vector2 content)
    {
        var np = NormalizedPosition;
        float rangeX = MathF.Max(0, content.X - viewport.X), rangeY = MathF.Max(0, content.Y - viewport.Y);
        if (Horizontal && rangeX > 0) np.X = Math.Clamp(np.X - delta.X / rangeX, 0, 1);
        if (Vertical && rangeY > 0) np.Y = Math.Clamp(np.Y - delta.Y / rangeY, 0, 1);
        NormalizedPosition = np;
        ApplyToContent(viewport, content);
    }

    /// <summary>Places the content (pivot top-left, anchors top-left) for the current position.</summary>
    public void ApplyToContent(Vector2 viewport, Vector2 content)
    {
        if (Content == null) return;
        float rangeX = MathF.Max(0, content.X - viewport.X), rangeY = MathF.Max(0, content.Y - viewport.Y);
        Content.AnchoredPosition = new Vector2(-NormalizedPosition.X * rangeX, -NormalizedPosition.Y * rangeY);
        if (HorizontalScrollbar != null) HorizontalScrollbar.Value = NormalizedPosition.X;
        if (VerticalScrollbar != null) VerticalScrollbar.Value = NormalizedPosition.Y;
    }
}
