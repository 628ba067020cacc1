namespace Bindings.Generator;

/// <summary>A delegate type's callback class (script function -> host delegate) and its registration; one per type per assembly.</summary>
internal sealed record DelegateOutput(string Key, string Source, string Registration);
