using Platform.Engine;
using Platform.Scripting;

namespace Platform.Tests.Scripting;

public sealed class ScriptCallTests
{
    [Fact]
    public void A_dotted_entry_gets_its_arguments_and_answers_all_results()
    {
        using var lua = new LuaState();
        lua.DoString("LuaAPI = { UI = { OnEvent = function(id, a, b) return id, a + b, nil, 'last' end } }");
        var results = lua.Invoke("LuaAPI.UI.OnEvent", "button", 2, 3.5);
        Assert.Equal(new object?[] { "button", 5.5, null, "last" }, results);
    }

    [Fact]
    public void A_missing_function_is_skipped_and_logged_once_until_it_reappears()
    {
        using var capture = EngineLog.Capture();
        using var lua = new LuaState();
        lua.DoString("LuaAPI = {}");
        Assert.False(lua.Call("LuaAPI.GameUpdate", 0.1, 0.1));
        Assert.False(lua.Call("LuaAPI.GameUpdate", 0.1, 0.1));
        Assert.Null(lua.Invoke("LuaAPI.GameUpdate"));
        Assert.Single(capture.Entries, e => e.Condition == "Lua function LuaAPI.GameUpdate not exists" && e.Type == LogType.Warning);

        lua.DoString("function LuaAPI.GameUpdate() end");
        Assert.True(lua.Call("LuaAPI.GameUpdate", 0.1, 0.1));
        lua.DoString("LuaAPI.GameUpdate = nil");
        Assert.False(lua.Call("LuaAPI.GameUpdate", 0.1, 0.1));
        Assert.Equal(2, capture.Entries.Count(e => e.Condition == "Lua function LuaAPI.GameUpdate not exists"));
    }

    [Theory]
    [InlineData("Missing.Table.Fn")]
    [InlineData("NotATable.Fn")]
    [InlineData("NotAFunction")]
    public void Paths_that_lead_nowhere_or_to_a_non_function_are_missing(string name)
    {
        using var capture = EngineLog.Capture();
        using var lua = new LuaState();
        lua.DoString("NotATable = 5; NotAFunction = {}");
        Assert.False(lua.Call(name));
        Assert.True(capture.Contains(LogType.Warning, $"Lua function {name} not exists"));
    }

    [Fact]
    public void A_function_replaced_by_the_script_is_called_through_the_new_one()
    {
        using var lua = new LuaState();
        lua.DoString("calls = {}; LuaAPI = { GameUpdate = function(dt) calls[#calls + 1] = 'first ' .. dt end }");
        lua.Call("LuaAPI.GameUpdate", 1, 0);
        lua.DoString("LuaAPI.GameUpdate = function(dt) calls[#calls + 1] = 'second ' .. dt end");
        lua.Call("LuaAPI.GameUpdate", 2, 0);
        lua.DoString("LuaAPI = { GameUpdate = function(dt) calls[#calls + 1] = 'third ' .. dt end }");
        lua.Call("LuaAPI.GameUpdate", 3, 0);
        Assert.Equal(new object?[] { "first 1", "second 2", "third 3" }, ((LuaTable)lua.GetGlobal("calls")!).ToArray());
    }

    [Fact]
    public void Bytes_with_zeros_reach_the_script_as_one_string_and_come_back_intact()
    {
        using var lua = new LuaState();
        lua.DoString("""
            function OnBytes(id, body)
              local codes = {}
              for i = 1, #body do codes[i] = string.byte(body, i) end
              seen = id .. ':' .. #body .. ':' .. table.concat(codes, ',')
              return body .. '\0\255'
            end
            """);
        byte[] body = [0, 1, 0, 200, 0];
        using var call = lua.BeginCall("OnBytes");
        call.Push("id7");
        call.PushBytes(body);
        call.Invoke(1);
        var back = ScriptMarshal.ToBytes(call.L, call.ResultIndex(0));
        Assert.Equal("id7:5:0,1,0,200,0", lua.GetGlobal("seen"));
        Assert.Equal(new byte[] { 0, 1, 0, 200, 0, 0, 255 }, back);
    }

    [Fact]
    public void The_packet_shape_pushes_two_numbers_then_the_body()
    {
        using var lua = new LuaState();
        lua.DoString("function OnSocket(cmd, err, body) got = cmd .. '/' .. err .. '/' .. #body end");
        Assert.True(lua.Call("OnSocket", 65535, -2, new byte[] { 0, 0, 0 }));
        Assert.Equal("65535/-2/3", lua.GetGlobal("got"));
    }

