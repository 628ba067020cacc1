using Host.App;
using Host.Bridges;
using Host.Tests.App;
using Platform.Android;
using Platform.Engine;

namespace Host.Tests.Bridges;

public sealed class StoreForwarderTests : IDisposable
{
    readonly TempAppFolders _folders = new();
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly bool _logWas = EngineLog.Enabled;
    readonly LogCapture _log;

    public StoreForwarderTests()
    {
        EngineLog.Enabled = true;
        _log = EngineLog.Capture();
    }

    public void Dispose()
    {
        AndroidLayer.IsPresent = true;
        AndroidMessages.Clear();
        _log.Dispose();
        EngineLog.Enabled = _logWas;
        _host.Shutdown();
        _folders.Dispose();
    }

    [Theory]
    [InlineData("IAPInit1", "helper initIAP([\"coins_100\"],)")]
    [InlineData("IAPInit2", "helper initIAP([\"coins_100\"],MIIBIjAN)")]
    [InlineData("IAPPay", "helper initiatePurchaseFlow({\"productId\":\"coins_100\"})")]
    [InlineData("ConsumeProduct", "helper consumeProduct({\"purchase\":\"p-1\"})")]
    [InlineData("QueryPurchases", "helper queryPurchases()")]
    [InlineData("RefreshLocalPurchases", "helper refreshLocalPurchases()")]
    [InlineData("IAPVivoPay", "sdk vivoPurchases({\"productId\":\"coins_100\"})")]
    public void Google_play_calls_go_to_the_store_helper_and_vivo_to_the_sdk_object(string member, string call)
    {
        using var fake = new FakeStoreClasses();
        int held = AndroidLayer.OpenHandles;
        var iap = IAPManager.Instance();

        switch (member)
        {
            case "IAPInit1": iap.IAPInit("[\"coins_100\"]"); break;
            case "IAPInit2": iap.IAPInit("[\"coins_100\"]", "MIIBIjAN"); break;
            case "IAPPay": iap.IAPPay("{\"productId\":\"coins_100\"}"); break;
            case "ConsumeProduct": iap.ConsumeProduct("{\"purchase\":\"p-1\"}"); break;
            case "QueryPurchases": iap.QueryPurchases(); break;
            case "RefreshLocalPurchases": iap.RefreshLocalPurchases(); break;
            default: iap.IAPVivoPay("{\"productId\":\"coins_100\"}"); break;
        }

        Assert.Equal([call], fake.Calls);
        Assert.Equal(held, AndroidLayer.OpenHandles);
    }

    [Theory]
    [InlineData("IAPInit1", "sdk initIAP([\"coins_100\"],)")]
    [InlineData("IAPInit2", "sdk initIAP([\"coins_100\"],key)")]
    [InlineData("IAPPay", "sdk initiatePurchaseFlow(coins_100)")]
    [InlineData("ConsumeProduct", "sdk consumeProduct(p-1)")]
    [InlineData("QueryPurchases", "sdk queryPurchases()")]
    [InlineData("RefreshLocalPurchases", "sdk refreshLocalPurchases()")]
    public void Every_huawei_call_goes_to_an_sdk_object_fetched_for_it(string member, string call)
    {
        using var fake = new FakeStoreClasses();
        int held = AndroidLayer.OpenHandles;
        var iap = HuaweiIAPManager.Instance();

        switch (member)
        {
            case "IAPInit1": iap.IAPInit("[\"coins_100\"]"); break;
            case "IAPInit2": iap.IAPInit("[\"coins_100\"]", "key"); break;
            case "IAPPay": iap.IAPPay("coins_100"); break;
            case "ConsumeProduct": iap.ConsumeProduct("p-1"); break;
            case "QueryPurchases": iap.QueryPurchases(); break;
            default: iap.RefreshLocalPurchases(); break;
        }

        Assert.Equal([call], fake.Calls);
        Assert.Equal(held, AndroidLayer.OpenHandles);
    }

