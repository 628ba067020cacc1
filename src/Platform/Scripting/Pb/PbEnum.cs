using System.Text;
using Google.Protobuf.Reflection;

namespace Platform.Scripting.Pb;

/// <summary>An enum type as the codec uses it: value names to numbers for encoding, numbers to UTF-8 names for decoding.</summary>
internal sealed class PbEnum
{
    readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> _byNameBytes;
    readonly Dictionary<int, byte[]> _nameByNumber = new();

    public PbEnum(EnumDescriptor descriptor)
    {
        FullName = descriptor.FullName;
        var values = descriptor.Values;
        for (int i = 0; i < values.Count; i++)
        {
            _byName[values[i].Name] = values[i].Number;
            // With allow_alias several names share a number; the first declared one is the canonical name.
            _nameByNumber.TryAdd(values[i].Number, Encoding.UTF8.GetBytes(values[i].Name));
        }
        // The first declared value is the default in proto2 and, being required to be zero, in proto3 too.
        DefaultNumber = values.Count > 0 ? values[0].Number : 0;
        _byNameBytes = _byName.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public string FullName { get; }

    public int DefaultNumber { get; }

    public bool TryGetNumber(ReadOnlySpan<byte> utf8Name, out int number) => PbUtf8.TryGetValue(_byNameBytes, utf8Name, out number);

    /// <summary>The UTF-8 name of a number, or null for a number the type does not declare.</summary>
    public byte[]? NameOf(int number) => _nameByNumber.TryGetValue(number, out var name) ? name : null;
}
