using System.Numerics;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;
using Skyway.Game.Driving;

namespace Skyway.Game.Level;

/// <summary>Keeps the hint cards clear of the controls some schemes put on the left of the screen.</summary>
public sealed class HintColumn : Behaviour
{
    public float left = 24;

    protected override void LateUpdate()
    {
        if (GetComponent<RectTransform>() is not { } rt || CustomAdditionToControls.Instance is not { } c) return;
        float x = left;
        foreach (var go in new[] { c.nostilt1, c.break1 })
            if (go is { ActiveInHierarchy: true } && GameObject.Runtime.Ui.BoundsOf(go) is { } r) x = MathF.Max(x, r.XMax + 16);
        rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
    }
}
