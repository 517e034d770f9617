using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Input;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Driving;

namespace Skyway.Game.Level;

/// <summary>
/// Draws the on-screen driving buttons faint while the keyboard or a pad drives, and in full again as soon as
/// the mouse moves or clicks (or always, as the player chooses in the settings). Only the drawing changes: the
/// buttons stay shown, enabled and pressable. While a tutorial lesson points at a button, they are drawn in full.
/// </summary>
public sealed class TouchButtonFade : Behaviour
{
    /// <summary>Saved choice: 1 = always draw the buttons in full, absent or 0 = only while the mouse is in use.</summary>
    public const string AlwaysKey = "TouchButtonsAlways";
    public const float FaintAlpha = 0.18f;
    // Per second: back in full almost at once when the mouse moves, out more gently.
    const float ShowSpeed = 8, HideSpeed = 2.5f;

    public CanvasGroup? group;
    /// <summary>The buttons are drawn faint now, or are fading to it.</summary>
    public bool faint;

    public static bool Always => PrefStore.GetInt(AlwaysKey) == 1;

    protected override void Start()
    {
        faint = WantFaint();
        if (group != null) group.Alpha = faint ? FaintAlpha : 1;
    }

    protected override void LateUpdate()
    {
        if (group == null) return;
        faint = WantFaint();
        float target = faint ? FaintAlpha : 1;
        float step = (faint ? HideSpeed : ShowSpeed) * Time.UnscaledDeltaTime;
        group.Alpha = MathUtil.MoveTowards(group.Alpha, target, step);
    }

    static bool WantFaint() => !Always && !PlayerInput.LastInputWasPointer && !LessonShown();

    static bool LessonShown() => CustomAdditionToControls.Instance is { } c
        && (c.rightglow is { ActiveSelf: true } || c.leftglow is { ActiveSelf: true } || c.brakeglow is { ActiveSelf: true }
            || c.nosglow is { ActiveSelf: true });
}
