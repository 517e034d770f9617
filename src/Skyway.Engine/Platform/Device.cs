namespace Skyway.Engine.Platform;

/// <summary>
/// The machine the game runs on, as the game sees it. Real by default; the host or the test harness swaps in
/// other instances. (Not called Platform: it would be hidden by this namespace inside the engine.)
/// </summary>
public static class Device
{
    static IClock clock = new SystemClock();
    static INetwork network = new SystemNetwork();
    static ILinkOpener links = new SystemLinkOpener();
    static IQuitter quit = new SystemQuitter();

    public static IClock Clock
    {
        get => clock;
        set => clock = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static INetwork Network
    {
        get => network;
        set => network = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static ILinkOpener Links
    {
        get => links;
        set => links = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IQuitter Quit
    {
        get => quit;
        set => quit = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>A phone or tablet: a touch screen is the only input. The desktop game is never one.</summary>
    public static bool IsMobilePlatform { get; set; }
}
