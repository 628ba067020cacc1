namespace Platform.Engine;

/// <summary>One line of the engine log.</summary>
public readonly record struct LogEntry(string Condition, string StackTrace, LogType Type);
