/*
 * Starts the Controls component over a seeded save and reads back what its first frame left
 * behind. Each case writes its saved keys to the in-memory prefs, wires five mark objects to the
 * component's scheme fields and runs one frame. It then compares the marks, the static
 * steeringbool and the stored keys. Marks are paired with Controls.SchemeKeys by index, so both
 * must keep the same order.
 */
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Game.Driving;

namespace Skyway.Game.Tests.ControlSettings;

/// <summary>Which scheme the settings put in force when they start, from the saved keys and the level.</summary>
[Collection("app")]
public sealed class ControlsStartTests
{
    // Saved keys as "key=value" pairs; the expected scheme as its key, or "" when nothing is selected.
    [Theory]
    [InlineData("", 46, "", "btns=1 tilt=- steering=- taptosteer=- tilttosteer=-")]
    [InlineData("", 3, "btns", "btns=1 tilt=0 steering=0 taptosteer=0 tilttosteer=0")]
    [InlineData("steering=1", 4, "btns", "btns=1 steering=0")]
    [InlineData("steering=1", 5, "steering", "steering=1 btns=0")]
    [InlineData("tilt=1", 1, "tilt", "tilt=1 btns=0 steering=0")]
    [InlineData("tilt=1 btns=1", 30, "tilt", "tilt=1 btns=0")]
    [InlineData("taptosteer=1", 30, "taptosteer", "taptosteer=1 btns=0")]
    [InlineData("tilttosteer=1", 30, "tilttosteer", "tilttosteer=1 tilt=0")]
    [InlineData("btns=0 tilt=0", 30, "", "btns=0 tilt=0 steering=-")]
    public void The_saved_scheme_is_selected_at_start(string saved, int level, string selected, string after)
    {
        // Static, so a value left by an earlier case would outlive its scene and could pass for
        // the result of this start.
        Controls.steeringbool = false;
        Controls? controls = null;
        var marks = new GameObject[5];
        using var scene = new TestScene(() =>
        {
            var go = new GameObject("Settings");
            for (int k = 0; k < 5; k++)
            {
                marks[k] = new GameObject("Mark" + k, go);
                // Hidden beforehand, so a mark found active was switched on by the start itself.
                marks[k].SetActive(false);
            }
            controls = go.AddComponent<Controls>();
            (controls.btn, controls.tilt, controls.steering, controls.taptosteerr, controls.tilttosteerr) = (marks[0], marks[1], marks[2], marks[3], marks[4]);
        }, prefs =>
        {
            // The level decides whether a saved steering scheme holds: with steering=1, level 4
            // falls back to btns and level 5 keeps steering.
            prefs.SetInt("OpenedLevel", level);
            foreach (var (k, v) in Pairs(saved)) prefs.SetInt(k, int.Parse(v, System.Globalization.CultureInfo.InvariantCulture));
        });
        scene.Frames(1);

        Assert.Same(controls, Controls.instance);
        for (int k = 0; k < 5; k++)
            Assert.True(marks[k].ActiveSelf == (Controls.SchemeKeys[k] == selected), $"mark of {Controls.SchemeKeys[k]}");
        Assert.Equal(selected == "steering", Controls.steeringbool);
        foreach (var (k, v) in Pairs(after))
        {
            // A stored 0 and a key that was not written are different results, so "-" is checked
            // with HasKey and not by value.
            if (v == "-") Assert.False(PrefStore.HasKey(k), $"{k} should be absent");
            else Assert.True(PrefStore.GetInt(k) == int.Parse(v, System.Globalization.CultureInfo.InvariantCulture), $"{k} should be {v}, is {PrefStore.GetInt(k)}");
        }
    }

    /// <summary>
    /// "tilt=1 btns=0" gives (tilt, 1) and (btns, 0). Empty text gives no pairs, and a part without
    /// "=" throws at p[1].
    /// </summary>
    static IEnumerable<(string, string)> Pairs(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=')).Select(p => (p[0], p[1]));
}
