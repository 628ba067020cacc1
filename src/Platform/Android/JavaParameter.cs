namespace Platform.Android;

/// <summary>One parameter of a Java method: its name (what the journal calls the value) and its kind.</summary>
public readonly record struct JavaParameter(string Name, JavaType Type)
{
    public static JavaParameter Text(string name) => new(name, JavaType.String);

    public static JavaParameter Int(string name) => new(name, JavaType.Int);

    public static JavaParameter Long(string name) => new(name, JavaType.Long);

    public static JavaParameter Bool(string name) => new(name, JavaType.Bool);

    public static JavaParameter Runnable(string name) => new(name, JavaType.Runnable);

    public static JavaParameter Object(string name) => new(name, JavaType.Object);
}
