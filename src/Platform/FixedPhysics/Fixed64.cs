using System.Runtime.CompilerServices;

namespace Platform.FixedPhysics;

// Q32.32 arithmetic. Stored shot paths replay only while every rounding here stays exactly as it
// is: do not change the product's floor, the quotient's truncation, the square root's floor, the
// wrap on overflow, or the order of the terms that callers sum. No floating point may enter these
// operators; the float and double routes live in Fixed64.Conversions.cs and are never used inside
// a physics step.

/// <summary>
/// A signed Q32.32 fixed-point number: the raw 64-bit integer r stands for r / 2^32. Addition,
/// subtraction and negation wrap in 64 bits; the product is floor(a·b / 2^32) and the quotient is
/// (a·2^32) / b truncated toward zero, both wrapping in 64 bits.
/// </summary>
public readonly partial struct Fixed64 : IEquatable<Fixed64>, IComparable<Fixed64>
{
    /// <summary>The number of fraction bits.</summary>
    public const int FractionBits = 32;

    const long OneRaw = 1L << FractionBits;

    /// <summary>The raw value r (the number is r / 2^32).</summary>
    public readonly long RawValue;

    Fixed64(long raw) => RawValue = raw;

    public static readonly Fixed64 Zero = default;

    public static readonly Fixed64 One = new(OneRaw);

    public static readonly Fixed64 Half = new(OneRaw >> 1);

    public static readonly Fixed64 Two = new(OneRaw << 1);

    public static readonly Fixed64 MaxValue = new(long.MaxValue);

    public static readonly Fixed64 MinValue = new(long.MinValue);

    /// <summary>The smallest positive value, 2^-32.</summary>
    public static readonly Fixed64 Epsilon = new(1);

    /// <summary>The number whose raw value is <paramref name="raw"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed64 FromRaw(long raw) => new(raw);

    /// <summary>An integer n, exactly: r = n × 2^32.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed64 FromInt(int n) => new((long)n << FractionBits);

    public static implicit operator Fixed64(int n) => FromInt(n);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed64 operator +(Fixed64 a, Fixed64 b) => new(unchecked(a.RawValue + b.RawValue));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed64 operator -(Fixed64 a, Fixed64 b) => new(unchecked(a.RawValue - b.RawValue));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed64 operator -(Fixed64 a) => new(unchecked(-a.RawValue));

    /// <summary>floor(a·b / 2^32), wrapping in 64 bits: bits 32 to 95 of the exact 128-bit product.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed64 operator *(Fixed64 a, Fixed64 b)
    {
        long high = Math.BigMul(a.RawValue, b.RawValue, out long low);
        return new((long)(((ulong)high << 32) | ((ulong)low >> 32)));
    }

    /// <summary>A fixed-point number times an integer, exactly (wrapping in 64 bits).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed64 operator *(Fixed64 a, int n) => new(unchecked(a.RawValue * n));

    /// <summary>(a·2^32) / b truncated toward zero, wrapping in 64 bits; a zero divisor throws.</summary>
    public static Fixed64 operator /(Fixed64 a, Fixed64 b)
    {
        long divisor = b.RawValue;
        if (divisor == 0)
        {
            throw new DivideByZeroException("Fixed-point division by zero.");
        }
        long dividend = a.RawValue;
        // While a·2^32 fits in 64 bits the hardware division gives the same truncated quotient.
        if (dividend >= int.MinValue && dividend <= int.MaxValue)
        {
            long shifted = dividend << FractionBits;
            if (divisor == -1 && shifted == long.MinValue)
            {
                return new(long.MinValue);
            }
            return new(shifted / divisor);
        }
        return new((long)(((Int128)dividend << FractionBits) / divisor));
    }

    /// <summary>A fixed-point number divided by an integer, truncated toward zero.</summary>
    public static Fixed64 operator /(Fixed64 a, int n)
    {
        if (n == 0)
        {
            throw new DivideByZeroException("Fixed-point division by zero.");
        }
        if (n == -1)
        {
            return -a;
        }
        return new(a.RawValue / n);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed64 operator >>(Fixed64 a, int shift) => new(a.RawValue >> shift);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed64 operator <<(Fixed64 a, int shift) => new(a.RawValue << shift);

    public static bool operator ==(Fixed64 a, Fixed64 b) => a.RawValue == b.RawValue;

    public static bool operator !=(Fixed64 a, Fixed64 b) => a.RawValue != b.RawValue;

    public static bool operator <(Fixed64 a, Fixed64 b) => a.RawValue < b.RawValue;

    public static bool operator >(Fixed64 a, Fixed64 b) => a.RawValue > b.RawValue;

    public static bool operator <=(Fixed64 a, Fixed64 b) => a.RawValue <= b.RawValue;

    public static bool operator >=(Fixed64 a, Fixed64 b) => a.RawValue >= b.RawValue;

    public bool IsZero => RawValue == 0;

    public bool IsNegative => RawValue < 0;

    public int Sign => Math.Sign(RawValue);

    /// <summary>The absolute value; the most negative value stays as it is.</summary>
    public static Fixed64 Abs(Fixed64 a) => a.RawValue >= 0 ? a : new(unchecked(-a.RawValue));

    public static Fixed64 Min(Fixed64 a, Fixed64 b) => a.RawValue <= b.RawValue ? a : b;

    public static Fixed64 Max(Fixed64 a, Fixed64 b) => a.RawValue >= b.RawValue ? a : b;

    public static Fixed64 Clamp(Fixed64 value, Fixed64 min, Fixed64 max) => value.RawValue < min.RawValue ? min : value.RawValue > max.RawValue ? max : value;

    /// <summary>The product, saturating at <see cref="MaxValue"/> and <see cref="MinValue"/> instead of wrapping.</summary>
    public static Fixed64 SaturatingMultiply(Fixed64 a, Fixed64 b)
    {
        Int128 product = ((Int128)a.RawValue * b.RawValue) >> FractionBits;
        if (product > long.MaxValue)
        {
            return MaxValue;
        }
        if (product < long.MinValue)
        {
            return MinValue;
        }
        return new((long)product);
    }

    /// <summary>
    /// floor(√a) in Q32.32, that is floor(√(r·2^32)) on the raw value, computed bit by bit on
    /// integers. A negative argument throws.
    /// </summary>
    public static Fixed64 Sqrt(Fixed64 a)
    {
        long raw = a.RawValue;
        if (raw < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(a), "The square root of a negative number.");
        }
        if (raw == 0)
        {
            return Zero;
        }
        UInt128 n = (UInt128)(ulong)raw << FractionBits;
        // The root of a value below 2^96 is below 2^48; start at the highest power of four not above n.
        int bit = (127 - (int)UInt128.LeadingZeroCount(n)) & ~1;
        UInt128 place = UInt128.One << bit;
        UInt128 root = UInt128.Zero;
        while (place != UInt128.Zero)
        {
            UInt128 trial = root + place;
            if (n >= trial)
            {
                n -= trial;
                root = (root >> 1) + place;
            }
            else
            {
                root >>= 1;
            }
            place >>= 2;
        }
        return new((long)(ulong)root);
    }

    public bool Equals(Fixed64 other) => RawValue == other.RawValue;

    public override bool Equals(object? obj) => obj is Fixed64 other && RawValue == other.RawValue;

    public override int GetHashCode() => RawValue.GetHashCode();

    public int CompareTo(Fixed64 other) => RawValue.CompareTo(other.RawValue);

    /// <summary>The value as a decimal text (through double, for logs only).</summary>
    public override string ToString() => ToDouble().ToString("0.#########", System.Globalization.CultureInfo.InvariantCulture);
}
