using System.Net;
using System.Net.Sockets;
using Platform.Network;

namespace Host.Tests.Net;

/// <summary>
/// Network probes with scripted answers: the reachability, the addresses of each name (a name not
/// listed fails as an unknown host) and the ping time of each address (an address not listed
/// never answers). Each ping answers when it is looked at for the <see cref="AnswerAtLook"/>-th time.
/// </summary>
internal sealed class FakeNetworkProbes : INetworkProbes
{
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public Dictionary<string, IPAddress[]> Hosts { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, int> PingTimes { get; } = new(StringComparer.Ordinal);

    /// <summary>1: an answer is there at the first look.</summary>
    public int AnswerAtLook { get; set; } = 1;

    public List<FakePing> Pings { get; } = new();

    public List<string> Lookups { get; } = new();

    /// <summary>A name whose address is <paramref name="address"/> and whose pings take <paramref name="milliseconds"/> (null: never answered).</summary>
    public FakeNetworkProbes Host(string name, string address, int? milliseconds)
    {
        var ip = IPAddress.Parse(address);
        Hosts[name] = [ip];
        if (milliseconds is { } ms)
        {
            PingTimes[ip.ToString()] = ms;
        }
        return this;
    }

    public IPAddress[] GetHostAddresses(string host)
    {
        Lookups.Add(host);
        if (Hosts.TryGetValue(host, out var addresses))
        {
            return addresses;
        }
        throw new SocketException((int)SocketError.HostNotFound);
    }

    public Task<IPAddress[]> GetHostAddressesAsync(string host)
    {
        try
        {
            return Task.FromResult(GetHostAddresses(host));
        }
        catch (SocketException e)
        {
            return Task.FromException<IPAddress[]>(e);
        }
    }

    public IPingProbe StartPing(string address)
    {
        var ping = new FakePing(address, PingTimes.TryGetValue(address, out var ms) ? ms : null, AnswerAtLook);
        Pings.Add(ping);
        return ping;
    }

    internal sealed class FakePing : IPingProbe
    {
        readonly int? _time;
        readonly int _answerAt;
        int _looks;

        public FakePing(string address, int? time, int answerAt)
        {
            Address = address;
            _time = time;
            _answerAt = answerAt;
        }

        public string Address { get; }

        public int Looks => _looks;

        public bool Released { get; private set; }

        public bool IsDone
        {
            get
            {
                _looks++;
                return _time.HasValue && _looks >= _answerAt;
            }
        }

        public int Time => IsDoneQuietly ? _time!.Value : -1;

        bool IsDoneQuietly => _time.HasValue && _looks >= _answerAt;

        public void Release() => Released = true;
    }
}
