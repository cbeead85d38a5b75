using System.Net.NetworkInformation;

namespace Gridfall.Platform;

/// <summary>
/// Internet reachability from the machine's network state: online while any interface other than loopback
/// is up. The <c>Network:Offline</c> setting forces offline. Asked only when the player asks for a video.
/// </summary>
public sealed class NetworkReachability : IReachability
{
    private readonly bool _forcedOffline;

    public NetworkReachability(bool forcedOffline) => _forcedOffline = forcedOffline;

    public bool IsOnline => !_forcedOffline && AnyInterfaceUp();

    private static bool AnyInterfaceUp()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.NetworkInterfaceType != NetworkInterfaceType.Loopback && nic.OperationalStatus == OperationalStatus.Up) return true;
            }

            return false;
        }
        catch (NetworkInformationException)
        {
            // The state cannot be read on this machine: say offline, the game's answer to no connection.
            return false;
        }
    }
}
