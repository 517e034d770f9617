using System.Numerics;
using Skyway.Engine.Scenes;

namespace Skyway.Engine.Physics;

/// <summary>
/// Pose interpolation: frames come at their own rate and steps at 50 Hz, so between steps a moving body's
/// transform shows it part-way from its pose before the last step to its pose after it. Those writes are taken
/// as the physics world's own (never a teleport), and before the next step the transform goes back to the true
/// pose, so FixedUpdate, the bodies and everything they feed run exactly as with interpolation off.
/// </summary>
public sealed partial class PhysicsWorld
{
    int shownCount;

    /// <summary>
    /// Shows every moving interpolated body at <paramref name="alpha"/> (0: its pose before the last step,
    /// 1: after it, the true one): how far game time has got into the next step.
    /// </summary>
    internal void Interpolate(float alpha)
    {
        if (!(alpha > 0)) alpha = 0;
        else if (alpha > 1) alpha = 1;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.Blend) continue;
            if (!rb.Watch.Unchanged) ShowAround(rb, alpha);
            else if (!rb.Shown || rb.ShownAlpha != alpha) Show(rb, alpha);
        }
    }

    /// <summary>Puts the true poses back in the transforms (before steps, so game code in FixedUpdate reads them).</summary>
    internal void ShowTruePoses()
    {
        if (shownCount == 0) return;
        for (int i = 0; i < bodies.Count && shownCount > 0; i++)
            if (bodies[i].Shown) ShowTruePose(bodies[i]);
    }

    /// <summary>The body is teleported, turned kinematic, leaving, or no longer interpolated: no blend from where it was.</summary>
    internal void StopBlending(Rigidbody rb)
    {
        ShowTruePose(rb);
        rb.Blend = false;
    }

    void Show(Rigidbody rb, float alpha)
    {
        var t = rb.Transform;
        t.Rotation = BlendedRotation(rb, alpha);
        t.Position = BlendedPosition(rb, alpha);
        rb.Watch.Accept();
        MarkShown(rb);
        rb.ShownAlpha = alpha;
        rb.ShownVersion = t.Version;
        rb.ShownLocalPosition = t.LocalPosition;
        rb.ShownLocalRotation = t.LocalRotation;
    }

    /// <summary>
    /// Code moved it after the physics world last wrote it (in Update, a handler, a routine): what code set
    /// stands until the next step takes it, as a teleport. What code left alone keeps moving: a game that turns
    /// the car each frame still sees it glide.
    /// </summary>
    void ShowAround(Rigidbody rb, float alpha)
    {
        var t = rb.Transform;
        var lastPosition = rb.Shown ? rb.ShownLocalPosition : rb.TrueLocalPosition;
        var lastRotation = rb.Shown ? rb.ShownLocalRotation : rb.TrueLocalRotation;
        bool parentsSame = rb.Watch.ParentsUnchanged;
        bool position = parentsSame && t.LocalPosition == lastPosition;
        bool rotation = parentsSame && t.LocalRotation == lastRotation;
        if (!position && !rotation)
        {
            rb.Blend = false;
            return;
        }
        if (rotation) t.Rotation = BlendedRotation(rb, alpha);
        if (position) t.Position = BlendedPosition(rb, alpha);
        // Not accepted, and the version left behind: the next step still sees the move, and the restore before
        // it keeps code's half because it differs from what was last shown.
        MarkShown(rb);
        rb.ShownAlpha = float.NaN;
        rb.ShownLocalPosition = position ? t.LocalPosition : lastPosition;
        rb.ShownLocalRotation = rotation ? t.LocalRotation : lastRotation;
    }

    void MarkShown(Rigidbody rb)
    {
        if (rb.Shown) return;
        rb.Shown = true;
        shownCount++;
    }

    static Vector3 BlendedPosition(Rigidbody rb, float alpha) =>
        alpha <= 0 ? rb.FromPosition : alpha >= 1 ? rb.TruePosition : Vector3.Lerp(rb.FromPosition, rb.TruePosition, alpha);

    static Quaternion BlendedRotation(Rigidbody rb, float alpha) =>
        alpha <= 0 ? rb.FromRotation : alpha >= 1 ? rb.TrueRotation : Quaternion.Slerp(rb.FromRotation, rb.TrueRotation, alpha);

    /// <summary>
    /// Writes the true pose back the way the step wrote it (so the transform holds the very same numbers). What
    /// code set meanwhile stays, and is left for the next step to notice, as with interpolation off.
    /// </summary>
    void ShowTruePose(Rigidbody rb)
    {
        if (!rb.Shown) return;
        rb.Shown = false;
        shownCount--;
        var t = rb.Transform;
        bool parentsSame = rb.Watch.ParentsUnchanged;
        if (t.Version == rb.ShownVersion && parentsSame)
        {
            t.Rotation = rb.TrueRotation;
            t.Position = rb.TruePosition;
            rb.Watch.Accept();
            return;
        }
        rb.Blend = false;
        bool putRotation = t.LocalRotation == rb.ShownLocalRotation;
        bool putPosition = t.LocalPosition == rb.ShownLocalPosition;
        if (parentsSame)
        {
            if (putRotation) t.Rotation = rb.TrueRotation;
            if (putPosition) t.Position = rb.TruePosition;
        }
        else
        {
            // A parent moved: the object keeps its true place relative to it, and goes along.
            if (putRotation) t.LocalRotation = rb.TrueLocalRotation;
            if (putPosition) t.LocalPosition = rb.TrueLocalPosition;
        }
    }

    /// <summary>After a step wrote the true pose: keep it and where the step started, to blend between.</summary>
    static void RememberStep(Rigidbody rb, Transform t, Vector3 pos, Quaternion rot)
    {
        rb.TruePosition = pos;
        rb.TrueRotation = rot;
        rb.TrueLocalPosition = t.LocalPosition;
        rb.TrueLocalRotation = t.LocalRotation;
        // The body's pose as the step began, after any teleport: a teleported body starts its blend where it landed.
        Quaternion from = rb.PrevOrientation;
        rb.FromRotation = from;
        rb.FromPosition = (Vector3)rb.PrevPosition - Vector3.Transform(rb.Com, from);
        rb.Blend = rb.FromPosition != pos || rb.FromRotation != rot;
    }
}
