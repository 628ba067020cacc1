using BenchmarkDotNet.Attributes;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Platform.Scripting.Pb;
using static Platform.Scripting.Native.LuaNative;

namespace Benchmarks.Pb;

/// <summary>
/// pb.encode and pb.decode of a player-sized message from Lua: a 64-bit id, strings, a nested list, a map, a packed
/// list. Each invocation runs the call 100 times inside one Lua loop, so the figures are per call.
/// </summary>
[MemoryDiagnoser]
public unsafe class PbBenchmark
{
    const int Calls = 100;

    const string Script = """
        local pb = pb
        local player = {
          uid = "9007199254741000", name = "player one", level = 42, online = true, coins = 12345.5,
          items = { { id = 1, count = 3, name = "sword" }, { id = 2, count = 1, name = "shield" }, { id = 7, count = 99, name = "potion" } },
          stats = { wins = 10, losses = 4, streak = 2 },
          history = { 100, 250, 75, 5000, 12, 8, 900, 1 },
        }
        local bytes = pb.encode("bench.Player", player)
        function encode_many(n)
          for i = 1, n do pb.encode("bench.Player", player) end
        end
        function decode_many(n)
          for i = 1, n do pb.decode("bench.Player", bytes) end
        end
        return #bytes
        """;

    IntPtr _state;

    [GlobalSetup]
    public void Setup()
    {
        _state = luaL_newstate();
        luaL_openlibs(_state);
        lua_pushcfunction(_state, PbModule.Opener);
        Check(lua_pcall(_state, 0, 1, 0));
        lua_setglobal(_state, "pb");
        lua_pushbytes(_state, DescriptorSet());
        lua_setglobal(_state, "SET");
        Check(luaL_loadstring(_state, "assert(pb.load(SET))"));
        Check(lua_pcall(_state, 0, 0, 0));
        Check(luaL_loadstring(_state, Script));
        Check(lua_pcall(_state, 0, 0, 0));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        lua_close(_state);
        _state = IntPtr.Zero;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void Encode() => CallMany("encode_many");

    [Benchmark(OperationsPerInvoke = Calls)]
    public void Decode() => CallMany("decode_many");

    void CallMany(string function)
    {
        lua_getglobal(_state, function);
        lua_pushnumber(_state, Calls);
        Check(lua_pcall(_state, 1, 0, 0));
    }

    void Check(int status)
    {
        if (status != LUA_OK)
        {
            throw new InvalidOperationException(lua_tostring(_state, -1));
        }
    }

    static byte[] DescriptorSet()
    {
        static FieldDescriptorProto Field(string name, int number, FieldDescriptorProto.Types.Type type, string? typeName = null, bool repeated = false)
        {
            var field = new FieldDescriptorProto
            {
                Name = name,
                Number = number,
                Type = type,
                Label = repeated ? FieldDescriptorProto.Types.Label.Repeated : FieldDescriptorProto.Types.Label.Optional,
            };
            if (typeName is not null)
            {
                field.TypeName = typeName;
            }
            return field;
        }

        var item = new DescriptorProto
        {
            Name = "Item",
            Field =
            {
                Field("id", 1, FieldDescriptorProto.Types.Type.Int32),
                Field("count", 2, FieldDescriptorProto.Types.Type.Int32),
                Field("name", 3, FieldDescriptorProto.Types.Type.String),
            },
        };
        var statsEntry = new DescriptorProto
        {
            Name = "StatsEntry",
            Options = new MessageOptions { MapEntry = true },
            Field =
            {
                Field("key", 1, FieldDescriptorProto.Types.Type.String),
                Field("value", 2, FieldDescriptorProto.Types.Type.Int32),
            },
        };
        var player = new DescriptorProto
        {
            Name = "Player",
            NestedType = { statsEntry },
            Field =
            {
                Field("uid", 1, FieldDescriptorProto.Types.Type.Int64),
                Field("name", 2, FieldDescriptorProto.Types.Type.String),
                Field("level", 3, FieldDescriptorProto.Types.Type.Int32),
                Field("items", 4, FieldDescriptorProto.Types.Type.Message, ".bench.Item", repeated: true),
                Field("stats", 5, FieldDescriptorProto.Types.Type.Message, ".bench.Player.StatsEntry", repeated: true),
                Field("history", 6, FieldDescriptorProto.Types.Type.Int32, repeated: true),
                Field("online", 7, FieldDescriptorProto.Types.Type.Bool),
                Field("coins", 8, FieldDescriptorProto.Types.Type.Double),
            },
        };
        var file = new FileDescriptorProto
        {
            Name = "bench.proto",
            Package = "bench",
            Syntax = "proto3",
            MessageType = { item, player },
        };
        return new FileDescriptorSet { File = { file } }.ToByteArray();
    }
}
