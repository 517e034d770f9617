namespace Skyway.Vehicle;

/// <summary>How the player steers, for every car at once.</summary>
public static class MobileControlSettings
{
    public const int TouchButtons = 0, DeviceTilt = 1, SteeringWheel = 2;

    static int mode;

    /// <summary>0 touch buttons, 1 device tilt, 2 on-screen steering wheel.</summary>
    public static int inputMode
    {
        get => mode;
        set
        {
            if (value is < TouchButtons or > SteeringWheel)
                throw new ArgumentOutOfRangeException(nameof(value), value, "input mode is 0 (touch buttons), 1 (tilt) or 2 (steering wheel)");
            mode = value;
        }
    }
}
