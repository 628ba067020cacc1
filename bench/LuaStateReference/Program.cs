using Bench.Shapes;
using Platform.Scripting;

namespace LuaStateReference;

/// <summary>
/// The binding comparison's call shapes on our binding layer, with the VM set up as the app sets
/// it up (default options: the JIT compiler off on 64-bit). The entry calls go through the same
/// overloads the app's script host uses. Run through bench/compare, or alone:
/// dotnet run -c Release --project bench/LuaStateReference
/// </summary>
public static class Program
{
    const double Dt = 1.0 / 30;

    static readonly byte[] Body = MakeBody();

    public static void Main()
    {
        using var lua = new LuaState(new LuaStateOptions { RegisterAllClasses = true });
        lua.SetGlobal("adder", new Adder());
        lua.DoString(Scripts.Setup, "=setup");
        var jit = lua.DoString("return jit.version, jit.status()", "=jit");
        ShapeTimer.Describe("runtime", $"{jit[0]}, JIT compiler {(jit[1] is true ? "on" : "off")}, set up as the app sets it up");

        // A missing function would time the skip path instead of a call.
        foreach (var name in (string[])["LuaAPI.GameUpdate", "AddLoop", "LuaLoop", "OnBody"])
        {
            if (!lua.HasFunction(name))
            {
                throw new InvalidOperationException($"The setup script defines no {name}.");
            }
        }
        using var held = lua.GetFunction("LuaAPI.GameUpdate")!;

        ShapeTimer.Hot("byname", n =>
        {
            for (int i = 0; i < n; i++)
            {
                lua.Call("LuaAPI.GameUpdate", Dt, Dt);
            }
        });
        ShapeTimer.Hot("held", n =>
        {
            for (int i = 0; i < n; i++)
            {
                using var call = held.BeginCall();
                call.Push(Dt);
                call.Push(Dt);
                call.Invoke(0);
            }
        });
        ShapeTimer.Hot("member", n => lua.Call("AddLoop", n));
        ShapeTimer.Hot("loop", n => lua.Call("LuaLoop", n));
        ShapeTimer.Hot("kib", n =>
        {
            for (int i = 0; i < n; i++)
            {
                lua.Call("OnBody", Body);
            }
        });
        ShapeTimer.PerFrame("frame", () => lua.Call("LuaAPI.GameUpdate", Dt, Dt));
        ShapeTimer.PerFrame("frame.floor", static () => { });
    }

    static byte[] MakeBody()
    {
        var body = new byte[1024];
        new Random(17).NextBytes(body);
        body[10] = 0;
        return body;
    }
}
