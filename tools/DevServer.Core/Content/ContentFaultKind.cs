namespace DevServer.Core.Content;

/// <summary>What a <see cref="ContentFault"/> does to the replies for its path.</summary>
public enum ContentFaultKind
{
    /// <summary>404 with a short text body.</summary>
    NotFound,

    /// <summary>500 with a short text body.</summary>
    ServerError,

    /// <summary>The whole length is announced, then only <see cref="ContentFault.Bytes"/> body bytes are sent before the connection closes.</summary>
    Truncate,

    /// <summary>The reply is whole, but one byte in the middle of the body is flipped.</summary>
    Corrupt,

    /// <summary>A Range header is ignored: 200 with the whole file.</summary>
    IgnoreRange,

    /// <summary>The first <see cref="ContentFault.Count"/> requests get a 500; later ones are served.</summary>
    FailFirst,

    /// <summary>Headers and <see cref="ContentFault.Bytes"/> body bytes, then nothing until <see cref="ContentServer.ReleaseStalls"/> or disposal.</summary>
    Stall,

    /// <summary>The body is sent at <see cref="ContentFault.BytesPerSecond"/>.</summary>
    Throttle,
}
