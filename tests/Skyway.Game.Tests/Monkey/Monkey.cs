using Skyway.Engine.Input;
using Skyway.Engine.Platform;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Content.Levels;
using Skyway.Game.Core;
using Skyway.Game.Harness;
using Skyway.Game.Level;
using Skyway.Game.Platform;

namespace Skyway.Game.Tests.Monkey;

/// <summary>What one monkey run met: the faults the game caught and dropped, and a screen it could not leave.</summary>
internal sealed record MonkeyReport(int Seed, int Inputs, long Frames, IReadOnlyList<MonkeyFault> Faults, string? Stuck,
    IReadOnlySet<string> Scenes, long RaceFrames);

/// <summary>A fault the game reported, with the inputs that led to it (newest last).</summary>
internal sealed record MonkeyFault(string Error, int Input, string Scene, IReadOnlyList<string> LastInputs);

/// <summary>
/// Plays the game with random input from a fixed seed, through the same headless frames the scenario harness
/// runs: taps on whatever buttons are shown and can be pressed, presses on the on-screen controls, keys, holds and
/// tilts, focus and background changes, clock jumps, scene loads (the splash, the menu, levels and missions) and
/// relaunches over the same save file. It stops at nothing; what the game caught and dropped is collected, and a
/// screen with no button to press and no race running for half a minute is reported as stuck.
/// </summary>
internal sealed class Monkey : IDisposable
{
    const float FrameTime = 1 / 60f;
    /// <summary>Half a minute of frames with no button shown and no race running is a screen the player cannot leave.</summary>
    const int StuckFrames = 30 * 60;
    const int CheckEvery = 15;

    /// <summary>A spread of levels: early and late ones, the tutorial, the bonus arena and the daily missions.</summary>
    static readonly int[] Levels = [1, 2, 3, 5, 10, 21, 22, 30, 46, 50, 64, 75, 88, 99, 100, 101, 102, 104, 108];

    static readonly InputAction[] Keys = Enum.GetValues<InputAction>();
    static readonly InputAction[] Driving =
        [InputAction.Accelerate, InputAction.Brake, InputAction.Left, InputAction.Right, InputAction.Nitro, InputAction.Handbrake];

