namespace Skyway.Engine.Timing;

/// <summary>
/// Runs one block of an operation and drops its failure, so the next block still runs. The game's operations
/// are written as a sequence of such blocks; a failure is noted for the developer, never shown to the player.
/// </summary>
public static class Guard
{
    public static Action<Exception>? Dropped { get; set; }

    public static void Run(Action block)
    {
        try { block(); }
        catch (Exception e) { Dropped?.Invoke(e); }
    }

    public static T Run<T>(Func<T> block, T fallback)
    {
        try { return block(); }
        catch (Exception e) { Dropped?.Invoke(e); return fallback; }
    }
}
