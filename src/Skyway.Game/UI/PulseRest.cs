using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;

namespace Skyway.Game.UI;

/// <summary>Puts a pulsing button back in its calm pose once its animator is switched off.</summary>
public sealed class PulseRest : Behaviour
{
    public Action? rest;
    bool was;

    protected override void LateUpdate()
    {
        bool now = GetComponent<Animator>() is { Enabled: true };
        if (was && !now) rest?.Invoke();
        was = now;
    }
}
