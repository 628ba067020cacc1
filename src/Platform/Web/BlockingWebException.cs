namespace Platform.Web;

/// <summary>A blocking request that got no answer: no connection, a time-out, an abort.</summary>
public sealed class BlockingWebException : Exception
{
    public BlockingWebException(string message, Exception? inner) : base(message, inner)
    {
    }
}
