namespace Norvale.TCP;

/// <summary>What a transport event reports to the main thread.</summary>
public enum EventType
{
    Connected = 0,
    Data = 1,
    Disconnected = 2,
}
