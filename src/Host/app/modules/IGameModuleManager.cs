namespace Norvale;

public interface IGameModuleManager
{
    bool AddModule(IGameModule module);

    void RemoveModule(string name);

    void RemoveAllModules();

    IGameModule? FindModule(string name);

    bool HasModule(string name);

    int ModuleCount();
}
