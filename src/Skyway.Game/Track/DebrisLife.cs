using Skyway.Engine.Scenes;

namespace Skyway.Game.Track;

/// <summary>A loose piece of debris is gone a few seconds after it appeared.</summary>
public sealed class DebrisLife : Behaviour
{
    public float Seconds { get; set; } = 3;

    protected override void Start() => GameObject.Destroy(GameObject, Seconds);
}
