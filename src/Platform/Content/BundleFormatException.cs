namespace Platform.Content;

/// <summary>The bytes at the given place are not a readable bundle: wrong prelude, truncated, or a broken index.</summary>
public sealed class BundleFormatException : Exception
{
    public BundleFormatException(string message) : base(message)
    {
    }

    public BundleFormatException(string message, Exception inner) : base(message, inner)
    {
    }
}
