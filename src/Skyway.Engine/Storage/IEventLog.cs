namespace Skyway.Engine.Storage;

/// <summary>Where analytics events go: appended with their time, never sent anywhere.</summary>
public interface IEventLog
{
    void Append(DateTime utc, string name);
    IReadOnlyList<LoggedEvent> Latest(int count);
}

public readonly record struct LoggedEvent(long Id, DateTime Utc, string Name);
