using System.Text.Json;
using Platform.Engine;
using Platform.Services;
using Platform.Scripting;
using Solvane.SDK;

namespace Host.Bridges;

/// <summary>The Umeng analytics kit.</summary>
[ScriptVisible]
public sealed class UmengToolKit : SDKBehaviour<UmengToolKit>
{
    internal static readonly ServiceClient Client = new("umeng");

    static bool s_isInit;

    public override void OnInit() => Init();

    public void Init()
    {
        if (!ThirdPartyConst.TryGetValue("umengAppKey", out var appKey) || !ThirdPartyConst.TryGetValue("umengChannelID", out var channel))
        {
            return;
        }
        Client.Initialize(("appKey", appKey), ("channelID", channel));
        s_isInit = true;
    }

    /// <summary>Records an event, with the map read from jsonStr when it is not empty. Errors go to the engine log.</summary>
    public static void RecordEvent(string eventName, string jsonStr, int value)
    {
        if (!s_isInit)
        {
            return;
        }
        try
        {
            if (string.IsNullOrEmpty(jsonStr))
            {
                Client.Call("event", ("name", eventName));
                return;
            }
            using var doc = JsonDocument.Parse(jsonStr);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("The event's parameters are not a JSON object.");
            }
            var args = new List<(string, string?)> { ("name", eventName) };
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                args.Add(("param." + p.Name, p.Value.ToString()));
            }
            Client.Call("event", args.ToArray());
        }
        catch (JsonException e)
        {
            EngineLog.Error("UmengToolKit.RecordEvent: " + e.Message);
        }
    }
}
