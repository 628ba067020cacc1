using System.Text.Json;
using Platform.Android;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;
using Platform.Services;

namespace Host.App;

/// <summary>
/// The receiver of native results, on the scene node "SDKMgr": host raisers and the Android layer's
/// messages both enter here and go on to the native-event module. The node does not survive scene
/// loads; the next use after its destruction makes a new one.
/// </summary>
[ScriptVisible]
public sealed class SDKMgr : Behaviour, IAndroidMessageReceiver
{
    public const string NodeName = "SDKMgr";

    static SDKMgr? s_instance;

    NativeModule? _nativeModule;

    public static SDKMgr Instance
    {
        get
        {
            if (EngineObject.IsNone(s_instance))
            {
                s_instance = new Node(NodeName).AddComponent<SDKMgr>();
            }
            return s_instance!;
        }
    }

    // Looked up by name until found, then kept.
    NativeModule? nativeMoudle => _nativeModule ??= VidorIrazud.Instance?.FindModule<NativeModule>(NativeModule.ModuleName);

    public void RegisterOperateType(string type, string id) => nativeMoudle?.RegisterOperationType(type, id);

    public void RemoveOperateType(string type, string id) => nativeMoudle?.RemoveOperationType(type, id);

    public void AndroidNotifyHandle(string jsonStr)
    {
        var module = nativeMoudle;
        if (module is null)
        {
            // The event is lost; the log keeps its text with the secrets masked.
            EngineLog.Warning(string.Format("AndroidNotifyHandle :: not intit SDKMoudle ? notifyInfo = {0} ", SecretMask.Scrub(jsonStr ?? string.Empty)));
            return;
        }
        module.NotifyHandle(jsonStr);
    }

    public void TextureNotifyHandle(string isSuc, Texture? tex) => nativeMoudle?.NotifyHandle(isSuc, tex);

    /// <summary>Stores each non-empty key of a JSON object of strings as a string preference; nothing is stored unless the whole document reads.</summary>
    public void Save2Prefs(string jsonStr)
    {
        if (string.IsNullOrWhiteSpace(jsonStr))
        {
            return;
        }
        var pairs = new List<(string Key, string Value)>();
        using (var doc = JsonDocument.Parse(jsonStr))
        {
            if (doc.RootElement.ValueKind == JsonValueKind.Null)
            {
                return;
            }
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Logger.Error("Save2Prefs: the document is not a JSON object; nothing stored.");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Name.Length == 0)
                {
                    continue;
                }
                pairs.Add((p.Name, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText()));
            }
        }
        foreach (var (key, value) in pairs)
        {
            PersistentDataMgr.SetString(key, value);
        }
    }

    public void didReceiveConversionData(string conversionData) => EngineLog.Info("AppsFlyerTrackerCallbacks:: got conversion data = " + conversionData);

    public void didReceiveConversionDataWithError(string error) => EngineLog.Info("AppsFlyerTrackerCallbacks:: got conversion data error = " + error);

    public void onAppOpenAttribution(string validateResult) => EngineLog.Info("AppsFlyerTrackerCallbacks:: got onAppOpenAttribution  = " + validateResult);

    public void onAppOpenAttributionFailure(string error) => EngineLog.Info("AppsFlyerTrackerCallbacks:: got onAppOpenAttributionFailure error = " + error);

    public void SetDebugLevel(int level)
    {
    }

    [ScriptHidden]
    public void OnAndroidMessage(string method, string argument)
    {
        switch (method)
        {
            case nameof(AndroidNotifyHandle):
                AndroidNotifyHandle(argument);
                break;
            case nameof(Save2Prefs):
                Save2Prefs(argument);
                break;
            case nameof(didReceiveConversionData):
                didReceiveConversionData(argument);
                break;
            case nameof(didReceiveConversionDataWithError):
                didReceiveConversionDataWithError(argument);
                break;
            case nameof(onAppOpenAttribution):
                onAppOpenAttribution(argument);
                break;
            case nameof(onAppOpenAttributionFailure):
                onAppOpenAttributionFailure(argument);
                break;
            default:
                EngineLog.Warning("SDKMgr: no method " + method + " for an Android message.");
                break;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }
}
