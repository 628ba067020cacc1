using System.Collections;
using System.Collections.Concurrent;
using System.ComponentModel;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Platform.Engine;
using static Platform.Scripting.Native.LuaNative;

namespace Platform.Scripting;

// Host objects as userdata handles. Each userdata holds a slot of this state's handle table; its
// __gc frees the slot. A weak-valued registry table maps slot -> userdata, so an object pushed
// twice comes back as the same userdata and compares equal in scripts. New handles come from a
// stack of blank userdata made in batches with the collector paused (see CollectorGuard), so a
// push never allocates and a struct pushed every frame costs no collector pause of its own.
public sealed unsafe partial class LuaState
{
    static readonly long s_handleTag = NewTag();
    static readonly object s_true = true;
    static readonly object s_false = false;

    object?[] _objects = new object?[64];
    int[] _freeSlots = new int[64];
    int _freeCount;
    int _nextSlot = 1;
    readonly Dictionary<object, int> _slotOf = new(ReferenceEqualityComparer.Instance);
    readonly ConcurrentQueue<int> _releasedRefs = new();
    int _cacheRef = LUA_NOREF;
    IntPtr _blanks;
    int _blanksRef = LUA_NOREF;
    bool _closing;

    const int BlankBatch = 32;

    static long NewTag()
    {
        long tag;
        do
        {
            tag = BitConverter.ToInt64(RandomNumberGenerator.GetBytes(8));
        }
        while (tag == 0);
        return tag;
    }

    void InitObjects()
    {
        var L = _main;
        lua_newtable(L);
        lua_createtable(L, 0, 1);
        PushUtf8(L, "__mode"u8);
        PushUtf8(L, "v"u8);
        lua_rawset(L, -3);
        lua_setmetatable(L, -2);
        _cacheRef = luaL_ref(L, LUA_REGISTRYINDEX);
        _blanks = lua_newthread(L);
        _blanksRef = luaL_ref(L, LUA_REGISTRYINDEX);
        InitClasses();
    }

    void DisposeObjects()
    {
        Array.Clear(_objects);
        _slotOf.Clear();
        _records.Clear();
        _resolved.Clear();
        _subscriptions = new ConditionalWeakTable<object, List<EventSubscription>>();
        _routines.Clear();
    }

    /// <summary>Number of distinct host objects (not structs, which travel as copies) the VM holds handles to.</summary>
    public int HandleCount => _slotOf.Count;

    // ---- Pushing ------------------------------------------------------------------------------

    /// <summary>
    /// For generated code: pushes a host object of a statically known class type as its handle;
    /// null and destroyed engine objects push nil.
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public void PushObject(IntPtr L, object? value)
    {
        if (value is null || (value is EngineObject e && !e.IsAlive))
        {
            lua_pushnil(L);
            return;
        }
        PushHandle(L, value);
    }

