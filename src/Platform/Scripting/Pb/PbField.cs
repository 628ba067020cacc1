using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Platform.Scripting.Pb;

/// <summary>
/// One field, with everything the hot loops need worked out once at load time: tags, wire type, the packed and
/// presence rules, and direct links to the message or enum type it holds.
/// </summary>
internal sealed class PbField
{
    public PbField(FieldDescriptor descriptor, string owner)
    {
        Name = descriptor.Name;
        NameBytes = Encoding.UTF8.GetBytes(descriptor.Name);
        Owner = owner;
        Number = descriptor.FieldNumber;
        Type = descriptor.FieldType;
        WireType = WireTypeOf(Type);
        Tag = WireFormat.MakeTag(Number, WireType);
        IsMap = descriptor.IsMap;
        IsRepeated = descriptor.IsRepeated && !IsMap;
        IsPackable = IsRepeated && WireType != WireFormat.WireType.LengthDelimited && WireType != WireFormat.WireType.StartGroup;
        // FieldDescriptor.IsPacked already folds in the syntax default (packed in proto3, unpacked in proto2) and
        // the field's own [packed] option; it also answers true for fields that cannot be packed at all.
        IsPacked = IsPackable && descriptor.IsPacked;
        PackedTag = WireFormat.MakeTag(Number, WireFormat.WireType.LengthDelimited);
        HasPresence = descriptor.HasPresence;
        FixedSize = WireType switch
        {
            WireFormat.WireType.Fixed32 => 4,
            WireFormat.WireType.Fixed64 => 8,
            _ => 0,
        };
    }

    public string Name { get; }

    /// <summary>The field name as the Lua table key, pushed without re-encoding on every call.</summary>
    public byte[] NameBytes { get; }

    /// <summary>Full name of the message that declares the field, for error texts.</summary>
    public string Owner { get; }

    public int Number { get; }

    public FieldType Type { get; }

    public WireFormat.WireType WireType { get; }

    public uint Tag { get; }

    public uint PackedTag { get; }

    public bool IsRepeated { get; }

    public bool IsMap { get; }

    /// <summary>A repeated scalar: the decoder takes both the packed and the unpacked form of it.</summary>
    public bool IsPackable { get; }

    /// <summary>The encoder writes this field packed.</summary>
    public bool IsPacked { get; }

    /// <summary>The field is written whenever the table has it, default value or not (proto2, proto3 optional, messages, oneof members).</summary>
    public bool HasPresence { get; }

    /// <summary>4 or 8 for fixed-width scalars, 0 otherwise.</summary>
    public int FixedSize { get; }

    /// <summary>The message type of a message field, or the entry type of a map field.</summary>
    public PbMessage? Message { get; internal set; }

    public PbEnum? Enum { get; internal set; }

    public bool Is64Bit => Type is FieldType.Int64 or FieldType.UInt64 or FieldType.SInt64 or FieldType.Fixed64 or FieldType.SFixed64;

    public string Describe(int element) =>
        element > 0 ? $"field '{Name}' #{element} ({Owner})" : $"field '{Name}' ({Owner})";

    static WireFormat.WireType WireTypeOf(FieldType type) => type switch
    {
        FieldType.Fixed32 or FieldType.SFixed32 or FieldType.Float => WireFormat.WireType.Fixed32,
        FieldType.Fixed64 or FieldType.SFixed64 or FieldType.Double => WireFormat.WireType.Fixed64,
        FieldType.String or FieldType.Bytes or FieldType.Message => WireFormat.WireType.LengthDelimited,
        FieldType.Group => WireFormat.WireType.StartGroup,
        _ => WireFormat.WireType.Varint,
    };
}
