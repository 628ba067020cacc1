namespace Platform.Rendering;

/// <summary>Well-known render queue numbers: lower queues draw first within a camera.</summary>
public static class RenderQueues
{
    public const int Background = 1000;

    public const int Geometry = 2000;

    /// <summary>Alpha-blended things, and where the UI panels start numbering their draw calls.</summary>
    public const int Transparent = 3000;

    public const int Overlay = 4000;
}
