namespace Solvane.SDK;

/// <summary>One pair of the service configuration.</summary>
public sealed class KeyValData
{
    public string key { get; set; } = string.Empty;

    public string val { get; set; } = string.Empty;
}
