using System.Numerics;
using Skyway.Engine.Input;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;

namespace Skyway.Vehicle.Tests;

/// <summary>The driving controls: press buttons, keys, tilt and the on-screen wheel, by input mode.</summary>
[Collection("runtime")]
public sealed class ControlsTests : IDisposable
{
    readonly Rig rig;
    readonly VehicleController car;
    readonly VehicleInputs inputs;
    readonly SteeringWheel wheel;

    public ControlsTests()
    {
        // Readonly fields cannot be assigned inside a lambda, so the setup fills these locals and
        // they are copied to the fields afterwards.
        VehicleController c = null!;
        VehicleInputs i = null!;
        SteeringWheel w = null!;
        rig = new Rig(() =>
        {
            Rig.Road(new Vector3(0, 0, -50), 400);
            c = Rig.Car(new Vector3(0, 0.02f, 0));
            // Makes this the current car, which is how the inputs reach it: no controller is
            // assigned to VehicleInputs here.
            c.isPlayerCar = true;
            var canvas = new GameObject("canvas");
            canvas.AddComponent<Canvas>();
            PressButton Button(string name)
            {
                var go = new GameObject(name, canvas);
                go.AddComponent<RectTransform>();
                return go.AddComponent<PressButton>();
            }
            i = canvas.AddComponent<VehicleInputs>();
            i.gasButton = Button("gas");
            i.brakeButton = Button("brake");
            i.leftButton = Button("left");
            i.rightButton = Button("right");
            i.handbrakeButton = Button("handbrake");
            i.nitroButton = Button("nitro");
            i.nitroButtonSteering = Button("nitro wheel");
            var wheelObject = new GameObject("wheel", canvas);
            // Anchored at the middle of the canvas and 200 x 200 in size; the pointer test depends
            // on both when it places its pointer around (640, 360).
            wheelObject.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
            wheelObject.AddComponent<Image>();
            w = wheelObject.AddComponent<SteeringWheel>();
            i.steeringWheel = w;
        });
        (car, inputs, wheel) = (c, i, w);
        MobileControlSettings.inputMode = 0;
    }

    public void Dispose()
    {
        MobileControlSettings.inputMode = 0;
        rig.Dispose();
    }

    /// <summary>
    /// Only changes the set of held actions; the controls notice at the next frame, so a frame has
    /// to be stepped before asserting.
    /// </summary>
    void Hold(InputAction a) => rig.Input.Held.Add(a);
    void Let(InputAction a) => rig.Input.Held.Remove(a);

    [Fact]
    public void InputsFeedTheCurrentPlayerCarFromTheButtons()
    {
        Assert.Same(car, VehicleController.current);
        inputs.gasButton!.Press();
        inputs.rightButton!.Press();
        // The wheel layout's nitro button counts as boost even though the mode is 0 here.
        inputs.nitroButtonSteering!.Press();
        rig.Frame();
        Assert.Equal((1f, 0f, 1f, 1f), (car.throttleInput, car.brakeInput, car.steerInput, car.boostInput));
        inputs.gasButton.Release();
        inputs.rightButton.Release();
        inputs.leftButton!.Press();
        inputs.brakeButton!.Press();
        inputs.handbrakeButton!.Press();
        rig.Frame();
        Assert.Equal((0f, 1f, -1f, 1f), (car.throttleInput, car.brakeInput, car.steerInput, car.handbrakeInput));
    }

    [Fact]
    public void KeysPressTheButtonsOnTheirEdgesOnlyAndLeaveCodeHeldButtonsAlone()
    {
        Hold(InputAction.Brake);
        Hold(InputAction.Right);
        rig.Frame();
        Assert.True(inputs.brakeButton!.pressing);
        Assert.True(inputs.rightButton!.pressing);
        // A steer key builds up from a soft start (see SteerSourcesInTheArrowsScheme).
        Assert.InRange(car.steerInput, 0.005f, 0.02f);
        // Code lets go of the brake while the key is still down: the key does not press it again.
        inputs.brakeButton.Release();
        rig.Frames(3);
        Assert.False(inputs.brakeButton.pressing);
        Let(InputAction.Brake);
        Let(InputAction.Right);
        rig.Frame();
        Assert.False(inputs.rightButton.pressing);

        // The game holds the gas from code; tapping the accelerator key does not release it.
        inputs.gasButton!.Press();
        Hold(InputAction.Accelerate);
        rig.Frame();
        Let(InputAction.Accelerate);
        rig.Frame();
        Assert.True(inputs.gasButton.pressing);
        Assert.Equal(1f, car.throttleInput);

        // In the wheel scheme the nitro key works the wheel layout's nitro button.
        MobileControlSettings.inputMode = MobileControlSettings.SteeringWheel;
        Hold(InputAction.Nitro);
        rig.Frame();
        Assert.True(inputs.nitroButtonSteering!.pressing);
        Assert.False(inputs.nitroButton!.pressing);
    }

