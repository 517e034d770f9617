/*
 * Follows a key binding from its saved KeyBind entry to the actions the key drives, and back from
 * the settings component that writes it. The host's side is asked directly through
 * KeyBindings.AddHeld with a single key down. The panel's side runs in a small scene with one row
 * button, where Rebind makes a row listen and Capture, or the next pressed key, fills it. Scene()
 * must run before the static settings field is read, since its build callback sets that field.
 */
using Skyway.Engine.Input;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.UI;
using Skyway.Game.Driving;

namespace Skyway.Game.Tests.ControlSettings;

/// <summary>Rebinding the driving keys: the key a row takes, the keys it moves aside, and what the host reads of them.</summary>
[Collection("app")]
public sealed class KeyBindingTests
{
    // What the desktop host holds for the keys down, with the bindings saved as the panel saves them.
    [Theory]
    [InlineData("", KeyCodes.W, "Accelerate NavigateUp")]
    [InlineData("", KeyCodes.Escape, "Pause")]
    [InlineData("KeyBindLeft=74", 'J', "Left")]
    [InlineData("KeyBindLeft=74", KeyCodes.A, "NavigateLeft")]
    [InlineData("KeyBindNitro=32", KeyCodes.Space, "Handbrake Nitro")]
    [InlineData("KeyBindPause=74", 'J', "")]
    [InlineData("KeyBindPause=74", KeyCodes.P, "Pause")]
    public void The_host_holds_the_actions_of_the_keys_down_as_they_are_bound(string saved, int down, string actions)
    {
        using var scene = new TestScene(() => { }, prefs =>
        {
            // Splitting "" gives one element, which the two-part pattern rejects, so those rows
            // run on the default keys. "KeyBindLeft=74" matches and stores 74, the code of 'J'.
            if (saved.Split('=') is [var key, var code]) prefs.SetInt(key, int.Parse(code, System.Globalization.CultureInfo.InvariantCulture));
        });
        var held = new HashSet<InputAction>();
        // The predicate answers for one key alone, yet several actions may come of it: Space
        // yields both Handbrake and Nitro once Nitro is saved as 32. A saved Pause entry changes
        // nothing, so P still pauses and J does not.
        KeyBindings.AddHeld(k => k == down, held);
        // A hash set promises no order, so the names are sorted and the expected lists must be
        // alphabetical.
        Assert.Equal(actions, string.Join(" ", held.Select(a => a.ToString()).Order(StringComparer.Ordinal)));
    }

    [Fact]
    public void The_window_choices_start_windowed_with_vsync_and_the_host_sees_what_the_panel_switches()
    {
        using var scene = Scene();
        scene.Frames(1);
        Assert.False(DisplayPrefs.Fullscreen);
        Assert.True(DisplayPrefs.VSync);
        settings!.ToggleFullscreen();
        settings.ToggleVSync();
        Assert.True(DisplayPrefs.Fullscreen);
        Assert.False(DisplayPrefs.VSync);
        // The default of 1 is the opposite of the expected 0, so this passes only if the switch
        // was really saved.
        Assert.Equal(0, PrefStore.GetInt("VSync", 1));
    }

    /// <summary>
    /// The rows cover letters and digits, keys with names of their own, offsets within a run (F1 +
    /// 4 is F5, Keypad0 + 3 is PAD 3) and the fallback to the bare number for 161.
    /// </summary>
    [Theory]
    [InlineData(KeyCodes.W, "W")]
    [InlineData('7', "7")]
    [InlineData(KeyCodes.LeftShift, "L-SHIFT")]
    [InlineData(KeyCodes.F1 + 4, "F5")]
    [InlineData(KeyCodes.Keypad0 + 3, "PAD 3")]
    [InlineData(91, "[")]
    [InlineData(161, "KEY 161")]
    public void Keys_are_named_as_the_keyboard_shows_them(int code, string name) => Assert.Equal(name, KeyCodes.Name(code));

