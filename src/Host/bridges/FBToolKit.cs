using System.Text.Json;
using Host.App;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;
using Platform.Services;
using Platform.Web;
using Solvane.SDK;

namespace Host.Bridges;

/// <summary>
/// The social-network kit: the one-time start with the app's activation, sign-in, token refresh,
/// shares and posts, the photo upload, app requests, request deletion, the user's details and
/// picture (app events, links and the Android share calls in FBToolKit.Events.cs). Calls go through
/// the wrapper <see cref="FBWrapper"/> to the social client; results reach the scripts through the
/// native funnel, the picture as a texture, always on a later frame than the call. Addresses,
/// request ids and the ids read back are checked before anything is sent. The kit's state is
/// class-level, so a kit made with New behaves as the one instance. Main thread only.
/// </summary>
[ScriptVisible]
public sealed partial class FBToolKit : SDKBehaviour<FBToolKit>
{
    const string NotLoggedIn = "User not logged in!";
    const string UserDetailsFields = "id,name,first_name,last_name,email,link,gender,locale";

    // Ids go into graph paths: digits only, and no longer than the service's ids ever are.
    const int MaxIdDigits = 32;

    static SocialClient? s_client;

    /// <summary>Set by the first start asked for while the client was not started; never cleared, so a start that fails is not asked for again.</summary>
    public static bool facebookInitint { get; private set; }

    internal static SocialClient Client => s_client ??= new SocialClient(SocialGraph.Url);

    [ScriptHidden]
    public override void OnInit() => FacebookInit();

    /// <summary>The one-time start: the client starts, then the app is activated and the Android share set up; the hide-or-show notice goes to the scripts.</summary>
    public static void FacebookInit()
    {
        if (Client.IsInitialized || facebookInitint)
        {
            return;
        }
        facebookInitint = true;
        var wrapper = FBWrapper.Instance;
        wrapper.OnInit = InitFacebookShare;
        wrapper.OnHideApp = OnHideApp;
        wrapper.Init();
    }

    /// <summary>Reports the app as activated once the client has started; otherwise asks for the start.</summary>
    public static void FacebookActivateApp()
    {
        if (Client.IsInitialized)
        {
            FBWrapper.Instance.ActivateApp();
        }
        else
        {
            FacebookInit();
        }
    }

    /// <summary>Sign-in with the read permissions of a JSON array of names; every failure, an unreadable list among them, is answered as "error".</summary>
    public void FacebookLogin(string json)
    {
        try
        {
            if (!Client.IsInitialized)
            {
                Send(NativeEventConst.FB_LOGIN, "error", "Facebook init faild");
                return;
            }
            var permissions = ReadTextArray(json, nameof(FacebookLogin));
            FBWrapper.Instance.Login(permissions, static raw => Send(NativeEventConst.FB_LOGIN, "info", raw));
        }
        catch (Exception e)
        {
            Send(NativeEventConst.FB_LOGIN, "error", e.ToString());
        }
    }

    public void FacebookRefreshAccessToken() =>
        FBWrapper.Instance.RefreshAccessToken(static raw => Send(NativeEventConst.FB_REFRESH_ACCESS_TOKEN, "info", raw));

    public void FacebookLogout()
    {
        if (Client.IsLoggedIn)
        {
            FBWrapper.Instance.Logout();
        }
    }

    /// <summary>The feed share dialog. The media source is not used.</summary>
    public void FacebookFeedShare(string toId, string link, string linkName, string linkCaption, string linkDescription, string picture, string mediaSource)
    {
        var linkAddress = WebAddress(link, nameof(link));
        var pictureAddress = WebAddress(picture, nameof(picture));
        FBWrapper.Instance.FeedShare(toId ?? string.Empty, linkAddress, linkName ?? string.Empty, linkCaption ?? string.Empty, linkDescription ?? string.Empty, pictureAddress,
            static raw => Send(NativeEventConst.FB_FEED_SHARE, "info", raw));
    }

    /// <summary>Without an image and a link, a text post of the description to the feed; otherwise a link share.</summary>
    public void FacebookPostToWall(string title, string caption, string description, string image, string link)
    {
        if (string.IsNullOrEmpty(image) && string.IsNullOrEmpty(link))
        {
            FBWrapper.Instance.PostTextToWall(description ?? string.Empty, static raw => Send(NativeEventConst.FB_POST_TO_WALL, "info", raw));
            return;
        }
        var imageAddress = WebAddress(image, nameof(image));
        var linkAddress = WebAddress(link, nameof(link));
        FBWrapper.Instance.PostToWall(title ?? string.Empty, caption ?? string.Empty, description ?? string.Empty, imageAddress, linkAddress,
            static raw => Send(NativeEventConst.FB_POST_TO_WALL, "info", raw));
    }

    /// <summary>
    /// Uploads the picture as PNG with its message. The token is refreshed first (that answer is not
    /// waited for); signed out, the upload follows a second refresh, whatever it answers.
    /// </summary>
    public void FacebookUploadImage(Texture image, string message)
    {
        // Encoded now, so a picture that cannot be encoded fails the script's own call.
        var png = PngEncoder.Encode(image ?? throw new ArgumentNullException(nameof(image)));
        message ??= string.Empty;
        var wrapper = FBWrapper.Instance;
        wrapper.RefreshAccessToken(null);
        if (Client.IsLoggedIn)
        {
            Upload(png, message);
            return;
        }
        EngineLog.Warning(NotLoggedIn);
        wrapper.RefreshAccessToken(_ => Upload(png, message));
    }

