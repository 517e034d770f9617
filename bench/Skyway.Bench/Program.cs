using System.Diagnostics;
using System.Globalization;
using Skyway.Desktop;
using Skyway.Engine.Input;
using Skyway.Engine.Storage;
using Skyway.Game.Core;

namespace Skyway.Bench;

/// <summary>
/// headless [SECONDS] [LEVEL]: simulate a level with no window and print simulated seconds per wall second.
/// window [SECONDS] [LEVEL]: run it in the window and print the median and 95th-percentile frame time.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "headless";
        double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 60;
        int level = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 46;
        switch (mode)
        {
            case "headless": return Headless(seconds, level);
            case "window": return Window(seconds, level);
            default:
                Console.Error.WriteLine("usage: Skyway.Bench headless|window [SECONDS] [LEVEL]");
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

    static int Headless(double seconds, int level)
    {
        var sw = Stopwatch.StartNew();
        using var app = StartLevel(level);
        // The scene switches at the end of the first frame and the track is built in the second.
        app.Runtime.Frame(1 / 60f);
        app.Runtime.Frame(1 / 60f);
        Console.WriteLine($"level {level} scene and track built in {sw.Elapsed.TotalMilliseconds:0.0} ms (with app start)");
        Input.Apply(new InputFrame());
        for (int i = 0; i < 60; i++) app.Runtime.Frame(1 / 60f);
        int frames = (int)(seconds * 60);
        sw.Restart();
        for (int i = 0; i < frames; i++) app.Runtime.Frame(1 / 60f);
        double wall = sw.Elapsed.TotalSeconds;
        Console.WriteLine($"headless: {seconds:0} simulated s in {wall:0.000} s wall = {seconds / wall:0} simulated s per wall s");
        return 0;
    }

    static int Window(double seconds, int level)
    {
        var start = Stopwatch.StartNew();
        using var window = new GameWindow(capFrameRate: false);
        using var app = StartLevel(level);
        var input = new InputFrame();
        window.Frame(app.Runtime, input, 1 / 60f, followFocus: false);
        Console.WriteLine($"first frame {start.Elapsed.TotalMilliseconds:0} ms after start");
        var times = new List<double>();
        var sw = Stopwatch.StartNew();
        var frame = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds && !window.ShouldClose)
        {
            frame.Restart();
            window.Frame(app.Runtime, input, 1 / 60f, followFocus: false);
            times.Add(frame.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        double P(double q) => times[Math.Min(times.Count - 1, (int)(q * times.Count))];
        Console.WriteLine($"window: {times.Count} frames, median {P(0.5):0.00} ms, p95 {P(0.95):0.00} ms (uncapped)");
        Console.WriteLine($"resident memory {Process.GetCurrentProcess().WorkingSet64 / (1024 * 1024)} MB");
        return 0;
    }
}
