using System.Collections;

namespace Platform.Engine;

/// <summary>
/// Named scenes. A scene's content comes from the builder registered under its name. Loading a scene
/// replaces the loaded ones (their nodes are destroyed, nodes kept across loads survive); an additive
/// load adds it beside them. A load asked for during a frame happens at the end of that frame. An
/// asynchronous load first runs the scene's preparation, one step a frame (<see cref="SceneLoadOperation"/>).
/// </summary>
public static class SceneManager
{
    static readonly Dictionary<string, Action<Scene>> s_builders = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Func<IEnumerator>> s_preparations = new(StringComparer.Ordinal);

    public static Scene ActiveScene => World.ActiveScene;

    public static IReadOnlyList<Scene> LoadedScenes => World.Loaded;

    /// <summary>Raised after a scene has been loaded and built.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static void Register(string name, Action<Scene> builder)
    {
        s_builders[name] = builder;
        s_preparations.Remove(name);
    }

    /// <summary>
    /// A scene with a preparation: the work an asynchronous load does over frames before the scene
    /// can be built (each step of the routine is one frame; a float it yields is its fraction done).
    /// </summary>
    public static void Register(string name, Action<Scene> builder, Func<IEnumerator> preparation)
    {
        ArgumentNullException.ThrowIfNull(preparation);
        s_builders[name] = builder;
        s_preparations[name] = preparation;
    }

    public static bool IsRegistered(string name) => s_builders.ContainsKey(name);

    public static Scene? GetScene(string name)
    {
        for (int i = 0; i < World.Loaded.Count; i++)
        {
            if (World.Loaded[i].Name == name)
            {
                return World.Loaded[i];
            }
        }
        return null;
    }

    public static void LoadScene(string name, bool additive = false)
    {
        if (!s_builders.ContainsKey(name))
        {
            EngineLog.Error($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return;
        }
        if (World.InFrame)
        {
            World.QueueSceneLoad(name, additive);
            return;
        }
        LoadNow(name, additive);
    }

    /// <summary>Starts loading a scene over frames; null (logged) when it has not been registered.</summary>
    public static SceneLoadOperation? LoadSceneAsync(string name, bool additive = false)
    {
        if (!s_builders.ContainsKey(name))
        {
            EngineLog.Error($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return null;
        }
        var preparation = s_preparations.TryGetValue(name, out var prepare) ? prepare() : null;
        var operation = new SceneLoadOperation(name, additive, preparation);
        World.QueueAsyncLoad(operation);
        return operation;
    }

    internal static void LoadNow(string name, bool additive)
    {
        if (!additive)
        {
            var old = World.Loaded.ToArray();
            foreach (var scene in old)
            {
                var roots = scene.RootList.ToArray();
                for (int i = roots.Length - 1; i >= 0; i--)
                {
                    EngineObject.DestroyImmediate(roots[i]);
                }
                scene.IsLoaded = false;
                World.Loaded.Remove(scene);
            }
        }
        var previousActive = World.ActiveScene;
        var created = new Scene(name) { IsLoaded = true };
        World.Loaded.Add(created);
        World.ActiveScene = created;
        try
        {
            s_builders[name](created);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
        finally
        {
            World.ActiveScene = additive && previousActive.IsLoaded ? previousActive : created;
        }
        var loaded = SceneLoaded;
        if (loaded is null)
        {
            return;
        }
        // One handler's failure must not keep the scene from the others.
        foreach (var handler in loaded.GetInvocationList())
        {
            try
            {
                ((Action<Scene>)handler)(created);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    internal static void Reset()
    {
        s_builders.Clear();
        s_preparations.Clear();
        SceneLoaded = null;
    }
}
