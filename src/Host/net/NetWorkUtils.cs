using System.Collections;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.ExceptionServices;
using System.Text;
using Host.App;
using Host.UI;
using Platform.Android;
using Platform.Engine;
using Platform.Network;
using Platform.Scripting;

namespace Host.Net;

/// <summary>
/// The network checks: opening the network-check view, the platform's reachability, the network
/// permission, name resolution and a ping with a time limit. Static (a constructed instance holds
/// nothing, it only lets the scripts write <c>NetWorkUtils.New()</c>); main thread only. The
/// network itself is looked at through <see cref="NetworkProbes.Current"/>.
/// </summary>
[ScriptVisible]
public sealed class NetWorkUtils
{
    public const string NET_WORK_PERMISSION = "android.permission.INTERNET";

    /// <summary>Environment variable naming the public host the check pings after the app's own server.</summary>
    [ScriptHidden]
    public const string PublicHostVariable = "HOST_NETCHECK_PUBLIC_HOST";

    const string WifiStatePermission = "android.permission.ACCESS_WIFI_STATE";
    const string NetworkStatePermission = "android.permission.ACCESS_NETWORK_STATE";
    const string ActivityClass = "android.app.Activity";
    const int PermissionGranted = 0;

    // The ping is looked at once at once and after each wait, for at most 52 waits: about 5.2 s.
    const double PingInterval = 0.1;
    const int LastPingCount = 51;

    static readonly WaitForSeconds s_pingWait = new(PingInterval);

    /// <summary>Answers a ping: its round trip in milliseconds (-1 without an answer) and the resolution error ("" when none).</summary>
    public delegate void PingCallBack(int time, string error);

    /// <summary>The well-known public host pinged when the app's server does not answer (a setting).</summary>
    public static string PublicHost { get; set; } = DefaultPublicHost();

    /// <summary>
    /// Puts the network-check view below the UI root and starts it. A view that cannot be made
    /// answers at once as if it had been closed, so whoever waits on the answer offers its own way
    /// on again instead of leaving the player with nothing to press.
    /// </summary>
    public static void OpenNetworkDetection(bool canSkip)
    {
        try
        {
            var template = IMO.ResourcesManager.Load(PokerConst.NetDetectionViewPath)
                ?? throw new InvalidOperationException("The network-check template " + PokerConst.NetDetectionViewPath + " is missing.");
            var node = Node.Instantiate(template, IMO.UIRoot);
            node.LocalPosition = System.Numerics.Vector3.Zero;
            node.LocalScale = System.Numerics.Vector3.One;
            node.SetActive(true);
            var view = node.GetComponent<NetWorkDetectionView>();
            if (view is null)
            {
                EngineObject.Destroy(node);
                throw new InvalidOperationException("The network-check template " + PokerConst.NetDetectionViewPath + " has no " + nameof(NetWorkDetectionView) + ".");
            }
            view.canSkip = canSkip;
        }
        catch (Exception e)
        {
            EngineLog.Error(e.ToString());
            Norvale.Net.ZentiroHttpClient.getInstance().ReceiveNetDetectionHandler?.Invoke("{\"btn\":\"close\"}");
        }
    }

    /// <summary>Whether the platform reports a way to the internet (carrier data or a local network).</summary>
    public static bool IsConnectedNetwork()
    {
        if (NetworkProbes.Current.Reachability == NetworkReachability.NotReachable)
        {
            EngineLog.Info("NetWorkUtils: the platform reports no network.");
            return false;
        }
        return true;
    }

    /// <summary>Whether the app holds the internet permission; the two network-state permissions are logged beside it.</summary>
    public static bool HasNetWorkPermission()
    {
        int granted = CheckPermission(NET_WORK_PERMISSION);
        int wifi = CheckPermission(WifiStatePermission);
        int state = CheckPermission(NetworkStatePermission);
        Logger.Warning(string.Format(CultureInfo.InvariantCulture, "ACCESS_WIFI_STATE:{0}", wifi)
            + string.Format(CultureInfo.InvariantCulture, "ACCESS_NETWORK_STATE:{0}", state));
        return granted == PermissionGranted;
    }

    /// <summary>Asks the platform for the internet permission when it is not held yet.</summary>
    public static void RequestNetWorkPermission()
    {
        if (CheckPermission(NET_WORK_PERMISSION) != PermissionGranted)
        {
            AndroidLayer.CallStatic(ActivityClass, "requestPermissions", NET_WORK_PERMISSION);
        }
    }

    /// <summary>
    /// The first IPv4 or IPv6 address of the host as text, or "" when it has none. A failed
    /// look-up leaves "{code}>>{message}" in <paramref name="error"/>; other failures are raised.
    /// </summary>
    public static string ResolveHostNameToIP(string host, out string error)
    {
        error = string.Empty;
        IPAddress[] addresses;
        try
        {
            addresses = NetworkProbes.Current.GetHostAddresses(host);
        }
        catch (SocketException e)
        {
            error = Describe(e);
            return string.Empty;
        }
        return FirstAddress(addresses);
    }

