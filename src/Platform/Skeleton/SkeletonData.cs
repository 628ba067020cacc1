using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Skeleton;

/// <summary>
/// A skeleton as content describes it: its slots (images drawn in order) and its named
/// animations. Read from a built-in resource "Name.skel.json" (see <see cref="Parse"/> for the
/// format). Immutable once read; main thread.
/// </summary>
public sealed class SkeletonData : EngineObject
{
    public const string Extension = ".skel.json";

    // Bounds on what a file may ask for: a splash logo needs a handful of each.
    const int MaxSlots = 64;
    const int MaxAnimations = 64;
    const int MaxKeys = 1024;

    readonly Dictionary<string, SkeletonAnimationClip> _animations;

    public SkeletonData(string name, IReadOnlyList<SkeletonSlot> slots, IReadOnlyList<SkeletonAnimationClip> animations) : base(name)
    {
        ArgumentNullException.ThrowIfNull(slots);
        ArgumentNullException.ThrowIfNull(animations);
        Slots = slots;
        Animations = animations;
        _animations = new Dictionary<string, SkeletonAnimationClip>(StringComparer.Ordinal);
        for (int i = 0; i < animations.Count; i++)
        {
            _animations[animations[i].Name] = animations[i];
        }
    }

    public IReadOnlyList<SkeletonSlot> Slots { get; }

    public IReadOnlyList<SkeletonAnimationClip> Animations { get; }

    public SkeletonAnimationClip? FindAnimation(string name) => name is not null && _animations.TryGetValue(name, out var a) ? a : null;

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

    /// <summary>The skeleton at a full path without extension, or null when there is no such file or it does not read.</summary>
    public static SkeletonData? LoadFile(string fullPathWithoutExtension)
    {
        var file = fullPathWithoutExtension + Extension;
        if (!File.Exists(file))
        {
            return null;
        }
        try
        {
            return Parse(File.ReadAllText(file), Path.GetFileName(fullPathWithoutExtension));
        }
        catch (FormatException e)
        {
            EngineLog.Error($"Skeleton '{file}' is not readable: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Reads a skeleton:
    /// <code>
    /// { "slots": [ { "name", "texture" (a resource path, optional), "size": [w, h], "color": "#RRGGBB[AA]",
    ///                "position": [x, y], "scale", "rotation" (degrees), "alpha" } ],
    ///   "animations": [ { "name", "duration" (s), "events": [ { "name", "time", "text" } ],
    ///                     "timelines": [ { "slot", "keys": [ { "time", "x", "y", "scale", "rotation", "alpha" } ] } ] } ] }
    /// </code>
    /// A key's missing values are the previous key's, the first key's the slot's set-up values.
    /// </summary>
    /// <exception cref="FormatException">The text is not such a skeleton.</exception>
    public static SkeletonData Parse(string json, string name)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the top is not an object");
            }
            var slots = ReadSlots(root);
            var animations = new List<SkeletonAnimationClip>();
            foreach (var a in Items(root, "animations", MaxAnimations))
            {
                animations.Add(ReadAnimation(a, slots));
            }
            return new SkeletonData(name, slots, animations);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or ArgumentException or IndexOutOfRangeException)
        {
            throw new FormatException(e.Message, e);
        }
    }

    static List<SkeletonSlot> ReadSlots(JsonElement root)
    {
        var slots = new List<SkeletonSlot>();
        foreach (var s in Items(root, "slots", MaxSlots))
        {
            var slotName = RequiredName(s, "a slot");
            Texture? texture = null;
            if (s.TryGetProperty("texture", out var t) && t.GetString() is { Length: > 0 } path)
            {
                texture = Resources.Load<Texture>(path);
                if (texture is null)
                {
                    EngineLog.Warning($"Skeleton slot '{slotName}': texture '{path}' was not found; its colour is drawn alone.");
                }
            }
            var size = s.TryGetProperty("size", out var z) ? new Vector2(z[0].GetSingle(), z[1].GetSingle()) : new Vector2(100, 100);
            var color = s.TryGetProperty("color", out var c) ? ParseColour(c.GetString() ?? string.Empty) : ColorF.White;
            var position = s.TryGetProperty("position", out var p) ? new Vector2(p[0].GetSingle(), p[1].GetSingle()) : Vector2.Zero;
            var setup = new SkeletonPose(position.X, position.Y, Number(s, "scale", 1f), Number(s, "rotation", 0f), Number(s, "alpha", 1f));
            slots.Add(new SkeletonSlot(slotName, texture, size, color, setup));
        }
        return slots;
    }

    static SkeletonAnimationClip ReadAnimation(JsonElement a, List<SkeletonSlot> slots)
    {
        var animationName = RequiredName(a, "an animation");
        var events = new List<SkeletonEvent>();
        foreach (var e in Items(a, "events", MaxKeys))
        {
            events.Add(new SkeletonEvent(RequiredName(e, "an event of '" + animationName + "'"), Number(e, "time", 0f), e.TryGetProperty("text", out var text) ? text.GetString() ?? string.Empty : string.Empty));
        }
        var timelines = new List<SkeletonTimeline>();
        foreach (var tl in Items(a, "timelines", MaxSlots))
        {
            var slotName = tl.TryGetProperty("slot", out var named) ? named.GetString() ?? string.Empty : string.Empty;
            int slot = slots.FindIndex(s => s.Name == slotName);
            if (slot < 0)
            {
                throw new FormatException($"animation '{animationName}' moves the unknown slot '{slotName}'");
            }
            var pose = slots[slot].Setup;
            var keys = new List<(float, SkeletonPose)>();
            foreach (var k in Items(tl, "keys", MaxKeys))
            {
                pose = new SkeletonPose(Number(k, "x", pose.X), Number(k, "y", pose.Y), Number(k, "scale", pose.Scale), Number(k, "rotation", pose.Rotation), Number(k, "alpha", pose.Alpha));
                keys.Add((Number(k, "time", 0f), pose));
            }
            timelines.Add(new SkeletonTimeline(slot, keys));
        }
        return new SkeletonAnimationClip(animationName, Number(a, "duration", 0f), timelines, events);
    }

    internal override void DestroyNow() => MarkDestroyed();

    static IEnumerable<JsonElement> Items(JsonElement e, string name, int limit)
    {
        if (!e.TryGetProperty(name, out var list))
        {
            yield break;
        }
        if (list.GetArrayLength() > limit)
        {
            throw new FormatException($"more than {limit} {name}");
        }
        foreach (var item in list.EnumerateArray())
        {
            yield return item;
        }
    }

    static string RequiredName(JsonElement e, string what) =>
        e.TryGetProperty("name", out var v) && v.GetString() is { Length: > 0 } name ? name : throw new FormatException(what + " has no name");

    static float Number(JsonElement e, string name, float fallback) => e.TryGetProperty(name, out var v) ? v.GetSingle() : fallback;

    static ColorF ParseColour(string text)
    {
        var hex = text.TrimStart('#');
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            throw new FormatException($"'{text}' is not a colour (#RRGGBB or #RRGGBBAA)");
        }
        if (hex.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }
        return new ColorF(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }
}
