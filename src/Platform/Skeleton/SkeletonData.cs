using Platform.Engine;

namespace Platform.Skeleton;

/// <summary>
/// A skeleton as content describes it: its atlases, its slots (the places that show an image, in
/// drawing order, each posed relative to its parent), the skins that say which image a slot shows
/// under which name, and its named animations. Read from a built-in resource "Name.skel.json"
/// (docs/skeletons.md; <see cref="Parse"/>). Immutable once read, and shared by every skeleton
/// that reads the same file; main thread.
/// </summary>
public sealed partial class SkeletonData : EngineObject
{
    public const string Extension = ".skel.json";

    /// <summary>The skin every lookup falls back to; slots drawn without an atlas keep their rectangle in it.</summary>
    public const string DefaultSkinName = "default";

    static readonly Dictionary<string, SkeletonData> s_cache = new(StringComparer.Ordinal);

    readonly Dictionary<string, SkeletonAnimationClip> _animations;

    public SkeletonData(string name, IReadOnlyList<SkeletonSlot> slots, IReadOnlyList<SkeletonAnimationClip> animations)
        : this(name, slots, [new SkeletonSkin(DefaultSkinName)], [], animations)
    {
    }

    public SkeletonData(string name, IReadOnlyList<SkeletonSlot> slots, IReadOnlyList<SkeletonSkin> skins, IReadOnlyList<SkeletonAtlas> atlases, IReadOnlyList<SkeletonAnimationClip> animations) : base(name)
    {
        ArgumentNullException.ThrowIfNull(slots);
        ArgumentNullException.ThrowIfNull(skins);
        ArgumentNullException.ThrowIfNull(atlases);
        ArgumentNullException.ThrowIfNull(animations);
        Slots = slots;
        Skins = skins;
        Atlases = atlases;
        Animations = animations;
        DefaultSkin = FindSkin(DefaultSkinName) ?? new SkeletonSkin(DefaultSkinName);
        _animations = new Dictionary<string, SkeletonAnimationClip>(StringComparer.Ordinal);
        for (int i = 0; i < animations.Count; i++)
        {
            _animations[animations[i].Name] = animations[i];
        }
    }

    public IReadOnlyList<SkeletonSlot> Slots { get; }

    public IReadOnlyList<SkeletonSkin> Skins { get; }

    public SkeletonSkin DefaultSkin { get; }

    /// <summary>The atlases in the order the file lists them; their materials are what the skeleton draws with.</summary>
    public IReadOnlyList<SkeletonAtlas> Atlases { get; }

    public IReadOnlyList<SkeletonAnimationClip> Animations { get; }

    public SkeletonAnimationClip? FindAnimation(string name) => name is not null && _animations.TryGetValue(name, out var a) ? a : null;

    public SkeletonSkin? FindSkin(string name)
    {
        for (int i = 0; i < Skins.Count; i++)
        {
            if (Skins[i].Name == name)
            {
                return Skins[i];
            }
        }
        return null;
    }

    public int FindSlot(string name)
    {
        for (int i = 0; i < Slots.Count; i++)
        {
            if (Slots[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Lets <see cref="Resources.Load{T}"/> read skeletons.</summary>
    public static void RegisterLoader() => Resources.RegisterLoader(LoadFile);

    /// <summary>
    /// The skeleton at a full path without extension, or null when there is no such file or it does
    /// not read. A file read once is handed out again while it lives.
    /// </summary>
    public static SkeletonData? LoadFile(string fullPathWithoutExtension)
    {
        var file = fullPathWithoutExtension + Extension;
        if (s_cache.TryGetValue(file, out var cached) && cached.IsAlive)
        {
            return cached;
        }
        if (!File.Exists(file))
        {
            return null;
        }
        var info = new FileInfo(file);
        if (info.Length > MaxFileBytes)
        {
            EngineLog.Error($"Skeleton '{file}' is larger than {MaxFileBytes} bytes; not read.");
            return null;
        }
        try
        {
            var data = Parse(File.ReadAllText(file), Path.GetFileName(fullPathWithoutExtension));
            s_cache[file] = data;
            return data;
        }
        catch (FormatException e)
        {
            EngineLog.Error($"Skeleton '{file}' is not readable: {e.Message}");
            return null;
        }
    }

    internal override void DestroyNow() => MarkDestroyed();
}
