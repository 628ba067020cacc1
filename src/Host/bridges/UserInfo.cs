using Host.App;

namespace Host.Bridges;

/// <summary>
/// The account of a finished Sign in with Apple, as the platform hands it over. Nothing here is
/// verified: a server must check the id token before it trusts any of it.
/// </summary>
public struct UserInfo
{
    public string userId = string.Empty;
    public string email = string.Empty;
    public string displayName = string.Empty;
    public string idToken = string.Empty;
    public string error = string.Empty;
    public UserDetectionStatus userDetectionStatus;

    public UserInfo()
    {
    }

    /// <summary>The six fields as compact JSON in their order, the status as its number; a missing text is empty.</summary>
    public readonly string ToJson() => FunnelJson.Write(
    [
        new KeyValuePair<string, object?>("userId", userId ?? string.Empty),
        new KeyValuePair<string, object?>("email", email ?? string.Empty),
        new KeyValuePair<string, object?>("displayName", displayName ?? string.Empty),
        new KeyValuePair<string, object?>("idToken", idToken ?? string.Empty),
        new KeyValuePair<string, object?>("error", error ?? string.Empty),
        new KeyValuePair<string, object?>("userDetectionStatus", (int)userDetectionStatus),
    ]);
}
