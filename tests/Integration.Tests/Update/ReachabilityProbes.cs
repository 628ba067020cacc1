using System.Net;
using Platform.Network;

namespace Integration.Tests.Update;

/// <summary>The machine's own probes, but with a reachability the test sets (local network unless told).</summary>
internal sealed class ReachabilityProbes : INetworkProbes
{
    readonly SystemNetworkProbes _machine = new();

    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public IPAddress[] GetHostAddresses(string host) => _machine.GetHostAddresses(host);

    public Task<IPAddress[]> GetHostAddressesAsync(string host) => _machine.GetHostAddressesAsync(host);

    public IPingProbe StartPing(string address) => _machine.StartPing(address);
}
