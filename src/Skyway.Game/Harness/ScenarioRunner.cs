/*
 * Executes scenario scripts line by line against a running game and reports an exit code: 0 for
 * success, 1 when an expectation fails, the window closes or progress stays unsaved, 2 for a
 * script or harness problem. Run parses the text and builds a runner, whose constructor swaps the
 * process-wide device services and save backend for its own; Execute then hands each line to Do,
 * which dispatches to a command method or to Check. Commands that use Runtime need an earlier
 * 'launch'. OneFrame steps the game through the driver and moves the scripted clock by the same
 * time. Dispose puts the device services back.
 */
using System.Globalization;
using System.Reflection;
using Skyway.Engine.Input;
using Skyway.Engine.Platform;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Core;
using Skyway.Game.Platform;

namespace Skyway.Game.Harness;

/// <summary>
/// Expectations counts the checks begun, so a failing one is included. GameErrors joins the faults
/// of every launch with the store's warnings.
/// </summary>
public sealed record ScenarioResult(int ExitCode, string Message, int Expectations, IReadOnlyList<string> GameErrors);

public sealed class ScenarioOptions
{
    /// <summary>Saved state folder; a fresh temporary one when null.</summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Passed to each launch of the run, so a relaunch starts from the same seed as the first.
    /// </summary>
    public int Seed { get; init; } = 1;
    /// <summary>
    /// With the default driver a 'screenshot' line is a script error, because the driver reports
    /// itself as not windowed.
    /// </summary>
    public IFrameDriver Driver { get; init; } = new HeadlessDriver();
    /// <summary>Folder that relative screenshot paths are written under.</summary>
    public string? OutputDir { get; init; }
}

/// <summary>
/// Runs a scenario script against a real app run: the same scenes, controllers, physics and saved state the
/// player gets, driven by the script's input and checked by its expectations.
/// </summary>
public sealed partial class ScenarioRunner : IDisposable
{
    /// <summary>
    /// Turns seconds into frame counts. It must agree with the 1/60 s a driver runs per frame and
    /// with the 60 in OneFrame's clock arithmetic, or waits and the clock drift apart.
    /// </summary>
    const float FrameTime = 1 / 60f;

    readonly ScenarioOptions options;
    readonly string fileName;
    /// <summary>
    /// Opened once and handed to each launch, so it outlives the app; this is how a second 'launch'
    /// sees what the first one saved.
    /// </summary>
    readonly SqliteSaveFile store;
    /// <summary>
    /// Stays null when the caller named a data folder, which is what keeps Dispose from deleting
    /// that folder.
    /// </summary>
    readonly string? tempDir;
    readonly ScriptedClock clock;
    readonly ScriptedNetwork network = new();
    readonly ScriptedLinkOpener links = new();
    readonly ScriptedQuitter quitter = new();
    /// <summary>
    /// Names in the order they were sent. A relaunch does not empty the list; 'events clear' does.
    /// </summary>
    readonly List<string> events = new();
    /// <summary>
    /// Faults of launches that have ended. Those of the current app stay in its runtime until
    /// Launch or Finish copies them here.
    /// </summary>
    readonly List<string> gameErrors = new();
    readonly (IClock, INetwork, ILinkOpener, IQuitter) savedDevice;
    /// <summary>
    /// One input state shared by the whole run: Held and Tilt last from frame to frame until a
    /// command changes them, while Tapped is emptied after each frame.
    /// </summary>
    readonly InputFrame input = new();
    GameApp? app;
    int expectations;
    /// <summary>
    /// What opening the store had to say, kept for the first launch and then cleared.
    /// </summary>
    string? startupNotice;

    /// <summary>
    /// The store is opened before any process-wide state is replaced, so a data folder that cannot
    /// be opened throws to Run with PrefStore and Device untouched.
    /// </summary>
    ScenarioRunner(string fileName, ScenarioOptions options)
    {
        this.fileName = fileName;
        this.options = options;
        string dir;
        if (options.DataDir != null) dir = options.DataDir;
        else
        {
            tempDir = Path.Combine(Path.GetTempPath(), "skyway-scenario-" + Guid.NewGuid().ToString("N")[..12]);
            dir = tempDir;
        }
        store = SqliteSaveFile.Open(dir, out startupNotice);
        PrefStore.Backend = store;
        // Starts at the machine's local time, so a script that depends on the date has to set the
        // clock itself. The kind is made Unspecified to match what SetClock produces.
        clock = new ScriptedClock(DateTime.SpecifyKind(DateTime.Now, DateTimeKind.Unspecified));
        // Has to be read before the four assignments below, since Dispose restores from it.
        savedDevice = (Device.Clock, Device.Network, Device.Links, Device.Quit);
        Device.Clock = clock;
        Device.Network = network;
        Device.Links = links;
        Device.Quit = quitter;
        // Paired with StartPlayer in Dispose.
        Ads.AdSimulation.StartScript();
    }

