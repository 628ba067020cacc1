using System.Globalization;
using Platform.Engine;
using Platform.Scripting;
using Platform.Services;
using Solvane.SDK;
using Tessera;

namespace Host.Bridges;

/// <summary>
/// The Umeng analytics kit: events, purchases and the signed-in user, each reported only once this
/// object's Init found its keys. Nothing goes back to the scripts. Main thread.
/// </summary>
[ScriptVisible]
public sealed class UmengToolKit : SDKBehaviour<UmengToolKit>
{
    internal static readonly ServiceClient Client = new("umeng");

    public bool isInit;

    [ScriptHidden]
    public override void OnInit() => Instance.Init();

    /// <summary>Starts the kit when the configuration names its key and channel; the service logs only in debug builds.</summary>
    public void Init()
    {
        if (!ThirdPartyConst.TryGetValue("umengAppKey", out var appKey) || !ThirdPartyConst.TryGetValue("umengChannelID", out var channel))
        {
            return;
        }
        Client.Initialize(("appKey", appKey), ("channelID", channel));
        Client.Call("setLogEnabled", ("enabled", AppConst.DebugMode ? "true" : "false"));
        isInit = true;
    }

    /// <summary>An event, with the attributes of jsonStr (every value as text) unless it is empty. Errors go to the engine log, never to the caller; value is not used.</summary>
    public void RecordEvent(string eventName, string jsonStr, int value)
    {
        if (!isInit)
        {
            return;
        }
        try
        {
            var args = new List<(string, string?)> { ("eventId", eventName) };
            if (!string.IsNullOrEmpty(jsonStr))
            {
                var attributes = KitValues.FromJsonObject(jsonStr, nameof(RecordEvent));
                KitValues.AddTo(args, "attr.", attributes);
            }
            Client.Call("onEvent", args.ToArray());
        }
        catch (Exception e)
        {
            EngineLog.Error(SecretMask.Scrub(e.ToString()));
        }
    }

    /// <summary>A payment of coins.</summary>
    public void RecordPurchaseEvent(double money, string paySource, double coin)
    {
        if (!isInit)
        {
            return;
        }
        int source = PaySource(paySource);
        Client.Call("pay", ("money", Decimal(money)), ("source", Decimal(source)), ("coin", Decimal(coin)));
    }

    /// <summary>A payment of an item.</summary>
    public void RecordPurchaseEvent(double money, string paySource, string itemName, int amount, double price)
    {
        if (!isInit)
        {
            return;
        }
        int source = PaySource(paySource);
        Client.Call("pay", ("money", Decimal(money)), ("source", Decimal(source)), ("item", itemName), ("amount", Decimal(amount)), ("price", Decimal(price)));
    }

    /// <summary>The profile sign-in of the user.</summary>
    public void SetUserInfo(string userId)
    {
        if (isInit)
        {
            Client.Call("profileSignIn", ("userId", userId));
        }
    }

    /// <summary>The service's number of a pay source, matched exactly; a name outside the table fails the call.</summary>
    public static int PaySource(string paySource)
    {
        switch (paySource)
        {
            case "AppStore":
                return 1;
            case "支付宝":
                return 2;
            case "网银":
                return 3;
            case "财付通":
                return 4;
            case "移动":
                return 5;
            case "联通":
                return 6;
            case "电信":
                return 7;
            case "Paypal":
                return 8;
        }
        const string numbered = "Source";
        if (paySource is not null && paySource.StartsWith(numbered, StringComparison.Ordinal)
            && int.TryParse(paySource.AsSpan(numbered.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            && n is >= 9 and <= 30 && paySource == numbered + Decimal(n))
        {
            return n;
        }
        throw new ArgumentException("Unknown pay source '" + paySource + "'.", nameof(paySource));
    }

    static string Decimal(double value) => value.ToString(CultureInfo.InvariantCulture);

    static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
