using Platform.Scripting;

namespace Sample.Net;

/// <summary>A type outside the host's own namespaces: scripts reach it under its namespace path.</summary>
[ScriptVisible]
public sealed class Client
{
    public string Address { get; set; } = "127.0.0.1";
}
