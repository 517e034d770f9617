using Skyway.Engine.Scenes;
using Skyway.Game.Garage;

namespace Skyway.Game.Content.Scenes;

// The mode panel, the level panel with its hundred buttons, and the mode unlock panels.
public static partial class MenuScene
{
    static void BuildModes(Main main, GameObject canvas)
    {
        _ = main;
        _ = canvas;
    }
}
