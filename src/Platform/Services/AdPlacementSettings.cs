namespace Platform.Services;

/// <summary>
/// How the desktop ad client answers for one placement: whether a load fills ("fill") or fails
/// ("fail", with the code and message), after how many frames, and whether a show completes
/// ("complete"), fails ("fail") or starts and fails in its video ("videoFail"), shown for how many seconds.
/// </summary>
public sealed record AdPlacementSettings(string Load, string Code, string Message, int LoadFrames, string Show, double ShowSeconds)
{
    public static readonly AdPlacementSettings Default = new("fill", "4001", "No fill.", 1, "complete", 3);
}
