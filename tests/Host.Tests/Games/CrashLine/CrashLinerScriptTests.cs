/*
 * Checks the crash chart from the script side: a chart component and a few vectors are set as Lua
 * globals, one chunk calls the bindings, and C# then reads the result back from the LineRenderer.
 * The fixture must be started before its Lua state is used, and one engine step must pass before
 * feeding so that the chart has taken its line. The test ends by destroying the node while Lua
 * still holds the handle.
 */
using System.Numerics;
using Host.Games.CrashLine;
using Host.Tests.App.Script;
using Platform.Engine;
using Platform.Rendering;

namespace Host.Tests.Games.CrashLine;

/// <summary>A script feeds the crash chart through its bindings, and finds a destroyed chart gone.</summary>
public sealed class CrashLinerScriptTests : IDisposable
{
    readonly ScriptHostFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_script_feeds_and_generates_points_sees_no_fields_and_finds_a_destroyed_chart_gone()
    {
        _f.WriteMain("function Main() end");
        _f.Start();
        var node = new Node("Chart");
        var line = node.AddComponent<LineRenderer>();
        var chart = node.AddComponent<CrashLiner>();
        _f.Host.Step(0.02);
        var state = _f.Lua.State!;
        state.SetGlobal("chart", chart);
        // The same chart goes in under a second name, so that chart == again tests whether two
        // handles to one object compare equal.
        state.SetGlobal("again", chart);
        state.SetGlobal("from", new Vector3(0, 0, 5));
        state.SetGlobal("to", new Vector3(2, 4, 5));

        var answers = state.DoString("""
            chart:AddListPoint(1, 2)
            chart:AddListPoint(1, 2)
            chart:AddListPoint(1.5, 2)
            local fed = chart == again
            local ok = pcall(function() return chart.resultList end)
            local seen = ok and chart.resultList ~= nil
            chart:GenerateListPoint(from, to)
            chart:ReRenderLiner()
            return fed, seen
            """);

        Assert.Equal([true, false], answers);
        Assert.Equal(20, line.positionCount);
        // A step is a twentieth of the distance, (2, 4) / 20 = (0.1, 0.2), and the run starts one
        // step past from. The z of 5 in both ends is replaced by -1.
        Assert.Equal(new Vector3(0.1f, 0.2f, -1), line.GetPosition(0));
        Assert.True(Vector3.Distance(new Vector3(2, 4, -1), line.GetPosition(19)) < 1e-5f, line.GetPosition(19).ToString());

        state.DoString("chart:ClearLinerData()");
        Assert.Equal(0, line.positionCount);
        EngineObject.DestroyImmediate(node);
        // Lua 5.1 compares a handle with nil without asking the handle, so a script asks the binding.
        Assert.Equal(true, state.DoString("return not Binding.isalive(chart)")[0]);
    }
}
