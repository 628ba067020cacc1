using Host.Tests.App.Script;
using Platform.Android;
using Platform.Engine;

namespace Host.Tests.Bridges;

/// <summary>The device bridge, utilities and location reading as scripts reach them, through the real VM and the generated bindings.</summary>
public sealed class DeviceScriptTests
{
    [Fact]
    public void A_jpeg_picked_from_the_pick_folder_reaches_the_scripts_listener_as_a_texture_of_its_size()
    {
        using var f = new ScriptHostFixture();
        var pick = Path.Combine(Folders.PersistentData, "pick");
        Directory.CreateDirectory(pick);
        File.WriteAllBytes(Path.Combine(pick, "holiday.jpg"), NativeToolkitTests.Jpeg(12, 9));
        f.WriteMain("""
            LuaAPI = { UI = {}, Native = {}, Tcp = {}, Http = {} }
            picked = {}
            function LuaAPI.Native.OnNotify(id, args)
              local tex = args[1]
              picked[#picked + 1] = id .. ":" .. tex.Width .. "x" .. tex.Height
            end
            function Main()
              SDKMgr.Instance:RegisterOperateType("OnImagePicked", "avatar")
              NativeToolkit.PickImage('{"crop":true}')
            end
            """);
        f.Host.BetweenFrames += AndroidMessages.Deliver;
        try
        {
            f.Start();
            f.Host.Step(0.02, 2);

            Assert.Equal("avatar:12x9", f.Eval("table.concat(picked, ';')"));
        }
        finally
        {
            f.Host.BetweenFrames -= AndroidMessages.Deliver;
            AndroidMessages.Clear();
        }
    }

    [Fact]
    public void Scripts_reach_the_utilities_the_download_event_and_the_location_reading()
    {
        using var f = new ScriptHostFixture();
        f.WriteMain("""
            LuaAPI = { UI = {}, Native = {}, Tcp = {}, Http = {} }
            got = {}
            progress = {}
            function LuaAPI.Native.OnNotify(id, args) got[#got + 1] = args[1] end
            local function onProgress(p) progress[#progress + 1] = p end
            function Main()
              SDKMgr.Instance:RegisterOperateType("OnGetLocation", "where")
              SDKMgr.Instance:RegisterOperateType("OnDialogPress", "leave")
              NativeToolkit.ShowConfirm("Leave?", "Your seat is kept.", function() end, "Leave", "Stay")
              NativeUtils.CopyToClipboard("room 7")
              pasted = NativeUtils.GetTextFromClipboard()
              sameId = NativeUtils.GetUUID() == NativeUtils.GetIDFA()
              battery = NativeUtils.GetBattleVal()
              utils = NativeUtils.New() ~= nil
              NativeToolkit.AddOnDownload(onProgress)
              NativeToolkit.Instance:OnDownloadChange("30")
              NativeToolkit.RemoveOnDownload(onProgress)
              NativeToolkit.Instance:OnDownloadChange("60")
              GPSServer.StartGPS()
              gps = SceneSingleton_GPSServer.Instance
              hidden = NativeUtilsForAndroid == nil
            end
            """);
        f.Host.BetweenFrames += AndroidMessages.Deliver;
        try
        {
            f.Start();
            f.Host.Step(0.02);
        }
        finally
        {
            f.Host.BetweenFrames -= AndroidMessages.Deliver;
            AndroidMessages.Clear();
        }

        Assert.Equal("room 7", f.Eval("pasted"));
        Assert.Equal(true, f.Eval("sameId"));
        Assert.Equal(true, f.Eval("utils"));
        Assert.Equal(true, f.Eval("hidden"));
        Assert.InRange((double)f.Eval("battery")!, 0, 100);
        Assert.Equal("30", f.Eval("table.concat(progress, ';')"));
        // No location on this machine: the reading answers at once with the failure.
        Assert.Equal(
            """{"stateCode":"1","Method":"OnGetLocation","longitude":"0","latitude":"0","precision":"","source":"","address":"","reason":"-1"}""",
            f.Eval("got[1]"));
        Assert.Equal(true, f.Eval("gps.firstWakeUp"));
        // Headless, the confirm nobody saw is answered as not confirmed; the script's callback is not used.
        Assert.Equal("""{"Method":"OnDialogPress","res":false}""", f.Eval("got[2]"));
    }
}
