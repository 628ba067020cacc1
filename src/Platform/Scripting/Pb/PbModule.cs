using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Google.Protobuf;
using static Platform.Scripting.Native.LuaNative;

namespace Platform.Scripting.Pb;

/// <summary>
/// The "pb" Lua module: protocol buffers for scripts, on Google.Protobuf's descriptors and coded streams.
/// <list type="bullet">
/// <item><c>pb.load(bytes)</c>: adds the types of a serialized FileDescriptorSet (protoc --descriptor_set_out
/// --include_imports); answers true, or false and an error text. Loading a set again is harmless; a file of the
/// same name with other content replaces the earlier one; imports may come from earlier loads.</item>
/// <item><c>pb.encode(typeName, table)</c>: the message bytes as a Lua string. Type names are full names, with or
/// without a leading dot. Fields go by their .proto name; other keys are ignored. Enums take the value name or the
/// number. 64-bit integer fields take numbers (exact up to 2^53) or decimal strings. string and bytes fields take
/// Lua strings only, written as their bytes. Proto3 fields without presence are not written when zero, false or
/// empty; fields with presence (proto2, proto3 optional, messages, oneof members) are written whenever set. Repeated
/// scalars are packed as the descriptor says. Map entries follow the table's traversal order.</item>
/// <item><c>pb.decode(typeName, bytes)</c>: a table of the fields present on the wire (see <see cref="PbDecoder"/>
/// for what absent fields, enums and 64-bit values look like).</item>
/// </list>
/// A wrong type name, a value of the wrong Lua type or a malformed body raises an ordinary script error. The
/// native functions never raise: each returns a status and a small Lua wrapper calls <c>error</c>, so no Lua error
/// unwinds through a managed frame and no exception leaves one. They build their tables and strings with the
/// collector paused, so no script finaliser can run (and fail) inside them.
/// Types live in a registry per VM, owned by a userdata in the VM's registry table and freed by its __gc when the
/// VM closes.
/// </summary>
public static unsafe class PbModule
{
    const string RegistryKey = "Platform.Scripting.Pb";
    const string MetatableName = "Platform.Scripting.Pb.Registry";

    // The module table is built in Lua so that pb.encode / pb.decode raise with the caller's position (level 2).
    const string Wrapper = """
        local raw_load, raw_encode, raw_decode = ...
        local error = error
        local pb = {}
        function pb.load(bytes)
          return raw_load(bytes)
        end
        function pb.encode(type_name, value)
          local ok, res = raw_encode(type_name, value)
          if not ok then error(res, 2) end
          return res
        end
        function pb.decode(type_name, bytes)
          local ok, res = raw_decode(type_name, bytes)
          if not ok then error(res, 2) end
          return res
        end
        return pb
        """;

    /// <summary>The opener as a lua_CFunction pointer, for lua_pushcfunction.</summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, int> Opener => &Open;

    /// <summary>
    /// luaopen_pb: pushes the module table (also stored as package.loaded.pb) and returns 1. Opening again in the
    /// same VM gives a new table over the same registry. Should building the table fail, it pushes nil instead.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Open(IntPtr L)
    {
        int top = lua_gettop(L);
        var pause = CollectorPause.Begin(L);
        try
        {
            if (lua_checkstack(L, 8) == 0)
            {
                lua_pushnil(L);
                return 1;
            }
            PushRegistry(L);
            int registry = lua_gettop(L);
            if (luaL_loadbuffer(L, System.Text.Encoding.UTF8.GetBytes(Wrapper), "=[pb]") != LUA_OK)
            {
                lua_settop(L, top);
                lua_pushnil(L);
                return 1;
            }
            lua_pushvalue(L, registry);
            lua_pushcclosure(L, &RawLoad, 1);
            lua_pushvalue(L, registry);
            lua_pushcclosure(L, &RawEncode, 1);
            lua_pushvalue(L, registry);
            lua_pushcclosure(L, &RawDecode, 1);
            if (lua_pcall(L, 3, 1, 0) != LUA_OK)
            {
                lua_settop(L, top);
                lua_pushnil(L);
                return 1;
            }
            lua_getfield(L, LUA_REGISTRYINDEX, "_LOADED");
            if (lua_istable(L, -1))
            {
                lua_pushvalue(L, -2);
                lua_setfield(L, -2, "pb");
            }
            lua_settop(L, -2);
            lua_remove(L, registry);
            return 1;
        }
        catch (Exception)
        {
            lua_settop(L, top);
            lua_pushnil(L);
            return 1;
        }
        finally
        {
            pause.End();
        }
    }

    /// <summary>The registry of the VM, or null when pb was never opened in it (or it is closing).</summary>
    internal static PbRegistry? RegistryOf(IntPtr L)
    {
        lua_getfield(L, LUA_REGISTRYINDEX, RegistryKey);
        var slot = (IntPtr*)lua_touserdata(L, -1);
        lua_settop(L, -2);
        return slot == null || *slot == IntPtr.Zero ? null : (PbRegistry?)GCHandle.FromIntPtr(*slot).Target;
    }

