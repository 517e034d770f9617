using Skyway.Engine.Platform;
using Skyway.Engine.Storage;

namespace Skyway.Game.Platform;

/// <summary>
/// The analytics service stand-in: every event is appended, with its time, to the events table of the save
/// file. Nothing leaves the machine.
/// </summary>
public static class AnalyticsService
{
    public static IEventLog? Log { get; set; }

    /// <summary>Every event as it is sent (the scenario harness listens here).</summary>
    public static event Action<string>? Sent;

    public static void LogEvent(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Sent?.Invoke(name);
        Log?.Append(Device.Clock.Now.ToUniversalTime(), name);
    }

    internal static void Reset()
    {
        Sent = null;
        Log = null;
    }
}
