using Platform.Scripting;

namespace Platform.Services;

/// <summary>How long the path of a short link is: the service's default, short (4 characters) or unguessable (17).</summary>
[ScriptVisible]
public enum DynamicLinkPathLength
{
    Default = 0,
    Short = 1,
    Unguessable = 2,
}
