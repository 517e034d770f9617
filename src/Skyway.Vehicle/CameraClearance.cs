using System.Numerics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;

namespace Skyway.Vehicle;

/// <summary>
/// Hides a car while the drawing camera is inside it or closer to its shell than <see cref="Margin"/>:
/// the chase camera does not dodge other cars, and one passing through it would otherwise fill the screen
/// with its own cut-open inside. Only the renderers this hid are shown again.
/// </summary>
[ExecutionOrder(1000)] // after the cameras have placed themselves this frame
public sealed class CameraClearance : Behaviour
{
    /// <summary>The car's box in its own space: centre and full size, metres.</summary>
    public Vector3 Center, Size = new(2, 1.5f, 4.5f);
    /// <summary>Room round the box in which the camera already counts as inside, metres (its near plane and corners).</summary>
    public float Margin = 0.5f;

    readonly List<MeshRenderer> hidden = new();
    List<MeshRenderer>? all;

    /// <summary>Whether the car is hidden from the camera now.</summary>
    public bool cleared => hidden.Count > 0;

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        bool inside = cam != null && Contains(cam.Transform.Position);
        if (inside == cleared) return;
        if (inside)
        {
            all ??= GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            foreach (var r in all)
            {
                if (r.IsDestroyed || !r.Enabled) continue;
                r.Enabled = false;
                hidden.Add(r);
            }
        }
        else Show();
    }

    protected override void OnDisable() => Show();

    /// <summary>Whether a world point lies in the car's box grown by the margin.</summary>
    public bool Contains(Vector3 world)
    {
        var p = Transform.InverseTransformPoint(world) - Center;
        var half = Size / 2 + new Vector3(Margin);
        return MathF.Abs(p.X) <= half.X && MathF.Abs(p.Y) <= half.Y && MathF.Abs(p.Z) <= half.Z;
    }

    void Show()
    {
        foreach (var r in hidden)
            if (!r.IsDestroyed) r.Enabled = true;
        hidden.Clear();
    }
}
