using System.Text;
using Platform.Engine;

namespace Norvale.TCP;

/// <summary>
/// Measures, per command id, how long a sample of the sent packets waits for the reply that carries
/// the same index id, and keeps a whole-millisecond running mean per command. A diagnostic for host
/// code to switch on: nothing enables it and the scripts do not see it.
/// Main thread only: every entry point runs inside the TCP client's events or is called beside them.
/// </summary>
public sealed class NetRTT
{
    /// <summary>How many sampled packets may await their reply at once.</summary>
    public const int List_Size = 5000;

    /// <summary>Every recorded round trip is capped here, and an overtaken packet ages out as this.</summary>
    public const int MaxRttMs = 5000;

    /// <summary>Overtaken packets this old (5 s in 100-ns ticks) are given up on by <see cref="CheckDiscardList"/>.</summary>
    public const long DiscardAgeTicks = 50_000_000;

    const long TicksPerMs = 10_000;

    // Outgoing index ids run from 10001 up to the int32 maximum, then start again at 10000.
    const int FirstIndexId = 10000;
    const long IndexIdPeriod = (long)int.MaxValue - FirstIndexId + 1;

    bool isEnable;
    readonly Random random;

    /// <summary>Command id to the percentage of its packets that is measured.</summary>
    readonly Dictionary<int, int> listenID = new();

    /// <summary>A ring of the sampled packets awaiting their reply, in sending order.</summary>
    readonly OutputPacket?[] list = new OutputPacket?[List_Size];

    /// <summary>Packets overtaken by a later reply, kept so that their own late reply still counts.</summary>
    readonly List<OutputPacket> discardList = new();

    int index;
    int count;

    /// <summary>Per command, in the order commands were first measured.</summary>
    readonly Dictionary<ushort, RTTStruct> rttList = new();

    static NetRTT? _instance;

    readonly TimeProvider clock;
    readonly long clockOrigin;

    /// <summary>The client whose events the meter is attached to while enabled.</summary>
    TcpClient? attached;

    NetRTT()
        : this(TimeProvider.System, new Random())
    {
    }

