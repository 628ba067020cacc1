using System.Globalization;
using Platform.Scripting;
using Platform.Services;
using Solvane.SDK;

namespace Host.Bridges;

/// <summary>
/// The TalkingData analytics kit: events, account registration and sign-in, profile changes,
/// purchases and the app's pause, each reported only once this object's Init found its keys.
/// Nothing goes back to the scripts. Main thread.
/// </summary>
[ScriptVisible]
public sealed class TalkingDataToolKit : SDKBehaviour<TalkingDataToolKit>
{
    internal static readonly ServiceClient Client = new("talkingdata");

    public bool isInit;

    [ScriptHidden]
    public override void OnInit() => Instance.Init(string.Empty);

    /// <summary>Starts the kit when the configuration names its app and channel; a repeated call starts it again.</summary>
    public void Init(string content)
    {
        if (!ThirdPartyConst.TryGetValue("tdAppID", out var appId) || !ThirdPartyConst.TryGetValue("tdChannelName", out var channel))
        {
            return;
        }
        Client.Initialize(("appId", appId), ("channel", channel), ("custom", content));
        isInit = true;
    }

    /// <summary>An event with the parameters of a JSON object (none when empty) and the value 0; anything but an object fails the call.</summary>
    public void RecordEventEventWithStr(string actionId, string parmaJson)
    {
        if (!isInit)
        {
            return;
        }
        var map = string.IsNullOrEmpty(parmaJson) ? null : KitValues.FromJsonObject(parmaJson, nameof(RecordEventEventWithStr));
        RecordEvent(actionId, map, 0);
    }

    /// <summary>An event with a script table of parameters and a value.</summary>
    public void RecordEvent(string actionId, LuaTable? parameters, double eventValue)
    {
        if (!isInit)
        {
            return;
        }
        RecordEvent(actionId, KitValues.FromTable(parameters), eventValue);
    }

    [ScriptHidden]
    public void RecordEvent(string actionId, IReadOnlyList<KeyValuePair<string, object?>>? parameters, double eventValue)
    {
        if (!isInit)
        {
            return;
        }
        var args = new List<(string, string?)> { ("eventId", actionId), ("value", KitValues.Text(eventValue)) };
        KitValues.AddTo(args, "param.", parameters);
        Client.Call("onEvent", args.ToArray());
    }

    /// <summary>The service's pause call for the current activity.</summary>
    public void OnEnd()
    {
        if (isInit)
        {
            Client.Call("onPause", ("activity", "main"));
        }
    }

    public void OnRegister(string account, int usertype, string inviteCode)
    {
        if (isInit)
        {
            Client.Call("onRegister", ("account", account), ("profile.type", Decimal(usertype)), ("invitationCode", inviteCode));
        }
    }

    public void OnLogin(string account, int usertype, string name)
    {
        if (isInit)
        {
            Client.Call("onLogin", ("account", account), ("profile.type", Decimal(usertype)), ("profile.name", name));
        }
    }

    /// <summary>Profile update of the name and gender: male for sex 1, female for any other value (the service has no "unknown" here).</summary>
    public void OnAccountInfoChange(string account, string name, int sex)
    {
        if (isInit)
        {
            Client.Call("onProfileUpdate", ("profile.name", name), ("profile.gender", sex == 1 ? "MALE" : "FEMALE"));
        }
    }

    public void OnLevelChange(string account, int level)
    {
        if (isInit)
        {
            Client.Call("onProfileUpdate", ("profile.property1", "Level : " + Decimal(level)));
        }
    }

    public void OnPurchase(string account, string orderId, int itemVirtualCurrencyPrice, string currencyName, string channelName, string itemName, int itemNum)
    {
        if (isInit)
        {
            Client.Call("onPay",
                ("account", account), ("orderId", orderId), ("amount", Decimal(itemVirtualCurrencyPrice)), ("currencyType", currencyName),
                ("paymentType", channelName), ("itemId", itemName), ("itemCount", Decimal(itemNum)));
        }
    }

    static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
