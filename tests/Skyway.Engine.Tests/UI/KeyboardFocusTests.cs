/*
 * Drives the UI with simulated key taps and checks which button holds the focus or gets pressed.
 * Each test builds its canvases in the TestWorld callback, runs a frame, then feeds input and
 * reads Ui.Focused or the names gathered by Clicks. PlayerInput is static, so input applied in one
 * test outlives that test's world; each test therefore leaves an empty InputFrame behind. The
 * xUnit collection keeps the class from running in parallel with others in "runtime", which could
 * overwrite that shared input.
 */
using System.Numerics;
using Skyway.Engine.Input;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;

namespace Skyway.Engine.Tests.UI;

/// <summary>Keyboard and pad focus: Tab steps in reading order, Esc/Backspace press the frontmost way back.</summary>
[Collection("runtime")]
public sealed class KeyboardFocusTests
{
    sealed class Clicks : Behaviour
    {
        public readonly List<string> Seen = new();
        public void Hit(string name) => Seen.Add(name);
    }

    /// <summary>
    /// Binds the button to Clicks.Hit with its own name as the argument, so a press shows up as
    /// that name in target.Seen. Buttons of several canvases can share one Clicks, which then also
    /// records the order of presses.
    /// </summary>
    static Button MakeButton(GameObject parent, Clicks target, string name, Vector2 pos)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, pos, new Vector2(100, 40), Vector2.Zero);
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        b.Bind(target, nameof(Clicks.Hit), name);
        return b;
    }

    static GameObject Canvas(string name, int order)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().SortOrder = order;
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>
    /// Taps the action for exactly one frame. The empty frame applied afterwards clears it; without
    /// that the tap would still be set when a test runs its next frame.
    /// </summary>
    static void Press(TestWorld world, InputAction action)
    {
        var frame = new InputFrame();
        frame.Tapped.Add(action);
        PlayerInput.Apply(frame);
        world.Frames(1);
        PlayerInput.Apply(new InputFrame());
    }

    /// <summary>
    /// Reading order goes by rows, then left to right. A at y 14 sits 4 lower than B at y 10, yet
    /// they count as one row, so A at x 10 comes before B at x 300, and C at y 200 is last. The
    /// first Tab finds no focus and lands on A; from C the next step wraps to A, and one step back
    /// from A wraps to C.
    /// </summary>
    [Fact]
    public void Tab_steps_in_reading_order_and_wraps_both_ways()
    {
        Clicks? clicks = null;
        Button[] buttons = [];
        using var world = new TestWorld(() =>
        {
            var canvas = Canvas("c", 0);
            clicks = canvas.AddComponent<Clicks>();
            // Made out of reading order on purpose: the second row first, then the first row right to left.
            buttons = [MakeButton(canvas, clicks, "C", new(10, 200)), MakeButton(canvas, clicks, "B", new(300, 10)),
                       MakeButton(canvas, clicks, "A", new(10, 14))];
            buttons[2].IsDefault = true;
        });
        world.Frames(1);
        var ui = world.Runtime.Ui;
        Press(world, InputAction.NavigateNext);
        Assert.Equal("A", ui.Focused?.Name);
        Press(world, InputAction.NavigateNext);
        Assert.Equal("B", ui.Focused?.Name);
        Press(world, InputAction.NavigateNext);
        Assert.Equal("C", ui.Focused?.Name);
        Press(world, InputAction.NavigateNext);
        Assert.Equal("A", ui.Focused?.Name);
        Press(world, InputAction.NavigatePrevious);
        Assert.Equal("C", ui.Focused?.Name);
        // Submit presses the focused button only: had the earlier focus steps pressed anything,
        // Seen would hold more than C.
        Press(world, InputAction.Submit);
        Assert.Equal(["C"], clicks!.Seen);
        // A focused button that goes away takes the focus with it.
        buttons[0].GameObject.SetActive(false);
        world.Frames(1);
        Assert.Null(ui.Focused);
    }

    /// <summary>
    /// Ad lies between A and B both on the screen and in reading order, so a step by arrow or by
    /// Tab that did not skip it would stop there. The first Down only gives the focus to the
    /// default button A; the second goes from A to B, and Previous comes straight back.
    /// </summary>
    [Fact]
    public void Arrows_and_Tab_pass_over_a_button_that_is_not_navigable()
    {
        Button[] buttons = [];
        using var world = new TestWorld(() =>
        {
            var canvas = Canvas("c", 0);
            var clicks = canvas.AddComponent<Clicks>();
            buttons = [MakeButton(canvas, clicks, "A", new(10, 10)), MakeButton(canvas, clicks, "Ad", new(10, 100)),
                       MakeButton(canvas, clicks, "B", new(10, 200))];
            buttons[0].IsDefault = true;
            buttons[1].Navigable = false;
        });
        world.Frames(1);
        var ui = world.Runtime.Ui;
        Press(world, InputAction.NavigateDown);
        Assert.Equal("A", ui.Focused?.Name);
        Press(world, InputAction.NavigateDown);
        Assert.Equal("B", ui.Focused?.Name);
        Press(world, InputAction.NavigatePrevious);
        Assert.Equal("A", ui.Focused?.Name);
        Assert.DoesNotContain(ui.ReachableButtons(), r => r.Button == buttons[1]);
    }

    /// <summary>
    /// Back and Pause must behave alike here. Quit stays active under the notice, so after the
    /// second press the list would hold a second Quit if the panel behind also answered.
    /// </summary>
    [Theory]
    [InlineData(InputAction.Back)]
    [InlineData(InputAction.Pause)]
    public void Back_presses_the_cancel_button_of_the_panel_in_front_only(InputAction key)
    {
        Clicks? clicks = null;
        GameObject? notice = null;
        using var world = new TestWorld(() =>
        {
            var menu = Canvas("menu", 0);
            clicks = menu.AddComponent<Clicks>();
            MakeButton(menu, clicks, "Quit", new(10, 10)).IsCancel = true;
            MakeButton(menu, clicks, "Play", new(10, 100));
            notice = Canvas("notice", 5);
            MakeButton(notice, clicks, "NoticeOk", new(500, 300)).IsCancel = true;
            // Built inactive, so the first press has just the menu's cancel button to find,
            // although the notice has the higher sort order.
            notice.SetActive(false);
        });
        world.Frames(1);
        Press(world, key);
        Assert.Equal(["Quit"], clicks!.Seen);
        notice!.SetActive(true);
        world.Frames(1);
        Press(world, key);
        Assert.Equal(["Quit", "NoticeOk"], clicks.Seen);
    }

    /// <summary>
    /// Two wrong candidates are on offer: Close is a cancel button but inactive, and Play is active
    /// but merely the default. Back must fall through to neither.
    /// </summary>
    [Fact]
    public void Back_with_no_cancel_button_shown_does_nothing()
    {
        Clicks? clicks = null;
        using var world = new TestWorld(() =>
        {
            var menu = Canvas("menu", 0);
            clicks = menu.AddComponent<Clicks>();
            MakeButton(menu, clicks, "Play", new(10, 100)).IsDefault = true;
            var hidden = MakeButton(menu, clicks, "Close", new(10, 10));
            hidden.IsCancel = true;
            hidden.GameObject.SetActive(false);
        });
        world.Frames(1);
        Press(world, InputAction.Back);
        Assert.Empty(clicks!.Seen);
    }

    // Reads the keys in its update, after the UI has had them, as the game's controllers do.
    sealed class KeyReader : Behaviour
    {
        public readonly List<InputAction> Seen = new();
        protected internal override void Update()
        {
            // One action to be tapped and one to be held, so the reader notices a leak of either
            // kind of input.
            foreach (var a in new[] { InputAction.Pause, InputAction.Accelerate })
                if (PlayerInput.WasPressed(a) || PlayerInput.IsHeld(a)) Seen.Add(a);
        }
    }

    /// <summary>
    /// Both canvases have an active cancel button. The press must reach Close on the cover with
    /// sort order 10, not GameBack under it, and the reader in the game must see neither the tapped
    /// Pause nor the held Accelerate.
    /// </summary>
    [Fact]
    public void A_cover_that_captures_the_keys_gets_Esc_for_its_way_back_and_nothing_behind_it_sees_the_keys()
    {
        Clicks? clicks = null;
        KeyReader? reader = null;
        using var world = new TestWorld(() =>
        {
            var under = Canvas("game", 0);
            clicks = under.AddComponent<Clicks>();
            reader = under.AddComponent<KeyReader>();
            MakeButton(under, clicks, "GameBack", new(10, 10)).IsCancel = true;
            var cover = Canvas("cover", 10);
            var shade = new GameObject("Shade", cover);
            shade.AddComponent<RectTransform>().Stretch();
            shade.AddComponent<Image>();
            MakeButton(shade, clicks, "Close", new(600, 10)).IsCancel = true;
        });
        bool covered = true;
        // The delegate reads the local each time it is called, so setting covered to false later
        // releases the keys without assigning CapturesKeys again.
        world.Runtime.Ui.CapturesKeys = () => covered;
        world.Frames(1);
        // Built by hand because Press can only tap, and this test needs a held key and a tapped
        // key in the same frame.
        var frame = new InputFrame();
        frame.Held.Add(InputAction.Accelerate);
        frame.Tapped.Add(InputAction.Pause);
        PlayerInput.Apply(frame);
        world.Frames(1);
        Assert.Equal(["Close"], clicks!.Seen);
        Assert.Empty(reader!.Seen);
        // Uncovered, the keys reach the game again.
        covered = false;
        PlayerInput.Apply(frame);
        world.Frames(1);
        Assert.Contains(InputAction.Accelerate, reader.Seen);
        // Accelerate is still held in the static input at this point; the empty frame keeps it
        // from carrying over into the next test.
        PlayerInput.Apply(new InputFrame());
    }
}
