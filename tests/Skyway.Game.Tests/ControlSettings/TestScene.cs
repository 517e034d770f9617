using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Game.Content.Sounds;

namespace Skyway.Game.Tests.ControlSettings;

/// <summary>A runtime with one scene built by the test, over a fresh in-memory saved state.</summary>
internal sealed class TestScene : IDisposable
{
    readonly IPrefBackend savedPrefs = PrefStore.Backend;

    public GameRuntime Runtime { get; }
    public MemoryPrefBackend Prefs { get; } = new();

    /// <param name="sceneIndex">the build index the scene stands in for: 1 the menu, 2 a level</param>
    public TestScene(Action build, Action<MemoryPrefBackend>? seed = null, int sceneIndex = 0)
    {
        GameSounds.Register();
        PrefStore.Backend = Prefs;
        seed?.Invoke(Prefs);
        Runtime = new GameRuntime(new SceneCatalog().Add(sceneIndex, "test", build));
        Runtime.LoadFirstScene(sceneIndex);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Frame(1 / 60f);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        PrefStore.Backend = savedPrefs;
    }
}
