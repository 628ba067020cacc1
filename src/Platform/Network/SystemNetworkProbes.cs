using System.Net;
using System.Net.NetworkInformation;
using Platform.Engine;

namespace Platform.Network;

/// <summary>
/// The machine's network as .NET sees it: interfaces for reachability, the system resolver, and
/// <see cref="SystemPing"/> for echoes. A desktop has no carrier data, except through a mobile
/// broadband interface.
/// </summary>
public sealed class SystemNetworkProbes : INetworkProbes
{
    /// <inheritdoc/>
    public NetworkReachability Reachability
    {
        get
        {
            NetworkInterface[] interfaces;
            try
            {
                interfaces = NetworkInterface.GetAllNetworkInterfaces();
            }
            catch (NetworkInformationException e)
            {
                EngineLog.Warning("The network interfaces could not be listed: " + e.Message);
                return NetworkReachability.NotReachable;
            }
            var found = NetworkReachability.NotReachable;
            for (int i = 0; i < interfaces.Length; i++)
            {
                var ni = interfaces[i];
                if (ni.OperationalStatus != OperationalStatus.Up || ni.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)
                {
                    continue;
                }
                if (ni.NetworkInterfaceType is not (NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2))
                {
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
                found = NetworkReachability.ReachableViaCarrierDataNetwork;
            }
            return found;
        }
    }

    /// <inheritdoc/>
    public IPAddress[] GetHostAddresses(string host) => Dns.GetHostAddresses(host);

    /// <inheritdoc/>
    public Task<IPAddress[]> GetHostAddressesAsync(string host) => Dns.GetHostAddressesAsync(host);

    /// <inheritdoc/>
    public IPingProbe StartPing(string address) => new SystemPing(address);
}