    [Fact]
    public void A_script_error_comes_back_with_its_message_and_traceback_and_the_stack_is_clean()
    {
        using var lua = new LuaState();
        lua.DoString("""
            local function inner() error('boom') end
            function Entry() inner() end
            """, "@entry.lua");
        int top = lua.Top;
        var e = Assert.Throws<LuaScriptException>(() => lua.Call("Entry"));
        Assert.Equal("entry.lua:1: boom", e.Message);
        Assert.StartsWith("stack traceback:", e.LuaTraceback);
        Assert.Contains("entry.lua:1", e.LuaTraceback);
        Assert.Contains("'inner'", e.LuaTraceback);
        Assert.Equal(top, lua.Top);
        Assert.True(lua.Call("print"));
    }

    [Fact]
    public void A_non_string_error_value_is_described_and_kept()
    {
        using var lua = new LuaState();
        lua.DoString("function Entry() error({ code = 1 }) end");
        var e = Assert.Throws<LuaScriptException>(() => lua.Call("Entry"));
        Assert.Equal("(error object is a table value)", e.Message);
        Assert.Equal(1.0, Assert.IsType<LuaTable>(e.ErrorObject)["code"]);
    }

    [Theory]
    [InlineData("error(setmetatable({}, { __tostring = function() return 'told as text' end }))", "told as text")]
    [InlineData("error(setmetatable({}, { __tostring = function() error('no text') end }))", "(error object is a table value)")]
    [InlineData("error(12.5, 0)", "12.5")]
    [InlineData("error(true)", "(error object is a boolean value)")]
    [InlineData("error()", "nil")]
    public void An_error_value_reads_as_the_stand_alone_interpreter_prints_it(string raise, string message)
    {
        using var lua = new LuaState();
        lua.DoString("function Entry() " + raise + " end");
        var e = Assert.Throws<LuaScriptException>(() => lua.Call("Entry"));
        Assert.Equal(message, e.Message);
        Assert.Equal(0, lua.Top);
    }

    [Fact]
    public void A_result_that_cannot_be_converted_leaves_the_stack_as_it_was()
    {
        using var lua = new LuaState();
        // One GiB of text is more than a .NET string holds.
        Assert.Throws<OutOfMemoryException>(() => lua.DoString("return 1, string.rep('x', 2^30)"));
        Assert.Equal(0, lua.Top);
        lua.FullGC();
        Assert.Equal(2.0, lua.DoString("return 1 + 1")[0]);
    }

    [Fact]
    public void A_call_with_many_arguments_grows_the_stack_first()
    {
        using var lua = new LuaState();
        lua.DoString("function Count(...) return select('#', ...) end");
        var args = Enumerable.Range(0, 500).Select(i => (object?)("arg " + i)).ToArray();
        Assert.Equal(500.0, lua.Invoke("Count", args)![0]);
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(-0.0)]
    [InlineData(1e15)]
    [InlineData(123456789012345678.0)]
    [InlineData(1e-5)]
    [InlineData(9007199254740992.0)]
    [InlineData(1.0 / 3)]
    [InlineData(-2.5e-300)]
    [InlineData(double.NaN)]
    [InlineData(double.NegativeInfinity)]
    [InlineData(100.0)]
    [InlineData(99999999999999.5)]
    public void The_host_writes_numbers_as_the_vm_does(double value)
    {
        using var lua = new LuaState();
        Assert.Equal(lua.Invoke("tostring", value)![0], LuaNumberText.Format(value));
    }

    [Fact]
    public void A_held_function_reference_keeps_the_function_it_was_taken_from()
    {
        using var lua = new LuaState();
        lua.DoString("function F(x) return 'old ' .. x end");
        using var f = lua.GetFunction("F")!;
        lua.DoString("function F(x) return 'new ' .. x end");
        Assert.Equal(new object?[] { "old 1" }, f.Call(1));
        Assert.Null(lua.GetFunction("G"));
    }

    [Fact]
    public void Registry_and_table_access_store_a_module_in_package_loaded()
    {
        using var lua = new LuaState();
        int top = lua.Top;
        lua.PushRegistryField("_LOADED");
        lua.DoString("return { answer = 42 }");
        lua.SetGlobal("tmp", null);
        Platform.Scripting.Native.LuaNative.lua_pushnumber(lua.Handle, 42);
        lua.SetTableField(-2, "answer.module");
        lua.Top = top;
        Assert.Equal(42.0, lua.DoString("return require('answer.module')")[0]);
    }
}
