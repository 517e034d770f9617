namespace Skyway.Engine.Storage;

/// <summary>Where saved values live. Reads are served from memory; every write is durable before it returns.</summary>
public interface IPrefBackend
{
    bool TryGetInt(string key, out int value);
    bool TryGetText(string key, out string value);
    bool HasKey(string key);
    void SetInt(string key, int value);
    void SetText(string key, string value);
    void DeleteKey(string key);
    IReadOnlyCollection<string> Keys { get; }
}

/// <summary>
/// The saved state, as every part of the game reads and writes it: flat keys, 32-bit integers and texts,
/// an absent key reads as 0 or empty.
/// </summary>
public static class PrefStore
{
    static IPrefBackend backend = new MemoryPrefBackend();

    public static IPrefBackend Backend
    {
        get => backend;
        set => backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int GetInt(string key) => backend.TryGetInt(key, out var v) ? v : 0;

    public static int GetInt(string key, int whenAbsent) => backend.TryGetInt(key, out var v) ? v : whenAbsent;

    public static void SetInt(string key, int value) => backend.SetInt(key, value);

    /// <summary>
    /// Adds to a balance or counter and returns the new value. It stops at the ends of the 32-bit range a saved
    /// int holds instead of wrapping round, so a rich player's win never turns into a debt.
    /// </summary>
    public static int AddInt(string key, int amount)
    {
        int value = (int)Math.Clamp((long)GetInt(key) + amount, int.MinValue, int.MaxValue);
        SetInt(key, value);
        return value;
    }

    public static string GetText(string key) => backend.TryGetText(key, out var v) ? v : "";

    public static void SetText(string key, string value) => backend.SetText(key, value);

    public static bool HasKey(string key) => backend.HasKey(key);

    public static void DeleteKey(string key) => backend.DeleteKey(key);
}

/// <summary>A store that lives only as long as the process; for tests and benchmarks.</summary>
public sealed class MemoryPrefBackend : IPrefBackend
{
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public bool TryGetInt(string key, out int value)
    {
        if (values.TryGetValue(key, out var v) && v is int i) { value = i; return true; }
        value = 0;
        return false;
    }

    public bool TryGetText(string key, out string value)
    {
        if (values.TryGetValue(key, out var v) && v is string s) { value = s; return true; }
        value = "";
        return false;
    }

    public bool HasKey(string key) => values.ContainsKey(key);
    public void SetInt(string key, int value) => values[key] = value;
    public void SetText(string key, string value) => values[key] = value ?? "";
    public void DeleteKey(string key) => values.Remove(key);
    public IReadOnlyCollection<string> Keys => values.Keys;
}
