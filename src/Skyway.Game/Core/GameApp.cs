using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Game.Content.Scenes;
using Skyway.Game.Content.Sounds;
using Skyway.Game.Platform;

namespace Skyway.Game.Core;

/// <summary>One app run of the game over a saved state: every static as at a real start, then the splash scene.</summary>
public sealed class GameApp : IDisposable
{
    public GameRuntime Runtime { get; }

    GameApp(GameRuntime runtime) => Runtime = runtime;

    /// <param name="notice">a message for the player shown once over the first screens (a save file that had to be set aside)</param>
    public static GameApp Launch(IPrefBackend prefs, IEventLog? events, int seed = 1, string? notice = null)
    {
        AppStatics.ResetAll();
        GameSounds.Register();
        PrefStore.Backend = prefs;
        AnalyticsService.Log = events;
        var runtime = new GameRuntime(GameScenes.Catalog(), seed);
        var app = new GameApp(runtime);
        runtime.LoadFirstScene(0);
        if (!string.IsNullOrEmpty(notice)) Guard.Run(() => SaveNotice.Show(notice));
        if (prefs is ISaveHealth health)
        {
            Guard.Run(() => SaveStatus.Watch(health));
            // A scene change is a quiet moment: the log is folded into the file so a copy of it alone holds everything.
            runtime.SceneLoaded += _ => Guard.Run(health.Checkpoint);
        }
        return app;
    }

    public void Dispose() => Runtime.Dispose();
}
