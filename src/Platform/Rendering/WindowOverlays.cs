namespace Platform.Rendering;

/// <summary>
/// The platform's overlays, drawn last in each drawn frame by whoever draws the window. A modal
/// one keeps the UI's input dispatch from seeing the pointer and the keys. Overlays may be added
/// from any thread; drawing and <see cref="IsModalOpen"/> are main-thread only.
/// </summary>
public static class WindowOverlays
{
    static readonly object s_gate = new();
    static IWindowOverlay[] s_overlays = [];

    public static void Add(IWindowOverlay overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        lock (s_gate)
        {
            if (Array.IndexOf(s_overlays, overlay) < 0)
            {
                s_overlays = [.. s_overlays, overlay];
            }
        }
    }

    public static void Remove(IWindowOverlay overlay)
    {
        lock (s_gate)
        {
            int at = Array.IndexOf(s_overlays, overlay);
            if (at >= 0)
            {
                var list = new List<IWindowOverlay>(s_overlays);
                list.RemoveAt(at);
                s_overlays = list.ToArray();
            }
        }
    }

    /// <summary>Whether a modal overlay shows now.</summary>
    public static bool IsModalOpen
    {
        get
        {
            var overlays = Volatile.Read(ref s_overlays);
            for (int i = 0; i < overlays.Length; i++)
            {
                if (overlays[i].IsModal)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Draws every overlay in the order they were added; the window's drawing calls this last.</summary>
    public static void Draw(IWindow window)
    {
        var overlays = Volatile.Read(ref s_overlays);
        for (int i = 0; i < overlays.Length; i++)
        {
            try
            {
                overlays[i].DrawOverlay(window);
            }
            catch (Exception e)
            {
                Engine.EngineLog.Exception(e);
            }
        }
    }
}
