using System.Net.NetworkInformation;
using Hueline.Engine;

namespace Hueline.Desktop.Services;

/// <summary>The desktop side of the platform: network reachability and the browser.</summary>
public sealed class DesktopPlatform : IPlatform
{
    private readonly bool offline;
    private readonly LinkOpener links;
    private readonly Func<long> clockMs;
    private readonly Func<bool> anyInterfaceUp;
    private bool lastAnswer, asked;
    private long checkedAt;
    public const long RecheckMs = 2000;

    /// <param name="clockMs">Milliseconds of a steady clock (default: the system's tick count).</param>
    /// <param name="anyInterfaceUp">Whether an interface other than loopback is up (default: the system's interfaces).</param>
    public DesktopPlatform(bool offline, LinkOpener links, Func<long> clockMs = null, Func<bool> anyInterfaceUp = null)
    {
        this.offline = offline;
        this.links = links;
        this.clockMs = clockMs ?? (() => Environment.TickCount64);
        this.anyInterfaceUp = anyInterfaceUp ?? AnyInterfaceUp;
    }

    public PlatformKind Kind => PlatformKind.Desktop;

    /// <summary>
    /// Whether a network interface other than loopback is up. No traffic is sent. The answer is kept
    /// for two seconds, since reading the interfaces is not free and a component may ask every frame.
    /// </summary>
    public bool IsNetworkReachable
    {
        get
        {
            if (offline) return false;
            long now = clockMs();
            if (asked && now - checkedAt < RecheckMs) return lastAnswer;
            asked = true;
            checkedAt = now;
            lastAnswer = anyInterfaceUp();
            return lastAnswer;
        }
    }

    private static bool AnyInterfaceUp()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                return true;
            }
        }
        catch (NetworkInformationException) { }
        return false;
    }

    public bool OpenBrowser(Uri link) => links.Open(link);
}
