using System.Numerics;
using Platform.FixedPhysics;

namespace Platform.Tests.FixedPhysics;

public sealed class Fixed64Tests
{
    const long One = 1L << 32;

    public static TheoryData<string, long, long> WorkedValues => new()
    {
        { "-9.81f direct", Fixed64.FromFloatDirect(-9.81f).RawValue, -42133630976 },
        { "0.35f decimal", Fixed64.FromFloatDecimal(0.35f).RawValue, 1503238553 },
        { "0.35f direct", Fixed64.FromFloatDirect(0.35f).RawValue, 1503238528 },
        { "135f decimal", Fixed64.FromFloatDecimal(135f).RawValue, 135 * One },
        { "20f direct", Fixed64.FromFloatDirect(20f).RawValue, 20 * One },
        { "20f decimal", Fixed64.FromFloatDecimal(20f).RawValue, 20 * One },
        { "20.0 double direct", Fixed64.FromDoubleDirect(20.0).RawValue, 20 * One },
        { "20.0 double decimal", Fixed64.FromDoubleDecimal(20.0).RawValue, 20 * One },
        { "-0f direct", Fixed64.FromFloatDirect(-0f).RawValue, 0 },
        { "-0f decimal", Fixed64.FromFloatDecimal(-0f).RawValue, 0 },
        { "-0.0 double decimal", Fixed64.FromDoubleDecimal(-0.0).RawValue, 0 },
        { "0.016 literal", Fixed64.FromDecimal(0.016m).RawValue, 68719476 },
        { "0.1 literal", Fixed64.FromDecimal(0.1m).RawValue, 429496729 },
        { "integer 100", Fixed64.FromInt(100).RawValue, 100 * One },
        { "integer -3", Fixed64.FromInt(-3).RawValue, -3 * One },
        { "-9.81 x 20", (Fixed64.FromRaw(-42133630976) * Fixed64.FromInt(20)).RawValue, -842672619520 },
        { "-9.81 x 135", (Fixed64.FromRaw(-42133630976) * Fixed64.FromFloatDecimal(135f)).RawValue, -5688040181760 },
        { "-9.81 x 50", (Fixed64.FromRaw(-42133630976) * Fixed64.FromFloatDecimal(50f)).RawValue, -2106681548800 },
    };

    [Theory]
    [MemberData(nameof(WorkedValues))]
    public void Worked_values_come_out_bit_for_bit(string what, long actual, long expected)
    {
        Assert.True(expected == actual, $"{what}: expected {expected}, got {actual}");
    }

    [Fact]
    public void Back_to_float_rounds_the_raw_value_first_then_scales()
    {
        Assert.Equal(MathF.Pow(2, -32), Fixed64.FromRaw(1).ToFloat());
        // Above 2^24 the low bits are lost: 2^25 + 1 rounds to 2^25.
        Assert.Equal(Fixed64.FromRaw(1L << 25).ToFloat(), Fixed64.FromRaw((1L << 25) + 1).ToFloat());
        // 2^60 + 2^36 + 1 is just above a tie for a float and rounds up; through a double it would
        // first lose the 1, land on the tie and round to even, down to 2^60.
        var raw = (1L << 60) + (1L << 36) + 1;
        Assert.Equal(((1L << 60) + (1L << 37)) * MathF.Pow(2, -32), Fixed64.FromRaw(raw).ToFloat());
        Assert.NotEqual((float)((double)raw * Math.Pow(2, -32)), Fixed64.FromRaw(raw).ToFloat());
    }

    [Fact]
    public void Back_to_double_rounds_to_the_nearest_double()
    {
        Assert.Equal(0.35, Fixed64.FromDecimal(0.35m).ToDouble(), 9);
        // 2^53 + 3 lies halfway between two doubles and goes to the even one, 2^53 + 4.
        Assert.Equal(((1L << 53) + 4) * Math.Pow(2, -32), Fixed64.FromRaw((1L << 53) + 3).ToDouble());
    }

