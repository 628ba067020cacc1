using Platform.Audio;
using Platform.Content;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;
using StbImageSharp;

namespace Host.Content;

/// <summary>
/// Teaches the built-in resources and the bundle container the asset types the loaders hand out:
/// view templates, textures, sounds and animation clips from bundles, and sounds, animation
/// clips and skeletons from the packaged resources (the widget layer registers its own). A bundle entry is
/// turned into the type its kind names and into no other. Idempotent; main thread.
/// </summary>
public static class ContentLoaders
{
    static readonly string[] s_audioExtensions = [".wav", ".ogg", ".mp3", ".flac"];
    static readonly string[] s_animationExtensions = [".anim.json", ".anim"];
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
    }

    /// <summary>The asset of an entry, as the type its kind names; scripts, texts and config assets are text assets.</summary>
    public static EngineObject? LoadEntry(BundleArchive bundle, BundleEntry entry) => entry.Kind switch
    {
        BundleEntryKind.ViewTemplate => bundle.Load<Node>(entry.Path),
        BundleEntryKind.Texture => bundle.Load<Texture>(entry.Path),
        BundleEntryKind.Audio => bundle.Load<AudioClip>(entry.Path),
        BundleEntryKind.AnimationClip => bundle.Load<AnimationClip>(entry.Path),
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
