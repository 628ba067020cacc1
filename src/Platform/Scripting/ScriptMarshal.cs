using System.ComponentModel;
using System.Runtime.CompilerServices;
using System.Text;
using static Platform.Scripting.Native.LuaNative;

namespace Platform.Scripting;

/// <summary>
/// Value readers and pushers for generated bindings. Readers throw <see cref="ScriptArgumentException"/>
/// for a value of the wrong kind; the binding layer words it as Lua's "bad argument" error.
/// Numbers follow Lua: numeric strings are accepted, integers truncate toward zero.
/// Byte arrays are Lua strings (embedded zeros intact); lists are Lua tables (copies, 1-based).
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static unsafe class ScriptMarshal
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ToNumber(IntPtr L, int idx)
    {
        double d = lua_tonumber(L, idx);
        if (d == 0 && lua_isnumber(L, idx) == 0)
        {
            throw Expected(L, idx, "number");
        }
        return d;
    }

    public static double ToDouble(IntPtr L, int idx) => ToNumber(L, idx);

    public static float ToSingle(IntPtr L, int idx) => (float)ToNumber(L, idx);

    public static decimal ToDecimal(IntPtr L, int idx) => (decimal)ToNumber(L, idx);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int ToInt32(IntPtr L, int idx)
    {
        double d = ToNumber(L, idx);
        if (d >= int.MinValue && d < 2147483648.0)
        {
            return (int)d;
        }
        throw OutOfRange(idx, d, "int");
    }

    public static long ToInt64(IntPtr L, int idx)
    {
        double d = ToNumber(L, idx);
        if (d >= -9223372036854775808.0 && d < 9223372036854775808.0)
        {
            return (long)d;
        }
        throw OutOfRange(idx, d, "long");
    }

    public static uint ToUInt32(IntPtr L, int idx)
    {
        double d = ToNumber(L, idx);
        if (d > -1 && d < 4294967296.0)
        {
            return (uint)d;
        }
        throw OutOfRange(idx, d, "uint");
    }

    public static ulong ToUInt64(IntPtr L, int idx)
    {
        double d = ToNumber(L, idx);
        if (d > -1 && d < 18446744073709551616.0)
        {
            return (ulong)d;
        }
        throw OutOfRange(idx, d, "ulong");
    }

    public static short ToInt16(IntPtr L, int idx)
    {
        int v = ToInt32(L, idx);
        return v is >= short.MinValue and <= short.MaxValue ? (short)v : throw OutOfRange(idx, v, "short");
    }

    public static ushort ToUInt16(IntPtr L, int idx)
    {
        int v = ToInt32(L, idx);
        return v is >= 0 and <= ushort.MaxValue ? (ushort)v : throw OutOfRange(idx, v, "ushort");
    }

    public static byte ToByte(IntPtr L, int idx)
    {
        int v = ToInt32(L, idx);
        return v is >= 0 and <= byte.MaxValue ? (byte)v : throw OutOfRange(idx, v, "byte");
    }

    public static sbyte ToSByte(IntPtr L, int idx)
    {
        int v = ToInt32(L, idx);
        return v is >= sbyte.MinValue and <= sbyte.MaxValue ? (sbyte)v : throw OutOfRange(idx, v, "sbyte");
    }

    /// <summary>A one-character string, or a number taken as a UTF-16 code.</summary>
    public static char ToChar(IntPtr L, int idx)
    {
        if (lua_type(L, idx) == LUA_TSTRING)
        {
            string s = lua_tostring(L, idx) ?? string.Empty;
            return s.Length == 1 ? s[0] : throw new ScriptArgumentException(idx, "one-character string expected");
        }
        return (char)ToUInt16(L, idx);
    }

    /// <summary>Lua truth: only nil and false are false.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool ToBoolean(IntPtr L, int idx) => lua_toboolean(L, idx) != 0;

    /// <summary>A string (numbers convert, as Lua writes them); nil reads as null.</summary>
    public static string? ToString(IntPtr L, int idx)
    {
        int type = lua_type(L, idx);
        if (type == LUA_TSTRING)
        {
            var p = lua_tolstring(L, idx, out var len);
            return Encoding.UTF8.GetString(p, checked((int)len));
        }
        if (type == LUA_TNUMBER)
        {
            // Formatted here: the VM's own conversion allocates, which may run a script finaliser.
            return LuaNumberText.Format(lua_tonumber(L, idx));
        }
        if (type <= LUA_TNIL)
        {
            return null;
        }
        throw Expected(L, idx, "string");
    }

    /// <summary>The raw bytes of a Lua string; nil reads as null.</summary>
    public static byte[]? ToBytes(IntPtr L, int idx)
    {
        int type = lua_type(L, idx);
        if (type == LUA_TSTRING)
        {
            var p = lua_tolstring(L, idx, out var len);
            return new ReadOnlySpan<byte>(p, checked((int)len)).ToArray();
        }
        if (type == LUA_TNUMBER)
        {
            return Encoding.UTF8.GetBytes(LuaNumberText.Format(lua_tonumber(L, idx)));
        }
        if (type <= LUA_TNIL)
        {
            return null;
        }
        throw Expected(L, idx, "string");
    }

    // Pushes go through the collector guard: a string is made where a failing finaliser is caught.

    public static void PushString(IntPtr L, string? value) => CollectorGuard.PushString(L, value);

    public static void PushBytes(IntPtr L, byte[]? value)
    {
        if (value is null)
        {
            lua_pushnil(L);
            return;
        }
        CollectorGuard.PushBytes(L, value);
    }

    public static void PushChar(IntPtr L, char value) => CollectorGuard.PushString(L, value.ToString());

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushBoolean(IntPtr L, bool value) => lua_pushboolean(L, value ? 1 : 0);

    // ---- Lists --------------------------------------------------------------------------------

    /// <summary>A Lua list (1..#t) as an array, each element read by <paramref name="read"/>; nil reads as null.</summary>
    public static T[]? ToArray<T>(LuaState lua, IntPtr L, int idx, delegate*<LuaState, IntPtr, int, T> read)
    {
        int n = ListLength(lua, L, idx);
        if (n < 0)
        {
            return null;
        }
        var values = new T[n];
        for (int i = 0; i < n; i++)
        {
            values[i] = ReadElement(lua, L, idx, i, read);
        }
        return values;
    }

    /// <summary>A Lua list as a new <see cref="List{T}"/>; nil reads as null.</summary>
    public static List<T>? ToList<T>(LuaState lua, IntPtr L, int idx, delegate*<LuaState, IntPtr, int, T> read)
    {
        int n = ListLength(lua, L, idx);
        if (n < 0)
        {
            return null;
        }
        var values = new List<T>(n);
        for (int i = 0; i < n; i++)
        {
            values.Add(ReadElement(lua, L, idx, i, read));
        }
        return values;
    }

    public static string[]? ToStringArray(LuaState lua, IntPtr L, int idx) => ToArray(lua, L, idx, &ReadString);

    /// <summary>Pushes a list as a new Lua table (1-based); null pushes nil.</summary>
    public static void PushList<T>(LuaState lua, IntPtr L, IReadOnlyList<T>? values, delegate*<LuaState, IntPtr, T, void> push)
    {
        if (values is null)
        {
            lua_pushnil(L);
            return;
        }
        int n = values.Count;
        using var pause = CollectorPause.Begin(L);
        lua_createtable(L, n, 0);
        for (int i = 0; i < n; i++)
        {
            push(lua, L, values[i]);
            lua_rawseti(L, -2, i + 1);
        }
    }

    public static void PushStringArray(LuaState lua, IntPtr L, string[]? values) => PushList<string>(lua, L, values, &PushStringElement);

    public static string ReadString(LuaState lua, IntPtr L, int idx) => ToString(L, idx) ?? throw Expected(L, idx, "string");

    static void PushStringElement(LuaState lua, IntPtr L, string value) => CollectorGuard.PushString(L, value);

    static int ListLength(LuaState lua, IntPtr L, int idx)
    {
        int type = lua_type(L, idx);
        if (type <= LUA_TNIL)
        {
            return -1;
        }
        if (type != LUA_TTABLE)
        {
            throw new ScriptArgumentException(idx, $"table expected, got {lua.Describe(L, idx)}");
        }
        return (int)lua_objlen(L, idx);
    }

    static T ReadElement<T>(LuaState lua, IntPtr L, int idx, int i, delegate*<LuaState, IntPtr, int, T> read)
    {
        lua_rawgeti(L, idx, i + 1);
        try
        {
            return read(lua, L, lua_gettop(L));
        }
        catch (ScriptArgumentException e)
        {
            throw new ScriptArgumentException(idx, $"element [{i + 1}]: {e.Detail}");
        }
        finally
        {
            lua_pop(L, 1);
        }
    }

    // ---- Errors -------------------------------------------------------------------------------

    /// <summary>No overload of the member takes this many arguments.</summary>
    public static Exception NoOverload(int count, string accepted) => new ScriptArityException(count, accepted);

    static ScriptArgumentException Expected(IntPtr L, int idx, string expected)
    {
        return new ScriptArgumentException(idx, $"{expected} expected, got {LuaState.TypeName(lua_type(L, idx))}");
    }

    static ScriptArgumentException OutOfRange(int idx, double value, string type)
    {
        return new ScriptArgumentException(idx, $"number {value} out of range for {type}");
    }
}
