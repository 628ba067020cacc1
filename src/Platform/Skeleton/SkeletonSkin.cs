namespace Platform.Skeleton;

/// <summary>A named set of attachments, one per (slot, attachment name). Switching skins changes what the slots show, not how they move.</summary>
public sealed class SkeletonSkin
{
    readonly Dictionary<(int Slot, string Name), SkeletonAttachment> _attachments = new();
    readonly List<SkeletonAttachment> _list = new();

    public SkeletonSkin(string name)
    {
        Name = name ?? string.Empty;
    }

    public string Name { get; }

    public IReadOnlyList<SkeletonAttachment> Attachments => _list;

    /// <summary>Adds the attachment, replacing one of the same slot and name.</summary>
    public void Add(SkeletonAttachment attachment)
    {
        ArgumentNullException.ThrowIfNull(attachment);
        var key = (attachment.Slot, attachment.Name);
        if (_attachments.TryGetValue(key, out var old))
        {
            _list.Remove(old);
        }
        _attachments[key] = attachment;
        _list.Add(attachment);
    }

    public SkeletonAttachment? GetAttachment(int slot, string name) =>
        name is not null && _attachments.TryGetValue((slot, name), out var a) ? a : null;
}
