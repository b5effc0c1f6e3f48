using System.Net.NetworkInformation;
using Stage;

namespace Device.Network;

/// <summary>
/// The desktop's reachability: a local network when any interface other than loopback is up, else none.
/// A desktop has no mobile data; tests set <see cref="Override"/> to play a phone on it.
/// </summary>
public static class DesktopNetwork
{
    sealed class RunState
    {
        public NetworkReachability? Override;
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>When set, the answer instead of the machine's interfaces.</summary>
    public static NetworkReachability? Override
    {
        get => InScope.Override;
        set => InScope.Override = value;
    }

    public static NetworkReachability Reachability => Override ?? FromInterfaces();

    static NetworkReachability FromInterfaces()
    {
        try
        {
            foreach (NetworkInterface nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException e)
        {
            Log.Warning("Cannot read the network interfaces: " + e.Message);
        }
        return NetworkReachability.NotReachable;
    }
}
