using Host.Bridges;
using Host.Tests.App.Script;
using Platform.Android;
using Platform.Engine;
using Platform.Services;

namespace Host.Tests.Bridges;

/// <summary>What the scripts reach of the store forwarders and the sign-ins, through the real VM and the generated bindings.</summary>
public sealed class StoreScriptTests
{
    [Fact]
    public void A_script_buys_a_pack_sees_the_answer_consumes_it_and_the_ledger_shows_both()
    {
        using var f = new ScriptHostFixture();
        Apple.ResetForTests();
        AndroidMessages.Clear();
        var scenario = Path.Combine(Folders.PersistentData, "services", "scenario.json");
        Directory.CreateDirectory(Path.GetDirectoryName(scenario)!);
        File.WriteAllText(scenario, """
            {"products":{"coins_100":{"price":"₱49.00","priceCurrencyCode":"PHP","priceValue":49.0,"purchase":"complete"}}}
            """);
        AndroidScenario.Reload();
        f.WriteMain("""
            LuaAPI = { UI = {}, Native = {}, Tcp = {}, Http = {} }
            got = {}
            function LuaAPI.Native.OnNotify(id, args)
              got[#got + 1] = id .. "|" .. args[1]
              local purchase = args[1]:match('"purchase":"([^"]+)"')
              if id == "shop.iap" and purchase then
                IAPManager.Instance():ConsumeProduct('{"purchase":"' .. purchase .. '"}')
              end
            end
            function Main()
              SDKMgr.Instance:RegisterOperateType("IAP", "shop.iap")
              SDKMgr.Instance:RegisterOperateType("ConsumeProduct", "shop.consume")
              local iap = IAPManager.Instance()
              sameShop = iap == IAPManager.Instance()
              iap:IAPPay('{"productId":"coins_100"}')
              answeredDuringMain = #got
              appleOffered = AppleToolkit.IsSupportSignIn()
              AppleToolkit.Login()
              appleRetried, appleError = pcall(AppleToolkit.Login)
              googleUtil = GoogleLoginUtil.New() ~= nil
            end
            """);
        f.Host.BetweenFrames += AndroidMessages.Deliver;
        try
        {
            f.Start();
            f.Host.Step(0.01);
            f.Host.Step(0.01);

            var sale = Assert.Single(StoreLedger.All());
            Assert.Equal(("google", "coins_100", true), (sale.Store, sale.ProductId, sale.IsConsumed));
            Assert.Equal(
                $"shop.iap|{{\"Method\":\"IAP\",\"stateCode\":\"0\",\"purchase\":\"{sale.Id}\",\"productId\":\"coins_100\"}};"
                + $"shop.consume|{{\"Method\":\"ConsumeProduct\",\"stateCode\":\"0\",\"purchase\":\"{sale.Id}\",\"productId\":\"coins_100\"}}",
                f.Eval("table.concat(got, ';')"));
            Assert.Equal(0.0, f.Eval("answeredDuringMain"));
            Assert.Equal(true, f.Eval("sameShop"));
            Assert.Equal(false, f.Eval("appleOffered"));
            Assert.Equal(false, f.Eval("appleRetried"));
            Assert.EndsWith(Apple.LoginInProgress, (string)f.Eval("appleError")!, StringComparison.Ordinal);
            Assert.Equal(true, f.Eval("googleUtil"));
        }
        finally
        {
            f.Host.BetweenFrames -= AndroidMessages.Deliver;
            AndroidMessages.Clear();
            AndroidScenario.Reload();
            Apple.ResetForTests();
        }
    }
}
