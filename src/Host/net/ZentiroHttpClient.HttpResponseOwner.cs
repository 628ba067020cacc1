namespace Norvale.Net;

public sealed partial class ZentiroHttpClient
{
    /// <summary>One queued reply. An entry with <see cref="Data"/> is a byte reply, any other a text reply.</summary>
    public sealed class HttpResponseOwner
    {
        public HttpResponseOwner(string cmdId, string result)
        {
            CmdId = cmdId ?? string.Empty;
            Result = result ?? string.Empty;
        }

        public HttpResponseOwner(string cmdId, byte[] data)
        {
            CmdId = cmdId ?? string.Empty;
            Result = string.Empty;
            Data = data;
        }

        /// <summary>The id the reply is delivered under.</summary>
        public string CmdId { get; }

        /// <summary>The text reply or the error text.</summary>
        public string Result { get; }

        public byte[]? Data { get; }
    }
}
