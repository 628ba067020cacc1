namespace Platform.Android;

/// <summary>
/// An error raised on the Java side of the bridge (a missing class, method or field, or an
/// exception inside a Java method), as the host's caller receives it.
/// </summary>
public sealed class AndroidJavaException : Exception
{
    public AndroidJavaException(string message)
        : base(message)
    {
    }

    public AndroidJavaException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
