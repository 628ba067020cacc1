using Host.Games.Cockfight;
using Platform.Audio;
using Platform.Engine;
using Platform.Widgets;

namespace Host.Tests.Games.Cockfight;

/// <summary>
/// The sample's cockfight templates and sounds read straight from the repository's content source,
/// standing in for the content facade: templates are parsed once and instanced as the facade does
/// (named without "(Clone)", active, under the parent at local position 0 and scale 1). Tests may
/// add templates of their own. Records every load.
/// </summary>
internal sealed class SampleFightContent : IFightContent
{
    readonly Dictionary<string, Node> _templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    public static string Repository { get; } = RepositoryRoot.Path;

    public static string SampleFolder => Path.Combine(Repository, "content", "sample");

    public List<string> Loads { get; } = new();

    public void Add(string path, string json) => _templates[path] = ViewTemplates.Parse(json, Path.GetFileNameWithoutExtension(path));

    public Node Template(string path)
    {
        if (!_templates.TryGetValue(path, out var template))
        {
            var file = Path.Combine(SampleFolder, path);
            if (!File.Exists(file))
            {
                throw new InvalidOperationException($"The content holds no view at {path}.");
            }
            template = ViewTemplates.Parse(File.ReadAllText(file), Path.GetFileNameWithoutExtension(path));
            _templates[path] = template;
        }
        return template;
    }

    public Node LoadAndInstance(string path, Node parent)
    {
        Loads.Add(path);
        var copy = Node.Instantiate(Template(path));
        copy.Name = copy.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal);
        copy.SetActive(true);
        copy.SetParent(parent);
        copy.LocalPosition = System.Numerics.Vector3.Zero;
        copy.LocalScale = System.Numerics.Vector3.One;
        return copy;
    }

    public AudioClip? LoadAudioClip(string path)
    {
        Loads.Add(path);
        if (_clips.TryGetValue(path, out var clip))
        {
            return clip;
        }
        var file = Path.Combine(SampleFolder, path);
        if (!File.Exists(file))
        {
            return null;
        }
        clip = AudioClip.FromEncoded(Path.GetFileNameWithoutExtension(file), Path.GetExtension(file), File.ReadAllBytes(file));
        _clips[path] = clip;
        return clip;
    }
}
