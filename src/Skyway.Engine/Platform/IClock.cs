using System.Globalization;

namespace Skyway.Engine.Platform;

/// <summary>The wall clock the game reads, and the two forms a time is saved in.</summary>
public interface IClock
{
    /// <summary>Local wall time.</summary>
    DateTime Now { get; }

    const string TextForm = "yyyy-MM-dd HH:mm:ss";
    private static readonly string[] ParseForms = [TextForm, "o"];

    /// <summary>The game's text form of a time, the same whatever the player's culture.</summary>
    static string Format(DateTime time) => time.ToString(TextForm, CultureInfo.InvariantCulture);

    /// <summary>Reads the game's text form or the round-trip "o" form (keeping the latter's kind).</summary>
    /// <exception cref="FormatException">The text is in neither form.</exception>
    static DateTime Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return DateTime.ParseExact(text, ParseForms, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
    }

    /// <summary>The packed 64-bit form, as <see cref="DateTime.ToBinary"/> makes it.</summary>
    static long Pack(DateTime time) => time.ToBinary();

    /// <exception cref="ArgumentException">The number is not a packed time.</exception>
    static DateTime Unpack(long packed) => DateTime.FromBinary(packed);
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>
/// A clock for scripted runs: starts at the time it is set to and moves only when the harness advances it.
/// Scripts run in UTC+0, so its times carry <see cref="DateTimeKind.Unspecified"/>: they are local wall time
/// and nothing ever converts them through the machine's time zone.
/// </summary>
public sealed class ScriptedClock(DateTime start) : IClock
{
    DateTime setTo = Wall(start);

    public TimeSpan Elapsed { get; private set; }

    public DateTime Now => setTo + Elapsed;

    public void Set(DateTime time)
    {
        setTo = Wall(time);
        Elapsed = TimeSpan.Zero;
    }

    public void Advance(TimeSpan by)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(by, TimeSpan.Zero);
        if (by > DateTime.MaxValue - Now)
            throw new ArgumentOutOfRangeException(nameof(by), by, "The clock would run past the last representable time.");
        Elapsed += by;
    }

    static DateTime Wall(DateTime time) => DateTime.SpecifyKind(time, DateTimeKind.Unspecified);
}
