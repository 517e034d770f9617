using System.Runtime.CompilerServices;
using Skyway.Engine.Input;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;

namespace Skyway.Vehicle;

/// <summary>
/// The on-screen driving controls feeding a <see cref="VehicleController"/>. Every frame it reads the
/// <c>pressing</c> flags of its press buttons, or the device tilt, or the steering wheel, as
/// <see cref="MobileControlSettings.inputMode"/> says, and writes the controller's inputs. Desktop keys
/// work the same buttons: a key going down presses its button, going up releases it again (only a press
/// the key made, so a button the game holds from code stays held). In the tilt scheme the steer keys
/// tilt a virtual device; in the wheel scheme the wheel reads them itself. Keys and buttons steer through
/// <see cref="KeySteering"/> (a tap nudges, a hold turns); a gamepad stick steers as it lies.
/// </summary>
public sealed class VehicleInputs : Behaviour
{
    /// <summary>The car driven; unset, the controller on this object, else the current player controller.</summary>
    public VehicleController? controller;
    public PressButton? gasButton, brakeButton, leftButton, rightButton, handbrakeButton, nitroButton, nitroButtonSteering;
    public SteeringWheel? steeringWheel;

    /// <summary>Desktop keys press the buttons (and tilt, in the tilt scheme).</summary>
    public bool KeyboardControls = true;
    /// <summary>How quickly the steering follows the device tilt, per second.</summary>
    public float TiltSmoothing = 12f;
    /// <summary>How the steer buttons and keys build up and die away (the arrows schemes and the tilt keys).</summary>
    public KeySteering KeySteer { get; } = new();
    readonly KeySteering keyTilt = new();
    bool steeredDirect;
    /// <summary>When set, replaces the tilt or wheel steering (the computer driver steering through the real controls).</summary>
    public float? SteerOverride;

    /// <summary>Raised every frame in the steering-wheel scheme with the wheel's steer input.</summary>
    public event Action<float>? SteerWheelChanged;
    /// <summary>Raised every frame in the tilt scheme with the tilt steer input.</summary>
    public event Action<float>? TiltSteerChanged;

    /// <summary>The steer input computed this frame, -1..1.</summary>
    public float SteerInput { get; private set; }
    /// <summary>The smoothed tilt, -1..1.</summary>
    public float TiltSteer { get; private set; }
    /// <summary>The tilt the steer keys make, -1..1.</summary>
    public float KeyTilt { get; private set; }

    // A list, not a hash set: letting go of all of them goes in press order in every process.
    readonly List<PressButton> pressedByKey = new();

    VehicleController? Target => controller ?? GetComponent<VehicleController>() ?? VehicleController.current;

    // Runs from the first step of a race: optimised at once, not after tiering has caught up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Update()
    {
        int mode = MobileControlSettings.inputMode;
        float dt = Time.DeltaTime;
        if (KeyboardControls) KeysToButtons(mode);

        float steer;
        switch (mode)
        {
            case MobileControlSettings.DeviceTilt:
                steer = SteerOverride ?? TiltStep(dt);
                SteerInput = steer;
                TiltSteerChanged?.Invoke(steer);
                break;
            case MobileControlSettings.SteeringWheel:
                steer = SteerOverride ?? steeringWheel?.Value ?? 0;
                SteerInput = steer;
                SteerWheelChanged?.Invoke(steer);
                break;
            default:
                steer = ButtonSteer(dt);
                SteerInput = steer;
                break;
        }

        var car = Target;
        if (car == null || car.GetComponent<CarAIControl>() is { IsActiveAndEnabled: true, DriveThroughButtons: false }) return;
        car.throttleInput = Held(gasButton, InputAction.Accelerate) ? 1 : 0;
        car.brakeInput = Held(brakeButton, InputAction.Brake) ? 1 : 0;
        car.handbrakeInput = Held(handbrakeButton, InputAction.Handbrake) ? 1 : 0;
        car.boostInput = nitroButton?.pressing == true || nitroButtonSteering?.pressing == true
                         || (nitroButton == null && nitroButtonSteering == null && KeyboardControls && PlayerInput.IsHeld(InputAction.Nitro)) ? 1 : 0;
        car.steerInput = Math.Clamp(steer, -1, 1);
    }

