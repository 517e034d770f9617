namespace Skyway.Game.Track;

/// <summary>
/// Whether a spin or roll ramp is carrying the car right now. The stunt ramps set these; the chase camera
/// reads them every frame to pull back and up while the car is in the air.
/// </summary>
public static class StuntState
{
    /// <summary>A spin ramp ("Jump", "JumpOne") is in progress.</summary>
    public static bool jumpcheck;
    /// <summary>A roll ramp is in progress.</summary>
    public static bool jumpcheckZ;

    public static bool RampInProgress => jumpcheck || jumpcheckZ;
}
