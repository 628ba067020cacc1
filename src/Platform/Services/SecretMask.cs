using System.Text.RegularExpressions;

namespace Platform.Services;

/// <summary>
/// Tells secrets from ordinary values before anything reaches a journal or a crash report: by
/// the name a value goes by (anything naming a key, token, secret, session, authorisation,
/// password, signature, cookie or credential, app ids, and a sign-in's bare "code"), and by the
/// value's own look (a "Bearer ..." header value, a JSON web token). A masked value keeps its
/// length and nothing else.
/// Safe to call from any thread.
/// </summary>
public static partial class SecretMask
{
    static readonly string[] s_nameMarks =
        ["key", "token", "secret", "session", "auth", "pass", "pwd", "sign", "cookie", "credential", "appid", "app_id"];

    // Matched whole: an authorisation code often goes by "code" alone, while "stateCode" or
    // "priceCurrencyCode" in the same answers are ordinary values.
    static readonly string[] s_exactNames = ["code"];

    const string Masked = "***(";

    /// <summary>Whether a value of that name is a secret (the marks are looked for anywhere in it, the exact names as the whole name, ignoring case).</summary>
    public static bool IsSecretName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // A free text's pairs come with their quotes ("\"code\": ...").
        var bare = name.AsSpan().Trim("\"'");
        foreach (var exact in s_exactNames)
        {
            if (bare.Equals(exact, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        foreach (var mark in s_nameMarks)
        {
            if (name.Contains(mark, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether the value itself is a credential: a bearer authorisation or a JSON web token.</summary>
    public static bool LooksLikeToken(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var trimmed = value.Trim();
        if (trimmed.StartsWith("bearer ", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        var jwt = Jwt().Match(trimmed);
        return jwt.Success && jwt.Index == 0 && jwt.Length == trimmed.Length;
    }

    /// <summary>Keeps the length and nothing else of the value.</summary>
    public static string Mask(string value) => value.Length == 0 ? string.Empty : $"{Masked}{value.Length})";

    /// <summary>
    /// Masks the secrets inside a free text (an error message, a stack trace, a URL, a JSON body):
    /// bearer tokens and JSON web tokens wherever they stand, and the value of every
    /// "name=value", "name: value" or "\"name\": \"value\"" pair whose name is a secret's. A whole
    /// JSON text is masked by its structure instead, JSON inside its string values included, and
    /// comes back written compactly.
    /// </summary>
    public static string Scrub(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0)
        {
            return text;
        }
        if (TryMaskJson(text) is { } json)
        {
            return json;
        }
        text = Bearer().Replace(text, static m => m.Groups["scheme"].Value + Mask(m.Groups["token"].Value));
        text = Jwt().Replace(text, static m => Mask(m.Value));
        return Pair().Replace(text, static m =>
        {
            var value = m.Groups["value"].Value;
            if (value.Contains(Masked, StringComparison.Ordinal) || !IsSecretName(m.Groups["name"].Value))
            {
                return m.Value;
            }
            // A quoted value keeps its quotes, so a JSON text stays JSON.
            char first = value[0];
            var masked = (first is '"' or '\'') && value.Length >= 2 && value[^1] == first
                ? first + Mask(value[1..^1]) + first
                : Mask(value);
            return m.Groups["name"].Value + m.Groups["separator"].Value + masked;
        });
    }

    [GeneratedRegex(@"(?<scheme>\bbearer\s+)(?<token>[A-Za-z0-9\-._~+/]+=*)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Bearer();

    // Header and payload are base64url JSON objects, so both start with "eyJ" ("{\"").
    [GeneratedRegex(@"\beyJ[A-Za-z0-9_\-]{2,}\.[A-Za-z0-9_\-]{2,}\.[A-Za-z0-9_\-]*", RegexOptions.CultureInvariant)]
    private static partial Regex Jwt();

    // A name (quoted or not), "=" or ":", then a quoted or bare value, or one masked already
    // (a bearer token's). ":line 12" after a file name is a stack frame's position, not a pair.
    // A bare value stops at "?", so an address's scheme ("https:") does not swallow its query's first pair.
    [GeneratedRegex(@"(?<name>""[^""\s]{1,64}""|'[^'\s]{1,64}'|[A-Za-z0-9_.\-]{1,64})(?<separator>\s*[=:]\s*)(?!line \d)(?<value>""(?:[^""\\]|\\.)*""|'[^']*'|(?i:bearer\s+)?\*\*\*\(\d+\)|[^\s&,;""'<>(){}\[\]?]+)", RegexOptions.CultureInvariant)]
    private static partial Regex Pair();
}
