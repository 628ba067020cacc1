/*
 * Runs the sample's Slots.lua in a real Lua state against the real machine view, with the content
 * loader and the network client replaced by small Lua tables. Control goes from Spin, which
 * records a request, through OnSocket, which hands the reels their symbols, to an event raised
 * through UIEventHandle, whose id is passed back to OnEvent. The engine is stepped between these
 * calls, since the reels turn and stop only as frames pass. C# then compares the cells of each
 * reel with the answer.
 */
using Host.Games.Slots;
using Host.Tests.Games.Cockfight;
using Host.UI;
using Platform.Engine;
using Platform.Scripting;
using Platform.Widgets;

namespace Host.Tests.Games.Slots;

/// <summary>The sample's Slots.lua on the real VM: the button spins, the game server's answer stops each reel on its symbols, the end comes once.</summary>
public sealed class SampleSlotsScriptTests : IDisposable
{
    // The game server's answer, in the shape tools/DevServer sends.
    const string Answer = """{"seed":77,"reels":[["A","B","C"],["D","D","D"],["E","A","B"],["C","E","A"],["B","C","E"]]}""";

    readonly bool _logWas = EngineLog.Enabled;
    /// <summary>
    /// The engine's generator is global, so its state is kept and put back to keep this test's
    /// draws from shifting those of other tests.
    /// </summary>
    readonly XorShift128 _randomWas = EngineRandom.State;
    readonly EngineHost _host;
    readonly LogCapture _log;
    readonly LuaState _lua;
    readonly List<int> _events = new();
    readonly Node _template;

    public SampleSlotsScriptTests()
    {
        EngineLog.Enabled = true;
        _host = EngineHost.CreateHeadless();
        _log = EngineLog.Capture();
        _ = typeof(SlotsController);
        _lua = new LuaState(new LuaStateOptions { RegisterAllClasses = true });
        _lua.OpenNativeLibrary("cjson");
        var loader = new ScriptFolderLoader(_lua, Path.Combine(SampleFightContent.SampleFolder, "Assets", "Scripts_lua"));
        _lua.AddSearchPattern("?.lua");
        _lua.FileLoader = loader.Load;
        var file = Path.Combine(SampleFightContent.SampleFolder, "Assets", "UI", "Slots", "SlotMachine.view.json");
        _template = ViewTemplates.Parse(File.ReadAllText(file), "SlotMachine");
        // The event is static and would keep this instance and go on filling its list, so Dispose
        // removes the handler again.
        UIEventHandle.objectHandle += OnObject;
    }

    public void Dispose()
    {
        UIEventHandle.objectHandle -= OnObject;
        _lua.Dispose();
        EngineObject.Destroy(_template);
        _log.Dispose();
        _host.Shutdown();
        EngineRandom.State = _randomWas;
        EngineLog.Enabled = _logWas;
    }

    void OnObject(int id, object? value) => _events.Add(id);

    [Fact]
    public void The_button_spins_the_machine_and_the_servers_answer_stops_every_reel_on_its_symbols()
    {
        var lobby = new Node("Lobby");
        _lua.SetGlobal("lobby", lobby);
        var view = Node.Instantiate(_template);
        view.SetActive(true);
        _lua.SetGlobal("machineView", view);
        // The content loader and the transport are the app's; here the view comes from the source
        // tree and the request is only recorded.
        _lua.DoString("""
            sent = {}
            VersionManager = { LoadAndInstance = function(path, parent)
              loaded = path
              return machineView
            end }
            Norvale = { TCP = { TcpClient = { sendPbf = function(cmd, body) sent[#sent + 1] = cmd end } } }
            slots = require("Slots")
            slots.Attach(lobby)
            slots.Spin()
            """);
        Assert.Equal("Assets/UI/Slots/SlotMachine.view.json", _lua.DoString("return loaded")[0]);
        // Lua numbers arrive in C# as doubles, hence 2002.0 and not 2002.
        Assert.Equal(2002.0, _lua.DoString("return sent[1]")[0]);
        _host.Step(1.0 / 30, 40);

        // A second press while the reels turn asks nothing more.
        _lua.DoString("slots.Spin()");
        // The count of sent requests stays at 1, because the first spin has not been answered yet.
        Assert.Equal(1.0, _lua.DoString("return #sent")[0]);
        // The JSON contains ]], which would close a plain [[ ]] string early, so the level-two
        // brackets [==[ ]==] are used.
        Assert.Equal(true, _lua.DoString("return slots.OnSocket(2002, 0, [==[" + Answer + "]==])")[0]);
        // Runs until the first event, for at most 300 frames or 10 s, so a machine that fails to
        // stop fails the test and does not hang it.
        for (int i = 0; i < 300 && _events.Count == 0; i++)
        {
            _host.Step(1.0 / 30);
        }

        var machine = SlotsController.FromNode(view);
        Assert.Single(_events);
        Assert.Equal(true, _lua.DoString($"return slots.OnEvent({_events[0]})")[0]);
        Assert.True(_log.Contains(LogType.Log, "Sample slots: the machine stopped (1 spins so far)"), string.Join("\n", _log.Entries));
        string[][] expected = [["A", "B", "C"], ["D", "D", "D"], ["E", "A", "B"], ["C", "E", "A"], ["B", "C", "E"]];
        for (int c = 0; c < 5; c++)
        {
            // Names lists cells from the bottom row up; only the first three are compared, as the
            // answer holds three symbols per reel.
            Assert.Equal(expected[c], SlotMachineFixture.Names(machine!.slotReels[c])[..3]);
        }
        // Command 7 is not the spin's 2002, so the script reports it as not handled.
        Assert.Equal(false, _lua.DoString("return slots.OnSocket(7, 0, 'echo')")[0]);
    }
}
