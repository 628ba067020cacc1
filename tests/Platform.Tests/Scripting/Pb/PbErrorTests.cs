/*
 * Checks how pb behaves on bad input: pb.encode and pb.decode raise Lua errors that a script can
 * catch, while pb.load answers false and a text. Each test opens its own VM, hands binary input
 * over as Lua globals and runs a chunk whose outcome comes back as one string, often pcall's flag
 * and message joined by "|". The encode and decode tests end in AssertStillWorks, because a
 * failure must leave the VM and its loaded types usable. That check needs test.pb.Inner, so the
 * pb.load test, whose VM has only the legacy set loaded beforehand, encodes a legacy message
 * instead.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Platform.Tests.Scripting.Pb;

[Collection(PbCollection.Name)]
public sealed class PbErrorTests
{
    readonly PbProtos _protos;

    public PbErrorTests(PbProtos protos)
    {
        _protos = protos;
    }

    // Bodies of test.pb.Kinds, in hex. Field 14 is f_string, 17 the Inner message (tag bytes 8A 01).
    [Theory]
    [InlineData("08", "ended unexpectedly")]
    [InlineData("08FF", "ended unexpectedly")]
    [InlineData("08FFFFFFFFFFFFFFFFFFFF01", "malformed varint")]
    [InlineData("7205616263", "ended unexpectedly")]
    [InlineData("0F01", "invalid wire type 7")]
    [InlineData("0E01", "invalid wire type 6")]
    [InlineData("00", "invalid tag")]
    [InlineData("0C", "end-group")]
    [InlineData("0D0102", "ended unexpectedly")]
    [InlineData("8A0105", "runs past")]
    [InlineData("8A0102089601", "runs past")]
    [InlineData("9201FFFFFFFF0F", "runs past")]
    [InlineData("92010301", "runs past")]
    [InlineData("920102019601", "element boundary")]
    public void MalformedBodyIsACatchableScriptError(string hex, string fragment)
    {
        using var vm = _protos.NewLoadedVm();
        // Two rows cut a varint at the end of its container while more bytes follow outside it. In
        // 8A 01 02 08 96 01 the Inner message is 2 bytes long and ends on 96, whose high bit asks
        // for another byte; the 01 after it belongs to Kinds and must not be read. 92 01 02 01 96
        // 01 does the same inside packed_ints (field 18).
        vm.SetBytes("BODY", Convert.FromHexString(hex));

        string error = vm.Text("""
            local ok, err = pcall(pb.decode, "test.pb.Kinds", BODY)
            return tostring(ok) .. "|" .. tostring(err)
            """);

        Assert.StartsWith("false|", error);
        Assert.Contains("malformed test.pb.Kinds", error);
        // Only the kind of failure is pinned here, so case is ignored; the type name above must
        // match exactly.
        Assert.Contains(fragment, error, StringComparison.OrdinalIgnoreCase);
        AssertStillWorks(vm);
    }

    /// <summary>
    /// Pins the texts pb.encode gives for a value that does not fit its field. The range rows sit
    /// just outside the limits: 2^31 is 2147483648, one more than Int32 holds, and -1 is one below
    /// UInt32. An element of a repeated field is named by its Lua index, counted from 1, so { 1,
    /// 'two' } fails at #2. A bad map key or value is reported as field 'key' or 'value' of the
    /// map's entry type, such as test.pb.Kinds.ScoresEntry.
    /// </summary>
    [Theory]
    [InlineData("{ f_string = 5 }", "string expected for field 'f_string' (test.pb.Kinds), got number")]
    [InlineData("{ f_bytes = {} }", "string expected for field 'f_bytes' (test.pb.Kinds), got table")]
    [InlineData("{ f_int32 = 'abc' }", "number expected for field 'f_int32' (test.pb.Kinds), got string")]
    [InlineData("{ f_int32 = 1.5 }", "field 'f_int32' (test.pb.Kinds): 1.5 has no integer representation")]
    [InlineData("{ f_int32 = 2^31 }", "field 'f_int32' (test.pb.Kinds): 2147483648 is out of range for Int32")]
    [InlineData("{ f_uint32 = -1 }", "field 'f_uint32' (test.pb.Kinds): -1 is out of range for UInt32")]
    [InlineData("{ f_uint64 = 2^64 }", "is out of range for UInt64")]
    [InlineData("{ f_int64 = '12x' }", "field 'f_int64' (test.pb.Kinds): '12x' is not a decimal Int64 value")]
    [InlineData("{ f_uint64 = '-1' }", "'-1' is not a decimal UInt64 value")]
    [InlineData("{ f_int64 = true }", "number or decimal string expected for field 'f_int64' (test.pb.Kinds), got boolean")]
    [InlineData("{ f_double = true }", "number expected for field 'f_double' (test.pb.Kinds), got boolean")]
    [InlineData("{ f_bool = 1 }", "boolean expected for field 'f_bool' (test.pb.Kinds), got number")]
    [InlineData("{ inner = 'x' }", "table expected for field 'inner' (test.pb.Kinds), got string")]
    [InlineData("{ inner = { id = {} } }", "number expected for field 'id' (test.pb.Inner), got table")]
    [InlineData("{ color = 'PURPLE' }", "field 'color' (test.pb.Kinds): 'PURPLE' is not a value of test.pb.Color")]
    [InlineData("{ color = {} }", "enum name or number expected for field 'color' (test.pb.Kinds), got table")]
    [InlineData("{ packed_ints = { 1, 'two' } }", "number expected for field 'packed_ints' #2 (test.pb.Kinds), got string")]
    [InlineData("{ names = { 'a', 2 } }", "string expected for field 'names' #2 (test.pb.Kinds), got number")]
    [InlineData("{ inners = { {}, 5 } }", "table expected for field 'inners' #2 (test.pb.Kinds), got number")]
    [InlineData("{ packed_ints = { a = 1 } }", "array expected for repeated field 'packed_ints' (test.pb.Kinds)")]
    [InlineData("{ packed_ints = 5 }", "table expected for field 'packed_ints' (test.pb.Kinds), got number")]
    [InlineData("{ scores = { [1] = 2 } }", "string expected for field 'key' (test.pb.Kinds.ScoresEntry), got number")]
    [InlineData("{ scores = { a = 'b' } }", "number expected for field 'value' (test.pb.Kinds.ScoresEntry), got string")]
    [InlineData("{ by_id = { [1] = 2 } }", "table expected for field 'value' (test.pb.Kinds.ByIdEntry), got number")]
    public void WrongLuaTypeForAFieldIsAScriptError(string luaTable, string message)
    {
        using var vm = _protos.NewLoadedVm();

        // The row is pasted in as Lua source, so 2^31 is computed by the VM and reaches pb.encode
        // as a Lua number.
        string error = vm.Text($"""
            local ok, err = pcall(pb.encode, "test.pb.Kinds", {luaTable})
            return tostring(ok) .. "|" .. tostring(err)
            """);

        Assert.StartsWith("false|", error);
        Assert.Contains(message, error);
        AssertStillWorks(vm);
    }

    // The raise happens at the script's call, so the message carries the script's chunk and line.
    [Theory]
    [InlineData("pb.encode('nope.Missing', {})", "pb.encode: unknown message type 'nope.Missing'")]
    [InlineData("pb.decode('nope.Missing', '')", "pb.decode: unknown message type 'nope.Missing'")]
    [InlineData("pb.encode('test.pb.Kinds', 'text')", "pb.encode: table expected for test.pb.Kinds, got string")]
    [InlineData("pb.decode('test.pb.Kinds', {})", "pb.decode: string expected for test.pb.Kinds bytes, got table")]
    [InlineData("pb.encode(nil, {})", "pb.encode: type name (string) expected, got nil")]
    [InlineData("pb.decode(42, '')", "pb.decode: type name (string) expected, got number")]
    public void BadCallsRaiseAtTheCallersLine(string call, string message)
    {
        using var vm = _protos.NewLoadedVm();

        string error = vm.Error($"local x = 1\n{call}");

        // PbLua loads chunks under the name "=test", which Lua shows as "test", hence the prefix
        // "test:2: ". Equality also rules out any text added after the message.
        Assert.Equal("test:2: " + message, error);
        AssertStillWorks(vm);
    }

    /// <summary>
    /// A cyclic table has no end to walk to, so the depth limit is what stops the encoder here.
    /// Without it the recursion would run until the stack gave out.
    /// </summary>
    [Fact]
    public void TableThatContainsItselfIsRefusedNotFollowed()
    {
        using var vm = _protos.NewLoadedVm();

        string error = vm.Text("""
            local t = { name = "loop" }
            t.child = t
            local ok, err = pcall(pb.encode, "test.pb.Tree", t)
            return tostring(ok) .. "|" .. err
            """);

        Assert.StartsWith("false|", error);
        Assert.Contains("test.pb.Tree nests deeper than 100 levels", error);
        AssertStillWorks(vm);
    }

    /// <summary>
    /// The top message counts as a level. With depth 99 there are 100 messages in all, which is the
    /// most that is accepted; depth 100 makes 101 and is refused.
    /// </summary>
    [Theory]
    [InlineData(99, true)]
    [InlineData(100, false)]
    public void DecodeNestingIsBounded(int depth, bool accepted)
    {
        using var vm = _protos.NewLoadedVm();
        // Tree.child (field 2) nested depth times under the top message, innermost empty.
        byte[] body = [];
        // Builds from the inside out, since each length prefix needs the finished size of what it
        // wraps. The body grows from nothing to 12 00, then 12 02 12 00, and so on. After 64
        // rounds it is 128 bytes long, so from then on the length itself takes two bytes.
        for (int i = 0; i < depth; i++)
        {
            using var stream = new MemoryStream();
            var output = new CodedOutputStream(stream);
            output.WriteTag(2, WireFormat.WireType.LengthDelimited);
            output.WriteBytes(ByteString.CopyFrom(body));
            output.Flush();
            body = stream.ToArray();
        }
        vm.SetBytes("BODY", body);

        // Counts the steps from the top message down to the last child, so an accepted body must
        // give exactly depth. The innermost message is empty but still has to arrive as a table,
        // or the count would be one short.
        string result = vm.Text("""
            local ok, t = pcall(pb.decode, "test.pb.Tree", BODY)
            if not ok then return "error|" .. t end
            local n = 0
            while t.child do t = t.child n = n + 1 end
            return "ok|" .. n
            """);

        if (accepted)
        {
            Assert.Equal($"ok|{depth}", result);
        }
        else
        {
            Assert.StartsWith("error|", result);
            Assert.Contains("nests deeper than 100 levels", result);
        }
        AssertStillWorks(vm);
    }

    /// <summary>
    /// pb.load reports failure by its return values, even for an argument of the wrong type, so the
    /// chunk calls it without pcall. The row '\10\5ab' starts like a real set: field 1 with a
    /// length of 5, but only two bytes follow.
    /// </summary>
    [Theory]
    [InlineData("'garbage'", "not a serialized FileDescriptorSet")]
    [InlineData("'\\10\\5ab'", "not a serialized FileDescriptorSet")]
    [InlineData("''", "holds no files")]
    [InlineData("{}", "string of descriptor set bytes expected, got table")]
    [InlineData("ENVELOPE_ONLY", "'envelope.proto' imports 'kinds.proto', which is neither in the set nor loaded before")]
    [InlineData("UNRESOLVED", "nope.Missing")]
    [InlineData("NAMELESS", "has no name")]
    public void MalformedDescriptorSetAnswersFalseAndAText(string luaSet, string fragment)
    {
        // Starts from a bare VM, not NewLoadedVm: with the kinds set loaded, the import in
        // ENVELOPE_ONLY would resolve and its row would no longer fail.
        using var vm = new PbLua();
        vm.SetBytes("ENVELOPE_ONLY", _protos.EnvelopeOnlySet);
        vm.SetBytes("UNRESOLVED", SetOf(new FileDescriptorProto
        {
            Name = "unresolved.proto",
            Package = "bad",
            Syntax = "proto3",
            MessageType =
            {
                new DescriptorProto
                {
                    Name = "Holder",
                    Field =
                    {
                        new FieldDescriptorProto
                        {
                            Name = "missing",
                            Number = 1,
                            Label = FieldDescriptorProto.Types.Label.Optional,
                            Type = FieldDescriptorProto.Types.Type.Message,
                            TypeName = ".nope.Missing",
                        },
                    },
                },
            },
        }));
        vm.SetBytes("NAMELESS", SetOf(new FileDescriptorProto { Package = "bad" }));
        vm.SetBytes("LEGACY", _protos.LegacySet);

        // The doubled $ makes {{luaSet}} the C# hole and leaves single braces to Lua. The legacy
        // set goes in first, so there is an earlier load for the failing one to disturb.
        string result = vm.Text($$"""
            assert(pb.load(LEGACY) == true)
            local ok, err = pb.load({{luaSet}})
            return tostring(ok) .. "|" .. tostring(err) .. "|" .. #pb.encode("test.legacy.Legacy", { title = "ab" })
            """);

        Assert.StartsWith("false|pb.load: ", result);
        // The final 4 is the size of the encoded Legacy message: tag 12, length 02, then the two
        // letters of "ab".
        Assert.Contains(fragment, result);
        // A failed load leaves the types of earlier loads in place.
        Assert.EndsWith("|4", result);
    }

    /// <summary>
    /// Wraps one hand-built file in a set. protoc itself refuses a file with an unresolved type, so
    /// such input cannot come from the compiled fixtures.
    /// </summary>
    static byte[] SetOf(FileDescriptorProto file) => new FileDescriptorSet { File = { file } }.ToByteArray();

    /// <summary>
    /// Does a full round trip on the VM that has just seen the input under test. Works only where
    /// the kinds set is loaded, as it uses test.pb.Inner.
    /// </summary>
    static void AssertStillWorks(PbLua vm)
    {
        Assert.Equal("7", vm.Text("return tostring(pb.decode('test.pb.Inner', pb.encode('test.pb.Inner', { id = 7 })).id)"));
    }
}
