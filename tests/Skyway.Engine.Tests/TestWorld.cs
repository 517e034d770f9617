using Skyway.Engine.Scenes;

namespace Skyway.Engine.Tests;

/// <summary>A runtime with one empty scene, run frame by frame at 60 per second.</summary>
public sealed class TestWorld : IDisposable
{
    public GameRuntime Runtime { get; }

    public TestWorld(Action? build = null)
    {
        Runtime = new GameRuntime(new SceneCatalog().Add(0, "test", build ?? (() => { })).Add(1, "other", () => { }));
        Runtime.LoadFirstScene();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Frame(1 / 60f);
    }

    /// <summary>Runs frames covering this much real time.</summary>
    public void Run(double seconds) => Frames((int)Math.Round(seconds * 60));

    public void Dispose() => Runtime.Dispose();
}
