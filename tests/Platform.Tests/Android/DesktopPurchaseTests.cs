using System.Text.Json;
using Platform.Android;
using Platform.Engine;
using Platform.Services;

namespace Platform.Tests.Android;

public sealed class DesktopPurchaseTests : IDisposable
{
    const string Scenario = """
        {
          "products": {
            "coins_100": { "price": "₱49.00", "priceCurrencyCode": "PHP", "priceValue": 49.0, "purchase": "complete" },
            "coins_500": { "price": "₱199.00", "priceCurrencyCode": "PHP", "priceValue": 199.0, "purchase": "cancel" },
            "vip_pass": { "price": "₱99.00", "priceCurrencyCode": "PHP", "priceValue": 99.0, "purchase": "fail" },
            "gems_10": { "price": "₱20.00", "priceCurrencyCode": "PHP", "priceValue": 20.0 }
          }
        }
        """;

    readonly AndroidTestFolder _folder = new();

    public DesktopPurchaseTests()
    {
        _folder.WriteScenario(Scenario);
    }

    public void Dispose()
    {
        StoreLedger.PathOverride = null;
        _folder.Dispose();
    }

    /// <summary>The store call as the Google Play helper class (static) or the Huawei SDK object takes it.</summary>
    static void Call(string store, string method, params object?[] args)
    {
        if (store == "google")
        {
            AndroidLayer.CallStatic(JavaClassNames.GoogleIAPUtils, method, args);
            return;
        }
        using var activity = new AndroidJavaClass(JavaClassNames.MainActivity);
        using var sdk = activity.CallStatic<AndroidJavaObject>("getSDkObj");
        sdk!.Call(method, args);
    }

    string Answer()
    {
        var (target, message, argument) = Assert.Single(_folder.TakePosted());
        Assert.Equal(("SDKMgr", "AndroidNotifyHandle"), (target, message));
        return argument;
    }

    static string Purchase(string answer)
    {
        using var doc = JsonDocument.Parse(answer);
        return doc.RootElement.GetProperty("purchase").GetString()!;
    }

    [Theory]
    [InlineData("google")]
    [InlineData("huawei")]
    public void A_completed_purchase_is_answered_with_the_ledger_id_it_was_recorded_under(string store)
    {
        Call(store, "initiatePurchaseFlow", "{\"productId\":\"coins_100\",\"developerPayload\":\"u-1\"}");

        var answer = Answer();
        var sale = Assert.Single(StoreLedger.All());
        Assert.Equal($"{{\"Method\":\"IAP\",\"stateCode\":\"0\",\"purchase\":\"{sale.Id}\",\"productId\":\"coins_100\"}}", answer);
        Assert.Equal((store, "coins_100", "₱49.00", false), (sale.Store, sale.ProductId, sale.Price, sale.IsConsumed));
    }

    [Theory]
    [InlineData("coins_500", "{\"Method\":\"IAP\",\"stateCode\":\"1\",\"result\":\"User Purchase Cancel.\"}")]
    [InlineData("gems_10", "{\"Method\":\"IAP\",\"stateCode\":\"1\",\"result\":\"User Purchase Cancel.\"}")]
    [InlineData("vip_pass", "{\"Method\":\"IAP\",\"stateCode\":\"-1\",\"result\":\"PaymentDeclined\"}")]
    [InlineData("unknown_pack", "{\"Method\":\"IAP\",\"stateCode\":\"-1\",\"result\":\"ProductUnavailable\"}")]
    [InlineData("", "{\"Method\":\"IAP\",\"stateCode\":\"-1\",\"result\":\"ProductUnavailable\"}")]
    public void A_purchase_that_does_not_complete_is_answered_by_its_outcome_and_records_nothing(string product, string expected)
    {
        // A bare product id is a request too.
        Call("google", "initiatePurchaseFlow", product);

        Assert.Equal(expected, Answer());
        Assert.Empty(StoreLedger.All());
    }

