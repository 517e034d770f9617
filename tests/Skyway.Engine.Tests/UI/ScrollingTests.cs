/*
 * Checks that a scroll view, its scrollbar and the keyboard focus stay in step. Build makes a
 * fixed grid whose sizes give every expected number: a view position of 0 is the top, 1 is the
 * bottom, and the content travels 300 units between them. Tests move one side, by bar value,
 * wheel, drag or focus, and read the others back. Input goes through the static PlayerInput, so
 * each test that uses it finishes with an empty InputFrame.
 */
using System.Numerics;
using Skyway.Engine.Input;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;

namespace Skyway.Engine.Tests.UI;

[Collection("runtime")]
public sealed class ScrollingTests
{
    // A 400 x 300 viewport over a 3-column grid of 100 x 100 cells, 6 rows (600 high): 300 of scroll range.
    sealed class Grid
    {
        public ScrollRect View = null!;
        public Scrollbar Bar = null!;
        public RectTransform Content = null!;
        public readonly List<Button> Cells = new();
    }

    /// <summary>
    /// With topLeft false the rect stretches over its parent, and pos and size are ignored; callers
    /// pass zeros for them.
    /// </summary>
    static GameObject Rect(GameObject parent, string name, Vector2 pos, Vector2 size, bool topLeft = true)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        if (topLeft) rt.Set(Vector2.Zero, Vector2.Zero, pos, size, Vector2.Zero);
        else rt.Stretch();
        return go;
    }

    /// <summary>
    /// Nests Canvas, Panel, Viewport, Content, Cell and Button. The panel covers x 100 to 500 and y
    /// 100 to 400, and the bar stands right beside it at x 500 to 510 over the same height. The
    /// expected positions in the tests are worked out from these numbers, so changing one here
    /// changes them too.
    /// </summary>
    static Grid Build()
    {
        var g = new Grid();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var panel = Rect(canvas, "Panel", new Vector2(100, 100), new Vector2(400, 300));
        var viewport = Rect(panel, "Viewport", Vector2.Zero, Vector2.Zero, topLeft: false);
        viewport.AddComponent<RectMask>();
        viewport.AddComponent<Image>();
        var content = Rect(viewport, "Content", Vector2.Zero, new Vector2(300, 600));
        content.AddComponent<GridNavigation>().Columns = 3;
        for (int i = 0; i < 18; i++)
        {
            // Integer division gives the row: cell 10 is column 1, row 3, at (100, 300) in the
            // content. Cells is filled in the same order, so an index there is row * 3 + column.
            var cell = Rect(content, $"Cell{i}", new Vector2(i % 3 * 100, i / 3 * 100), new Vector2(100, 100));
            var b = Rect(cell, "Button", Vector2.Zero, Vector2.Zero, topLeft: false);
            b.AddComponent<Image>();
            g.Cells.Add(b.AddComponent<Button>());
        }
        g.View = panel.AddComponent<ScrollRect>();
        g.Content = content.GetComponent<RectTransform>()!;
        g.View.Content = g.Content;
        var bar = Rect(canvas, "Bar", new Vector2(500, 100), new Vector2(10, 300));
        bar.AddComponent<Image>();
        g.Bar = bar.AddComponent<Scrollbar>();
        g.Bar.Vertical = true;
        g.View.VerticalScrollbar = g.Bar;
        return g;
    }

    static void Press(TestWorld w, InputAction a)
    {
        var frame = new InputFrame();
        frame.Tapped.Add(a);
        PlayerInput.Apply(frame);
        w.Runtime.Tick(1 / 60f);
        w.Runtime.EndFrame();
        PlayerInput.Apply(new InputFrame());
    }

    /// <summary>
    /// The second grid's view is linked to the first grid's bar in place of its own, so one bar
    /// drives two views. The link works both ways: scrolling one view moves the bar, and the bar
    /// then moves the other view.
    /// </summary>
    [Fact]
    public void A_bar_set_by_code_moves_every_view_linked_to_it_and_scrolling_moves_the_bar()
    {
        Grid g = null!, other = null!;
        using var w = new TestWorld(() => { g = Build(); other = Build(); other.View.VerticalScrollbar = g.Bar; });
        w.Frames(1);
        var ui = w.Runtime.Ui;

        g.Bar.Value = 0.5f;
        Assert.Equal(0.5f, g.View.NormalizedPosition.Y);
        Assert.Equal(0.5f, other.View.NormalizedPosition.Y);
        // Setting the bar changes the normalized position at once, but the rects are read after a
        // fresh layout, done here without running a frame. At 0.5 the content is shifted by 0.5 *
        // 300 = 150, which puts the first cell at 100 - 150 = -50.
        ui.Invalidate();
        ui.Layout();
        Assert.Equal(-150, g.Content.AnchoredPosition.Y, 3);
        Assert.Equal(100 - 150, ui.BoundsOf(g.Cells[0].GameObject)!.Value.Y, 3);

        // A positive Y scrolls towards the top: 60 of the 300 range is 0.2, so 0.5 becomes 0.3.
        // The two sizes are those of the viewport and the content, from which that range follows.
        g.View.ScrollBy(new Vector2(0, 60), new Vector2(400, 300), new Vector2(300, 600));
        Assert.Equal(0.3f, g.Bar.Value, 3);
        Assert.Equal(0.3f, other.View.NormalizedPosition.Y, 3);

        // A disabled view keeps its content where it was.
        other.View.Enabled = false;
        g.Bar.Value = 1;
        Assert.Equal(0.3f, other.View.NormalizedPosition.Y, 3);
        Assert.Equal(1f, g.View.NormalizedPosition.Y);
    }

    [Fact]
    public void The_wheel_over_the_grid_and_a_drag_on_the_bar_scroll_it()
    {
        Grid g = null!;
        using var w = new TestWorld(() => g = Build());
        w.Frames(1);
        // Applies the full pointer state and runs one tick. Nothing is cleared between calls, so
        // two calls with held true make one continuous drag.
        void Pointer(Vector2 at, bool held, float wheel = 0)
        {
            PlayerInput.Apply(new InputFrame { PointerPosition = at, PointerPresent = true, PointerHeld = held, ScrollDelta = wheel });
            w.Runtime.Tick(1 / 60f);
            w.Runtime.EndFrame();
        }

        // One notch down over a cell moves the content 60 of its 300.
        Pointer(new Vector2(150, 150), false, -1);
        Assert.Equal(0.2f, g.View.NormalizedPosition.Y, 3);
        Assert.Equal(0.2f, g.Bar.Value, 3);
        // Pressing three quarters down the bar and dragging to its end.
        Pointer(new Vector2(505, 325), true);
        Assert.Equal(0.75f, g.View.NormalizedPosition.Y, 3);
        Pointer(new Vector2(505, 420), true);
        Assert.Equal(1f, g.View.NormalizedPosition.Y, 3);
        Pointer(new Vector2(505, 420), false);
        PlayerInput.Apply(new InputFrame());
    }

    /// <summary>
    /// Sideways steps run on from the end of one row to the start of the next, as from cell 2 to
    /// cell 3 and back, while Up and Down keep the column. An inactive cell stops a sideways step:
    /// the focus does not jump over it.
    /// </summary>
    [Fact]
    public void Focus_moves_by_rows_and_columns_stops_at_a_locked_cell_and_scrolls_into_view()
    {
        Grid g = null!;
        using var w = new TestWorld(() => g = Build());
        w.Frames(1);
        var ui = w.Runtime.Ui;
        g.Cells[0].IsDefault = true;
        g.Cells[10].GameObject.SetActive(false);

        Press(w, InputAction.NavigateDown);
        Assert.Same(g.Cells[0], ui.Focused);
        Press(w, InputAction.NavigateRight);
        Assert.Same(g.Cells[1], ui.Focused);
        Press(w, InputAction.NavigateRight);
        Press(w, InputAction.NavigateRight);
        Assert.Same(g.Cells[3], ui.Focused);
        Press(w, InputAction.NavigateLeft);
        Assert.Same(g.Cells[2], ui.Focused);
        // Rows 0-2 are in view; row 3 (cells 9-11) is below it.
        Press(w, InputAction.NavigateDown);
        Assert.Same(g.Cells[5], ui.Focused);
        Assert.Equal(0f, g.View.NormalizedPosition.Y);
        // From cell 5 these go to 8 and then 11. Row 3 spans 300 to 400 in the content while the
        // view shows 0 to 300, so the view has to scroll by at least 100 for the cell to fit.
        Press(w, InputAction.NavigateDown);
        Press(w, InputAction.NavigateDown);
        Assert.Same(g.Cells[11], ui.Focused);
        Assert.True(g.View.NormalizedPosition.Y > 0);
        Assert.Equal(g.View.NormalizedPosition.Y, g.Bar.Value);
        ui.Invalidate();
        var cell = ui.BoundsOf(g.Cells[11].GameObject)!.Value;
        // The view ends at y 400, which is 100 plus its height of 300; the 0.01 allows for float
        // rounding.
        Assert.True(cell.YMax <= 400 + 0.01f, $"cell ends at {cell.YMax}, view at 400");
        // Left from 11 is the locked 10: the focus stays.
        Press(w, InputAction.NavigateLeft);
        Assert.Same(g.Cells[11], ui.Focused);
        // Climbs 8, 5, 2. Row 0 is fully in view only at the very top, so the position must be
        // back at 0.
        Press(w, InputAction.NavigateUp);
        Press(w, InputAction.NavigateUp);
        Press(w, InputAction.NavigateUp);
        Assert.Same(g.Cells[2], ui.Focused);
        Assert.Equal(0f, g.View.NormalizedPosition.Y, 3);
    }
}
