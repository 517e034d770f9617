using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Game.UI;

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
