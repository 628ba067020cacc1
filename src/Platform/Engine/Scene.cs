namespace Platform.Engine;

/// <summary>A named set of root nodes.</summary>
public sealed class Scene
{
    readonly List<Node> _roots = new();

    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<Node> Roots => _roots;

    internal List<Node> RootList => _roots;

    internal void AddRoot(Node node) => _roots.Add(node);

    internal void RemoveRoot(Node node) => _roots.Remove(node);

    internal int IndexOfRoot(Node node) => _roots.IndexOf(node);

    public override string ToString() => Name;
}