    [Fact]
    public void SteerSourcesInTheArrowsScheme()
    {
        // A steer key builds up: a tenth of a second at a standstill is 0.6 of the way, which steers 0.36.
        Hold(InputAction.Right);
        rig.Frames(6);
        Assert.Equal(0.36f, car.steerInput, 2);
        rig.Frames(6);
        Assert.Equal(1f, car.steerInput);
        Let(InputAction.Right);
        rig.Frames(10);
        Assert.Equal(0f, car.steerInput, 4);

        // The steer button held by a finger or by code steers at once, as on a phone.
        inputs.leftButton!.Press();
        rig.Frame();
        Assert.Equal(-1f, car.steerInput);
        inputs.leftButton.Release();
        rig.Frame();
        Assert.Equal(0f, car.steerInput);

        // A gamepad stick steers as it lies, beside its dead zone and past the half-way mark that holds the button.
        foreach (float stick in new[] { 0.3f, -0.8f })
        {
            rig.Input.Tilt = stick;
            if (stick < -0.5f) Hold(InputAction.Left);
            rig.Frame();
            Assert.Equal(stick, car.steerInput);
        }
        // Let go, the stick's centre is straight ahead at once.
        rig.Input.Tilt = 0;
        Let(InputAction.Left);
        rig.Frame();
        Assert.Equal(0f, car.steerInput);
    }

    [Theory]
    // km/h, seconds held, steer then
    [InlineData(0f, 0.1f, 0.36f)]
    [InlineData(40f, 0.1f, 0.36f)]
    [InlineData(140f, 0.1f, 0.0289f)]
    [InlineData(90f, 0.2f, 0.5929f)]
    [InlineData(140f, 0.4f, 0.4624f)]
    [InlineData(250f, 0.4f, 0.4624f)]
    [InlineData(140f, 0.6f, 1f)]
    [InlineData(-140f, 0.4f, 0.4624f)]
    public void KeySteeringBuildsUpSlowerAtSpeedWithASoftStart(float kmh, float held, float expected)
    {
        var keys = new KeySteering();
        float dt = 1 / 60f, steer = 0;
        for (int i = 0; i < (int)MathF.Round(held / dt); i++) steer = keys.Step(1, kmh, dt);
        Assert.Equal(expected, steer, 3);
        // Let go (or the other way at once), it dies away to centre at the one rate, whatever the speed.
        var other = new KeySteering();
        for (int i = 0; i < 60; i++) other.Step(1, kmh, dt);
        for (int i = 0; i < 6; i++) other.Step(-1, kmh, dt);
        Assert.Equal(0.16f, other.Value, 3);
        for (int i = 0; i < 4; i++) other.Step(-1, kmh, dt);
        Assert.Equal(0f, other.Value, 4);
        for (int i = 0; i < 6; i++) other.Step(-1, 0, dt);
        Assert.Equal(-0.36f, other.Value, 3);
    }

