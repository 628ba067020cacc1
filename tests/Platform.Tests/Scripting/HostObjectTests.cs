using Platform.Engine;
using Platform.Scripting;
using Platform.Tests.Scripting.Fixtures;

namespace Platform.Tests.Scripting;

public sealed class HostObjectTests
{
    [Fact]
    public void The_same_object_pushed_twice_is_the_same_userdata()
    {
        using var lua = new LuaState(new LuaStateOptions { RegisterAllClasses = true });
        var gadget = new Gadget();
        lua.SetGlobal("a", gadget);
        lua.SetGlobal("b", gadget);
        lua.SetGlobal("c", new Gadget());
        Assert.Equal(new object?[] { true, true, false }, lua.DoString("return a == b, rawequal(a, b), a == c"));
        Assert.Same(gadget, lua.GetGlobal("a"));
        Assert.Equal(2, lua.HandleCount);
    }

    [Fact]
    public void Collected_handles_free_their_slots()
    {
        using var lua = new LuaState(new LuaStateOptions { RegisterAllClasses = true });
        lua.DoString("for i = 1, 1000 do local g = Gadget.New(i) end");
        lua.FullGC();
        Assert.Equal(0, lua.HandleCount);
        lua.DoString("keep = Gadget.New(1)");
        lua.FullGC();
        Assert.Equal(1, lua.HandleCount);
    }

    [Fact]
    public void A_destroyed_engine_object_reads_as_nil_and_its_members_raise_a_script_error()
    {
        var engine = EngineHost.CreateHeadless();
        using var lua = new LuaState(new LuaStateOptions { RegisterAllClasses = true });
        var ticker = new Node("ticker").AddComponent<Ticker>();
        engine.Step(0.1);
        lua.SetGlobal("t", ticker);
        lua.DoString("held = t; t:Tick()");
        Assert.Equal(1, ticker.Ticks);
        EngineObject.DestroyImmediate(ticker);
        lua.SetGlobal("again", ticker);
        var results = lua.DoString("local ok, e = pcall(function() held:Tick() end); return again == nil, ok, e, Binding.isalive(held)");
        Assert.Equal(new object?[] { true, false }, results[..2]);
        Assert.Contains("calling 'Ticker.Tick' on bad self (the Ticker has been destroyed)", (string)results[2]!);
        Assert.Equal(false, results[3]);
    }

    [Fact]
    public void Objects_of_unregistered_types_travel_as_opaque_handles()
    {
        using var lua = new LuaState();
        var thing = new Uri("http://127.0.0.1/");
        lua.SetGlobal("u", thing);
        Assert.Equal(new object?[] { "userdata", null }, lua.DoString("return type(u), u.Host"));
        Assert.Same(thing, lua.GetGlobal("u"));
        Assert.StartsWith("Uri: http://127.0.0.1/", (string)lua.DoString("return tostring(u)")[0]!);
    }

    [Fact]
    public void Dispose_is_idempotent_and_late_finalisers_do_no_harm()
    {
        var lua = new LuaState(new LuaStateOptions { RegisterAllClasses = true });
        lua.DoString("for i = 1, 100 do _G['g' .. i] = Gadget.New(i) end; f = function() end");
        var function = lua.GetFunction("f")!;
        var table = (LuaTable)lua.DoString("return {}")[0]!;
        lua.Dispose();
        lua.Dispose();
        Assert.True(lua.IsDisposed);
        function.Dispose();
        table = null!;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Throws<ObjectDisposedException>(() => lua.DoString("return 1"));
        Assert.Throws<ObjectDisposedException>(() => function.Call());
    }

    [Fact]
    public void Dropped_references_are_released_at_the_next_call()
    {
        using var lua = new LuaState();
        lua.DoString("function f() return {} end");
        lua.FullGC();
        long before = lua.MemoryBytes;
        MakeGarbage(lua, 2000);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        lua.FullGC();
        lua.FullGC();
        Assert.InRange(lua.MemoryBytes - before, -65536, 65536);
    }

    [Fact]
    public void Maps_and_lists_push_as_tables_leaving_out_keys_a_table_cannot_hold()
    {
        using var lua = new LuaState();
        lua.SetGlobal("m", new Dictionary<double, string> { [double.NaN] = "lost", [2] = "two" });
        lua.SetGlobal("l", new List<object?> { "a", new List<object?> { 1, 2 }, null, 4 });
        Assert.Equal(new object?[] { "two", 1.0, "a", 2.0, null, 4.0 }, lua.DoString("""
            local n = 0
            for _ in pairs(m) do n = n + 1 end
            return m[2], n, l[1], l[2][2], l[3], l[4]
            """));
    }

    static void MakeGarbage(LuaState lua, int count)
    {
        for (int i = 0; i < count; i++)
        {
            _ = lua.DoString("return { 1, 2, 3, 4, 5, 6, 7, 8 }")[0];
        }
    }
}
