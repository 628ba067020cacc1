using System.Text;
using Platform.Scripting;

namespace Platform.Services;

/// <summary>
/// A dynamic link before it is shortened: the deep link it leads to, the link domain, and what it
/// does on Android and iOS and in a shared preview. <see cref="LongDynamicLink"/> is the long form
/// the short link service takes.
/// </summary>
[ScriptVisible]
public sealed class DynamicLinkComponents
{
    public DynamicLinkComponents(Uri link, string domainUriPrefix)
    {
        ArgumentNullException.ThrowIfNull(link);
        ArgumentException.ThrowIfNullOrEmpty(domainUriPrefix);
        Link = link;
        DomainUriPrefix = domainUriPrefix;
    }

    [ScriptHidden]
    public Uri Link { get; }

    /// <summary>The deep link as text.</summary>
    public string LinkText => Link.OriginalString;

    public string DomainUriPrefix { get; }

    [ScriptHidden]
    public AndroidParameters? AndroidParameters { get; set; }

    [ScriptHidden]
    public IOSParameters? IOSParameters { get; set; }

    [ScriptHidden]
    public SocialMetaTagParameters? SocialMetaTagParameters { get; set; }

    public bool HasAndroidParameters => AndroidParameters is not null;

    public bool HasIOSParameters => IOSParameters is not null;

    /// <summary>The long link: the domain, then the deep link and every parameter in the query, in a fixed order.</summary>
    public string LongDynamicLink
    {
        get
        {
            var text = new StringBuilder(DomainUriPrefix.TrimEnd('/')).Append('/');
            char separator = '?';
            void Add(string name, string? value)
            {
                if (string.IsNullOrEmpty(value))
                {
                    return;
                }
                text.Append(separator).Append(name).Append('=').Append(Uri.EscapeDataString(value));
                separator = '&';
            }
            Add("link", Link.OriginalString);
            if (AndroidParameters is { } android)
            {
                Add("apn", android.PackageName);
                Add("afl", android.FallbackUrl.OriginalString);
                Add("amv", android.MinimumVersion.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            if (IOSParameters is { } ios)
            {
                Add("ibi", ios.BundleId);
                Add("ifl", ios.FallbackUrl.OriginalString);
                Add("ius", ios.CustomScheme);
                Add("imv", ios.MinimumVersion);
                Add("ipbi", ios.IPadBundleId);
                Add("ipfl", ios.IPadFallbackUrl.OriginalString);
            }
            if (SocialMetaTagParameters is { } social)
            {
                Add("st", social.Title);
                Add("sd", social.Description);
                Add("si", social.ImageUrl?.OriginalString);
            }
            return text.ToString();
        }
    }
}
