namespace Norvale;

/// <summary>
/// The script host as the root object reaches it for the pause notices: a call of a script function
/// by its dotted name. The module registered as "LuaModule" answers it.
/// </summary>
public interface IScriptNoticeSink
{
    void CallFunction(string funcName, List<object?> args);
}
