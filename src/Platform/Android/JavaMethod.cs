using System.Globalization;

namespace Platform.Android;

/// <summary>
/// One method of a desktop Java class: its name, its parameters and its result kind, and the body
/// that answers it. Two methods of one class may share a name when their parameters differ, as
/// Java overloads do.
/// </summary>
public sealed class JavaMethod
{
    readonly Func<JavaCall, object?> _body;

    public JavaMethod(string name, JavaType returns, Func<JavaCall, object?> body, params JavaParameter[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(body);
        Name = name;
        Returns = returns;
        Parameters = parameters;
        _body = body;
    }

    public string Name { get; }

    public JavaType Returns { get; }

    public IReadOnlyList<JavaParameter> Parameters { get; }

    /// <summary>Whether the arguments fit the parameters one by one (null fits every reference kind).</summary>
    public bool Accepts(object?[] args)
    {
        if (args.Length != Parameters.Count)
        {
            return false;
        }
        for (int i = 0; i < args.Length; i++)
        {
            if (!Fits(Parameters[i].Type, args[i]))
            {
                return false;
            }
        }
        return true;
    }

    internal object? Invoke(object?[] args) => _body(new JavaCall(this, args));

    internal static string TypeName(JavaType type) => type switch
    {
        JavaType.Void => "void",
        JavaType.Int => "int",
        JavaType.Long => "long",
        JavaType.Bool => "boolean",
        JavaType.String => "String",
        JavaType.Object => "Object",
        JavaType.Runnable => "Runnable",
        _ => type.ToString(),
    };

    internal static string ArgumentTypes(object?[] args) => "(" + string.Join(",", args.Select(ArgumentTypeName)) + ")";

    /// <summary>How an argument reads in the journal: strings as they are, numbers and booleans invariant.</summary>
    internal static string? ArgumentText(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => b ? "true" : "false",
        int i => i.ToString(CultureInfo.InvariantCulture),
        long l => l.ToString(CultureInfo.InvariantCulture),
        AndroidJavaRunnable => "<runnable>",
        AndroidJavaObject o => "<" + o.ClassName + ">",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture),
    };

    static string ArgumentTypeName(object? value) => value switch
    {
        null => "null",
        string => "String",
        int => "int",
        long => "long",
        bool => "boolean",
        AndroidJavaRunnable => "Runnable",
        AndroidJavaObject => "Object",
        _ => value.GetType().Name,
    };

    static bool Fits(JavaType type, object? value) => type switch
    {
        JavaType.Int => value is int,
        JavaType.Long => value is long,
        JavaType.Bool => value is bool,
        JavaType.String => value is null or string,
        JavaType.Object => value is null or AndroidJavaObject,
        JavaType.Runnable => value is null or AndroidJavaRunnable,
        _ => false,
    };
}
