using System.Globalization;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using static Platform.Scripting.Native.LuaNative;

namespace Platform.Scripting.Pb;

/// <summary>
/// Writes a Lua table as a message. Tables are read with raw access only: no metamethod runs, so no script code
/// can run (or raise) while managed frames are on the stack. Fields are written in field-number order; keys of
/// the table that are not fields of the message are ignored.
/// One encoder serves one encode at a time; the registry keeps a spare one between calls.
/// </summary>
internal sealed unsafe class PbEncoder
{
    /// <summary>Also catches a table that contains itself.</summary>
    public const int MaxDepth = 100;

    const double TwoPow63 = 9223372036854775808.0;
    const double TwoPow64 = 18446744073709551616.0;

    readonly PbSink _sink = new();
    readonly CodedOutputStream _out;

    public PbEncoder()
    {
        _out = new CodedOutputStream(_sink, 1024, leaveOpen: true);
    }

    /// <summary>Encodes the table at the absolute stack index <paramref name="table"/>; the bytes stay valid until the next encode.</summary>
    public ReadOnlySpan<byte> Encode(IntPtr L, PbMessage message, int table)
    {
        _sink.Reset();
        WriteMessage(L, message, table, 0);
        _out.Flush();
        return _sink.Written;
    }

    void WriteMessage(IntPtr L, PbMessage message, int table, int depth)
    {
        if (depth >= MaxDepth)
        {
            throw new PbException($"pb.encode: {message.FullName} nests deeper than {MaxDepth} levels (does a table contain itself?)");
        }
        // Per level: the field value, and for maps a key and a value, plus an array element.
        if (lua_checkstack(L, 6) == 0)
        {
            throw new PbException("pb.encode: out of Lua stack space");
        }
        var fields = message.Fields;
        for (int i = 0; i < fields.Length; i++)
        {
            var field = fields[i];
            PushName(L, field);
            lua_rawget(L, table);
            int value = lua_gettop(L);
            if (lua_type(L, value) != LUA_TNIL)
            {
                if (field.IsMap)
                {
                    WriteMap(L, field, value, depth);
                }
                else if (field.IsRepeated)
                {
                    WriteRepeated(L, field, value, depth);
                }
                else
                {
                    WriteSingle(L, field, value, depth);
                }
            }
            lua_settop(L, value - 1);
        }
    }

    void WriteSingle(IntPtr L, PbField field, int value, int depth)
    {
        switch (field.Type)
        {
            case FieldType.Message:
                RequireTable(L, field, value, 0);
                _out.WriteTag(field.Tag);
                WriteNested(L, field.Message!, value, depth);
                return;
            case FieldType.String:
            case FieldType.Bytes:
            {
                var bytes = StringAt(L, field, value, 0);
                if (bytes.Length == 0 && !field.HasPresence)
                {
                    return;
                }
                _out.WriteTag(field.Tag);
                WriteLengthDelimited(bytes);
                return;
            }
            case FieldType.Group:
                throw new PbException($"pb.encode: {field.Describe(0)} is a group, which pb does not encode");
            default:
            {
                ulong bits = ScalarAt(L, field, value, 0);
                if (bits == 0 && !field.HasPresence)
                {
                    return;
                }
                _out.WriteTag(field.Tag);
                WriteScalar(field, bits);
                return;
            }
        }
    }

