namespace Platform.Services;

/// <summary>One handled exception as the crash reporter received it.</summary>
public sealed record CrashReport(string Name, string Message, string StackTrace);
