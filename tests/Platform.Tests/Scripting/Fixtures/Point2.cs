using Platform.Scripting;

namespace Platform.Tests.Scripting.Fixtures;

/// <summary>A script-visible struct: handles hold a boxed copy that its methods change in place.</summary>
[ScriptVisible]
public struct Point2
{
    public double X;
    public double Y;

    public Point2(double x, double y)
    {
        X = x;
        Y = y;
    }

    public readonly double Length() => Math.Sqrt(X * X + Y * Y);

    public void Scale(double factor)
    {
        X *= factor;
        Y *= factor;
    }

    public override readonly string ToString() => FormattableString.Invariant($"({X}, {Y})");
}
