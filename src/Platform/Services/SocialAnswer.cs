namespace Platform.Services;

/// <summary>
/// One answer of the social client: the service's raw result text (normally a JSON object), the
/// error text (empty when there is none) and, for a share, the post id (empty otherwise).
/// </summary>
public readonly record struct SocialAnswer(string RawResult, string Error, string PostId);
