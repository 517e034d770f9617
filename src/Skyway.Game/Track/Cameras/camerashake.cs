using System.Numerics;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Game.Track.Cameras;

/// <summary>
/// Jitters the camera at high speed. It sits on the camera object inside the chase rig, whose rest place is
/// the rig's origin, so a shake only ever nudges it a centimetre or so off the rig.
/// </summary>
public sealed class camerashake : Behaviour
{
    public static camerashake? instance;

    /// <summary>The rest position recorded by the last shake (local).</summary>
    public Vector3 originalpos;

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
    }

    public void shakefunction(float magnitude)
    {
        // A paused game holds the picture still.
        if (Time.TimeScale == 0) return;
        originalpos = Transform.LocalPosition;
        float r1 = Rand.Range(-0.02f, 0.02f), r2 = Rand.Range(-0.02f, 0.02f);
        Transform.LocalPosition = new Vector3(r1 * magnitude, r2 * magnitude, originalpos.Z);
    }

    public void originalpositioncam() => Transform.LocalPosition = originalpos;
}
