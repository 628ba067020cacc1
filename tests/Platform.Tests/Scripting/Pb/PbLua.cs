using System.Text;
using Platform.Scripting.Pb;
using static Platform.Scripting.Native.LuaNative;

namespace Platform.Tests.Scripting.Pb;

/// <summary>A bare LuaJIT VM with the standard libraries and pb opened as the global "pb", for running snippets.</summary>
public sealed unsafe class PbLua : IDisposable
{
    // deep_diff(a, b) answers nil when a and b hold the same values, else the path and values that differ.
    const string Prelude = """
        function deep_diff(a, b, path)
          path = path or "value"
          if type(a) ~= type(b) then
            return path .. ": " .. tostring(a) .. " (" .. type(a) .. ") vs " .. tostring(b) .. " (" .. type(b) .. ")"
          end
          if type(a) ~= "table" then
            if a ~= b then return path .. ": " .. tostring(a) .. " vs " .. tostring(b) end
            return nil
          end
          for k, v in pairs(a) do
            local d = deep_diff(v, b[k], path .. "." .. tostring(k))
            if d then return d end
          end
          for k, v in pairs(b) do
            if a[k] == nil then return path .. "." .. tostring(k) .. ": nil vs " .. tostring(v) end
          end
          return nil
        end
        return "ok"
        """;

    public PbLua()
    {
        L = luaL_newstate();
        luaL_openlibs(L);
        lua_pushcfunction(L, PbModule.Opener);
        Assert.Equal(LUA_OK, lua_pcall(L, 0, 1, 0));
        Assert.Equal(LUA_TTABLE, lua_type(L, -1));
        lua_setglobal(L, "pb");
        Assert.Equal("ok", Text(Prelude));
    }

    public IntPtr L { get; private set; }

    public void SetBytes(string global, byte[] bytes)
    {
        lua_pushbytes(L, bytes);
        lua_setglobal(L, global);
    }

    /// <summary>Runs the chunk and answers its one string result as bytes; a script error fails the test.</summary>
    public byte[] Bytes(string chunk)
    {
        Run(chunk, expectError: false);
        var bytes = lua_tobytes(L, -1) ?? throw new Xunit.Sdk.XunitException($"chunk returned {lua_type(L, -1)}, not a string");
        lua_settop(L, 0);
        return bytes;
    }

    /// <summary>Runs the chunk and answers its one string result as text.</summary>
    public string Text(string chunk) => Encoding.UTF8.GetString(Bytes(chunk));

    /// <summary>Runs a chunk that must raise, and answers the error message.</summary>
    public string Error(string chunk)
    {
        Run(chunk, expectError: true);
        var message = lua_tostring(L, -1) ?? "(no message)";
        lua_settop(L, 0);
        return message;
    }

    public void Dispose()
    {
        if (L != IntPtr.Zero)
        {
            lua_close(L);
            L = IntPtr.Zero;
        }
    }

    void Run(string chunk, bool expectError)
    {
        lua_settop(L, 0);
        Assert.Equal(LUA_OK, luaL_loadstring(L, chunk, "=test"));
        int status = lua_pcall(L, 0, 1, 0);
        if (expectError && status == LUA_OK)
        {
            throw new Xunit.Sdk.XunitException($"expected a script error, got {lua_tostring(L, -1) ?? "a non-string"}");
        }
        if (!expectError && status != LUA_OK)
        {
            throw new Xunit.Sdk.XunitException("script error: " + lua_tostring(L, -1));
        }
    }
}
