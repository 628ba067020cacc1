using Platform.Scripting;
using Platform.Services;
using Solvane.SDK;

namespace Host.Bridges;

/// <summary>
/// The push kit: starts the push client when the configuration names its app, and hands the
/// scripts' external user id and tags straight to the client, started or not (the client answers
/// by its own rules then). Main thread.
/// </summary>
[ScriptVisible]
public sealed class OnesignalUtil : SDKBehaviour<OnesignalUtil>
{
    internal static readonly ServiceClient Client = new("push");

    [ScriptHidden]
    public override void OnInit()
    {
        if (!ThirdPartyConst.TryGetValue("oneSignalAppID", out var appId))
        {
            return;
        }
        Client.Initialize(("appId", appId));
        Client.Call("setLogLevel", ("logLevel", "NONE"), ("visualLevel", "NONE"));
    }

    /// <summary>Sets the push service's external user id, without an authentication hash.</summary>
    public static void SetExternalUserId(string externalUserId) => Client.Call("setExternalUserId", ("externalUserId", externalUserId));

    public static void SendTag(string tags, string tagValue) => Client.Call("sendTag", ("tag", tags), ("value", tagValue));

    /// <summary>The tags of a JSON object in one call; nothing for the empty text, and anything but an object fails the call.</summary>
    public static void SendTags(string json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return;
        }
        SendTags(KitValues.FromJsonObject(json, nameof(SendTags)));
    }

    /// <summary>The tags of a script table in one call.</summary>
    public static void SendTags(LuaTable? tags) => SendTags(KitValues.FromTable(tags));

    [ScriptHidden]
    public static void SendTags(IReadOnlyList<KeyValuePair<string, object?>> tags)
    {
        var args = new List<(string, string?)>(tags.Count);
        KitValues.AddTo(args, "tag.", tags);
        Client.Call("sendTags", args.ToArray());
    }
}
