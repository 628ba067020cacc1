using Platform.Engine;
using Platform.Scripting;

namespace Platform.Rendering;

/// <summary>
/// A named GPU program. The desktop draws every program as the default textured, tinted one;
/// names other than the default are kept so content that asks for them finds a shader whose
/// render queue and name it can read. <see cref="IsPlaceholder"/> tells them apart.
/// </summary>
[ScriptVisible]
public sealed class Shader : EngineObject
{
    /// <summary>The textured, vertex-tinted, alpha-blended program every widget uses by default.</summary>
    public const string DefaultName = "Unlit/Transparent Colored";

    static readonly Dictionary<string, Shader> s_shaders = new(StringComparer.Ordinal);

    // Shader names content refers to. They draw like the default program on the desktop.
    static readonly string[] s_placeholders =
    [
        "Unlit/Transparent Colored 1",
        "Unlit/Transparent Colored 2",
        "Unlit/Transparent Colored 3",
        "Unlit/Text",
        "Unlit/Texture",
        "Crelix/Particles Additive Area Clip",
        "Hidden/Unlit/Skeleton 0",
        "Hidden/Unlit/Skeleton 1",
        "Hidden/Unlit/Skeleton 2",
    ];

    static Shader()
    {
        s_shaders[DefaultName] = new Shader(DefaultName, RenderQueues.Transparent, placeholder: false);
        foreach (var name in s_placeholders)
        {
            s_shaders[name] = new Shader(name, RenderQueues.Transparent, placeholder: true);
        }
    }

    Shader(string name, int renderQueue, bool placeholder) : base(name)
    {
        RenderQueue = renderQueue;
        IsPlaceholder = placeholder;
    }

    /// <summary>The queue materials made with this shader start in.</summary>
    public int RenderQueue { get; }

    /// <summary>True for a known name that is drawn as the default program.</summary>
    public bool IsPlaceholder { get; }

    public bool isSupported => true;

    public static Shader Default => s_shaders[DefaultName];

    /// <summary>The shader of that exact name, or null.</summary>
    public static Shader? Find(string name)
    {
        return s_shaders.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>Adds a named placeholder (content may bring shader names of its own).</summary>
    public static Shader Register(string name, int renderQueue = RenderQueues.Transparent)
    {
        if (!s_shaders.TryGetValue(name, out var s))
        {
            s = new Shader(name, renderQueue, placeholder: true);
            s_shaders[name] = s;
        }
        return s;
    }

    // Shaders live for the process.
    internal override void DestroyNow()
    {
    }
}
