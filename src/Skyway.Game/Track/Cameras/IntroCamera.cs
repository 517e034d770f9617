using System.Numerics;
using Skyway.Engine.Physics;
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
    // Where the anchors and the stand stay while the camera, their parent, moves between and within shots.
    readonly Vector3[] pinned = new Vector3[4];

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
        var body = car.GameObject.GetComponent<Rigidbody>();
        var look = p + Vector3.UnitY * 0.8f;
        SetAnchor(0, InView(look, p + f * 16 + r * 9 + Vector3.UnitY * 7, body));
        SetAnchor(1, InView(look, p + r * -6 + f * 2 + Vector3.UnitY * 1.6f, body));
        SetAnchor(2, InView(look, p - f * 9 + Vector3.UnitY * 3.4f, body));
        var stand = GameObject.ChildCount > 3 ? GameObject.GetChild(3) : null;
        pinned[3] = p + Vector3.UnitY * 0.06f;
        if (stand != null) stand.Transform.Position = pinned[3];
    }

    // A shot behind a wall, a pillar or a hill would show only that: it rises over what is in the way, or
    // failing that moves in front of it.
    static Vector3 InView(Vector3 look, Vector3 at, Rigidbody? car)
    {
        for (int lift = 0; lift <= 6; lift++)
        {
            var from = at + Vector3.UnitY * lift;
            if (Blocked(look, from, car) is null) return from;
        }
        return Blocked(look, at, car) is { } hit ? look + Vector3.Normalize(at - look) * MathF.Max(2.5f, hit - 0.5f) : at;
    }

    // How far from the car the first solid thing between it and the shot is; null when the view is clear.
    static float? Blocked(Vector3 look, Vector3 at, Rigidbody? car)
    {
        var to = at - look;
        float len = to.Length();
        if (len < 1e-3f || !PhysicsQuery.Raycast(look, to / len, len, out var hit, hitTriggers: false, ignore: car)
            || hit.Rigidbody is { IsKinematic: false }) return null;
        return hit.Distance;
    }

    void SetAnchor(int k, Vector3 at)
    {
        pinned[k] = at;
        if (GameObject.ChildCount > k) GameObject.GetChild(k).Transform.Position = at;
    }

    void FollowShot(Transform car)
    {
        int shot = clock < cuts[0] ? 0 : clock < cuts[1] ? 1 : 2;
        float since = shot == 0 ? clock : clock - cuts[shot - 1];
        var anchor = pinned[shot];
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
        if (dir.LengthSquared() > 1e-4f) Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
        // The children ride on the camera: put them back where they belong, the stand flat under the car.
        if (!placed) return;
        for (int k = 0; k < pinned.Length && k < GameObject.ChildCount; k++)
        {
            var child = GameObject.GetChild(k).Transform;
            child.Position = pinned[k];
            child.Rotation = Quaternion.Identity;
        }
    }
}
