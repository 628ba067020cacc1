using Platform.Scripting;

namespace Platform.Engine;

/// <summary>
/// A scene node: a name, a place in the tree, an active flag, a layer, a transform and components.
/// Main thread only.
/// </summary>
[ScriptVisible]
public sealed partial class Node : EngineObject
{
    readonly List<Node> _children = new();
    readonly List<Component> _components = new();
    Node? _parent;
    bool _activeSelf = true;
    bool _activeInHierarchy;
    int _layer;

    /// <summary>Creates a root node in the active scene.</summary>
    public Node(string name = "Node") : this(name, World.ActiveScene)
    {
    }

    internal Node(string name, Scene scene) : base(name)
    {
        Scene = scene;
        scene.AddRoot(this);
        _activeInHierarchy = true;
        InitTransform();
    }

    public Scene Scene { get; private set; }

    public Node? Parent => _parent;

    public int ChildCount => _children.Count;

    public Node GetChild(int index) => _children[index];

    public IReadOnlyList<Node> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Position among its siblings (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get => _parent is null ? Scene.IndexOfRoot(this) : _parent._children.IndexOf(this);
        set
        {
            var list = _parent is null ? Scene.RootList : _parent._children;
            int current = list.IndexOf(this);
            list.RemoveAt(current);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Layer number, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Whether the node (a root) survives scene loads.</summary>
    public bool KeepAcrossLoads { get; private set; }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || !IsAlive)
        {
            return;
        }
        _activeSelf = active;
        bool parentActive = _parent is null || _parent._activeInHierarchy;
        UpdateActiveInHierarchy(parentActive && active);
    }

    /// <summary>Marks the node's root to survive scene loads, moving it out of its scene.</summary>
    public void MarkKeepAcrossLoads()
    {
        var root = this;
        while (root._parent is not null)
        {
            root = root._parent;
        }
        if (root.KeepAcrossLoads)
        {
            return;
        }
        root.KeepAcrossLoads = true;
        root.MoveToScene(World.KeptScene);
    }

