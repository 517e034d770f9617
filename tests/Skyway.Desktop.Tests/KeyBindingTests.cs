using Raylib_cs;
using Skyway.Engine.Input;
using Skyway.Game.Driving;

namespace Skyway.Desktop.Tests;

/// <summary>The driving keys as the settings panel saves them and the desktop's input mapper reads them.</summary>
public sealed class KeyBindingTests
{
    [Fact]
    public void The_panel_and_the_desktop_mapper_agree_on_defaults_saved_keys_and_key_codes()
    {
        foreach (var action in DesktopSettings.Actions)
        {
            var a = Enum.Parse<InputAction>(action);
            Assert.Equal(InputMapper.BindingKey(a), DesktopSettings.BindingKey(action));
            Assert.Equal(InputMapper.Defaults[a].Select(k => (int)k), DesktopSettings.DefaultKeys[action]);
        }
        Assert.Equal(GameWindow.FullscreenKey, DesktopSettings.FullscreenKey);
        Assert.Equal(GameWindow.VSyncKey, DesktopSettings.VSyncKey);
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
