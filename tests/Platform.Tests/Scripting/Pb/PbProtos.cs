/*
 * Writes three .proto files to a folder of its own, compiles them to descriptor sets with protoc,
 * and keeps the sets in memory for the tests to load. NewLoadedVm turns the kinds and legacy sets
 * into a ready VM, while ProtocEncode and ProtocDecode run protoc again on the same files to give
 * results that do not depend on pb. The folder must therefore last as long as the fixture, and
 * Dispose removes it.
 */
namespace Platform.Tests.Scripting.Pb;

/// <summary>
/// The .proto files the codec tests use, written to a temporary folder and compiled with protoc once for the
/// whole collection.
/// </summary>
public sealed class PbProtos : IDisposable
{
    public const string KindsFile = "kinds.proto";
    public const string LegacyFile = "legacy.proto";
    public const string EnvelopeFile = "envelope.proto";

    /// <summary>
    /// Names and numbers here are fixed by the tests: PbErrorTests holds raw bytes for fields 1,
    /// 14, 17 and 18 of Kinds and quotes field names in its messages. Tags take one byte up to
    /// field 15 and two from 16 on; far, at 100000, needs three. In proto3 repeated numbers are
    /// packed unless told otherwise, so loose_sints switches that off.
    /// </summary>
    const string Kinds = """
        syntax = "proto3";
        package test.pb;

        enum Color {
          COLOR_UNSPECIFIED = 0;
          RED = 1;
          GREEN = 2;
          BLUE = 3;
        }

        message Inner {
          int32 id = 1;
          string label = 2;
        }

        message Kinds {
          int32 f_int32 = 1;
          int64 f_int64 = 2;
          uint32 f_uint32 = 3;
          uint64 f_uint64 = 4;
          sint32 f_sint32 = 5;
          sint64 f_sint64 = 6;
          fixed32 f_fixed32 = 7;
          fixed64 f_fixed64 = 8;
          sfixed32 f_sfixed32 = 9;
          sfixed64 f_sfixed64 = 10;
          float f_float = 11;
          double f_double = 12;
          bool f_bool = 13;
          string f_string = 14;
          bytes f_bytes = 15;
          Color color = 16;
          Inner inner = 17;
          repeated int32 packed_ints = 18;
          repeated sint64 loose_sints = 19 [packed = false];
          repeated string names = 20;
          repeated Inner inners = 21;
          map<string, int32> scores = 22;
          map<int32, Inner> by_id = 23;
          optional int32 maybe = 24;
          repeated Color colors = 25;
          repeated fixed32 packed_fixed = 26;
          repeated double doubles = 27;
          map<int64, string> by_big = 28;
          oneof choice {
            string text = 29;
            int32 number = 30;
          }
          int32 far = 100000;
        }

        message Tree {
          string name = 1;
          Tree child = 2;
          repeated Tree children = 3;
        }
        """;

    /// <summary>
    /// Covers what proto2 does differently: repeated numbers are unpacked unless marked, an enum
    /// may start at 1, and there are required fields and groups. As title is required, the tests
    /// set it in each Legacy message they encode.
    /// </summary>
    const string Legacy = """
        syntax = "proto2";
        package test.legacy;

        enum Mode {
          SLOW = 1;
          FAST = 2;
        }

        message Legacy {
          optional int32 count = 1;
          required string title = 2;
          repeated int32 loose = 3;
          repeated int32 tight = 4 [packed = true];
          optional Mode mode = 5;
          optional bool flag = 6;
          optional group Extra = 7 {
            optional int32 x = 8;
          }
        }
        """;

    // Imports kinds.proto and is compiled without --include_imports, so it only loads after kinds.proto did.
    const string Envelope = """
        syntax = "proto3";
        package test.envelope;
        import "kinds.proto";

        message Envelope {
          int32 seq = 1;
          test.pb.Inner body = 2;
        }
        """;

    public PbProtos()
    {
        // The random part keeps test runs on the same machine out of each other's folders.
        Dir = Path.Combine(Path.GetTempPath(), "pb-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        File.WriteAllText(Path.Combine(Dir, KindsFile), Kinds);
        File.WriteAllText(Path.Combine(Dir, LegacyFile), Legacy);
        File.WriteAllText(Path.Combine(Dir, EnvelopeFile), Envelope);
        KindsSet = Protoc.DescriptorSet(Dir, includeImports: true, KindsFile);
        LegacySet = Protoc.DescriptorSet(Dir, includeImports: true, LegacyFile);
        // All three files must be written before this: protoc still reads kinds.proto to resolve
        // the import, though the resulting set leaves it out.
        EnvelopeOnlySet = Protoc.DescriptorSet(Dir, includeImports: false, EnvelopeFile);
    }

    public string Dir { get; }

    public byte[] KindsSet { get; }

    public byte[] LegacySet { get; }

    /// <summary>envelope.proto alone, without the kinds.proto it imports.</summary>
    public byte[] EnvelopeOnlySet { get; }

    /// <summary>A VM with pb opened and the kinds and legacy sets loaded.</summary>
    public PbLua NewLoadedVm()
    {
        // The caller owns the VM and must dispose it. Each call gives a new one, so globals and
        // loaded types do not leak between tests.
        var vm = new PbLua();
        vm.SetBytes("KINDS", KindsSet);
        vm.SetBytes("LEGACY", LegacySet);
        // tostring looks only at its first argument, so a failed load shows up here as "false"
        // without its text.
        Assert.Equal("true true", vm.Text("return tostring(pb.load(KINDS)) .. ' ' .. tostring(pb.load(LEGACY))"));
        return vm;
    }

    public byte[] ProtocEncode(string file, string typeName, string textFormat) => Protoc.Encode(Dir, file, typeName, textFormat);

    public string ProtocDecode(string file, string typeName, byte[] binary) => Protoc.Decode(Dir, file, typeName, binary);

    public void Dispose()
    {
        // The folder still holds the .proto files, and a delete that is not recursive would throw
        // on them.
        Directory.Delete(Dir, recursive: true);
    }
}