    readonly Random rng;
    readonly int seed;
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "skyway-monkey-" + Guid.NewGuid().ToString("N")[..12]);
    readonly SqliteSaveFile save;
    readonly ScriptedClock clock = new(new DateTime(2026, 3, 2, 9, 0, 0));
    ScriptedQuitter quitter = new();
    readonly (IClock, INetwork, ILinkOpener, IQuitter) savedDevice;
    readonly HeadlessDriver driver = new();
    readonly InputFrame input = new();
    readonly Queue<string> recent = new();
    readonly List<MonkeyFault> faults = new();
    GameApp app;
    int inputIndex, errorsSeen, framesWithNoWayOn;
    long frames, raceFrames;
    string? stuck;
    readonly HashSet<string> scenes = new();

    Monkey(int seed)
    {
        this.seed = seed;
        rng = new Random(seed);
        savedDevice = (Device.Clock, Device.Network, Device.Links, Device.Quit);
        Device.Clock = clock;
        Device.Network = new ScriptedNetwork();
        Device.Links = new ScriptedLinkOpener();
        Device.Quit = quitter;
        // The real save file, so what the game writes goes through the store a player's game uses.
        save = SqliteSaveFile.Open(dataDir, out _);
        PrefStore.Backend = save;
        // A fresh install half the time; else a player past the tutorial, so runs reach more than the first screens.
        if (rng.Next(2) == 0)
        {
            save.SetInt("TutorialLevel", 1);
            save.SetInt("TutorialNo", 8);
            save.SetInt("GameFlow", 1);
            save.SetInt("Coins", rng.Next(0, 20000));
        }
        save.SetInt("Sound", 0);
        app = GameApp.Launch(save, save, seed);
    }

    public void Dispose()
    {
        app.Dispose();
        AnalyticsService.Log = null;
        save.Dispose();
        (Device.Clock, Device.Network, Device.Links, Device.Quit) = savedDevice;
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public static MonkeyReport Run(int seed, int inputs)
    {
        using var monkey = new Monkey(seed);
        return monkey.Play(inputs);
    }

    GameRuntime Rt => app.Runtime;

    MonkeyReport Play(int inputs)
    {
        for (inputIndex = 0; inputIndex < inputs && stuck == null; inputIndex++)
        {
            string what = Guard.Run(OneInput, "(the input itself failed)");
            Note(what);
            Frames(rng.Next(1, 12));
        }
        return new MonkeyReport(seed, inputIndex, frames, faults, stuck, scenes, raceFrames);
    }

    void Note(string what)
    {
        recent.Enqueue($"{inputIndex}: {what} [{Rt.ActiveScene?.Name}]");
        if (recent.Count > 12) recent.Dequeue();
    }

    string OneInput()
    {
        int roll = rng.Next(100);
        return roll switch
        {
            < 34 => Tap(),
            < 42 => Press(),
            < 52 => Key(),
            < 64 => Hold(),
            < 68 => Tilt(),
            < 71 => Focus(),
            < 74 => Background(),
            < 76 => ClockJump(),
            < 82 => Load(),
            < 83 => Relaunch(),
            _ => Wait(),
        };
    }

    string Tap()
    {
        var shown = Rt.FindObjectsOfType<Button>().Where(b => b.IsActiveAndEnabled && b.Interactable).ToList();
        if (shown.Count == 0) return Wait();
        var b = shown[rng.Next(shown.Count)];
        string name = b.OnClick.Count > 0 ? $"{b.OnClick[0].Target?.GetType().Name}.{b.OnClick[0].Method}" : b.Name;
        b.Click();
        return $"tap {name}";
    }

    string Press()
    {
        var shown = Rt.FindObjectsOfType<PressButton>().Where(b => b.IsActiveAndEnabled && b.Interactable).ToList();
        if (shown.Count == 0) return Hold();
        var pb = shown[rng.Next(shown.Count)];
        int n = rng.Next(3, 90);
        pb.Press();
        try { Frames(n); }
        finally { if (!pb.IsDestroyed) pb.Release(); }
        return $"press {pb.Name} {n} frames";
    }

    string Key()
    {
        var a = Keys[rng.Next(Keys.Length)];
        input.Held.Add(a);
        try { Frames(1); }
        finally { input.Held.Remove(a); }
        return $"key {a}";
    }

    string Hold()
    {
        var a = Driving[rng.Next(Driving.Length)];
        int n = rng.Next(10, 150);
        input.Held.Add(a);
        try { Frames(n); }
        finally { input.Held.Remove(a); }
        return $"hold {a} {n} frames";
    }

    string Tilt()
    {
        input.Tilt = rng.Next(3) == 0 ? 0 : (float)(rng.NextDouble() * 2 - 1);
        return $"tilt {input.Tilt:0.00}";
    }

    string Focus()
    {
        Rt.SetFocus(false);
        int n = rng.Next(0, 30);
        Frames(n);
        // Now and then the focus stays away until a later input brings it back.
        if (rng.Next(4) > 0) Rt.SetFocus(true);
        return $"focus lost for {n} frames{(Rt.HasFocus ? "" : " and left lost")}";
    }

    string Background()
    {
        if (Rt.Paused)
        {
            Rt.SetPaused(false);
            return "foreground";
        }
        Rt.SetPaused(true);
        int n = rng.Next(0, 30);
        Frames(n);
        if (rng.Next(4) > 0) Rt.SetPaused(false);
        return $"background for {n} frames{(Rt.Paused ? " and left there" : "")}";
    }

    string ClockJump()
    {
        var by = rng.Next(3) switch
        {
            0 => TimeSpan.FromMinutes(rng.Next(1, 120)),
            1 => TimeSpan.FromHours(rng.Next(1, 30)),
            _ => TimeSpan.FromDays(rng.Next(1, 4)),
        };
        clock.Set(clock.Now + by);
        return $"clock +{by}";
    }

    string Load()
    {
        switch (rng.Next(5))
        {
            case 0:
                SceneManager.LoadScene(0);
                return "load the splash";
            case 1:
                SceneManager.LoadScene("Main");
                return "load Main";
            default:
                int level = Levels[rng.Next(Levels.Length)];
                // As the menu starts a daily mission: it names the mission, then opens its level.
                if (LevelNumbers.IsDailyMission(level)) PrefStore.SetInt("dailylevelnum", level - LevelNumbers.Bonus);
                PrefStore.SetInt("OpenedLevel", level);
                PrefStore.SetInt("Player", rng.Next(5));
                SceneManager.LoadScene("GamePlay");
                return $"play {level}";
        }
    }

    string Relaunch()
    {
        Restart();
        return "relaunch";
    }

    void Restart()
    {
        Collect();
        app.Dispose();
        input.Held.Clear();
        input.Tilt = 0;
        errorsSeen = 0;
        app = GameApp.Launch(save, save, seed + inputIndex);
    }

    string Wait()
    {
        int n = rng.Next(10, 200);
        Frames(n);
        return $"wait {n} frames";
    }

    void Frames(int n)
    {
        for (int i = 0; i < n && stuck == null; i++)
        {
            driver.RunFrame(Rt, input);
            clock.Advance(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60));
            frames++;
            if (frames % CheckEvery == 0) Check();
            // Quitting ends the app; the player starts it again.
            if (quitter.QuitRequested)
            {
                Note("the game quit");
                Device.Quit = quitter = new ScriptedQuitter();
                Restart();
            }
        }
    }

    void Check()
    {
        Collect();
        if (Rt.ActiveScene is { } scene) scenes.Add(scene.Name);
        if (Racing) raceFrames += CheckEvery;
        if (WayOn()) framesWithNoWayOn = 0;
        else if ((framesWithNoWayOn += CheckEvery) >= StuckFrames)
            stuck = $"seed {seed}, input {inputIndex}: {Rt.ActiveScene?.Name} showed no button to press and no race for " +
                    $"{StuckFrames * FrameTime:0} s; the last inputs:{Environment.NewLine}  {string.Join(Environment.NewLine + "  ", recent)}";
    }

    /// <summary>The player can go on: a button is shown that can be pressed, or a race is running.</summary>
    bool WayOn()
    {
        if (Rt.Paused || Racing) return true;
        foreach (var b in Rt.FindObjectsOfType<Button>())
            if (b.Interactable && b.IsActiveAndEnabled) return true;
        return false;
    }

    static bool Racing => GamePlay.instance is { IsDestroyed: false, gamestart: true } && Time.TimeScale > 0;

    void Collect()
    {
        var errors = Rt.Errors;
        for (; errorsSeen < errors.Count; errorsSeen++)
            faults.Add(new MonkeyFault(errors[errorsSeen], inputIndex, Rt.ActiveScene?.Name ?? "", recent.ToList()));
    }
}
