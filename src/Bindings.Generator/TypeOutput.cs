namespace Bindings.Generator;

/// <summary>What one script-visible type contributes: its binding source, its registration call, the delegate types its members use, and its section of the script reference.</summary>
internal sealed record TypeOutput(
    string FullName,
    string HintName,
    string Source,
    string Registration,
    EquatableArray<DelegateOutput> Delegates,
    string Reference);
