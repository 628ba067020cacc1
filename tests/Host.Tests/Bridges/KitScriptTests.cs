using Host.App;
using Host.Bridges;
using Host.Tests.App;
using Host.Tests.App.Script;
using Platform.Android;
using Platform.Engine;
using Platform.Scripting;

namespace Host.Tests.Bridges;

/// <summary>What the scripts reach of the service kits and the SDK call layer, through the real VM and the generated bindings.</summary>
public sealed class KitScriptTests
{
    const string Config = """
        {"sdkConfigInfo":[
          {"key":"oneSignalAppID","val":"os-app"},{"key":"tdAppID","val":"td-app"},{"key":"tdChannelName","val":"desktop"},
          {"key":"umengAppKey","val":"um-key"},{"key":"umengChannelID","val":"desktop"}]}
        """;

    [Fact]
    public void Scripts_reach_the_kits_through_their_instances_and_a_kit_they_make_stays_unstarted()
    {
        using var folders = new TempAppFolders();
        folders.WriteResource("Data/SDKConfigData.json", Config);
        ThirdPartyConst.Reset();
        var host = EngineHost.CreateHeadless();
        // Touching an app type first loads the app assembly, whose bindings then register.
        _ = typeof(UmengToolKit);
        using var lua = new LuaState(new LuaStateOptions { RegisterAllClasses = true });
        try
        {
            UmengToolKit.Instance.Init();
            TalkingDataToolKit.Instance.Init(string.Empty);

            var results = lua.DoString("""
                local u = Solvane.SDK.SDKBehaviour_UmengToolKit.Instance
                local fresh = UmengToolKit.New()
                fresh:RecordEvent("from-new", "", 0)
                u:RecordEvent("from-instance", '{"room":"vip"}', 0)
                u:RecordPurchaseEvent(4.99, "Source12", 500)
                u:RecordPurchaseEvent(4.99, "Paypal", "chips", 2, 2.5)
                local bad, message = pcall(function() u:RecordPurchaseEvent(1, "paypal", 1) end)
                Solvane.SDK.SDKBehaviour_TalkingDataToolKit.Instance:RecordEvent("tap", { where = "lobby" }, 2)
                OnesignalUtil.SendTags({ level = 3 })
                OnesignalUtil.SendTags('{"room":"vip"}')
                return u == UmengToolKit.Instance, fresh.isInit, fresh ~= u, bad, message,
                  u.OnInit == nil, ThirdPartyConst == nil, BuglyToolkit == nil,
                  SDKUtils.New() ~= nil, TalkingDataToolKit.New().isInit
                """);

            Assert.Equal(true, results[0]);
            Assert.Equal(false, results[1]);
            Assert.Equal(true, results[2]);
            Assert.Equal(false, results[3]);
            Assert.Contains("Unknown pay source 'paypal'", (string)results[4]!, StringComparison.Ordinal);
            Assert.Equal(new object?[] { true, true, true, true, false }, results[5..]);
            var umeng = KitJournal.Calls("umeng").Where(c => c.Call is "onEvent" or "pay").ToList();
            Assert.Equal(["onEvent", "pay", "pay"], umeng.Select(c => c.Call));
            Assert.Equal(("from-instance", "vip"), (umeng[0].Args["eventId"], umeng[0].Args["attr.room"]));
            Assert.Equal(("12", "500"), (umeng[1].Args["source"], umeng[1].Args["coin"]));
            Assert.Equal(("8", "chips", "2"), (umeng[2].Args["source"], umeng[2].Args["item"], umeng[2].Args["amount"]));
            var td = KitJournal.Calls("talkingdata").Single(c => c.Call == "onEvent").Args;
            Assert.Equal(("tap", "2", "lobby"), (td["eventId"], td["value"], td["param.where"]));
            Assert.Equal(["3", "vip"], KitJournal.Calls("push").Where(c => c.Call == "sendTags").Select(c => c.Args.Values.Single()));
        }
        finally
        {
            ThirdPartyConst.Reset();
            host.Shutdown();
        }
    }

    [Fact]
    public void A_script_signs_in_and_receives_the_scenarios_answer_on_a_later_frame()
    {
        using var f = new ScriptHostFixture();
        SDKUtils.ResetForTests();
        AndroidMessages.Clear();
        var scenario = Path.Combine(Folders.PersistentData, "services", "scenario.json");
        Directory.CreateDirectory(Path.GetDirectoryName(scenario)!);
        File.WriteAllText(scenario, """
            {"answers":{"Login":[{"to":"SDKMgr","message":"AndroidNotifyHandle","argument":{"Method":"OnSdkLogin","stateCode":"0","userId":"u-42"}}]}}
            """);
        f.WriteMain("""
            LuaAPI = { UI = {}, Native = {}, Tcp = {}, Http = {} }
            got = {}
            function LuaAPI.Native.OnNotify(id, args) got[#got + 1] = id .. "|" .. args[1] end
            function Main()
              SDKMgr.Instance:RegisterOperateType("OnSdkLogin", "sample.login")
              SDKUtils.Login('{"channel":"desktop"}')
              loggedInDuringMain = #got
            end
            """);
        f.Host.BetweenFrames += AndroidMessages.Deliver;
        try
        {
            f.Start();
            f.Host.Step(0.01);

            Assert.Equal(0.0, f.Eval("loggedInDuringMain"));
            Assert.Equal("sample.login|{\"Method\":\"OnSdkLogin\",\"stateCode\":\"0\",\"userId\":\"u-42\"}", f.Eval("table.concat(got, ';')"));
        }
        finally
        {
            f.Host.BetweenFrames -= AndroidMessages.Deliver;
            AndroidMessages.Clear();
            SDKUtils.ResetForTests();
        }
    }
}