    /// <summary>Pushes the VM's registry userdata, creating it on first use.</summary>
    static void PushRegistry(IntPtr L)
    {
        lua_getfield(L, LUA_REGISTRYINDEX, RegistryKey);
        if (lua_type(L, -1) == LUA_TUSERDATA)
        {
            return;
        }
        lua_settop(L, -2);
        var slot = (IntPtr*)lua_newuserdata(L, (nuint)sizeof(IntPtr));
        *slot = IntPtr.Zero;
        if (luaL_newmetatable(L, MetatableName) != 0)
        {
            lua_pushcfunction(L, &Collect);
            lua_setfield(L, -2, "__gc");
        }
        lua_setmetatable(L, -2);
        // The handle is taken only once the userdata owns a __gc, so it is always freed.
        *slot = GCHandle.ToIntPtr(GCHandle.Alloc(new PbRegistry()));
        lua_pushvalue(L, -1);
        lua_setfield(L, LUA_REGISTRYINDEX, RegistryKey);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Collect(IntPtr L)
    {
        var slot = (IntPtr*)lua_touserdata(L, 1);
        if (slot == null || *slot == IntPtr.Zero)
        {
            return 0;
        }
        IntPtr handle = *slot;
        *slot = IntPtr.Zero;
        try
        {
            GCHandle.FromIntPtr(handle).Free();
        }
        catch (InvalidOperationException)
        {
            // Not a live handle: nothing of ours to free, and nothing may leave a __gc.
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int RawLoad(IntPtr L)
    {
        int top = lua_gettop(L);
        var pause = CollectorPause.Begin(L);
        try
        {
            var registry = Registry(L, "pb.load");
            if (lua_type(L, 1) != LUA_TSTRING)
            {
                return Fail(L, top, $"pb.load: string of descriptor set bytes expected, got {PbLuaType.NameAt(L, 1)}");
            }
            byte* bytes = lua_tolstring(L, 1, out nuint length);
            var error = registry.Load(new ReadOnlySpan<byte>(bytes, checked((int)length)));
            if (error is not null)
            {
                return Fail(L, top, error);
            }
            lua_pushboolean(L, 1);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, top, Describe("pb.load", e));
        }
        finally
        {
            pause.End();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int RawEncode(IntPtr L)
    {
        int top = lua_gettop(L);
        var pause = CollectorPause.Begin(L);
        try
        {
            var registry = Registry(L, "pb.encode");
            var message = FindType(L, registry, "pb.encode");
            if (lua_type(L, 2) != LUA_TTABLE)
            {
                return Fail(L, top, $"pb.encode: table expected for {message.FullName}, got {PbLuaType.NameAt(L, 2)}");
            }
            lua_settop(L, 2);
            var encoder = registry.RentEncoder();
            var bytes = encoder.Encode(L, message, 2);
            lua_pushboolean(L, 1);
            lua_pushbytes(L, bytes);
            // An encoder that threw is dropped with its half-written state; only clean ones go back.
            registry.ReturnEncoder(encoder);
            return 2;
        }
        catch (Exception e)
        {
            return Fail(L, top, Describe("pb.encode", e));
        }
        finally
        {
            pause.End();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int RawDecode(IntPtr L)
    {
        int top = lua_gettop(L);
        byte[]? buffer = null;
        var pause = CollectorPause.Begin(L);
        try
        {
            var registry = Registry(L, "pb.decode");
            var message = FindType(L, registry, "pb.decode");
            if (lua_type(L, 2) != LUA_TSTRING)
            {
                return Fail(L, top, $"pb.decode: string expected for {message.FullName} bytes, got {PbLuaType.NameAt(L, 2)}");
            }
            byte* source = lua_tolstring(L, 2, out nuint size);
            int length = checked((int)size);
            // CodedInputStream reads managed arrays only; one copy of the body, into a pooled array.
            buffer = ArrayPool<byte>.Shared.Rent(Math.Max(length, 1));
            new ReadOnlySpan<byte>(source, length).CopyTo(buffer);
            lua_pushboolean(L, 1);
            try
            {
                fixed (byte* data = buffer)
                {
                    PbDecoder.Decode(L, message, buffer, data, length);
                }
            }
            catch (InvalidProtocolBufferException e)
            {
                return Fail(L, top, $"pb.decode: malformed {message.FullName}: {e.Message}");
            }
            return 2;
        }
        catch (Exception e)
        {
            return Fail(L, top, Describe("pb.decode", e));
        }
        finally
        {
            if (buffer is not null)
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
            pause.End();
        }
    }

    static PbRegistry Registry(IntPtr L, string function)
    {
        var slot = (IntPtr*)lua_touserdata(L, lua_upvalueindex(1));
        if (slot == null || *slot == IntPtr.Zero)
        {
            // Only reachable from a finaliser that runs after pb's own while the VM closes.
            throw new PbException($"{function}: the VM is closing");
        }
        return (PbRegistry)GCHandle.FromIntPtr(*slot).Target!;
    }

    static PbMessage FindType(IntPtr L, PbRegistry registry, string function)
    {
        if (lua_type(L, 1) != LUA_TSTRING)
        {
            throw new PbException($"{function}: type name (string) expected, got {PbLuaType.NameAt(L, 1)}");
        }
        byte* name = lua_tolstring(L, 1, out nuint length);
        var span = new ReadOnlySpan<byte>(name, checked((int)length));
        return registry.Find(span)
            ?? throw new PbException($"{function}: unknown message type '{System.Text.Encoding.UTF8.GetString(span)}'");
    }

    static string Describe(string function, Exception e) =>
        e is PbException ? e.Message : $"{function}: {e.GetType().Name}: {e.Message}";

    static int Fail(IntPtr L, int top, string message)
    {
        lua_settop(L, top);
        lua_pushboolean(L, 0);
        lua_pushstring(L, message);
        return 2;
    }
}
