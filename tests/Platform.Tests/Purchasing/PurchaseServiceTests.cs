using Platform.Purchasing;
using Platform.Services;
using Platform.Tests.Android;

namespace Platform.Tests.Purchasing;

public sealed class PurchaseServiceTests : IDisposable
{
    readonly AndroidTestFolder _folder = new();

    public PurchaseServiceTests()
    {
        PurchaseService.Clear();
        _folder.WriteScenario("""
            {"products":{
              "coins_100":{"price":"₱49.00","priceCurrencyCode":"PHP","priceValue":49.0,"purchase":"complete"},
              "coins_500":{"price":"₱199.00","priceCurrencyCode":"PHP","priceValue":199.0},
              "vip_pass":{"price":"₱99.00","priceCurrencyCode":"PHP","priceValue":99.0,"purchase":"fail"}}}
            """);
    }

    public void Dispose()
    {
        PurchaseService.Clear();
        _folder.Dispose();
    }

    sealed class Listener(PurchaseProcessing answer = PurchaseProcessing.Pending) : IPurchaseListener
    {
        public PurchaseController? Controller { get; private set; }

        public List<string> Heard { get; } = new();

        public void OnInitialized(PurchaseController controller)
        {
            Controller = controller;
            Heard.Add("ready " + string.Join(",", controller.Products.Select(p => $"{p.Id}={p.Price}/{p.PriceCurrencyCode}/{p.PriceValue}")));
        }

        public void OnInitializeFailed(PurchaseSetupFailure reason) => Heard.Add("setup failed " + reason);

        public PurchaseProcessing ProcessPurchase(Product product)
        {
            Heard.Add("bought " + product.Id + " " + product.Receipt);
            return answer;
        }

        public void OnPurchaseFailed(Product? product, PurchaseFailureReason reason) => Heard.Add("failed " + (product?.Id ?? "-") + " " + reason);
    }

    static Listener Start(PurchaseProcessing answer = PurchaseProcessing.Pending, params string[] ids)
    {
        var listener = new Listener(answer);
        var setup = new PurchaseSetup();
        foreach (var id in ids.Length == 0 ? ["coins_100", "coins_500", "vip_pass", "not_sold"] : ids)
        {
            setup.AddConsumable(id);
        }
        PurchaseService.Initialize(listener, setup);
        return listener;
    }

    [Fact]
    public void The_service_starts_between_frames_with_the_registered_products_the_store_sells()
    {
        var listener = Start();

        Assert.Empty(listener.Heard);
        PurchaseService.Deliver();

        Assert.Equal(["ready coins_100=₱49.00/PHP/49.0,coins_500=₱199.00/PHP/199.0,vip_pass=₱99.00/PHP/99.0"], listener.Heard);
        Assert.Null(listener.Controller!.WithId("not_sold"));
    }

    [Fact]
    public void A_service_without_a_product_the_store_sells_fails_to_start()
    {
        var listener = Start(PurchaseProcessing.Pending, "not_sold");
        PurchaseService.Deliver();

        Assert.Equal(["setup failed NoProductsAvailable"], listener.Heard);
    }

    [Fact]
    public void A_pending_purchase_comes_again_after_a_restart_until_it_is_confirmed()
    {
        var listener = Start();
        PurchaseService.Deliver();
        listener.Controller!.InitiatePurchase("coins_100");
        Assert.Single(listener.Heard);
        PurchaseService.Deliver();
        var receipt = Assert.Single(StoreLedger.Open(PurchaseService.LedgerStore)).Id;
        Assert.Equal("bought coins_100 " + receipt, listener.Heard[^1]);

        var restarted = Start();
        PurchaseService.Deliver();
        Assert.Equal("bought coins_100 " + receipt, restarted.Heard[^1]);
        restarted.Controller!.ConfirmPendingPurchase(restarted.Controller.WithId("coins_100")!);

        var again = Start();
        PurchaseService.Deliver();
        Assert.Single(again.Heard);
        Assert.True(Assert.Single(StoreLedger.All()).IsConsumed);
    }

    [Fact]
    public void A_purchase_the_listener_completes_is_consumed_at_once()
    {
        var listener = Start(PurchaseProcessing.Complete);
        PurchaseService.Deliver();
        listener.Controller!.InitiatePurchase(listener.Controller.WithId("coins_100")!);
        PurchaseService.Deliver();
        listener.Controller.InitiatePurchase("coins_100");
        PurchaseService.Deliver();

        Assert.Equal(2, listener.Heard.Count(h => h.StartsWith("bought coins_100 sandbox-desktop-", StringComparison.Ordinal)));
        Assert.All(StoreLedger.All(), p => Assert.True(p.IsConsumed));
    }

    [Theory]
    [InlineData("coins_500", "failed coins_500 UserCancelled")]
    [InlineData("vip_pass", "failed vip_pass PaymentDeclined")]
    [InlineData("not_sold", "failed - ProductUnavailable")]
    public void A_purchase_that_does_not_go_through_tells_the_listener_why(string product, string heard)
    {
        var listener = Start();
        PurchaseService.Deliver();

        listener.Controller!.InitiatePurchase(product);
        PurchaseService.Deliver();

        Assert.Equal(heard, listener.Heard[^1]);
        Assert.Empty(StoreLedger.All());
    }

    [Fact]
    public void A_second_purchase_of_a_pending_product_is_refused()
    {
        var listener = Start();
        PurchaseService.Deliver();
        listener.Controller!.InitiatePurchase("coins_100");
        listener.Controller.InitiatePurchase("coins_100");
        PurchaseService.Deliver();

        Assert.Equal("failed coins_100 ExistingPurchasePending", listener.Heard[^1]);
        Assert.Single(StoreLedger.All());
    }
}
