using Google.Protobuf;

namespace Platform.Tests.Scripting.Pb;

[Collection(PbCollection.Name)]
public sealed class PbCodecTests
{
    const string Kinds = "test.pb.Kinds";
    const string Legacy = "test.legacy.Legacy";

    readonly PbProtos _protos;

    public PbCodecTests(PbProtos protos)
    {
        _protos = protos;
    }

    [Fact]
    public void EveryFieldKindRoundTripsThroughTheVm()
    {
        using var vm = _protos.NewLoadedVm();
        string diff = vm.Text("""
            local value = {
              f_int32 = -123456, f_int64 = -2^53, f_uint32 = 4294967295, f_uint64 = "18446744073709551615",
              f_sint32 = -2147483648, f_sint64 = "-9223372036854775808", f_fixed32 = 4294967295,
              f_fixed64 = "9007199254740993", f_sfixed32 = -7, f_sfixed64 = -1,
              f_float = 1.5, f_double = -0.1, f_bool = true, f_string = "héllo", f_bytes = "\0\1\255\0",
              color = "BLUE", inner = { id = 7, label = "x" },
              packed_ints = { 1, -1, 300, 0 }, loose_sints = { -5, 5, 0 }, names = { "a", "", "c" },
              inners = { { id = 1 }, { label = "two" } },
              scores = { a = 1, b = 0, ["c d"] = -3 },
              by_id = { [1] = { id = 1, label = "one" }, [-2] = {} },
              maybe = 0, colors = { "RED", "GREEN", "COLOR_UNSPECIFIED" },
              packed_fixed = { 1, 4294967295 }, doubles = { 0.5, -2.25 },
              by_big = { ["9223372036854775807"] = "max", [12] = "twelve" },
              text = "chosen", far = 42,
            }
            local back = pb.decode("test.pb.Kinds", pb.encode("test.pb.Kinds", value))
            return deep_diff(value, back) or "same"
            """);
        Assert.Equal("same", diff);
    }

