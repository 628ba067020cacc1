using System.Net;

namespace Platform.Network;

/// <summary>
/// The platform's means of looking at the network: the reachability state, name resolution and
/// ICMP pings. <see cref="SystemNetworkProbes"/> asks the machine; tests put fakes in
/// <see cref="NetworkProbes.Current"/>.
/// </summary>
public interface INetworkProbes
{
    NetworkReachability Reachability { get; }

    /// <summary>The host's addresses; a failed look-up raises a <see cref="System.Net.Sockets.SocketException"/>.</summary>
    IPAddress[] GetHostAddresses(string host);

    /// <summary>
    /// The same look-up without holding the caller up. A look-up answered at once (an address
    /// literal, a fake) comes back as a finished task.
    /// </summary>
    Task<IPAddress[]> GetHostAddressesAsync(string host);

    /// <summary>Sends one echo request to an address given as text; an empty or unusable address never answers.</summary>
    IPingProbe StartPing(string address);
}
