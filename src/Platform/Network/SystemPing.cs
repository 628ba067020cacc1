using System.Net;
using System.Net.NetworkInformation;
using Platform.Engine;

namespace Platform.Network;

/// <summary>
/// One echo through .NET's <see cref="Ping"/>. On Linux that needs a raw or unprivileged ICMP
/// socket, or the system's ping tool; where none of them works the send fails, and any failure
/// (no answer, no permission, an unusable address) leaves the probe never done, which is what
/// its readers expect of a host that does not answer.
/// </summary>
/// <remarks>The answer arrives on a pool thread; the main thread only reads the two volatile fields.</remarks>
public sealed class SystemPing : IPingProbe
{
    // Longer than anyone looks (about 5.2 s), so a slow answer is still seen, yet the send ends.
    static readonly TimeSpan SendTimeout = TimeSpan.FromSeconds(6);

    readonly CancellationTokenSource _cancel = new();
    volatile bool _done;
    volatile int _time = -1;
    volatile bool _released;

    public SystemPing(string address)
    {
        if (string.IsNullOrEmpty(address) || !IPAddress.TryParse(address, out var ip))
        {
            return;
        }
        _ = SendAsync(ip);
    }

    /// <inheritdoc/>
    public bool IsDone => _done;

    /// <inheritdoc/>
    public int Time => _time;

    /// <inheritdoc/>
    public void Release()
    {
        if (_released)
        {
            return;
        }
        _released = true;
        _cancel.Cancel();
    }

    async Task SendAsync(IPAddress address)
    {
        var ping = new Ping();
        try
        {
            var reply = await ping.SendPingAsync(address, SendTimeout, null, null, _cancel.Token).ConfigureAwait(false);
            if (reply.Status == IPStatus.Success && !_released)
            {
                _time = (int)Math.Min(int.MaxValue, reply.RoundtripTime);
                _done = true;
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            EngineLog.Warning("Ping to " + address + " could not be sent: " + e.Message);
        }
        finally
        {
            // The token source holds no timer or handle, so it is left to the collector; disposing
            // it here would race a Release on the main thread.
            ping.Dispose();
        }
    }
}
