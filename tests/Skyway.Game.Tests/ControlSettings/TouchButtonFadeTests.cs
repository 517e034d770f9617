/*
 * Feeds short bursts of input to a TouchButtonFade and checks whether it holds the buttons faint
 * or in full. Scene builds the fading group and can save the choice to keep it in full, while
 * Frames applies one input frame before each runtime frame. PlayerInput is static, so each test
 * resets it before and after its run.
 */
using Skyway.Engine.Input;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;
using Skyway.Game.Level;

namespace Skyway.Game.Tests.ControlSettings;

/// <summary>Which input drove last decides how the driving buttons are drawn; the saved choice can keep them in full.</summary>
[Collection("app")]
public sealed class TouchButtonFadeTests
{
    static TouchButtonFade? fade;

    /// <summary>
    /// The saved choice is seeded before the scene is built, so the component finds it from its
    /// start.
    /// </summary>
    static TestScene Scene(bool always = false) => new(() =>
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var buttons = new GameObject("DrivingButtons", canvas);
        buttons.AddComponent<RectTransform>().Stretch();
        fade = buttons.AddComponent<TouchButtonFade>();
        fade.group = buttons.AddComponent<CanvasGroup>();
    }, prefs => { if (always) prefs.SetInt(TouchButtonFade.AlwaysKey, 1); });

    enum Source { Nothing, Key, MouseMove, Click, Stick }

    /// <summary>
    /// Plays one source for n frames of 1/60 s. A key, mouse move or click lasts for the first
    /// frame only, so the result afterwards rests on what the component remembers.
    /// </summary>
    static void Frames(TestScene scene, Source source, int n = 30)
    {
        for (int i = 0; i < n; i++)
        {
            var f = new InputFrame();
            if (i == 0)
            {
                switch (source)
                {
                    case Source.Key: f.Held.Add(InputAction.Left); break;
                    case Source.MouseMove: f.PointerUsed = true; break;
                    case Source.Click: f.PointerHeld = true; break;
                    case Source.Stick: f.Tilt = 0.4f; break;
                }
            }
            // Unlike the others, the stick stays tilted through all the frames.
            if (source == Source.Stick) f.Tilt = 0.4f;
            PlayerInput.Apply(f);
            scene.Runtime.Frame(1 / 60f);
        }
    }

    [Fact]
    public void Keys_and_the_stick_fade_the_buttons_and_a_mouse_move_or_click_brings_them_back_at_once()
    {
        PlayerInput.Reset();
        // With no input yet the buttons are faint, and Nothing after MouseMove leaves them in
        // full, so silence keeps the last decision.
        using var scene = Scene();
        (Source Input, bool Faint)[] steps =
        [
            (Source.Nothing, true), (Source.MouseMove, false), (Source.Nothing, false), (Source.Key, true),
            (Source.Click, false), (Source.Stick, true), (Source.MouseMove, false),
        ];
        foreach (var (input, faint) in steps)
        {
            // A fifth of a second: the buttons are all the way in full by then; fading out takes a little longer.
            Frames(scene, input, n: 12);
            Assert.Equal(faint, fade!.faint);
            if (!faint) Assert.Equal(1f, fade.group!.Alpha);
        }
        Frames(scene, Source.Key, n: 60);
        // A full second is enough for the fade out to finish, which the 12 frames above are not
        // sure to be.
        Assert.Equal(TouchButtonFade.FaintAlpha, fade!.group!.Alpha, 3);
        PlayerInput.Reset();
    }

    [Fact]
    public void Always_keeps_them_in_full_whatever_drives()
    {
        PlayerInput.Reset();
        using var scene = Scene(always: true);
        // The same input makes the buttons faint in the other test, so the saved choice alone
        // makes the difference.
        Frames(scene, Source.Key);
        Assert.False(fade!.faint);
        Assert.Equal(1f, fade.group!.Alpha);
        PlayerInput.Reset();
    }
}