    /// <summary>A button's pressing flag; with no button assigned, the key itself.</summary>
    bool Held(PressButton? button, InputAction key) =>
        button != null ? button.pressing : KeyboardControls && PlayerInput.IsHeld(key);

    float CarKmh => Target?.ForwardSpeed ?? 0;

    /// <summary>
    /// The steer keys through the build-up; a steer button held by a finger, the pointer or code steers at
    /// once, as on a phone, and a stick leaning the way the buttons press steers as it lies.
    /// </summary>
    float ButtonSteer(float dt)
    {
        bool right = Held(rightButton, InputAction.Right), left = Held(leftButton, InputAction.Left);
        float pressed = (right ? 1 : 0) - (left ? 1 : 0);
        float stick = KeyboardControls ? PlayerInput.Tilt : 0;
        bool direct = (stick != 0 && pressed * stick >= 0) || (right && !ByKey(rightButton)) || (left && !ByKey(leftButton));
        if (direct || (pressed == 0 && steeredDirect))
        {
            float steer = stick != 0 && pressed * stick >= 0 ? stick : pressed;
            KeySteer.Follow(steer);
            steeredDirect = direct;
            return steer;
        }
        steeredDirect = false;
        return KeySteer.Step(pressed, CarKmh, dt);
    }

    /// <summary>Whether a held steer button is held by its key (with no button, the key is all there is).</summary>
    bool ByKey(PressButton? button) => button == null || pressedByKey.Contains(button);

    float TiltStep(float dt)
    {
        bool left = KeyboardControls && PlayerInput.IsHeld(InputAction.Left);
        bool right = KeyboardControls && PlayerInput.IsHeld(InputAction.Right);
        float goal = left == right ? 0 : right ? 1 : -1;
        KeyTilt = keyTilt.Step(goal, CarKmh, dt);
        // A gamepad stick writes the tilt itself; the keys win while they lean further.
        float raw = MathF.Abs(KeyTilt) > MathF.Abs(PlayerInput.Tilt) ? KeyTilt : PlayerInput.Tilt;
        TiltSteer = MathUtil.Lerp(TiltSteer, raw, TiltSmoothing * dt);
        return TiltSteer;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void KeysToButtons(int mode)
    {
        Edge(InputAction.Accelerate, gasButton);
        Edge(InputAction.Brake, brakeButton);
        Edge(InputAction.Handbrake, handbrakeButton);
        Edge(InputAction.Nitro, mode == MobileControlSettings.SteeringWheel ? nitroButtonSteering ?? nitroButton : nitroButton ?? nitroButtonSteering);
        if (mode == MobileControlSettings.TouchButtons)
        {
            Edge(InputAction.Left, leftButton);
            Edge(InputAction.Right, rightButton);
        }
        else
        {
            // Steer keys tilt or turn the wheel in the other schemes; let go of what they pressed before.
            LetGo(leftButton);
            LetGo(rightButton);
        }
    }

    void Edge(InputAction key, PressButton? button)
    {
        if (button == null) return;
        if (PlayerInput.WasPressed(key) && !button.pressing)
        {
            button.Press();
            if (!pressedByKey.Contains(button)) pressedByKey.Add(button);
        }
        else if (PlayerInput.WasReleased(key)) LetGo(button);
    }

    void LetGo(PressButton? button)
    {
        if (button == null || !pressedByKey.Remove(button)) return;
        if (button.pressing) button.Release();
    }

    protected override void OnDisable()
    {
        foreach (var b in pressedByKey.ToArray()) LetGo(b);
        pressedByKey.Clear();
        KeySteer.Reset();
        keyTilt.Reset();
    }
}
