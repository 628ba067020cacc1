using Platform.Scripting;

namespace Platform.Tests.Scripting.Fixtures;

[ScriptVisible]
public enum Shade
{
    Light = 1,
    Dark = 2,
}
