using Platform.Scripting;

namespace Host.Games.Slots;

/// <summary>Which way the symbols travel. Only <see cref="UpToDown"/> on a vertical reel completes a stop.</summary>
[ScriptVisible]
public enum SlotsDirection
{
    UpToDown = 0,
    DownToUp = 1,
    LeftToRight = 2,
    RightToLeft = 3,
}
