namespace Platform.Content;

/// <summary>What an entry of a bundle holds; it decides which loader turns its bytes into an asset.</summary>
public enum BundleEntryKind
{
    /// <summary>A Lua script (source text).</summary>
    Script,

    /// <summary>Text or binary data read as a text asset (".txt", ".json", ".bytes").</summary>
    TextAsset,

    /// <summary>A view: a JSON node template (nodes, components, properties, references).</summary>
    ViewTemplate,

    Texture,

    Audio,

    AnimationClip,

    /// <summary>A configuration asset, stored as JSON.</summary>
    ConfigAsset,
}
