namespace Skyway.Game.Garage;

// The garage: browsing, buying, unlocking and selecting the five cars.
public sealed partial class Main
{
    public int carIndex;
}