    /// <summary>A meter on its own clock and random source, for tests.</summary>
    internal NetRTT(TimeProvider clock, Random random)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(random);
        this.clock = clock;
        this.random = random;
        clockOrigin = clock.GetTimestamp();
    }

    public static NetRTT Instance => _instance ??= new NetRTT();

    public bool IsEnabled => isEnable;

    /// <summary>Sampled packets still awaiting their reply.</summary>
    internal int AwaitingCount => count;

    /// <summary>Ring position of the oldest awaiting packet.</summary>
    internal int OldestPosition => index;

    internal int DiscardedCount => discardList.Count;

    /// <summary>Attaches the meter to the TCP client's connect, send and receive events.</summary>
    public void Enable()
    {
        if (isEnable)
        {
            return;
        }
        isEnable = true;
        var tcp = TcpClient.getInstance();
        attached = tcp;
        tcp.TcpConnectHandler += OnTcpConnect;
        tcp.SendTcpHanler += OnTcpSend;
        tcp.ReceiveTcpHanler += OnTcpReceived;
    }

    /// <summary>Detaches from the client and forgets everything, registrations included.</summary>
    public void Disable()
    {
        if (!isEnable)
        {
            return;
        }
        isEnable = false;
        var tcp = attached;
        attached = null;
        if (tcp is not null)
        {
            tcp.TcpConnectHandler -= OnTcpConnect;
            tcp.SendTcpHanler -= OnTcpSend;
            tcp.ReceiveTcpHanler -= OnTcpReceived;
        }
        Reset();
    }

    /// <summary>Forgets the registrations, the awaiting and overtaken packets and the measured means.</summary>
    public void Reset()
    {
        listenID.Clear();
        ClearSamples();
    }

    /// <summary>Measures <paramref name="rate"/> percent of the packets of command <paramref name="cmd"/>.</summary>
    public void Register(int cmd, int rate)
    {
        if (!listenID.TryAdd(cmd, rate))
        {
            throw new InvalidOperationException("NetRTT: command " + cmd + " is already registered, at " + listenID[cmd] + "%.");
        }
    }

    public void Unregister(int cmd) => listenID.Remove(cmd);

    /// <summary>Three numbers per measured command: command id, mean milliseconds, sample count.</summary>
    public int[] GetRttList()
    {
        var result = new int[rttList.Count * 3];
        int i = 0;
        foreach (var entry in rttList.Values)
        {
            result[i] = entry.cmd;
            result[i + 1] = entry.time;
            result[i + 2] = entry.count;
            i += 3;
        }
        return result;
    }

    /// <summary>"cmd:mean," per measured command.</summary>
    public string GetRTTListString()
    {
        var text = new StringBuilder();
        foreach (var entry in rttList.Values)
        {
            text.Append(entry.cmd).Append(':').Append(entry.time).Append(',');
        }
        return text.ToString();
    }

    public void ClearRTTList() => rttList.Clear();

    /// <summary>
    /// Gives up on overtaken packets sent 5 s ago or more: each counts as a 5000 ms round trip and is
    /// dropped. Younger ones stay for their late reply.
    /// </summary>
    public void CheckDiscardList()
    {
        long now = NowTicks();
        int kept = 0;
        for (int i = 0; i < discardList.Count; i++)
        {
            var pack = discardList[i];
            if (now - pack.time >= DiscardAgeTicks)
            {
                RecordRTT(pack.CommandID, MaxRttMs);
                continue;
            }
            discardList[kept] = pack;
            kept++;
        }
        discardList.RemoveRange(kept, discardList.Count - kept);
    }

    // A new connection's replies say nothing about the old one's packets; what the host asked to
    // measure stays, so commands registered before connecting are measured on the connection.
    void OnTcpConnect(string err) => ClearSamples();

    void OnTcpSend(OutputPacket pack)
    {
        if (!isEnable)
        {
            return;
        }
        if (count >= List_Size)
        {
            EngineLog.Error("NetRTT循环队列满了");
            return;
        }
        if (!listenID.TryGetValue(pack.CommandID, out int rate))
        {
            return;
        }
        if (random.Next(100) >= rate)
        {
            return;
        }
        pack.time = NowTicks();
        list[(index + count) % List_Size] = pack;
        count++;
    }

    void OnTcpReceived(InputPacket pack)
    {
        int reply = pack.IndexID;
        // A late reply to an overtaken packet still counts when nothing else is awaited.
        if (!isEnable || reply <= 0 || (count == 0 && discardList.Count == 0))
        {
            return;
        }
        for (int passed = 0; passed < count; passed++)
        {
            int position = (index + passed) % List_Size;
            var sent = list[position]!;
            if (sent.IndexID == reply)
            {
                // Everything sent before the match was overtaken by this reply.
                for (int k = 0; k < passed; k++)
                {
                    int earlier = (index + k) % List_Size;
                    discardList.Add(list[earlier]!);
                    list[earlier] = null;
                }
                list[position] = null;
                index = (position + 1) % List_Size;
                count -= passed + 1;
                RecordRTT(sent);
                return;
            }
            if (SentLater(sent.IndexID, reply))
            {
                // The ring is in sending order: nothing beyond this packet can be the one replied to.
                break;
            }
        }
        for (int i = 0; i < discardList.Count; i++)
        {
            var late = discardList[i];
            if (late.IndexID == reply)
            {
                discardList.RemoveAt(i);
                RecordRTT(late);
                return;
            }
        }
    }

    void RecordRTT(OutputPacket sent)
    {
        long ms = (NowTicks() - sent.time) / TicksPerMs;
        RecordRTT(sent.CommandID, ms > MaxRttMs ? MaxRttMs : (int)ms);
    }

    void RecordRTT(ushort cmd, int time)
    {
        if (time > MaxRttMs)
        {
            time = MaxRttMs;
        }
        if (!rttList.TryGetValue(cmd, out var entry))
        {
            rttList[cmd] = new RTTStruct(cmd, time, 1);
            return;
        }
        // Whole milliseconds, rounded down, as the means have always been reported; the product
        // is widened so a long-running count cannot overflow it.
        int mean = (int)(((long)entry.time * entry.count + time) / (entry.count + 1));
        rttList[cmd] = new RTTStruct(cmd, mean, entry.count + 1);
    }

    void ClearSamples()
    {
        Array.Clear(list);
        discardList.Clear();
        rttList.Clear();
        index = 0;
        count = 0;
    }

    long NowTicks() => clock.GetElapsedTime(clockOrigin, clock.GetTimestamp()).Ticks;

    /// <summary>
    /// Whether <paramref name="sentId"/> was taken after <paramref name="replyId"/>. Ids rise with
    /// sending order except where the counter wraps from the int32 maximum back to 10000, so the
    /// two are compared by their shortest distance around the counter's cycle, not by value.
    /// </summary>
    internal static bool SentLater(int sentId, int replyId)
    {
        long distance = (long)sentId - replyId;
        if (distance > IndexIdPeriod / 2)
        {
            distance -= IndexIdPeriod;
        }
        else if (distance < -IndexIdPeriod / 2)
        {
            distance += IndexIdPeriod;
        }
        return distance > 0;
    }
}
