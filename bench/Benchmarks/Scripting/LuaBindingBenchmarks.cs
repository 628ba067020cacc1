using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Platform.Scripting;

namespace Benchmarks.Scripting;

/// <summary>
/// The three boundary crossings the app makes most: the per-frame entry found by dotted name,
/// a generated host method called from a script loop, and a packet body handed to a script.
/// The VM runs as the app runs it (JIT off on 64-bit).
/// dotnet run -c Release --project bench/Benchmarks -- --filter '*Lua*'
/// </summary>
[MemoryDiagnoser]
public class LuaBindingBenchmarks
{
    const int LoopCalls = 1_000_000;

    LuaState _lua = null!;
    byte[] _body = null!;
    byte[] _freshBody = null!;
    long _serial;

    [GlobalSetup]
    public void Setup()
    {
        _lua = new LuaState(new LuaStateOptions { RegisterAllClasses = true });
        _lua.SetGlobal("adder", new BenchAdder());
        _lua.DoString("""
            LuaAPI = { GameUpdate = function(dt, udt) end }
            function OnBody(body) end
            function AddLoop(n)
              local o = adder
              for i = 1, n do o:Add(1, 2) end
            end
            function EmptyLoop(n)
              local function f(a, b) return a + b end
              for i = 1, n do f(1, 2) end
            end
            """);
        _body = new byte[1024];
        Random.Shared.NextBytes(_body);
        _body[10] = 0;
        _freshBody = (byte[])_body.Clone();
    }

    [GlobalCleanup]
    public void Cleanup() => _lua.Dispose();

    /// <summary>Host to script: LuaAPI.GameUpdate(dt, udt) looked up by its dotted name.</summary>
    [Benchmark]
    public bool GameUpdateByDottedName() => _lua.Call("LuaAPI.GameUpdate", 0.033, 0.033);

    /// <summary>Script to host: obj:Add(1, 2) on a generated binding, per call of a 1,000,000-call Lua loop.</summary>
    [Benchmark(OperationsPerInvoke = LoopCalls)]
    public bool ScriptCallsHostAdd() => _lua.Call("AddLoop", LoopCalls);

    /// <summary>The same loop calling a Lua function instead: what the loop itself costs.</summary>
    [Benchmark(OperationsPerInvoke = LoopCalls)]
    public bool ScriptCallsLuaAdd() => _lua.Call("EmptyLoop", LoopCalls);

    /// <summary>A 1 KiB byte array handed to a script function as one Lua string.</summary>
    [Benchmark]
    public bool KibibyteToScript() => _lua.Call("OnBody", _body);

    /// <summary>
    /// The same with a body that differs at every call, as packets do: the VM makes a new string
    /// each time (the one above finds its string interned), so allocation and collection are in it.
    /// </summary>
    [Benchmark]
    public bool FreshKibibyteToScript()
    {
        BinaryPrimitives.WriteInt64LittleEndian(_freshBody, ++_serial);
        return _lua.Call("OnBody", _freshBody);
    }
}
