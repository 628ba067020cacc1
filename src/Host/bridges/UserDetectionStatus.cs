namespace Host.Bridges;

/// <summary>Apple's judgement of whether a signed-in account belongs to a real person.</summary>
public enum UserDetectionStatus
{
    LikelyReal = 0,
    Unknown = 1,
    Unsupported = 2,
}
