using Platform.Scripting;
using Platform.Tests.Scripting.Fixtures;

namespace Platform.Tests.Scripting;

/// <summary>No Lua error and no .NET exception crosses the boundary; each side gets the other's failures as its own errors.</summary>
public sealed class ErrorBoundaryTests : IDisposable
{
    readonly LuaState _lua = new(new LuaStateOptions { RegisterAllClasses = true });
    readonly Gadget _gadget = new();

    public ErrorBoundaryTests()
    {
        _lua.SetGlobal("g", _gadget);
    }

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void A_host_method_that_throws_gives_a_catchable_script_error_and_the_vm_goes_on()
    {
        var results = _lua.DoString("local ok, e = pcall(function() g:Fail('host says no') end); return ok, e", "@caller.lua");
        Assert.Equal(false, results[0]);
        Assert.Equal("caller.lua:1: Gadget.Fail: host says no", results[1]);
        for (int i = 0; i < 1000; i++)
        {
            _lua.DoString("pcall(g.Fail, g, 'again')");
        }
        Assert.Equal(3.0, _lua.DoString("return g:Add(1, 2)")[0]);
    }

    [Fact]
    public void An_uncaught_host_failure_reaches_the_host_caller_as_a_script_error_with_traceback()
    {
        _lua.DoString("function Entry() local x = 1; g:Fail('deep') end", "@entry.lua");
        var e = Assert.Throws<LuaScriptException>(() => _lua.Call("Entry"));
        Assert.Equal("entry.lua:1: Gadget.Fail: deep", e.Message);
        Assert.Contains("entry.lua:1", e.LuaTraceback);
    }

    [Fact]
    public void A_script_error_inside_a_host_callback_comes_back_to_the_host_method_cleanly()
    {
        var result = _lua.DoString("return g:CallBackCatching(function(v) error('inner ' .. v) end, 4)", "@nested.lua")[0];
        Assert.Equal("caught nested.lua:1: inner 4", result);
        Assert.Equal("ok 8", _lua.DoString("return g:CallBackCatching(function(v) return v * 2 end, 4)")[0]);
    }

    [Fact]
    public void A_nested_script_error_the_host_lets_escape_becomes_an_error_in_the_outer_script()
    {
        var results = _lua.DoString("""
            local ok, e = pcall(function() return g:CallBack(function(v) error('inner ' .. v) end, 5) end)
            return ok, e, g:CallBack(function(v) return v + 1 end, 5)
            """, "@outer.lua");
        Assert.Equal(new object?[] { false, "outer.lua:1: inner 5", 6.0 }, results);
    }

    [Fact]
    public void Deep_nesting_of_host_and_script_calls_unwinds_level_by_level()
    {
        var result = _lua.DoString("""
            local function level(n)
              if n == 0 then error('bottom') end
              return g:CallBack(function() return level(n - 1) end, 0)
            end
            local ok, e = pcall(level, 20)
            return e
            """, "@deep.lua")[0];
        Assert.Equal("deep.lua:2: bottom", result);
        Assert.Equal(0, _lua.Top);
    }

    [Fact]
    public void A_host_caller_of_a_script_callback_gets_a_lua_script_exception()
    {
        _lua.DoString("g.Transformer = function(v) error('no transform for ' .. v) end", "@cb.lua");
        var e = Assert.Throws<LuaScriptException>(() => _gadget.Apply(3));
        Assert.Equal("cb.lua:1: no transform for 3", e.Message);
        Assert.Equal(0, _lua.Top);
    }

    [Fact]
    public void A_script_callback_answering_the_wrong_type_fails_the_host_call_not_the_process()
    {
        _lua.DoString("g.Transformer = function(v) return 'text' end");
        var e = Assert.Throws<ScriptArgumentException>(() => _gadget.Apply(3));
        Assert.Contains("number expected, got string", e.Message);
    }

    [Theory]
    [InlineData("return (", "[string \"return (\"]:1: unexpected symbol near '<eof>'")]
    [InlineData("error('plain', 0)", "plain")]
    public void Chunk_errors_come_back_as_exceptions(string source, string message)
    {
        var e = Assert.Throws<LuaScriptException>(() => _lua.DoString(source));
        Assert.Equal(message, e.Message);
    }
}
