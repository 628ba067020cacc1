using System.Text.Json;

namespace Host.App;

/// <summary>A listener module of its own for SDK events; nothing creates it.</summary>
public sealed class SDKModule : ToolBaseModule<string>
{
    public static event ZentiroDelegates.MultiArgsDelegate? CallBackNotify;

    public override string Name => "SDKModule";

    public void NotifyHandle(string jsonData)
    {
        using var doc = JsonDocument.Parse(jsonData);
        if (doc.RootElement.ValueKind == JsonValueKind.Object
            && doc.RootElement.TryGetProperty(NativeEventConst.EVENT_ID_KEY, out var method)
            && method.ValueKind == JsonValueKind.String)
        {
            Execute(CallBackNotify, method.GetString()!, new List<object?> { jsonData });
        }
    }
}
