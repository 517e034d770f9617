using Skyway.Engine.Scenes;

namespace Skyway.Game.Content.Scenes;

/// <summary>The build list: 0 the splash, 1 "Main" (the menu), 2 "GamePlay" (a level).</summary>
public static class GameScenes
{
    public const string SplashName = "splash";
    public const string MenuName = "Main";
    public const string LevelName = "GamePlay";

    public static SceneCatalog Catalog() => new SceneCatalog()
        .Add(0, SplashName, SplashScene.Build)
        .Add(1, MenuName, MenuScene.Build)
        .Add(2, LevelName, LevelScene.Build);
}
