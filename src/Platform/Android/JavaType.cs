namespace Platform.Android;

/// <summary>The value kinds that cross the Java bridge: what a method takes and what it answers.</summary>
public enum JavaType
{
    Void,
    Int,
    Long,
    Bool,
    String,

    /// <summary>A Java object, seen by the host as an <see cref="AndroidJavaObject"/> handle.</summary>
    Object,

    /// <summary>A host runnable (<see cref="AndroidJavaRunnable"/>).</summary>
    Runnable,
}
