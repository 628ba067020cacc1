namespace Platform.Android;

/// <summary>
/// The arguments of one call as a desktop Java method receives them. The bridge has matched them
/// against the method's parameters already, so each accessor only reads its kind.
/// </summary>
public readonly struct JavaCall
{
    readonly object?[] _args;

    internal JavaCall(JavaMethod method, object?[] args)
    {
        Method = method;
        _args = args;
    }

    public JavaMethod Method { get; }

    public int Count => _args.Length;

    /// <summary>A string argument; Java passes a missing string as null.</summary>
    public string? Text(int index) => (string?)_args[index];

    /// <summary>A string argument, the empty text for null.</summary>
    public string TextOrEmpty(int index) => (string?)_args[index] ?? string.Empty;

    public int Int(int index) => (int)_args[index]!;

    public long Long(int index) => (long)_args[index]!;

    public bool Bool(int index) => (bool)_args[index]!;

    public AndroidJavaRunnable? Runnable(int index) => (AndroidJavaRunnable?)_args[index];
}
