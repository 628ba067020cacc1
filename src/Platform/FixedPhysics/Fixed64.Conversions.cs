namespace Platform.FixedPhysics;

// The routes between engine numbers and Q32.32. Which route a number takes is part of every stored
// shot path: the same float gives different raw values by the direct and the decimal route
// (0.35f gives 1503238528 directly and 1503238553 through its 7-digit decimal). Each route below
// is bit-exact as written; keep the float product in single precision, the truncations toward
// zero, the rounding to the nearest even float, and the exact integer last step of the decimal
// route. These run when numbers cross into or out of the physics, never inside a step.
public readonly partial struct Fixed64
{
    const float TwoPow32Float = 4294967296f;
    const double TwoPow32Double = 4294967296.0;
    const float TwoPowMinus32Float = 2.3283064365386963e-10f;
    const double TwoPowMinus32Double = 2.3283064365386963e-10;

    // Exact up to 1e22; from 1e23 on each entry is the nearest double, as the rounding expects.
    static readonly double[] s_doublePowersOfTen =
    [
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14,
        1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22, 1e23, 1e24, 1e25, 1e26, 1e27, 1e28,
    ];

    static readonly UInt128[] s_integerPowersOfTen = MakeIntegerPowersOfTen();

    static UInt128[] MakeIntegerPowersOfTen()
    {
        var table = new UInt128[39];
        table[0] = UInt128.One;
        for (int i = 1; i < table.Length; i++)
        {
            table[i] = table[i - 1] * 10;
        }
        return table;
    }

    /// <summary>The direct route from a float: the single-precision product f × 2^32 (exact), truncated toward zero.</summary>
    public static Fixed64 FromFloatDirect(float f) => new((long)(f * TwoPow32Float));

    /// <summary>The direct route from a double: the double product d × 2^32, truncated toward zero.</summary>
    public static Fixed64 FromDoubleDirect(double d) => new((long)(d * TwoPow32Double));

    /// <summary>
    /// The decimal route from a float: f rounded to a decimal of at most 7 significant digits
    /// (half to even on the scaled double), then that decimal × 2^32 exactly, truncated toward zero.
    /// </summary>
    public static Fixed64 FromFloatDecimal(float f)
    {
        int bits = BitConverter.SingleToInt32Bits(f);
        int exponent = ((bits >> 23) & 0xFF) - 126;
        if (exponent < -94)
        {
            return Zero;
        }
        int power = 6 - ((exponent * 19728) >> 16);
        float magnitude = Math.Abs(f);
        double scaled = magnitude;
        if (power >= 0)
        {
            if (power > 28)
            {
                power = 28;
            }
            scaled *= s_doublePowersOfTen[power];
        }
        else if (power != -1 || magnitude >= 1e7f)
        {
            // Magnitudes this large leave the Q32.32 range whatever the digits; the cap only keeps the table in bounds.
            scaled /= s_doublePowersOfTen[Math.Min(-power, 28)];
        }
        else
        {
            power = 0;
        }
        if (scaled < 1e6 && power < 28)
        {
            scaled *= 10;
            power++;
        }
        int digits = (int)scaled;
        double rest = scaled - digits;
        if (rest > 0.5 || (rest == 0.5 && (digits & 1) != 0))
        {
            digits++;
        }
        return FromDecimalDigits((ulong)digits, power, bits < 0);
    }

    /// <summary>The decimal route from a double: as for a float, with 15 significant digits.</summary>
    public static Fixed64 FromDoubleDecimal(double d)
    {
        long bits = BitConverter.DoubleToInt64Bits(d);
        int exponent = (int)((bits >> 52) & 0x7FF) - 1022;
        if (exponent < -94)
        {
            return Zero;
        }
        int power = 14 - ((exponent * 19728) >> 16);
        double magnitude = Math.Abs(d);
        double scaled = magnitude;
        if (power >= 0)
        {
            if (power > 28)
            {
                power = 28;
            }
            scaled *= s_doublePowersOfTen[power];
        }
        else if (power != -1 || magnitude >= 1e15)
        {
            scaled /= s_doublePowersOfTen[Math.Min(-power, 28)];
        }
        else
        {
            power = 0;
        }
        if (scaled < 1e14 && power < 28)
        {
            scaled *= 10;
            power++;
        }
        long digits = (long)scaled;
        double rest = scaled - digits;
        if (rest > 0.5 || (rest == 0.5 && (digits & 1) != 0))
        {
            digits++;
        }
        return FromDecimalDigits((ulong)digits, power, bits < 0);
    }

    /// <summary>A decimal value exactly: trunc(v × 2^32), so 0.016m gives 68719476 and 0.1m gives 429496729.</summary>
    public static Fixed64 FromDecimal(decimal value)
    {
        Span<int> parts = stackalloc int[4];
        decimal.GetBits(value, parts);
        int scale = (parts[3] >> 16) & 0xFF;
        UInt128 mantissa = ((UInt128)(uint)parts[2] << 64) | ((UInt128)(uint)parts[1] << 32) | (uint)parts[0];
        // The mantissa is below 2^96, so mantissa × 2^32 fits in 128 bits.
        UInt128 magnitude = (mantissa << FractionBits) / s_integerPowersOfTen[scale];
        long raw = (long)(ulong)magnitude;
        return new(value < 0 ? unchecked(-raw) : raw);
    }

    // sign × digits × 10^-power × 2^32, truncated toward zero, in exact integers.
    static Fixed64 FromDecimalDigits(ulong digits, int power, bool negative)
    {
        if (digits == 0)
        {
            return Zero;
        }
        UInt128 magnitude = power >= 0
            ? ((UInt128)digits << FractionBits) / s_integerPowersOfTen[power]
            : ((UInt128)digits * s_integerPowersOfTen[Math.Min(-power, 38)]) << FractionBits;
        long raw = (long)(ulong)magnitude;
        return new(negative ? unchecked(-raw) : raw);
    }

    /// <summary>Back to float: the raw value rounded to the nearest float (ties to even), then scaled by 2^-32.</summary>
    public float ToFloat() => (float)RawValue * TwoPowMinus32Float;

    /// <summary>Back to double: the raw value rounded to the nearest double, then scaled by 2^-32.</summary>
    public double ToDouble() => (double)RawValue * TwoPowMinus32Double;
}
