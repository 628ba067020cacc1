using System.Text;
using Bench.Shapes;
using MoonSharp.Interpreter;

namespace MoonSharpReference;

/// <summary>
/// The binding comparison's call shapes on MoonSharp 2.0.0, each written the fastest way its
/// documentation gives: functions as DynValue, arguments made as DynValue numbers once rather than
/// converted from boxed objects at every call, the host member as a self-described userdata with a
/// typed callback. MoonSharp's plain paths (boxed arguments, a registered type) are timed beside them.
/// Run through bench/compare, or alone: dotnet run -c Release --project bench/MoonSharpReference
/// </summary>
public static class Program
{
    const double Dt = 1.0 / 30;

    static readonly byte[] Body = MakeBody();

    public static void Main()
    {
        UserData.RegisterType<TypedAdder>();
        UserData.RegisterType<Adder>(InteropAccessMode.Preoptimized);
        var script = new Script();
        var adder = new Adder();
        script.Globals["adder"] = UserData.Create(new TypedAdder(adder));
        script.DoString(Scripts.Setup);
        ShapeTimer.Describe("runtime", "MoonSharp 2.0.0 (Lua 5.2 interpreter in C#)");

        var globals = script.Globals;
        var args = new[] { DynValue.NewNumber(Dt), DynValue.NewNumber(Dt) };
        var held = globals.Get("LuaAPI").Table.Get("GameUpdate");

        ShapeTimer.Hot("byname", n =>
        {
            for (int i = 0; i < n; i++)
            {
                script.Call(globals.Get("LuaAPI").Table.Get("GameUpdate"), args);
            }
        });
        ShapeTimer.Hot("held", n =>
        {
            for (int i = 0; i < n; i++)
            {
                script.Call(held, args);
            }
        });
        var addLoop = globals.Get("AddLoop");
        ShapeTimer.Hot("member", n => script.Call(addLoop, DynValue.NewNumber(n)));
        var luaLoop = globals.Get("LuaLoop");
        ShapeTimer.Hot("loop", n => script.Call(luaLoop, DynValue.NewNumber(n)));
        ShapeTimer.Hot("kib", n =>
        {
            for (int i = 0; i < n; i++)
            {
                // MoonSharp strings are .NET strings: Latin-1 keeps each byte as one character.
                script.Call(globals.Get("OnBody"), DynValue.NewString(Encoding.Latin1.GetString(Body)));
            }
        });
        ShapeTimer.PerFrame("frame", () => script.Call(globals.Get("LuaAPI").Table.Get("GameUpdate"), args));
        ShapeTimer.PerFrame("frame.floor", static () => { });

        // MoonSharp's plain paths: arguments boxed and converted at each call, the object through
        // its registered type's descriptor (optimised at registration).
        ShapeTimer.Hot("held.plain", n =>
        {
            for (int i = 0; i < n; i++)
            {
                script.Call(held, Dt, Dt);
            }
        });
        script.Globals["adder"] = adder;
        ShapeTimer.Hot("member.plain", n => script.Call(addLoop, DynValue.NewNumber(n)));
    }

    static byte[] MakeBody()
    {
        var body = new byte[1024];
        new Random(17).NextBytes(body);
        body[10] = 0;
        return body;
    }
}
