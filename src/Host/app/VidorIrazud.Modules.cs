using Norvale;

namespace Host.App;

// The module registry.
public sealed partial class VidorIrazud
{
    public bool AddModule(IGameModule module)
    {
        if (modules.ContainsKey(module.Name))
        {
            Logger.Error(string.Format("VidorIrazud.AddModule Failed ,{0} always added", module.Name));
            return false;
        }
        modules.Add(module.Name, module);
        _moduleOrder.Add(module);
        return true;
    }

    public void RemoveModule(string name)
    {
        if (!modules.TryGetValue(name, out var module))
        {
            return;
        }
        module.OnRelease();
        modules.Remove(name);
        _moduleOrder.Remove(module);
    }

    /// <summary>Releases every module in registration order, then empties the registry. A failing release does not stop the others.</summary>
    public void RemoveAllModules()
    {
        var all = _moduleOrder.ToArray();
        foreach (var module in all)
        {
            try
            {
                module.OnRelease();
            }
            catch (Exception e)
            {
                Logger.Error("Module " + module.Name + " failed to release: " + e);
            }
        }
        _moduleOrder.Clear();
        modules.Clear();
    }

    public IGameModule? FindModule(string name) => modules.TryGetValue(name, out var m) ? m : null;

    /// <summary>The module under that exact name when it is a T; otherwise none.</summary>
    public T? FindModule<T>(string name) where T : class, IGameModule => FindModule(name) as T;

    public bool HasModule(string name) => modules.ContainsKey(name);

    public int ModuleCount() => modules.Count;

    /// <summary>
    /// Initialises every registered module in registration order; a module answering false is logged and
    /// the next one still runs. An error ends the loop and reaches the caller.
    /// </summary>
    internal void InitializeModules()
    {
        var all = _moduleOrder.ToArray();
        foreach (var module in all)
        {
            if (!module.Initialize(this))
            {
                Logger.Error("Error : GameModule(" + module.Name + ") Initialize false.");
            }
        }
    }

    /// <summary>Ticks every module in registration order (the run state's per-frame step).</summary>
    internal void UpdateModules(float deltaTime, float unscaledTime)
    {
        for (int i = 0; i < _moduleOrder.Count; i++)
        {
            _moduleOrder[i].OnUpdate(deltaTime, unscaledTime);
        }
    }
}