    /// <summary>
    /// Pings the host and calls <paramref name="callback"/> once with the round trip, or -1 when no
    /// answer came within about 5.2 s. The caller runs it as a routine. The name is looked up
    /// without holding the frame; a slow look-up spends the same waits as the ping.
    /// </summary>
    public static IEnumerator PingCheck(string hostName, PingCallBack? callback)
    {
        var lookup = HostLookup.Start(hostName);
        int counter = 0;
        bool outOfTime = false;
        while (!lookup.Done)
        {
            yield return s_pingWait;
            if (counter >= LastPingCount)
            {
                outOfTime = true;
                break;
            }
            counter++;
        }
        if (lookup.Done && lookup.Failure is { } failure)
        {
            ExceptionDispatchInfo.Throw(failure);
        }
        // A name that does not resolve pings the empty address, which never answers.
        var ping = NetworkProbes.Current.StartPing(lookup.Done ? lookup.Address : string.Empty);
        while (!outOfTime && !ping.IsDone)
        {
            yield return s_pingWait;
            if (counter >= LastPingCount)
            {
                break;
            }
            counter++;
        }
        int time = ping.IsDone ? ping.Time : -1;
        ping.Release();
        callback?.Invoke(time, lookup.Done ? lookup.Error : string.Empty);
    }

    /// <summary>"{code}>>{message}" of a failed look-up.</summary>
    internal static string Describe(SocketException e) =>
        string.Format(CultureInfo.InvariantCulture, "{0}>>{1}", e.ErrorCode, e.Message);

    /// <summary>
    /// The first address of family IPv4 (dotted decimal) or IPv6 (its 16 bytes in lower-case hex,
    /// a ":" before every even byte but the first: eight full groups, never shortened); "" for none.
    /// </summary>
    internal static string FirstAddress(IReadOnlyList<IPAddress> addresses)
    {
        for (int i = 0; i < addresses.Count; i++)
        {
            var address = addresses[i];
            if (address.AddressFamily == AddressFamily.InterNetworkV6)
            {
                var bytes = address.GetAddressBytes();
                var text = new StringBuilder(39);
                for (int b = 0; b < bytes.Length; b++)
                {
                    if (b % 2 == 0 && b > 0)
                    {
                        text.Append(':');
                    }
                    text.Append(bytes[b].ToString("x2", CultureInfo.InvariantCulture));
                }
                return text.ToString();
            }
            if (address.AddressFamily == AddressFamily.InterNetwork)
            {
                var bytes = address.GetAddressBytes();
                return string.Join('.', bytes[0], bytes[1], bytes[2], bytes[3]);
            }
        }
        return string.Empty;
    }

    /// <summary>The host part of a "host" or "host:port" text, the form the hot-update server setting takes.</summary>
    internal static string HostPart(string hostAndPort)
    {
        if (string.IsNullOrEmpty(hostAndPort))
        {
            return string.Empty;
        }
        return Uri.TryCreate("http://" + hostAndPort, UriKind.Absolute, out var uri) && uri.DnsSafeHost.Length > 0
            ? uri.DnsSafeHost
            : hostAndPort;
    }

    static int CheckPermission(string permission)
    {
        return AndroidLayer.CallStatic<int?>(ActivityClass, "checkCallingOrSelfPermission", permission) ?? PermissionGranted;
    }

    static string DefaultPublicHost()
    {
        var value = Environment.GetEnvironmentVariable(PublicHostVariable);
        return string.IsNullOrWhiteSpace(value) ? "www.google.com" : value.Trim();
    }

    /// <summary>
    /// One look-up in flight. The answer may arrive on a pool thread: the fields are written before
    /// <see cref="Done"/>, which the main thread reads first. An answer that is there at once (an
    /// address literal, a fake) is read in the same call.
    /// </summary>
    sealed class HostLookup
    {
        volatile bool _done;

        public bool Done => _done;

        public string Address { get; private set; } = string.Empty;

        public string Error { get; private set; } = string.Empty;

        public Exception? Failure { get; private set; }

        public static HostLookup Start(string host)
        {
            var lookup = new HostLookup();
            _ = lookup.Run(NetworkProbes.Current.GetHostAddressesAsync(host));
            return lookup;
        }

        async Task Run(Task<IPAddress[]> task)
        {
            try
            {
                Address = FirstAddress(await task.ConfigureAwait(false));
            }
            catch (SocketException e)
            {
                Error = Describe(e);
            }
            catch (Exception e)
            {
                Failure = e;
            }
            finally
            {
                _done = true;
            }
        }
    }
}
