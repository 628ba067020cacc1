using System.Text.Json;
using static Platform.Android.JavaParameter;

namespace Platform.Android;

/// <summary>
/// The desktop's store classes: the rating page opens the app's store page in the browser, and the
/// purchase helper answers in the purchase manager's forms ("ProductList", "IAP") with the
/// scenario's products, its purchases kept in the store ledger (<see cref="DesktopPurchases"/>).
/// A purchase ends cancelled unless the scenario's product says how it ends.
/// </summary>
internal static class DesktopStore
{
    /// <summary>Bound on the product ids read from one request.</summary>
    public const int MaxProductIds = 256;

    public const string StorePage = "https://play.google.com/store/apps/details?id=";

    public static JavaClassDefinition DefineGoogleScore() => new JavaClassDefinition(JavaClassNames.GoogleScore)
        .Static("GoScorePage", JavaType.String, static c => DesktopUrl.Open(StorePage + Uri.EscapeDataString(c.TextOrEmpty(0))) ? "true" : "false", Text("packageName"));

    public static JavaClassDefinition DefineGoogleBilling() => new JavaClassDefinition(JavaClassNames.GoogleIAPUtils)
        .Static("initIAP", JavaType.Void, static c => ProductList("initIAP", c.TextOrEmpty(0)), Text("allProductIDJson"), Text("googlePublicKey"))
        .Static("initiatePurchaseFlow", JavaType.Void, static c => DesktopPurchases.Purchase("initiatePurchaseFlow", DesktopPurchases.GoogleStore, c.Text(0)), Text("info"))
        .Static("consumeProduct", JavaType.Void, static c => DesktopPurchases.Consume("consumeProduct", DesktopPurchases.GoogleStore, c.Text(0)), Text("jsonStr"))
        .Static("queryPurchases", JavaType.Void, static _ => DesktopPurchases.List("queryPurchases", DesktopPurchases.GoogleStore))
        .Static("refreshLocalPurchases", JavaType.Void, static _ => DesktopPurchases.List("refreshLocalPurchases", DesktopPurchases.GoogleStore));

    /// <summary>"ProductList" with the scenario's products among the ids asked for.</summary>
    public static object? ProductList(string call, string productIds)
    {
        AndroidScenario.Answer(call, AndroidMessage.Notify(AndroidScenario.Json(
            ("Method", "ProductList"), ("stateCode", "0"), ("dataList", KnownProducts(productIds)))));
        return null;
    }

    /// <summary>The entries of a product list for the ids that the scenario's store knows, in the order asked.</summary>
    public static List<(string Key, object? Value)[]> KnownProducts(string productIds)
    {
        var list = new List<(string Key, object? Value)[]>();
        foreach (var id in ProductIds(productIds))
        {
            if (AndroidScenario.TryGetProduct(id, out var p))
            {
                list.Add([("id", p.Id), ("price", p.Price), ("priceCurrencyCode", p.PriceCurrencyCode), ("priceValue", p.PriceValue)]);
            }
        }
        return list;
    }

    /// <summary>Product ids from a JSON list of texts, or else from a comma-separated text.</summary>
    public static List<string> ProductIds(string text)
    {
        var ids = new List<string>();
        var trimmed = text.Trim();
        if (trimmed.StartsWith('['))
        {
            try
            {
                using var doc = JsonDocument.Parse(trimmed);
                foreach (var item in doc.RootElement.EnumerateArray())
                {
                    if (item.ValueKind == JsonValueKind.String && ids.Count < MaxProductIds)
                    {
                        ids.Add(item.GetString()!);
                    }
                }
                return ids;
            }
            catch (JsonException)
            {
                // Read as a plain list below.
            }
        }
        foreach (var part in trimmed.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (ids.Count < MaxProductIds)
            {
                ids.Add(part);
            }
        }
        return ids;
    }
}
