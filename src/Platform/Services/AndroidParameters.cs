namespace Platform.Services;

/// <summary>What a dynamic link does on Android: the app that opens it, from which version, and where it goes without the app.</summary>
public sealed record AndroidParameters(string PackageName, Uri FallbackUrl, int MinimumVersion);
