using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;
using Platform.Scripting.Pb;

namespace Platform.Tests.Scripting;

/// <summary>
/// What a script can reach, line by line in the real VM with the app's libraries: what is gone,
/// what is refused, what is confined to the app's folders, and what still works.
/// </summary>
public sealed class ScriptReachTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("script-reach-").FullName;
    readonly EngineHost _engine = EngineHost.CreateHeadless();
    readonly LuaState _lua = new(new LuaStateOptions { RegisterAllClasses = true });

    public ScriptReachTests()
    {
        Folders.Configure(Path.Combine(_root, "data"), Path.Combine(_root, "cache"), Path.Combine(_root, "content"));
        Directory.CreateDirectory(Folders.Content);
        File.WriteAllText(Path.Combine(Folders.Content, "shipped.txt"), "shipped");
        File.WriteAllText(Path.Combine(_root, "outside.txt"), "outside");
        File.WriteAllBytes(Path.Combine(Folders.PersistentData, "dot.png"), PngEncoder.Encode(new Texture("dot", 1, 1, [255, 0, 0, 255])));
        File.WriteAllBytes(Path.Combine(_root, "outside.png"), PngEncoder.Encode(new Texture("dot", 1, 1, [255, 0, 0, 255])));
        unsafe
        {
            _lua.OpenLibrary("pb", PbModule.Opener);
        }
        _lua.OpenNativeLibrary("lpeg");
        _lua.OpenNativeLibrary("socket.core");
        _lua.OpenNativeLibrary("cjson");
        _lua.OpenNativeLibrary("cjson.safe");
        _lua.SetGlobal("DATA", Folders.PersistentData);
        _lua.SetGlobal("CACHE", Folders.Cache);
        _lua.SetGlobal("CONTENT", Folders.Content);
        _lua.SetGlobal("OUTSIDE", Path.Combine(_root, "outside.txt"));
        _lua.SetGlobal("MODULES", LuaState.NativeModuleFolder);
    }

    public void Dispose()
    {
        _lua.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    const string Outside = "is not inside the app's data, cache or content folders";

    [Theory]
    // Gone: native code, processes, the debug library's insides, the compiler's insides.
    [InlineData("return tostring(ffi) .. ' ' .. tostring(pcall(require, 'ffi'))", "nil false")]
    [InlineData("return tostring(package.loadlib) .. ' ' .. tostring(package.searchpath) .. ' [' .. package.cpath .. ']'", "nil nil []")]
    [InlineData("return #package.loaders", "2")]
    [InlineData("package.path = '/etc/?'; return select(2, pcall(require, 'hostname'))", "module 'hostname' not found")]
    [InlineData("package.loaded.lpeg = nil; package.cpath = MODULES .. '/?.so'; return select(2, pcall(require, 'lpeg'))", "module 'lpeg' not found")]
    [InlineData("return tostring(pcall(require, 'string.buffer'))", "false")]
    [InlineData("return tostring(io.popen) .. tostring(io.tmpfile) .. tostring(os.execute) .. tostring(os.tmpname) .. tostring(os.setlocale)", "nilnilnilnilnil")]
    [InlineData("local n = 0 for k in pairs(debug) do n = n + 1 end return n .. tostring(debug.getregistry) .. tostring(debug.sethook) .. tostring(debug.getupvalue)", "2nilnilnil")]
    [InlineData("return tostring(jit.attach) .. tostring(jit.opt) .. tostring(jit.util) .. tostring(pcall(require, 'jit.util'))", "nilnilnilfalse")]
    // Bytecode is refused by every loader; source text still loads.
    [InlineData("local f, e = loadstring(string.dump(function() return 1 end)) return tostring(f) .. ' ' .. e", "nil")]
    [InlineData("local f, e = load(string.dump(function() return 1 end), 'x', 'b') return tostring(f) .. ' ' .. e", "nil")]
    [InlineData("return loadstring('return 1 + 1')() + load('return ...', 'c', 'b')(3) + load('return x', 'c', 't', { x = 4 })()", "9")]
    // Files: refused outside the app's folders, and writes into the shipped content.
    [InlineData("return io.open(OUTSIDE)", Outside)]
    [InlineData("return io.open('/etc/hostname')", Outside)]
    [InlineData("return io.open('../outside.txt', 'w')", Outside)]
    [InlineData("return io.open(DATA .. '/../outside.txt')", Outside)]
    [InlineData("return io.lines(OUTSIDE)", Outside)]
    [InlineData("return io.input(OUTSIDE)", Outside)]
    [InlineData("return io.output(OUTSIDE)", Outside)]
    [InlineData("return os.remove(OUTSIDE)", Outside)]
    [InlineData("return os.rename(DATA .. '/a.txt', OUTSIDE)", Outside)]
    [InlineData("return io.open(CONTENT .. '/shipped.txt', 'w')", "is in the packaged content folder, which is read-only")]
    [InlineData("return os.remove(CONTENT .. '/shipped.txt')", "is in the packaged content folder, which is read-only")]
    [InlineData("return dofile(OUTSIDE)", "cannot open")]
    [InlineData("return Texture.LoadFile((OUTSIDE:gsub('txt$', 'png')))", Outside)]
    [InlineData("return Texture.LoadFile('/dev/zero')", Outside)]
    [InlineData("return Texture.LoadFile('dot.png').Width .. 'x' .. Texture.LoadFile(DATA .. '/dot.png').Height", "1x1")]
    [InlineData("return tostring(DynamicFont.New('f', { OUTSIDE }).HasFaces)", "false")]
    // Files inside the folders work as in Lua: relative names are the data folder's.
    [InlineData("local f = io.open('notes.txt', 'w') f:write('hi') f:close() return io.open(DATA .. '/notes.txt'):read('*a')", "hi")]
    [InlineData("local f = assert(io.open(CACHE .. '/c.txt', 'w')) f:write('a\\nb') f:close() local n = 0 for l in io.lines(CACHE .. '/c.txt') do n = n + #l end return n", "2")]
    [InlineData("return io.open(CONTENT .. '/shipped.txt'):read('*a')", "shipped")]
    [InlineData("io.output('out.txt') io.write('w') io.close() io.output(io.stdout) io.input('out.txt') local t = io.read('*a') io.input():close() io.input(io.stdin) return t", "w")]
    [InlineData("io.open('a.txt', 'w'):close() assert(os.rename('a.txt', 'b.txt')) assert(os.remove('b.txt')) return tostring(io.open('b.txt'))", "nil")]
    [InlineData("return select(2, io.open('missing.txt'))", "No such file or directory")]
    // Kept: the base and standard libraries, the os and debug parts listed, the app's modules.
    [InlineData("return type(os.time()) .. type(os.clock()) .. os.date('!%Y', 0) .. os.difftime(5, 2) .. type(os.getenv('PATH'))", "numbernumber19703string")]
    [InlineData("return debug.getinfo(1, 'S').what .. ' ' .. debug.traceback('here'):sub(1, 4)", "Lua here")]
    [InlineData("jit.off() jit.on() jit.flush() return type(jit.status()) .. ' ' .. jit.version:sub(1, 6)", "boolean LuaJIT")]
    [InlineData("return bit.band(0xff, 0x0f) .. string.rep('a', 2) .. table.concat({1, 2}) .. math.floor(1.5) .. coroutine.wrap(function() return 'c' end)()", "15aa121c")]
    [InlineData("return require('cjson').encode({1}) .. require('cjson.safe').encode({}) .. require('lpeg').match(require('lpeg').C(1), 'z') .. type(require('socket.core').tcp)", "[1]{}zfunction")]
    [InlineData("return type(require('pb').encode) .. type(getmetatable(newproxy(true))) .. type(collectgarbage('count'))", "functiontablenumber")]
    public void A_script_line_reaches_what_a_desktop_game_script_needs_and_no_more(string line, string expected)
    {
        var result = (string?)_lua.DoString("""
            local ok, r = pcall(function() 
            """ + line + """
             end)
            if ok then return tostring(r) end
            return 'error: ' .. tostring(r)
            """, "=reach")[0];
        Assert.Contains(expected, result, StringComparison.Ordinal);
        Assert.Equal("outside", File.ReadAllText(Path.Combine(_root, "outside.txt")));
    }

    [Fact]
    public void Os_exit_asks_for_the_quit_sequence_and_returns()
    {
        Assert.False(_engine.QuitRequested);
        Assert.Equal("returned", _lua.DoString("os.exit(3) return 'returned'")[0]);
        Assert.True(_engine.QuitRequested);
    }

    [Fact]
    public void The_host_loads_source_text_only()
    {
        var bytecode = (string)_lua.DoString("return string.dump(function() return 1 end)")[0]!;
        var e = Assert.Throws<LuaScriptException>(() => _lua.DoChunk(System.Text.Encoding.Latin1.GetBytes(bytecode), "=dumped"));
        Assert.Contains("mode", e.Message, StringComparison.Ordinal);
    }
}
