/*
 * Animates one property of its object between From and To. Restart sets the clock and shows the
 * start value; Update then advances the clock, turns it into a progress value according to Loop,
 * eases it, and has Apply write the result.
 */
using System.Numerics;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Engine.UI;

public enum TweenKind { Scale, Position, Rotation, Alpha }

public enum TweenLoop { Once, Loop, PingPong }

/// <summary>A small tween placed on a UI object (pop-in, pulse, slide, spin, fade); restartable and stoppable.</summary>
public sealed class Tween : Component
{
    float t;
    bool playing;

    public TweenKind Kind { get; set; } = TweenKind.Scale;
    public Vector3 From { get; set; } = Vector3.One * 0.8f;
    public Vector3 To { get; set; } = Vector3.One;
    public float Duration { get; set; } = 0.3f;
    public float Delay { get; set; }
    public TweenLoop Loop { get; set; }
    /// <summary>Runs in real time, so it plays while the game is held at time scale 0.001.</summary>
    public bool IgnoreTimeScale { get; set; } = true;
    public bool PlayOnEnable { get; set; } = true;
    public bool IsPlaying => playing;

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Restart();
    }

    public void Restart()
    {
        // The clock starts below zero to count off the delay, while Apply(0) already holds the
        // object at From.
        t = -Delay;
        playing = true;
        Apply(0);
    }

    public void Stop() => playing = false;

    protected internal override void Update()
    {
        if (!playing) return;
        t += IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.FrameDelta;
        if (t < 0) return;
        // Keeps the division below valid when Duration is zero or negative.
        float d = MathF.Max(Duration, 1e-4f);
        float k = t / d;
        switch (Loop)
        {
            case TweenLoop.Once when k >= 1: k = 1; playing = false; break;
            case TweenLoop.Loop: k %= 1f; break;
            // Folds the second half back: progress 1.3 becomes 0.7, and 2.3 starts again at 0.3.
            case TweenLoop.PingPong: k %= 2f; if (k > 1) k = 2 - k; break;
        }
        Apply(EaseOutBack(k));
    }

    /// <summary>
    /// A one-shot scale overshoots before it settles: 0 at k = 0, 1.025 at k = 0.5, and 1 at k = 1.
    /// The others ease smoothly and stay within 0 to 1.
    /// </summary>
    float EaseOutBack(float k) => Kind == TweenKind.Scale && Loop == TweenLoop.Once
        ? 1 + 2.2f * MathF.Pow(k - 1, 3) + 1.2f * MathF.Pow(k - 1, 2)
        : k * k * (3 - 2 * k);

    void Apply(float k)
    {
        var v = From + (To - From) * k;
        switch (Kind)
        {
            case TweenKind.Scale: Transform.LocalScale = v; break;
            case TweenKind.Position:
                if (GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            case TweenKind.Rotation: Transform.LocalEulerAngles = v; break;
            case TweenKind.Alpha:
                // A CanvasGroup takes precedence over the object's own graphic; X alone carries
                // the alpha.
                if (GetComponent<CanvasGroup>() is { } g) g.Alpha = v.X;
                else if (GetComponent<Graphic>() is { } gr) gr.Color = gr.Color.WithAlpha(v.X);
                break;
        }
    }
}
