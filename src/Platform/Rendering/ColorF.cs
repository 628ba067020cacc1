using Platform.Scripting;

namespace Platform.Rendering;

/// <summary>A colour with float channels, 0 to 1, straight alpha: what widgets and materials hold.</summary>
[ScriptVisible("Color")]
public struct ColorF : IEquatable<ColorF>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public ColorF(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static ColorF White => new(1f, 1f, 1f, 1f);

    public static ColorF Black => new(0f, 0f, 0f, 1f);

    public static ColorF Clear => new(0f, 0f, 0f, 0f);

    public static ColorF operator *(ColorF x, ColorF y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public static bool operator ==(ColorF x, ColorF y) => x.Equals(y);

    public static bool operator !=(ColorF x, ColorF y) => !x.Equals(y);

    /// <summary>Bytes for drawing, each channel clamped to 0..1 first.</summary>
    public readonly ColorRgba ToRgba() => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public static ColorF FromRgba(ColorRgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public static ColorF Lerp(ColorF x, ColorF y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    public readonly bool Equals(ColorF other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is ColorF c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";

    static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
