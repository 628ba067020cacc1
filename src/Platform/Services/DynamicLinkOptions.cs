using Platform.Scripting;

namespace Platform.Services;

/// <summary>The settings of a short link request; scripts make one with <c>DynamicLinkOptions.New()</c>.</summary>
[ScriptVisible]
public sealed class DynamicLinkOptions
{
    public DynamicLinkPathLength PathLength { get; set; } = DynamicLinkPathLength.Default;
}
