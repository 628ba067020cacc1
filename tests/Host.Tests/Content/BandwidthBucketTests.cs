using Parcelio;

namespace Host.Tests.Content;

/// <summary>The shared token bucket, on a clock the test moves (ticks of a microsecond).</summary>
public sealed class BandwidthBucketTests
{
    const long TicksPerSecond = 1_000_000;
    const long MiB = 1 << 20;

    long _now;

    BandwidthBucket Bucket() => new(() => _now, TicksPerSecond);

    void Advance(TimeSpan time) => _now += (long)(time.TotalSeconds * TicksPerSecond);

    [Fact]
    public void A_fresh_bucket_lends_its_burst_and_charges_the_rest_at_the_rate()
    {
        var bucket = Bucket();
        long burst = (long)BandwidthBucket.Capacity(MiB);
        Assert.Equal(MiB / 64, burst);

        Assert.Equal(TimeSpan.Zero, bucket.Take(burst, MiB));
        Assert.Equal(TimeSpan.FromSeconds(0.5), bucket.Take(MiB / 2, MiB));
        // The next taker queues behind the debt.
        Assert.Equal(TimeSpan.FromSeconds(0.75), bucket.Take(MiB / 4, MiB));
    }

    [Fact]
    public void An_idle_bucket_banks_no_more_than_its_burst()
    {
        var bucket = Bucket();
        bucket.Take(1, MiB);
        Advance(TimeSpan.FromMinutes(5));

        Assert.Equal(TimeSpan.Zero, bucket.Take(MiB / 64 - 1, MiB));
        Assert.True(bucket.Take(4096, MiB) > TimeSpan.Zero);
    }

    [Fact]
    public void Bytes_taken_and_not_read_are_given_back()
    {
        var bucket = Bucket();
        bucket.Take(MiB / 64, MiB);
        Assert.True(bucket.Take(4096, MiB) > TimeSpan.Zero);

        bucket.Return(4096);

        Assert.True(bucket.Take(4096, MiB) > TimeSpan.Zero);
        bucket.Return(8192);
        Assert.Equal(TimeSpan.Zero, bucket.Take(4096, MiB));
    }

    /// <summary>
    /// Ten readers, each taking 4 KiB, waiting what it is told, then taking again, for twenty
    /// seconds: whatever their interleaving, the bytes they were allowed never pass the cap's bytes
    /// plus one burst, and they are not held below the cap either.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(16)]
    public void Readers_sharing_the_bucket_get_the_cap_together_and_no_more(int mebibytesPerSecond)
    {
        long rate = mebibytesPerSecond * MiB;
        var bucket = Bucket();
        var due = new long[10];
        long granted = 0;
        long end = 20 * TicksPerSecond;
        while (true)
        {
            int next = 0;
            for (int i = 1; i < due.Length; i++)
            {
                if (due[i] < due[next])
                {
                    next = i;
                }
            }
            if (due[next] >= end)
            {
                break;
            }
            _now = Math.Max(_now, due[next]);
            var wait = bucket.Take(4096, rate);
            // Bytes become usable when their wait is over.
            due[next] = _now + (long)Math.Ceiling(wait.TotalSeconds * TicksPerSecond);
            if (due[next] <= end)
            {
                granted += 4096;
            }
            Assert.True(granted <= rate * due[next] / (double)TicksPerSecond + BandwidthBucket.Capacity(rate) + 4096, "over the cap at " + due[next]);
        }

        double ratio = granted / (rate * 20.0);
        Assert.InRange(ratio, 0.99, 1.01);
    }
}
