namespace Platform.Android;

/// <summary>
/// A desktop Java class as the bridge finds it by name: its static methods, the methods of its
/// objects, its static fields and whether it can be constructed. Built once when it is
/// registered and only read afterwards, so any thread may look it up.
/// </summary>
public sealed class JavaClassDefinition
{
    readonly List<JavaMethod> _statics = new();
    readonly List<JavaMethod> _methods = new();
    readonly Dictionary<string, Func<object?>> _fields = new(StringComparer.Ordinal);
    JavaParameter[]? _constructor;

    public JavaClassDefinition(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    /// <summary>The fully qualified Java name ("com.lumetra.util.Util").</summary>
    public string Name { get; }

    public IReadOnlyList<JavaMethod> StaticMethods => _statics;

    public IReadOnlyList<JavaMethod> Methods => _methods;

    public JavaClassDefinition Static(string name, JavaType returns, Func<JavaCall, object?> body, params JavaParameter[] parameters)
    {
        _statics.Add(new JavaMethod(name, returns, body, parameters));
        return this;
    }

    /// <summary>A method of this class's objects.</summary>
    public JavaClassDefinition Method(string name, JavaType returns, Func<JavaCall, object?> body, params JavaParameter[] parameters)
    {
        _methods.Add(new JavaMethod(name, returns, body, parameters));
        return this;
    }

    /// <summary>A static field; the getter answers a value or a <see cref="JavaInstance"/>.</summary>
    public JavaClassDefinition Field(string name, Func<object?> getter)
    {
        _fields[name] = getter;
        return this;
    }

    /// <summary>Lets the host make objects of this class with these arguments.</summary>
    public JavaClassDefinition Constructor(params JavaParameter[] parameters)
    {
        _constructor = parameters;
        return this;
    }

    /// <summary>Whether any method of this name exists, static or not.</summary>
    public bool HasMethodNamed(string name)
    {
        foreach (var m in _statics)
        {
            if (m.Name == name)
            {
                return true;
            }
        }
        foreach (var m in _methods)
        {
            if (m.Name == name)
            {
                return true;
            }
        }
        return false;
    }

    internal JavaMethod FindStatic(string name, object?[] args) => Find(_statics, "static method", name, args);

    internal JavaMethod FindMethod(string name, object?[] args) => Find(_methods, "method", name, args);

    internal object? GetField(string name)
    {
        if (!_fields.TryGetValue(name, out var getter))
        {
            throw new AndroidJavaException($"java.lang.NoSuchFieldError: no static field '{name}' in class {Name}");
        }
        return getter();
    }

    internal JavaInstance Construct(object?[] args)
    {
        var probe = new JavaMethod("<init>", JavaType.Void, static _ => null, _constructor ?? []);
        if (_constructor is null || !probe.Accepts(args))
        {
            throw new AndroidJavaException($"java.lang.NoSuchMethodError: no constructor {JavaMethod.ArgumentTypes(args)} in class {Name}");
        }
        return new JavaInstance(this);
    }

    JavaMethod Find(List<JavaMethod> methods, string kind, string name, object?[] args)
    {
        foreach (var m in methods)
        {
            if (m.Name == name && m.Accepts(args))
            {
                return m;
            }
        }
        throw new AndroidJavaException($"java.lang.NoSuchMethodError: no {kind} '{name}{JavaMethod.ArgumentTypes(args)}' in class {Name}");
    }
}
