using System.Numerics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;
using Skyway.Game.Level;

namespace Skyway.Game.Track.Cameras;

/// <summary>
/// The camera that draws whenever the chase camera is off: before the run it cuts between three shots of
/// the car on its start (one per fade of the intro), after the run it circles the finish behind the end
/// screens. Children 0 to 2 are the shots' anchors, child 3 the glowing stand under the car.
/// </summary>
public sealed class IntroCamera : Behaviour
{
    public const string StartAnimTag = "startanim";

    /// <summary>When the intro's fades fall, seconds after the level starts: each cuts to the next shot.</summary>
    public float[] cuts = [2.5f, 4.4f];

    Camera? view;
    float clock;
    bool placed;

    protected override void Awake() => view = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        var loading = LevelLoading.instance;
        if (view == null || loading?.player is not { } car) return;
        // The chase camera has the screen while it is on.
        bool chaseOn = loading.mainCam is { ActiveInHierarchy: true };
        view.Enabled = !chaseOn;
        if (chaseOn) return;
        clock += Time.DeltaTime;
        if (!placed) PlaceShots(car.Transform);
        bool running = GamePlay.instance is { gamestart: true };
        if (running) CircleFinish();
        else FollowShot(car.Transform);
    }

    void PlaceShots(Transform car)
    {
        placed = true;
        var f = car.Forward;
        var r = car.Right;
        var p = car.Position;
        // Wide from high in front, low along the side, then from behind, where the chase camera takes over.
        SetAnchor(0, p + f * 16 + r * 9 + Vector3.UnitY * 7);
        SetAnchor(1, p + r * -6 + f * 2 + Vector3.UnitY * 1.6f);
        SetAnchor(2, p - f * 9 + Vector3.UnitY * 3.4f);
        var stand = GameObject.ChildCount > 3 ? GameObject.GetChild(3) : null;
        if (stand != null) stand.Transform.Position = p + Vector3.UnitY * 0.06f;
    }

    void SetAnchor(int k, Vector3 at)
    {
        if (GameObject.ChildCount > k) GameObject.GetChild(k).Transform.Position = at;
    }

    void FollowShot(Transform car)
    {
        int shot = clock < cuts[0] ? 0 : clock < cuts[1] ? 1 : 2;
        float since = shot == 0 ? clock : clock - cuts[shot - 1];
        var anchor = GameObject.GetChild(shot).Transform.Position;
        // A slow drift within each shot keeps the picture alive.
        var drift = car.Right * (since * (shot == 1 ? 0.9f : 0.5f)) + car.Forward * (shot == 2 ? since * 0.6f : 0);
        Aim(anchor + drift, car.Position + Vector3.UnitY * 0.8f);
    }

    void CircleFinish()
    {
        var target = GamePlay.instance?.completepointttt?.Transform.Position ?? LevelLoading.instance!.player!.Transform.Position;
        float a = clock * 0.18f;
        var at = target + new Vector3(MathF.Cos(a) * 22, 9, MathF.Sin(a) * 22);
        Aim(at, target + Vector3.UnitY * 2);
    }

    void Aim(Vector3 from, Vector3 at)
    {
        Transform.Position = from;
        var dir = at - from;
        if (dir.LengthSquared() < 1e-4f) return;
        Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }
}
