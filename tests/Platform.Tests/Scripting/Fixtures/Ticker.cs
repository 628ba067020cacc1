using Platform.Engine;
using Platform.Scripting;

namespace Platform.Tests.Scripting.Fixtures;

/// <summary>A script-visible engine component; once destroyed, scripts must see it as gone.</summary>
[ScriptVisible]
public sealed class Ticker : Behaviour
{
    public int Ticks;

    public void Tick() => Ticks++;
}
