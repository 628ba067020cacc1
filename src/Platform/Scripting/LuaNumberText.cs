using System.Globalization;

namespace Platform.Scripting;

/// <summary>
/// A Lua number as LuaJIT writes it ("%.14g": "0.1", "1e+15", "-0", "inf", "nan"). The host
/// formats numbers itself instead of asking the VM, because the VM's conversion allocates a
/// string, and an allocation made from host code may run a script finaliser.
/// </summary>
internal static class LuaNumberText
{
    const int Precision = 14;

    public static string Format(double value)
    {
        if (double.IsNaN(value))
        {
            return "nan";
        }
        if (double.IsInfinity(value))
        {
            return value > 0 ? "inf" : "-inf";
        }
        if (value == 0)
        {
            return double.IsNegative(value) ? "-0" : "0";
        }
        // "E13" rounds to the 14 significant digits %.14g keeps and gives the exponent after rounding.
        string e = value.ToString("E" + (Precision - 1), CultureInfo.InvariantCulture);
        bool negative = e[0] == '-';
        int start = negative ? 1 : 0;
        int mark = e.IndexOf('E', start);
        string digits = e[start].ToString() + e.Substring(start + 2, mark - start - 2);
        int exponent = int.Parse(e.AsSpan(mark + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        string text;
        if (exponent < -4 || exponent >= Precision)
        {
            string mantissa = TrimFraction(digits.Substring(0, 1) + "." + digits.Substring(1));
            string power = Math.Abs(exponent).ToString("00", CultureInfo.InvariantCulture);
            text = mantissa + (exponent < 0 ? "e-" : "e+") + power;
        }
        else if (exponent >= 0)
        {
            text = TrimFraction(digits.Substring(0, exponent + 1) + "." + digits.Substring(exponent + 1));
        }
        else
        {
            text = TrimFraction("0." + new string('0', -exponent - 1) + digits);
        }
        return negative ? "-" + text : text;
    }

    static string TrimFraction(string text)
    {
        int point = text.IndexOf('.');
        if (point < 0)
        {
            return text;
        }
        int end = text.Length;
        while (end > point + 1 && text[end - 1] == '0')
        {
            end--;
        }
        if (end == point + 1)
        {
            end = point;
        }
        return text.Substring(0, end);
    }
}
