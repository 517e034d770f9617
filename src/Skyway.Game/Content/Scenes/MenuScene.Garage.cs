using Skyway.Engine.Scenes;
using Skyway.Game.Garage;

namespace Skyway.Game.Content.Scenes;

// The garage stage, its cameras, the five turntable cars and the car panel.
public static partial class MenuScene
{
    static void BuildGarage(Main main, GameObject canvas)
    {
        _ = main;
        _ = canvas;
    }
}
