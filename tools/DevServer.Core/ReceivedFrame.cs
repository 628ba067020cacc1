namespace DevServer.Core;

/// <summary>One frame the game server read, with its raw bytes and its parsed head.</summary>
/// <param name="Connection">The 0-based number of the connection it came on, in accept order.</param>
/// <param name="Raw">The whole frame as it arrived, length field included.</param>
/// <param name="Body">The body as it arrived (still encrypted for mark code 1).</param>
/// <param name="PlainBody">The body in the clear: the body itself for mark code 0, the decrypted body
/// for mark code 1 when the key fits, none when it cannot be decrypted.</param>
public sealed record ReceivedFrame(
    int Connection,
    byte[] Raw,
    ushort CommandId,
    int IndexId,
    short MarkCode,
    short ErrorCode,
    byte[] Body,
    byte[]? PlainBody);
