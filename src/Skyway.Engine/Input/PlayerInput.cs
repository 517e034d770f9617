using System.Numerics;

namespace Skyway.Engine.Input;

/// <summary>What the player can do with keys, gamepad and mouse, independent of which keys are bound.</summary>
public enum InputAction
{
    Accelerate, Brake, Left, Right, Nitro, Handbrake, Camera, Pause, Back,
    Submit, NavigateUp, NavigateDown, NavigateLeft, NavigateRight, Fullscreen,
    /// <summary>Tab and Shift+Tab: the focus steps through the buttons in reading order.</summary>
    NavigateNext, NavigatePrevious,
}

/// <summary>One frame of raw input as the host (window or script) read it.</summary>
public sealed class InputFrame
{
    public HashSet<InputAction> Held { get; } = new();
    /// <summary>Actions pressed and released within the frame (a tap shorter than a frame still counts).</summary>
    public HashSet<InputAction> Tapped { get; } = new();
    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }
    public float ScrollDelta { get; set; }
    /// <summary>Device tilt -1 (left) to 1 (right), from a gamepad stick or a script.</summary>
    public float Tilt { get; set; }
    public bool PointerPresent { get; set; }
    /// <summary>The mouse moved, clicked or scrolled this frame (a host without a mouse leaves it unset).</summary>
    public bool PointerUsed { get; set; }
    /// <summary>A second stick (the gamepad's right one), each axis -1 to 1, +X right and +Y down: free looks.</summary>
    public Vector2 Look { get; set; }
    /// <summary>The host's code of the first key that went down this frame, 0 for none (for binding keys).</summary>
    public int KeyPressed { get; set; }
}

/// <summary>The input of the current frame, as game code reads it.</summary>
public static class PlayerInput
{
    static readonly HashSet<InputAction> held = new();
    static readonly HashSet<InputAction> pressed = new();
    static readonly HashSet<InputAction> released = new();
    static bool pointerHeld, pointerWasHeld;

    public static bool IsHeld(InputAction a) => held.Contains(a);
    public static bool WasPressed(InputAction a) => pressed.Contains(a);
    public static bool WasReleased(InputAction a) => released.Contains(a);

    public static float Tilt { get; private set; }
    public static Vector2 PointerPosition { get; private set; }
    public static bool PointerHeld => pointerHeld;
    public static bool PointerDown => pointerHeld && !pointerWasHeld;
    public static bool PointerUp => !pointerHeld && pointerWasHeld;
    public static bool PointerPresent { get; private set; }
    /// <summary>The look stick, each axis -1 to 1 (+Y down).</summary>
    public static Vector2 Look { get; private set; }
    public static float ScrollDelta { get; private set; }
    /// <summary>The host's code of the first key that went down this frame, 0 for none.</summary>
    public static int KeyPressed { get; private set; }
    /// <summary>Set by whichever input source spoke last: the mouse (moved or clicked) or keyboard/gamepad (a press, the stick).</summary>
    public static bool LastInputWasPointer { get; private set; }

    public static void Apply(InputFrame frame)
    {
        pressed.Clear();
        released.Clear();
        foreach (var a in frame.Held)
            if (!held.Contains(a)) pressed.Add(a);
        foreach (var a in held)
            if (!frame.Held.Contains(a)) released.Add(a);
        foreach (var a in frame.Tapped)
        {
            if (!held.Contains(a)) pressed.Add(a);
            if (!frame.Held.Contains(a)) released.Add(a);
        }
        held.Clear();
        held.UnionWith(frame.Held);
        pointerWasHeld = pointerHeld;
        pointerHeld = frame.PointerHeld;
        if (frame.PointerUsed || PointerDown) LastInputWasPointer = true;
        if (pressed.Count > 0 || (frame.Tilt != 0 && frame.Tilt != Tilt)) LastInputWasPointer = false;
        PointerPosition = frame.PointerPosition;
        PointerPresent = frame.PointerPresent;
        ScrollDelta = frame.ScrollDelta;
        KeyPressed = frame.KeyPressed;
        Tilt = Math.Clamp(frame.Tilt, -1f, 1f);
        Look = Vector2.Clamp(frame.Look, -Vector2.One, Vector2.One);
    }

    /// <summary>Takes the rest of this frame's keys and tilt: nothing after the caller sees them held or pressed.</summary>
    public static void TakeKeys()
    {
        held.Clear();
        pressed.Clear();
        released.Clear();
        KeyPressed = 0;
        Tilt = 0;
    }

    public static void Reset()
    {
        held.Clear();
        pressed.Clear();
        released.Clear();
        pointerHeld = pointerWasHeld = false;
        PointerPosition = default;
        PointerPresent = false;
        ScrollDelta = 0;
        KeyPressed = 0;
        Tilt = 0;
        Look = Vector2.Zero;
        LastInputWasPointer = false;
    }
}
