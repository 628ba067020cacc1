using System.ComponentModel;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Engine;
using static Platform.Scripting.Native.LuaNative;

namespace Platform.Scripting;

// Host callbacks made from script functions, and events. A script function lives on the host side
// only inside a ScriptCallback (the target of the delegate made from it), so its registry
// reference goes when the delegate is collected or released. Events are offered to scripts as
// obj:AddName(fn) / obj:RemoveName(fn); the delegate made for each added function is remembered
// per (owner, event, function), so RemoveName(fn) with the same function removes that delegate.
public sealed unsafe partial class LuaState
{
    ConditionalWeakTable<object, List<EventSubscription>> _subscriptions = new();

    /// <summary>
    /// For generated event adders: the delegate to add for the argument at idx (a script function
    /// or a delegate handle), remembered under (owner, event) when it was made from a function.
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public T Subscribe<T>(IntPtr L, int idx, object owner, string eventName, Func<LuaFunction, T> factory)
        where T : Delegate
    {
        if (lua_type(L, idx) == LUA_TFUNCTION)
        {
            var identity = lua_topointer(L, idx);
            var made = factory(new LuaFunction(this, NewRef(L, idx)));
            _subscriptions.GetOrCreateValue(owner).Add(new EventSubscription(eventName, identity, made));
            return made;
        }
        if (HandleAt(L, idx) is T handle)
        {
            return handle;
        }
        throw new ScriptArgumentException(idx, $"function expected, got {Describe(L, idx)}");
    }

    /// <summary>For generated event removers: the delegate to remove for the argument at idx, or null when that function was never added.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public T? Unsubscribe<T>(IntPtr L, int idx, object owner, string eventName)
        where T : Delegate
    {
        if (lua_type(L, idx) == LUA_TFUNCTION)
        {
            var identity = lua_topointer(L, idx);
            if (!_subscriptions.TryGetValue(owner, out var list))
            {
                return null;
            }
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var s = list[i];
                if (s.Identity == identity && s.EventName == eventName)
                {
                    list.RemoveAt(i);
                    return s.Handler as T;
                }
            }
            return null;
        }
        if (HandleAt(L, idx) is T handle)
        {
            return handle;
        }
        throw new ScriptArgumentException(idx, $"function expected, got {Describe(L, idx)}");
    }

    /// <summary>d + f: combines a delegate handle with another delegate or a script function.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int MetaDelegateAdd(IntPtr L)
    {
        var state = Enter(L, out var saved);
        try
        {
            var a = state.DelegateOperand(L, 1, 2);
            var b = state.DelegateOperand(L, 2, 1);
            state.PushObject(L, Delegate.Combine(a, b));
            return 1;
        }
        catch (Exception ex)
        {
            return state.Fail(L, ex, "__add", 1);
        }
        finally
        {
            state.Leave(saved);
        }
    }

    /// <summary>d - f: removes the last entry made from that script function (or equal to that delegate).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int MetaDelegateSub(IntPtr L)
    {
        var state = Enter(L, out var saved);
        try
        {
            if (state.HandleAt(L, 1) is not Delegate a)
            {
                throw new ScriptArgumentException(1, $"delegate expected, got {state.Describe(L, 1)}");
            }
            Delegate? removed;
            if (lua_type(L, 2) == LUA_TFUNCTION)
            {
                var identity = lua_topointer(L, 2);
                removed = a;
                var entries = a.GetInvocationList();
                for (int i = entries.Length - 1; i >= 0; i--)
                {
                    if (entries[i].Target is ScriptCallback { Function: { } f } && !f.IsReleased && f.Identity == identity)
                    {
                        removed = Delegate.Remove(a, entries[i]);
                        break;
                    }
                }
            }
            else if (state.HandleAt(L, 2) is Delegate b)
            {
                removed = Delegate.Remove(a, b);
            }
            else
            {
                throw new ScriptArgumentException(2, $"function expected, got {state.Describe(L, 2)}");
            }
            state.PushObject(L, removed);
            return 1;
        }
        catch (Exception ex)
        {
            return state.Fail(L, ex, "__sub", 1);
        }
        finally
        {
            state.Leave(saved);
        }
    }

    Delegate? DelegateOperand(IntPtr L, int idx, int other)
    {
        if (HandleAt(L, idx) is Delegate d)
        {
            return d;
        }
        if (lua_type(L, idx) == LUA_TFUNCTION && HandleAt(L, other) is Delegate typed
            && _records.TryGetValue(typed.GetType(), out var record) && record.DelegateFactory is { } factory)
        {
            return factory(new LuaFunction(this, NewRef(L, idx)));
        }
        if (lua_type(L, idx) <= LUA_TNIL)
        {
            return null;
        }
        throw new ScriptArgumentException(idx, $"function expected, got {Describe(L, idx)}");
    }

    /// <summary>Binding.isalive(v): false for a destroyed engine object's handle.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int RawIsAlive(IntPtr L)
    {
        var state = Enter(L, out var saved);
        try
        {
            var o = state.HandleAt(L, 1);
            bool alive = o is not null ? o is not EngineObject e || e.IsAlive : lua_type(L, 1) > LUA_TNIL;
            lua_pushboolean(L, alive ? 1 : 0);
            return 1;
        }
        catch (Exception ex)
        {
            return state.Fail(L, ex, "Binding.isalive", 1);
        }
        finally
        {
            state.Leave(saved);
        }
    }

    /// <summary>Binding.classof(v): the script name of a handle's class, or nil.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int RawClassOf(IntPtr L)
    {
        var state = Enter(L, out var saved);
        try
        {
            var o = state.HandleAt(L, 1);
            if (o is null)
            {
                lua_pushnil(L);
            }
            else
            {
                CollectorGuard.PushString(L, state.RecordFor(o.GetType()).Name);
            }
            return 1;
        }
        catch (Exception ex)
        {
            return state.Fail(L, ex, "Binding.classof", 1);
        }
        finally
        {
            state.Leave(saved);
        }
    }

    /// <summary>Binding.release(d): frees the script functions inside a callback delegate made from them.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int RawRelease(IntPtr L)
    {
        var state = Enter(L, out var saved);
        try
        {
            if (state.HandleAt(L, 1) is Delegate d)
            {
                ScriptCallback.Release(d);
            }
            return 0;
        }
        catch (Exception ex)
        {
            return state.Fail(L, ex, "Binding.release", 1);
        }
        finally
        {
            state.Leave(saved);
        }
    }
}
