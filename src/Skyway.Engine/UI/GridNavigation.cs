using System.Numerics;
using Skyway.Engine.Scenes;

namespace Skyway.Engine.UI;

/// <summary>
/// Lays its children out as cells in reading order, so keys and the pad move a focus inside it by rows and
/// columns: left and right step one cell (on to the next row at its end), up and down one row. A cell with
/// no button to press (a locked level) stops the focus; past the grid's edge the usual nearest-button rule
/// takes over.
/// </summary>
public sealed class GridNavigation : Component
{
    public int Columns { get; set; } = 5;

    /// <summary>Where focus on a button goes in a direction (y down): the button of the next cell, the same
    /// button when that cell has none, or null when the button is in no grid or the step leaves it.</summary>
    public static Button? Step(Button from, Vector2 dir)
    {
        for (var cell = from.GameObject; cell.Parent is { } grid; cell = grid)
        {
            if (grid.GetComponent<GridNavigation>() is not { Enabled: true } nav) continue;
            var cells = grid.Children;
            int index = -1;
            for (int i = 0; i < cells.Count; i++)
                if (cells[i] == cell) { index = i; break; }
            int cols = Math.Max(1, nav.Columns);
            int step = MathF.Abs(dir.X) > MathF.Abs(dir.Y) ? Math.Sign(dir.X) : Math.Sign(dir.Y) * cols;
            int target = index + step;
            if (index < 0 || step == 0 || target < 0 || target >= cells.Count) return null;
            return Pressable(cells[target]) ?? from;
        }
        return null;
    }

    static Button? Pressable(GameObject cell)
    {
        if (!cell.ActiveSelf) return null;
        if (cell.GetComponent<Button>() is { Enabled: true, Interactable: true } own) return own;
        foreach (var child in cell.Children)
            if (Pressable(child) is { } b) return b;
        return null;
    }
}
