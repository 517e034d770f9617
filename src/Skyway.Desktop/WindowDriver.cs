using Skyway.Engine.Input;
using Skyway.Engine.Scenes;
using Skyway.Game.Harness;

namespace Skyway.Desktop;

/// <summary>Runs a scenario in the real window: fixed 1/60 s frames, the script's input, real drawing and screenshots.</summary>
public sealed class WindowDriver : IFrameDriver, IDisposable
{
    readonly GameWindow window = new();

    public bool Windowed => true;
    public bool Closed => window.ShouldClose;

    public void RunFrame(GameRuntime runtime, InputFrame input) => window.Frame(runtime, input, 1 / 60f, followFocus: false);

    public void Screenshot(GameRuntime runtime, string path) => window.Screenshot(runtime, path);

    public void Dispose() => window.Dispose();
}
