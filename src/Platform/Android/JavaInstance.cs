namespace Platform.Android;

/// <summary>An object of a desktop Java class: what a constructor, a static field or a method hands out.</summary>
public sealed class JavaInstance
{
    public JavaInstance(JavaClassDefinition javaClass)
    {
        ArgumentNullException.ThrowIfNull(javaClass);
        Class = javaClass;
    }

    public JavaClassDefinition Class { get; }
}