    void WriteRepeated(IntPtr L, PbField field, int list, int depth)
    {
        RequireTable(L, field, list, 0);
        int count = (int)lua_objlen(L, list);
        if (count == 0)
        {
            RequireEmpty(L, field, list);
            return;
        }
        if (field.Type == FieldType.Group)
        {
            throw new PbException($"pb.encode: {field.Describe(0)} is a group, which pb does not encode");
        }
        if (field.IsPacked)
        {
            _out.WriteTag(field.PackedTag);
            int mark = 0;
            if (field.FixedSize > 0)
            {
                // The length is known up front; an element that fails below aborts the whole encode anyway.
                _out.WriteLength(checked(count * field.FixedSize));
            }
            else
            {
                mark = BeginLength();
            }
            for (int i = 1; i <= count; i++)
            {
                lua_rawgeti(L, list, i);
                WriteScalar(field, ScalarAt(L, field, list + 1, i));
                lua_settop(L, list);
            }
            if (field.FixedSize == 0)
            {
                EndLength(mark);
            }
            return;
        }
        for (int i = 1; i <= count; i++)
        {
            lua_rawgeti(L, list, i);
            int element = list + 1;
            switch (field.Type)
            {
                case FieldType.Message:
                    RequireTable(L, field, element, i);
                    _out.WriteTag(field.Tag);
                    WriteNested(L, field.Message!, element, depth);
                    break;
                case FieldType.String:
                case FieldType.Bytes:
                    var bytes = StringAt(L, field, element, i);
                    _out.WriteTag(field.Tag);
                    WriteLengthDelimited(bytes);
                    break;
                default:
                    ulong bits = ScalarAt(L, field, element, i);
                    _out.WriteTag(field.Tag);
                    WriteScalar(field, bits);
                    break;
            }
            lua_settop(L, list);
        }
    }

    void WriteMap(IntPtr L, PbField field, int map, int depth)
    {
        RequireTable(L, field, map, 0);
        var entry = field.Message!;
        var keyField = entry.Key!;
        var valueField = entry.Value!;
        lua_pushnil(L);
        while (lua_next(L, map) != 0)
        {
            int key = map + 1;
            int value = map + 2;
            _out.WriteTag(field.Tag);
            int mark = BeginLength();
            // Entries always carry both key and value, defaults included, as protoc writes them.
            WriteEntryPart(L, keyField, key, depth + 1);
            WriteEntryPart(L, valueField, value, depth + 1);
            EndLength(mark);
            // Keep the key for lua_next. Keys are never converted in place (a number key of a string-keyed map
            // is refused, not tostring'd), which would break the traversal.
            lua_settop(L, key);
        }
    }

    void WriteEntryPart(IntPtr L, PbField part, int index, int depth)
    {
        switch (part.Type)
        {
            case FieldType.Message:
                RequireTable(L, part, index, 0);
                _out.WriteTag(part.Tag);
                WriteNested(L, part.Message!, index, depth);
                return;
            case FieldType.String:
            case FieldType.Bytes:
                var bytes = StringAt(L, part, index, 0);
                _out.WriteTag(part.Tag);
                WriteLengthDelimited(bytes);
                return;
            default:
                ulong bits = ScalarAt(L, part, index, 0);
                _out.WriteTag(part.Tag);
                WriteScalar(part, bits);
                return;
        }
    }

    void WriteNested(IntPtr L, PbMessage message, int table, int depth)
    {
        int mark = BeginLength();
        WriteMessage(L, message, table, depth + 1);
        EndLength(mark);
    }

    /// <summary>Reserves one byte for a length that is only known once the body is written.</summary>
    int BeginLength()
    {
        _out.Flush();
        int mark = _sink.Count;
        _sink.AppendByte(0);
        return mark;
    }

    void EndLength(int mark)
    {
        _out.Flush();
        int length = _sink.Count - mark - 1;
        _sink.PatchLength(mark, length, CodedOutputStream.ComputeLengthSize(length));
    }

    /// <summary>Length and bytes; the bytes go from the VM's string straight into the sink.</summary>
    void WriteLengthDelimited(ReadOnlySpan<byte> bytes)
    {
        _out.WriteLength(bytes.Length);
        _out.Flush();
        _sink.Append(bytes);
    }

