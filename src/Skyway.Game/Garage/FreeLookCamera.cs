using System.Numerics;
using Skyway.Engine.Input;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Game.Garage;

/// <summary>
/// The garage's free look: the camera circles the car on the stand. Dragging the mouse (over nothing that
/// takes the press), the look stick or the arrow keys turn it round and tilt it; the wheel brings it nearer.
/// Each time it is shown it starts from the garage view's side.
/// </summary>
public sealed class FreeLookCamera : Behaviour
{
    public Vector3 Target { get; set; } = new(0, 0.65f, 0);
    public float Distance { get; set; } = 6.8f;
    public float MinDistance { get; set; } = 4.8f;
    public float MaxDistance { get; set; } = 10f;
    /// <summary>Degrees of turn per screen pixel dragged.</summary>
    public float DragRate { get; set; } = 0.3f;
    /// <summary>Degrees a second at full stick or a held key.</summary>
    public float StickRate { get; set; } = 110;
    public float StartYaw { get; set; } = 35;
    public float StartPitch { get; set; } = 14;

    public float Yaw { get; private set; }
    public float Pitch { get; private set; }

    Vector2 lastPointer;
    bool dragging;

    protected override void OnEnable()
    {
        Yaw = StartYaw;
        Pitch = StartPitch;
        dragging = false;
        Place();
    }

    /// <summary>Turns the view by the given degrees (yaw round the car, pitch up and down).</summary>
    public void Turn(float yawDegrees, float pitchDegrees)
    {
        Yaw = (Yaw + yawDegrees) % 360;
        Pitch = Math.Clamp(Pitch + pitchDegrees, 3, 55);
        Place();
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        var ui = GameObject.Runtime.Ui;
        var p = PlayerInput.PointerPosition;
        if (PlayerInput.PointerDown) dragging = ui.Pressed == null;
        if (!PlayerInput.PointerHeld) dragging = false;
        if (dragging && p != lastPointer)
        {
            var d = (p - lastPointer) / MathF.Max(0.01f, ui.Scale);
            Turn(d.X * DragRate, d.Y * DragRate);
        }
        lastPointer = p;

        var stick = PlayerInput.Look;
        float keys = (Held(InputAction.NavigateRight, InputAction.Right) ? 1 : 0) - (Held(InputAction.NavigateLeft, InputAction.Left) ? 1 : 0);
        float tilt = (PlayerInput.IsHeld(InputAction.NavigateDown) ? 1 : 0) - (PlayerInput.IsHeld(InputAction.NavigateUp) ? 1 : 0);
        float yaw = Math.Clamp(stick.X + keys, -1, 1), pitch = Math.Clamp(stick.Y + tilt, -1, 1);
        if (yaw != 0 || pitch != 0) Turn(yaw * StickRate * dt, pitch * StickRate * 0.5f * dt);

        if (PlayerInput.ScrollDelta != 0)
        {
            Distance = Math.Clamp(Distance - PlayerInput.ScrollDelta * 0.5f, MinDistance, MaxDistance);
            Place();
        }
    }

    static bool Held(InputAction a, InputAction b) => PlayerInput.IsHeld(a) || PlayerInput.IsHeld(b);

    void Place()
    {
        float yaw = Yaw * MathUtil.Deg2Rad, pitch = Pitch * MathUtil.Deg2Rad;
        var offset = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)) * Distance;
        Transform.Position = Target + offset;
        Transform.LookAt(Target);
    }
}
