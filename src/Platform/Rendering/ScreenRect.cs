namespace Platform.Rendering;

/// <summary>An axis-aligned rectangle in screen pixels from the top-left.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public ScreenRect Intersect(ScreenRect other)
    {
        float x = Math.Max(X, other.X);
        float y = Math.Max(Y, other.Y);
        float r = Math.Min(Right, other.Right);
        float b = Math.Min(Bottom, other.Bottom);
        return new ScreenRect(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
    }
}
