using Platform.Engine;
using Platform.Scripting;
using Platform.Tests.Scripting.Fixtures;

namespace Platform.Tests.Scripting;

/// <summary>The generated bindings of the fixture classes, used from scripts through the real VM.</summary>
public sealed class GeneratedBindingTests : IDisposable
{
    readonly LuaState _lua = new(new LuaStateOptions { RegisterAllClasses = true });

    public void Dispose() => _lua.Dispose();

    object? Eval(string source) => _lua.DoString(source)[0];

    [Theory]
    [InlineData("return g.Count", 3.0)]
    [InlineData("g.Count = 9; return g.Count", 9.0)]
    [InlineData("return g.Label", "gadget")]
    [InlineData("return g.Ratio", 0.5)]
    [InlineData("g.Ratio = 0.25; return g.Ratio * 4", 1.0)]
    [InlineData("return g.Title", "title")]
    [InlineData("return Gadget.Limit", 10.0)]
    [InlineData("return g:Add(1, 2)", 3.0)]
    [InlineData("return g:Add(1, 2, 3)", 6.0)]
    [InlineData("return g:Greet('ann')", "hello ann")]
    [InlineData("return g:Greet('ann', 'hi')", "hi ann")]
    [InlineData("return g:Greet('ann', 'yo', 2)", "yo ann yo ann")]
    [InlineData("return g:Kind(5)", "number 5")]
    [InlineData("return g:Kind('x')", "string x")]
    [InlineData("return g:Describe()", "gadget:3")]
    [InlineData("return g:BaseOnly()", 7.0)]
    [InlineData("return g.BaseName", "base")]
    [InlineData("return Gadget.BaseStatic()", "static of base")]
    [InlineData("return g:Sum({ 1, 2, 3, 4 })", 10.0)]
    [InlineData("return table.concat(g:Split('a,b,c'), '|')", "a|b|c")]
    [InlineData("g.Tags = { 'x', 'y' }; return #g.Tags .. g.Tags[2]", "2y")]
    [InlineData("g.Numbers = { 4, 5 }; return g.Numbers[1] + g.Numbers[2]", 9.0)]
    [InlineData("return Gadget.Mode.Fast", 5.0)]
    [InlineData("g.CurrentMode = Gadget.Mode.Slow; return g.CurrentMode", 2.0)]
    [InlineData("return Shade.Dark", 2.0)]
    [InlineData("return MathTools.Twice(21) .. MathTools.Version", "421.0")]
    [InlineData("return g.NoSuchMember", null)]
    [InlineData("return g:Me() == g", true)]
    [InlineData("return rawequal(g:Me(), g)", true)]
    [InlineData("return Gadget.Identity", null)]
    [InlineData("return g.Secret", null)]
    public void Members_read_write_and_call_as_declared(string source, object? expected)
    {
        var gadget = new Gadget(3);
        _lua.SetGlobal("g", gadget);
        Assert.Equal(expected, Eval(source));
    }

    [Fact]
    public void Writes_from_scripts_reach_the_host_object()
    {
        var gadget = new Gadget();
        _lua.SetGlobal("g", gadget);
        _lua.DoString("g.Count = 12; g.Ratio = 2; g.CurrentMode = Gadget.Mode.Fast; g.Tags = { 'a' }; g.BaseName = 'renamed'");
        Assert.Equal((12, 2.0, Gadget.Mode.Fast, "a", "renamed"), (gadget.Count, gadget.Ratio, gadget.CurrentMode, gadget.Tags[0], gadget.BaseName));
    }

    [Theory]
    [InlineData("g.Label = 'x'", "cannot set 'Label' on Gadget")]
    [InlineData("g.Title = 'x'", "cannot set 'Title' on Gadget")]
    [InlineData("g:Add(1)", "invalid arguments to method: Gadget.Add")]
    [InlineData("g:Add('one', 2)", "bad argument #1 to 'Gadget.Add' (number expected, got string)")]
    [InlineData("g.Add(5, 1, 2)", "calling 'Gadget.Add' on bad self (Gadget expected, got number)")]
    [InlineData("g:Sum({ 1, 'x' })", "bad argument #1 to 'Gadget.Sum' (element [2]: number expected, got string)")]
    [InlineData("g.Count = {}", "bad argument #1 to 'Gadget.Count' (number expected, got table)")]
    [InlineData("g.Count = 2^40", "out of range for int")]
    public void Misuse_gives_a_catchable_script_error_with_lua_style_wording(string source, string expected)
    {
        _lua.SetGlobal("g", new Gadget());
        var results = _lua.DoString($"local ok, e = pcall(function() {source} end); return ok, e");
        Assert.Equal(false, results[0]);
        Assert.Contains(expected, (string)results[1]!);
    }

    [Fact]
    public void Constructors_are_chosen_by_argument_count()
    {
        var results = _lua.DoString("local a, b = Gadget.New(), Gadget.New(7); return a.Count, b.Count, a ~= b");
        Assert.Equal(new object?[] { 0.0, 7.0, true }, results);
    }

    [Fact]
    public void Bytes_with_zeros_cross_both_ways_as_lua_strings()
    {
        var gadget = new Gadget();
        _lua.SetGlobal("g", gadget);
        _lua.DoString("g.Data = 'a\\0b\\0'; echoed = g:Echo('\\0\\1\\0')");
        Assert.Equal(new byte[] { 97, 0, 98, 0 }, gadget.Data);
        Assert.Equal(new object?[] { 3.0, 0.0, 1.0, 0.0 }, _lua.DoString("return #echoed, echoed:byte(1), echoed:byte(2), echoed:byte(3)"));
        gadget.Data = [0, 0, 7];
        Assert.Equal(new object?[] { 3.0, 7.0 }, _lua.DoString("return #g.Data, g.Data:byte(3)"));
    }

