namespace Platform.Scripting;

/// <summary>A delegate added to a host event for a script function, kept so the same function can remove it.</summary>
internal sealed record EventSubscription(string EventName, IntPtr Identity, Delegate Handler);
