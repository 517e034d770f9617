/*
 * Polls the car's speed each frame and rewrites the label only when the rounded number changes.
 */
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;
using Skyway.Game.Driving;

namespace Skyway.Game.Level;

/// <summary>Shows the car's speed in km/h.</summary>
public sealed class SpeedReadout : Behaviour
{
    public Text? value;
    /// <summary>
    /// No speed shown is below 0, so -1 makes the first update write.
    /// </summary>
    int shown = -1;

    protected override void Update()
    {
        if (value == null || CustomAdditionToControls.Instance is not { } c) return;
        int kmh = (int)MathF.Round(MathF.Max(0, c.playercarspeed));
        if (kmh == shown) return;
        shown = kmh;
        value.Value = kmh.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
