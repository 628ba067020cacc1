using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Platform.Scripting.Pb;

/// <summary>
/// The message types one VM has loaded. Each VM owns its own registry (see <see cref="PbModule"/>), so VMs in one
/// process never see each other's types. Single-threaded, like the VM it belongs to.
/// </summary>
internal sealed class PbRegistry
{
    readonly Dictionary<string, FileDescriptorProto> _files = new(StringComparer.Ordinal);
    Dictionary<string, PbMessage> _messages = new(StringComparer.Ordinal);
    Dictionary<string, PbMessage>.AlternateLookup<ReadOnlySpan<char>> _byName;
    PbEncoder? _spareEncoder;

    public PbRegistry()
    {
        _byName = _messages.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public int MessageCount => _messages.Count;

    /// <summary>
    /// Adds the files of a serialized FileDescriptorSet. A file already loaded under the same name is replaced by
    /// the new copy when they differ; imports may be satisfied by files of earlier loads. On failure nothing changes.
    /// </summary>
    /// <returns>Null on success, else the error text for the script.</returns>
    public string? Load(ReadOnlySpan<byte> setBytes)
    {
        FileDescriptorSet set;
        try
        {
            set = FileDescriptorSet.Parser.ParseFrom(setBytes);
        }
        catch (InvalidProtocolBufferException e)
        {
            return "pb.load: not a serialized FileDescriptorSet: " + e.Message;
        }
        // Arbitrary bytes often parse as a set of unknown fields: an empty set is refused so that mistake shows.
        if (set.File.Count == 0)
        {
            return "pb.load: the descriptor set holds no files";
        }
        var merged = new Dictionary<string, FileDescriptorProto>(_files, StringComparer.Ordinal);
        bool changed = false;
        foreach (var file in set.File)
        {
            if (string.IsNullOrEmpty(file.Name))
            {
                return "pb.load: a file of the descriptor set has no name";
            }
            if (merged.TryGetValue(file.Name, out var known) && known.Equals(file))
            {
                continue;
            }
            merged[file.Name] = file;
            changed = true;
        }
        if (!changed)
        {
            return null;
        }
        var ordered = new List<ByteString>(merged.Count);
        var state = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var name in merged.Keys)
        {
            var error = Order(name, null, merged, state, ordered);
            if (error is not null)
            {
                return error;
            }
        }
        IReadOnlyList<FileDescriptor> built;
        try
        {
            built = FileDescriptor.BuildFromByteStrings(ordered);
        }
        catch (Exception e)
        {
            return "pb.load: " + e.Message;
        }
        var messages = Link(built);
        _files.Clear();
        foreach (var pair in merged)
        {
            _files.Add(pair.Key, pair.Value);
        }
        _messages = messages;
        _byName = messages.GetAlternateLookup<ReadOnlySpan<char>>();
        return null;
    }

    /// <summary>Finds a message type by full name, with or without the leading dot of descriptor references.</summary>
    public PbMessage? Find(ReadOnlySpan<byte> utf8Name)
    {
        if (utf8Name.Length > 0 && utf8Name[0] == (byte)'.')
        {
            utf8Name = utf8Name[1..];
        }
        return PbUtf8.TryGetValue(_byName, utf8Name, out var message) ? message : null;
    }

    /// <summary>The spare encoder, or a new one while the spare is busy (an encode re-entered from a finaliser).</summary>
    public PbEncoder RentEncoder()
    {
        var encoder = _spareEncoder ?? new PbEncoder();
        _spareEncoder = null;
        return encoder;
    }

    public void ReturnEncoder(PbEncoder encoder) => _spareEncoder = encoder;

    /// <summary>Depth-first: each file after its imports, as BuildFromByteStrings needs them.</summary>
    static string? Order(
        string name,
        string? importer,
        Dictionary<string, FileDescriptorProto> files,
        Dictionary<string, bool> state,
        List<ByteString> ordered)
    {
        if (state.TryGetValue(name, out bool done))
        {
            return done ? null : $"pb.load: import cycle through '{name}'";
        }
        if (!files.TryGetValue(name, out var file))
        {
            return $"pb.load: '{importer}' imports '{name}', which is neither in the set nor loaded before";
        }
        state[name] = false;
        foreach (var dependency in file.Dependency)
        {
            var error = Order(dependency, name, files, state, ordered);
            if (error is not null)
            {
                return error;
            }
        }
        state[name] = true;
        ordered.Add(file.ToByteString());
        return null;
    }

    static Dictionary<string, PbMessage> Link(IReadOnlyList<FileDescriptor> files)
    {
        var descriptors = new List<MessageDescriptor>();
        var enums = new Dictionary<string, PbEnum>(StringComparer.Ordinal);
        for (int i = 0; i < files.Count; i++)
        {
            Collect(files[i].MessageTypes, descriptors);
            CollectEnums(files[i].EnumTypes, enums);
        }
        var messages = new Dictionary<string, PbMessage>(StringComparer.Ordinal);
        for (int i = 0; i < descriptors.Count; i++)
        {
            CollectEnums(descriptors[i].EnumTypes, enums);
            messages[descriptors[i].FullName] = new PbMessage(descriptors[i].FullName, descriptors[i].IsMapEntry);
        }
        for (int i = 0; i < descriptors.Count; i++)
        {
            var descriptor = descriptors[i];
            var owner = messages[descriptor.FullName];
            var inOrder = descriptor.Fields.InFieldNumberOrder();
            var fields = new PbField[inOrder.Count];
            for (int j = 0; j < fields.Length; j++)
            {
                var field = new PbField(inOrder[j], descriptor.FullName);
                if (inOrder[j].FieldType is FieldType.Message or FieldType.Group)
                {
                    field.Message = messages[inOrder[j].MessageType.FullName];
                }
                else if (inOrder[j].FieldType == FieldType.Enum)
                {
                    field.Enum = enums[inOrder[j].EnumType.FullName];
                }
                fields[j] = field;
            }
            owner.SetFields(fields);
        }
        return messages;
    }

    static void Collect(IList<MessageDescriptor> types, List<MessageDescriptor> into)
    {
        for (int i = 0; i < types.Count; i++)
        {
            into.Add(types[i]);
            Collect(types[i].NestedTypes, into);
        }
    }

    static void CollectEnums(IList<EnumDescriptor> types, Dictionary<string, PbEnum> into)
    {
        for (int i = 0; i < types.Count; i++)
        {
            into[types[i].FullName] = new PbEnum(types[i]);
        }
    }
}
