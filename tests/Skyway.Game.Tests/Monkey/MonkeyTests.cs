using Xunit.Abstractions;

namespace Skyway.Game.Tests.Monkey;

/// <summary>
/// Random play over every scene from fixed seeds, 10,000 inputs in all: no fault may be caught and dropped, and no
/// screen may leave the player without a way on.
/// </summary>
[Collection("app")]
public sealed class MonkeyTests(ITestOutputHelper output)
{
    const int InputsPerSeed = 1250;

    /// <summary>
    /// Faults whose fix is under way elsewhere: a run notes them in its output instead of failing. Each is a piece
    /// of the message; once the fix is in, its line goes and these seeds show it stays fixed.
    /// </summary>
    static readonly string[] BeingMended = [];

    public static TheoryData<int> Seeds() => [1, 2, 3, 4, 5, 6, 7, 8];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Random_play_drops_no_fault_and_never_gets_stuck(int seed)
    {
        var report = Monkey.Run(seed, InputsPerSeed);
        output.WriteLine($"seed {seed}: {report.Inputs} inputs, {report.Frames} frames ({report.RaceFrames} racing), " +
                         $"{report.Faults.Count} faults, scenes {string.Join(", ", report.Scenes.Order())}");
        var failing = new List<MonkeyFault>();
        foreach (var fault in report.Faults)
            if (!BeingMended.Any(m => fault.Error.Contains(m, StringComparison.Ordinal))) failing.Add(fault);
        foreach (var kind in report.Faults.Except(failing).GroupBy(f => f.Error))
            output.WriteLine($"  being mended, {kind.Count()}x from input {kind.First().Input}: {kind.Key}");
        Assert.Null(report.Stuck);
        // A monkey that never left the first screens would prove nothing.
        Assert.Equal(3, report.Scenes.Count);
        Assert.True(report.RaceFrames > 60 * 60, $"only {report.RaceFrames} frames of racing");
        Assert.True(failing.Count == 0, Describe(seed, failing));
    }

    static string Describe(int seed, List<MonkeyFault> faults)
    {
        // The first fault of each kind, with what led to it: enough to write a scenario that repeats it.
        var lines = new List<string> { $"seed {seed}: {faults.Count} faults dropped" };
        foreach (var f in faults.DistinctBy(f => f.Error).Take(10))
        {
            lines.Add($"at input {f.Input} in {f.Scene}: {f.Error}");
            lines.AddRange(f.LastInputs.Select(i => "    " + i));
        }
        return string.Join(Environment.NewLine, lines);
    }
}