    [Fact]
    public void The_forwarders_make_their_calls_whatever_the_platform()
    {
        using var fake = new FakeStoreClasses();
        AndroidLayer.IsPresent = false;

        IAPManager.Instance().IAPPay("coins_100");
        HuaweiIAPManager.Instance().IAPPay("coins_100");

        Assert.Equal(["helper initiatePurchaseFlow(coins_100)", "sdk initiatePurchaseFlow(coins_100)"], fake.Calls);
    }

    [Fact]
    public void Without_an_sdk_object_the_sdk_calls_are_logged_and_nothing_is_called()
    {
        using var fake = new FakeStoreClasses(hasSdkObject: false);

        IAPManager.Instance().IAPVivoPay("coins_100");
        HuaweiIAPManager.Instance().QueryPurchases();
        GoogleLoginUtil.GoogleLogin();

        Assert.Empty(fake.Calls);
        Assert.Equal(
            ["[IAPManager.IAPVivoPay]javaObj is null!", "[HuaweiIAPManager.QueryPurchases]javaObj is null!", "[GoogleLoginUtil.GoogleLogin]javaObj is null!"],
            _log.Entries.Where(e => e.Type == LogType.Warning).Select(e => e.Condition));
    }

    [Fact]
    public void An_android_layer_error_reaches_the_caller_after_the_handles_are_released()
    {
        using var fake = new FakeStoreClasses(withoutVivo: true);
        int held = AndroidLayer.OpenHandles;

        var e = Assert.Throws<AndroidJavaException>(() => IAPManager.Instance().IAPVivoPay("coins_100"));

        Assert.Contains("NoSuchMethodError", e.Message, StringComparison.Ordinal);
        Assert.Equal(held, AndroidLayer.OpenHandles);
    }

    [Fact]
    public void Each_forwarder_is_one_component_alone_on_its_node_which_survives_scene_loads_and_comes_back_after_destruction()
    {
        SceneManager.Register("Lobby", _ => new Node("lobby"));
        var iap = IAPManager.Instance();
        var huawei = HuaweiIAPManager.Instance();

        SceneManager.LoadScene("Lobby");
        _host.Step(0.01);

        Assert.Same(iap, IAPManager.Instance());
        Assert.Same(huawei, HuaweiIAPManager.Instance());
        Assert.True(iap.IsAlive);
        Assert.Equal(("IAPManager", "HuaweiIAPManager"), (iap.Node.Name, huawei.Node.Name));
        Assert.Single(iap.Node.Components);
        Assert.True(iap.Node.KeepAcrossLoads);

        EngineObject.Destroy(iap.Node);
        _host.Step(0.01);
        var next = IAPManager.Instance();
        Assert.NotSame(iap, next);
        Assert.True(next.IsAlive);
    }

    [Fact]
    public void The_native_module_is_looked_up_anew_at_every_read()
    {
        new Node("root").AddComponent<VidorIrazud>();
        var iap = IAPManager.Instance();
        Assert.Null(iap.natvieModule);

        var module = new NativeModule();
        VidorIrazud.Instance!.AddModule(module);
        try
        {
            Assert.Same(module, iap.natvieModule);
            Assert.Same(module, HuaweiIAPManager.Instance().natvieModule);
        }
        finally
        {
            VidorIrazud.Instance.RemoveAllModules();
        }
        Assert.Null(iap.natvieModule);
    }

    [Fact]
    public void Google_sign_in_and_out_go_to_the_sdk_object_only_where_the_android_layer_is()
    {
        using var fake = new FakeStoreClasses();

        AndroidLayer.IsPresent = false;
        GoogleLoginUtil.GoogleLogin();
        GoogleLoginUtil.GoogleLogout();
        Assert.Empty(fake.Calls);
        Assert.Empty(_log.Entries);

        AndroidLayer.IsPresent = true;
        GoogleLoginUtil.GoogleLogin();
        GoogleLoginUtil.GoogleLogout();
        Assert.Equal(["sdk googleLogin()", "sdk googleLogout()"], fake.Calls);
    }
}
