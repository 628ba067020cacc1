using System.Globalization;
using Platform.Engine;
using Platform.Services;

namespace Platform.Android;

/// <summary>
/// The desktop stand-in for the app's Android layer: a registry of Java classes by full name, each
/// a desktop implementation, reached through <see cref="AndroidJavaClass"/> and
/// <see cref="AndroidJavaObject"/> handles as on a phone. A class or method the layer does not
/// have fails with <see cref="AndroidJavaException"/> in the caller, as a missing Java class would.
/// Every call is journaled (service "android", secrets masked). Answers that a phone sends later
/// go through <see cref="AndroidMessages"/>, delivered on the main thread between frames.
/// Any thread may call (the UI thread's runnables do); the registry takes a lock.
/// </summary>
public static class AndroidLayer
{
    /// <summary>The journal's service name for the layer's calls and the answers it posts.</summary>
    public const string JournalService = "android";

    /// <summary>Device API level: 0 off Android.</summary>
    public const int ApiLevel = 0;

    static readonly object s_gate = new();
    static readonly Dictionary<string, JavaClassDefinition> s_classes = new(StringComparer.Ordinal);
    static int s_openHandles;

    static AndroidLayer()
    {
        DesktopClasses.RegisterAll();
    }

    /// <summary>
    /// Whether the bridges take the road of a phone with this layer: true on the desktop. Tests of
    /// what the bridges do on other platforms switch it off.
    /// </summary>
    public static bool IsPresent { get; set; } = true;

    /// <summary>Class and object handles opened and not yet released.</summary>
    public static int OpenHandles => Volatile.Read(ref s_openHandles);

    /// <summary>Adds a class, or replaces the one of that name; answers the one replaced, if any.</summary>
    public static JavaClassDefinition? Register(JavaClassDefinition javaClass)
    {
        ArgumentNullException.ThrowIfNull(javaClass);
        lock (s_gate)
        {
            s_classes.TryGetValue(javaClass.Name, out var previous);
            s_classes[javaClass.Name] = javaClass;
            return previous;
        }
    }

    /// <summary>Removes a class; answers it, or null when there was none.</summary>
    public static JavaClassDefinition? Unregister(string className)
    {
        lock (s_gate)
        {
            return s_classes.Remove(className, out var previous) ? previous : null;
        }
    }

    public static bool HasClass(string className)
    {
        lock (s_gate)
        {
            return s_classes.ContainsKey(className);
        }
    }

    /// <summary>Whether some registered class has a method of that name (the scenario's call names are checked against it).</summary>
    public static bool HasMethodNamed(string method)
    {
        lock (s_gate)
        {
            foreach (var c in s_classes.Values)
            {
                if (c.HasMethodNamed(method))
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Calls a static method through a handle opened for the call and released before anything reaches the caller.</summary>
    public static void CallStatic(string className, string method, params object?[] args)
    {
        using var javaClass = new AndroidJavaClass(className);
        javaClass.CallStatic(method, args);
    }

    /// <summary>The result of a static method, through a handle opened for the call and released before anything reaches the caller.</summary>
    public static T? CallStatic<T>(string className, string method, params object?[] args)
    {
        using var javaClass = new AndroidJavaClass(className);
        return javaClass.CallStatic<T>(method, args);
    }

    /// <summary>Free bytes of the drive that holds the folder (0 when it cannot be read).</summary>
    public static long FreeBytes(string folder)
    {
        try
        {
            // The drive is found from the nearest folder that exists.
            var dir = new DirectoryInfo(Path.GetFullPath(folder));
            while (!dir.Exists && dir.Parent is not null)
            {
                dir = dir.Parent;
            }
            return new DriveInfo(dir.FullName).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Free disk space could not be read: " + e.Message);
            return 0;
        }
    }

    /// <summary>
    /// The language code the phone's layer would report for a locale: ISO 639-1 codes, with the
    /// codes Android keeps for Filipino ("fil", also for Tagalog) and Indonesian ("in"); "" when unknown.
    /// </summary>
    public static string SystemLanguage(CultureInfo culture)
    {
        if (culture.Equals(CultureInfo.InvariantCulture))
        {
            return string.Empty;
        }
        var code = culture.TwoLetterISOLanguageName;
        return code switch
        {
            "tl" or "fil" => "fil",
            "id" => "in",
            "iv" => string.Empty,
            _ => code,
        };
    }

    internal static JavaClassDefinition FindClass(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        lock (s_gate)
        {
            if (s_classes.TryGetValue(className, out var javaClass))
            {
                return javaClass;
            }
        }
        throw new AndroidJavaException("java.lang.ClassNotFoundException: " + className);
    }

    internal static void HandleOpened() => Interlocked.Increment(ref s_openHandles);

    internal static void HandleReleased() => Interlocked.Decrement(ref s_openHandles);

    /// <summary>
    /// Runs a found method: journals it, checks that its result kind is the one asked for (a void
    /// call takes any), and turns an exception of the desktop body into the bridge's error.
    /// </summary>
    internal static object? Invoke(JavaClassDefinition javaClass, JavaMethod method, object?[] args, JavaType asked)
    {
        if (asked != JavaType.Void && asked != method.Returns)
        {
            throw new AndroidJavaException(
                $"java.lang.NoSuchMethodError: '{method.Name}{JavaMethod.ArgumentTypes(args)}' of class {javaClass.Name} returns {JavaMethod.TypeName(method.Returns)}, not {JavaMethod.TypeName(asked)}");
        }
        Journal(javaClass.Name + "." + method.Name, method, args);
        try
        {
            return method.Invoke(args);
        }
        catch (AndroidJavaException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new AndroidJavaException($"java.lang.RuntimeException: {javaClass.Name}.{method.Name}: {e.Message}", e);
        }
    }

    internal static JavaType KindOf<T>()
    {
        // An int? or bool? asks for the same Java result as int or bool.
        var t = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (t == typeof(int))
        {
            return JavaType.Int;
        }
        if (t == typeof(long))
        {
            return JavaType.Long;
        }
        if (t == typeof(bool))
        {
            return JavaType.Bool;
        }
        if (t == typeof(string))
        {
            return JavaType.String;
        }
        if (t == typeof(AndroidJavaObject))
        {
            return JavaType.Object;
        }
        throw new AndroidJavaException($"java.lang.IllegalArgumentException: {t.Name} does not cross the Java bridge");
    }

    internal static T? Convert<T>(JavaMethod method, object? result)
    {
        if (result is JavaInstance instance)
        {
            return (T)(object)new AndroidJavaObject(instance);
        }
        if (result is null)
        {
            if (default(T) is not null)
            {
                throw new AndroidJavaException($"java.lang.NullPointerException: {method.Name} answered null for a {JavaMethod.TypeName(method.Returns)}");
            }
            return default;
        }
        return (T)result;
    }

    static void Journal(string call, JavaMethod method, object?[] args)
    {
        var values = new (string Name, string? Value)[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            values[i] = (method.Parameters[i].Name, JavaMethod.ArgumentText(args[i]));
        }
        ServiceJournal.Record(JournalService, call, values);
    }
}
