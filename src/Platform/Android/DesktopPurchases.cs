using System.Text.Json;
using Platform.Engine;
using Platform.Purchasing;
using Platform.Services;

namespace Platform.Android;

/// <summary>
/// The desktop stores behind the Google Play helper class and the SDK object's Huawei calls: a
/// purchase goes through the desktop checkout (the scenario's product and outcome, the store
/// ledger), consumption and the lists of open purchases read and write the ledger. Each store keeps
/// its own purchases. Answers go to "SDKMgr" in the purchase manager's forms; a completed purchase
/// is answered only after the ledger has it on the disk. A scenario answer replaces the message,
/// not the ledger's record. Any thread (the SDK object's calls may run on the UI thread).
/// </summary>
internal static class DesktopPurchases
{
    public const string GoogleStore = "google";
    public const string HuaweiStore = "huawei";

    /// <summary>Bound on a request text read for its ids; the scripts compose short JSON objects.</summary>
    public const int MaxRequestChars = 64 * 1024;

    public const string PurchaseEvent = "IAP";
    public const string ConsumeEvent = "ConsumeProduct";
    public const string ListEvent = "QueryPurchases";

    public const string UnknownPurchase = "UnknownPurchase";
    public const string PurchaseAlreadyConsumed = "PurchaseAlreadyConsumed";

    /// <summary>
    /// A purchase: "IAP" {"stateCode":"0","purchase":ledger id,"productId"} once recorded, "1" with
    /// "User Purchase Cancel." when the dialogue was cancelled, "-1" with the failure's name otherwise.
    /// </summary>
    public static object? Purchase(string call, string store, string? info)
    {
        var result = DesktopCheckout.Buy(store, RequestId(info, "productId"));
        string answer;
        if (result.Purchase is { } purchase)
        {
            answer = AndroidScenario.Json(("Method", PurchaseEvent), ("stateCode", "0"), ("purchase", purchase.Id), ("productId", purchase.ProductId));
        }
        else if (result.Failure == PurchaseFailureReason.UserCancelled)
        {
            answer = AndroidScenario.Json(("Method", PurchaseEvent), ("stateCode", "1"), ("result", "User Purchase Cancel."));
        }
        else
        {
            answer = AndroidScenario.Json(("Method", PurchaseEvent), ("stateCode", "-1"), ("result", result.Failure.ToString()));
        }
        AndroidScenario.Answer(call, AndroidMessage.Notify(answer));
        return null;
    }

    /// <summary>
    /// Consumes an open purchase named by the request's "purchase" (or by the whole text):
    /// "ConsumeProduct" with "0" once the ledger has it, "-1" for a purchase the store never sold
    /// or one consumed before.
    /// </summary>
    public static object? Consume(string call, string store, string? request)
    {
        var id = RequestId(request, "purchase");
        string answer;
        try
        {
            StorePurchase? purchase = null;
            var result = id is null ? StoreConsumeResult.Unknown : StoreLedger.Consume(store, id, out purchase);
            answer = result == StoreConsumeResult.Consumed
                ? AndroidScenario.Json(("Method", ConsumeEvent), ("stateCode", "0"), ("purchase", id), ("productId", purchase!.ProductId))
                : AndroidScenario.Json(("Method", ConsumeEvent), ("stateCode", "-1"), ("purchase", id),
                    ("result", result == StoreConsumeResult.Unknown ? UnknownPurchase : PurchaseAlreadyConsumed));
        }
        catch (StoreLedgerException e)
        {
            EngineLog.Warning(e.Message);
            answer = AndroidScenario.Json(("Method", ConsumeEvent), ("stateCode", "-1"), ("purchase", id), ("result", nameof(PurchaseFailureReason.StoreUnavailable)));
        }
        AndroidScenario.Answer(call, AndroidMessage.Notify(answer));
        return null;
    }

    /// <summary>The store's open purchases, oldest first, as read from the ledger file now: "QueryPurchases" with their "dataList".</summary>
    public static object? List(string call, string store)
    {
        string answer;
        try
        {
            var list = new List<(string Key, object? Value)[]>();
            foreach (var p in StoreLedger.Open(store))
            {
                list.Add([("purchase", p.Id), ("productId", p.ProductId), ("purchased", p.Purchased.ToString("O", System.Globalization.CultureInfo.InvariantCulture))]);
            }
            answer = AndroidScenario.Json(("Method", ListEvent), ("stateCode", "0"), ("dataList", list));
        }
        catch (StoreLedgerException e)
        {
            EngineLog.Warning(e.Message);
            answer = AndroidScenario.Json(("Method", ListEvent), ("stateCode", "-1"), ("result", nameof(PurchaseFailureReason.StoreUnavailable)));
        }
        AndroidScenario.Answer(call, AndroidMessage.Notify(answer));
        return null;
    }

    /// <summary>The text of a request's key when it is a JSON object, else the trimmed text itself; null when it names nothing.</summary>
    static string? RequestId(string? request, string key)
    {
        var text = request?.Trim();
        if (string.IsNullOrEmpty(text) || text.Length > MaxRequestChars)
        {
            return null;
        }
        if (!text.StartsWith('{'))
        {
            return text;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } id
                ? id
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
