namespace Platform.Services;

/// <summary>The preview a dynamic link shows when it is shared: title, description and an optional image.</summary>
public sealed record SocialMetaTagParameters(string Title, string Description, Uri? ImageUrl);
