using System.Collections;
using Host.App;
using Host.Content;
using Platform.Engine;
using Platform.Rendering;
using Platform.Services;
using Platform.Web;

namespace Host.Bridges;

/// <summary>
/// The scene component that makes the social kit's calls to the social client and keeps the
/// pending result callback of each operation: a newer call of the same operation replaces the
/// callback, and every answer then goes to the newer one. Token refresh, request deletion and the
/// app links keep their callback with the request. It pumps the client's answers each frame, so
/// they reach the kit on the main thread and never inside the call that asked. When its node goes
/// (a scene change), the answers still on their way are dropped with a warning each and the next
/// use makes a new wrapper. Main thread only.
/// </summary>
public sealed class FBWrapper : Behaviour
{
    /// <summary>The app's toolkit node, which takes the wrapper when a scene has one.</summary>
    public const string ToolkitNodeName = "MobileToolkit";

    public const string NodeName = "FacebookWrapper";

    const string NotInitialised = "FB还没初始化，先初始化完成后再调用其它Api!";
    const string GoneReason = "the social network's wrapper node is gone";

    static FBWrapper? instance;

    readonly List<WebRequest> _pictureDownloads = new();

    public Action? OnInit;
    public Action<bool>? OnHideApp;
    public Action<string>? OnLogin;
    public Action<string>? OnPostTextToWall;
    public Action<string>? OnPostToWall;
    public Action<string>? OnImageUpload;
    public Action<string>? OnShareWithFriends;
    public Action<string>? OnGetUserDetails;
    public Action<string>? OnPostFeedShare;

    /// <summary>The one wrapper: on the scene's "MobileToolkit" node when there is one, else on a new "FacebookWrapper" node. Not kept across scene changes.</summary>
    public static FBWrapper Instance
    {
        get
        {
            if (!EngineObject.IsNone(instance))
            {
                return instance!;
            }
            var node = Node.Find(ToolkitNodeName) ?? new Node(NodeName);
            instance = node.AddComponent<FBWrapper>();
            return instance;
        }
    }

    static SocialClient Client => FBToolKit.Client;

    /// <summary>Creation phase: a second wrapper removes its own node.</summary>
    protected override void Awake()
    {
        if (!EngineObject.IsNone(instance) && !ReferenceEquals(instance, this))
        {
            EngineObject.Destroy(Node);
            return;
        }
        instance = this;
    }

    /// <summary>Per-frame phase: hands the client's due answers on.</summary>
    protected override void Update()
    {
        if (ReferenceEquals(instance, this))
        {
            Client.Pump();
        }
    }

