using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Platform.Skeleton;

// The skeleton file format (docs/skeletons.md). Every list has a bound: skeletons come with
// downloaded content, and a file that asks for more than a UI skeleton needs is refused.
public sealed partial class SkeletonData
{
    const int MaxFileBytes = 4 * 1024 * 1024;
    const int MaxAtlases = 8;
    const int MaxPages = 8;
    const int MaxSlots = 256;
    const int MaxSkins = 32;
    const int MaxAttachments = 1024;
    const int MaxAnimations = 256;
    const int MaxKeys = 4096;

    /// <summary>
    /// Reads a skeleton:
    /// <code>
    /// { "atlases": [ "Skeletons/Dealer", [ "Skeletons/CardsA", "Skeletons/CardsB" ] ],
    ///   "slots": [ { "name", "parent", "attachment", "texture", "size": [w, h], "color": "#RRGGBB[AA]",
    ///                "position": [x, y], "scale", "rotation" (degrees), "alpha" } ],
    ///   "skins": [ { "name", "attachments": [ { "slot", "name", "sprite" | "texture", "size", "offset", "rotation", "color" } ] } ],
    ///   "animations": [ { "name", "duration" (s), "events": [ { "name", "time", "text" } ],
    ///                     "timelines": [ { "slot", "keys": [ { "time", "x", "y", "scale", "rotation", "alpha" } ],
    ///                                      "attachments": [ { "time", "name" } ] } ] } ] }
    /// </code>
    /// An atlas is a path (one page) or a list of paths (pages). A slot without "attachment" shows
    /// its own rectangle (its texture or plain colour), kept in the default skin under the slot's
    /// name. A key's missing values are the previous key's, the first key's the slot's set-up values.
    /// </summary>
    /// <exception cref="FormatException">The text is not such a skeleton, or names an atlas or sprite that is not there.</exception>
    public static SkeletonData Parse(string json, string name)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the top is not an object");
            }
            var atlases = ReadAtlases(root);
            var skins = new List<SkeletonSkin>();
            var defaultSkin = new SkeletonSkin(DefaultSkinName);
            var slots = ReadSlots(root, defaultSkin);
            bool listedDefault = false;
            foreach (var s in Items(root, "skins", MaxSkins))
            {
                var skinName = RequiredName(s, "a skin");
                var skin = skinName == DefaultSkinName ? defaultSkin : new SkeletonSkin(skinName);
                listedDefault |= ReferenceEquals(skin, defaultSkin);
                foreach (var a in Items(s, "attachments", MaxAttachments))
                {
                    skin.Add(ReadAttachment(a, slots, atlases, skinName));
                }
                skins.Add(skin);
            }
            if (!listedDefault)
            {
                skins.Insert(0, defaultSkin);
            }
            var animations = new List<SkeletonAnimationClip>();
            foreach (var a in Items(root, "animations", MaxAnimations))
            {
                animations.Add(ReadAnimation(a, slots));
            }
            return new SkeletonData(name, slots, skins, atlases, animations);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or ArgumentException or IndexOutOfRangeException)
        {
            throw new FormatException(e.Message, e);
        }
    }

    static List<SkeletonAtlas> ReadAtlases(JsonElement root)
    {
        var atlases = new List<SkeletonAtlas>();
        foreach (var a in Items(root, "atlases", MaxAtlases))
        {
            var pages = new List<Atlas>();
            if (a.ValueKind == JsonValueKind.String)
            {
                pages.Add(LoadPage(a.GetString()!));
            }
            else
            {
                foreach (var p in Items(a, MaxPages, "pages of an atlas"))
                {
                    pages.Add(LoadPage(p.GetString() ?? string.Empty));
                }
            }
            if (pages.Count == 0)
            {
                throw new FormatException("an atlas has no pages");
            }
            atlases.Add(new SkeletonAtlas(pages[0].Name, pages));
        }
        return atlases;
    }

    static Atlas LoadPage(string path) =>
        (path.Length > 0 ? Resources.Load<Atlas>(path) : null) ?? throw new FormatException($"the atlas '{path}' was not found");

    static List<SkeletonSlot> ReadSlots(JsonElement root, SkeletonSkin defaultSkin)
    {
        var slots = new List<SkeletonSlot>();
        foreach (var s in Items(root, "slots", MaxSlots))
        {
            var slotName = RequiredName(s, "a slot");
            if (slots.Exists(x => x.Name == slotName))
            {
                throw new FormatException($"two slots are named '{slotName}'");
            }
            int parent = -1;
            if (s.TryGetProperty("parent", out var pe) && pe.GetString() is { Length: > 0 } parentName)
            {
                parent = slots.FindIndex(x => x.Name == parentName);
                if (parent < 0)
                {
                    throw new FormatException($"slot '{slotName}' has the parent '{parentName}', which is not a slot listed before it");
                }
            }
            var size = Vector(s, "size", new Vector2(100, 100));
            var color = s.TryGetProperty("color", out var c) ? ParseColour(c.GetString() ?? string.Empty) : ColorF.White;
            var position = Vector(s, "position", Vector2.Zero);
            var setup = new SkeletonPose(position.X, position.Y, Number(s, "scale", 1f), Number(s, "rotation", 0f), Number(s, "alpha", 1f));
            string? attachment;
            if (s.TryGetProperty("attachment", out var at))
            {
                attachment = at.ValueKind == JsonValueKind.Null ? null : at.GetString();
            }
            else
            {
                attachment = slotName;
                defaultSkin.Add(new SkeletonAttachment(slotName, slots.Count, LoadTexture(s, slotName), null, new Vector4(0, 0, 1, 1), size, Vector2.Zero, 0f, ColorF.White));
            }
            slots.Add(new SkeletonSlot(slotName, parent, size, color, setup, attachment));
        }
        return slots;
    }

    static SkeletonAttachment ReadAttachment(JsonElement a, List<SkeletonSlot> slots, List<SkeletonAtlas> atlases, string skinName)
    {
        var attachmentName = RequiredName(a, "an attachment of skin '" + skinName + "'");
        var slotName = a.TryGetProperty("slot", out var sn) ? sn.GetString() ?? string.Empty : string.Empty;
        int slot = slots.FindIndex(s => s.Name == slotName);
        if (slot < 0)
        {
            throw new FormatException($"attachment '{attachmentName}' of skin '{skinName}' is on the unknown slot '{slotName}'");
        }
        var offset = Vector(a, "offset", Vector2.Zero);
        float rotation = Number(a, "rotation", 0f);
        var color = a.TryGetProperty("color", out var c) ? ParseColour(c.GetString() ?? string.Empty) : ColorF.White;
        if (a.TryGetProperty("sprite", out var sp) && sp.GetString() is { Length: > 0 } spriteName)
        {
            for (int i = 0; i < atlases.Count; i++)
            {
                var pages = atlases[i].Pages;
                for (int p = 0; p < pages.Count; p++)
                {
                    var sprite = pages[p].GetSprite(spriteName);
                    if (sprite is null)
                    {
                        continue;
                    }
                    var texture = pages[p].texture;
                    float w = Math.Max(1, texture.Width);
                    float h = Math.Max(1, texture.Height);
                    var uv = new Vector4(sprite.x / w, sprite.y / h, (sprite.x + sprite.width) / w, (sprite.y + sprite.height) / h);
                    var size = Vector(a, "size", new Vector2(sprite.width, sprite.height));
                    return new SkeletonAttachment(attachmentName, slot, texture, atlases[i].Materials[p], uv, size, offset, rotation, color);
                }
            }
            throw new FormatException($"attachment '{attachmentName}' of skin '{skinName}' names the sprite '{spriteName}', which no atlas of the skeleton has");
        }
        var plain = Vector(a, "size", slots[slot].Size);
        return new SkeletonAttachment(attachmentName, slot, LoadTexture(a, attachmentName), null, new Vector4(0, 0, 1, 1), plain, offset, rotation, color);
    }

    static Texture? LoadTexture(JsonElement e, string what)
    {
        if (!e.TryGetProperty("texture", out var t) || t.GetString() is not { Length: > 0 } path)
        {
            return null;
        }
        var texture = Resources.Load<Texture>(path);
        if (texture is null)
        {
            EngineLog.Warning($"Skeleton '{what}': texture '{path}' was not found; its colour is drawn alone.");
        }
        return texture;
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
        var attachmentTimelines = new List<SkeletonAttachmentTimeline>();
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
            if (keys.Count > 0)
            {
                timelines.Add(new SkeletonTimeline(slot, keys));
            }
            var switches = new List<(float, string?)>();
            foreach (var k in Items(tl, "attachments", MaxKeys))
            {
                string? shown = k.TryGetProperty("name", out var n) && n.ValueKind != JsonValueKind.Null ? n.GetString() : null;
                switches.Add((Number(k, "time", 0f), shown));
            }
            if (switches.Count > 0)
            {
                attachmentTimelines.Add(new SkeletonAttachmentTimeline(slot, switches));
            }
        }
        return new SkeletonAnimationClip(animationName, Number(a, "duration", 0f), timelines, attachmentTimelines, events);
    }

    static IEnumerable<JsonElement> Items(JsonElement e, string name, int limit)
    {
        if (!e.TryGetProperty(name, out var list))
        {
            return [];
        }
        return Items(list, limit, name);
    }

    static IEnumerable<JsonElement> Items(JsonElement list, int limit, string what)
    {
        if (list.GetArrayLength() > limit)
        {
            throw new FormatException($"more than {limit} {what}");
        }
        return list.EnumerateArray();
    }

    static string RequiredName(JsonElement e, string what) =>
        e.TryGetProperty("name", out var v) && v.GetString() is { Length: > 0 } name ? name : throw new FormatException(what + " has no name");

    static float Number(JsonElement e, string name, float fallback)
    {
        if (!e.TryGetProperty(name, out var v))
        {
            return fallback;
        }
        float value = v.GetSingle();
        return float.IsFinite(value) ? value : throw new FormatException($"'{name}' is not a finite number");
    }

    static Vector2 Vector(JsonElement e, string name, Vector2 fallback)
    {
        if (!e.TryGetProperty(name, out var v))
        {
            return fallback;
        }
        if (v.GetArrayLength() != 2)
        {
            throw new FormatException($"'{name}' is not [x, y]");
        }
        var value = new Vector2(v[0].GetSingle(), v[1].GetSingle());
        return float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : throw new FormatException($"'{name}' is not finite");
    }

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
