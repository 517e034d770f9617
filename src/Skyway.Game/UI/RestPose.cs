using Skyway.Engine.Scenes;

namespace Skyway.Game.UI;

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
