using Host.App;
using Host.Bridges;
using Host.Content;
using Host.UI;
using Platform.Engine;
using Platform.Scripting;
using Platform.Widgets;

namespace Host.Tests.App.Script;

/// <summary>What scripts reach of the app's classes through the real VM and the generated bindings.</summary>
public sealed class ScriptSurfaceTests : IDisposable
{
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly LuaState _lua;

    public ScriptSurfaceTests()
    {
        // Touching an app type first loads the app assembly, whose bindings then register.
        _ = typeof(GuestureCheck);
        _lua = new LuaState(new LuaStateOptions { RegisterAllClasses = true });
    }

    public void Dispose()
    {
        _lua.Dispose();
        _host.Shutdown();
    }

    [Fact]
    public void A_scene_singleton_offers_its_base_members_on_its_class_and_its_instance()
    {
        var results = _lua.DoString("""
            local before = GuestureCheck.IsValid
            local gc = GuestureCheck.Instance
            local same = GuestureCheck.Instance == gc and SceneSingleton_GuestureCheck.Instance == gc
            gc:Initialize()
            gc:OnAppQuit()
            local afterQuit = GuestureCheck.IsValid
            gc:OnCreated()
            return before, same, afterQuit, GuestureCheck.IsValid, gc.OnDestroyed
            """);

        Assert.Equal(new object?[] { false, true, false, true, null }, results);
        var registered = Assert.Single(Objects.FindAllActive<GuestureCheck>());
        Assert.Same(registered, GuestureCheck.Instance);
        Assert.Equal(typeof(GuestureCheck).FullName, registered.Node.Name);
    }

    [Fact]
    public void Each_service_kit_answers_its_one_instance()
    {
        var missing = _lua.DoString("""
            local missing = {}
            for _, name in ipairs({ "OnesignalUtil", "TalkingDataToolKit", "UmengToolKit", "AdjustToolKit", "FirebaseUtils", "FBToolKit" }) do
              local kit = _G[name].Instance
              if kit == nil or kit ~= _G[name].Instance then missing[#missing + 1] = name end
            end
            return table.concat(missing, ",")
            """)[0];

        Assert.Equal(string.Empty, missing);
        Assert.Same(FBToolKit.Instance, _lua.DoString("return Solvane.SDK.SDKBehaviour_FBToolKit.Instance")[0]);
    }

    [Fact]
    public void Records_with_a_text_of_their_own_print_as_that_text()
    {
        var results = _lua.DoString("""
            local c = Solvane.ChannelData.New()
            c.ChannelID = "ph_desktop"; c.Version = "1.2.0"; c.Svn = 7; c.AppName = "Tessera"
            local h = HotUpdateData.New()
            return c:ToString(), tostring(c), tostring(h), h:ToString() == tostring(h), c == Solvane.ChannelData.New()
            """);

        const string channel = "ChannelID:ph_desktop - Version:1.2.0 - Branch: - Svn:7 - ModuleCtl:0 - AppName:Tessera";
        Assert.Equal(new object?[] { channel, channel, new HotUpdateData().ToString(), true, false }, results);
    }

    [Fact]
    public void A_spring_direction_callback_made_from_a_script_function_receives_the_id_and_direction()
    {
        _lua.DoString("got = nil; cb = ZentiroDelegates.SpringDirectionDelegate(function(id, direction) got = id .. ':' .. direction end)");
        var callback = Assert.IsType<ZentiroDelegates.SpringDirectionDelegate>(_lua.GetGlobal("cb"));

        callback("OnContentGoToEnd", SpringDirection.Tail);

        Assert.Equal("OnContentGoToEnd:2", _lua.GetGlobal("got"));
    }
}
