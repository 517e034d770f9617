using System.Numerics;
using Skyway.Engine.Scenes;

namespace Skyway.Engine.Rendering;

public enum LightKind { Directional, Point, Spot }

/// <summary>
/// A light. Directional: the sun, shining along the object's forward, coloured by
/// <see cref="RenderSettings.SunColor"/> as well as its own colour. Point and spot lights (car headlights at
/// night) reach <see cref="Range"/> metres; a spot shines along the forward in a cone of <see cref="SpotAngle"/>.
/// </summary>
public sealed class Light : Component
{
    static readonly LiveSet<Light> live = new();

    /// <summary>Every enabled light on a shown object.</summary>
    public static IReadOnlyList<Light> All => live.Items;

    public LightKind Kind { get; set; } = LightKind.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1;
    public float Range { get; set; } = 10;
    /// <summary>Full cone angle of a spot light, degrees.</summary>
    public float SpotAngle { get; set; } = 45;

    /// <summary>The direction the light travels (directional and spot).</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The first enabled directional light, if any.</summary>
    public static Light? Sun
    {
        get
        {
            foreach (var l in live.List)
                if (l.Kind == LightKind.Directional) return l;
            return null;
        }
    }

    protected internal override void OnEnable() => live.Add(this);
    protected internal override void OnDisable() => live.Remove(this);
    protected internal override void OnDestroy() => live.Remove(this);
}
