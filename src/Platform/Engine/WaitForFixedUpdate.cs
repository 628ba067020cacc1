namespace Platform.Engine;

/// <summary>Resumes right after the next fixed step (which may fall in a later frame).</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}