    [Fact]
    public void InputModeOutsideZeroToTwoIsRefused()
    {
        MobileControlSettings.inputMode = 2;
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => MobileControlSettings.inputMode = 3);
        Assert.Contains("input mode", e.Message);
        // The refused value must not be stored, so the earlier mode stays in force.
        Assert.Equal(2, MobileControlSettings.inputMode);
    }

    [Fact]
    public void TiltSchemeCallsBackEveryFrameWithTheSmoothedTilt()
    {
        var seen = new List<float>();
        var wheelSeen = new List<float>();
        inputs.TiltSteerChanged += seen.Add;
        inputs.SteerWheelChanged += wheelSeen.Add;
        // The game's own thresholds on the value handed over.
        string side = "";
        inputs.TiltSteerChanged += v => side = v < -0.1f ? "left" : v > 0.1f ? "right" : "none";

        rig.Input.Tilt = 0.3f;
        rig.Frames(5);
        Assert.Empty(seen);

        MobileControlSettings.inputMode = MobileControlSettings.DeviceTilt;
        rig.Frame();
        Assert.Single(seen);
        Assert.InRange(seen[0], 0.03f, 0.09f);
        Assert.Equal("none", side);
        rig.Frames(29);
        Assert.Equal(30, seen.Count);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), "smoothed toward the tilt");
        Assert.InRange(seen[^1], 0.295f, 0.3f);
        Assert.Equal("right", side);
        Assert.Equal(seen[^1], car.steerInput);

        rig.Input.Tilt = -0.05f;
        rig.Frames(30);
        Assert.Equal("none", side);
        rig.Input.Tilt = -1;
        rig.Frames(30);
        Assert.Equal("left", side);
        Assert.Empty(wheelSeen);

        // Desktop: a held steer key leans the virtual device as a steer key builds up, and it levels when let go.
        rig.Input.Tilt = 0;
        rig.Frames(30);
        Hold(InputAction.Right);
        rig.Frames(5);
        Assert.Equal(0.25f, inputs.KeyTilt, 2);
        Assert.False(inputs.rightButton!.pressing, "in the tilt scheme the steer keys tilt, they press nothing");
        rig.Frames(30);
        Assert.Equal(1f, inputs.KeyTilt);
        Assert.Equal("right", side);
        Let(InputAction.Right);
        rig.Frames(10);
        Assert.Equal(0f, inputs.KeyTilt, 4);
    }

    [Fact]
    public void WheelSchemeCallsBackEveryFrameWithTheWheelValue()
    {
        var seen = new List<float>();
        inputs.SteerWheelChanged += seen.Add;
        MobileControlSettings.inputMode = MobileControlSettings.SteeringWheel;
        Hold(InputAction.Left);
        rig.Frames(15);
        Assert.Equal(15, seen.Count);
        Assert.True(seen[^1] < -0.4f, $"wheel at {seen[^1]}");
        // The callback, the wheel and the car must agree on one value; left is negative.
        Assert.Equal(wheel.Value, seen[^1], 4);
        Assert.Equal(seen[^1], car.steerInput, 4);
        Assert.False(inputs.leftButton!.pressing);
        Let(InputAction.Left);
        // Enough frames for the wheel to spring back to exactly 0 after the key is let go.
        rig.Frames(40);
        Assert.Equal(0f, seen[^1]);
    }

    [Fact]
    public void SteeringWheelFollowsThePointerRoundItsCentreUpToTheLimitAndSpringsBack()
    {
        MobileControlSettings.inputMode = MobileControlSettings.SteeringWheel;
        var centre = new Vector2(640, 360);
        // Puts the pointer 60 units from the wheel's centre, at an angle measured clockwise from
        // straight up. Screen Y grows downwards, hence the minus: 0 degrees gives (640, 300) and
        // 90 degrees gives (700, 360).
        void Pointer(float clockwiseDeg, bool held = true)
        {
            float a = clockwiseDeg * MathUtil.Deg2Rad;
            rig.Input.PointerPresent = true;
            rig.Input.PointerHeld = held;
            rig.Input.PointerPosition = centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 60;
        }

        // Grabbing at the top sets the reference, so later pointer angles equal the wheel's turn.
        Pointer(0);
        rig.Frame();
        Assert.True(wheel.IsDragging);
        // Small steps imitate a real drag and let the wheel follow the turn, including past 180
        // degrees, where a single jump would be ambiguous.
        for (int deg = 10; deg <= 90; deg += 10)
        {
            Pointer(deg);
            rig.Frame();
        }
        Assert.Equal(90f, wheel.Angle, 1);
        // The limit is 200 degrees, so 90 degrees gives 90 / 200 = 0.45.
        Assert.Equal(0.45f, inputs.SteerInput, 2);
        // The screen turn is clockwise: a negative angle about the view axis.
        Assert.Equal(360f - 90f, wheel.Transform.LocalEulerAngles.Z, 1);
        for (int deg = 100; deg <= 300; deg += 10)
        {
            Pointer(deg);
            rig.Frame();
        }
        // The pointer went on to 300 degrees, but the wheel stops at 200, where its value is 1.
        Assert.Equal(200f, wheel.Angle, 1);
        Assert.Equal(1f, wheel.Value);

        Pointer(300, held: false);
        rig.Frame();
        Assert.False(wheel.IsDragging);
        rig.Frames(30);
        Assert.Equal(0f, wheel.Angle);

        // A press outside the wheel does not grab it.
        rig.Input.PointerPosition = new Vector2(100, 100);
        rig.Input.PointerHeld = true;
        rig.Frame();
        Assert.False(wheel.IsDragging);
    }
}
