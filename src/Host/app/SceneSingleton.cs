using Platform.Engine;
using Platform.Scripting;

namespace Host.App;

/// <summary>
/// Base of the scene components of which one may exist. <see cref="Instance"/> answers the registered
/// one, else an active one found in the loaded scenes, else a new one on a new node named after the
/// type. A second instance removes its own node as it is created. The node survives scene loads.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>
{
    static T? s_instance;

    public static T Instance
    {
        get
        {
            if (!EngineObject.IsNone(s_instance))
            {
                return s_instance!;
            }
            var found = Objects.FindActive<T>();
            if (found is not null)
            {
                s_instance = found;
                return found;
            }
            var node = new Node(typeof(T).FullName ?? typeof(T).Name);
            // Adding the component runs its creation step, which registers it and initialises it.
            var created = (T)node.AddComponent(typeof(T));
            s_instance = created;
            node.MarkKeepAcrossLoads();
            return created;
        }
    }

    public static bool IsValid => !EngineObject.IsNone(s_instance);

    /// <summary>The subclass's own set-up, run once by the creation step of the registered instance.</summary>
    public abstract void Initialize();

    /// <summary>Creation step: a duplicate destroys its whole node; otherwise this becomes the instance.</summary>
    public virtual void OnCreated()
    {
        if (!EngineObject.IsNone(s_instance) && !ReferenceEquals(s_instance, this))
        {
            EngineObject.Destroy(Node);
            return;
        }
        s_instance = (T)this;
        Initialize();
        Node.MarkKeepAcrossLoads();
    }

    /// <summary>App-quit step.</summary>
    public virtual void OnAppQuit()
    {
        s_instance = null;
    }

    /// <summary>Destruction step: only the registered instance clears the registration. Scripts reach the creation and quit steps, not this one.</summary>
    [ScriptHidden]
    public virtual void OnDestroyed()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    protected sealed override void Awake() => OnCreated();

    protected sealed override void OnApplicationQuit() => OnAppQuit();

    protected sealed override void OnDestroy() => OnDestroyed();
}
