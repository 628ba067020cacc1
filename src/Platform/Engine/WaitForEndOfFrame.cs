namespace Platform.Engine;

/// <summary>Resumes after the frame has been drawn, as the frame's last phase.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
