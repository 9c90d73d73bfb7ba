using Hueline.Engine;
using Hueline.Engine.Services;

namespace Hueline.Desktop.Services;

/// <summary>
/// The second ad network on the desktop has nothing to fetch: its start-up checks its game
/// identifier and that there is a connection, and reports the outcome at once.
/// </summary>
public sealed class DesktopSecondAdNetwork : ISecondAdNetwork
{
    public void Initialize(string gameId, bool testMode, INetworkInitListener listener)
    {
        if (listener == null) return;
        if (string.IsNullOrWhiteSpace(gameId))
            listener.OnInitializationFailed(NetworkInitError.InvalidArgument, "The game identifier is empty.");
        else if (!App.isNetworkReachable)
            listener.OnInitializationFailed(NetworkInitError.InternalError, "No network connection.");
        else
            listener.OnInitializationComplete();
    }
}
