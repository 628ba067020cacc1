using System.Text.Json;
using Host.App;
using Platform.Android;
using Platform.Engine;

namespace Host.Bridges;

/// <summary>
/// The SDK call layer over the Android layer: the SDK object that MainActivity hands out at
/// creation (kept, never fetched again; possibly none) takes sign-in, payment and the other account
/// requests; shares, live chat, the language and the rating page go to their own Java classes.
/// Requests pass their JSON on unchanged. Main thread, except the runnables that a request with
/// "_runOnUiThread" = "true" hands to the UI thread, which only call the SDK object.
/// </summary>
public sealed class SDKForAndroid : SDKBase
{
    const string MainActivityClass = "com.kestrane.nativetoolkit.MainActivity";
    const string ShareClass = "com.lumetra.social.Share";
    const string LiveChatClass = "com.lumetra.social.LiveChatWindowActivity";
    const string UtilClass = "com.lumetra.util.Util";
    const string GoogleScoreClass = "com.zentirolive.play.sdk.GoogleScore";
    const string UiThreadKey = "_runOnUiThread";

    static AndroidJavaClass? FpSDK;

    readonly AndroidJavaClass javaClass;
    readonly AndroidJavaObject? javaObj;
    NativeModule? _nativeMoudle;

    public SDKForAndroid()
    {
        javaClass = new AndroidJavaClass(MainActivityClass);
        javaObj = javaClass.CallStatic<AndroidJavaObject>("getSDkObj");
        FpSDK = new AndroidJavaClass(GoogleScoreClass);
    }

    /// <summary>Whether the Android layer handed out an SDK object at creation.</summary>
    public bool HasSdkObject => javaObj is not null;

    // Looked up by name until found, then kept.
    NativeModule? nativeMoudle => _nativeMoudle ??= VidorIrazud.Instance?.FindModule<NativeModule>(NativeModule.ModuleName);

    public override int InitSDK(string jsonData) => Dispatch("Init", "Init", jsonData, returnsInt: true);

    public override void Login(string jsonData) => Dispatch("Login", "Login", jsonData);

    public override void Logout(string jsonData) => Dispatch("Logout", "LogOut", jsonData);

    public override void Pay(string jsonData) => Dispatch("Pay", "Pay", jsonData);

    public override void SubmitExtendData(string jsonData) => Dispatch("SubmitExtendData", "SubmitExtendData", jsonData);

    public override void CreateFloatButton(string jsonData) => Dispatch("CreateFloatButton", "CreateFloatButton", jsonData);

    public override void DestoryFloatButton(string jsonData) => Dispatch("DestoryFloatButton", "DestoryFloatButton", jsonData);

    public void ExitGame(string jsonData) => Dispatch("ExitGame", "ExitGame", jsonData);

    public override void SetDebugLevel(int _level)
    {
    }

    public override void CustomShare(string text)
    {
    }

    public override void GetProductDetail(string productNos) => javaObj?.Call("getProductDetail", productNos);

    public override void Contact(string jsonData) => AndroidLayer.CallStatic(LiveChatClass, "openLivechat", jsonData);

    public override void ShareBySystem(string jsonData) => AndroidLayer.CallStatic(ShareClass, "ShareBySystem", jsonData);

    public override void ShareToApp(string jsonData) => AndroidLayer.CallStatic(ShareClass, "ShareToApp", jsonData);

    public override bool IsInstalled(string packageName) => AndroidLayer.CallStatic<bool>(ShareClass, "IsInstalled", packageName);

    public override string GetSystemLanguage() => AndroidLayer.CallStatic<string>(UtilClass, "getSystemLanguage") ?? string.Empty;

    /// <summary>Opens the store's rating page of this app (whatever appId says); a "false" answer tells the scripts at once.</summary>
    public override void GotoScorePage(string appId)
    {
        var answer = FpSDK!.CallStatic<string>("GoScorePage", Application.Identifier);
        if (answer == "false")
        {
            nativeMoudle?.NotifyHandle("{\"Method\":\"" + NativeEventConst.GOOGLESCORE_REPLY + "\"}");
        }
    }

    public override void SetDeviceModel(string deviceModel)
    {
        using var activity = new AndroidJavaClass(MainActivityClass);
        using var sdkObject = activity.CallStatic<AndroidJavaObject>("getSDkObj");
        sdkObject?.Call("SetDeviceModel", deviceModel);
    }

    /// <summary>
    /// The dispatch rule of the SDK object's requests: without an SDK object a warning and nothing
    /// else; a request that is not a flat JSON object fails before the Android layer is called; with
    /// "_runOnUiThread" = "true" the call goes to the UI thread (Init's answer is then 0, and the one
    /// it gives there is dropped); otherwise it is made at once.
    /// </summary>
    int Dispatch(string javaMethod, string warningName, string jsonData, bool returnsInt = false)
    {
        var sdkObject = javaObj;
        if (sdkObject is null)
        {
            Logger.Warning("[SDKForAndroid." + warningName + "]javaObj is null!");
            return -1;
        }
        if (RunsOnUiThread(warningName, jsonData))
        {
            sdkObject.Call("runOnUiThread", new AndroidJavaRunnable(() => CallOnSdkObject(sdkObject, javaMethod, jsonData, returnsInt)));
            return 0;
        }
        return CallOnSdkObject(sdkObject, javaMethod, jsonData, returnsInt);
    }

    static int CallOnSdkObject(AndroidJavaObject sdkObject, string javaMethod, string jsonData, bool returnsInt)
    {
        if (returnsInt)
        {
            return sdkObject.Call<int>(javaMethod, jsonData);
        }
        sdkObject.Call(javaMethod, jsonData);
        return 0;
    }

    /// <summary>Reads the request as a flat JSON object (values texts, numbers, booleans or null); the empty text goes straight on.</summary>
    static bool RunsOnUiThread(string operation, string? jsonData)
    {
        if (jsonData is null)
        {
            throw new ArgumentNullException(nameof(jsonData), "[SDKForAndroid." + operation + "] needs a JSON object.");
        }
        if (jsonData.Length == 0)
        {
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(jsonData);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new ArgumentException("[SDKForAndroid." + operation + "] the request is not a JSON object.", nameof(jsonData));
            }
            bool onUiThread = false;
            foreach (var p in root.EnumerateObject())
            {
                if (p.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array)
                {
                    throw new ArgumentException("[SDKForAndroid." + operation + "] the request's value '" + p.Name + "' is not a text, number or boolean.", nameof(jsonData));
                }
                if (p.Name == UiThreadKey)
                {
                    var text = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.GetRawText();
                    onUiThread = text == "true";
                }
            }
            return onUiThread;
        }
        catch (JsonException e)
        {
            throw new ArgumentException("[SDKForAndroid." + operation + "] the request is not JSON: " + e.Message, nameof(jsonData), e);
        }
    }
}
