using Google.Protobuf;
using Google.Protobuf.Reflection;
using static Platform.Scripting.Native.LuaNative;

namespace Platform.Scripting.Pb;

/// <summary>
/// Reads a message body into a new Lua table on top of the stack.
/// What the table holds:
/// - only the fields present on the wire: an absent proto3 scalar is absent (scripts read <c>t.x or 0</c>), and an
///   empty repeated or map field is absent too;
/// - enums as their value name, or as the number when the type does not declare it;
/// - 64-bit integers as numbers when |v| &lt;= 2^53 (exact in a double) and as decimal strings beyond;
/// - string and bytes fields as Lua strings holding the bytes as they are;
/// - repeated scalars from both the packed and the unpacked form; fields the type does not have, and groups, skipped.
/// Nested messages are bounded by hand (end positions checked after each field), because CodedInputStream keeps its
/// limit stack to itself; a field that runs past its enclosing message is a malformed body.
/// </summary>
internal unsafe ref struct PbDecoder
{
    public const int MaxDepth = 100;

    const long MaxExact = 1L << 53;

    readonly IntPtr L;
    readonly CodedInputStream _in;
    readonly byte* _data;
    readonly string _type;
    // End of the innermost length-delimited field being read: no length inside it may reach past it.
    long _limit;

    PbDecoder(IntPtr state, CodedInputStream input, byte* data, long length, string type)
    {
        L = state;
        _type = type;
        _in = input;
        _data = data;
        _limit = length;
    }

    /// <summary>Pushes the decoded table. <paramref name="data"/> must stay pinned for the call: string fields are pushed straight from it.</summary>
    public static void Decode(IntPtr L, PbMessage message, byte[] buffer, byte* data, int length)
    {
        var decoder = new PbDecoder(L, new CodedInputStream(buffer, 0, length), data, length, message.FullName);
        lua_createtable(L, 0, Math.Min(message.Fields.Length, 16));
        decoder.ReadFields(message, lua_gettop(L), length, 0);
    }

    void ReadFields(PbMessage message, int table, long end, int depth)
    {
        if (depth >= MaxDepth)
        {
            throw new PbException($"pb.decode: the body nests deeper than {MaxDepth} levels");
        }
        if (lua_checkstack(L, 6) == 0)
        {
            throw new PbException("pb.decode: out of Lua stack space");
        }
        while (_in.Position < end)
        {
            uint tag = _in.ReadTag();
            var wireType = WireFormat.GetTagWireType(tag);
            // SkipLastField quietly accepts the two wire types that do not exist.
            if ((int)wireType > (int)WireFormat.WireType.Fixed32)
            {
                throw Malformed($"invalid wire type {(int)wireType} for field number {WireFormat.GetTagFieldNumber(tag)}");
            }
            var field = message.FindByNumber(WireFormat.GetTagFieldNumber(tag));
            if (field is null || field.Type == FieldType.Group)
            {
                _in.SkipLastField();
            }
            else if (field.IsMap)
            {
                if (wireType == WireFormat.WireType.LengthDelimited)
                {
                    ReadMapEntry(field, table, depth);
                }
                else
                {
                    _in.SkipLastField();
                }
            }
            else if (field.IsRepeated)
            {
                ReadRepeated(field, wireType, table, depth);
            }
            else if (wireType != field.WireType)
            {
                // What generated parsers do too: a known number with another wire type is an unknown field.
                _in.SkipLastField();
            }
            else if (field.Type == FieldType.Message)
            {
                // A message field that appears twice merges, as protobuf defines.
                GetOrCreateTable(field, table);
                ReadNested(field.Message!, lua_gettop(L), depth);
                lua_settop(L, table);
            }
            else
            {
                PushName(field);
                PushValue(field, depth);
                lua_rawset(L, table);
            }
            if (_in.Position > end)
            {
                throw Malformed("a field runs past the end of its enclosing message");
            }
        }
    }

    void ReadRepeated(PbField field, WireFormat.WireType wireType, int table, int depth)
    {
        if (wireType == field.WireType)
        {
            GetOrCreateTable(field, table);
            int list = lua_gettop(L);
            int count = (int)lua_objlen(L, list);
            PushValue(field, depth);
            lua_rawseti(L, list, count + 1);
            lua_settop(L, table);
            return;
        }
        if (wireType != WireFormat.WireType.LengthDelimited || !field.IsPackable)
        {
            _in.SkipLastField();
            return;
        }
        long end = ReadEnd();
        GetOrCreateTable(field, table);
        int packed = lua_gettop(L);
        int n = (int)lua_objlen(L, packed);
        while (_in.Position < end)
        {
            PushScalar(field);
            lua_rawseti(L, packed, ++n);
        }
        if (_in.Position != end)
        {
            throw Malformed($"packed field '{field.Name}' does not end on an element boundary");
        }
        lua_settop(L, table);
    }

    void ReadMapEntry(PbField field, int table, int depth)
    {
        var entry = field.Message!;
        var keyField = entry.Key!;
        var valueField = entry.Value!;
        long end = ReadEnd();
        long outer = _limit;
        _limit = end;
        GetOrCreateTable(field, table);
        int map = lua_gettop(L);
        // Both parts may be missing or come in either order: start from the defaults and replace in place.
        PushDefault(keyField);
        lua_pushnil(L);
        int key = map + 1;
        int value = map + 2;
        while (_in.Position < end)
        {
            uint tag = _in.ReadTag();
            var wireType = WireFormat.GetTagWireType(tag);
            if ((int)wireType > (int)WireFormat.WireType.Fixed32)
            {
                throw Malformed($"invalid wire type {(int)wireType} in an entry of map field '{field.Name}'");
            }
            int number = WireFormat.GetTagFieldNumber(tag);
            if (number == 1 && wireType == keyField.WireType)
            {
                PushValue(keyField, depth + 1);
                lua_replace(L, key);
            }
            else if (number == 2 && wireType == valueField.WireType)
            {
                if (valueField.Type == FieldType.Message)
                {
                    if (lua_type(L, value) != LUA_TTABLE)
                    {
                        lua_createtable(L, 0, 0);
                        lua_replace(L, value);
                    }
                    ReadNested(valueField.Message!, value, depth + 1);
                }
                else
                {
                    PushValue(valueField, depth + 1);
                    lua_replace(L, value);
                }
            }
            else
            {
                _in.SkipLastField();
            }
            if (_in.Position > end)
            {
                throw Malformed($"an entry of map field '{field.Name}' runs past its length");
            }
        }
        if (lua_type(L, value) == LUA_TNIL)
        {
            PushDefault(valueField);
            lua_replace(L, value);
        }
        lua_rawset(L, map);
        lua_settop(L, table);
        _limit = outer;
    }

    /// <summary>Reads the length of a length-delimited field and answers where its body ends.</summary>
    long ReadEnd()
    {
        int length = _in.ReadLength();
        long end = _in.Position + length;
        if (length < 0 || end > _limit)
        {
            throw Malformed("a length runs past the end of its enclosing message");
        }
        return end;
    }

    void ReadNested(PbMessage message, int table, int depth)
    {
        long end = ReadEnd();
        long outer = _limit;
        _limit = end;
        ReadFields(message, table, end, depth + 1);
        _limit = outer;
    }

    void PushValue(PbField field, int depth)
    {
        switch (field.Type)
        {
            case FieldType.Message:
                lua_createtable(L, 0, 0);
                ReadNested(field.Message!, lua_gettop(L), depth);
                return;
            case FieldType.String:
            case FieldType.Bytes:
                PushBytes();
                return;
            default:
                PushScalar(field);
                return;
        }
    }

    void PushScalar(PbField field)
    {
        switch (field.Type)
        {
            case FieldType.Int32:
                lua_pushnumber(L, _in.ReadInt32());
                break;
            case FieldType.Int64:
                PushInt64(_in.ReadInt64());
                break;
            case FieldType.UInt32:
                lua_pushnumber(L, _in.ReadUInt32());
                break;
            case FieldType.UInt64:
                PushUInt64(_in.ReadUInt64());
                break;
            case FieldType.SInt32:
                lua_pushnumber(L, _in.ReadSInt32());
                break;
            case FieldType.SInt64:
                PushInt64(_in.ReadSInt64());
                break;
            case FieldType.Fixed32:
                lua_pushnumber(L, _in.ReadFixed32());
                break;
            case FieldType.Fixed64:
                PushUInt64(_in.ReadFixed64());
                break;
            case FieldType.SFixed32:
                lua_pushnumber(L, _in.ReadSFixed32());
                break;
            case FieldType.SFixed64:
                PushInt64(_in.ReadSFixed64());
                break;
            case FieldType.Float:
                lua_pushnumber(L, _in.ReadFloat());
                break;
            case FieldType.Double:
                lua_pushnumber(L, _in.ReadDouble());
                break;
            case FieldType.Bool:
                lua_pushboolean(L, _in.ReadBool() ? 1 : 0);
                break;
            case FieldType.Enum:
                PushEnum(field.Enum!, _in.ReadEnum());
                break;
            default:
                throw new PbException($"pb.decode: field '{field.Name}' has type {field.Type}, which is not a scalar");
        }
    }

    void PushEnum(PbEnum type, int number)
    {
        var name = type.NameOf(number);
        if (name is null)
        {
            lua_pushnumber(L, number);
            return;
        }
        fixed (byte* p = name)
        {
            lua_pushlstring(L, p, (nuint)name.Length);
        }
    }

    /// <summary>Pushes the body of the length-delimited field just tagged, straight from the pinned input.</summary>
    void PushBytes()
    {
        // CodedInputStream has no public way to hand out a slice: skip the field and work out where its body was.
        long start = _in.Position;
        _in.SkipLastField();
        long end = _in.Position;
        long body = start;
        while ((_data[body] & 0x80) != 0)
        {
            body++;
        }
        body++;
        lua_pushlstring(L, _data + body, (nuint)(end - body));
    }

    void PushDefault(PbField field)
    {
        switch (field.Type)
        {
            case FieldType.String:
            case FieldType.Bytes:
                byte empty = 0;
                lua_pushlstring(L, &empty, 0);
                break;
            case FieldType.Bool:
                lua_pushboolean(L, 0);
                break;
            case FieldType.Enum:
                PushEnum(field.Enum!, field.Enum!.DefaultNumber);
                break;
            case FieldType.Message:
                lua_createtable(L, 0, 0);
                break;
            default:
                lua_pushnumber(L, 0);
                break;
        }
    }

    void PushInt64(long value)
    {
        if (value >= -MaxExact && value <= MaxExact)
        {
            lua_pushnumber(L, value);
            return;
        }
        Span<byte> text = stackalloc byte[24];
        value.TryFormat(text, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        fixed (byte* p = text)
        {
            lua_pushlstring(L, p, (nuint)written);
        }
    }

    void PushUInt64(ulong value)
    {
        if (value <= MaxExact)
        {
            lua_pushnumber(L, value);
            return;
        }
        Span<byte> text = stackalloc byte[24];
        value.TryFormat(text, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        fixed (byte* p = text)
        {
            lua_pushlstring(L, p, (nuint)written);
        }
    }

    void GetOrCreateTable(PbField field, int table)
    {
        PushName(field);
        lua_rawget(L, table);
        if (lua_type(L, -1) == LUA_TTABLE)
        {
            return;
        }
        lua_settop(L, -2);
        lua_createtable(L, 0, 0);
        PushName(field);
        lua_pushvalue(L, -2);
        lua_rawset(L, table);
    }

    /// <summary>Faults found here read like the ones CodedInputStream reports, which the caller words the same way.</summary>
    readonly PbException Malformed(string reason) => new($"pb.decode: malformed {_type}: {reason}");

    void PushName(PbField field)
    {
        fixed (byte* name = field.NameBytes)
        {
            lua_pushlstring(L, name, (nuint)field.NameBytes.Length);
        }
    }
}
