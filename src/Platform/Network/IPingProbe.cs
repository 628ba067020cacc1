namespace Platform.Network;

/// <summary>
/// One ICMP echo in flight. It is looked at from the main thread while the answer may arrive on
/// another; a ping that gets no answer is simply never done.
/// </summary>
public interface IPingProbe
{
    /// <summary>The answer came back.</summary>
    bool IsDone { get; }

    /// <summary>Round-trip milliseconds once done; -1 before.</summary>
    int Time { get; }

    /// <summary>Gives the ping's resources back; a late answer is then ignored.</summary>
    void Release();
}
