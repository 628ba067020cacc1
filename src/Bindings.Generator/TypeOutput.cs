namespace Bindings.Generator;

/// <summary>What one script-visible type contributes: its binding source, its registration call, and the delegate types its members use.</summary>
internal sealed record TypeOutput(
    string FullName,
    string HintName,
    string Source,
    string Registration,
    EquatableArray<DelegateOutput> Delegates);
