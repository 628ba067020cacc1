namespace ContentBuild;

/// <summary>The content source cannot be built: a bad configuration, a clash of names, an unreadable file.</summary>
public sealed class ContentBuildException : Exception
{
    public ContentBuildException(string message) : base(message)
    {
    }

    public ContentBuildException(string message, Exception inner) : base(message, inner)
    {
    }
}
