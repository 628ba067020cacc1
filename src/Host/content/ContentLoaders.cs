using System.Text.Json;
using Parcelio.Scripts;
using Platform.Audio;
using Platform.Content;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;
using StbImageSharp;

namespace Host.Content;

/// <summary>
/// Teaches the built-in resources and the bundle container the asset types the loaders hand out:
/// view templates, textures, sounds, animation clips and configuration assets from bundles, and
/// sounds, animation clips and skeletons from the packaged resources (the widget layer registers
/// its own). A bundle entry is turned into the type its kind names and into no other; a
/// configuration asset names its type in its "$type" member. Idempotent; main thread.
/// </summary>
public static class ContentLoaders
{
    /// <summary>The member of a configuration asset's JSON that names its type.</summary>
    public const string ConfigTypeMember = "$type";

    static readonly string[] s_audioExtensions = [".wav", ".ogg", ".mp3", ".flac"];
    static readonly string[] s_animationExtensions = [".anim.json", ".anim"];
    static readonly Dictionary<string, Func<BundleEntry, byte[], ConfigAsset?>> s_configTypes = new(StringComparer.Ordinal);
    static bool s_registered;

    public static void Register()
    {
        if (s_registered)
        {
            return;
        }
        s_registered = true;
        WidgetResources.Register();
        Resources.RegisterLoader(LoadAudioFile);
        Resources.RegisterLoader(LoadAnimationFile);
        Platform.Skeleton.SkeletonData.RegisterLoader();
        BundleArchive.RegisterLoader(LoadView);
        BundleArchive.RegisterLoader(LoadTexture);
        BundleArchive.RegisterLoader(LoadAudio);
        BundleArchive.RegisterLoader(LoadAnimation);
        BundleArchive.RegisterLoader(LoadTaggedConfig);
        RegisterConfig(GroupInfo.TypeName, GroupInfo.Parse);
    }

    /// <summary>
    /// Makes a configuration asset type readable from bundles: a typed load of T reads any
    /// configuration entry as one, and a load by the generic type reads an entry whose "$type" is
    /// <paramref name="typeName"/> as one. <paramref name="parse"/> gets the entry's JSON and
    /// refuses a malformed one with a <see cref="FormatException"/>.
    /// </summary>
    public static void RegisterConfig<T>(string typeName, Func<byte[], T> parse) where T : ConfigAsset
    {
        ArgumentNullException.ThrowIfNull(typeName);
        ArgumentNullException.ThrowIfNull(parse);
        BundleArchive.RegisterLoader<T>((entry, bytes) => entry.Kind == BundleEntryKind.ConfigAsset ? Named(parse(bytes), entry) : null);
        s_configTypes[typeName] = (entry, bytes) => Named(parse(bytes), entry);
    }

    /// <summary>
    /// The asset of an entry, as the type its kind names; scripts and texts are text assets, and so
    /// is a configuration asset whose "$type" names no registered type.
    /// </summary>
    public static EngineObject? LoadEntry(BundleArchive bundle, BundleEntry entry) => entry.Kind switch
    {
        BundleEntryKind.ViewTemplate => bundle.Load<Node>(entry.Path),
        BundleEntryKind.Texture => bundle.Load<Texture>(entry.Path),
        BundleEntryKind.Audio => bundle.Load<AudioClip>(entry.Path),
        BundleEntryKind.AnimationClip => bundle.Load<AnimationClip>(entry.Path),
        BundleEntryKind.ConfigAsset => (EngineObject?)bundle.Load<ConfigAsset>(entry.Path) ?? bundle.Load<TextAsset>(entry.Path),
        _ => bundle.Load<TextAsset>(entry.Path),
    };

    /// <summary>The name an asset goes by: its file name without the extension, and without the ".view" or ".anim" before it.</summary>
    public static string AssetName(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        if (name.EndsWith(".view", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".anim", StringComparison.OrdinalIgnoreCase))
        {
            name = name[..^5];
        }
        return name;
    }

    static AudioClip? LoadAudioFile(string full)
    {
        var file = Resources.FindFile(full, s_audioExtensions);
        if (file is null)
        {
            return null;
        }
        try
        {
            return AudioClip.FromEncoded(Path.GetFileNameWithoutExtension(file), Path.GetExtension(file), File.ReadAllBytes(file));
        }
        catch (FormatException e)
        {
            EngineLog.Warning($"Sound '{file}' is not readable: {e.Message}");
            return null;
        }
    }

    static AnimationClip? LoadAnimationFile(string full)
    {
        var file = Resources.FindFile(full, s_animationExtensions);
        if (file is null)
        {
            return null;
        }
        try
        {
            return AnimationClip.Parse(AssetName(file), File.ReadAllText(file));
        }
        catch (FormatException e)
        {
            EngineLog.Warning($"Animation clip '{file}' is not readable: {e.Message}");
            return null;
        }
    }

    static Node? LoadView(BundleEntry entry, byte[] bytes) =>
        entry.Kind == BundleEntryKind.ViewTemplate ? ViewTemplates.Parse(Text(bytes), AssetName(entry.Path)) : null;

    static Texture? LoadTexture(BundleEntry entry, byte[] bytes)
    {
        if (entry.Kind != BundleEntryKind.Texture)
        {
            return null;
        }
        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        return new Texture(AssetName(entry.Path), image.Width, image.Height, image.Data);
    }

    static AudioClip? LoadAudio(BundleEntry entry, byte[] bytes) =>
        entry.Kind == BundleEntryKind.Audio ? AudioClip.FromEncoded(AssetName(entry.Path), Path.GetExtension(entry.Path), bytes) : null;

    static AnimationClip? LoadAnimation(BundleEntry entry, byte[] bytes) =>
        entry.Kind == BundleEntryKind.AnimationClip ? AnimationClip.Parse(AssetName(entry.Path), Text(bytes)) : null;

    static ConfigAsset? LoadTaggedConfig(BundleEntry entry, byte[] bytes)
    {
        if (entry.Kind != BundleEntryKind.ConfigAsset)
        {
            return null;
        }
        string? typeName;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            typeName = doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(ConfigTypeMember, out var tag)
                && tag.ValueKind == JsonValueKind.String
                ? tag.GetString()
                : null;
        }
        catch (JsonException)
        {
            // Not JSON: a configuration asset of no known type, which reads as a text asset.
            return null;
        }
        return typeName is not null && s_configTypes.TryGetValue(typeName, out var parse) ? parse(entry, bytes) : null;
    }

    static T Named<T>(T asset, BundleEntry entry) where T : ConfigAsset
    {
        asset.Name = entry.Name;
        return asset;
    }

    static string Text(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF)
        {
            span = span[3..];
        }
        return System.Text.Encoding.UTF8.GetString(span);
    }
}
