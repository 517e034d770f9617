/*
 * Pins down the platform services for time and for opening links. The clock tests send times
 * through the text and packed forms and back, then drive a scripted clock by hand. The link tests
 * hand the opener a delegate that records each start request in a shared list, so no browser is
 * launched. xUnit builds a new instance for each test case, so that list starts empty every time.
 */
using System.ComponentModel;
using System.Diagnostics;
using Skyway.Engine.Platform;

namespace Skyway.Engine.Tests.Platform;

public sealed class ClockTests
{
    [Fact]
    public void TextFormRoundTrips()
    {
        var t = new DateTime(2026, 12, 3, 7, 5, 9);
        Assert.Equal("2026-12-03 07:05:09", IClock.Format(t));
        Assert.Equal(t, IClock.Parse("2026-12-03 07:05:09"));
    }

    /// <summary>
    /// One tick past the second and one tick short of the next would both be lost by a form that
    /// stops at whole seconds.
    /// </summary>
    public static TheoryData<DateTime> RoundTripTimes =>
    [
        new DateTime(2026, 12, 3, 7, 5, 9, DateTimeKind.Unspecified).AddTicks(1),
        new DateTime(2026, 12, 3, 7, 5, 9, DateTimeKind.Utc).AddTicks(9_999_999),
        new DateTime(2026, 6, 30, 23, 59, 59, DateTimeKind.Local),
        DateTime.MinValue,
    ];

    [Theory, MemberData(nameof(RoundTripTimes))]
    public void RoundTripAndPackedFormsKeepTheTimeExactly(DateTime t)
    {
        // The "o" form writes seven fraction digits, one tick each, and marks the kind by "Z", an
        // offset or nothing.
        var parsed = IClock.Parse(t.ToString("o"));
        // DateTime equality ignores Kind, so ticks and kind are compared as a pair.
        Assert.Equal((t.Ticks, t.Kind), (parsed.Ticks, parsed.Kind));
        var unpacked = IClock.Unpack(IClock.Pack(t));
        Assert.Equal((t.Ticks, t.Kind), (unpacked.Ticks, unpacked.Kind));
    }

    [Fact]
    public void PackedWallTimeIsTheTickCountWithNoZone()
    {
        var t = new DateTime(2026, 12, 3, 7, 5, 9);
        Assert.Equal(t.Ticks, IClock.Pack(t));
    }

    /// <summary>
    /// Parsing is strict: a thirteenth month, missing seconds, day-first order, a leading space and
    /// a "T" without the fraction all fail.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("2026-13-01 00:00:00")]
    [InlineData("2026-12-03 07:05")]
    [InlineData("03/12/2026 07:05:09")]
    [InlineData(" 2026-12-03 07:05:09")]
    [InlineData("2026-12-03T07:05:09")]
    public void GarbageTextIsAFormatError(string text) =>
        Assert.Throws<FormatException>(() => IClock.Parse(text));

    [Fact]
    public void ScriptedClockMovesOnlyWhenAdvanced()
    {
        var clock = new ScriptedClock(new DateTime(2026, 12, 24, 23, 59, 0, DateTimeKind.Local));
        Assert.Equal(new DateTime(2026, 12, 24, 23, 59, 0), clock.Now);
        // The clock was given a Local time, yet Now carries no zone; the equality above could not
        // show this.
        Assert.Equal(DateTimeKind.Unspecified, clock.Now.Kind);

        clock.Advance(TimeSpan.FromSeconds(30));
        clock.Advance(TimeSpan.FromSeconds(45));
        // 23:59:00 plus 30 and 45 seconds is 00:00:15 on the next day.
        Assert.Equal(new DateTime(2026, 12, 25, 0, 0, 15), clock.Now);

        clock.Set(new DateTime(2027, 1, 1));
        Assert.Equal(new DateTime(2027, 1, 1), clock.Now);
        Assert.Equal(TimeSpan.Zero, clock.Elapsed);

        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(TimeSpan.FromTicks(-1)));
        // Two seconds from here would pass the largest DateTime.
        clock.Set(DateTime.MaxValue.AddSeconds(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(TimeSpan.FromSeconds(2)));
    }
}

public sealed class LinkOpenerTests
{
    readonly List<ProcessStartInfo> started = [];

    /// <summary>
    /// The request is recorded before the throw, which mimics Process.Start failing to find the
    /// program.
    /// </summary>
    SystemLinkOpener Opener(bool fails = false) => new(info =>
    {
        started.Add(info);
        return fails ? throw new Win32Exception(2, "No such file") : true;
    });

    [Theory]
    [InlineData("https://example.com/stunts?id=3&x=y", "https://example.com/stunts?id=3&x=y")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("https://example.com/a b\"; rm -rf ~", "https://example.com/a%20b%22;%20rm%20-rf%20~")]
    public void WebLinksGoToTheOpenerAsOneArgument(string url, string passed)
    {
        Assert.True(Opener().Open(url));
        var info = Assert.Single(started);
        Assert.False(OperatingSystem.IsWindows() ? !info.UseShellExecute : info.UseShellExecute);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
            // The normalised link is a single list entry, so its escaped spaces and quote cannot
            // split it into further arguments.
            Assert.Equal([passed], info.ArgumentList);
            Assert.Equal("", info.Arguments);
        }
    }

    /// <summary>
    /// A rooted path can parse as an absolute file URI on Unix, so being absolute is not enough:
    /// the scheme must be checked too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("example.com")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("--help")]
    public void AnythingButAWebLinkIsRefusedWithoutStartingAnything(string url)
    {
        Assert.False(Opener().Open(url));
        Assert.Empty(started);
        Assert.False(new ScriptedLinkOpener().Open(url));
    }

    [Fact]
    public void OpenerThatCannotStartReportsFalse() =>
        Assert.False(Opener(fails: true).Open("https://example.com"));

    [Fact]
    public void ScriptedOpenerRecordsLinks()
    {
        var links = new ScriptedLinkOpener();
        Assert.True(links.Open("https://example.com/a"));
        links.Succeeds = false;
        Assert.False(links.Open("https://example.com/b"));
        // A failed open is still recorded, in call order.
        Assert.Equal(["https://example.com/a", "https://example.com/b"], links.Opened);
    }
}
