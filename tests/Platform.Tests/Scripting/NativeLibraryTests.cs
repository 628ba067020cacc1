using Platform.Scripting;

namespace Platform.Tests.Scripting;

public sealed class NativeLibraryTests
{
    static LuaState OpenAll(ScriptFiles files)
    {
        var lua = new LuaState { FileLoader = files.Load };
        lua.OpenNativeLibrary("lpeg");
        lua.OpenNativeLibrary("socket.core");
        lua.OpenNativeLibrary("cjson");
        lua.OpenNativeLibrary("cjson.safe");
        return lua;
    }

    [Theory]
    [InlineData("return require('cjson').encode({1, 2, 3})", "[1,2,3]")]
    [InlineData("return require('cjson').decode('{\"a\":[true,null,\"x\"]}').a[3]", "x")]
    [InlineData("local ok = pcall(require('cjson').decode, '{bad'); return tostring(ok)", "false")]
    [InlineData("local v, err = require('cjson.safe').decode('{bad'); return tostring(v) .. ' ' .. type(err)", "nil string")]
    [InlineData("return require('cjson.safe').encode({k = 'v'})", "{\"k\":\"v\"}")]
    [InlineData("local lpeg = require('lpeg'); return tostring(lpeg.match(lpeg.C(lpeg.R('az')^1), 'abc1'))", "abc")]
    [InlineData("return type(require('socket.core').gettime())", "number")]
    [InlineData("return tostring(bit.band(0xff, 0x0f)) .. ' ' .. tostring(require('bit').lshift(1, 4))", "15 16")]
    public void Native_modules_answer_require_without_reading_any_file(string source, string expected)
    {
        var files = new ScriptFiles();
        using var lua = OpenAll(files);
        var results = lua.DoString(source);
        Assert.Equal(expected, results[0]);
        Assert.Empty(files.Requests);
    }

    [Fact]
    public void Cjson_and_its_safe_variant_are_distinct_modules_in_package_loaded()
    {
        using var lua = OpenAll(new ScriptFiles());
        var results = lua.DoString("return package.loaded['cjson'] ~= package.loaded['cjson.safe'], type(package.loaded['cjson.safe'])");
        Assert.Equal(new object?[] { true, "table" }, results);
    }

    [Fact]
    public void A_missing_native_module_is_reported_by_name()
    {
        using var lua = new LuaState();
        var e = Assert.Throws<DllNotFoundException>(() => lua.OpenNativeLibrary("no_such_module"));
        Assert.Contains("no_such_module", e.Message);
    }

    [Fact]
    public void The_module_folder_is_the_multiarch_lua_5_1_folder()
    {
        var folder = LuaState.NativeModuleFolder;
        Assert.NotNull(folder);
        Assert.True(File.Exists(Path.Combine(folder!, "cjson.so")));
        Assert.EndsWith("/lua/5.1", folder);
    }

    [Fact]
    public void Jit_is_off_by_default_on_64_bit_and_on_when_asked()
    {
        using var off = new LuaState();
        using var on = new LuaState(new LuaStateOptions { JitOff = false });
        Assert.Equal(false, off.DoString("return (jit.status())")[0]);
        Assert.Equal(true, on.DoString("return (jit.status())")[0]);
    }
}
