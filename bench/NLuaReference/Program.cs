using Bench.Shapes;
using KeraLua;

namespace NLuaReference;

/// <summary>
/// The binding comparison's call shapes on NLua 1.6.0, each written the fastest way NLua offers.
/// NLua's own calls into Lua (<c>LuaFunction.Call(params object[])</c>) box every argument and
/// answer a new result array, so the timed shapes go through the state NLua exposes,
/// <c>Lua.State</c> (KeraLua): typed pushes, the function held in the registry or found with
/// GetGlobal/GetField, nothing allocated per call. NLua's plain paths are timed beside them.
/// Run through bench/compare, or alone: dotnet run -c Release --project bench/NLuaReference
/// </summary>
public static class Program
{
    const double Dt = 1.0 / 30;

    static readonly byte[] Body = MakeBody();

    // Lua holds only a pointer to the callback's thunk: the delegate must outlive the state.
    static readonly LuaFunction AddCallback = OnAdd;

    static readonly Adder Target = new();

    public static void Main()
    {
        using var lua = new NLua.Lua();
        var L = lua.State;
        lua.DoString(Scripts.Setup);
        ShapeTimer.Describe("runtime", "NLua 1.6.0 (KeraLua 1.3.1, Lua 5.4)");

        L.GetGlobal("LuaAPI");
        L.GetField(-1, "GameUpdate");
        int held = L.Ref(LuaRegistry.Index);
        L.Pop(1);

        ShapeTimer.Hot("byname", n =>
        {
            for (int i = 0; i < n; i++)
            {
                CallGameUpdateByName(L);
            }
        });
        ShapeTimer.Hot("held", n =>
        {
            for (int i = 0; i < n; i++)
            {
                L.RawGetInteger(LuaRegistry.Index, held);
                L.PushNumber(Dt);
                L.PushNumber(Dt);
                Check(L, L.PCall(2, 0, 0));
            }
        });

        // A member written as a typed callback: obj:Add(1, 2) on a table whose Add is a C function.
        L.NewTable();
        L.PushString("Add");
        L.PushCFunction(AddCallback);
        L.SetTable(-3);
        L.SetGlobal("adder");
        ShapeTimer.Hot("member", n => CallWithCount(L, "AddLoop", n));

        ShapeTimer.Hot("loop", n => CallWithCount(L, "LuaLoop", n));
        ShapeTimer.Hot("kib", n =>
        {
            for (int i = 0; i < n; i++)
            {
                L.GetGlobal("OnBody");
                L.PushBuffer(Body);
                Check(L, L.PCall(1, 0, 0));
            }
        });
        ShapeTimer.PerFrame("frame", () => CallGameUpdateByName(L));
        ShapeTimer.PerFrame("frame.floor", static () => { });

        // NLua's plain paths: the function held as NLua's LuaFunction, its arguments boxed once
        // beforehand, and the object registered as a .NET object (members found by reflection).
        using var function = (NLua.LuaFunction)lua["LuaAPI.GameUpdate"];
        var args = new object[] { Dt, Dt };
        ShapeTimer.Hot("held.plain", n =>
        {
            for (int i = 0; i < n; i++)
            {
                function.Call(args);
            }
        });
        lua["adder"] = Target;
        ShapeTimer.Hot("member.plain", n => CallWithCount(L, "AddLoop", n));
    }

    static void CallGameUpdateByName(KeraLua.Lua L)
    {
        L.GetGlobal("LuaAPI");
        L.GetField(-1, "GameUpdate");
        L.PushNumber(Dt);
        L.PushNumber(Dt);
        Check(L, L.PCall(2, 0, 0));
        L.Pop(1);
    }

    static void CallWithCount(KeraLua.Lua L, string name, int n)
    {
        L.GetGlobal(name);
        L.PushNumber(n);
        Check(L, L.PCall(1, 0, 0));
    }

    static int OnAdd(IntPtr state)
    {
        var L = KeraLua.Lua.FromIntPtr(state);
        L.PushNumber(Target.Add(L.ToNumber(2), L.ToNumber(3)));
        return 1;
    }

    static void Check(KeraLua.Lua L, LuaStatus status)
    {
        if (status != LuaStatus.OK)
        {
            string message = L.ToString(-1) ?? status.ToString();
            L.Pop(1);
            throw new InvalidOperationException(message);
        }
    }

    static byte[] MakeBody()
    {
        var body = new byte[1024];
        new Random(17).NextBytes(body);
        body[10] = 0;
        return body;
    }
}
