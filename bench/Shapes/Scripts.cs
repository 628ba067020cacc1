namespace Bench.Shapes;

/// <summary>The script every runtime in the comparison runs, so each times the same Lua code.</summary>
public static class Scripts
{
    /// <summary>
    /// The entry function the host calls every frame, a packet handler, and two loops: one calling
    /// the host object in the global "adder", one calling a Lua function (what the loop itself costs).
    /// </summary>
    public const string Setup = """
        LuaAPI = { GameUpdate = function(dt, udt) end }
        function OnBody(body) end
        function AddLoop(n)
          local o = adder
          for i = 1, n do o:Add(1, 2) end
        end
        function LuaLoop(n)
          local function f(a, b) return a + b end
          for i = 1, n do f(1, 2) end
        end
        """;
}
