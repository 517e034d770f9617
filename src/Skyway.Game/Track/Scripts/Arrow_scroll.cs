using System.Numerics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Game.Track.Scripts;

/// <summary>Scrolls an arrow texture along its surface, so direction arrows seem to run ahead of the car.</summary>
public sealed class Arrow_scroll : Behaviour
{
    public float scrollSpeed = -0.6f;
    public MeshRenderer? rend;

    protected override void Start() => rend ??= GetComponent<MeshRenderer>();

    protected override void Update() => Guard.Run(() =>
        rend!.Material!.TextureOffset = new Vector2((float)Time.Elapsed * scrollSpeed, 0));
}