    // Each row: a Lua table, and the same message in protobuf text format that protoc --encode turns into the
    // bytes protobuf's own C++ serializer writes. Maps have one entry per field, since entry order is the table's.
    [Theory]
    [InlineData(
        Kinds,
        """{ f_int32 = 150, f_int64 = 1, f_uint32 = 3, f_uint64 = 4, f_sint32 = -1, f_sint64 = -2, f_fixed32 = 7, f_fixed64 = 8, f_sfixed32 = -9, f_sfixed64 = -10, f_float = 1.5, f_double = 2.25, f_bool = true, f_string = "hi", f_bytes = "\0\255" }""",
        """f_int32: 150 f_int64: 1 f_uint32: 3 f_uint64: 4 f_sint32: -1 f_sint64: -2 f_fixed32: 7 f_fixed64: 8 f_sfixed32: -9 f_sfixed64: -10 f_float: 1.5 f_double: 2.25 f_bool: true f_string: "hi" f_bytes: "\000\377" """)]
    [InlineData(
        Kinds,
        """{ f_int32 = -1, f_int64 = "-9223372036854775808", f_uint64 = "18446744073709551615", f_fixed64 = "18446744073709551615", f_sint64 = "9223372036854775807", f_uint32 = 4294967295 }""",
        "f_int32: -1 f_int64: -9223372036854775808 f_uint64: 18446744073709551615 f_fixed64: 18446744073709551615 f_sint64: 9223372036854775807 f_uint32: 4294967295")]
    [InlineData(Kinds, """{ color = 3, colors = { "RED", 2, "BLUE" } }""", "color: BLUE colors: [RED, GREEN, BLUE]")]
    [InlineData(
        Kinds,
        """{ inner = { id = 7, label = "x" }, inners = { { id = 1 }, { label = "two" }, {} } }""",
        """inner { id: 7 label: "x" } inners { id: 1 } inners { label: "two" } inners { }""")]
    [InlineData(
        Kinds,
        """{ packed_ints = { 1, 300, -1 }, loose_sints = { -5, 5 }, packed_fixed = { 1, 2 }, doubles = { 0.5 }, names = { "a", "" } }""",
        """packed_ints: [1, 300, -1] loose_sints: -5 loose_sints: 5 packed_fixed: [1, 2] doubles: 0.5 names: "a" names: "" """)]
    [InlineData(
        Kinds,
        """{ scores = { a = 1 }, by_id = { [5] = { id = 5 } }, by_big = { [0] = "" } }""",
        """scores { key: "a" value: 1 } by_id { key: 5 value { id: 5 } } by_big { key: 0 value: "" }""")]
    [InlineData(
        Kinds,
        """{ f_int32 = 0, f_string = "", f_bool = false, f_double = 0, color = "COLOR_UNSPECIFIED", packed_ints = {}, maybe = 0, number = 0 }""",
        "maybe: 0 number: 0")]
    [InlineData(Kinds, """{ text = "", far = 1 }""", """text: "" far: 1""")]
    [InlineData(Kinds, "{ f_double = -0.0, f_float = -0.0 }", "f_double: -0 f_float: -0")]
    [InlineData(
        Legacy,
        """{ count = 0, title = "", loose = { 1, 2 }, tight = { 3, 4 }, mode = "SLOW", flag = false }""",
        """count: 0 title: "" loose: 1 loose: 2 tight: [3, 4] mode: SLOW flag: false""")]
    public void EncodingMatchesProtoc(string typeName, string luaTable, string textFormat)
    {
        using var vm = _protos.NewLoadedVm();
        string file = typeName == Legacy ? PbProtos.LegacyFile : PbProtos.KindsFile;
        byte[] expected = _protos.ProtocEncode(file, typeName, textFormat);

        byte[] actual = vm.Bytes($"return pb.encode('{typeName}', {luaTable})");

        Assert.True(
            expected.AsSpan().SequenceEqual(actual),
            $"protoc: {Convert.ToHexString(expected)}\npb:     {Convert.ToHexString(actual)}\npb as text: {_protos.ProtocDecode(file, typeName, actual)}");
    }