    /// <summary>Pushes any value by its runtime type: numbers, strings, booleans, byte arrays (as strings), lists and maps (as tables), script references, host objects (as handles).</summary>
    public void PushValue(IntPtr L, object? value)
    {
        switch (value)
        {
            case null:
                lua_pushnil(L);
                return;
            case string s:
                CollectorGuard.PushString(L, s);
                return;
            case bool b:
                lua_pushboolean(L, b ? 1 : 0);
                return;
            case double d:
                lua_pushnumber(L, d);
                return;
            case float f:
                lua_pushnumber(L, f);
                return;
            case int i:
                lua_pushnumber(L, i);
                return;
            case long l:
                lua_pushnumber(L, l);
                return;
            case uint u:
                lua_pushnumber(L, u);
                return;
            case ulong ul:
                lua_pushnumber(L, ul);
                return;
            case short sh:
                lua_pushnumber(L, sh);
                return;
            case ushort us:
                lua_pushnumber(L, us);
                return;
            case byte by:
                lua_pushnumber(L, by);
                return;
            case sbyte sb:
                lua_pushnumber(L, sb);
                return;
            case decimal m:
                lua_pushnumber(L, (double)m);
                return;
            case char c:
                CollectorGuard.PushString(L, c.ToString());
                return;
            case Enum en:
                lua_pushnumber(L, Convert.ToDouble(en, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case byte[] bytes:
                CollectorGuard.PushBytes(L, bytes);
                return;
            case LuaRef r:
                if (ReferenceEquals(r.State, this) && !r.IsReleased)
                {
                    lua_rawgeti(L, LUA_REGISTRYINDEX, r.Reference);
                }
                else
                {
                    lua_pushnil(L);
                }
                return;
            case EngineObject eo:
                PushObject(L, eo);
                return;
            case Delegate:
                PushHandle(L, value);
                return;
            case IDictionary map:
                PushMap(L, map);
                return;
            case IList list:
                PushList(L, list);
                return;
            default:
                PushHandle(L, value);
                return;
        }
    }

    void PushList(IntPtr L, IList list)
    {
        int n = list.Count;
        if (lua_checkstack(L, 4) == 0)
        {
            throw new InvalidOperationException("the list is nested too deeply for the script stack");
        }
        using var pause = CollectorPause.Begin(L);
        lua_createtable(L, n, 0);
        for (int i = 0; i < n; i++)
        {
            PushValue(L, list[i]);
            lua_rawseti(L, -2, i + 1);
        }
    }

    void PushMap(IntPtr L, IDictionary map)
    {
        if (lua_checkstack(L, 4) == 0)
        {
            throw new InvalidOperationException("the map is nested too deeply for the script stack");
        }
        using var pause = CollectorPause.Begin(L);
        lua_createtable(L, 0, map.Count);
        foreach (DictionaryEntry entry in map)
        {
            PushValue(L, entry.Key);
            int keyType = lua_type(L, -1);
            // nil and NaN cannot be table keys; raw setting either would raise.
            if (keyType == LUA_TNIL || (keyType == LUA_TNUMBER && double.IsNaN(lua_tonumber(L, -1))))
            {
                lua_pop(L, 1);
                continue;
            }
            PushValue(L, entry.Value);
            lua_rawset(L, -3);
        }
    }

    void PushHandle(IntPtr L, object value)
    {
        bool identity = !value.GetType().IsValueType;
        if (identity && _slotOf.TryGetValue(value, out int known))
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, _cacheRef);
            lua_rawgeti(L, -1, known);
            lua_remove(L, -2);
            if (lua_type(L, -1) == LUA_TUSERDATA)
            {
                return;
            }
            // The weak entry is gone but the old userdata's finaliser has not run yet: make a new one.
            lua_pop(L, 1);
        }
        // Take the userdata first: refilling the blanks ends with a collector step, whose finalisers may free slots.
        var block = TakeBlank(L);
        int slot = AllocateSlot();
        _objects[slot] = value;
        block->Tag = s_handleTag;
        block->Slot = slot;
        block->Reserved = 0;
        if (identity)
        {
            _slotOf[value] = slot;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, RecordFor(value.GetType()).Metatable);
        lua_setmetatable(L, -2);
        if (identity)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, _cacheRef);
            lua_pushvalue(L, -2);
            lua_rawseti(L, -2, slot);
            lua_pop(L, 1);
        }
    }

    /// <summary>Moves a blank handle userdata (no metatable, tag 0) to the top of L's stack.</summary>
    HandleBlock* TakeBlank(IntPtr L)
    {
        if (lua_gettop(_blanks) == 0)
        {
            using var pause = CollectorPause.Begin(L);
            if (lua_checkstack(_blanks, BlankBatch) == 0)
            {
                throw new OutOfMemoryException("no room for handle userdata");
            }
            for (int i = 0; i < BlankBatch; i++)
            {
                var blank = (HandleBlock*)lua_newuserdata(_blanks, (nuint)sizeof(HandleBlock));
                blank->Tag = 0;
                blank->Slot = 0;
                blank->Reserved = 0;
            }
        }
        lua_xmove(_blanks, L, 1);
        return (HandleBlock*)lua_touserdata(L, -1);
    }

    int AllocateSlot()
    {
        if (_freeCount > 0)
        {
            return _freeSlots[--_freeCount];
        }
        if (_nextSlot == _objects.Length)
        {
            Array.Resize(ref _objects, _objects.Length * 2);
        }
        return _nextSlot++;
    }

    void FreeSlot(int slot)
    {
        var value = _objects[slot];
        _objects[slot] = null;
        if (value is not null && _slotOf.TryGetValue(value, out int current) && current == slot)
        {
            _slotOf.Remove(value);
        }
        if (_freeCount == _freeSlots.Length)
        {
            Array.Resize(ref _freeSlots, _freeSlots.Length * 2);
        }
        _freeSlots[_freeCount++] = slot;
    }

    // ---- Reading ------------------------------------------------------------------------------

    /// <summary>The host object behind the userdata at idx, or null when the value is not one of this state's handles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal object? HandleAt(IntPtr L, int idx)
    {
        // Type first: lua_touserdata answers the raw pointer of a light userdata too.
        if (lua_type(L, idx) != LUA_TUSERDATA || lua_objlen(L, idx) != (nuint)sizeof(HandleBlock))
        {
            return null;
        }
        var block = (HandleBlock*)lua_touserdata(L, idx);
        if (block->Tag != s_handleTag)
        {
            return null;
        }
        int slot = block->Slot;
        return (uint)slot < (uint)_objects.Length ? _objects[slot] : null;
    }

    /// <summary>For generated code: the instance a method is called on (stack index 1).</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Self<T>(IntPtr L)
        where T : class
    {
        if (HandleAt(L, 1) is T self)
        {
            return self;
        }
        throw BadSelf(L, typeof(T));
    }

    /// <summary>For generated code: the engine object a method is called on, which must not be destroyed.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T SelfAlive<T>(IntPtr L)
        where T : EngineObject
    {
        if (HandleAt(L, 1) is T self)
        {
            if (!self.IsAlive)
            {
                throw new ScriptSelfException($"the {NameOf(typeof(T))} has been destroyed");
            }
            return self;
        }
        throw BadSelf(L, typeof(T));
    }

    /// <summary>For generated code: the boxed struct a method is called on; changes through it stay in the handle.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public object SelfBox<T>(IntPtr L)
        where T : struct
    {
        var box = HandleAt(L, 1);
        if (box is T)
        {
            return box;
        }
        throw BadSelf(L, typeof(T));
    }

    ScriptSelfException BadSelf(IntPtr L, Type expected)
    {
        return new ScriptSelfException($"{NameOf(expected)} expected, got {Describe(L, 1)}");
    }

    /// <summary>For generated overload choice: the value at idx is a handle of a T.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public bool Is<T>(IntPtr L, int idx) => HandleAt(L, idx) is T;

    /// <summary>For generated code: a host object argument of class type T; nil reads as null.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public T? ToObject<T>(IntPtr L, int idx)
        where T : class
    {
        if (lua_type(L, idx) <= LUA_TNIL)
        {
            return null;
        }
        if (HandleAt(L, idx) is T value)
        {
            return value;
        }
        if (typeof(T) == typeof(object))
        {
            return (T?)ToValue(L, idx);
        }
        throw new ScriptArgumentException(idx, $"{NameOf(typeof(T))} expected, got {Describe(L, idx)}");
    }

    /// <summary>For generated code: a struct argument, from its handle.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public T ToStruct<T>(IntPtr L, int idx)
        where T : struct
    {
        if (HandleAt(L, idx) is T value)
        {
            return value;
        }
        throw new ScriptArgumentException(idx, $"{NameOf(typeof(T))} expected, got {Describe(L, idx)}");
    }

    /// <summary>The value at idx as a .NET value: null, bool, double, string, a host object, or a <see cref="LuaRef"/> for tables, functions and other values.</summary>
    public object? ToValue(IntPtr L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case LUA_TNONE:
            case LUA_TNIL:
                return null;
            case LUA_TBOOLEAN:
                return lua_toboolean(L, idx) != 0 ? s_true : s_false;
            case LUA_TNUMBER:
                return lua_tonumber(L, idx);
            case LUA_TSTRING:
                return lua_tostring(L, idx);
            case LUA_TTABLE:
                return new LuaTable(this, NewRef(L, idx));
            case LUA_TFUNCTION:
                return new LuaFunction(this, NewRef(L, idx));
            case LUA_TUSERDATA:
                return HandleAt(L, idx) ?? new LuaOpaqueValue(this, NewRef(L, idx));
            default:
                return new LuaOpaqueValue(this, NewRef(L, idx));
        }
    }

    /// <summary>For generated code: the script function at idx as a reference (nil reads as null).</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public LuaFunction? ToFunction(IntPtr L, int idx)
    {
        int type = lua_type(L, idx);
        if (type <= LUA_TNIL)
        {
            return null;
        }
        if (type != LUA_TFUNCTION)
        {
            throw new ScriptArgumentException(idx, $"function expected, got {Describe(L, idx)}");
        }
        return new LuaFunction(this, NewRef(L, idx));
    }

    /// <summary>
    /// For generated code: the script function at idx, bound to the value at selfIdx when that is
    /// not nil, so calling the reference calls the function with that value as its first argument.
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public LuaFunction? ToFunction(IntPtr L, int idx, int selfIdx)
    {
        var f = ToFunction(L, idx);
        if (f is null || lua_type(L, selfIdx) <= LUA_TNIL)
        {
            return f;
        }
        f.Dispose();
        lua_pushvalue(L, idx);
        lua_pushvalue(L, selfIdx);
        CallRuntime(L, "bindself"u8, 2);
        var bound = new LuaFunction(this, NewRef(L, -1));
        lua_pop(L, 1);
        return bound;
    }

    /// <summary>For generated code: the table at idx as a reference (nil reads as null).</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public LuaTable? ToTable(IntPtr L, int idx)
    {
        int type = lua_type(L, idx);
        if (type <= LUA_TNIL)
        {
            return null;
        }
        if (type != LUA_TTABLE)
        {
            throw new ScriptArgumentException(idx, $"table expected, got {Describe(L, idx)}");
        }
        return new LuaTable(this, NewRef(L, idx));
    }

    /// <summary>For generated code: a delegate argument: a host delegate handle, or a script function wrapped by the delegate type's factory.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public T? ToDelegate<T>(IntPtr L, int idx, Func<LuaFunction, T> factory)
        where T : Delegate
    {
        int type = lua_type(L, idx);
        if (type <= LUA_TNIL)
        {
            return null;
        }
        if (type == LUA_TFUNCTION)
        {
            return factory(new LuaFunction(this, NewRef(L, idx)));
        }
        if (HandleAt(L, idx) is T d)
        {
            return d;
        }
        throw new ScriptArgumentException(idx, $"function expected, got {Describe(L, idx)}");
    }

    /// <summary>How an argument reads in an error message: its Lua type, or the class of a host handle.</summary>
    internal string Describe(IntPtr L, int idx)
    {
        var o = HandleAt(L, idx);
        if (o is not null)
        {
            return NameOf(o.GetType());
        }
        return TypeName(lua_type(L, idx));
    }

    internal int NewRef(IntPtr L, int idx)
    {
        lua_pushvalue(L, idx);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>Called by a <see cref="LuaRef"/>'s finaliser (any thread): the reference is freed at the next safe point on the main thread.</summary>
    internal void QueueRelease(int reference)
    {
        if (!_disposed)
        {
            _releasedRefs.Enqueue(reference);
        }
    }

    internal void ReleaseNow(int reference)
    {
        if (!_disposed && !_closing)
        {
            luaL_unref(_current, LUA_REGISTRYINDEX, reference);
        }
    }

    void DrainReleasedRefs()
    {
        while (_releasedRefs.TryDequeue(out int reference))
        {
            luaL_unref(_current, LUA_REGISTRYINDEX, reference);
        }
    }

    // ---- Metamethods shared by every host class ------------------------------------------------

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int MetaGc(IntPtr L)
    {
        try
        {
            var p = (IntPtr)lua_touserdata(L, lua_upvalueindex(1));
            if (GCHandle.FromIntPtr(p).Target is not LuaState state)
            {
                return 0;
            }
            if (lua_type(L, 1) != LUA_TUSERDATA || lua_objlen(L, 1) != (nuint)sizeof(HandleBlock))
            {
                return 0;
            }
            var block = (HandleBlock*)lua_touserdata(L, 1);
            if (block->Tag != s_handleTag)
            {
                return 0;
            }
            int slot = block->Slot;
            block->Tag = 0;
            if (slot > 0 && slot < state._objects.Length)
            {
                state.FreeSlot(slot);
            }
        }
        catch (Exception)
        {
            // A finaliser has nowhere to report to; the slot at worst stays taken.
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int MetaEq(IntPtr L)
    {
        var state = Enter(L, out var saved);
        try
        {
            var a = state.HandleAt(L, 1);
            var b = state.HandleAt(L, 2);
            lua_pushboolean(L, a is not null && b is not null && (ReferenceEquals(a, b) || a.Equals(b)) ? 1 : 0);
            return 1;
        }
        catch (Exception ex)
        {
            return state.Fail(L, ex, "__eq", 1);
        }
        finally
        {
            state.Leave(saved);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int MetaToString(IntPtr L)
    {
        var state = Enter(L, out var saved);
        try
        {
            var o = state.HandleAt(L, 1);
            string text = o is null ? "userdata" : state.HasOwnText(o.GetType()) ? o.ToString() ?? string.Empty : state.NameOf(o.GetType()) + ": " + o;
            CollectorGuard.PushString(L, text);
            return 1;
        }
        catch (Exception ex)
        {
            return state.Fail(L, ex, "__tostring", 1);
        }
        finally
        {
            state.Leave(saved);
        }
    }
}
