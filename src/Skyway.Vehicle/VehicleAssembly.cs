namespace Skyway.Vehicle;

/// <summary>Names this assembly for code that walks the game's types.</summary>
public static class VehicleAssembly;
