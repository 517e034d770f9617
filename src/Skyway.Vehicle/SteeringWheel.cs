using System.Numerics;
using Skyway.Engine.Input;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Vehicle;

/// <summary>
/// The on-screen steering wheel, on an image the player grabs and turns with the pointer: the wheel
/// follows the pointer's angle round its centre, up to <see cref="MaxAngle"/> either way, and springs
/// back to straight when let go. On the desktop the steer keys turn it through <see cref="KeySteering"/>
/// (a tap turns it a little, a hold all the way) and a gamepad stick sets it.
/// Updates before the inputs that read it.
/// </summary>
[ExecutionOrder(-10)]
public sealed class SteeringWheel : Behaviour
{
    /// <summary>Furthest turn either way, degrees.</summary>
    public float MaxAngle = 200;
    /// <summary>How fast the wheel springs back when let go, degrees per second.</summary>
    public float ReturnSpeed = 540;
    /// <summary>How fast the stick turns it, degrees per second.</summary>
    public float KeySpeed = 420;
    /// <summary>How the steer keys turn it.</summary>
    public KeySteering KeySteer { get; } = new();
    /// <summary>The steer keys and the stick turn the wheel.</summary>
    public bool KeyboardControls = true;

    /// <summary>Turn in degrees, clockwise positive (steering right).</summary>
    public float Angle { get; private set; }
    /// <summary>Steer input, -1..1.</summary>
    public float Value => MaxAngle > 0 ? Math.Clamp(Angle / MaxAngle, -1, 1) : 0;
    public bool IsDragging { get; private set; }

    float lastPointerAngle;

    protected override void Update()
    {
        var ui = GameObject.Runtime.Ui;
        var pointer = PlayerInput.PointerPosition / ui.Scale;
        float dt = Time.DeltaTime;

        if (PlayerInput.PointerDown && ui.BoundsOf(GameObject) is { } rect)
        {
            float radius = MathF.Min(rect.Width, rect.Height) / 2;
            if (Vector2.Distance(pointer, rect.Center) <= radius * 1.1f)
            {
                IsDragging = true;
                lastPointerAngle = PointerAngle(rect.Center, pointer);
            }
        }

        if (IsDragging)
        {
            if (!PlayerInput.PointerHeld || ui.BoundsOf(GameObject) is not { } r) IsDragging = false;
            else
            {
                float a = PointerAngle(r.Center, pointer);
                // The pointer may go round more than half a turn; follow it step by step.
                Angle = Math.Clamp(Angle + MathUtil.Wrap180(a - lastPointerAngle), -MaxAngle, MaxAngle);
                lastPointerAngle = a;
                KeySteer.Follow(Value);
            }
        }

        if (!IsDragging)
        {
            bool left = KeyboardControls && PlayerInput.IsHeld(InputAction.Left);
            bool right = KeyboardControls && PlayerInput.IsHeld(InputAction.Right);
            if (left != right) Angle = KeySteer.Step(right ? 1 : -1, VehicleController.current?.ForwardSpeed ?? 0, dt) * MaxAngle;
            else
            {
                if (KeyboardControls && MathF.Abs(PlayerInput.Tilt) > 0.05f) Angle = MathUtil.MoveTowards(Angle, PlayerInput.Tilt * MaxAngle, KeySpeed * dt);
                else Angle = MathUtil.MoveTowards(Angle, 0, ReturnSpeed * dt);
                KeySteer.Follow(Value);
            }
        }

        // Screen rotations turn counter-clockwise; the wheel turns clockwise for right.
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Angle * MathUtil.Deg2Rad);
    }

    /// <summary>Clockwise angle of the pointer round the centre, degrees from straight up (canvas y runs down).</summary>
    static float PointerAngle(Vector2 centre, Vector2 p) => MathF.Atan2(p.X - centre.X, centre.Y - p.Y) * MathUtil.Rad2Deg;

    protected override void OnDisable()
    {
        IsDragging = false;
        Angle = 0;
        KeySteer.Reset();
        Transform.LocalRotation = Quaternion.Identity;
    }
}