    [Fact]
    public void The_decimal_route_agrees_with_an_independent_seven_and_fifteen_digit_rounding_on_a_million_values()
    {
        // The reference is the runtime's own decimal conversion followed by an exact big-integer
        // scale: a different implementation of the same rounding rule.
        var random = new Random(20_250_611);
        int floats = 0;
        int doubles = 0;
        while (floats < 1_000_000)
        {
            float f = floats % 2 == 0
                ? BitConverter.Int32BitsToSingle(random.Next() | (random.Next(2) << 31))
                : (float)((random.NextDouble() - 0.5) * Math.Pow(10, random.Next(-12, 9)));
            if (!float.IsFinite(f) || MathF.Abs(f) >= 2e9f)
            {
                continue;
            }
            Assert.True(ReferenceRaw((decimal)f) == Fixed64.FromFloatDecimal(f).RawValue, $"float {f:R}");
            floats++;
        }
        while (doubles < 1_000_000)
        {
            double d = doubles % 2 == 0
                ? BitConverter.Int64BitsToDouble(random.NextInt64() ^ (random.Next(2) == 0 ? 0 : long.MinValue))
                : (random.NextDouble() - 0.5) * Math.Pow(10, random.Next(-12, 9));
            if (!double.IsFinite(d) || Math.Abs(d) >= 2e9)
            {
                continue;
            }
            Assert.True(ReferenceRaw((decimal)d) == Fixed64.FromDoubleDecimal(d).RawValue, $"double {d:R}");
            doubles++;
        }
    }

    [Fact]
    public void The_product_is_the_floored_128_bit_product_wrapped_to_64_bits()
    {
        var random = new Random(7);
        for (int i = 0; i < 1_000_000; i++)
        {
            long a = Pick(random, i);
            long b = Pick(random, i >> 1);
            long expected = (long)(((Int128)a * b) >> 32);
            Assert.True(expected == (Fixed64.FromRaw(a) * Fixed64.FromRaw(b)).RawValue, $"{a} x {b}");
        }
        // Floor, not truncation: -1 raw times one half is -1 raw, not 0.
        Assert.Equal(-1, (Fixed64.FromRaw(-1) * Fixed64.Half).RawValue);
    }

    [Fact]
    public void The_quotient_is_truncated_toward_zero()
    {
        var random = new Random(11);
        for (int i = 0; i < 200_000; i++)
        {
            long a = Pick(random, i);
            long b = Pick(random, i + 1);
            if (b == 0)
            {
                continue;
            }
            long expected = (long)(((Int128)a << 32) / b);
            Assert.True(expected == (Fixed64.FromRaw(a) / Fixed64.FromRaw(b)).RawValue, $"{a} / {b}");
        }
        Assert.Equal(-1, (Fixed64.FromRaw(-3) / Fixed64.FromInt(2)).RawValue);
        Assert.Throws<DivideByZeroException>(() => Fixed64.One / Fixed64.Zero);
    }

    [Fact]
    public void The_square_root_is_the_floor_of_the_exact_root()
    {
        var random = new Random(13);
        for (int i = 0; i < 200_000; i++)
        {
            long a = i % 3 == 0 ? random.NextInt64(0, long.MaxValue) : random.NextInt64(0, 1L << (random.Next(1, 62)));
            ulong root = (ulong)Fixed64.Sqrt(Fixed64.FromRaw(a)).RawValue;
            var n = (UInt128)(ulong)a << 32;
            Assert.True((UInt128)root * root <= n && (UInt128)(root + 1) * (root + 1) > n, $"sqrt of raw {a}");
        }
        Assert.Equal(Fixed64.FromInt(3), Fixed64.Sqrt(Fixed64.FromInt(9)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Fixed64.Sqrt(-Fixed64.One));
    }

    [Fact]
    public void Addition_and_negation_wrap()
    {
        Assert.Equal(Fixed64.MinValue, Fixed64.MaxValue + Fixed64.Epsilon);
        Assert.Equal(Fixed64.MinValue, -Fixed64.MinValue);
    }

    // Mostly small raw values (the boards' range), sometimes any 64-bit value, so that the wrap is met.
    static long Pick(Random random, int i) => (i % 4) switch
    {
        0 => random.NextInt64(long.MinValue, long.MaxValue),
        1 => random.NextInt64(-(1L << 45), 1L << 45),
        2 => random.NextInt64(-(1L << 33), 1L << 33),
        _ => random.NextInt64(-(1L << 20), 1L << 20),
    };

    static long ReferenceRaw(decimal value)
    {
        int[] bits = decimal.GetBits(value);
        int scale = (bits[3] >> 16) & 0xFF;
        var mantissa = (new BigInteger((uint)bits[2]) << 64) | (new BigInteger((uint)bits[1]) << 32) | (uint)bits[0];
        var magnitude = (mantissa << 32) / BigInteger.Pow(10, scale);
        return (long)(value < 0 ? -magnitude : magnitude);
    }
}
