namespace Platform.Services;

/// <summary>What a dynamic link does on iOS and iPad: the app that opens it, its scheme and minimum version, and where it goes without the app.</summary>
public sealed record IOSParameters(string BundleId, Uri FallbackUrl, string CustomScheme, string MinimumVersion, string IPadBundleId, Uri IPadFallbackUrl);
