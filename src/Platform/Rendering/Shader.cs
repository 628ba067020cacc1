using Platform.Engine;
using Platform.Scripting;

namespace Platform.Rendering;

/// <summary>
/// A named GPU program. Most names draw as the default textured, tinted program: they are kept so
/// content that asks for them finds a shader whose render queue and name it can read
/// (<see cref="IsPlaceholder"/>). A shader registered with a GLSL 3.30 fragment stage
/// (<see cref="FragmentSource"/>) draws with it.
/// <para>
/// The fragment stage receives <c>fragTexCoord</c> (vec2), <c>fragColor</c> (vec4, the vertex
/// colour) and <c>fragScreen</c> (vec2, the pixel in what is drawn into, from the top-left), writes
/// <c>finalColor</c>, and may declare: <c>texture0</c> (the main texture), <c>_ScreenToObject</c>
/// (mat4 from <c>fragScreen</c> to the drawing object's space: a panel's for widgets, the world's
/// otherwise), <c>_TexelSize</c> (vec2, one texel of <c>texture0</c>) and <c>_Taps</c> (vec2[4], a
/// copy's tap offsets in texels), and, by their names, the material's floats (float), vectors
/// (vec4), matrices (mat4, applied as <c>m * p</c>), textures (sampler2D) and keywords (float, 1 when
/// enabled). A value the material lacks reads as 0 (an identity matrix, a white texture).
/// </para>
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

    Shader(string name, int renderQueue, bool placeholder, string? fragmentSource = null) : base(name)
    {
        RenderQueue = renderQueue;
        IsPlaceholder = placeholder;
        FragmentSource = fragmentSource;
    }

    /// <summary>The queue materials made with this shader start in.</summary>
    public int RenderQueue { get; }

    /// <summary>True for a known name that is drawn as the default program.</summary>
    public bool IsPlaceholder { get; }

    /// <summary>The program's GLSL 3.30 fragment stage, or null for the default program.</summary>
    public string? FragmentSource { get; }

    /// <summary>Whether the program can run where it is drawn (a program that does not build cannot); the default always can.</summary>
    public bool isSupported => FragmentSource is null || Graphics.Backend.IsSupported(this);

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

    /// <summary>
    /// Adds a shader with a program of its own (see the class notes for what the fragment stage
    /// receives). A name registered before is answered as it is when its program is the same.
    /// </summary>
    /// <exception cref="InvalidOperationException">The name is taken by another program.</exception>
    public static Shader Register(string name, string fragmentSource, int renderQueue)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(fragmentSource);
        if (s_shaders.TryGetValue(name, out var s))
        {
            if (string.Equals(s.FragmentSource, fragmentSource, StringComparison.Ordinal))
            {
                return s;
            }
            throw new InvalidOperationException($"The shader '{name}' exists with another program.");
        }
        s = new Shader(name, renderQueue, placeholder: false, fragmentSource);
        s_shaders[name] = s;
        return s;
    }

    // Shaders live for the process.
    internal override void DestroyNow()
    {
    }
}