    /// <summary>
    /// An app request to friends: to the recipients of toListJson, or, when filtersStr is given, to
    /// whoever that filter offers (the recipients are then dropped). Signed out, only a log line.
    /// </summary>
    public void FacebookShareWithFriends(string title, string message, string data, string? toListJson = null, string filtersStr = "", int? maxRecipients = null)
    {
        IReadOnlyList<string>? to = string.IsNullOrEmpty(toListJson) ? null : ReadTextArray(toListJson, nameof(FacebookShareWithFriends));
        if (!Client.IsLoggedIn)
        {
            EngineLog.Warning(NotLoggedIn);
            return;
        }
        IReadOnlyList<string>? filters = null;
        if (!string.IsNullOrEmpty(filtersStr))
        {
            filters = [filtersStr];
            to = null;
        }
        FBWrapper.Instance.AppRequest(message ?? string.Empty, to, filters, maxRecipients, string.IsNullOrEmpty(data) ? "{}" : data, title ?? string.Empty,
            static raw => Send(NativeEventConst.FB_SHARE_WITH_FRIENDS, "info", raw));
    }

    /// <summary>
    /// Deletes a received app request: the signed-in user's id is asked for, then the request
    /// "{requestID}_{id}" is deleted. Both ids must be digits; a request id that is not fails the
    /// call, an id read back that is not ends it with a warning. Nothing before the client has started.
    /// </summary>
    public void FacebookDelAppRequest(string requestID)
    {
        if (!Client.IsInitialized)
        {
            return;
        }
        if (!IsId(requestID))
        {
            throw new ArgumentException("FacebookDelAppRequest: the request id '" + requestID + "' is not made of digits.", nameof(requestID));
        }
        FBWrapper.Instance.Graph("me?fields=id", WebMethod.Get, raw =>
        {
            var id = ReadTextField(raw, "id");
            if (id is null)
            {
                EngineLog.Warning(string.Format("FacebookDelAppRequest 找不到自己的Facebook ID info ={0}", SecretMask.Scrub(raw)));
                return;
            }
            if (!IsId(id))
            {
                EngineLog.Warning("FacebookDelAppRequest: the user id read back is not made of digits; nothing is deleted.");
                return;
            }
            FBWrapper.Instance.Graph(string.Format("{0}_{1}", requestID, id), WebMethod.Delete, static deleted => Send(NativeEventConst.FB_DEL_APP_REQUEST, "info", deleted));
        });
    }

    public void FacebookGetUserDetails()
    {
        if (!Client.IsLoggedIn)
        {
            EngineLog.Warning(NotLoggedIn);
            return;
        }
        FBWrapper.Instance.GetUserDetails(static raw => Send(NativeEventConst.FB_GET_USER_DETAILS, "info", raw));
    }

    /// <summary>The signed-in user's large profile picture, handed to the "OnFBGetProfilePic" listeners as a texture; a failed download is only logged.</summary>
    public void FacebookGetProfilePic()
    {
        if (!Client.IsLoggedIn)
        {
            EngineLog.Warning(NotLoggedIn);
            return;
        }
        var userId = Client.UserId;
        if (userId is null || !IsId(userId))
        {
            EngineLog.Error("FacebookGetProfilePic: the signed-in user's id is not made of digits; no picture is asked for.");
            return;
        }
        FBWrapper.Instance.GetProfilePicture(userId);
    }

    static void Upload(byte[] png, string message) =>
        FBWrapper.Instance.UploadImage(png, message, static raw => Send(NativeEventConst.FB_UPLOAD_IMAGE, "info", raw));

    static void OnHideApp(bool isShow) => NativeUtils.CallBackToLua(new List<KeyValuePair<string, object?>>
    {
        new(NativeEventConst.EVENT_ID_KEY, NativeEventConst.FB_HIDE_APP),
        new("isShow", isShow),
    });

    static void Send(string method, string key, string text) => NativeUtils.CallBackToLua(new List<KeyValuePair<string, object?>>
    {
        new(NativeEventConst.EVENT_ID_KEY, method),
        new(key, text),
    });

    /// <summary>An address a share or post may carry: none for the empty text, else an absolute http or https address; anything else (a file path among them) fails the call.</summary>
    internal static Uri? WebAddress(string? text, string what)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
            && text.Contains("://", StringComparison.Ordinal))
        {
            return uri;
        }
        throw new ArgumentException(what + ": '" + text + "' is not an absolute http or https address.", what);
    }

    internal static bool IsId(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxIdDigits)
        {
            return false;
        }
        foreach (char c in text)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }
        }
        return true;
    }

    static string[] ReadTextArray(string? json, string caller)
    {
        try
        {
            using var doc = JsonDocument.Parse(json ?? string.Empty);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw new ArgumentException(caller + ": the text is not a JSON array.", nameof(json));
            }
            var items = new string[doc.RootElement.GetArrayLength()];
            int i = 0;
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String)
                {
                    throw new ArgumentException(caller + ": the JSON array holds something other than texts.", nameof(json));
                }
                items[i++] = item.GetString()!;
            }
            return items;
        }
        catch (JsonException e)
        {
            throw new ArgumentException(caller + ": the text is not JSON: " + e.Message, nameof(json), e);
        }
    }

    /// <summary>A value of a JSON object's key as text (a number as its digits); none when the text is no object or lacks the key.</summary>
    static string? ReadTextField(string raw, string key)
    {
        try
        {
            using var doc = JsonDocument.Parse(raw);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(key, out var value))
            {
                return null;
            }
            return value.ValueKind switch
            {
                JsonValueKind.String => value.GetString(),
                JsonValueKind.Null => null,
                _ => value.GetRawText(),
            };
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Starts over: no start asked for, a new client at the graph address now set, no wrapper (tests).</summary>
    internal static void ResetForTests()
    {
        s_client?.DropPending("the kit was reset");
        s_client = null;
        facebookInitint = false;
        FBWrapper.ResetForTests();
    }
}
