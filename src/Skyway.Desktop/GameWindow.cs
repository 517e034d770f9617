using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skyway.Desktop.Rendering;
using Skyway.Engine.Input;
using Skyway.Engine.Scenes;
using Skyway.Game.Driving;

namespace Skyway.Desktop;

/// <summary>The native window: opens it, draws the scene tree into it, plays the sound, and follows focus and size.</summary>
public sealed class GameWindow : IDisposable
{
    readonly SceneRenderer renderer;
    readonly AudioPlayer audio;
    bool everFocused;
    bool lastFocused;
    bool lastMinimized;
    readonly bool capFrameRate;
    bool fullscreenApplied;
    bool vsyncApplied;

    /// <param name="capFrameRate">false for benchmarks: no 60 fps cap and no vsync, so the frame's own cost shows</param>
    public GameWindow(bool capFrameRate = true)
    {
        this.capFrameRate = capFrameRate;
        vsyncApplied = capFrameRate;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(capFrameRate ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Skyway Stunts");
        if (!Raylib.IsWindowReady()) throw new StartupException("could not open a window (is there a display? on a server, run under xvfb-run)");
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(capFrameRate ? 60 : 0);
        try { renderer = new SceneRenderer(); }
        catch (Exception e) when (e is FileNotFoundException or InvalidDataException or IOException)
        {
            Raylib.CloseWindow();
            throw new StartupException(e.Message);
        }
        audio = new AudioPlayer();
    }

    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>Real seconds since the last frame, held to a tenth so a stall does not fling the car.</summary>
    public static float FrameTime => Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);

    /// <summary>Runs and draws one frame. followFocus: pass the window's focus and minimising on to the game.</summary>
    public void Frame(GameRuntime rt, InputFrame input, float dt, bool followFocus)
    {
        ApplyDisplaySettings();
        if (followFocus) FollowFocus(rt);
        rt.Ui.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        PlayerInput.Apply(input);
        long start = Stopwatch.GetTimestamp();
        rt.Tick(dt);
        long ticked = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        renderer.Draw(rt);
        long drawn = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long shown = Stopwatch.GetTimestamp();
        rt.EndFrame();
        audio.Update(rt);
        ReturnBuildMemory(rt);
        LastFrameTimes = new FrameTimes(Ms(start, ticked), Ms(ticked, drawn), Ms(drawn, shown));
    }

    Scene? sceneSeen;
    int framesInScene;

    // Building a level leaves tens of megabytes of garbage behind, and the heap that grew to hold it would stay
    // committed for the whole race. Once the new scene has started and drawn twice (its meshes uploaded), one
    // full collection hands that memory back: some 25 ms, while a level's opening still plays.
    void ReturnBuildMemory(GameRuntime rt)
    {
        if (!ReferenceEquals(rt.ActiveScene, sceneSeen))
        {
            sceneSeen = rt.ActiveScene;
            framesInScene = 0;
        }
        if (++framesInScene != 3) return;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux()) NativeHeap.Trim();
    }

    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Where the last frame's time went: the game's update, handing the frame to GL, and showing it (a software
    /// GL does its pixels there, when the frame is flushed).
    /// </summary>
    public readonly record struct FrameTimes(double Update, double Draw, double Show);

    public FrameTimes LastFrameTimes { get; private set; }

    public RenderStats LastRenderStats => renderer.LastFrame;

    /// <summary>Draws the current state again without running the game (to time drawing one moment).</summary>
    public FrameTimes Redraw(GameRuntime rt)
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        renderer.Draw(rt);
        long drawn = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        return LastFrameTimes = new FrameTimes(0, Ms(start, drawn), Ms(drawn, Stopwatch.GetTimestamp()));
    }

    /// <summary>Draws the current state once more and saves it as PNG.</summary>
    public void Screenshot(GameRuntime rt, string path)
    {
        rt.Ui.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginDrawing();
        renderer.Draw(rt);
        Rendering.Screenshot.Save(path);
        Raylib.EndDrawing();
    }

    // F11 and the settings panel both go through the saved choices, so the panel always shows what the window does.
    void ApplyDisplaySettings()
    {
        foreach (var k in KeyBindings.Defaults[InputAction.Fullscreen])
            if (Raylib.IsKeyPressed((KeyboardKey)k)) { DisplayPrefs.Fullscreen = !fullscreenApplied; break; }
        bool fullscreen = DisplayPrefs.Fullscreen;
        if (fullscreen != fullscreenApplied)
        {
            fullscreenApplied = fullscreen;
            if (fullscreen != Raylib.IsWindowFullscreen()) ToggleFullscreen();
        }
        if (!capFrameRate) return;
        bool vsync = DisplayPrefs.VSync;
        if (vsync == vsyncApplied) return;
        vsyncApplied = vsync;
        if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    static void ToggleFullscreen()
    {
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(1280, 720);
        }
        else
        {
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
    }

    void FollowFocus(GameRuntime rt)
    {
        // A window that never had focus (a display with no window manager) is not treated as unfocused.
        bool focused = Raylib.IsWindowFocused();
        if (focused) everFocused = true;
        if (everFocused && focused != lastFocused) rt.SetFocus(focused);
        lastFocused = focused;
        bool minimized = Raylib.IsWindowMinimized();
        if (minimized != lastMinimized) rt.SetPaused(minimized);
        lastMinimized = minimized;
    }

    public void Dispose()
    {
        audio.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
