namespace Skyway.Engine.Timing;

/// <summary>
/// Game time and real time of the running app. Game time follows the time scale: 0 stops it, 0.001 nearly does.
/// Physics runs in fixed steps of game time.
/// </summary>
public static class Time
{
    public const float FixedDeltaTime = 0.02f;

    static float timeScale = 1f;

    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Game seconds this frame (inside a physics step: the step).</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDelta;

    public static float FrameDelta { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Game seconds since the app run started.</summary>
    public static double Elapsed { get; internal set; }
    /// <summary>Real seconds since the app run started.</summary>
    public static double UnscaledElapsed { get; internal set; }
    public static double FixedElapsed { get; internal set; }
    public static long FrameCount { get; internal set; }
    public static bool InFixedStep { get; internal set; }

    /// <summary>Scale for amounts tuned per frame at 60 frames per second.</summary>
    public static float FrameFactor => FrameDelta * 60f;

    internal static void Reset()
    {
        timeScale = 1f;
        FrameDelta = UnscaledDeltaTime = 0;
        Elapsed = UnscaledElapsed = FixedElapsed = 0;
        FrameCount = 0;
        InFixedStep = false;
    }
}
