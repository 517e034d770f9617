/*
 * Runs small scenario scripts through ScenarioRunner and checks the exit code and message that
 * come back. Run takes the script as text with a name for its messages, and RunFile takes a path
 * and must also cope with files it cannot read. Code 0 means that the expectations held, 1 that
 * one was not met, and 2 that the script or its surroundings could not be used. Longer scripts do
 * their checking with their own expect lines, so the C# side needs only the exit code.
 */
using Skyway.Game.Harness;

namespace Skyway.Game.Tests;

/// <summary>The harness's own contract: exit statuses and the one-line messages scripts are judged by.</summary>
[Collection("app")]
public sealed class HarnessTests
{
    [Theory]
    [InlineData("pref Coins 5\nexpect pref Coins = 5\nexpect pref Key absent", 0, "ok: 2 expectations")]
    [InlineData("pref Coins 5\n\n# comment\nexpect pref Coins = 6", 1, "t.scn:4: expected pref Coins = 6, got 5")]
    [InlineData("frobnicate", 2, "t.scn:1: unknown command 'frobnicate'")]
    [InlineData("pref Coins many", 2, "t.scn:1: 'many' is not a whole number")]
    [InlineData("launch\ntap Main.noSuchThing", 2, "t.scn:2: unknown handler Main.noSuchThing")]
    [InlineData("launch\nexpect value NoSuchClass.x = 1", 2, "t.scn:2: unknown class 'NoSuchClass'")]
    [InlineData("launch\nexpect value Main.coinTxt.text = 0", 2, "t.scn:2: no live Main")]
    [InlineData("launch\nexpect hidden Main.coinTxt", 0, "ok: 1 expectations")]
    [InlineData("launch\nwait-for scene Main 0.2", 1, "t.scn:2: expected scene Main within 0.2 s, got splash")]
    [InlineData("pref TutorialLevel 1\nlaunch\nwait-for scene Main 2\ntap Main.opengiftpanel\ntap Main.closegiftpanel", 0, "ok: 1 expectations")]
    [InlineData("launch\nwait 1\nexpect text LevelLoading.levelTxt = 46\nexpect text LevelLoading.levelTxt != 4", 0, "ok: 2 expectations")]
    [InlineData("launch\nwait 1\ntap Main.playMode", 1, "t.scn:3: expected a visible, interactable button bound to Main.playMode, got none in the scene")]
    [InlineData("ads banner ready\nads interstitial empty\nads rewarded fail\nads rewardedinterstitial ready\nads video empty", 0, "ok: 0 expectations")]
    [InlineData("ads outcome close\nads outcome skip\nads outcome finish\nads order closed-first\nads order earned-first\nads length 2.5", 0, "ok: 0 expectations")]
    [InlineData("ads banners ready", 2, "t.scn:1: unknown ad source 'banners'")]
    [InlineData("ads video gone", 2, "t.scn:1: an ad source takes ready, empty or fail, not 'gone'")]
    [InlineData("ads outcome leave", 2, "t.scn:1: 'ads outcome' takes finish, close or skip, not 'leave'")]
    [InlineData("ads order random", 2, "t.scn:1: 'ads order' takes earned-first or closed-first, not 'random'")]
    [InlineData("ads length -1", 2, "t.scn:1: -1 is negative")]
    [InlineData("ads length 4000", 2, "t.scn:1: 4000 s is longer than an hour")]
    [InlineData("ads video", 2, "t.scn:1: 'ads' takes 2 arguments, got 1")]
    [InlineData("launch\nscreenshot x.png", 2, "t.scn:2: screenshot needs the window")]
    [InlineData("clock 2026-13-01T00:00:00", 2, "t.scn:1: '2026-13-01T00:00:00' is not a time")]
    [InlineData("launch\nexpect value splash.loadingbar.fillAmount ~ 0.5 ± 0.6", 0, "ok: 1 expectations")]
    // Nothing a script says makes the harness crash or run for ever.
    [InlineData("clock +.d", 2, "t.scn:1: '+.d' is not a span like +1d2h3m4s")]
    [InlineData("clock +1..5h", 2, "t.scn:1: '+1..5h' is not a span")]
    [InlineData("clock +99999999999999d", 2, "t.scn:1: '+99999999999999d' is longer than the whole calendar (years 1 to 9999)")]
    [InlineData("clock 0000-01-01T00:00:00", 2, "t.scn:1: '0000-01-01T00:00:00': the clock's years run from 1 to 9999")]
    [InlineData("clock -0001-06-01T00:00:00", 2, "t.scn:1: '-0001-06-01T00:00:00': the clock's years run from 1 to 9999")]
    [InlineData("clock 10000-01-01T00:00:00", 2, "t.scn:1: '10000-01-01T00:00:00': the clock's years run from 1 to 9999")]
    [InlineData("clock 0001-01-01T00:00:00\nclock -1s", 2, "t.scn:2: '-1s' moves the clock from 0001-01-01T00:00:00 to before the year 1")]
    [InlineData("clock 9999-12-31T23:00:00\nclock +2h", 2, "t.scn:2: '+2h' moves the clock from 9999-12-31T23:00:00 to after the year 9999")]
    [InlineData("clock 9999-12-31T23:59:59\nlaunch\nwait 2", 2, "t.scn:3: the clock ran past the end of the year 9999")]
    [InlineData("launch\nwait-for scene GamePlay 3601", 2, "t.scn:2: 3601 s is longer than an hour")]
    [InlineData("launch\nwait 1e9", 2, "t.scn:2: 1e9 s is longer than an hour")]
    [InlineData("launch\nhold accelerate 5000", 2, "t.scn:2: 5000 s is longer than an hour")]
    [InlineData("launch\nframes 2147483647", 2, "t.scn:2: 2147483647 frames is longer than an hour")]
    [InlineData("warp CheckPoint speed 1e30", 2, "t.scn:1: warp speed 1e30: a car can be sent off at 0 to 500 km/h")]
    [InlineData("warp CheckPoint 0 speed -40", 2, "t.scn:1: warp speed -40: a car can be sent off at 0 to 500 km/h")]
    [InlineData("warp CheckPoint speed Infinity", 2, "t.scn:1: 'Infinity' is not a number")]
    [InlineData("pref TutorialLevel 1\nlaunch\nwait-for scene Main 5\nplay 5\ncall LevelLoading.respawnPlayer\nexpect no-faults", 1,
                "t.scn:6: expected no fault caught in the game's code, got 1, the first: LevelLoading.respawnPlayer: NullReferenceException")]
    [InlineData("pref TutorialLevel 1\nlaunch\nwait-for scene Main 5\nplay 5\ncall LevelLoading.respawnPlayer\nfaults clear\nlaunch\nexpect no-faults", 0, "ok: 2 expectations")]
    [InlineData("faults forget", 2, "t.scn:1: did you mean 'faults clear'?")]
    public void Exit_status_and_message(string script, int exit, string messageStart)
    {
        var r = ScenarioRunner.Run(script, "t.scn");
        Assert.Equal(exit, r.ExitCode);
        // Only the start is compared, so a row may leave out the tail of a long message, such as
        // the example that follows "is not a span".
        Assert.StartsWith(messageStart, r.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Rows of a label, a function that makes the path, and a piece of the expected message. A
    /// function is needed because the temporary folder does not exist until the test runs.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> UnreadableScripts()
    {
        // The UTF-8 row contains 0xFF, a byte that cannot occur in UTF-8. The too large row is a
        // single byte over the limit.
        var d = new TheoryData<string, Func<string, string>, string>
        {
            { "missing", dir => Path.Combine(dir, "nowhere.scn"), "there is no such script file" },
            { "a folder", dir => dir, "is a folder, not a script file" },
            { "empty", dir => Write(dir, []), "is empty, or is not a plain file (a pipe or a device)" },
            { "not UTF-8", dir => Write(dir, [0x6C, 0x61, 0xFF, 0xFE, 0x0A]), "is not UTF-8 text" },
            { "too large", dir => Write(dir, new byte[ScenarioRunner.MaxScriptBytes + 1]), "a script may be at most" },
        };
        // These device paths are used on Linux only. Reading /dev/zero to its end would never
        // finish, so the runner has to refuse it without doing that, and both devices get the same
        // message as an empty file.
        if (OperatingSystem.IsLinux())
        {
            d.Add("a device that never ends", _ => "/dev/zero", "is empty, or is not a plain file (a pipe or a device)");
            d.Add("a device that is always empty", _ => "/dev/null", "is empty, or is not a plain file (a pipe or a device)");
        }
        return d;
    }

    /// <summary>
    /// Writes the bytes under a fixed name and returns the path. A second call for the same folder
    /// would overwrite the first file.
    /// </summary>
    static string Write(string dir, byte[] bytes)
    {
        var path = Path.Combine(dir, "s.scn");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Theory]
    [MemberData(nameof(UnreadableScripts))]
    public void A_script_that_cannot_be_read_is_a_wrong_script(string what, Func<string, string> make, string fault)
    {
        using var dir = new TempDir();
        var path = make(dir.Path);
        var r = ScenarioRunner.RunFile(path);
        // Assert.True is used so that a failure shows which row it was and what the runner said.
        Assert.True(r.ExitCode == 2, $"{what}: {r.Message}");
        // The path is followed directly by the fault, with no line number, since no line of the
        // script has been run.
        Assert.StartsWith($"{path}: ", r.Message);
        Assert.Contains(fault, r.Message);
    }

    [Fact]
    public void A_data_folder_or_a_shots_folder_that_cannot_be_used_is_reported_with_its_line()
    {
        using var dir = new TempDir();
        // A plain file placed where a folder is needed: it can serve neither as the data folder
        // nor as the parent of the shots folder, whatever rights the user has.
        var file = Path.Combine(dir.Path, "in-the-way");
        File.WriteAllText(file, "");

        var noSave = ScenarioRunner.Run("launch", "t.scn", new ScenarioOptions { DataDir = file });
        Assert.Equal(2, noSave.ExitCode);
        Assert.StartsWith("t.scn: the data folder cannot be used:", noSave.Message);

        // A driver that reports a window is needed here, or the script would stop earlier with
        // "screenshot needs the window" and the folder would not be tried.
        var noShots = ScenarioRunner.Run("launch\nframes 1\nscreenshot a.png", "t.scn",
            new ScenarioOptions { Driver = new PictureDriver(), OutputDir = Path.Combine(file, "shots") });
        Assert.Equal(2, noShots.ExitCode);
        Assert.StartsWith($"t.scn:3: cannot save the screenshot {Path.Combine(file, "shots", "a.png")}:", noShots.Message);
    }

    /// <summary>A window that is not there: its pictures are empty files.</summary>
    sealed class PictureDriver : IFrameDriver
    {
        /// <summary>
        /// Does the real work of running frames, so the game advances as it does without a window.
        /// </summary>
        readonly HeadlessDriver frames = new();
        public bool Windowed => true;
        public bool Closed => false;
        public void RunFrame(Skyway.Engine.Scenes.GameRuntime runtime, Skyway.Engine.Input.InputFrame input) => frames.RunFrame(runtime, input);
        /// <summary>
        /// Writes to the given path without drawing, so a path that cannot be written still fails
        /// as a file error.
        /// </summary>
        public void Screenshot(Skyway.Engine.Scenes.GameRuntime runtime, string path) => File.WriteAllBytes(path, []);
    }

    [Fact]
    public void A_later_launch_starts_every_static_afresh_over_the_same_saved_state()
    {
        // The first launch sets two statics to true. The second must find gameopenfirsttime false
        // again, while FX still reads the 0 saved between the launches. Once Main has opened again
        // FX reads 1, so that start has run anew. The event count is 2 because it spans both
        // launches, one menu opening in each.
        var r = ScenarioRunner.Run("""
            pref TutorialLevel 1
            launch
            wait-for scene Main 5
            wait 0.5
            expect value Main.isMainOnce = true
            expect value splash.gameopenfirsttime = true
            pref FX 0
            launch
            expect value splash.gameopenfirsttime = false
            expect pref FX = 0
            wait-for scene Main 5
            wait 0.5
            expect pref FX = 1
            expect events mainMenuOpen = 2
            """, "relaunch.scn");
        // The message is passed along because it names the script line that failed; the exit code
        // alone would not.
        Assert.True(r.ExitCode == 0, r.Message);
    }

    [Fact]
    public void Clock_moves_by_spans_and_runs_on_with_the_game()
    {
        // From 10:00:00, adding 1d2h3m4s gives 12:03:04 on the next day, and taking off 4 s gives
        // 12:03:00. The clock can be set before launch, and waiting 2 s of game time then moves it
        // to 12:03:02.
        var r = ScenarioRunner.Run("""
            clock 2026-03-01T10:00:00
            clock +1d2h3m4s
            clock -4s
            expect value Device.Clock.Now = 2026-03-02T12:03:00
            launch
            wait 2
            expect value Device.Clock.Now = 2026-03-02T12:03:02
            """, "clock.scn");
        Assert.True(r.ExitCode == 0, r.Message);
    }
}
