namespace DevServer.Core.Content;

/// <summary>One request a <see cref="ContentServer"/> answered: the path below its root, the Range header as sent, the status given.</summary>
public sealed record ContentRequest(string Path, string? Range, int Status, string Version);
