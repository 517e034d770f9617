using System.Numerics;
using Skyway.Engine.Scenes;

namespace Skyway.Engine.Rendering;

/// <summary>
/// A view into the world from the object's position along its forward (+Z), its up (+Y) up the screen and
/// its right (+X) to the right of the screen.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    static readonly LiveSet<Camera> live = new();

    /// <summary>Every enabled camera on a shown object.</summary>
    public static IReadOnlyList<Camera> All => live.Items;

    /// <summary>The camera that draws: the enabled one tagged "MainCamera", else the enabled one of highest depth.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in live.List)
            {
                if (c.GameObject.Tag == MainCameraTag) return c;
                if (best == null || c.Depth > best.Depth) best = c;
            }
            return best;
        }
    }

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 60;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1500;
    public float Depth { get; set; }
    /// <summary>A plain background instead of the sky; null draws the level's sky.</summary>
    public Color? ClearColor { get; set; }

    protected internal override void OnEnable() => live.Add(this);
    protected internal override void OnDisable() => live.Remove(this);
    protected internal override void OnDestroy() => live.Remove(this);

    /// <summary>World to camera space (x right, y up, z forward, metres), ignoring scale.</summary>
    public Matrix4x4 WorldToCamera =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    float TanHalfFov => MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathUtil.Deg2Rad / 2);

    /// <summary>Screen pixel (y down) and depth in metres of a world point; depth is negative behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var v = Vector3.Transform(world, WorldToCamera);
        float aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 16f / 9f;
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float nx = v.X / (z * TanHalfFov * aspect), ny = v.Y / (z * TanHalfFov);
        return new Vector3((nx * 0.5f + 0.5f) * screenSize.X, (0.5f - ny * 0.5f) * screenSize.Y, v.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (y down): origin and unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, Vector2 screenSize)
    {
        float aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 16f / 9f;
        float nx = screenSize.X > 0 ? pixel.X / screenSize.X * 2 - 1 : 0;
        float ny = screenSize.Y > 0 ? 1 - pixel.Y / screenSize.Y * 2 : 0;
        var local = new Vector3(nx * TanHalfFov * aspect, ny * TanHalfFov, 1);
        return (Transform.Position, Vector3.Normalize(Vector3.Transform(local, Transform.Rotation)));
    }
}