    /// <summary>
    /// The order matters: the app goes first because it runs on the store, a folder taken away is
    /// put back while its path can still be read from the store, and the temporary folder is
    /// deleted after the store has been closed.
    /// </summary>
    public void Dispose()
    {
        app?.Dispose();
        app = null;
        AnalyticsService.Log = null;
        if (folderTakenTo != null)
        {
            // A script can end, or fail, while the folder is still away. An error here is
            // swallowed so that the rest of the cleanup still runs.
            try { PutFolderBack(Path.GetDirectoryName(store.FilePath)!); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        store.Dispose();
        (Device.Clock, Device.Network, Device.Links, Device.Quit) = savedDevice;
        Ads.AdSimulation.StartPlayer();
        if (tempDir != null)
        {
            // A leftover temporary folder is tolerated: an exception from here would replace the
            // scenario's result with a cleanup error.
            try { Directory.Delete(tempDir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Runs the script text; fileName is only for messages.</summary>
    public static ScenarioResult Run(string script, string fileName, ScenarioOptions? options = null)
    {
        // The whole script is parsed before a runner exists, so a malformed line anywhere means
        // that no command has run and no global state has changed.
        List<ScriptLine> lines;
        try { lines = ScriptParse.Lines(script); }
        catch (ScriptError e) { return WrongScript($"{fileName}: {e.Message}"); }
        ScenarioRunner runner;
        try { runner = new ScenarioRunner(fileName, options ?? new ScenarioOptions()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WrongScript($"{fileName}: the data folder cannot be used: {e.Message}");
        }
        // The result is complete before the runner is disposed, and its error list is a copy, so
        // it stays valid afterwards.
        using (runner) return runner.Execute(lines);
    }

    /// <summary>The largest script read: far more than any scenario needs, and a stop for a file that never ends.</summary>
    public const int MaxScriptBytes = 4 << 20;

    /// <summary>Reads and runs a script file; a file that cannot be read as a script is a wrong script (exit 2).</summary>
    public static ScenarioResult RunFile(string path, ScenarioOptions? options = null) =>
        ReadScript(path, out var text) is { } fault ? WrongScript($"{path}: {fault}") : Run(text!, path, options);

    static ScenarioResult WrongScript(string message) => new(2, message, 0, []);

    /// <summary>The script's text, or what keeps it from being read. A pipe or a device is refused before it is opened.</summary>
    public static string? ReadScript(string path, out string? text)
    {
        // Exactly one of the return value and text is non-null when the method returns; RunFile
        // relies on that when it passes text on without a check.
        text = null;
        if (path.Length == 0) return "no script file named";
        // Tested separately because FileInfo.Exists is false for a folder, which would otherwise
        // be reported as missing.
        if (Directory.Exists(path)) return "is a folder, not a script file";
        var info = new FileInfo(path);
        if (!info.Exists) return "there is no such script file";
        // A pipe or a device reads as empty here (and may never end, or never open): only a plain file with
        // something in it is a script.
        if (info.Length == 0) return "is empty, or is not a plain file (a pipe or a device); write the script in a file";
        // Refuses an oversized file before the buffer is allocated. The check after reading covers
        // a file that grows in between.
        if (info.Length > MaxScriptBytes) return $"is {info.Length:N0} bytes; a script may be at most {MaxScriptBytes:N0}";
        try
        {
            // Sharing read and write lets a script be read while another program still has it open
            // for writing.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // One byte more than the limit, so an oversized file shows itself: reading 4,194,305
            // bytes proves it is larger than the 4,194,304 allowed, without reading on.
            var buffer = new byte[MaxScriptBytes + 1];
            // A stream may return fewer bytes than asked for, so reading goes on until it returns
            // 0 or the buffer is full.
            int read = 0, n;
            while (read < buffer.Length && (n = stream.Read(buffer, read, buffer.Length - read)) > 0) read += n;
            if (read > MaxScriptBytes) return $"is larger than {MaxScriptBytes:N0} bytes, the most a script may be";
            // The decoder is set to throw on invalid bytes, which the catch below turns into a
            // message. GetString keeps a leading byte order mark, and left in place it would
            // become part of the first command's name.
            text = new System.Text.UTF8Encoding(false, true).GetString(buffer, 0, read).TrimStart('\uFEFF');
            return null;
        }
        catch (System.Text.DecoderFallbackException) { return "is not UTF-8 text"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"cannot be read: {e.Message}"; }
    }

    /// <summary>
    /// Stops at the first line that fails and names it. The specific catches have to stay above the
    /// general one, because the first that matches decides between exit 1 and exit 2.
    /// </summary>
    ScenarioResult Execute(List<ScriptLine> lines)
    {
        foreach (var line in lines)
        {
            try
            {
                Do(line);
                // RunFrames returns quietly when the window closes, so closing has to be looked
                // for after each line; without this the later lines would go on running with no
                // frames.
                if (options.Driver.Closed) return Finish(1, $"{fileName}:{line.Number}: the window was closed");
            }
            catch (ExpectationFailed e) { return Finish(1, $"{fileName}:{line.Number}: {e.Message}"); }
            catch (ScriptError e) { return Finish(2, $"{fileName}:{line.Number}: {e.Message}"); }
            catch (NoLiveObject e) { return Finish(2, $"{fileName}:{line.Number}: {e.Message}"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Finish(2, $"{fileName}:{line.Number}: {e.Message}");
            }
            // Whatever a line makes go wrong in the harness itself, the run ends with that line named, not a crash.
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return Finish(2, $"{fileName}:{line.Number}: the harness could not run this line: {e.GetType().Name}: {e.Message}");
            }
        }
        // Success means the progress is on disk: writes still refused at the end fail the run, never silently pass.
        if (!store.TryAgain())
        {
            // Trouble is taken to be set whenever TryAgain has returned false.
            int n = store.Trouble!.Unsaved;
            return Finish(1, $"{fileName}: progress not saved at the end: {store.Trouble.Reason} ({n} value{(n == 1 ? "" : "s")} waiting)");
        }
        return Finish(0, $"ok: {expectations} expectations");
    }

    // Failures caught in the game's code so far, over every launch; `faults clear` sets how many are old.
    int faultsSeen;

    /// <summary>
    /// Old launches come first and the current one last. Moving an app's errors into gameErrors at
    /// a relaunch therefore changes neither their order nor their count, and faultsSeen stays a
    /// valid index: with 2 old faults and 1 new one, skipping 2 leaves the new one.
    /// </summary>
    List<string> AllFaults()
    {
        var all = new List<string>(gameErrors);
        if (app != null) all.AddRange(app.Runtime.Errors);
        return all;
    }

    /// <summary>
    /// Adds to gameErrors, so it may run just once per scenario or the errors would be listed
    /// twice. The store's warnings join here, which is why 'expect no-faults' does not see them.
    /// </summary>
    ScenarioResult Finish(int code, string message)
    {
        if (app != null) gameErrors.AddRange(app.Runtime.Errors);
        gameErrors.AddRange(store.Warnings);
        return new ScenarioResult(code, message, expectations, gameErrors.ToList());
    }

    /// <summary>
    /// Raises a script error rather than a null reference, so a command used before 'launch' ends
    /// the run with exit 2 and a usable message.
    /// </summary>
    GameRuntime Runtime => app?.Runtime ?? throw new ScriptError("the app is not running: 'launch' first");

    // ---------- commands ----------

    void Do(ScriptLine l)
    {
        switch (l.Command)
        {
            // Works before 'launch' too, since the constructor has already set the backend;
            // scripts can prepare a save this way.
            case "pref": Args(l, 2); PrefStore.SetInt(l.Args[0], ScriptParse.Integer(l.Args[1])); break;
            case "pref-text":
                if (l.Args.Length < 1) throw new ScriptError("pref-text needs KEY TEXT");
                // Cut from the raw line rather than joined from the words, so spacing inside the
                // text survives. With a key and nothing after it, an empty text is stored.
                PrefStore.SetText(l.Args[0], l.Rest[l.Args[0].Length..].Trim());
                break;
            case "unpref": Args(l, 1); PrefStore.DeleteKey(l.Args[0]); break;
            case "clock": Args(l, 1); SetClock(l.Args[0]); break;
            case "online": Args(l, 0); network.Reachable = true; break;
            case "offline": Args(l, 0); network.Reachable = false; break;
            case "ads": Args(l, 2); SetAds(l.Args[0], l.Args[1]); break;
            case "launch": Args(l, 0); Launch(); break;
            case "play": Play(l); break;
            case "play-with": PlayWith(l); break;
            case "wait": Args(l, 1); RunFor(Seconds(l.Args[0])); break;
            case "frames": Args(l, 1); RunFrames(FrameCount(ScriptParse.Integer(l.Args[0]))); break;
            case "wait-for": WaitFor(l); break;
            case "focus":
                Args(l, 1);
                Runtime.SetFocus(l.Args[0] switch
                {
                    "lost" => false, "gained" => true, _ => throw new ScriptError("focus takes 'lost' or 'gained'"),
                });
                break;
            case "background": Args(l, 0); Runtime.SetPaused(true); break;
            case "foreground": Args(l, 0); Runtime.SetPaused(false); break;
            case "tap": Tap(l); break;
            case "press": Press(l); break;
            case "call": Call(l); break;
            case "hold": Args(l, 2); Hold(Action(l.Args[0]), Seconds(l.Args[1])); break;
            case "key": Args(l, 1); Key(Action(l.Args[0])); break;
            // Stays in force for later frames until another 'tilt' or a 'launch'. Values outside
            // -1 to 1 are clamped, not refused.
            case "tilt": Args(l, 1); input.Tilt = Math.Clamp(l.NumberAt(0), -1, 1); break;
            case "warp": Warp(l); break;
            case "expect":
                if (l.Args.Length == 0) throw new ScriptError("expect what?");
                // Counted before the check runs, so the total includes the one that fails.
                expectations++;
                var (ok, expected, got) = Check(l.Args, l.Rest);
                if (!ok) throw new ExpectationFailed(expected, got);
                break;
            case "events":
                if (l.Args is not ["clear"]) throw new ScriptError("did you mean 'events clear'?");
                events.Clear();
                break;
            case "faults":
                if (l.Args is not ["clear"]) throw new ScriptError("did you mean 'faults clear'?");
                // Remembers how many faults exist now instead of deleting them: they no longer
                // fail 'no-faults' but still appear in the final result.
                faultsSeen = AllFaults().Count;
                break;
            case "screenshot": Args(l, 1); Screenshot(l.Args[0]); break;
            case "save-folder":
                Args(l, 1);
                try { SaveFolder(l.Args[0]); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new ScriptError($"the save folder could not be moved: {e.Message}");
                }
                break;
            default: throw new ScriptError($"unknown command '{l.Command}' (the commands are in docs/scenarios.md)");
        }
    }

    /// <summary>
    /// Handles the three settings words first; anything else must be the name of an ad source,
    /// whose supply is then set.
    /// </summary>
    static void SetAds(string what, string value)
    {
        switch (what)
        {
            case "outcome":
                Ads.AdSimulation.Outcome = value switch
                {
                    "finish" => Ads.AdOutcome.Finish,
                    "close" => Ads.AdOutcome.Close,
                    "skip" => Ads.AdOutcome.Skip,
                    _ => throw new ScriptError($"'ads outcome' takes finish, close or skip, not '{value}'"),
                };
                return;
            case "order":
                Ads.AdSimulation.EarnedFirst = value switch
                {
                    "earned-first" => true,
                    "closed-first" => false,
                    _ => throw new ScriptError($"'ads order' takes earned-first or closed-first, not '{value}'"),
                };
                return;
            case "length":
                float seconds = Seconds(value);
                Ads.AdSimulation.CardSeconds = seconds;
                return;
        }
        var source = Ads.AdSimulation.ParseSource(what)
            ?? throw new ScriptError($"unknown ad source '{what}' (banner, interstitial, rewarded, rewardedinterstitial, video; or outcome, order, length)");
        Ads.AdSimulation.SetSupply(source, value switch
        {
            "ready" => Ads.AdSupply.Ready,
            "empty" => Ads.AdSupply.Empty,
            "fail" => Ads.AdSupply.Fail,
            _ => throw new ScriptError($"an ad source takes ready, empty or fail, not '{value}'"),
        });
    }

    /// <summary>
    /// Demands the exact number of words. Commands with optional words test the length themselves.
    /// </summary>
    static void Args(ScriptLine l, int n)
    {
        if (l.Args.Length != n) throw new ScriptError($"'{l.Command}' takes {n} argument{(n == 1 ? "" : "s")}, got {l.Args.Length}");
    }

    /// <summary>
    /// Written as v &gt;= 0 so that NaN, for which the comparison is false, is refused as well.
    /// </summary>
    static float NonNegative(float v) => v >= 0 ? v : throw new ScriptError($"{Values.Show(v)} is negative");

    /// <summary>The longest a single command runs the game: longer waits are the clock's job (clock +1d).</summary>
    public const float MaxSeconds = 3600;

    /// <summary>
    /// Accepts 0 to 3600 inclusive; every command that takes a duration comes through here.
    /// </summary>
    static float Seconds(string word)
    {
        float v = NonNegative(ScriptParse.Number(word));
        return v <= MaxSeconds ? v
            : throw new ScriptError($"{word} s is longer than an hour, the most one command runs the game; move the clock for longer (clock +2h)");
    }

    /// <summary>
    /// The same hour expressed in frames: 216,000 is accepted and 216,001 is refused.
    /// </summary>
    static int FrameCount(int n) =>
        n < 0 ? throw new ScriptError("frames must not be negative")
        : n <= MaxSeconds * 60 ? n
        : throw new ScriptError($"{n} frames is longer than an hour ({MaxSeconds * 60:0} frames), the most one command runs the game");

    /// <summary>
    /// Recognises a full date with a sign or a year of any length, so SetClock can complain about
    /// the year instead of trying to read the text as a span.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"^[-+]?(\d+)-\d\d-\d\dT\d\d:\d\d:\d\d$")]
    private static partial System.Text.RegularExpressions.Regex DateLike();

    /// <summary>
    /// Takes either an absolute time or a signed span. A text shaped like a date is judged on its
    /// year first, because a leading sign would otherwise send it to the span branch:
    /// '-0044-03-15T00:00:00' gets the message about years, while '+1d' does not match the pattern
    /// and moves the clock.
    /// </summary>
    void SetClock(string arg)
    {
        var m = DateLike().Match(arg);
        // A year too long for an int fails to parse and is refused here along with 0 and 10000.
        if (m.Success && (arg[0] == '-' || !int.TryParse(m.Groups[1].ValueSpan, CultureInfo.InvariantCulture, out int year) || year is < 1 or > 9999))
            throw new ScriptError($"'{arg}': the clock's years run from 1 to 9999");
        if (!m.Success && (arg.StartsWith('+') || arg.StartsWith('-')))
        {
            var span = ScriptParse.Span(arg);
            var now = clock.Now;
            // Compares the span with the room left on either side, because adding first would
            // throw once the result left DateTime's range. At noon on the last day of 9999, '+1d'
            // exceeds the remaining half day and is refused.
            if (span > DateTime.MaxValue - now || -span > now - DateTime.MinValue)
                throw new ScriptError($"'{arg}' moves the clock from {Stamp(now)} to {(span < TimeSpan.Zero ? "before the year 1" : "after the year 9999")}");
            clock.Set(now + span);
            return;
        }
        if (!DateTime.TryParseExact(arg, "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t))
            throw new ScriptError($"'{arg}' is not a time like 2026-01-31T08:00:00 or a span like +1d");
        clock.Set(DateTime.SpecifyKind(t, DateTimeKind.Unspecified));
    }

    /// <summary>
    /// Writes the form SetClock reads, dropping fractions of a second.
    /// </summary>
    static string Stamp(DateTime t) => t.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// Starts the app, or restarts it when one is running, on the same store. The clock, network
    /// state and recorded events carry over; held keys and tilt do not.
    /// </summary>
    void Launch()
    {
        if (app != null)
        {
            // Must come before Dispose and the new assignment, after which the old runtime's
            // errors could no longer be reached.
            gameErrors.AddRange(app.Runtime.Errors);
            app.Dispose();
        }
        app = GameApp.Launch(store, store, options.Seed, startupNotice);
        startupNotice = null;
        AnalyticsService.Sent += events.Add;
        input.Held.Clear();
        input.Tilt = 0;
    }

    void Play(ScriptLine l)
    {
        if (l.Args.Length is < 1 or > 2) throw new ScriptError("play takes LEVEL [CAR]");
        // Without a car the saved choice is left as it is.
        PlayLevel(ScriptParse.Integer(l.Args[0]), l.Args.Length == 2 ? ScriptParse.Integer(l.Args[1]) : null);
    }

    void PlayLevel(int level, int? car)
    {
        // Evaluated for its exception alone: without a running app nothing should be written to
        // the save.
        _ = Runtime;
        PrefStore.SetInt("OpenedLevel", level);
        if (car is { } c) PrefStore.SetInt("Player", c);
        SceneManager.LoadScene("GamePlay");
        // Gives the scene load one frame; a script that needs more of the level to be ready can
        // follow with 'wait-for'.
        RunFrames(1);
    }

    /// <summary>
    /// Plays the lowest-numbered level from 1 to 100 that holds the tag. Finding none is a failed
    /// expectation, exit 1, not a script error.
    /// </summary>
    void PlayWith(ScriptLine l)
    {
        if (l.Args.Length is < 1 or > 2) throw new ScriptError("play-with takes TAG [CAR]");
        var rt = Runtime;
        string tag = l.Args[0];
        for (int level = 1; level <= 100; level++)
        {
            // Exists is asked first so that gaps in the numbering are skipped instead of failing
            // to load.
            if (!Content.Levels.LevelLibrary.Exists(level) || !TrackHolds(rt, level, tag)) continue;
            PlayLevel(level, l.Args.Length == 2 ? ScriptParse.Integer(l.Args[1]) : null);
            return;
        }
        throw new ExpectationFailed($"a level from 1 to 100 whose track holds {tag}", "none");
    }

    // What each level's track holds, by tag and by component class, found by building it once.
    static readonly Dictionary<int, HashSet<string>> TrackContents = new();

    /// <summary>
    /// The cache is static and outlives a runner, so the lock covers both the lookup and the
    /// building. Names are matched with case.
    /// </summary>
    static bool TrackHolds(GameRuntime rt, int level, string tag)
    {
        lock (TrackContents)
        {
            if (!TrackContents.TryGetValue(level, out var names))
            {
                names = new HashSet<string>(StringComparer.Ordinal);
                GameObject? root = null;
                // The assignment to root happens inside the callback, so this depends on Build
                // having run it by the time it returns.
                rt.Build(() => root = Content.Levels.TrackBuilder.Build(Content.Levels.LevelLibrary.Load(level)));
                foreach (var go in Descendants(root!))
                {
                    names.Add(go.Tag);
                    foreach (var c in go.Components)
                    {
                        names.Add(c.GetType().Name);
                        if (c is Content.Levels.ElementPlace place)
                        {
                            names.Add(place.Kind);
                            if (place.ComponentKind != null) names.Add(place.ComponentKind);
                        }
                    }
                }
                // The track was built just to be inspected and must not stay behind in the running
                // game. Its names are cached after the full walk, so a failure part-way leaves no
                // incomplete entry.
                GameObject.Destroy(root);
                TrackContents[level] = names;
            }
            return names.Contains(tag);
        }
    }

    /// <summary>
    /// Yields the object itself, then each child's subtree. It is lazy, so the tree has to stay
    /// alive until the caller has finished the loop.
    /// </summary>
    static IEnumerable<GameObject> Descendants(GameObject root)
    {
        yield return root;
        foreach (var child in root.Children)
            foreach (var d in Descendants(child)) yield return d;
    }

    // ---------- running the game ----------

    void RunFrames(int n)
    {
        var rt = Runtime;
        // Ends early without an error when the window closes; Execute or WaitFor then reports it.
        for (int i = 0; i < n && !options.Driver.Closed; i++) OneFrame(rt);
    }

    void OneFrame(GameRuntime rt)
    {
        options.Driver.RunFrame(rt, input);
        // A tap lasts for a single frame; left in place it would repeat on the next.
        input.Tapped.Clear();
        // The clock runs on with the frames, to the tick, without drifting.
        framesRun++;
        // Works from the total frame count because a frame is not a whole number of ticks
        // (166,666.67). The totals after three frames are 166,667, 333,333 and 500,000, so the
        // steps are 166,667, 166,666 and 166,667, and 60 frames make exactly one second.
        var due = TimeSpan.FromTicks((long)Math.Round(framesRun * (double)TimeSpan.TicksPerSecond / 60));
        // Checked before advancing, since going past DateTime's maximum would throw a less helpful
        // error.
        if (due - clockAdvanced > DateTime.MaxValue - clock.Now)
            throw new ScriptError($"the clock ran past the end of the year 9999 (it was set to {Stamp(clock.Now)})");
        clock.Advance(due - clockAdvanced);
        clockAdvanced = due;
    }

    /// <summary>
    /// Counts over all launches and is not reset by 'clock'.
    /// </summary>
    long framesRun;
    /// <summary>
    /// Time already given to the clock by frames alone. Jumps made with 'clock' are left out, so
    /// they do not disturb the next step.
    /// </summary>
    TimeSpan clockAdvanced;

    /// <summary>
    /// Rounds to the nearest frame: 0.01 s is 0.6 of a frame and runs one, 0.005 s is 0.3 and runs
    /// none.
    /// </summary>
    void RunFor(float seconds) => RunFrames((int)Math.Round(seconds / FrameTime));

    /// <summary>
    /// Polls the condition once per frame until it holds or the time is up. The last word is the
    /// limit and everything before it is the condition.
    /// </summary>
    void WaitFor(ScriptLine l)
    {
        if (l.Args.Length < 2) throw new ScriptError("wait-for takes CONDITION MAXSECONDS");
        float max = Seconds(l.Args[^1]);
        var cond = l.Args[..^1];
        // Cuts at the last occurrence because the same number can also stand in the condition:
        // 'value x = 5 5' has to keep its first 5.
        var condText = l.Rest[..l.Rest.LastIndexOf(l.Args[^1], StringComparison.Ordinal)].Trim();
        expectations++;
        int frames = (int)Math.Round(max / FrameTime);
        var rt = Runtime;
        // Checks before the first frame, so a condition that already holds costs no time. A limit
        // of 1 s gives 60 frames and up to 61 checks, the last one after the final frame.
        for (int i = 0; ; i++)
        {
            var (ok, expected, got) = TryCheck(cond, condText);
            if (ok) return;
            if (i >= frames || options.Driver.Closed) throw new ExpectationFailed($"{expected} within {Values.Show(max)} s", got);
            OneFrame(rt);
        }
    }

    (bool, string, string) TryCheck(string[] cond, string text)
    {
        // An object that is not there yet counts as 'not yet'. A ScriptError passes through and
        // ends the wait at once, since running more frames cannot mend a badly written condition.
        try { return Check(cond, text); }
        catch (NoLiveObject e) { return (false, string.Join(' ', cond), e.Message); }
        catch (ExpectationFailed e) { return (false, e.Expected, e.Got); }
    }

    static InputAction Action(string name) => name switch
    {
        "accelerate" => InputAction.Accelerate,
        "brake" => InputAction.Brake,
        "left" => InputAction.Left,
        "right" => InputAction.Right,
        "nitro" => InputAction.Nitro,
        "handbrake" => InputAction.Handbrake,
        "camera" => InputAction.Camera,
        "pause" => InputAction.Pause,
        "back" => InputAction.Back,
        // The menus' own keys: arrows and the pad's d-pad, Tab and Shift+Tab, Enter and the pad's A.
        "nav-up" => InputAction.NavigateUp,
        "nav-down" => InputAction.NavigateDown,
        "nav-left" => InputAction.NavigateLeft,
        "nav-right" => InputAction.NavigateRight,
        "tab" => InputAction.NavigateNext,
        "shift-tab" => InputAction.NavigatePrevious,
        "enter" => InputAction.Submit,
        _ => throw new ScriptError($"unknown action '{name}' (accelerate, brake, left, right, nitro, handbrake, camera, pause, back, "
                                   + "nav-up, nav-down, nav-left, nav-right, tab, shift-tab, enter)"),
    };

    /// <summary>
    /// The finally releases the control even when a frame throws.
    /// </summary>
    void Hold(InputAction a, float seconds)
    {
        input.Held.Add(a);
        try { RunFor(seconds); }
        finally { input.Held.Remove(a); }
    }

    /// <summary>
    /// One frame with the key down, then one with it up, so that the same key on the next line is a
    /// new press and not a longer one.
    /// </summary>
    void Key(InputAction a)
    {
        input.Held.Add(a);
        try { RunFrames(1); }
        finally { input.Held.Remove(a); }
        RunFrames(1);
    }

    void Press(ScriptLine l)
    {
        Args(l, 2);
        var seconds = Seconds(l.Args[1]);
        var value = ObjectPaths.Resolve(Runtime, l.Args[0]);
        // The path may name the control itself or an object that carries one.
        var pb = value as PressButton ?? ObjectPaths.AsObject(value)?.GetComponent<PressButton>()
                 ?? throw new ScriptError($"{l.Args[0]} is not an on-screen press control");
        // A control that is hidden or disabled fails the expectation, because calling Press
        // directly would bypass what a player is able to do.
        if (!pb.IsActiveAndEnabled || !pb.Interactable)
            throw new ExpectationFailed($"{l.Args[0]} to be shown and pressable", "it is not");
        pb.Press();
        try { RunFor(seconds); }
        finally { pb.Release(); }
    }

    /// <summary>
    /// Finds a button by the handler bound to it, not by its name or place. Click is called
    /// directly and no frame is run here, so effects that need frames call for a 'wait' or 'frames'
    /// line afterwards.
    /// </summary>
    void Tap(ScriptLine l)
    {
        if (l.Args.Length is < 1 or > 2) throw new ScriptError("tap takes HANDLER [ARG]");
        var (type, method) = Handler(l.Args[0]);
        string? arg = l.Args.Length == 2 ? l.Args[1] : null;
        var rt = Runtime;
        // Hidden buttons are included so that the failure message can tell 'none in the scene'
        // from 'only hidden buttons'.
        var buttons = rt.FindObjectsOfType<Button>(includeInactive: true)
            .Where(b => b.OnClick.Any(h => type.IsInstanceOfType(h.Target) && h.Method == method && h.ArgumentMatches(arg)))
            .ToList();
        // When several buttons qualify, the first one found is clicked.
        var usable = buttons.FirstOrDefault(b => b.IsActiveAndEnabled && b.Interactable);
        if (usable == null)
        {
            var what = $"a visible, interactable button bound to {l.Args[0]}{(arg != null ? " " + arg : "")}";
            throw new ExpectationFailed(what, buttons.Count == 0 ? "none in the scene"
                : buttons.Any(b => b.IsActiveAndEnabled) ? "only buttons that cannot be pressed" : "only hidden buttons");
        }
        usable.Click();
    }

    /// <summary>
    /// Splits at the last dot, so 'GamePlay.respawnOnBtn' gives the class GamePlay and the
    /// operation respawnOnBtn. The operation is looked up at once, which makes a misspelt name a
    /// script error instead of a button that is never found.
    /// </summary>
    static (Type, string) Handler(string text)
    {
        int dot = text.LastIndexOf('.');
        if (dot <= 0) throw new ScriptError($"'{text}' is not Class.operation");
        var type = ObjectPaths.Class(text[..dot]);
        var method = text[(dot + 1)..];
        if (!type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic).Any(m => m.Name == method))
            throw new ScriptError($"unknown handler {text}: {type.Name} has no operation '{method}'");
        return (type, method);
    }

    /// <summary>
    /// Invokes a method by reflection, whatever its visibility, without going through a button. An
    /// instance method runs on the live object of its class, and having none ends the run with exit
    /// 2.
    /// </summary>
    void Call(ScriptLine l)
    {
        if (l.Args.Length is < 1 or > 2) throw new ScriptError("call takes HANDLER [ARG]");
        var (type, name) = Handler(l.Args[0]);
        var methods = type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => m.Name == name).ToList();
        string? arg = l.Args.Length == 2 ? l.Args[1] : null;
        // Keeps the overloads with the right number of parameters and takes the best fit. For '5'
        // an int overload scores 0, float 1 and string 2; for '1.5' int scores 9, so float wins.
        var m = methods.Where(x => x.GetParameters().Length == (arg == null ? 0 : 1))
                    .OrderBy(x => arg == null ? 0 : ArgFit(arg, x.GetParameters()[0].ParameterType))
                    .FirstOrDefault()
                ?? throw new ScriptError($"{l.Args[0]} does not take {(arg == null ? "no argument" : "one argument")}");
        object? target = null;
        if (!m.IsStatic)
            target = ObjectPaths.LiveObject(Runtime, type) ?? throw new NoLiveObject(type.Name);
        object?[] args = arg == null ? [] : [ConvertArg(arg, m.GetParameters()[0].ParameterType)];
        object? result;
        // Reflection wraps whatever the method throws. The inner exception is reported as a game
        // fault and the script carries on, so it takes 'expect no-faults' to make it fail the run.
        try { result = m.Invoke(target, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Runtime.ReportError(e.InnerException, l.Args[0]);
            return;
        }
        // Calling an iterator method just creates its enumerator; none of its body runs until it
        // is started as a coroutine.
        if (result is System.Collections.IEnumerator routine && target is Behaviour b) b.StartCoroutine(routine);
    }

    // Lower fits better: a whole number goes to an int overload before a text one.
    static int ArgFit(string arg, Type to)
    {
        // A score of 9 means a poor match, not exclusion: such an overload is still taken when
        // there is no better one, and ConvertArg then decides whether the text can be passed.
        bool integer = int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
        bool number = float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
        if (to == typeof(int)) return integer ? 0 : 9;
        if (to == typeof(float) || to == typeof(double)) return number ? 1 : 9;
        if (to == typeof(bool)) return arg is "true" or "false" ? 0 : 9;
        if (to == typeof(string)) return 2;
        return 9;
    }

    static object ConvertArg(string arg, Type to)
    {
        if (to == typeof(string)) return arg;
        if (to == typeof(int)) return ScriptParse.Integer(arg);
        if (to == typeof(float)) return ScriptParse.Number(arg);
        if (to == typeof(double)) return (double)ScriptParse.Number(arg);
        // '1' counts as true as well; any other text passes false.
        if (to == typeof(bool)) return arg is "true" or "1";
        throw new ScriptError($"cannot pass '{arg}' as {to.Name}");
    }

    /// <summary>
    /// Puts the player's car at a tagged object on the current track. 'warp TAG 2 speed 90' uses
    /// index 2 and 90 km/h; without an index the first place, 0, is used, and without a speed the
    /// car is left standing.
    /// </summary>
    void Warp(ScriptLine l)
    {
        if (l.Args.Length is < 1 or > 4) throw new ScriptError("warp takes TAG [INDEX] [speed KMH]");
        string tag = l.Args[0];
        int index = 0;
        float kmh = 0;
        int k = 1;
        // The second word is an index unless it is 'speed'; k moves on when it has been read, so
        // the next test looks at the right word.
        if (k < l.Args.Length && l.Args[k] != "speed") index = ScriptParse.Integer(l.Args[k++]);
        if (k < l.Args.Length)
        {
            if (l.Args[k] != "speed" || k + 1 >= l.Args.Length) throw new ScriptError("warp takes TAG [INDEX] [speed KMH]");
            kmh = ScriptParse.Number(l.Args[k + 1]);
            if (kmh is < 0 or > MaxWarpKmh)
                throw new ScriptError($"warp speed {l.Args[k + 1]}: a car can be sent off at 0 to {MaxWarpKmh:0} km/h");
        }
        var rt = Runtime;
        var loading = ObjectPaths.LiveObject(rt, typeof(Level.LevelLoading)) as Level.LevelLoading
                      ?? throw new ScriptError("warp needs a level: 'play LEVEL' first");
        var track = loading.track?.GetComponent<Content.Levels.TrackInfo>()
                    ?? throw new ExpectationFailed("a level with a track", "none built");
        var pose = track.WarpPose(tag, index)
                   ?? throw new ExpectationFailed($"an object tagged {tag} (number {index}) on level {loading.openedLevel + 1}",
                                                  $"{track.PlacesOf(tag).Count} of them");
        var car = loading.player ?? throw new ExpectationFailed("the player's car placed", "none");
        car.Transform.Position = pose.Position;
        car.Transform.Rotation = pose.Rotation;
        if (car.GetComponent<Engine.Physics.Rigidbody>() is { } body)
        {
            // Replaces the old motion entirely: 90 km/h becomes 25 m/s along the pose's forward
            // direction, and the spin is cleared so the car does not arrive turning.
            body.Velocity = Vector3Forward(pose.Rotation) * (kmh / 3.6f);
            body.AngularVelocity = System.Numerics.Vector3.Zero;
        }
    }

    /// <summary>Faster than any car of the game goes, nitro and all.</summary>
    const float MaxWarpKmh = 500;

    /// <summary>
    /// Forward is the +Z axis turned by the rotation.
    /// </summary>
    static System.Numerics.Vector3 Vector3Forward(System.Numerics.Quaternion q) =>
        System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, q);

    /// <summary>
    /// Where the data folder has been moved to, or null while it is in its place. Dispose uses it
    /// to see whether there is something to put back.
    /// </summary>
    string? folderTakenTo;

    /// <summary>
    /// A real fault for the save: <c>taken</c> moves the data folder away and leaves a file in its place, so no
    /// write can reach it; <c>back</c> puts the folder back.
    /// </summary>
    void SaveFolder(string what)
    {
        var dir = Path.GetDirectoryName(store.FilePath)!;
        switch (what)
        {
            case "taken" when folderTakenTo == null:
                // Recorded before the move, so that if writing the placeholder file fails, Dispose
                // still knows where the folder went.
                folderTakenTo = dir + ".taken-away";
                Directory.Move(dir, folderTakenTo);
                File.WriteAllText(dir, "");
                break;
            case "back" when folderTakenTo != null:
                PutFolderBack(dir);
                break;
            // Reached when the guards above did not hold, that is, when the folder is already in
            // the state asked for.
            case "taken" or "back": throw new ScriptError($"the save folder is already {(folderTakenTo == null ? "back" : "taken")}");
            default: throw new ScriptError("save-folder takes 'taken' or 'back'");
        }
    }

    /// <summary>
    /// The placeholder file has to go first, because Directory.Move refuses a destination that
    /// exists. The field is cleared last, so a failed move is tried again by Dispose.
    /// </summary>
    void PutFolderBack(string dir)
    {
        File.Delete(dir);
        Directory.Move(folderTakenTo!, dir);
        folderTakenTo = null;
    }

    void Screenshot(string path)
    {
        if (!options.Driver.Windowed) throw new ScriptError("screenshot needs the window (run without --headless)");
        // Relative paths go under OutputDir, or under the current directory when none was given.
        var full = Path.IsPathRooted(path) ? path : Path.Combine(options.OutputDir ?? Directory.GetCurrentDirectory(), path);
        var rt = Runtime;
        try
        {
            // Done inside the try so that a malformed path is reported as a script error too.
            // Missing folders are created on the next line.
            full = Path.GetFullPath(full);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            options.Driver.Screenshot(rt, full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptError($"cannot save the screenshot {full}: {e.Message}");
        }
    }

    // ---------- checks ----------

    (bool Ok, string Expected, string Got) Check(string[] a, string rest)
    {
        // Evaluates one condition for both 'expect' and 'wait-for'. The words in a select the
        // check, while rest is the same text unsplit, for values whose spacing matters. A false
        // condition is returned, not thrown; a badly written one throws ScriptError.
        string kind = a[0];
        string After(int words)
        {
            // The rest of the line after the first `words` words, spacing kept.
            var s = rest;
            // Drops one word per round: for 'text Title = A  B', three rounds leave 'A  B' with
            // both spaces.
            for (int i = 0; i < words; i++)
            {
                s = s.TrimStart();
                int sp = s.IndexOfAny([' ', '\t']);
                s = sp < 0 ? "" : s[sp..];
            }
            return s.Trim();
        }

        switch (kind)
        {
            case "pref":
            {
                // This form exists because the comparison below cannot tell a missing key from a
                // stored 0.
                if (a.Length == 3 && a[2] == "absent")
                    return (!PrefStore.HasKey(a[1]), $"pref {a[1]} absent", PrefStore.HasKey(a[1]) ? ShowPref(a[1]) : "absent");
                Need(a, 4, "expect pref KEY = INT");
                var op = Op(a[2]);
                // An absent key reads as 0, and compares as one.
                return (Values.Holds(PrefStore.GetInt(a[1]), op, a[3]), $"pref {a[1]} {op} {a[3]}", ShowPref(a[1]));
            }
            case "pref-text":
            {
                // Three words are enough, which allows a comparison with an empty text.
                if (a.Length < 3) throw new ScriptError("expect pref-text KEY = TEXT");
                var op = Op(a[2]);
                var want = After(3);
                var have = PrefStore.GetText(a[1]);
                return (Values.Holds(have, op, want), $"pref-text {a[1]} {op} \"{want}\"", $"\"{have}\"");
            }
            case "shown" or "hidden":
            {
                Need(a, 2, $"expect {kind} OBJ");
                GameObject? go;
                // An object that does not exist passes 'hidden'. For 'shown' the exception goes on
                // and ends the run with exit 2, or counts as 'not yet' inside 'wait-for'.
                try { go = Obj(a[1]); }
                catch (NoLiveObject) when (kind == "hidden") { return (true, "", ""); }
                // Looks at the object's own switch alone: an active label inside a hidden panel is
                // 'shown' here but 'invisible' to the check below, which takes the parents into
                // account.
                bool shown = go.ActiveSelf;
                return (shown == (kind == "shown"), $"{a[1]} {kind}", shown ? "shown" : "hidden");
            }
            case "visible" or "invisible":
            {
                Need(a, 2, $"expect {kind} OBJ");
                var go = Obj(a[1]);
                bool vis = go.ActiveInHierarchy;
                return (vis == (kind == "visible"), $"{a[1]} {kind}", vis ? "visible" : InvisibleBecause(go));
            }
            case "enabled" or "disabled":
            {
                if (a.Length is < 2 or > 3) throw new ScriptError($"expect {kind} OBJ [COMPONENT]");
                var c = Switchable(a[1], a.Length == 3 ? a[2] : null);
                return (c.Enabled == (kind == "enabled"), $"{a[1]}{(a.Length == 3 ? " " + a[2] : "")} {kind}", c.Enabled ? "enabled" : "disabled");
            }
            case "interactable" or "not-interactable":
            {
                Need(a, 2, $"expect {kind} OBJ");
                var value = ObjectPaths.Resolve(app?.Runtime, a[1]);
                var b = value as Button ?? ObjectPaths.AsObject(value)?.GetComponent<Button>()
                        ?? throw new ScriptError($"{a[1]} is not a button");
                return (b.Interactable == (kind == "interactable"), $"{a[1]} {kind}", b.Interactable ? "interactable" : "not interactable");
            }
            case "text":
            {
                if (a.Length < 3) throw new ScriptError("expect text OBJ = TEXT");
                var op = Op(a[2]);
                var want = After(3);
                var t = Label(a[1]);
                return (Values.Holds(t.Value, op, want), $"text {a[1]} {op} \"{want}\"", $"\"{t.Value}\"");
            }
            case "value":
            {
                if (a.Length < 4) throw new ScriptError("expect value EXPR = VALUE");
                var op = Op(a[2]);
                var want = After(3);
                var v = ObjectPaths.Resolve(app?.Runtime, a[1]);
                // Values.Holds is given '~' here as '=' with the mark moved into the wanted text;
                // the message puts it back as the script wrote it.
                if (op == "~") return (Values.Holds(v, "=", "~ " + want), $"{a[1]} ~ {want}", Values.Show(v));
                return (Values.Holds(v, op, want), $"{a[1]} {op} {want}", Values.Show(v));
            }
            case "scene":
            {
                Need(a, 2, "expect scene NAME");
                // Without an app the check fails with a readable value instead of throwing.
                var name = app?.Runtime.ActiveScene?.Name ?? "(not running)";
                return (name == a[1], $"scene {a[1]}", name);
            }
            case "event" or "no-event":
            {
                Need(a, 2, $"expect {kind} NAME");
                // Counts exact names since the last 'events clear', over all launches.
                int n = events.Count(e => e == a[1]);
                return ((n > 0) == (kind == "event"), $"{(kind == "event" ? "event" : "no event")} {a[1]}", n == 0 ? "none" : $"{n} sent");
            }
            case "events":
            {
                Need(a, 4, "expect events NAME = N");
                var op = Op(a[2]);
                int n = events.Count(e => e == a[1]);
                return (Values.Holds(n, op, a[3]), $"events {a[1]} {op} {a[3]}", n.ToString(CultureInfo.InvariantCulture));
            }
            case "timescale":
            {
                Need(a, 2, "expect timescale VALUE");
                var want = ScriptParse.Number(a[1]);
                return (Math.Abs(Time.TimeScale - want) <= 1e-6, $"timescale {a[1]}", Values.Show(Time.TimeScale));
            }
            case "no-faults":
            {
                Need(a, 1, "expect no-faults");
                // Skips the faults that 'faults clear' has marked as old.
                var fresh = AllFaults().Skip(faultsSeen).ToList();
                return (fresh.Count == 0, "no fault caught in the game's code",
                        fresh.Count == 0 ? "none" : $"{fresh.Count}, the first: {fresh[0]}");
            }
            case "notice" or "no-notice":
            {
                Need(a, 1, $"expect {kind}");
                // Evaluated for its exception, so that 'no-notice' cannot pass while no app is
                // running.
                _ = Runtime;
                bool shown = NoticeBoard.AnyShown;
                return (shown == (kind == "notice"), kind == "notice" ? "a no-ads notice shown" : "no notice shown", shown ? "a notice" : "none");
            }
            default:
                throw new ScriptError($"unknown check '{kind}' (the checks are in docs/scenarios.md)");
        }
    }

    static void Need(string[] a, int n, string form)
    {
        if (a.Length != n) throw new ScriptError($"write it as: {form}");
    }

    static string Op(string s) => Values.IsOperator(s) || s == "~" ? s : throw new ScriptError($"'{s}' is not one of = != < <= > >= ~");

    /// <summary>
    /// Describes a preference for failure messages: absent, a number, or else its text in quotes,
    /// so a key holding text is not shown as 0.
    /// </summary>
    static string ShowPref(string key) =>
        !PrefStore.HasKey(key) ? "absent"
        : PrefStore.Backend.TryGetInt(key, out var v) ? v.ToString(CultureInfo.InvariantCulture)
        : $"text \"{PrefStore.GetText(key)}\"";

    GameObject Obj(string path)
    {
        var value = ObjectPaths.Resolve(app?.Runtime, path);
        return ObjectPaths.AsObject(value) ?? throw new ScriptError($"{path} is not an object (it is {Values.Show(value)})");
    }

    static string InvisibleBecause(GameObject go)
    {
        // Walks up from the object and names the nearest one switched off, which is the first to
        // look at when a check fails.
        for (var g = go; g != null; g = g.Parent)
            if (!g.ActiveSelf) return g == go ? "hidden" : $"invisible (parent '{g.Name}' hidden)";
        return "invisible";
    }

    /// <summary>
    /// Accepts a label, an object with a label of its own, or an object with exactly one label
    /// beneath it, hidden ones included. Several are refused rather than guessed between.
    /// </summary>
    Text Label(string path)
    {
        var value = ObjectPaths.Resolve(app?.Runtime, path);
        if (value is Text t) return t;
        var go = ObjectPaths.AsObject(value) ?? throw new ScriptError($"{path} is not a label");
        if (go.GetComponent<Text>() is { } own) return own;
        var inside = go.GetComponentsInChildren<Text>(includeInactive: true);
        return inside.Count == 1 ? inside[0] : throw new ScriptError($"{path} has {inside.Count} labels; name the one you mean");
    }

    /// <summary>
    /// Finds the component whose enabled state is checked. With a name it is looked up on the
    /// object; without one, the path must lead to a switchable component or to an object that
    /// carries exactly one.
    /// </summary>
    Component Switchable(string path, string? componentName)
    {
        var value = ObjectPaths.Resolve(app?.Runtime, path);
        if (componentName == null && value is Component { CanBeSwitched: true } own) return own;
        var go = ObjectPaths.AsObject(value) ?? throw new ScriptError($"{path} is not an object or component");
        if (componentName != null)
        {
            if (ObjectPaths.ComponentNamed(go, componentName) is { } c) return c;
            // Separates a misspelt class, exit 2, from a real class the object does not carry,
            // which is a failed expectation.
            if (ObjectPaths.FindClass(componentName) == null) throw new ScriptError($"unknown component class '{componentName}'");
            throw new ExpectationFailed($"{path} to carry a {componentName}", "none");
        }
        var switchable = go.Components.Where(c => c.CanBeSwitched).ToList();
        return switchable.Count == 1 ? switchable[0]
            : throw new ScriptError($"{path} carries {switchable.Count} components that can be switched; name one ({string.Join(", ", switchable.Select(c => c.GetType().Name))})");
    }
}
