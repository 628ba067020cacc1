using System.Diagnostics;
using MoonSharp.Interpreter;

namespace MoonSharpReference;

/// <summary>
/// The two boundary calls of the Lua binding benchmarks, timed on MoonSharp with a plain
/// Stopwatch: the median of several runs of 1,000,000 calls each, in ns per call.
/// dotnet run -c Release --project bench/MoonSharpReference
/// </summary>
public static class Program
{
    const int Calls = 1_000_000;
    const int Runs = 7;

    public static void Main()
    {
        UserData.RegisterType<Adder>();
        var script = new Script();
        script.Globals["adder"] = new Adder();
        script.DoString("""
            LuaAPI = { GameUpdate = function(dt, udt) end }
            function AddLoop(n)
              local o = adder
              for i = 1, n do o:Add(1, 2) end
            end
            """);

        var path = "LuaAPI.GameUpdate".Split('.');
        double hostToScript = Median(() =>
        {
            for (int i = 0; i < Calls; i++)
            {
                // Found by its dotted name at every call, as the host does.
                var value = script.Globals.Get(path[0]);
                for (int p = 1; p < path.Length; p++)
                {
                    value = value.Table.Get(path[p]);
                }
                script.Call(value, 0.033, 0.033);
            }
        });
        var held = script.Globals.Get("LuaAPI").Table.Get("GameUpdate");
        double hostToHeld = Median(() =>
        {
            for (int i = 0; i < Calls; i++)
            {
                script.Call(held, 0.033, 0.033);
            }
        });
        var loop = script.Globals.Get("AddLoop");
        double scriptToHost = Median(() => script.Call(loop, Calls));

        Console.WriteLine($"MoonSharp 2.0.0 host -> script  LuaAPI.GameUpdate(dt, udt): {hostToScript:F0} ns/call");
        Console.WriteLine($"MoonSharp 2.0.0 host -> script  same, function held by the host:  {hostToHeld:F0} ns/call");
        Console.WriteLine($"MoonSharp 2.0.0 script -> host  obj:Add(1, 2):               {scriptToHost:F0} ns/call");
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
