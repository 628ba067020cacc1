using Host.Bridges;
using Host.Tests.App.Script;
using Platform.Engine;
using Platform.Services;

namespace Host.Tests.Bridges;

/// <summary>The link and ads kits as a script uses them: the real VM, the generated bindings, the root object's kits and the clients' answers on later frames.</summary>
public sealed class LinkAndAdScriptTests : IDisposable
{
    readonly ScriptHostFixture _f = new();

    public LinkAndAdScriptTests()
    {
        ThirdPartyConst.Reset();
        ServiceAnswers.Clear();
        FirebaseClient.Reset();
        FirebaseUtils.ResetForTests();
        AdClient.Reset();
        TopOnToolKit.ResetForTests();
        _f.Host.BetweenFrames += ServiceAnswers.Deliver;
        _f.WriteScript("Resources/Data/SDKConfigData.json", """
            {"sdkConfigInfo":[{"key":"topOnChannelID","val":"desktop"},{"key":"topOnAppID","val":"a-app"},{"key":"topOnAppKey","val":"k-key"}]}
            """);
    }

    public void Dispose()
    {
        _f.Host.BetweenFrames -= ServiceAnswers.Deliver;
        TopOnToolKit.ResetForTests();
        AdClient.Reset();
        FirebaseUtils.ResetForTests();
        FirebaseClient.Reset();
        ServiceAnswers.Clear();
        ThirdPartyConst.Reset();
        _f.Dispose();
    }

    void WriteScenario(string json)
    {
        var path = Path.Combine(Folders.PersistentData, "services", "scenario.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        Platform.Android.AndroidScenario.Reload();
    }

    /// <summary>Runs frames of the given seconds until the Lua condition holds; at most the given number.</summary>
    void StepUntil(string condition, double seconds, int frames)
    {
        for (int i = 0; i < frames && !Equals(_f.Eval(condition), true); i++)
        {
            _f.Host.Step(seconds);
        }
    }

    [Fact]
    public void A_script_loads_and_shows_a_rewarded_ad_and_hears_it_load_reward_and_close()
    {
        _f.WriteMain("""
            LuaAPI = { UI = {}, Native = {}, Tcp = {}, Http = {} }
            got = {}
            function LuaAPI.Native.OnNotify(id, args)
              got[#got + 1] = id .. "|" .. args[1]
              if id == "ad.AdDidLoad" then
                TopOnToolKit.ShowRewardedVideo("reward.lobby")
              end
            end
            function Main()
              for _, method in ipairs({ "AdDidLoad", "AdComplete", "AdDidClose" }) do
                SDKMgr.Instance:RegisterOperateType(method, "ad." .. method)
              end
              TopOnToolKit.Init()
              TopOnToolKit.LoadRewardedVideo("reward.lobby")
              readyDuringMain = TopOnToolKit.HasAdReady("reward.lobby")
            end
            """);
        _f.Start();

        StepUntil("#got >= 3", 0.5, 20);

        Assert.Equal(false, _f.Eval("readyDuringMain"));
        Assert.Equal(
            "ad.AdDidLoad|{\"Method\":\"AdDidLoad\"};ad.AdComplete|{\"Method\":\"AdComplete\",\"adunitFormat\":\"RewardedVideo\"};ad.AdDidClose|{\"Method\":\"AdDidClose\"}",
            _f.Eval("table.concat(got, ';')"));
    }

    [Fact]
    public void A_script_hears_a_received_link_and_makes_a_short_link_with_its_own_options()
    {
        // The link arrives well after the start-up, once the script listens.
        WriteScenario("""{"firebase":{"receivedLinks":[{"link":"https://play.example/invite?room=7","frames":60}]}}""");
        _f.WriteMain("""
            LuaAPI = { UI = {}, Native = {}, Tcp = {}, Http = {} }
            got = {}
            function LuaAPI.Native.OnNotify(id, args) got[#got + 1] = id .. "|" .. args[1] end
            function Main()
              SDKMgr.Instance:RegisterOperateType("OnReceivedDeepLink", "link.received")
              SDKMgr.Instance:RegisterOperateType("OnCreateDeepLink", "link.created")
            end
            function MakeLink()
              FirebaseUtils.FirebaseLogEvent("share", "room", 7)
              FirebaseUtils.FirebaseLogEvent("share", "via", "line")
              local options = DynamicLinkOptions.New()
              options.PathLength = DynamicLinkPathLength.Unguessable
              request = Solvane.SDK.SDKBehaviour_FirebaseUtils.Instance:CreateAndDisplayShortLinkAsync(
                '{"url":"https://play.example/room/7","DomainUriPrefix":"https://tessera.page.link","AndroidMinimumVersion":"0","Title":"Join","Description":"Table 7"}',
                options)
            end
            """);
        _f.Start();

        StepUntil("#got >= 1", 0.01, 80);
        _f.Lua.State!.DoString("MakeLink()");
        StepUntil("#got >= 2", 0.01, 3);

        Assert.Equal("link.received|{\"Method\":\"OnReceivedDeepLink\",\"url\":\"https://play.example/invite?room=7\"}", _f.Eval("got[1]"));
        Assert.Equal("https://play.example/invite?room=7", Preferences.GetString(FirebaseUtils.ReceivedLinkKey));
        var url = (string)_f.Eval("request.Url")!;
        Assert.Matches("^https://tessera\\.page\\.link/[A-Za-z0-9]{17}$", url);
        Assert.Equal("link.created|{\"Method\":\"OnCreateDeepLink\",\"url\":\"" + url + "\",\"error\":0}", _f.Eval("got[2]"));
        var events = KitJournal.Calls("firebase").Where(c => c.Call == "logEvent").Select(c => c.Args.Last().Key + "=" + c.Args.Last().Value);
        Assert.Equal(["param.room=7", "param.via=line"], events);
    }
}