    /// <summary>Destroy hook (the node is still reachable): what is still on its way has no receiver any more.</summary>
    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this))
        {
            return;
        }
        instance = null;
        Client.DropPending(GoneReason);
        for (int i = 0; i < _pictureDownloads.Count; i++)
        {
            EngineLog.Warning("The profile picture download was dropped: " + GoneReason);
            _pictureDownloads[i].Dispose();
        }
        _pictureDownloads.Clear();
    }

    public void Init() => Client.Init(OnInitComplete, OnHideUnity);

    /// <summary>Reports the app as activated; before the client has started, a warning only.</summary>
    public void ActivateApp()
    {
        if (!Client.IsInitialized)
        {
            EngineLog.Warning(NotInitialised);
            return;
        }
        Client.ActivateApp();
    }

    public void Login(IReadOnlyList<string> permissions, Action<string> callback)
    {
        OnLogin = callback;
        Client.LogInWithReadPermissions(permissions, static a => Text(instance?.OnLogin, a));
    }

    public void RefreshAccessToken(Action<string>? callback) =>
        Client.RefreshCurrentAccessToken(a =>
        {
            if (callback is not null)
            {
                Text(callback, a);
            }
        });

    public void Logout() => Client.LogOut();

    public void FeedShare(string toId, Uri? link, string linkName, string linkCaption, string linkDescription, Uri? picture, Action<string> callback)
    {
        OnPostFeedShare = callback;
        // The media source never reaches the service.
        Client.FeedShare(toId, link, linkName, linkCaption, linkDescription, picture, string.Empty, static a =>
        {
            LogShare(a);
            Text(instance?.OnPostFeedShare, a);
        });
    }

    /// <summary>A text post of the message to the user's feed.</summary>
    public void PostTextToWall(string description, Action<string> callback)
    {
        Warn("PostTextToWall:::::{0}", description);
        OnPostTextToWall = callback;
        var form = new MultipartForm();
        form.AddText("message", description);
        Client.Graph("me/feed", WebMethod.Post, form, static a =>
        {
            Warn("OnFeedPostTextComplete ::{0} - {1}", a.RawResult, a.Error);
            Text(instance?.OnPostTextToWall, a);
        });
    }

    /// <summary>A link share; the caption only reaches the log.</summary>
    public void PostToWall(string title, string caption, string description, Uri? image, Uri? link, Action<string> callback)
    {
        Warn("PostToWall:::::{0} - {1} - {2}", title, caption, description);
        OnPostToWall = callback;
        Client.ShareDialogMode = SDKUtils.IsInstalled("com.facebook.katana") ? ShareDialogMode.Native : ShareDialogMode.Automatic;
        Client.ShareLink(link, title, description, image, static a =>
        {
            LogShare(a);
            Text(instance?.OnPostToWall, a);
        });
    }

    /// <summary>A photo upload of the PNG with its message.</summary>
    public void UploadImage(byte[] png, string message, Action<string> callback)
    {
        OnImageUpload = callback;
        var form = new MultipartForm();
        form.AddFile("image", "MyImage.png", "image/png", png);
        form.AddText("message", message);
        Client.Graph("me/photos", WebMethod.Post, form, static a => Text(instance?.OnImageUpload, a));
    }

    public void AppRequest(string message, IReadOnlyList<string>? to, IReadOnlyList<string>? filters, int? maxRecipients, string data, string title, Action<string> callback)
    {
        OnShareWithFriends = callback;
        Client.AppRequest(message, to, filters, null, maxRecipients, data, title, static a => Text(instance?.OnShareWithFriends, a));
    }

    public void GetUserDetails(Action<string> callback)
    {
        OnGetUserDetails = callback;
        Client.Graph("/me?fields=id,name,first_name,last_name,email,link,gender,locale", WebMethod.Get, null, static a => Text(instance?.OnGetUserDetails, a));
    }

    /// <summary>A graph request whose answer keeps its own callback and is not logged (the deletion's road).</summary>
    public void Graph(string query, WebMethod method, Action<string> callback) => Client.Graph(query, method, null, a => callback(a.RawResult));

    public void LogAppEvent(string name, float valueToSum, IReadOnlyList<KeyValuePair<string, object?>>? parameters) => Client.LogAppEvent(name, valueToSum, parameters);

    public void LogPurchase(float amount, string currency, IReadOnlyList<KeyValuePair<string, object?>> parameters) => Client.LogPurchase(amount, currency, parameters);

    public void GetAppLink(Action<string> callback) => Client.GetAppLink(a => Text(callback, a));

    public void FetchDeferredAppLink(Action<string> callback) => Client.FetchDeferredAppLinkData(a => Text(callback, a));

    /// <summary>Downloads the user's large profile picture on this node and hands it to the scripts as a texture; a failure is only logged.</summary>
    public void GetProfilePicture(string userId) => StartRoutine(DownloadPicture(userId));

    IEnumerator DownloadPicture(string userId)
    {
        var www = WebRequest.Get(Client.GraphUrl + "/" + userId + "/picture?type=large");
        www.MaxBodyBytes = SocialGraph.MaxPictureBytes;
        www.Timeout = SocialClient.GraphTimeoutSeconds;
        _pictureDownloads.Add(www);
        try
        {
            yield return www.Send();
            if (www.Result != WebRequestResult.Success)
            {
                EngineLog.Error(SecretMask.Scrub(www.Error));
                yield break;
            }
            var texture = WWWFileUtil.DecodeImage(www.Bytes, "ProfilePic_" + userId);
            if (texture is null)
            {
                EngineLog.Error("The profile picture is not a PNG or JPEG image (" + www.Bytes.Length + " bytes); nothing is shown.");
                yield break;
            }
            SDKMgr.Instance.TextureNotifyHandle(NativeEventConst.FB_GET_PROFILE_PIC, texture);
        }
        finally
        {
            _pictureDownloads.Remove(www);
            www.Dispose();
        }
    }

    void OnInitComplete()
    {
        // The service counts the launch before the kit's own completion step runs.
        Client.ActivateApp();
        OnInit?.Invoke();
    }

    void OnHideUnity(bool isGameShown) => OnHideApp?.Invoke(isGameShown);

    /// <summary>Every raw answer handed to a text callback is logged first, its secrets masked.</summary>
    static void Text(Action<string>? callback, SocialAnswer answer)
    {
        Warn("回调数据::{0} ", answer.RawResult);
        callback?.Invoke(answer.RawResult);
    }

    static void LogShare(SocialAnswer answer) => Warn("IShareResult ::{0} - {1}", answer.PostId, answer.Error);

    /// <summary>A warning with each value masked on its own, so a JSON answer is masked by its structure.</summary>
    static void Warn(string format, params string[] values)
    {
        var masked = new object[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            masked[i] = SecretMask.Scrub(values[i] ?? string.Empty);
        }
        EngineLog.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, masked));
    }

    /// <summary>Forgets the wrapper without destroying it (tests start each case from none).</summary>
    internal static void ResetForTests() => instance = null;
}
