/*
 * Starts the whole game in a test process and checks that trouble in analytics or in the save file
 * does not stop play. Two tests launch GameApp over in-memory preferences and step its runtime
 * with Run. The third lets ScenarioRunner launch twice against one temporary directory, so the
 * second launch meets whatever the first left on disk. PrefStore and ANALYTICS.instance are
 * static, so the tests read them after a launch has set them up.
 */
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Game.Analytics;
using Skyway.Game.Core;
using Skyway.Game.Harness;

namespace Skyway.Game.Tests;

[Collection("app")]
public sealed class AppTests
{
    sealed class BrokenLog : IEventLog
    {
        public void Append(DateTime utc, string name) => throw new IOException("disk gone");
        public IReadOnlyList<LoggedEvent> Latest(int count) => [];
    }

    static void Run(GameApp app, double seconds)
    {
        // A fractional count rounds up to a whole frame: 1 second is 60 frames and 0.1 second is
        // 6.
        for (int i = 0; i < seconds * 60; i++) app.Runtime.Frame(1 / 60f);
    }

    [Fact]
    public void A_failing_analytics_sink_never_stops_the_first_run_from_reaching_the_tutorial_level()
    {
        using var app = GameApp.Launch(new MemoryPrefBackend(), new BrokenLog());
        Run(app, 1);
        Assert.Equal("GamePlay", app.Runtime.ActiveScene?.Name);
        Assert.Equal(46, PrefStore.GetInt("OpenedLevel"));
    }

    [Fact]
    public void A_second_analytics_object_destroys_itself_and_events_go_through_the_first()
    {
        var prefs = new MemoryPrefBackend();
        prefs.SetInt("TutorialLevel", 1);
        var log = new MemoryEventLog();
        using var app = GameApp.Launch(prefs, log);
        Run(app, 1);
        var first = ANALYTICS.instance;
        app.Runtime.Build(() => new GameObject("ANALYTICS").AddComponent<ANALYTICS>());
        Run(app, 0.1);
        Assert.Same(first, ANALYTICS.instance);
        Assert.Single(app.Runtime.FindObjectsOfType<ANALYTICS>(includeInactive: true));
        PrefStore.SetInt("OpenedLevel", 12);
        // The two events number levels differently: with OpenedLevel at 12 the start event is
        // LevelStart11, while the button event keeps its argument, 12.
        ANALYTICS.instance!.levelStartAnalytics();
        ANALYTICS.instance.Levelbtnclick(12);
        Assert.Equal(["SplashScreen", "mainMenuOpen", "LevelStart11", "LevelStartButton12"], log.Names);
    }

    [Fact]
    public void A_corrupt_save_is_kept_aside_and_the_player_is_told_once()
    {
        using var dir = new TempDir();
        // The cast keeps the low eight bits, so index 37 gives 259 and is stored as 3.
        var bad = Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(Path.Combine(dir.Path, "save.db"), bad);
        var r = ScenarioRunner.Run("""
            launch
            wait 1
            expect visible SaveNotice.message
            wait-for hidden SaveNotice.message 12
            launch
            wait 1
            expect hidden SaveNotice.message
            expect pref TutorialNo = 0
            """, "corrupt.scn", new ScenarioOptions { DataDir = dir.Path });
        Assert.True(r.ExitCode == 0, r.Message);
        // Side files ending in -wal and -shm share the prefix and are filtered out, as Single
        // fails on more than one match.
        var kept = Directory.GetFiles(dir.Path, "save.db.corrupt-*").Single(f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(bad, File.ReadAllBytes(kept));
    }

    sealed class MemoryEventLog : IEventLog
    {
        public readonly List<string> Names = new();
        public void Append(DateTime utc, string name) => Names.Add(name);
        public IReadOnlyList<LoggedEvent> Latest(int count) => Names.TakeLast(count).Select((n, i) => new LoggedEvent(i, DateTime.UtcNow, n)).ToList();
    }
}
