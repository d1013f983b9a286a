using System.Net.NetworkInformation;

namespace Zoo.Engine.Platform;

/// <summary>The platform's network reachability: whether any network other than loopback is up. No request is sent.</summary>
public static class NetworkReachability
{
    /// <summary>True when an interface other than loopback and tunnels is up.</summary>
    public static bool IsReachable()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up
                    && nic.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel))
                {
                    return true;
                }
            }
        }
        catch (NetworkInformationException)
        {
        }

        return false;
    }
}
