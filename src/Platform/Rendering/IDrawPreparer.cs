namespace Platform.Rendering;

/// <summary>Runs once at the start of each draw-list build, before any camera collects (the UI numbers its panels' queues here).</summary>
public interface IDrawPreparer
{
    void PrepareDraw(int screenWidth, int screenHeight);
}
