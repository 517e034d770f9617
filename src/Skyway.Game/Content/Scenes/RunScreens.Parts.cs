using System.Globalization;
using System.Numerics;
using Skyway.Engine.Input;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Input;
using Skyway.Game.Level;
using KeyInput = Skyway.Engine.Input.Input;

namespace Skyway.Game.Content.Scenes;

/// <summary>A notice's OK button: hides the notice (and anything else listed with it).</summary>
public sealed class Dismiss : Behaviour
{
    public GameObject[] targets = [];

    public void Hide()
    {
        foreach (var t in targets) t.SetActive(false);
        GameObject.Runtime.Ui.ClearFocus();
    }
}

/// <summary>Hides its object a while after it was shown, in real time (the pause holds game time still).</summary>
public sealed class HideAfter : Behaviour
{
    public float seconds = 2;
    float shown;

    protected override void OnEnable() => shown = 0;

    protected override void Update()
    {
        shown += Time.UnscaledDeltaTime;
        if (shown >= seconds) GameObject.SetActive(false);
    }
}

/// <summary>
/// A hint card that stays a while, then fades out and goes for good: its fade starts the first time it is
/// shown, runs in game time (so it waits while the run is paused) and hides the card when done.
/// </summary>
public sealed class FadeOnce : Behaviour
{
    public Tween? fade;
    bool started;

    protected override void OnEnable()
    {
        if (started || fade == null) return;
        started = true;
        fade.Restart();
    }

    protected override void Update()
    {
        if (started && fade is { IsPlaying: false }) GameObject.SetActive(false);
    }
}

/// <summary>Puts an object back in its resting look when its animation is switched off.</summary>
public sealed class RestPose : Behaviour
{
    public Func<bool>? running;
    public Action? rest;
    bool was;

    protected override void LateUpdate()
    {
        bool now = running?.Invoke() == true;
        if (was && !now) rest?.Invoke();
        was = now;
    }
}

/// <summary>
/// A key hint: key caps and words in a row, with the keys the player has bound now. Segments marked
/// manual-only show only in the scheme where the player holds the gas himself.
/// </summary>
public sealed class KeyHint : Behaviour
{
    public sealed record Segment(string? Action, string Words, bool ManualOnly = false);

    public Segment[] segments = [];
    /// <summary>Per segment: its key cap (null for plain words) and its words.</summary>
    public (Image? Cap, Text? CapText, Text Words)[] parts = [];
    public float fontSize = 24, height = 56, padding = 18, gap = 10;

    bool shownManual;

    protected override void OnEnable() => Refresh();

    // The scheme may change while the card is up (the pause menu's settings).
    protected override void LateUpdate()
    {
        if ((CustomAdditionToControls.Instance is { manualcontrolcheck: true }) != shownManual) Refresh();
    }

    public static float WidthOf(string text, float fontSize) => text.Length * fontSize * 0.6f;

    public static string KeyName(string action) => KeyCodes.Name(DesktopSettings.KeysOf(action)[0]);

    public void Refresh()
    {
        bool manual = CustomAdditionToControls.Instance is { manualcontrolcheck: true };
        shownManual = manual;
        float x = padding;
        for (int k = 0; k < segments.Length && k < parts.Length; k++)
        {
            var seg = segments[k];
            var (cap, capText, words) = parts[k];
            bool on = !seg.ManualOnly || manual;
            if (cap != null) cap.GameObject.SetActive(on);
            words.GameObject.SetActive(on);
            if (!on) continue;
            if (cap != null && capText != null && seg.Action != null)
            {
                capText.Value = KeyName(seg.Action);
                float w = MathF.Max(height - 14, WidthOf(capText.Value, fontSize * 0.85f) + 22);
                Place(cap.GameObject, x, w);
                x += w + gap;
            }
            float ww = WidthOf(seg.Words, fontSize);
            Place(words.GameObject, x, ww);
            x += ww + gap * 2;
        }
        if (GetComponent<RectTransform>() is { } rt) rt.SizeDelta = new Vector2(x - gap * 2 + padding, height);
    }

    static void Place(GameObject go, float x, float width)
    {
        var rt = go.GetComponent<RectTransform>()!;
        rt.AnchoredPosition = new Vector2(x, 0);
        rt.SizeDelta = new Vector2(width, rt.SizeDelta.Y);
    }
}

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

/// <summary>
/// The accelerator as the player uses it (pointer on the pedal or the gas key held): the first press of
/// the run and the hand and glow of the first levels answer it, not the presses the controls make from code.
/// </summary>
public sealed class AcceleratorHints : Behaviour
{
    public PressButton? pedal;
    public GamePlay? run;
    bool down;

    protected override void Update()
    {
        if (run is not { gamestart: true, pausebool: false } r || pedal == null) return;
        bool now = ReferenceEquals(GameObject.Runtime.Ui.Pressed, pedal) || KeyInput.IsHeld(InputAction.Accelerate);
        if (now == down) return;
        down = now;
        if (now)
        {
            r.false_hand();
            r.onracebtnclick();
        }
        else r.hand_up();
    }
}

/// <summary>The pause panel's settings button: opens the level's settings panel over the pause.</summary>
public sealed class SettingsLink : Behaviour
{
    public GamePlay? run;
    DesktopSettings? desktop;

    public void Open()
    {
        if (desktop == null || desktop.IsDestroyed)
        {
            desktop = GameObject.Runtime.FindObjectOfType<DesktopSettings>(includeInactive: true)
                      ?? throw new InvalidOperationException("the level has no settings panel to open");
        }
        desktop.Open();
    }
}

/// <summary>The continue offer's ring: empties smoothly as its countdown number goes from 5 to 0.</summary>
public sealed class CountdownRing : Behaviour
{
    public Text? count;
    public Image? ring;
    public float from = 5;
    float shown = 1;

    protected override void OnEnable() => shown = 1;

    protected override void Update()
    {
        if (count == null || ring == null) return;
        if (!float.TryParse(count.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float n)) return;
        float target = Math.Clamp(n / from, 0, 1);
        shown = shown > target ? MathF.Max(target, shown - Time.UnscaledDeltaTime / from * 1.2f) : target;
        ring.FillAmount = shown;
    }
}

/// <summary>
/// The bonus level's failure screen: the collect and double buttons say what they pay, and once the double
/// reward is paid (its button goes) collecting is over too.
/// </summary>
public sealed class BonusPayout : Behaviour
{
    public Text? collectLabel, doubleLabel, tally;
    public GameObject? doubleButton;

    protected override void OnEnable()
    {
        int picked = GamePlay.collectableValue;
        if (tally != null) tally.Value = $"{picked.ToString(CultureInfo.InvariantCulture)} COINS PICKED UP";
        if (collectLabel != null) collectLabel.Value = "COLLECT " + (picked * 10).ToString(CultureInfo.InvariantCulture);
        if (doubleLabel != null) doubleLabel.Value = "DOUBLE " + (picked * 20).ToString(CultureInfo.InvariantCulture);
    }

    protected override void LateUpdate()
    {
        if (doubleButton is { ActiveSelf: false }) GameObject.SetActive(false);
    }
}

/// <summary>A picture painted the first time it is shown, so a level does not paint what its run never shows.</summary>
public sealed class LazyPicture : Behaviour
{
    public Func<Texture2D>? paint;

    protected override void OnEnable()
    {
        if (paint == null || GetComponent<Image>() is not { Sprite: null } img) return;
        img.Sprite = paint();
    }
}
