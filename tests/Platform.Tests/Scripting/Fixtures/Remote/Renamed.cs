using Platform.Scripting;

namespace Sample.Net;

[ScriptVisible("Custom.Place.Renamed")]
public sealed class Renamed
{
    public int Value => 42;
}
