using System.Diagnostics;
using NLua;

namespace NLuaReference;

/// <summary>
/// The two boundary calls of the Lua binding benchmarks, timed on NLua with a plain Stopwatch:
/// the median of several runs of 1,000,000 calls each, in ns per call.
/// dotnet run -c Release --project bench/NLuaReference
/// </summary>
public static class Program
{
    const int Calls = 1_000_000;
    const int Runs = 7;

    public static void Main()
    {
        using var lua = new Lua();
        lua["adder"] = new Adder();
        lua.DoString("""
            LuaAPI = { GameUpdate = function(dt, udt) end }
            function AddLoop(n)
              local o = adder
              for i = 1, n do o:Add(1, 2) end
            end
            """);

        double hostToScript = Median(() =>
        {
            for (int i = 0; i < Calls; i++)
            {
                // Found by its dotted name at every call, as the host does.
                var f = lua.GetFunction("LuaAPI.GameUpdate");
                f.Call(0.033, 0.033);
                f.Dispose();
            }
        });
        var held = lua.GetFunction("LuaAPI.GameUpdate");
        double hostToHeld = Median(() =>
        {
            for (int i = 0; i < Calls; i++)
            {
                held.Call(0.033, 0.033);
            }
        });
        var loop = lua.GetFunction("AddLoop");
        double scriptToHost = Median(() => loop.Call(Calls));

        Console.WriteLine($"NLua 1.6.0 host -> script  LuaAPI.GameUpdate(dt, udt): {hostToScript:F0} ns/call");
        Console.WriteLine($"NLua 1.6.0 host -> script  same, function held by the host:  {hostToHeld:F0} ns/call");
        Console.WriteLine($"NLua 1.6.0 script -> host  obj:Add(1, 2):               {scriptToHost:F0} ns/call");
    }

    static double Median(Action run)
    {
        run();
        var perCall = new double[Runs];
        for (int r = 0; r < Runs; r++)
        {
            var watch = Stopwatch.StartNew();
            run();
            perCall[r] = watch.Elapsed.TotalNanoseconds / Calls;
        }
        Array.Sort(perCall);
        return perCall[Runs / 2];
    }
}
