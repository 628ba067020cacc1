namespace Platform.Engine;

/// <summary>
/// The engine's process-wide state: loaded scenes, the hook lists, the start and destroy queues and
/// the routine scheduler. One world exists at a time; <see cref="EngineHost.Create"/> starts a fresh one.
/// </summary>
internal static class World
{
    public static IClock Clock = new SystemClock();
    public static double ClockOrigin;
    public static int FrameCount;
    public static bool InFrame;

    public static readonly List<Scene> Loaded = new();
    public static Scene ActiveScene = NewScene("Untitled");
    public static Scene KeptScene = new("KeepAcrossLoads") { IsLoaded = true };

    public static readonly HookList UpdateHooks = new(HookKind.Update);
    public static readonly HookList LateUpdateHooks = new(HookKind.LateUpdate);
    public static readonly HookList FixedUpdateHooks = new(HookKind.FixedUpdate);
    public static readonly HookList BeforeDrawHooks = new(HookKind.BeforeDraw);
    public static readonly RoutineScheduler Routines = new();

    static readonly List<Behaviour> s_startQueue = new();
    static readonly List<EngineObject> s_destroyQueue = new();
    static readonly List<(EngineObject Target, double Due)> s_timedDestroys = new();
    static readonly List<(string Name, bool Additive)> s_sceneLoads = new();
    static readonly List<SceneLoadOperation> s_asyncLoads = new();

    static Scene NewScene(string name)
    {
        var scene = new Scene(name) { IsLoaded = true };
        Loaded.Add(scene);
        return scene;
    }

    public static void Reset(IClock clock)
    {
        // Tear the old world down without running its hooks: a new engine starts from nothing, and
        // whatever still points at an old object reads it as destroyed.
        foreach (var scene in SearchScenes())
        {
            foreach (var root in scene.RootList)
            {
                root.Abandon();
            }
        }
        UpdateHooks.Clear();
        LateUpdateHooks.Clear();
        FixedUpdateHooks.Clear();
        BeforeDrawHooks.Clear();
        Routines.Clear();
        s_startQueue.Clear();
        s_destroyQueue.Clear();
        s_timedDestroys.Clear();
        s_sceneLoads.Clear();
        s_asyncLoads.Clear();
        foreach (var scene in Loaded)
        {
            scene.IsLoaded = false;
        }
        Loaded.Clear();
        KeptScene.IsLoaded = false;
        Clock = clock;
        ClockOrigin = clock.Now;
        FrameCount = 0;
        InFrame = false;
        ActiveScene = NewScene("Untitled");
        KeptScene = new Scene("KeepAcrossLoads") { IsLoaded = true };
        Time.Reset();
        SceneManager.Reset();
        Physics.PhysicsWorld.Reset();
    }

    public static void Register(Behaviour b)
    {
        var hooks = ExecutionOrder.HooksOf(b.GetType());
        if ((hooks & HookKind.Update) != 0) { UpdateHooks.Add(b); }
        if ((hooks & HookKind.LateUpdate) != 0) { LateUpdateHooks.Add(b); }
        if ((hooks & HookKind.FixedUpdate) != 0) { FixedUpdateHooks.Add(b); }
        if ((hooks & HookKind.BeforeDraw) != 0) { BeforeDrawHooks.Add(b); }
    }

    public static void Unregister(Behaviour b)
    {
        var hooks = ExecutionOrder.HooksOf(b.GetType());
        if ((hooks & HookKind.Update) != 0) { UpdateHooks.Remove(b); }
        if ((hooks & HookKind.LateUpdate) != 0) { LateUpdateHooks.Remove(b); }
        if ((hooks & HookKind.FixedUpdate) != 0) { FixedUpdateHooks.Remove(b); }
        if ((hooks & HookKind.BeforeDraw) != 0) { BeforeDrawHooks.Remove(b); }
    }

    public static void QueueStart(Behaviour b) => s_startQueue.Add(b);

    /// <summary>Runs the owed start hooks, including those of behaviours enabled by other start hooks.</summary>
    public static void RunStarts()
    {
        for (int i = 0; i < s_startQueue.Count; i++)
        {
            s_startQueue[i].RunStart();
        }
        s_startQueue.Clear();
    }

    public static void QueueDestroy(EngineObject o)
    {
        if (!InFrame)
        {
            o.DestroyNow();
            return;
        }
        s_destroyQueue.Add(o);
    }

    /// <summary>A destroy that waits until the scaled time since start reaches <paramref name="due"/>.</summary>
    public static void QueueTimedDestroy(EngineObject o, double due) => s_timedDestroys.Add((o, due));

    public static void QueueSceneLoad(string name, bool additive) => s_sceneLoads.Add((name, additive));

    public static void QueueAsyncLoad(SceneLoadOperation operation) => s_asyncLoads.Add(operation);

    /// <summary>
    /// The deferred destroys and scene loads of the frame, in the order they were asked for, then
    /// one step of each asynchronous load (a scene they build may start others: those step next frame).
    /// </summary>
    public static void FlushDeferred()
    {
        // Timed destroys that are due join this frame's destroys, in the order they were asked for.
        for (int i = 0; i < s_timedDestroys.Count; i++)
        {
            var (target, due) = s_timedDestroys[i];
            if (!target.IsAlive || Time.TimeSinceStart >= due)
            {
                s_timedDestroys.RemoveAt(i);
                i--;
                if (target.IsAlive)
                {
                    s_destroyQueue.Add(target);
                }
            }
        }
        for (int i = 0; i < s_destroyQueue.Count; i++)
        {
            s_destroyQueue[i].DestroyNow();
        }
        s_destroyQueue.Clear();
        if (s_sceneLoads.Count > 0)
        {
            var loads = s_sceneLoads.ToArray();
            s_sceneLoads.Clear();
            foreach (var (name, additive) in loads)
            {
                SceneManager.LoadNow(name, additive);
            }
        }
        int pending = s_asyncLoads.Count;
        for (int i = 0; i < pending && i < s_asyncLoads.Count; i++)
        {
            if (s_asyncLoads[i].Step())
            {
                s_asyncLoads.RemoveAt(i);
                i--;
                pending--;
            }
        }
    }

    /// <summary>Calls a hook, logging (not throwing) what it throws.</summary>
    public static void Invoke(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    /// <summary>Loaded scenes and then the kept nodes, which is the order every search uses.</summary>
    public static IEnumerable<Scene> SearchScenes()
    {
        for (int i = 0; i < Loaded.Count; i++)
        {
            yield return Loaded[i];
        }
        yield return KeptScene;
    }

    public static Node? FindActiveNode(string name)
    {
        foreach (var scene in SearchScenes())
        {
            foreach (var root in scene.RootList)
            {
                var found = FindActive(root, name);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    static Node? FindActive(Node node, string name)
    {
        if (!node.ActiveInHierarchy || !node.IsAlive)
        {
            return null;
        }
        if (node.Name == name)
        {
            return node;
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            var found = FindActive(node.GetChild(i), name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every live node of the loaded scenes and the kept ones, parents before children.</summary>
    public static List<Node> AllNodes()
    {
        var list = new List<Node>();
        foreach (var scene in SearchScenes())
        {
            foreach (var root in scene.RootList.ToArray())
            {
                Collect(root, list);
            }
        }
        return list;
    }

    static void Collect(Node node, List<Node> list)
    {
        if (!node.IsAlive)
        {
            return;
        }
        list.Add(node);
        for (int i = 0; i < node.ChildCount; i++)
        {
            Collect(node.GetChild(i), list);
        }
    }
}
