namespace DevServer.Core;

/// <summary>How a reply's body is delimited on the wire.</summary>
public enum HttpFraming
{
    /// <summary>A Content-Length header.</summary>
    Length = 0,

    /// <summary>Neither length nor chunking: the server closes the connection after the body.</summary>
    None = 1,

    /// <summary>Transfer-Encoding: chunked, in several chunks.</summary>
    Chunked = 2,
}
