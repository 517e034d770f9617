using System.Numerics;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Game.Track.Cameras;

/// <summary>A showcase camera circling slowly round a target, ten degrees a second at speed 1.</summary>
public sealed class CameraRotate : Behaviour
{
    public GameObject? target;
    public float speedMod = 1;
    /// <summary>The pivot: where the target stood when the camera started.</summary>
    public Vector3 point;

    static readonly Vector3 Axis = new(0, 0.8f, 0);

    protected override void Start() => Guard.Run(() =>
    {
        point = target!.Transform.Position;
        Transform.LookAt(point);
        Transform.EulerAngles = new Vector3(12, -180, 0);
    });

    protected override void Update() => Transform.RotateAround(point, Axis, Time.DeltaTime * 10 * speedMod);
}
