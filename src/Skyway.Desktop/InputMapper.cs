/*
 * Rebuilds one InputFrame from Raylib's current device state on each call to Read. Held gathers
 * from three sources in turn: the key bindings, the Tab pair, then gamepad 0, so keyboard and pad
 * can be used together. The gamepad methods write straight into the shared frame, so they rely on
 * Read having emptied Held first.
 */
using System.Numerics;
using Raylib_cs;
using Skyway.Engine.Input;
using Skyway.Game.Driving;

namespace Skyway.Desktop;

/// <summary>
/// Reads keyboard, mouse and gamepad into one frame of the game's input. Which key does what, rebound or
/// not, is the game's <see cref="KeyBindings"/>.
/// </summary>
public sealed class InputMapper
{
    /// <summary>
    /// Reused by every Read: a caller that keeps the returned reference sees its contents change at
    /// the next call.
    /// </summary>
    readonly InputFrame frame = new();

    public InputFrame Read()
    {
        // The steps below only add to Held, so without this a released key would stay held.
        frame.Held.Clear();
        frame.Tapped.Clear();
        KeyBindings.AddHeld(KeyDown, frame.Held);
        // Shift+Tab steps back; Shift alone is still nitro, which the menus never read.
        if (Raylib.IsKeyDown(KeyboardKey.Tab))
            frame.Held.Add(Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)
                ? InputAction.NavigatePrevious : InputAction.NavigateNext);
        ReadGamepad();
        var mouse = Raylib.GetMousePosition();
        frame.PointerPosition = new Vector2(mouse.X, mouse.Y);
        frame.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.PointerPresent = Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
        frame.ScrollDelta = Raylib.GetMouseWheelMove();
        // Over the window, focused or not: a mouse moved over the game is a player reaching for it.
        frame.PointerUsed = Raylib.IsCursorOnScreen() && (Raylib.GetMouseDelta() != Vector2.Zero || frame.ScrollDelta != 0
                            || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Right));
        frame.KeyPressed = (int)Raylib.GetKeyPressed();
        return frame;
    }

    /// <summary>
    /// Casts the bindings' key numbers straight to KeyboardKey, so they must be Raylib's own codes.
    /// </summary>
    static readonly Func<int, bool> KeyDown = k => Raylib.IsKeyDown((KeyboardKey)k);

    void ReadGamepad()
    {
        // Zeroed before the availability check, so a pad unplugged in mid-turn leaves no tilt or
        // look behind.
        frame.Tilt = 0;
        frame.Look = Vector2.Zero;
        if (!Raylib.IsGamepadAvailable(0)) return;
        var look = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
        // The dead zone is round, taken on the stick's length: (0.1, 0.1) is about 0.14 long and
        // gives zero, while (0.12, 0.12), about 0.17, passes unscaled.
        frame.Look = look.Length() < 0.15f ? Vector2.Zero : look;
        float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        if (MathF.Abs(x) < 0.12f) x = 0;
        frame.Tilt = x;
        // Tilt keeps the analogue value, and the on/off action joins only past half way: 0.3 tilts
        // alone, -0.6 tilts and holds Left.
        if (x < -0.5f) frame.Held.Add(InputAction.Left);
        if (x > 0.5f) frame.Held.Add(InputAction.Right);
        if (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0.2f) frame.Held.Add(InputAction.Accelerate);
        if (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > 0.2f) frame.Held.Add(InputAction.Brake);
        // Both actions are held at once; choosing between driving and menu meaning is left to
        // whoever reads the frame.
        Map(GamepadButton.RightFaceDown, InputAction.Accelerate, InputAction.Submit);
        Map(GamepadButton.RightFaceRight, InputAction.Brake, InputAction.Back);
        Map(GamepadButton.RightFaceLeft, InputAction.Handbrake);
        Map(GamepadButton.RightTrigger1, InputAction.Nitro);
        Map(GamepadButton.RightFaceUp, InputAction.Camera);
        Map(GamepadButton.MiddleRight, InputAction.Pause);
        Map(GamepadButton.MiddleLeft, InputAction.Back);
        Map(GamepadButton.LeftFaceUp, InputAction.NavigateUp);
        Map(GamepadButton.LeftFaceDown, InputAction.NavigateDown);
        // Sideways on the pad holds the steering action but leaves Tilt at the stick's value.
        Map(GamepadButton.LeftFaceLeft, InputAction.NavigateLeft, InputAction.Left);
        Map(GamepadButton.LeftFaceRight, InputAction.NavigateRight, InputAction.Right);
    }

    void Map(GamepadButton b, params InputAction[] actions)
    {
        if (!Raylib.IsGamepadButtonDown(0, b)) return;
        foreach (var a in actions) frame.Held.Add(a);
    }
}
