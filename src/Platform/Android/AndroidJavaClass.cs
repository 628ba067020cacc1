namespace Platform.Android;

/// <summary>
/// A handle of a Java class, opened by name and released when disposed. Opening a class the
/// layer does not have fails at once; a missing method or field fails at the call. Callers
/// open one per call in a using block, so the handle is released before an error reaches them.
/// </summary>
public sealed class AndroidJavaClass : IDisposable
{
    readonly JavaClassDefinition _class;
    bool _released;

    public AndroidJavaClass(string className)
    {
        _class = AndroidLayer.FindClass(className);
        AndroidLayer.HandleOpened();
    }

    public string ClassName => _class.Name;

    public void CallStatic(string method, params object?[] args) =>
        AndroidLayer.Invoke(_class, Checked().FindStatic(method, args ?? [null]), args ?? [null], JavaType.Void);

    public T? CallStatic<T>(string method, params object?[] args)
    {
        args ??= [null];
        var m = Checked().FindStatic(method, args);
        return AndroidLayer.Convert<T>(m, AndroidLayer.Invoke(_class, m, args, AndroidLayer.KindOf<T>()));
    }

    /// <summary>A static field's value; an object comes as a new handle the caller releases.</summary>
    public T? GetStatic<T>(string field)
    {
        var value = Checked().GetField(field);
        return value switch
        {
            null => default,
            JavaInstance instance when typeof(T) == typeof(AndroidJavaObject) => (T)(object)new AndroidJavaObject(instance),
            T t => t,
            _ => throw new AndroidJavaException($"java.lang.NoSuchFieldError: field '{field}' of class {_class.Name} is not a {typeof(T).Name}"),
        };
    }

    /// <summary>Releases the handle; releasing twice does nothing.</summary>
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
        return _class;
    }
}
