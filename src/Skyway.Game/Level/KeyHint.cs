using System.Numerics;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;
using Skyway.Game.Driving;

namespace Skyway.Game.Level;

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
