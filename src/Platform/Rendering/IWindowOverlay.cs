namespace Platform.Rendering;

/// <summary>Something the platform draws over the app's own picture, such as a device dialog.</summary>
public interface IWindowOverlay
{
    /// <summary>Whether it takes the pointer and the keys from the UI beneath while it shows. Read on the main thread.</summary>
    bool IsModal { get; }

    /// <summary>Draws it and reads this frame's input; called in the drawing phase, after the views and the app's own overlays.</summary>
    void DrawOverlay(IWindow window);
}