    void WriteScalar(PbField field, ulong bits)
    {
        switch (field.Type)
        {
            case FieldType.Int32:
                _out.WriteInt32((int)bits);
                break;
            case FieldType.Int64:
                _out.WriteInt64((long)bits);
                break;
            case FieldType.UInt32:
                _out.WriteUInt32((uint)bits);
                break;
            case FieldType.UInt64:
                _out.WriteUInt64(bits);
                break;
            case FieldType.SInt32:
                _out.WriteSInt32((int)bits);
                break;
            case FieldType.SInt64:
                _out.WriteSInt64((long)bits);
                break;
            case FieldType.Fixed32:
                _out.WriteFixed32((uint)bits);
                break;
            case FieldType.Fixed64:
                _out.WriteFixed64(bits);
                break;
            case FieldType.SFixed32:
                _out.WriteSFixed32((int)bits);
                break;
            case FieldType.SFixed64:
                _out.WriteSFixed64((long)bits);
                break;
            case FieldType.Float:
                _out.WriteFloat(BitConverter.Int32BitsToSingle((int)bits));
                break;
            case FieldType.Double:
                _out.WriteDouble(BitConverter.Int64BitsToDouble((long)bits));
                break;
            case FieldType.Bool:
                _out.WriteBool(bits != 0);
                break;
            case FieldType.Enum:
                _out.WriteEnum((int)bits);
                break;
            default:
                throw new PbException($"pb.encode: {field.Describe(0)} has type {field.Type}, which is not a scalar");
        }
    }

    /// <summary>
    /// Reads the scalar at <paramref name="index"/> as the bits the wire writer takes: integers sign-extended to
    /// 64 bits, floats and doubles as their IEEE bits. Zero bits mean the proto3 default (so -0.0 is written, as
    /// protoc does).
    /// </summary>
    static ulong ScalarAt(IntPtr L, PbField field, int index, int element)
    {
        int type = lua_type(L, index);
        switch (field.Type)
        {
            case FieldType.Bool:
                if (type != LUA_TBOOLEAN)
                {
                    throw TypeError(L, "boolean", field, index, element);
                }
                return lua_toboolean(L, index) != 0 ? 1UL : 0UL;
            case FieldType.Float:
                if (type != LUA_TNUMBER)
                {
                    throw TypeError(L, "number", field, index, element);
                }
                return (uint)BitConverter.SingleToInt32Bits((float)lua_tonumber(L, index));
            case FieldType.Double:
                if (type != LUA_TNUMBER)
                {
                    throw TypeError(L, "number", field, index, element);
                }
                return (ulong)BitConverter.DoubleToInt64Bits(lua_tonumber(L, index));
            case FieldType.Enum:
                return (ulong)(long)EnumAt(L, field, index, element, type);
            case FieldType.Int32:
            case FieldType.SInt32:
            case FieldType.SFixed32:
                return (ulong)(long)checked((int)IntegerAt(L, field, index, element, type, int.MinValue, int.MaxValue));
            case FieldType.UInt32:
            case FieldType.Fixed32:
                return (ulong)IntegerAt(L, field, index, element, type, 0, uint.MaxValue);
            case FieldType.Int64:
            case FieldType.SInt64:
            case FieldType.SFixed64:
                return (ulong)Int64At(L, field, index, element, type);
            case FieldType.UInt64:
            case FieldType.Fixed64:
                return UInt64At(L, field, index, element, type);
            default:
                throw new PbException($"pb.encode: {field.Describe(element)} has type {field.Type}, which is not a scalar");
        }
    }

    static long IntegerAt(IntPtr L, PbField field, int index, int element, int type, long min, long max)
    {
        if (type != LUA_TNUMBER)
        {
            throw TypeError(L, "number", field, index, element);
        }
        double d = lua_tonumber(L, index);
        CheckWhole(field, element, d, outOfRange: d < min || d > max);
        return (long)d;
    }

    static void CheckWhole(PbField field, int element, double d, bool outOfRange)
    {
        if (Math.Floor(d) != d)
        {
            throw new PbException($"pb.encode: {field.Describe(element)}: {Format(d)} has no integer representation");
        }
        if (outOfRange)
        {
            throw new PbException($"pb.encode: {field.Describe(element)}: {Format(d)} is out of range for {field.Type}");
        }
    }