    /// <summary>
    /// Set anew by each Scene() call, so it belongs to the scene built last.
    /// </summary>
    static DesktopSettings? settings;

    static TestScene Scene() => new(() =>
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        settings = canvas.AddComponent<DesktopSettings>();
        var row = new GameObject("RebindLeft", canvas);
        row.AddComponent<RectTransform>().Set(new(0.5f, 0.5f), new(0.5f, 0.5f), default, new(200, 40));
        row.AddComponent<Skyway.Engine.UI.Image>();
        var b = row.AddComponent<Button>().Bind(settings, nameof(DesktopSettings.Rebind), "Left");
        // Lets a Submit press reach this row without first moving the focus to it.
        b.IsDefault = true;
    });

    /// <summary>
    /// Runs one frame with a newly pressed key, 0 for none, and the actions held. The input is
    /// applied first because the runtime's frame is what reads it.
    /// </summary>
    static void Frame(TestScene scene, int key, params InputAction[] held)
    {
        var f = new InputFrame { KeyPressed = key };
        f.Held.UnionWith(held);
        PlayerInput.Apply(f);
        scene.Runtime.Frame(1 / 60f);
    }

    [Fact]
    public void The_enter_that_opens_a_row_is_not_taken_as_its_key_and_the_next_key_is()
    {
        using var scene = Scene();
        scene.Frames(1);
        // Enter arrives twice in one frame, as Submit that presses the row and as a pressed key
        // that the listening row could take.
        Frame(scene, KeyCodes.Enter, InputAction.Submit);
        Assert.Equal("Left", settings!.listening);
        // A frame without a key must leave the row listening, so 0 is not captured as a key.
        Frame(scene, 0);
        Assert.Equal("Left", settings.listening);
        Frame(scene, 'J');
        Assert.Null(settings.listening);
        Assert.Equal('J', PrefStore.GetInt("KeyBindLeft"));
        Assert.Equal(['J'], DesktopSettings.KeysOf("Left"));
    }

    [Fact]
    public void However_keys_are_moved_about_no_key_drives_two_actions()
    {
        using var scene = Scene();
        scene.Frames(1);
        (string Action, int Key)[] moves =
        [
            ("Brake", KeyCodes.W), ("Left", KeyCodes.Right), ("Camera", KeyCodes.Space), ("Nitro", 'C'),
            ("Accelerate", KeyCodes.Space), ("Handbrake", KeyCodes.LeftShift), ("Right", 'A'), ("Brake", KeyCodes.Up),
        ];
        // The moves build on one another, so their order matters: Space goes to Camera and is then
        // taken from it by Accelerate, and Brake is given W and later Up.
        foreach (var (action, key) in moves)
        {
            settings!.Rebind(action);
            // Capture takes the key for the row that Rebind has just set listening, in place of a
            // real key press.
            settings.Capture(key);
            Assert.Equal(key, DesktopSettings.KeysOf(action)[0]);
            var all = DesktopSettings.Actions.SelectMany(DesktopSettings.KeysOf).ToList();
            // The joined list holds the keys of all actions, so a count above the distinct count
            // means a key is bound twice, be it by two actions or within one.
            Assert.True(all.Count == all.Distinct().Count(), $"after {action} = {KeyCodes.Name(key)}: {string.Join(", ", all.Select(KeyCodes.Name))}");
        }
    }

    [Fact]
    public void A_row_that_is_not_a_driving_action_is_refused_and_nothing_is_saved()
    {
        using var scene = Scene();
        scene.Frames(1);
        var e = Assert.Throws<ArgumentException>(() => settings!.Rebind("Pause"));
        Assert.Contains("'Pause' is not a driving action", e.Message, StringComparison.Ordinal);
        Assert.Null(settings!.listening);
        // No entry at all shows that the refusal comes before any write, and that starting the
        // component saves nothing either.
        Assert.Empty(scene.Prefs.Keys);
    }
}
