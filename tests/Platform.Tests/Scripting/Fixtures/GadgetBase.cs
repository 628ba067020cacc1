using Platform.Scripting;

namespace Platform.Tests.Scripting.Fixtures;

/// <summary>A script-visible base class: its members reach scripts through its own registration only.</summary>
[ScriptVisible]
public class GadgetBase
{
    public string BaseName = "base";

    public virtual string Describe() => "base:" + BaseName;

    public int BaseOnly() => 7;

    public static string BaseStatic() => "static of base";
}