    [Fact]
    public void LongBodiesGetMultiByteLengthsAndDoNotLeakIntoTheNextEncode()
    {
        using var vm = _protos.NewLoadedVm();
        // Lengths of one, two and three varint bytes, nested, and a packed run long enough to pass the stream's buffer.
        var ints = new List<string>();
        for (int i = 1; i <= 400; i++)
        {
            ints.Add((i * 1000).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        string bigText = $"inner {{ label: \"{new string('a', 200)}\" }} "
            + $"inners {{ label: \"{new string('b', 20000)}\" }} inners {{ id: 1 }} "
            + $"f_bytes: \"{string.Concat(Enumerable.Repeat("\\000", 5000))}\" "
            + $"packed_ints: [{string.Join(", ", ints)}]";
        byte[] big = _protos.ProtocEncode(PbProtos.KindsFile, Kinds, bigText);
        byte[] small = _protos.ProtocEncode(PbProtos.KindsFile, Kinds, "f_int32: 1");

        byte[] actualBig = vm.Bytes("""
            local ints = {}
            for i = 1, 400 do ints[i] = i * 1000 end
            return pb.encode("test.pb.Kinds", {
              inner = { label = ("a"):rep(200) },
              inners = { { label = ("b"):rep(20000) }, { id = 1 } },
              f_bytes = ("\0"):rep(5000),
              packed_ints = ints,
            })
            """);
        byte[] actualSmall = vm.Bytes("return pb.encode('test.pb.Kinds', { f_int32 = 1 })");
        vm.SetBytes("BIG", big);
        string decoded = vm.Text("""
            local t = pb.decode("test.pb.Kinds", BIG)
            return #t.inner.label .. " " .. #t.inners[1].label .. " " .. t.inners[2].id .. " " .. #t.f_bytes .. " " .. #t.packed_ints .. " " .. t.packed_ints[400]
            """);

        Assert.True(big.AsSpan().SequenceEqual(actualBig), $"{big.Length} bytes from protoc, {actualBig.Length} from pb");
        Assert.Equal(Convert.ToHexString(small), Convert.ToHexString(actualSmall));
        Assert.Equal("200 20000 1 5000 400 400000", decoded);
    }

    // Each row: a message in text format, encoded by protoc, and a Lua condition the decoded table `t` meets.
    [Theory]
    [InlineData("", "next(t) == nil")]
    [InlineData("maybe: 0", "t.maybe == 0 and t.f_int32 == nil and t.packed_ints == nil")]
    [InlineData("f_int64: 9007199254740992", "t.f_int64 == 2^53")]
    [InlineData("f_int64: -9007199254740993", "t.f_int64 == '-9007199254740993'")]
    [InlineData("f_uint64: 18446744073709551615", "t.f_uint64 == '18446744073709551615'")]
    [InlineData("f_fixed64: 9007199254740992 f_sfixed64: -3", "t.f_fixed64 == 2^53 and t.f_sfixed64 == -3")]
    [InlineData("f_sint32: -2147483648 f_sfixed32: -1 f_fixed32: 4294967295", "t.f_sint32 == -2^31 and t.f_sfixed32 == -1 and t.f_fixed32 == 2^32 - 1")]
    [InlineData("f_float: 0.25 f_double: -1e300 f_bool: true", "t.f_float == 0.25 and t.f_double == -1e300 and t.f_bool == true")]
    [InlineData("""f_string: "h\303\251" f_bytes: "\000a\377" """, """t.f_string == "hé" and t.f_bytes == "\0a\255" """)]
    [InlineData("color: BLUE colors: [RED, COLOR_UNSPECIFIED]", "t.color == 'BLUE' and t.colors[1] == 'RED' and t.colors[2] == 'COLOR_UNSPECIFIED'")]
    [InlineData("inner { }", "type(t.inner) == 'table' and next(t.inner) == nil")]
    [InlineData("""scores { key: "a" value: 2 } scores { key: "b" }""", "t.scores.a == 2 and t.scores.b == 0")]
    [InlineData("by_id { key: 3 } by_id { value { id: 4 } }", "next(t.by_id[3]) == nil and t.by_id[0].id == 4")]
    [InlineData("by_big { key: 9223372036854775807 value: \"m\" }", "t.by_big['9223372036854775807'] == 'm'")]
    [InlineData("packed_ints: [3, -4] loose_sints: [-1, 1]", "#t.packed_ints == 2 and t.packed_ints[2] == -4 and t.loose_sints[1] == -1 and t.loose_sints[2] == 1")]
    [InlineData("number: 0", "t.number == 0 and t.text == nil")]
    [InlineData("far: 7", "t.far == 7")]
    public void DecodesWhatProtocEncodes(string textFormat, string condition)
    {
        using var vm = _protos.NewLoadedVm();
        vm.SetBytes("BODY", _protos.ProtocEncode(PbProtos.KindsFile, Kinds, textFormat));

        string result = vm.Text($$"""
            local t = pb.decode("test.pb.Kinds", BODY)
            if {{condition}} then return "ok" end
            local seen = {}
            for k, v in pairs(t) do seen[#seen + 1] = tostring(k) .. "=" .. tostring(v) end
            return "decoded: " .. table.concat(seen, " ")
            """);

        Assert.Equal("ok", result);
    }

    [Fact]
    public void DecodeTakesPackedAndUnpackedFormsOfTheSameField()
    {
        using var vm = _protos.NewLoadedVm();
        // packed_ints (18) is packed in the .proto, loose_sints (19) is not, Legacy.loose (3) is proto2-unpacked:
        // each arrives in the other form, and in both forms one after the other.
        vm.SetBytes("KINDS_BODY", Write(o =>
        {
            o.WriteTag(18, WireFormat.WireType.Varint);
            o.WriteInt32(1);
            o.WriteTag(18, WireFormat.WireType.LengthDelimited);
            o.WriteLength(3);
            o.WriteInt32(2);
            o.WriteInt32(300);
            o.WriteTag(18, WireFormat.WireType.Varint);
            o.WriteInt32(4);
            o.WriteTag(19, WireFormat.WireType.LengthDelimited);
            o.WriteLength(2);
            o.WriteSInt64(-1);
            o.WriteSInt64(1);
        }));
        vm.SetBytes("LEGACY_BODY", Write(o =>
        {
            o.WriteTag(2, WireFormat.WireType.LengthDelimited);
            o.WriteString("t");
            o.WriteTag(3, WireFormat.WireType.LengthDelimited);
            o.WriteLength(2);
            o.WriteInt32(5);
            o.WriteInt32(6);
        }));

        string lists = vm.Text("""
            local k = pb.decode("test.pb.Kinds", KINDS_BODY)
            local l = pb.decode("test.legacy.Legacy", LEGACY_BODY)
            return table.concat(k.packed_ints, ",") .. "|" .. table.concat(k.loose_sints, ",") .. "|" .. table.concat(l.loose, ",")
            """);

        Assert.Equal("1,2,300,4|-1,1|5,6", lists);
    }

    [Fact]
    public void DecodeSkipsFieldsTheTypeDoesNotHave()
    {
        using var vm = _protos.NewLoadedVm();
        vm.SetBytes("BODY", Write(o =>
        {
            o.WriteTag(1, WireFormat.WireType.Varint);
            o.WriteInt32(5);
            o.WriteTag(999, WireFormat.WireType.Varint);
            o.WriteUInt64(ulong.MaxValue);
            o.WriteTag(998, WireFormat.WireType.Fixed64);
            o.WriteFixed64(1);
            o.WriteTag(997, WireFormat.WireType.LengthDelimited);
            o.WriteString("ignored");
            o.WriteTag(996, WireFormat.WireType.StartGroup);
            o.WriteTag(1, WireFormat.WireType.Varint);
            o.WriteInt32(1);
            o.WriteTag(996, WireFormat.WireType.EndGroup);
            o.WriteTag(995, WireFormat.WireType.Fixed32);
            o.WriteFixed32(2);
            // A known number with a wire type it does not have is an unknown field too.
            o.WriteTag(14, WireFormat.WireType.Varint);
            o.WriteInt32(3);
            o.WriteTag(17, WireFormat.WireType.LengthDelimited);
            o.WriteLength(5);
            o.WriteTag(50, WireFormat.WireType.Varint);
            o.WriteInt32(9);
            o.WriteTag(1, WireFormat.WireType.Varint);
            o.WriteInt32(8);
        }));

        string fields = vm.Text("""
            local t = pb.decode("test.pb.Kinds", BODY)
            local keys = {}
            for k in pairs(t) do keys[#keys + 1] = k end
            table.sort(keys)
            return table.concat(keys, ",") .. "|" .. t.f_int32 .. "|" .. t.inner.id .. "|" .. tostring(next(t.inner, "id"))
            """);

        Assert.Equal("f_int32,inner|5|8|nil", fields);
    }

    // Lua numbers are doubles: 64-bit fields take numbers or decimal strings and give back numbers up to 2^53.
    [Theory]
    [InlineData("f_int64", "2^53", 9007199254740992L, "2^53")]
    [InlineData("f_int64", "-2^53", -9007199254740992L, "-2^53")]
    [InlineData("f_int64", "'9007199254740993'", 9007199254740993L, "'9007199254740993'")]
    [InlineData("f_int64", "'123'", 123L, "123")]
    [InlineData("f_int64", "2^62", 4611686018427387904L, "'4611686018427387904'")]
    [InlineData("f_sint64", "'-9223372036854775808'", long.MinValue, "'-9223372036854775808'")]
    [InlineData("f_sint64", "-1", -1L, "-1")]
    [InlineData("f_sfixed64", "'9223372036854775807'", long.MaxValue, "'9223372036854775807'")]
    [InlineData("f_sfixed64", "-2^53 - 2", -9007199254740994L, "'-9007199254740994'")]
    public void SixtyFourBitSignedValues(string field, string luaValue, long wireValue, string decoded)
    {
        byte[] expected = Write(o =>
        {
            switch (field)
            {
                case "f_int64":
                    o.WriteTag(2, WireFormat.WireType.Varint);
                    o.WriteInt64(wireValue);
                    break;
                case "f_sint64":
                    o.WriteTag(6, WireFormat.WireType.Varint);
                    o.WriteSInt64(wireValue);
                    break;
                default:
                    o.WriteTag(10, WireFormat.WireType.Fixed64);
                    o.WriteSFixed64(wireValue);
                    break;
            }
        });
        AssertSixtyFourBit(field, luaValue, expected, decoded);
    }

    [Theory]
    [InlineData("f_uint64", "'18446744073709551615'", ulong.MaxValue, "'18446744073709551615'")]
    [InlineData("f_uint64", "2^53", 9007199254740992UL, "2^53")]
    [InlineData("f_fixed64", "'9007199254740993'", 9007199254740993UL, "'9007199254740993'")]
    [InlineData("f_fixed64", "2^63", 9223372036854775808UL, "'9223372036854775808'")]
    public void SixtyFourBitUnsignedValues(string field, string luaValue, ulong wireValue, string decoded)
    {
        byte[] expected = Write(o =>
        {
            if (field == "f_uint64")
            {
                o.WriteTag(4, WireFormat.WireType.Varint);
                o.WriteUInt64(wireValue);
            }
            else
            {
                o.WriteTag(8, WireFormat.WireType.Fixed64);
                o.WriteFixed64(wireValue);
            }
        });
        AssertSixtyFourBit(field, luaValue, expected, decoded);
    }

    [Fact]
    public void ProtoTwoFieldsAreWrittenWheneverSetAndGroupsAreSkipped()
    {
        using var vm = _protos.NewLoadedVm();
        // Extra is a proto2 group (field 7); pb skips it on decode rather than failing the message.
        byte[] body = _protos.ProtocEncode(PbProtos.LegacyFile, Legacy, """title: "t" Extra { x: 1 } mode: FAST""");
        vm.SetBytes("BODY", body);

        string result = vm.Text("""
            local t = pb.decode("test.legacy.Legacy", BODY)
            local again = pb.decode("test.legacy.Legacy", pb.encode("test.legacy.Legacy", { title = "", mode = "SLOW" }))
            return t.title .. "|" .. t.mode .. "|" .. tostring(t.Extra) .. tostring(t.extra) .. "|" .. again.title:len() .. again.mode
            """);

        Assert.Equal("t|FAST|nilnil|0SLOW", result);
    }

    void AssertSixtyFourBit(string field, string luaValue, byte[] expected, string decoded)
    {
        using var vm = _protos.NewLoadedVm();

        byte[] actual = vm.Bytes($"return pb.encode('test.pb.Kinds', {{ {field} = {luaValue} }})");
        vm.SetBytes("BODY", expected);
        string back = vm.Text($"""
            local v = pb.decode("test.pb.Kinds", BODY).{field}
            local want = {decoded}
            if v == want and type(v) == type(want) then return "ok" end
            return type(v) .. " " .. tostring(v)
            """);

        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(actual));
        Assert.Equal("ok", back);
    }

    static byte[] Write(Action<CodedOutputStream> write)
    {
        using var stream = new MemoryStream();
        var output = new CodedOutputStream(stream);
        write(output);
        output.Flush();
        return stream.ToArray();
    }
}
