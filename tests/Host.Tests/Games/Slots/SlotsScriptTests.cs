/*
 * Drives a two-reel machine from Lua scripts, to show that fields, enums, arrays and methods can
 * be reached through the bindings. The test hands the objects over as globals, lets a script start
 * or stop the reels, and steps the frames itself between the scripts. Events bound from a script
 * come back through a static handler that stores their ids.
 */
using Host.Games.Slots;
using Host.UI;
using Platform.Scripting;

namespace Host.Tests.Games.Slots;

/// <summary>What the scripts reach of a machine through the real VM and the generated bindings.</summary>
public sealed class SlotsScriptTests : IDisposable
{
    readonly SlotMachineFixture _machine = new(columns: 2);
    readonly LuaState _lua;
    readonly List<int> _raised = new();

    public SlotsScriptTests()
    {
        // Naming the type makes the runtime load its assembly before the VM is created with
        // RegisterAllClasses.
        _ = typeof(SlotsController);
        _lua = new LuaState(new LuaStateOptions { RegisterAllClasses = true });
        // The handler is static and outlives the test, so Dispose has to remove it, or later tests
        // would still add to this list.
        UIEventHandle.objectHandle += OnObject;
    }

    public void Dispose()
    {
        UIEventHandle.objectHandle -= OnObject;
        _lua.Dispose();
        _machine.Dispose();
    }

    void OnObject(int id, object? value) => _raised.Add(id);

    [Fact]
    public void A_script_configures_spins_and_stops_a_machine_and_hears_its_end_once()
    {
        _lua.SetGlobal("machine", _machine.Controller);
        _lua.SetGlobal("machineNode", _machine.Machine);
        // Lua counts from 1, so reel i is given column i − 1. The globals endId and reels stay in
        // the VM for the later scripts.
        _lua.DoString("""
            assert(machine.rowCount == 3 and machine.spinSpeed == 3000 and machine.dampingLastTime == 0.5)
            assert(machine.slotsDirection == SlotsDirection.UpToDown and SpinType.Horizontal == 1)
            assert(Theme2SlotsReelType.Type1_1 == 9)
            SlotsData.speedLevel = 1
            endId = UITools.AddEvtArg(machineNode, "", "slots.end", "SlotSpinEnd")
            reels = machine.slotReels
            for i = 1, #reels do
              reels[i]:InitData({ "A", "B", "C", "D", "E", "A" }, i - 1)
              machine:StartReelSpin(reels[i])
            end
            """);
        _machine.Host.Step(SlotMachineFixture.Frame, 40);
        _lua.DoString("""
            for i = 1, #reels do
              machine:StopReelSpin(reels[i], { "E", "D", "C" })
            end
            """);
        _machine.RunToRest();

        var id = Convert.ToInt32(_lua.DoString("return endId")[0]);
        // Two reels came to rest, yet the list holds one id: the event belongs to the machine.
        Assert.Equal([id], _raised);
        // Cell 1 in Lua is the bottom row, which shows the first name of the stop order.
        Assert.Equal("E", _lua.DoString("return reels[1].slotsCells[1].symbolName")[0]);
        // Row 1 (bottom) of column 1 on a 2-column board: 1 + 2 × (3 − 1).
        Assert.Equal(5.0, _lua.DoString("return reels[2].slotsCells[1]:GetLogicPos()")[0]);
        Assert.Equal(true, _lua.DoString("return reels[1]:Completed()")[0]);
    }

    [Fact]
    public void A_short_stop_order_from_a_script_is_an_ordinary_script_error()
    {
        _lua.SetGlobal("reel", _machine.Reel);
        _lua.DoString("""reel:InitData({ "A", "B", "C", "D", "E" }, 0) reel:Spin()""");

        // The reel's ArgumentException reaches the caller as a script error with its message kept.
        var error = Assert.Throws<LuaScriptException>(() => _lua.DoString("""reel:StopSpin({ "A" })"""));
        Assert.Contains("A stop needs 3 results", error.Message);
    }
}
