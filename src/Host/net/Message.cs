namespace Norvale.TCP;

/// <summary>
/// One transport event on its way to the main thread. <paramref name="data"/> is the received frame
/// without its length field for <see cref="EventType.Data"/>, and none for the other two events.
/// </summary>
/// <param name="connectionId">Always 0: a client has one connection.</param>
public readonly record struct Message(int connectionId, EventType eventType, byte[]? data);