    [Fact]
    public void A_nested_delegate_type_is_a_constructor_from_a_script_function()
    {
        var gadget = new Gadget();
        _lua.SetGlobal("g", gadget);
        _lua.DoString("g.Transformer = Gadget.Transform(function(v) return v * 10 end)");
        Assert.Equal(40, gadget.Apply(4));
        Assert.Equal(50.0, Eval("return g:Apply(5)"));
        _lua.DoString("g.Transformer = function(v) return v + 1 end");
        Assert.Equal(5, gadget.Transformer!(4));
        Assert.Equal(9.0, Eval("return g.Transformer(8)"));
    }

    [Fact]
    public void Events_take_script_functions_through_add_and_remove()
    {
        var gadget = new Gadget();
        _lua.SetGlobal("g", gadget);
        _lua.DoString("""
            seen = {}
            function onChanged(id, payload) seen[#seen + 1] = id .. '=' .. tostring(payload) end
            g:AddChanged(onChanged)
            g:AddChanged(function(id) seen[#seen + 1] = 'other ' .. id end)
            """);
        gadget.Raise("a", 1.5);
        _lua.DoString("g:RemoveChanged(onChanged)");
        gadget.Raise("b", null);
        _lua.DoString("g:RemoveChanged(onChanged)");
        Assert.Equal(new object?[] { "a=1.5", "other a", "other b" }, ((LuaTable)_lua.GetGlobal("seen")!).ToArray());
        Assert.Equal(1, gadget.SubscriberCount);
    }

    [Fact]
    public void Static_events_and_delegate_handles_combine()
    {
        _lua.DoString("""
            heard = {}
            local function listener(text) heard[#heard + 1] = text end
            Gadget.AddAnnounced(listener)
            Gadget.Announce('one')
            Gadget.RemoveAnnounced(listener)
            Gadget.Announce('two')
            local t = Gadget.Transform(function(v) return v + 1 end)
            local both = t + function(v) return v * 100 end
            combined = both(2)
            local back = both - t
            remaining = back(2)
            """);
        Assert.Equal(new object?[] { "one" }, ((LuaTable)_lua.GetGlobal("heard")!).ToArray());
        Assert.Equal(200.0, _lua.GetGlobal("combined"));
        Assert.Equal(200.0, _lua.GetGlobal("remaining"));
    }

    [Fact]
    public void A_released_callback_drops_its_script_function_and_does_nothing()
    {
        var gadget = new Gadget();
        _lua.SetGlobal("g", gadget);
        _lua.DoString("g.Transformer = function(v) return 99 end");
        Assert.Equal(99, gadget.Apply(1));
        Assert.True(ScriptCallback.Release(gadget.Transformer));
        Assert.Equal(0, gadget.Apply(1));
        _lua.DoString("g.Transformer = function(v) return 98 end; Binding.release(g.Transformer)");
        Assert.Equal(0, gadget.Apply(1));
    }

    [Fact]
    public void Struct_handles_hold_a_copy_that_methods_change_in_place()
    {
        var results = _lua.DoString("local p = Point2.New(3, 4); local l = p:Length(); p:Scale(2); p.Y = p.Y + 1; return l, p.X, p.Y");
        Assert.Equal(new object?[] { 5.0, 6.0, 9.0 }, results);
    }

    [Theory]
    [InlineData("return tostring(Point2.New(3, 4))", "(3, 4)")]
    [InlineData("return Point2.New(3, 4):ToString()", "(3, 4)")]
    [InlineData("return tostring(t)", "Ticker: ticker")]
    [InlineData("return tostring(g)", "Gadget: Platform.Tests.Scripting.Fixtures.Gadget")]
    public void Tostring_shows_a_text_of_its_own_as_it_is_and_otherwise_the_type_name(string source, string expected)
    {
        // Engine objects keep the type name before their own text (the node's name); the gadget has no text of its own.
        var engine = EngineHost.CreateHeadless();
        _lua.SetGlobal("t", new Node("ticker").AddComponent<Ticker>());
        _lua.SetGlobal("g", new Gadget());
        Assert.Equal(expected, Eval(source));
        engine.Shutdown();
    }

    [Theory]
    [InlineData("Sample.Net.Client", "127.0.0.1")]
    [InlineData("Custom.Place.Renamed", 42.0)]
    public void Types_outside_the_host_namespaces_sit_at_their_namespace_path(string path, object expected)
    {
        var member = path.EndsWith("Client") ? "Address" : "Value";
        Assert.Equal(expected, Eval($"return {path}.New().{member}"));
    }

    [Fact]
    public void Static_fields_and_properties_read_and_write_through_the_class_table()
    {
        Gadget.Created = 0;
        _lua.DoString("Gadget.New(); Gadget.New(); Gadget.Shared = Gadget.New(5)");
        Assert.Equal(3, Gadget.Created);
        Assert.Equal(5, Gadget.Shared!.Count);
        Assert.Equal(5.0, Eval("return Gadget.Shared.Count"));
        _lua.DoString("Gadget.Created = 40; Gadget.helper = 'script-added'");
        Assert.Equal(40, Gadget.Created);
        Assert.Equal("script-added", Eval("return Gadget.helper"));
        Gadget.Shared = null;
    }
}
