using Skyway.Game.Content.Levels;
using Skyway.Game.Harness;

namespace Skyway.Desktop.Tests.Levels;

/// <summary>
/// The autopilot's run of every level, each in a process of its own started from the skyway program built
/// next to these tests. Made once per test run and shared by the tests that read it.
/// </summary>
public static class AutopilotRuns
{
    static readonly Lazy<IReadOnlyList<AutopilotResult>> all = new(() =>
        Autopilot.RunAll(LevelLibrary.AvailableLevels, Autopilot.ChildCommand(GameDll), Environment.ProcessorCount).GetAwaiter().GetResult());

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "skyway.dll");

    public static IReadOnlyList<AutopilotResult> All => all.Value;
}