    [Fact]
    public void A_purchase_the_ledger_cannot_keep_is_never_answered_as_done()
    {
        var blocker = Path.Combine(_folder.Root, "blocker");
        File.WriteAllText(blocker, "a file where the ledger's folder should be");
        StoreLedger.PathOverride = Path.Combine(blocker, StoreLedger.FileName);
        using var log = EngineLog.Capture();

        Call("google", "initiatePurchaseFlow", "coins_100");

        Assert.Equal("{\"Method\":\"IAP\",\"stateCode\":\"-1\",\"result\":\"StoreUnavailable\"}", Answer());
        Assert.Contains(log.Entries, e => e.Type == LogType.Warning && e.Condition.Contains("store ledger", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("google")]
    [InlineData("huawei")]
    public void A_purchase_is_consumed_once_and_only_by_its_own_store(string store)
    {
        var other = store == "google" ? "huawei" : "google";
        Call(store, "initiatePurchaseFlow", "coins_100");
        var id = Purchase(Answer());

        Call(other, "consumeProduct", id);
        Assert.Equal($"{{\"Method\":\"ConsumeProduct\",\"stateCode\":\"-1\",\"purchase\":\"{id}\",\"result\":\"UnknownPurchase\"}}", Answer());
        Call(store, "consumeProduct", $"{{\"purchase\":\"{id}\"}}");
        Assert.Equal($"{{\"Method\":\"ConsumeProduct\",\"stateCode\":\"0\",\"purchase\":\"{id}\",\"productId\":\"coins_100\"}}", Answer());
        Call(store, "consumeProduct", id);
        Assert.Equal($"{{\"Method\":\"ConsumeProduct\",\"stateCode\":\"-1\",\"purchase\":\"{id}\",\"result\":\"PurchaseAlreadyConsumed\"}}", Answer());
        Call(store, "consumeProduct", "{}");
        Assert.Equal("{\"Method\":\"ConsumeProduct\",\"stateCode\":\"-1\",\"purchase\":null,\"result\":\"UnknownPurchase\"}", Answer());

        Assert.True(Assert.Single(StoreLedger.All()).IsConsumed);
    }

    [Fact]
    public void An_unconsumed_pack_blocks_buying_it_again_until_it_is_consumed()
    {
        Call("google", "initiatePurchaseFlow", "coins_100");
        var id = Purchase(Answer());

        Call("google", "initiatePurchaseFlow", "coins_100");
        Assert.Equal("{\"Method\":\"IAP\",\"stateCode\":\"-1\",\"result\":\"ExistingPurchasePending\"}", Answer());

        Call("google", "consumeProduct", id);
        _folder.TakePosted();
        Call("google", "initiatePurchaseFlow", "coins_100");
        Assert.NotEqual(id, Purchase(Answer()));
    }

    [Theory]
    [InlineData("queryPurchases")]
    [InlineData("refreshLocalPurchases")]
    public void The_unconsumed_purchases_of_an_earlier_run_are_listed_from_the_file(string method)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StoreLedger.FilePath)!);
        File.WriteAllText(StoreLedger.FilePath, """
            {"sandbox":"desktop","purchases":[
              {"purchase":"sandbox-desktop-a","store":"google","productId":"coins_100","price":"₱49.00","priceCurrencyCode":"PHP","priceValue":49.0,"purchased":"2025-01-01T00:00:00.0000000+00:00","consumed":"2025-01-01T00:01:00.0000000+00:00"},
              {"purchase":"sandbox-desktop-b","store":"huawei","productId":"coins_100","price":"₱49.00","priceCurrencyCode":"PHP","priceValue":49.0,"purchased":"2025-01-02T00:00:00.0000000+00:00","consumed":null},
              {"purchase":"sandbox-desktop-c","store":"google","productId":"gems_10","price":"₱20.00","priceCurrencyCode":"PHP","priceValue":20.0,"purchased":"2025-01-03T00:00:00.0000000+00:00","consumed":null}
            ]}
            """);

        Call("google", method);

        Assert.Equal(
            "{\"Method\":\"QueryPurchases\",\"stateCode\":\"0\",\"dataList\":[{\"purchase\":\"sandbox-desktop-c\",\"productId\":\"gems_10\",\"purchased\":\"2025-01-03T00:00:00.0000000+00:00\"}]}",
            Answer());
        Call("google", "consumeProduct", "sandbox-desktop-c");
        Call("google", method);
        Assert.EndsWith("\"dataList\":[]}", _folder.TakePosted()[^1].Argument, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scenario_answer_replaces_the_message_and_the_ledger_still_records_the_sale()
    {
        _folder.WriteScenario("""
            {
              "products": { "coins_100": { "price": "$0.99", "priceCurrencyCode": "USD", "priceValue": 0.99, "purchase": "complete" } },
              "answers": { "initiatePurchaseFlow": [ { "to": "SDKMgr", "message": "AndroidNotifyHandle", "argument": { "Method": "IAP", "stateCode": "0", "note": "scripted" } } ] }
            }
            """);

        Call("google", "initiatePurchaseFlow", "coins_100");

        Assert.Equal("{\"Method\":\"IAP\",\"stateCode\":\"0\",\"note\":\"scripted\"}", Answer());
        Assert.Equal("coins_100", Assert.Single(StoreLedger.All()).ProductId);
    }

    [Fact]
    public void A_product_with_an_unknown_outcome_is_logged_and_its_purchases_are_cancelled()
    {
        using var log = EngineLog.Capture();
        _folder.WriteScenario("""{"products":{"coins_100":{"price":"$1","priceCurrencyCode":"USD","priceValue":1,"purchase":"yes"}}}""");

        Call("google", "initiatePurchaseFlow", "coins_100");

        Assert.Equal("{\"Method\":\"IAP\",\"stateCode\":\"1\",\"result\":\"User Purchase Cancel.\"}", Answer());
        Assert.Contains(log.Entries, e => e.Condition.Contains("product 'coins_100' has a \"purchase\"", StringComparison.Ordinal));
    }
}
