namespace Platform.Scripting.Pb;

/// <summary>A message type as the codec uses it: fields in number order, and a quick way from a field number to its field.</summary>
internal sealed class PbMessage
{
    // Field numbers up to this bound are found by index; sparse numbering beyond it falls back to a dictionary.
    const int DenseLimit = 512;

    PbField?[] _dense = [];
    Dictionary<int, PbField>? _sparse;

    public PbMessage(string fullName, bool isMapEntry)
    {
        FullName = fullName;
        IsMapEntry = isMapEntry;
    }

    public string FullName { get; }

    public bool IsMapEntry { get; }

    /// <summary>In field-number order, which is the order the encoder writes them in (as protoc does).</summary>
    public PbField[] Fields { get; private set; } = [];

    /// <summary>For a map entry type: field 1.</summary>
    public PbField? Key { get; private set; }

    /// <summary>For a map entry type: field 2.</summary>
    public PbField? Value { get; private set; }

    /// <summary>Called once while the registry links the types of a load, before any encode or decode sees the message.</summary>
    public void SetFields(PbField[] fields)
    {
        Fields = fields;
        int max = 0;
        for (int i = 0; i < fields.Length; i++)
        {
            max = Math.Max(max, fields[i].Number);
        }
        _dense = new PbField?[Math.Min(max, DenseLimit) + 1];
        for (int i = 0; i < fields.Length; i++)
        {
            var field = fields[i];
            if (field.Number <= DenseLimit)
            {
                _dense[field.Number] = field;
            }
            else
            {
                (_sparse ??= new Dictionary<int, PbField>())[field.Number] = field;
            }
            if (IsMapEntry && field.Number == 1)
            {
                Key = field;
            }
            else if (IsMapEntry && field.Number == 2)
            {
                Value = field;
            }
        }
    }

    public PbField? FindByNumber(int number)
    {
        if ((uint)number < (uint)_dense.Length)
        {
            return _dense[number];
        }
        return _sparse is not null && _sparse.TryGetValue(number, out var field) ? field : null;
    }
}
