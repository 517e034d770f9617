using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;

namespace Skyway.Game.Garage;

/// <summary>A full-screen fade that darkens over <see cref="In"/> seconds each time it is shown, then clears again.</summary>
public sealed class FadeFlash : Behaviour
{
    public float In { get; set; } = 0.4f;
    public float Out { get; set; } = 0.8f;
    float shown;
    CanvasGroup? group;

    protected override void OnEnable()
    {
        shown = 0;
        group ??= GetComponent<CanvasGroup>();
        if (group != null) group.Alpha = 0;
    }

    protected override void Update()
    {
        shown += Time.UnscaledDeltaTime;
        if (group == null) return;
        group.Alpha = shown < In ? shown / In : Math.Clamp(1 - (shown - In) / Out, 0, 1);
    }
}
