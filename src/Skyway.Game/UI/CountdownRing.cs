/*
 * Each frame, parses the number shown in the text and eases the ring's fill down to that number's
 * share of the full count, in unscaled time.
 */
using System.Globalization;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;

namespace Skyway.Game.UI;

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
        // Text that does not parse leaves the fill as it was.
        if (!float.TryParse(count.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float n)) return;
        float target = Math.Clamp(n / from, 0, 1);
        // Drops by 1.2 / from per second, so with from at 5 the step from 1 to 0.8 takes about
        // 0.83 s; a higher target is taken at once.
        shown = shown > target ? MathF.Max(target, shown - Time.UnscaledDeltaTime / from * 1.2f) : target;
        ring.FillAmount = shown;
    }
}
