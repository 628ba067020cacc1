namespace NLuaReference;

public sealed class Adder
{
    public double Total;

    public double Add(double a, double b)
    {
        double sum = a + b;
        Total += sum;
        return sum;
    }
}
