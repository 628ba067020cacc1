using System.Text.Json;
using Host.Voice;
using Platform.Engine;
using Platform.Rendering;

namespace Host.App;

/// <summary>The last stage of the native event funnel: delivers an event to the script listeners of its id.</summary>
public sealed class NativeModule : ToolBaseModule<string>
{
    public const string ModuleName = "NativeModule";

    public static event ZentiroDelegates.MultiArgsDelegate? CallBackNotify;

    public override string Name => ModuleName;

    /// <summary>A funnel JSON object: delivered under the text of its "Method" value. Text that is not a JSON object raises.</summary>
    public void NotifyHandle(string jsonData)
    {
        using var doc = JsonDocument.Parse(jsonData);
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null)
        {
            return;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("The native event is not a JSON object: " + jsonData);
        }
        if (!root.TryGetProperty(NativeEventConst.EVENT_ID_KEY, out var method) || method.ValueKind == JsonValueKind.Null)
        {
            return;
        }
        var id = method.ValueKind == JsonValueKind.String ? method.GetString()! : method.GetRawText();
        Execute(CallBackNotify, id, new List<object?> { jsonData });
    }

    public void NotifyHandle(string evtType, string argsJsonData)
    {
        if (string.IsNullOrEmpty(evtType))
        {
            return;
        }
        Execute(CallBackNotify, evtType, new List<object?> { argsJsonData });
    }

    public void NotifyHandle(string csID, VoiceData data)
    {
        if (string.IsNullOrEmpty(csID))
        {
            return;
        }
        Execute(CallBackNotify, csID, new List<object?> { data });
    }

    public void NotifyHandle(string csID, Texture? tex)
    {
        if (EngineObject.IsNone(tex))
        {
            return;
        }
        Execute(CallBackNotify, csID, new List<object?> { tex });
    }

    /// <summary>Raises the module's callback directly (input polling uses the native callback too).</summary>
    internal static ZentiroDelegates.MultiArgsDelegate? Callback => CallBackNotify;
}