    // Lua numbers are doubles: exact to 2^53. Beyond that scripts pass decimal strings (which is also what decode
    // hands back there); a whole number beyond 2^53 is still taken as the double it is.
    static long Int64At(IntPtr L, PbField field, int index, int element, int type)
    {
        if (type == LUA_TSTRING)
        {
            var text = RawString(L, index);
            if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long parsed))
            {
                throw DecimalError(field, element, text);
            }
            return parsed;
        }
        if (type != LUA_TNUMBER)
        {
            throw TypeError(L, "number or decimal string", field, index, element);
        }
        double d = lua_tonumber(L, index);
        CheckWhole(field, element, d, outOfRange: d < -TwoPow63 || d >= TwoPow63);
        return (long)d;
    }

    static ulong UInt64At(IntPtr L, PbField field, int index, int element, int type)
    {
        if (type == LUA_TSTRING)
        {
            var text = RawString(L, index);
            if (!ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong parsed))
            {
                throw DecimalError(field, element, text);
            }
            return parsed;
        }
        if (type != LUA_TNUMBER)
        {
            throw TypeError(L, "number or decimal string", field, index, element);
        }
        double d = lua_tonumber(L, index);
        CheckWhole(field, element, d, outOfRange: d < 0 || d >= TwoPow64);
        return (ulong)d;
    }

    static int EnumAt(IntPtr L, PbField field, int index, int element, int type)
    {
        if (type == LUA_TSTRING)
        {
            var name = RawString(L, index);
            if (!field.Enum!.TryGetNumber(name, out int number))
            {
                throw new PbException(
                    $"pb.encode: {field.Describe(element)}: '{System.Text.Encoding.UTF8.GetString(name)}' is not a value of {field.Enum.FullName}");
            }
            return number;
        }
        if (type != LUA_TNUMBER)
        {
            throw TypeError(L, "enum name or number", field, index, element);
        }
        // Open enums keep numbers they do not declare, so any int32 goes through.
        return (int)IntegerAt(L, field, index, element, type, int.MinValue, int.MaxValue);
    }

    static ReadOnlySpan<byte> StringAt(IntPtr L, PbField field, int index, int element)
    {
        // Strings only: a number is refused rather than converted, so typos of type show up at once.
        if (lua_type(L, index) != LUA_TSTRING)
        {
            throw TypeError(L, "string", field, index, element);
        }
        return RawString(L, index);
    }

    /// <summary>The bytes of the string at index, in place in the VM. Only for values whose type is string.</summary>
    static ReadOnlySpan<byte> RawString(IntPtr L, int index)
    {
        byte* p = lua_tolstring(L, index, out nuint length);
        return new ReadOnlySpan<byte>(p, checked((int)length));
    }

    static void RequireTable(IntPtr L, PbField field, int index, int element)
    {
        if (lua_type(L, index) != LUA_TTABLE)
        {
            throw TypeError(L, "table", field, index, element);
        }
    }

    /// <summary>A repeated field given a table with keys but no array part is a mistake worth reporting.</summary>
    static void RequireEmpty(IntPtr L, PbField field, int list)
    {
        lua_pushnil(L);
        if (lua_next(L, list) != 0)
        {
            lua_settop(L, list);
            throw new PbException($"pb.encode: array expected for repeated {field.Describe(0)}, got a table without array items");
        }
    }

    static void PushName(IntPtr L, PbField field)
    {
        fixed (byte* name = field.NameBytes)
        {
            lua_pushlstring(L, name, (nuint)field.NameBytes.Length);
        }
    }

    static PbException TypeError(IntPtr L, string expected, PbField field, int index, int element) =>
        new($"pb.encode: {expected} expected for {field.Describe(element)}, got {PbLuaType.NameAt(L, index)}");

    static PbException DecimalError(PbField field, int element, ReadOnlySpan<byte> text) =>
        new($"pb.encode: {field.Describe(element)}: '{System.Text.Encoding.UTF8.GetString(text)}' is not a decimal {field.Type} value");

    static string Format(double d) => d.ToString("R", CultureInfo.InvariantCulture);
}
