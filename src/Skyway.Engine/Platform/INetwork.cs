using System.Net.NetworkInformation;

namespace Skyway.Engine.Platform;

public interface INetwork
{
    /// <summary>Whether the machine looks connected; the game never sends anything to find out.</summary>
    bool Reachable { get; }
}

/// <summary>Connected when any interface other than loopback is up. Re-checked at most once a second.</summary>
public sealed class SystemNetwork : INetwork
{
    const long RecheckMs = 1000;
    readonly Lock gate = new();
    long checkedAt = long.MinValue;
    bool reachable;

    public bool Reachable
    {
        get
        {
            lock (gate)
            {
                long now = Environment.TickCount64;
                if (checkedAt == long.MinValue || now - checkedAt >= RecheckMs)
                {
                    reachable = AnyInterfaceUp();
                    checkedAt = now;
                }
                return reachable;
            }
        }
    }

    static bool AnyInterfaceUp()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}

public sealed class ScriptedNetwork : INetwork
{
    public bool Reachable { get; set; } = true;
}
