namespace Norvale;

/// <summary>
/// The script host as <see cref="Tessera.Util.ClearMemory"/> reaches it: a full garbage collection
/// of the script VM. The module registered as "LuaModule" answers it.
/// </summary>
public interface IScriptGarbageCollector
{
    void LuaGC();
}
