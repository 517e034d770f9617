/*
 * Turns the .scn files found under the scenarios directory into theory cases, so a new script is
 * picked up without a change here.
 */
using Skyway.Game.Harness;

namespace Skyway.Game.Tests;

/// <summary>Every scenario script under tests/scenarios is a test case, run headless.</summary>
[Collection("app")]
public sealed class ScenarioFileTests
{
    public static TheoryData<string> Files()
    {
        // Ordinal order and relative paths keep case names and their sequence independent of
        // culture and checkout location.
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Repo.Scenarios, "*.scn", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(Repo.Scenarios, f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Scenario_holds(string file)
    {
        var result = ScenarioRunner.RunFile(Path.Combine(Repo.Scenarios, file));
        Assert.True(result.ExitCode == 0, result.Message + Environment.NewLine + string.Join(Environment.NewLine, result.GameErrors));
    }
}
