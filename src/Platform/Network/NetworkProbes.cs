namespace Platform.Network;

/// <summary>The probes the app uses: the machine's own unless a test has put others in. Main thread.</summary>
public static class NetworkProbes
{
    static INetworkProbes? s_current;

    public static INetworkProbes Current
    {
        get => s_current ??= new SystemNetworkProbes();
        set => s_current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Back to the machine's probes.</summary>
    public static void Reset() => s_current = null;
}
