using Platform.Scripting;

namespace Platform.Tests.Scripting;

public sealed class ScriptLoaderTests
{
    [Theory]
    [InlineData("Assets/Scripts_lua", "Assets/Scripts_lua/?.lua")]
    [InlineData("Assets/Slots/", "Assets/Slots/?.lua")]
    [InlineData("Assets\\SaBong\\Scripts_lua", "Assets/SaBong/Scripts_lua/?.lua")]
    [InlineData("lib/?.lua", "lib/?.lua")]
    public void A_root_becomes_a_search_pattern(string root, string pattern)
    {
        using var lua = new LuaState();
        Assert.True(lua.AddSearchPattern(root));
        Assert.Equal(new[] { pattern }, lua.SearchPatterns);
    }

    [Fact]
    public void Patterns_keep_their_order_and_are_not_added_twice()
    {
        using var lua = new LuaState();
        lua.AddSearchPattern("a");
        lua.AddSearchPattern("b");
        Assert.False(lua.AddSearchPattern("a/"));
        lua.AddSearchPattern("c");
        Assert.Equal(new[] { "a/?.lua", "b/?.lua", "c/?.lua" }, lua.SearchPatterns);
    }

    [Fact]
    public void A_file_run_by_name_keeps_its_name_as_chunk_name()
    {
        var files = new ScriptFiles().Add("Main.lua", "return debug.getinfo(1, 'S').source, ...");
        using var lua = new LuaState { FileLoader = files.Load };
        Assert.Equal(new object?[] { "@Main.lua" }, lua.DoFile("Main.lua"));
        Assert.Equal(new[] { "Main.lua" }, files.Requests);
    }

    [Fact]
    public void A_file_the_loader_cannot_return_fails_with_cannot_open()
    {
        using var lua = new LuaState { FileLoader = new ScriptFiles().Load };
        var e = Assert.Throws<LuaScriptException>(() => lua.DoFile("Main.lua"));
        Assert.Equal("cannot open Main.lua: No such file or directory", e.Message);
        Assert.Equal("cannot open x.lua: No such file or directory", lua.DoString("local ok, e = pcall(dofile, 'x.lua'); return e")[0]);
        Assert.Equal(new object?[] { null, "cannot open y.lua: No such file or directory" }, lua.DoString("return loadfile('y.lua')"));
    }

    [Fact]
    public void Require_turns_dots_into_slashes_and_names_the_chunk_after_the_file()
    {
        var files = new ScriptFiles().Add("game/util", "return { source = debug.getinfo(1, 'S').source, name = ... }");
        using var lua = new LuaState { FileLoader = files.Load };
        var results = lua.DoString("local m = require('game.util'); return m.source, m.name, require('game.util') == m");
        Assert.Equal(new object?[] { "@game/util", "game.util", true }, results);
        Assert.Equal(new[] { "game/util" }, files.Requests);
    }

    [Fact]
    public void Require_of_a_missing_module_fails_with_the_vm_module_error()
    {
        using var lua = new LuaState { FileLoader = new ScriptFiles().Load };
        var message = (string)lua.DoString("local ok, e = pcall(require, 'no.such'); return e")[0]!;
        Assert.StartsWith("module 'no.such' not found:", message);
        Assert.Contains("no file 'no/such' in the script loader", message);
    }

    [Fact]
    public void A_syntax_error_in_a_required_file_names_the_module_and_the_file()
    {
        var files = new ScriptFiles().Add("broken", "return {");
        using var lua = new LuaState { FileLoader = files.Load };
        var message = (string)lua.DoString("local ok, e = pcall(require, 'broken'); return e")[0]!;
        Assert.StartsWith("error loading module 'broken' from file 'broken':", message);
    }

    [Fact]
    public void No_loose_file_on_disk_is_ever_found_by_the_standard_searchers()
    {
        var folder = Directory.CreateTempSubdirectory("lua-loose-");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "loose.lua"), "return 1");
            using var lua = new LuaState();
            Assert.Equal("", lua.GetGlobal("package.path"));
            var cwd = Environment.CurrentDirectory;
            Environment.CurrentDirectory = folder.FullName;
            try
            {
                Assert.Equal(false, lua.DoString("return (pcall(require, 'loose'))")[0]);
            }
            finally
            {
                Environment.CurrentDirectory = cwd;
            }
        }
        finally
        {
            folder.Delete(true);
        }
    }

    [Fact]
    public void Start_runs_the_built_in_start_up_script_when_the_content_has_none()
    {
        var files = new ScriptFiles();
        using var lua = new LuaState { FileLoader = files.Load };
        lua.Start();
        lua.Start();
        Assert.Equal(new[] { LuaState.StartupScriptName }, files.Requests);
        Assert.Contains("Assets/Binding/?.lua", lua.SearchPatterns);
        Assert.Equal(new object?[] { true, true, false }, lua.DoString("return Binding.Started, Binding.IsNone(nil), Binding.IsNone(0)"));
    }

    [Fact]
    public void Start_prefers_the_content_copy_of_the_start_up_script()
    {
        var folder = Directory.CreateTempSubdirectory("lua-content-");
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "Assets/Binding"));
            File.WriteAllText(Path.Combine(folder.FullName, "Assets/Binding", LuaState.StartupScriptName), "FromContent = debug.getinfo(1, 'S').source");
            using var lua = new LuaState();
            lua.FileLoader = new ScriptFolderLoader(lua, folder.FullName).Load;
            lua.AddSearchPattern("Assets/Scripts_lua");
            lua.Start();
            Assert.Equal("@BindingStartup.lua", lua.GetGlobal("FromContent"));
            Assert.Null(lua.GetGlobal("Binding.Started"));
        }
        finally
        {
            folder.Delete(true);
        }
    }

    [Fact]
    public void The_folder_loader_tries_each_pattern_in_order_and_stays_inside_its_root()
    {
        var folder = Directory.CreateTempSubdirectory("lua-roots-");
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "first"));
            Directory.CreateDirectory(Path.Combine(folder.FullName, "second"));
            File.WriteAllText(Path.Combine(folder.FullName, "second/Main.lua"), "return 'second'");
            File.WriteAllText(Path.Combine(folder.FullName, "outside.lua"), "return 'outside'");
            using var lua = new LuaState();
            var loader = new ScriptFolderLoader(lua, Path.Combine(folder.FullName, "first"));
            lua.AddSearchPattern("../second");
            Assert.Null(loader.Load("Main.lua"));
            var inRoot = new ScriptFolderLoader(lua, folder.FullName);
            lua.AddSearchPattern("first");
            lua.AddSearchPattern("second");
            Assert.Equal("return 'second'", System.Text.Encoding.UTF8.GetString(inRoot.Load("Main.lua")!));
            Assert.Equal(inRoot.Load("Main")!, inRoot.Load("Main.lua")!);
        }
        finally
        {
            folder.Delete(true);
        }
    }
}
