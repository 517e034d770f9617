using System.Diagnostics;
using System.Globalization;
using Skyway.Desktop;
using Skyway.Engine.Input;
using Skyway.Engine.Storage;
using Skyway.Game.Core;
using Skyway.Vehicle;

namespace Skyway.Bench;

/// <summary>
/// headless [SECONDS] [LEVEL] [phases]: simulate a level with no window and print simulated seconds per wall
/// second and where each car ended; with "phases", also the time Jitter spent in each part of its steps.
/// window [SECONDS] [LEVEL]: run it in the window and print the median and 95th-percentile frame time.
/// garage [SECONDS]: open the menu's garage in the window and print the median and 95th-percentile frame
/// time while the stand turns.
/// still [FRAMES] [LEVEL] [AT]: drive AT frames into the run, then draw that one moment FRAMES times: the same
/// picture every frame, so two builds compare by their drawing alone.
/// soak [LEVELS] [SECONDS] [LEVEL] / soak-headless ...: play levels 1 to 100 in turn (or LEVEL each time) in one process,
/// each for a few seconds with the pedal down, and print resident memory and the managed heap every 10 levels.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "headless";
        if (mode is "soak" or "soak-headless")
            return Soak(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100,
                args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 4, mode == "soak",
                args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : null);
        double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 60;
        int level = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 46;
        switch (mode)
        {
            case "headless": return Headless(seconds, level, args.Length > 3 && args[3] == "phases");
            case "window": return Window(seconds, level);
            case "garage": return Garage(seconds);
            case "still": return Still((int)seconds, level, args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 600);
            default:
                Console.Error.WriteLine("usage: Skyway.Bench headless [SECONDS] [LEVEL] [phases] | window [SECONDS] [LEVEL] | garage [SECONDS] | still [FRAMES] [LEVEL] [AT]" +
                    " | soak [LEVELS] [SECONDS] [LEVEL] | soak-headless [LEVELS] [SECONDS] [LEVEL]");
                return 2;
        }
    }

    static GameApp StartLevel(int level)
    {
        var prefs = new MemoryPrefBackend();
        prefs.SetInt("TutorialLevel", 1);
        prefs.SetInt("Sound", 0);
        var app = GameApp.Launch(prefs, null);
        prefs.SetInt("OpenedLevel", level);
        Skyway.Engine.Scenes.SceneManager.LoadScene("GamePlay");
        return app;
    }

    static int Headless(double seconds, int level, bool phases)
    {
        var sw = Stopwatch.StartNew();
        using var app = StartLevel(level);
        // The scene switches at the end of the first frame and the track is built in the second.
        app.Runtime.Frame(1 / 60f);
        app.Runtime.Frame(1 / 60f);
        Console.WriteLine($"level {level} scene and track built in {sw.Elapsed.TotalMilliseconds:0.0} ms (with app start)");
        PlayerInput.Apply(new InputFrame());
        // The first run pays for the JIT compiling and re-compiling the hot code; the second, on the same level
        // loaded again, is what a session that has been playing for a while gets.
        var cold = Race(app, seconds, phases: false);
        Console.WriteLine($"headless, first run: {seconds:0} simulated s in {cold.Wall:0.000} s wall = {seconds / cold.Wall:0} simulated s per wall s");
        Console.WriteLine($"  each 10 s: {cold.Chunks}");
        var rebuild = Stopwatch.StartNew();
        Skyway.Engine.Scenes.SceneManager.LoadScene("GamePlay");
        app.Runtime.Frame(1 / 60f);
        app.Runtime.Frame(1 / 60f);
        // The first build above pays for the JIT compiling the builders; this is what every later load costs.
        Console.WriteLine($"level {level} scene and track built again in {rebuild.Elapsed.TotalMilliseconds:0.0} ms");
        var warm = Race(app, seconds, phases);
        Console.WriteLine($"headless, level loaded again: {seconds:0} simulated s in {warm.Wall:0.000} s wall = {seconds / warm.Wall:0} simulated s per wall s");
        Console.WriteLine($"  each 10 s: {warm.Chunks}");
        // Where every car ended: a speed-up that changes how the cars drive shows here.
        foreach (var car in app.Runtime.FindObjectsOfType<VehicleController>())
            Console.WriteLine(FormattableString.Invariant($"  {car.Name} at {car.Body?.Position ?? car.Transform.Position:R}"));
        if (phases)
        {
            foreach (var phase in Enum.GetValues<Jitter2.World.Timings>())
                if (phase != Jitter2.World.Timings.Last) Console.WriteLine($"  jitter {phase}: {warm.Phases[(int)phase]:0.0} ms");
            Console.WriteLine($"  {app.Runtime.Physics.Jitter.RigidBodies.Count} bodies, {app.Runtime.Physics.Jitter.DynamicTree.Proxies.Count} proxies, " +
                $"{app.Runtime.Physics.Jitter.DynamicTree.HashSetInfo.Count} pairs in {app.Runtime.Physics.Jitter.DynamicTree.HashSetInfo.TotalSize} slots, {app.Runtime.Physics.StepCount} steps");
        }
        return 0;
    }

    /// <summary>Runs the loaded level from its start, after a second for the scene to settle.</summary>
    static (double Wall, string Chunks, double[] Phases) Race(GameApp app, double seconds, bool phases)
    {
        for (int i = 0; i < 60; i++) app.Runtime.Frame(1 / 60f);
        int frames = (int)(seconds * 60);
        var physics = app.Runtime.Physics;
        var phaseTotals = new double[(int)Jitter2.World.Timings.Last];
        long steps = physics.StepCount;
        var chunks = new List<string>();
        int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
        var paused = GC.GetTotalPauseDuration();
        var sw = Stopwatch.StartNew();
        var chunk = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            app.Runtime.Frame(1 / 60f);
            if ((i + 1) % 600 == 0)
            {
                chunks.Add($"{10 / chunk.Elapsed.TotalSeconds:0}");
                chunk.Restart();
            }
            // Jitter keeps the last step's timings only; read them after every frame that stepped.
            if (!phases || physics.StepCount == steps) continue;
            steps = physics.StepCount;
            var last = physics.Jitter.DebugTimings;
            for (int k = 0; k < phaseTotals.Length; k++) phaseTotals[k] += last[k];
        }
        double wall = sw.Elapsed.TotalSeconds;
        Console.WriteLine($"  {GC.CollectionCount(0) - gen0} collections ({GC.CollectionCount(2) - gen2} full), " +
            $"{(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:0} ms paused");
        return (wall, string.Join(" ", chunks), phaseTotals);
    }

    /// <summary>The autopilot drives the level in the window; frames count once the run has started.</summary>
    static int Window(double seconds, int level)
    {
        using var driver = new MeasuringDriver(seconds);
        var result = Skyway.Game.Harness.Autopilot.Run(level, driver);
        var times = driver.Times;
        if (times.Count == 0)
        {
            Console.Error.WriteLine($"no frames while driving: {result.Line}");
            return 1;
        }
        static double P(List<double> list, double q)
        {
            list.Sort();
            return list[Math.Min(list.Count - 1, (int)(q * list.Count))];
        }
        Console.WriteLine($"window, level {level} driven by the autopilot: {times.Count} frames, median {P(times, 0.5):0.00} ms, p95 {P(times, 0.95):0.00} ms (uncapped)");
        Console.WriteLine($"  medians: update {P(driver.Update, 0.5):0.00} ms, draw {P(driver.Draw, 0.5):0.00} ms, show {P(driver.Show, 0.5):0.00} ms");
        // Run time per frame moves less than the frame time when other work shares the machine: compare builds by it.
        if (ThreadCpu.Since(driver.CpuAtStart) is var (main, workers) && main > 0)
            Console.WriteLine($"  cpu per frame: main thread {main / times.Count:0.00} ms, GL workers {workers / times.Count:0.00} ms");
        Console.WriteLine($"  last frame: {driver.LastStats}");
        Console.WriteLine($"resident memory {Process.GetCurrentProcess().WorkingSet64 / (1024 * 1024)} MB");
        return 0;
    }

    /// <summary>
    /// One app run goes from the menu through level after level, each loaded as the game loads it and driven with
    /// the pedal down for a few seconds; what a scene leaves behind when it goes shows as memory that keeps rising.
    /// </summary>
    /// <param name="only">play this level every time instead of 1 to 100: a rise then is what each load leaves behind,
    /// not a later level being bigger</param>
    static int Soak(int levels, double seconds, bool windowed, int? only)
    {
        using var window = windowed ? new GameWindow(capFrameRate: false) : null;
        var prefs = new MemoryPrefBackend();
        // A player past the tutorial, with the sound off.
        prefs.SetInt("TutorialLevel", 1);
        prefs.SetInt("TutorialNo", 8);
        prefs.SetInt("GameFlow", 1);
        prefs.SetInt("Sound", 0);
        prefs.SetInt("FX", 0);
        using var app = GameApp.Launch(prefs, null);
        var rt = app.Runtime;
        var input = new InputFrame();
        void Frame()
        {
            if (window != null) window.Frame(rt, input, 1 / 60f, followFocus: false);
            else
            {
                PlayerInput.Apply(input);
                rt.Frame(1 / 60f);
            }
        }
        for (int i = 0; i < 600 && rt.ActiveScene?.Name != "Main"; i++) Frame();
        if (rt.ActiveScene?.Name != "Main")
        {
            Console.Error.WriteLine("the menu never came up");
            return 1;
        }
        string where = windowed ? "window" : "headless";
        Console.WriteLine($"soak, {where}: {levels} levels{(only is { } l ? $" (level {l} each time)" : "")}, {seconds:0.#} s each");
        Console.WriteLine($"  menu       resident {ResidentMb().Now:0} MB");
        input.Held.Add(InputAction.Accelerate);
        var sw = Stopwatch.StartNew();
        int framesPerLevel = (int)Math.Round(seconds * 60);
        for (int n = 1; n <= levels; n++)
        {
            PrefStore.SetInt("OpenedLevel", only ?? (n - 1) % 100 + 1);
            Skyway.Engine.Scenes.SceneManager.LoadScene("GamePlay");
            for (int f = 0; f < framesPerLevel; f++)
            {
                Frame();
                if (window?.ShouldClose == true) return 1;
            }
            if (n % 10 != 0 && n != levels) continue;
            var (resident, peak) = ResidentMb();
            // Live managed memory after a full collection: a rise there is the game holding on to objects.
            var heap = GC.GetGCMemoryInfo();
            Console.WriteLine($"  level {n,3}  resident {resident:0} MB (peak {peak:0}), managed heap {heap.HeapSizeBytes / 1048576.0:0} MB, " +
                $"live {GC.GetTotalMemory(true) / 1048576.0:0} MB, {rt.Errors.Count} errors, {sw.Elapsed.TotalSeconds:0} s");
        }
        foreach (var e in rt.Errors.Take(10)) Console.WriteLine($"  error: {e}");
        return 0;
    }

    /// <summary>The process's resident memory now and at its highest so far, in MB.</summary>
    static (double Now, double Peak) ResidentMb()
    {
        using var self = Process.GetCurrentProcess();
        return (self.WorkingSet64 / 1048576.0, self.PeakWorkingSet64 / 1048576.0);
    }


    /// <summary>A later launch into the menu, the garage opened on car 1; frames count after a second there.</summary>
    static int Garage(double seconds)
    {
        var prefs = new MemoryPrefBackend();
        prefs.SetInt("TutorialLevel", 1);
        prefs.SetInt("GameFlow", 1);
        prefs.SetInt("Sound", 0);
        using var window = new GameWindow(capFrameRate: false);
        using var app = GameApp.Launch(prefs, null);
        var input = new InputFrame();
        // The first frame that draws the menu is the one after the menu's controller woke.
        bool menuUp = false;
        for (int i = 0; i < 600 && !menuUp; i++)
        {
            menuUp = Skyway.Game.Garage.Main.instance != null;
            window.Frame(app.Runtime, input, 1 / 60f, followFocus: false);
        }
        if (Skyway.Game.Garage.Main.instance is not { } main)
        {
            Console.Error.WriteLine("the menu did not open");
            return 1;
        }
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine($"launch to the first drawn menu frame: {sinceStart.TotalSeconds:0.00} s (from the process's start, a later launch)");
        main.play();
        for (int i = 0; i < 60; i++) window.Frame(app.Runtime, input, 1 / 60f, followFocus: false);
        var times = new List<double>();
        var cpu = ThreadCpu.Read();
        var frame = new Stopwatch();
        double spent = 0;
        while (spent < seconds && !window.ShouldClose)
        {
            frame.Restart();
            window.Frame(app.Runtime, input, 1 / 60f, followFocus: false);
            double ms = frame.Elapsed.TotalMilliseconds;
            times.Add(ms);
            spent += ms / 1000;
        }
        times.Sort();
        Console.WriteLine($"garage, stand turning: {times.Count} frames, median {times[times.Count / 2]:0.00} ms, p95 {times[Math.Min(times.Count - 1, (int)(0.95 * times.Count))]:0.00} ms (uncapped)");
        if (ThreadCpu.Since(cpu) is var (mainCpu, workers) && mainCpu > 0)
            Console.WriteLine($"  cpu per frame: main thread {mainCpu / times.Count:0.00} ms, GL workers {workers / times.Count:0.00} ms");
        Console.WriteLine($"  last frame: {window.LastRenderStats}");
        return 0;
    }

    /// <summary>The autopilot drives to one moment of the run, which is then drawn again and again.</summary>
    static int Still(int frames, int level, int at)
    {
        using var driver = new StillDriver(frames, at);
        Skyway.Game.Harness.Autopilot.Run(level, driver);
        if (driver.Times.Count == 0)
        {
            Console.Error.WriteLine($"the run ended before frame {at}");
            return 1;
        }
        var times = driver.Times;
        times.Sort();
        Console.WriteLine($"still, level {level} at frame {at}: {times.Count} frames, median {times[times.Count / 2]:0.00} ms");
        Console.WriteLine($"  cpu per frame: main thread {driver.MainCpu / times.Count:0.00} ms, GL workers {driver.WorkerCpu / times.Count:0.00} ms");
        Console.WriteLine($"  {driver.Stats}");
        return 0;
    }

    sealed class StillDriver(int frames, int at) : Skyway.Game.Harness.IFrameDriver, IDisposable
    {
        readonly GameWindow window = new(capFrameRate: false);
        int driven;
        bool done;
        public readonly List<double> Times = new();
        public double MainCpu, WorkerCpu;
        public Skyway.Desktop.Rendering.RenderStats Stats;
        public bool Windowed => true;
        public bool Closed => done || window.ShouldClose;

        public void RunFrame(Skyway.Engine.Scenes.GameRuntime runtime, InputFrame input)
        {
            window.Frame(runtime, input, 1 / 60f, followFocus: false);
            if (Skyway.Game.Level.GamePlay.instance is not { gamestart: true } || ++driven < at) return;
            // A few frames first, so the frames measured find every shader built and every buffer sized.
            for (int i = 0; i < 30; i++) window.Redraw(runtime);
            var before = ThreadCpu.Read();
            for (int i = 0; i < frames; i++)
            {
                var t = window.Redraw(runtime);
                Times.Add(t.Draw + t.Show);
            }
            (MainCpu, WorkerCpu) = ThreadCpu.Since(before);
            Stats = window.LastRenderStats;
            done = true;
        }

        public void Screenshot(Skyway.Engine.Scenes.GameRuntime runtime, string path) => window.Screenshot(runtime, path);

        public void Dispose() => window.Dispose();
    }

    /// <summary>Time each thread of this process has run, in ms, by "tid:name" ("main:" for the first); empty off Linux.</summary>
    static class ThreadCpu
    {
        public static Dictionary<string, double> Read()
        {
            var result = new Dictionary<string, double>();
            if (!Directory.Exists("/proc/self/task")) return result;
            int pid = Environment.ProcessId;
            foreach (var dir in Directory.GetDirectories("/proc/self/task"))
            {
                try
                {
                    var tid = Path.GetFileName(dir);
                    var name = File.ReadAllText(Path.Combine(dir, "comm")).Trim();
                    var ns = double.Parse(File.ReadAllText(Path.Combine(dir, "schedstat")).Split(' ')[0], CultureInfo.InvariantCulture);
                    result[tid == pid.ToString(CultureInfo.InvariantCulture) ? "main:" + name : tid + ":" + name] = ns / 1e6;
                }
                catch (IOException) { }
            }
            return result;
        }

        /// <summary>Run time of the main thread and of software GL's workers since <paramref name="before"/>, in ms.</summary>
        public static (double Main, double Workers) Since(Dictionary<string, double> before)
        {
            double main = 0, workers = 0;
            foreach (var (name, ms) in Read())
            {
                double spent = ms - before.GetValueOrDefault(name);
                if (name.StartsWith("main:", StringComparison.Ordinal)) main += spent;
                else if (name.Contains(":llvmpipe", StringComparison.Ordinal)) workers += spent;
            }
            return (main, workers);
        }
    }

    sealed class MeasuringDriver(double seconds) : Skyway.Game.Harness.IFrameDriver, IDisposable
    {
        readonly GameWindow window = new(capFrameRate: false);
        readonly Stopwatch frame = new();
        double measured;
        public readonly List<double> Times = new(), Update = new(), Draw = new(), Show = new();
        public Skyway.Desktop.Rendering.RenderStats LastStats;

        /// <summary>Each thread's run time when the first measured frame began.</summary>
        public Dictionary<string, double> CpuAtStart = new();
        public bool Windowed => true;
        /// <summary>Enough frames are in: the autopilot stops as if the window were closed.</summary>
        public bool Closed => window.ShouldClose || measured >= seconds;

        public void RunFrame(Skyway.Engine.Scenes.GameRuntime runtime, InputFrame input)
        {
            frame.Restart();
            window.Frame(runtime, input, 1 / 60f, followFocus: false);
            double ms = frame.Elapsed.TotalMilliseconds;
            if (Skyway.Game.Level.GamePlay.instance is not { gamestart: true } || Skyway.Engine.Timing.Time.TimeScale == 0) return;
            if (Times.Count == 0) CpuAtStart = ThreadCpu.Read();
            measured += ms / 1000;
            Times.Add(ms);
            Update.Add(window.LastFrameTimes.Update);
            Draw.Add(window.LastFrameTimes.Draw);
            Show.Add(window.LastFrameTimes.Show);
            LastStats = window.LastRenderStats;
        }

        public void Screenshot(Skyway.Engine.Scenes.GameRuntime runtime, string path) => window.Screenshot(runtime, path);

        public void Dispose() => window.Dispose();
    }
}
