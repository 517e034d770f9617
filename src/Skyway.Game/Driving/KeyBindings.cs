using Skyway.Engine.Input;
using Skyway.Engine.Storage;

namespace Skyway.Game.Driving;

/// <summary>
/// Which keys do what on the desktop: each action's default keys (the desktop host's key codes) and the
/// player's own choices for the driving ones, saved under "KeyBind" + the action's name. The host reads keys
/// through this every frame; the settings panel shows and changes the same saved keys.
/// </summary>
public static class KeyBindings
{
    /// <summary>The keys each action uses until it is rebound.</summary>
    public static readonly IReadOnlyDictionary<InputAction, int[]> Defaults = new Dictionary<InputAction, int[]>
    {
        [InputAction.Accelerate] = [KeyCodes.W, KeyCodes.Up],
        [InputAction.Brake] = [KeyCodes.S, KeyCodes.Down],
        [InputAction.Left] = [KeyCodes.A, KeyCodes.Left],
        [InputAction.Right] = [KeyCodes.D, KeyCodes.Right],
        [InputAction.Nitro] = [KeyCodes.LeftShift, KeyCodes.RightShift],
        [InputAction.Handbrake] = [KeyCodes.Space],
        [InputAction.Camera] = [KeyCodes.C],
        [InputAction.Pause] = [KeyCodes.Escape, KeyCodes.P],
        [InputAction.Back] = [KeyCodes.Backspace],
        [InputAction.Submit] = [KeyCodes.Enter, KeyCodes.KeypadEnter],
        [InputAction.NavigateUp] = [KeyCodes.Up, KeyCodes.W],
        [InputAction.NavigateDown] = [KeyCodes.Down, KeyCodes.S],
        [InputAction.NavigateLeft] = [KeyCodes.Left, KeyCodes.A],
        [InputAction.NavigateRight] = [KeyCodes.Right, KeyCodes.D],
        [InputAction.Fullscreen] = [KeyCodes.F11],
    };

    /// <summary>The driving actions a player can put on other keys, in the order the panel lists them.</summary>
    public static readonly InputAction[] Rebindable =
        [InputAction.Accelerate, InputAction.Brake, InputAction.Left, InputAction.Right, InputAction.Nitro, InputAction.Handbrake, InputAction.Camera];

    /// <summary>Keys the game keeps for itself, never given to a driving action: pause, back, confirm and full screen.</summary>
    public static readonly int[] Reserved =
        [.. new[] { InputAction.Pause, InputAction.Back, InputAction.Submit, InputAction.Fullscreen }.SelectMany(a => Defaults[a])];

    /// <summary>The saved key of an action's binding.</summary>
    public static string BindingKey(InputAction action) => "KeyBind" + action;

    /// <summary>The key the player put a driving action on, or 0 while it keeps its defaults (always 0 for the other actions).</summary>
    public static int BoundKey(InputAction action) =>
        Array.IndexOf(Rebindable, action) >= 0 && PrefStore.GetInt(BindingKey(action)) is var bound && bound > 0 ? bound : 0;

    /// <summary>Keys an action answers to now: its saved binding, else its defaults.</summary>
    public static int[] KeysOf(InputAction action) => BoundKey(action) is var bound && bound > 0 ? [bound] : Defaults[action];

    /// <summary>Adds to <paramref name="held"/> every action one of whose keys is down, as <paramref name="isDown"/> tells.</summary>
    public static void AddHeld(Func<int, bool> isDown, ISet<InputAction> held)
    {
        foreach (var (action, keys) in Defaults)
        {
            int bound = BoundKey(action);
            if (bound > 0)
            {
                if (isDown(bound)) held.Add(action);
                continue;
            }
            foreach (var k in keys)
                if (isDown(k)) { held.Add(action); break; }
        }
    }
}
