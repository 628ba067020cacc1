using System.Text;

namespace DevServer.Core;

/// <summary>A reply as the server writes it: the headers exactly as given (name casing included), then the body framed as asked.</summary>
public sealed class HttpReply
{
    public HttpReply(int status, string reason)
    {
        Status = status;
        Reason = reason;
    }

    public int Status { get; }

    public string Reason { get; }

    public List<KeyValuePair<string, string>> Headers { get; } = new();

    public byte[] Body { get; set; } = Array.Empty<byte>();

    public HttpFraming Framing { get; set; } = HttpFraming.Length;

    /// <summary>Never answer: the connection is held open until the server stops.</summary>
    public bool Hang { get; init; }

    /// <summary>
    /// Writes the body itself, straight onto the connection after the head (<see cref="Body"/> and
    /// <see cref="Framing"/> are not used; no length header is added). The connection closes after it.
    /// </summary>
    public Action<Stream>? Streamer { get; init; }

    public static HttpReply Text(int status, string reason, string text, string contentType = "text/plain; charset=utf-8")
    {
        var reply = new HttpReply(status, reason) { Body = Encoding.UTF8.GetBytes(text) };
        reply.Headers.Add(new KeyValuePair<string, string>("Content-Type", contentType));
        return reply;
    }

    public static HttpReply Ok(string text) => Text(200, "OK", text);

    public static HttpReply Json(string json) => Text(200, "OK", json, "application/json; charset=utf-8");

    public static HttpReply Bytes(byte[] body)
    {
        var reply = new HttpReply(200, "OK") { Body = body };
        reply.Headers.Add(new KeyValuePair<string, string>("Content-Type", "application/octet-stream"));
        return reply;
    }

    public HttpReply With(string name, string value)
    {
        Headers.Add(new KeyValuePair<string, string>(name, value));
        return this;
    }
}
