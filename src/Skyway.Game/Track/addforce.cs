using Skyway.Engine.Physics;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Game.Track;

/// <summary>A piece of debris: the moment it appears it bursts back and to the left, and soon stops colliding so it never hits the car.</summary>
public sealed class addforce : Behaviour
{
    public const float Back = 450, Left = 200;

    protected override void Start() => Guard.Run(() =>
    {
        var body = GetComponent<Rigidbody>()!;
        body.AddForce(-Transform.Forward * Back, ForceMode.Force);
        body.AddForce(-Transform.Right * Left, ForceMode.Force);
        Invoke(nameof(boxcollidersoff), 0.03f);
    });

    public void boxcollidersoff() => Guard.Run(() => GetComponent<BoxCollider>()!.Enabled = false);
}
