namespace Skyway.Game.Garage;

// The four modes and the level panel.
public sealed partial class Main
{
}
