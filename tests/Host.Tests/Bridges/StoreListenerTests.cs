using Host.App;
using Host.Bridges;
using Host.Tests.App;
using Platform.Android;
using Platform.Engine;
using Platform.Purchasing;
using Platform.Services;

namespace Host.Tests.Bridges;

/// <summary>The engine purchase listener's events against the desktop purchase service, as the script listeners receive them.</summary>
public sealed class StoreListenerTests : IDisposable
{
    // Creating the root object sets the engine log from the build switches, which leave it off here;
    // the classes that run after this one count log lines, so it goes back as it was.
    readonly bool _logWas = EngineLog.Enabled;
    readonly TempAppFolders _folders = new();
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly List<string> _delivered = new();
    readonly MyIAPManager _store = new();

    public StoreListenerTests()
    {
        PurchaseService.Clear();
        _host.BetweenFrames += PurchaseService.Deliver;
        NativeModule.CallBackNotify += OnNotify;
        new Node("root").AddComponent<VidorIrazud>();
        var module = new NativeModule();
        VidorIrazud.Instance!.AddModule(module);
        module.RegisterOperationType("ProductList", "store.list");
        module.RegisterOperationType("IAP", "store.iap");
        var scenario = Path.Combine(Folders.PersistentData, "services", "scenario.json");
        Directory.CreateDirectory(Path.GetDirectoryName(scenario)!);
        File.WriteAllText(scenario, """
            {"products":{
              "coins_100":{"price":"₱49.00","priceCurrencyCode":"PHP","priceValue":49.00,"purchase":"complete"},
              "coins_500":{"price":"₱199.00","priceCurrencyCode":"PHP","priceValue":199.5},
              "vip_pass":{"price":"₱99.00","priceCurrencyCode":"PHP","priceValue":99,"purchase":"fail"}}}
            """);
        AndroidScenario.Reload();
    }

    public void Dispose()
    {
        VidorIrazud.Instance?.RemoveAllModules();
        NativeModule.CallBackNotify -= OnNotify;
        _host.BetweenFrames -= PurchaseService.Deliver;
        PurchaseService.Clear();
        AndroidScenario.Reload();
        _host.Shutdown();
        EngineLog.Enabled = _logWas;
        _folders.Dispose();
    }

    void OnNotify(string listener, List<object?> args) => _delivered.Add(listener + " " + Assert.Single(args));

    void Started()
    {
        _store.IAPInit("[\"coins_100\",\"coins_500\",\"vip_pass\",\"not_sold\"]");
        _host.Step(0.01);
        Assert.True(_store.IsInitialized);
        _delivered.Clear();
    }

    [Fact]
    public void The_price_list_is_sent_once_the_service_is_up_with_a_null_method_and_decimal_prices()
    {
        _store.IAPInit("[\"coins_100\",\"coins_500\",\"not_sold\"]");
        Assert.Empty(_delivered);

        _host.Step(0.01);

        Assert.Equal(
            ["store.list {\"Method\":null,\"stateCode\":\"0\",\"dataList\":["
                + "{\"id\":\"coins_100\",\"price\":\"₱49.00\",\"priceCurrencyCode\":\"PHP\",\"priceValue\":49.00},"
                + "{\"id\":\"coins_500\",\"price\":\"₱199.00\",\"priceCurrencyCode\":\"PHP\",\"priceValue\":199.5}]}"],
            _delivered);
    }

    [Fact]
    public void A_service_that_cannot_start_sends_the_failure_reason()
    {
        _store.IAPInit("[\"not_sold\"]");
        _host.Step(0.01);

        Assert.Equal(["store.list {\"stateCode\":\"-1\",\"result\":\"NoProductsAvailable\"}"], _delivered);
        Assert.False(_store.IsInitialized);
    }

    [Fact]
    public void A_completed_purchase_is_sent_with_its_receipt_and_stays_pending_until_it_is_confirmed()
    {
        Started();

        _store.PurchaseClicked("coins_100");
        _host.Step(0.01);

        var open = Assert.Single(StoreLedger.Open(PurchaseService.LedgerStore));
        Assert.Equal([$"store.iap {{\"stateCode\":\"0\",\"purchase\":\"{open.Id}\",\"productId\":\"coins_100\"}}"], _delivered);

        _store.ConfirmPendingPurchase("not_sold");
        Assert.Single(StoreLedger.Open(PurchaseService.LedgerStore));
        _store.ConfirmPendingPurchase("coins_100");
        Assert.Empty(StoreLedger.Open(PurchaseService.LedgerStore));
    }

    [Theory]
    [InlineData("coins_500", "{\"stateCode\":\"1\",\"result\":\"User Purchase Cancel.\"}")]
    [InlineData("vip_pass", "{\"stateCode\":\"-1\",\"result\":\"PaymentDeclined\"}")]
    [InlineData("not_sold", "{\"stateCode\":\"-1\",\"result\":\"ProductUnavailable\"}")]
    public void A_purchase_that_fails_is_sent_as_cancelled_or_with_the_reasons_name(string product, string json)
    {
        Started();

        _store.PurchaseClicked(product);
        _host.Step(0.01);

        Assert.Equal(["store.iap " + json], _delivered);
    }

    [Fact]
    public void A_click_before_the_service_is_up_buys_nothing()
    {
        _store.PurchaseClicked("coins_100");
        _host.Step(0.01);

        Assert.Empty(_delivered);
        Assert.Empty(StoreLedger.All());
    }
}