    /// <summary>Sets the parent; keeps the world position, rotation and scale unless told otherwise.</summary>
    public void SetParent(Node? parent, bool keepWorld = true)
    {
        if (ReferenceEquals(parent, _parent) || !IsAlive)
        {
            return;
        }
        if (parent is not null)
        {
            if (!parent.IsAlive)
            {
                throw new InvalidOperationException("Cannot parent to a destroyed node.");
            }
            for (var p = parent; p is not null; p = p._parent)
            {
                if (ReferenceEquals(p, this))
                {
                    throw new InvalidOperationException("A node cannot become its own descendant.");
                }
            }
        }
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (_parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            _parent._children.Remove(this);
        }
        _parent = parent;
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
            if (!ReferenceEquals(parent.Scene, Scene))
            {
                SetSceneRecursive(parent.Scene);
            }
            KeepAcrossLoads = false;
        }

        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            SetLossyScale(worldScale);
        }
        MarkTransformDirty();
        bool parentActive = parent is null || parent._activeInHierarchy;
        UpdateActiveInHierarchy(parentActive && _activeSelf);
    }

    /// <summary>The direct child of that exact name, or null.</summary>
    public Node? FindChild(string name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            if (_children[i].Name == name)
            {
                return _children[i];
            }
        }
        return null;
    }

    /// <summary>Follows a "/"-separated path of child names, one level per segment.</summary>
    public Node? FindPath(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0)
            {
                continue;
            }
            node = node.FindChild(part);
            if (node is null)
            {
                return null;
            }
        }
        return node;
    }

    /// <summary>An active node of that exact name in any loaded scene, or null.</summary>
    public static Node? Find(string name) => World.FindActiveNode(name);

    public bool IsChildOf(Node ancestor)
    {
        for (var p = _parent; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, ancestor))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A deep copy of <paramref name="template"/> with references inside the tree pointed at the copy.
    /// The copy is active when the template is; its root is named after the template with "(Clone)".
    /// </summary>
    public static Node Instantiate(Node template, Node? parent = null, bool keepWorld = false) => Instancing.Instantiate(template, parent, keepWorld);

    // Components

    /// <summary>Adds a component; its creation hook runs inside this call when the node is active.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type} is not a component.", nameof(type));
        }
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        if (!IsAlive)
        {
            throw new InvalidOperationException("Cannot add a component to a destroyed node.");
        }
        c.Bind(this);
        _components.Add(c);
        if (_activeInHierarchy)
        {
            c.Activate();
        }
    }

    internal void Detach(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && _components[i].IsAlive)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>The first component of exactly that type (subclasses excluded), or null.</summary>
    public Component? GetComponentExact(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i].GetType() == type && _components[i].IsAlive)
            {
                return _components[i];
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (type.IsInstanceOfType(_components[i]) && _components[i].IsAlive)
            {
                return _components[i];
            }
        }
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && _components[i].IsAlive)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>Depth-first, this node first; inactive nodes are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || _activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null)
            {
                return own;
            }
        }
        for (int i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && _components[i].IsAlive)
            {
                list.Add(t);
            }
        }
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>This node's component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    // Activation

    void UpdateActiveInHierarchy(bool active)
    {
        if (_activeInHierarchy == active)
        {
            return;
        }
        _activeInHierarchy = active;
        // Components see their own node's change before the children's, as on activation order
        // in the tree: parents first.
        var snapshot = _components.ToArray();
        for (int i = 0; i < snapshot.Length; i++)
        {
            var c = snapshot[i];
            if (!c.IsAlive || !ReferenceEquals(c.Node, this))
            {
                continue;
            }
            if (active)
            {
                c.Activate();
            }
            else
            {
                c.Deactivate();
            }
            if (_activeInHierarchy != active)
            {
                // A hook flipped the node back; the newer state has already been applied.
                return;
            }
        }
        for (int i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            child.UpdateActiveInHierarchy(active && child._activeSelf);
        }
    }

    // Scenes

    internal void MoveToScene(Scene scene)
    {
        if (_parent is not null)
        {
            throw new InvalidOperationException("Only a root node moves between scenes.");
        }
        Scene.RemoveRoot(this);
        scene.AddRoot(this);
        SetSceneRecursive(scene);
    }

    void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].SetSceneRecursive(scene);
        }
    }

    // Destruction

    internal override void DestroyNow()
    {
        if (!IsAlive || IsBeingDestroyed)
        {
            return;
        }
        // Every hook runs while the whole subtree is still intact, so a destroy hook can reach
        // its node's other components; then the subtree is marked destroyed and cut loose. The
        // subtree is marked as being destroyed first: a hook that destroys its own node, a sibling
        // component or a descendant asks for what is already under way.
        MarkSubtreeBeingDestroyed();
        RunDisableHooks();
        RunDestroyHooks();
        if (!IsAlive)
        {
            // A hook destroyed an ancestor, whose destroy has taken this subtree with it.
            return;
        }
        if (_parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            _parent._children.Remove(this);
        }
        MarkSubtreeDestroyed();
    }

    void MarkSubtreeBeingDestroyed()
    {
        MarkBeingDestroyed();
        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].MarkBeingDestroyed();
        }
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkSubtreeBeingDestroyed();
        }
    }

    void RunDisableHooks()
    {
        if (_activeInHierarchy)
        {
            for (int i = 0; i < _components.Count; i++)
            {
                _components[i].Deactivate();
            }
        }
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            _children[i].RunDisableHooks();
        }
    }

    void RunDestroyHooks()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].RunDestroyHook();
        }
        // Children go last first.
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            _children[i].RunDestroyHooks();
        }
    }

    /// <summary>Marks the subtree destroyed without running any hook (the world it lived in is gone).</summary>
    internal void Abandon() => MarkSubtreeDestroyed();

    void MarkSubtreeDestroyed()
    {
        _activeInHierarchy = false;
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            _children[i].MarkSubtreeDestroyed();
        }
        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].MarkDestroyed();
        }
        MarkDestroyed();
    }
}
