using System.Numerics;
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
        ulong magnitude = DivideMagnitude(UnsignedMagnitude(dividend), UnsignedMagnitude(divisor));
        bool negative = (dividend < 0) != (divisor < 0);
        return new(unchecked(negative ? -(long)magnitude : (long)magnitude));
    }

    // |v| as an unsigned number, so that the most negative value has one too.
    static ulong UnsignedMagnitude(long v) => v < 0 ? unchecked(0UL - (ulong)v) : (ulong)v;

    // floor(n·2^32 / d) modulo 2^64, by long division in 64-bit steps where the divisor allows
    // it (the same quotient the 128-bit division gives, only faster).
    static ulong DivideMagnitude(ulong n, ulong d)
    {
        ulong whole = n / d;
        ulong rest = n - whole * d;
        if (d <= uint.MaxValue)
        {
            return unchecked((whole << 32) + ((rest << 32) / d));
        }
        if (d < 1UL << 48)
        {
            ulong upper = (rest << 16) / d;
            rest = (rest << 16) - upper * d;
            ulong lower = (rest << 16) / d;
            return unchecked((whole << 32) + (upper << 16) + lower);
        }
        return (ulong)(((UInt128)n << FractionBits) / d);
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
    /// floor(√a) in Q32.32, that is floor(√(r·2^32)) on the raw value, in integers only. A negative
    /// argument throws.
    /// </summary>
    public static Fixed64 Sqrt(Fixed64 a)
    {
        long raw = a.RawValue;
        if (raw < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(a), "The square root of a negative number.");
        }
        ulong value = (ulong)raw;
        if (value < 1UL << 32)
        {
            return new((long)IntegerSqrt(value << FractionBits));
        }
        // √(r·2^32) = √r · 2^16: the root of r, then sixteen more binary digits, each fed two zero
        // bits; the remainder stays below 2·root + 1 < 2^50.
        ulong root = IntegerSqrt(value);
        ulong remainder = value - root * root;
        for (int i = 0; i < 16; i++)
        {
            remainder <<= 2;
            root <<= 1;
            ulong trial = (root << 1) | 1;
            if (remainder >= trial)
            {
                remainder -= trial;
                root |= 1;
            }
        }
        return new((long)root);
    }

    // floor(√n) by Newton's method from a power of two at or above the root: the iterates fall
    // until the floor is reached, then stop falling.
    static ulong IntegerSqrt(ulong n)
    {
        if (n < 2)
        {
            return n;
        }
        int bits = 64 - BitOperations.LeadingZeroCount(n);
        ulong x = 1UL << ((bits + 1) >> 1);
        while (true)
        {
            ulong y = (x + n / x) >> 1;
            if (y >= x)
            {
                return x;
            }
            x = y;
        }
    }

    public bool Equals(Fixed64 other) => RawValue == other.RawValue;

    public override bool Equals(object? obj) => obj is Fixed64 other && RawValue == other.RawValue;

    public override int GetHashCode() => RawValue.GetHashCode();

    public int CompareTo(Fixed64 other) => RawValue.CompareTo(other.RawValue);

    /// <summary>The value as a decimal text (through double, for logs only).</summary>
    public override string ToString() => ToDouble().ToString("0.#########", System.Globalization.CultureInfo.InvariantCulture);
}
