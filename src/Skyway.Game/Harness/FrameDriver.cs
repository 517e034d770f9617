using Skyway.Engine.Input;
using Skyway.Engine.Scenes;

namespace Skyway.Game.Harness;

/// <summary>How a scenario's frames are run: headless as fast as possible, or in the real window.</summary>
public interface IFrameDriver
{
    bool Windowed { get; }

    /// <summary>Runs one frame of 1/60 s with the script's input.</summary>
    void RunFrame(GameRuntime runtime, InputFrame input);

    /// <summary>Saves the current frame as PNG; only a windowed driver can.</summary>
    void Screenshot(GameRuntime runtime, string path);

    /// <summary>The window was closed: stop the script.</summary>
    bool Closed { get; }
}

public sealed class HeadlessDriver : IFrameDriver
{
    public bool Windowed => false;
    public bool Closed => false;

    public void RunFrame(GameRuntime runtime, InputFrame input)
    {
        PlayerInput.Apply(input);
        runtime.Frame(1 / 60f);
    }

    public void Screenshot(GameRuntime runtime, string path) =>
        throw new ScriptError("screenshot needs the window (run without --headless)");
}
