using System.Net.NetworkInformation;
using Hueline.Engine;

namespace Hueline.Desktop.Services;

/// <summary>The desktop side of the platform: network reachability and the browser.</summary>
public sealed class DesktopPlatform : IPlatform
{
    private readonly bool offline;
    private readonly LinkOpener links;
    private bool lastAnswer;
    private long checkedAt = long.MinValue;
    private const long RecheckMs = 2000;

    public DesktopPlatform(bool offline, LinkOpener links)
    {
        this.offline = offline;
        this.links = links;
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
            long now = Environment.TickCount64;
            if (now - checkedAt < RecheckMs) return lastAnswer;
            checkedAt = now;
            lastAnswer = AnyInterfaceUp();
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
