using System.Numerics;
using Raylib_cs;
using Skyway.Engine.Input;
using Skyway.Engine.Storage;

namespace Skyway.Desktop;

/// <summary>
/// Reads keyboard, mouse and gamepad into one frame of the game's input. Driving keys can be rebound;
/// the bindings live in the saved state under "KeyBind" + the action's name.
/// </summary>
public sealed class InputMapper
{
    public static readonly IReadOnlyDictionary<InputAction, KeyboardKey[]> Defaults = new Dictionary<InputAction, KeyboardKey[]>
    {
        [InputAction.Accelerate] = [KeyboardKey.W, KeyboardKey.Up],
        [InputAction.Brake] = [KeyboardKey.S, KeyboardKey.Down],
        [InputAction.Left] = [KeyboardKey.A, KeyboardKey.Left],
        [InputAction.Right] = [KeyboardKey.D, KeyboardKey.Right],
        [InputAction.Nitro] = [KeyboardKey.LeftShift, KeyboardKey.RightShift],
        [InputAction.Handbrake] = [KeyboardKey.Space],
        [InputAction.Camera] = [KeyboardKey.C],
        [InputAction.Pause] = [KeyboardKey.Escape, KeyboardKey.P],
        [InputAction.Back] = [KeyboardKey.Backspace],
        [InputAction.Submit] = [KeyboardKey.Enter, KeyboardKey.KpEnter],
        [InputAction.NavigateUp] = [KeyboardKey.Up, KeyboardKey.W],
        [InputAction.NavigateDown] = [KeyboardKey.Down, KeyboardKey.S],
        [InputAction.NavigateLeft] = [KeyboardKey.Left, KeyboardKey.A],
        [InputAction.NavigateRight] = [KeyboardKey.Right, KeyboardKey.D],
        [InputAction.Fullscreen] = [KeyboardKey.F11],
    };

    static readonly InputAction[] Rebindable =
        [InputAction.Accelerate, InputAction.Brake, InputAction.Left, InputAction.Right, InputAction.Nitro, InputAction.Handbrake, InputAction.Camera];

    public static string BindingKey(InputAction a) => "KeyBind" + a;

    readonly InputFrame frame = new();

    public InputFrame Read()
    {
        frame.Held.Clear();
        frame.Tapped.Clear();
        foreach (var (action, keys) in Defaults)
        {
            if (Array.IndexOf(Rebindable, action) >= 0 && PrefStore.GetInt(BindingKey(action)) is var bound && bound > 0)
            {
                if (Raylib.IsKeyDown((KeyboardKey)bound)) frame.Held.Add(action);
                continue;
            }
            foreach (var k in keys)
                if (Raylib.IsKeyDown(k)) { frame.Held.Add(action); break; }
        }
        ReadGamepad();
        var mouse = Raylib.GetMousePosition();
        frame.PointerPosition = new Vector2(mouse.X, mouse.Y);
        frame.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.PointerPresent = Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
        frame.ScrollDelta = Raylib.GetMouseWheelMove();
        frame.KeyPressed = (int)Raylib.GetKeyPressed();
        return frame;
    }

    void ReadGamepad()
    {
        frame.Tilt = 0;
        frame.Look = Vector2.Zero;
        if (!Raylib.IsGamepadAvailable(0)) return;
        var look = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
        frame.Look = look.Length() < 0.15f ? Vector2.Zero : look;
        float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        if (MathF.Abs(x) < 0.12f) x = 0;
        frame.Tilt = x;
        if (x < -0.5f) frame.Held.Add(InputAction.Left);
        if (x > 0.5f) frame.Held.Add(InputAction.Right);
        if (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0.2f) frame.Held.Add(InputAction.Accelerate);
        if (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > 0.2f) frame.Held.Add(InputAction.Brake);
        Map(GamepadButton.RightFaceDown, InputAction.Accelerate, InputAction.Submit);
        Map(GamepadButton.RightFaceRight, InputAction.Brake, InputAction.Back);
        Map(GamepadButton.RightFaceLeft, InputAction.Handbrake);
        Map(GamepadButton.RightTrigger1, InputAction.Nitro);
        Map(GamepadButton.RightFaceUp, InputAction.Camera);
        Map(GamepadButton.MiddleRight, InputAction.Pause);
        Map(GamepadButton.MiddleLeft, InputAction.Back);
        Map(GamepadButton.LeftFaceUp, InputAction.NavigateUp);
        Map(GamepadButton.LeftFaceDown, InputAction.NavigateDown);
        Map(GamepadButton.LeftFaceLeft, InputAction.NavigateLeft);
        Map(GamepadButton.LeftFaceRight, InputAction.NavigateRight);
    }

    void Map(GamepadButton b, params InputAction[] actions)
    {
        if (!Raylib.IsGamepadButtonDown(0, b)) return;
        foreach (var a in actions) frame.Held.Add(a);
    }
}
