using Raylib_cs;
using Skyway.Game.Driving;

namespace Skyway.Desktop.Tests;

/// <summary>The game's key codes are the desktop host's, so a saved binding means the same key to both.</summary>
public sealed class KeyBindingTests
{
    [Fact]
    public void The_games_key_codes_are_the_desktop_hosts()
    {
        (int Game, KeyboardKey Host)[] codes =
        [
            (KeyCodes.Space, KeyboardKey.Space), (KeyCodes.Escape, KeyboardKey.Escape), (KeyCodes.Enter, KeyboardKey.Enter),
            (KeyCodes.KeypadEnter, KeyboardKey.KpEnter), (KeyCodes.Backspace, KeyboardKey.Backspace), (KeyCodes.F11, KeyboardKey.F11),
            (KeyCodes.P, KeyboardKey.P), (KeyCodes.Up, KeyboardKey.Up), (KeyCodes.LeftShift, KeyboardKey.LeftShift),
            (KeyCodes.RightAlt, KeyboardKey.RightAlt), (KeyCodes.Keypad0, KeyboardKey.Kp0), (KeyCodes.F1, KeyboardKey.F1),
        ];
        foreach (var (game, host) in codes) Assert.Equal((int)host, game);
    }
}
