using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;

namespace Skyway.Game.UI;

/// <summary>Empties a bar over the seconds a hint stays up by itself (game time, as the hint's own wait).</summary>
public sealed class HintCountdown : Behaviour
{
    public Image? bar;
    public float seconds = 5;
    float elapsed;

    public void Set(Image target, float duration)
    {
        bar = target;
        seconds = duration;
    }

    protected override void OnEnable()
    {
        elapsed = 0;
        if (bar != null) bar.FillAmount = 1;
    }

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        if (bar != null) bar.FillAmount = Math.Clamp(1 - elapsed / MathF.Max(seconds, 0.01f), 0, 1);
    }
}
