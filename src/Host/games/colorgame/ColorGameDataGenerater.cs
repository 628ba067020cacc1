using Host.App;

namespace Host.Games.ColorGame;

/// <summary>The Color Game's background roll recorder. Its recording arrives with the Color Game; the script host already listens for its result.</summary>
public sealed class ColorGameDataGenerater
{
    /// <summary>Raised with "OnGetColorGameData" and the recorded roll.</summary>
    public static event ZentiroDelegates.ObjectDelegate? onColorDataGenerate;

    internal static void RaiseColorDataGenerate(object roll) => onColorDataGenerate?.Invoke("OnGetColorGameData", roll);
}
