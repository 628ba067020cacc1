namespace Platform.Android;

/// <summary>
/// A handle of a Java object: made with <c>new AndroidJavaObject(className, args)</c>, or handed
/// out by a static method or field. Released when disposed.
/// </summary>
public sealed class AndroidJavaObject : IDisposable
{
    readonly JavaInstance _instance;
    bool _released;

    /// <summary>Constructs a new object of the class with the arguments.</summary>
    public AndroidJavaObject(string className, params object?[] args)
        : this(AndroidLayer.FindClass(className).Construct(args ?? [null]))
    {
    }

    internal AndroidJavaObject(JavaInstance instance)
    {
        _instance = instance;
        AndroidLayer.HandleOpened();
    }

    public string ClassName => _instance.Class.Name;

    public void Call(string method, params object?[] args) =>
        AndroidLayer.Invoke(_instance.Class, Checked().FindMethod(method, args ?? [null]), args ?? [null], JavaType.Void);

    public T? Call<T>(string method, params object?[] args)
    {
        args ??= [null];
        var m = Checked().FindMethod(method, args);
        return AndroidLayer.Convert<T>(m, AndroidLayer.Invoke(_instance.Class, m, args, AndroidLayer.KindOf<T>()));
    }

    public void Dispose()
    {
        if (_released)
        {
            return;
        }
        _released = true;
        AndroidLayer.HandleReleased();
    }

    JavaClassDefinition Checked()
    {
        ObjectDisposedException.ThrowIf(_released, this);
        return _instance.Class;
    }
}
