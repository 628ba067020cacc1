using Platform.Content;
using Platform.Engine;

namespace Platform.Tests.Content;

/// <summary>
/// Bundles that lie about their sizes, as a hostile server would send them: each is refused with
/// the bundle-format error, and refusing it costs little memory whatever it claims.
/// </summary>
public sealed class BundleBoundsTests : IDisposable
{
    // The most a refusal may allocate: the forged bundles are a few KB, the spaces index 16 MiB
    // of deflated text that is never inflated.
    const long SmallAllocation = 4 * 1024 * 1024;

    readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    static byte[] Forge(string how)
    {
        var a = "a"u8.ToArray();
        switch (how)
        {
            case "entries claim 2,000,000,000 bytes":
            {
                var bundle = ForgedBundles.Build(ForgedBundles.Index(("Assets/a.txt", 2_000_000_000), ("Assets/b.txt", 2_000_000_000)), ("Assets/a.txt", a), ("Assets/b.txt", a));
                ForgedBundles.ClaimLength(bundle, "Assets/a.txt", 2_000_000_000);
                return ForgedBundles.ClaimLength(bundle, "Assets/b.txt", 2_000_000_000);
            }
            case "an entry claims 100 MB stored in a few bytes":
                return ForgedBundles.ClaimLength(ForgedBundles.Build(ForgedBundles.Index(("Assets/a.txt", 100_000_000)), ("Assets/a.txt", a)), "Assets/a.txt", 100_000_000);
            case "an entry claims 3,000,000,000 bytes":
                return ForgedBundles.ClaimLength(ForgedBundles.Build(ForgedBundles.Index(("Assets/a.txt", 3_000_000_000)), ("Assets/a.txt", a)), "Assets/a.txt", 3_000_000_000);
            case "the index alone claims 3,000,000,000 bytes":
                return ForgedBundles.Build(ForgedBundles.Index(("Assets/a.txt", 3_000_000_000)), ("Assets/a.txt", a));
            case "the index is 16 MiB of spaces and more":
                return ForgedBundles.Build(ForgedBundles.Index(("Assets/a.txt", 1)) + new string(' ', BundleArchive.MaxIndexLength), ("Assets/a.txt", a));
            case "the index claims 1.5 GiB":
                return ForgedBundles.ClaimLength(ForgedBundles.Build(ForgedBundles.Index(("Assets/a.txt", 1)), ("Assets/a.txt", a)), BundleFormat.IndexEntryName, 1_610_612_736);
            case "the index holds more than it claims":
                return ForgedBundles.ClaimLength(ForgedBundles.Build(ForgedBundles.Index(("Assets/a.txt", 1)), ("Assets/a.txt", a)), BundleFormat.IndexEntryName, 20);
            case "an entry ends before its length":
                return ForgedBundles.ClaimLength(ForgedBundles.Build(ForgedBundles.Index(("Assets/a.txt", 1000)), ("Assets/a.txt", a)), "Assets/a.txt", 1000);
            default:
                throw new ArgumentOutOfRangeException(nameof(how));
        }
    }

    static void OpenAndReadAll(string path, long declaredSize = 0)
    {
        using var bundle = BundleArchive.Open(path, 0, declaredSize);
        for (int i = 0; i < bundle.Entries.Count; i++)
        {
            bundle.ReadBytes(bundle.Entries[i]);
        }
    }

    [Theory]
    [InlineData("entries claim 2,000,000,000 bytes")]
    [InlineData("an entry claims 100 MB stored in a few bytes")]
    [InlineData("an entry claims 3,000,000,000 bytes")]
    [InlineData("the index alone claims 3,000,000,000 bytes")]
    [InlineData("the index is 16 MiB of spaces and more")]
    [InlineData("the index claims 1.5 GiB")]
    [InlineData("the index holds more than it claims")]
    [InlineData("an entry ends before its length")]
    public void A_bundle_that_lies_about_sizes_is_refused_without_allocating_what_it_claims(string how)
    {
        var path = _temp.File("forged.bin");
        File.WriteAllBytes(path, Forge(how));

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<BundleFormatException>(() => OpenAndReadAll(path));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < SmallAllocation, $"{allocated:N0} bytes allocated to refuse it");
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(-1, false)]
    public void A_bundle_longer_than_its_manifest_says_is_refused(int slack, bool opens)
    {
        var writer = new BundleArchiveWriter("ui");
        writer.Add("Assets/a.txt", BundleEntryKind.TextAsset, "hello"u8.ToArray());
        var bytes = writer.ToArray();
        var path = _temp.File("declared.bin");
        File.WriteAllBytes(path, bytes);

        if (opens)
        {
            OpenAndReadAll(path, bytes.Length + slack);
        }
        else
        {
            Assert.Throws<BundleFormatException>(() => OpenAndReadAll(path, bytes.Length + slack));
        }
    }

    public static TheoryData<string> KeptInputs() =>
        [.. Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Content", "Cases"), "*.bin").Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal)];

    /// <summary>Inputs that once crashed the reader with another error than its own.</summary>
    [Theory]
    [MemberData(nameof(KeptInputs))]
    public void A_kept_crashing_input_is_refused_with_the_format_error(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Content", "Cases", file);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<BundleFormatException>(() => OpenAndReadAll(path));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < SmallAllocation, $"{allocated:N0} bytes allocated to refuse it");
    }

    [Fact]
    public void A_background_open_of_a_broken_archive_ends_with_an_error()
    {
        // The zip's end record counts more entries than its directory holds: the zip reader's
        // own error, raised when the directory is first read, on the worker thread.
        var path = Path.Combine(AppContext.BaseDirectory, "Content", "Cases", "entry-count.bin");
        var host = EngineHost.CreateHeadless();

        var request = BundleArchive.OpenAsync(path);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!request.IsDone && DateTime.UtcNow < deadline)
        {
            host.Step(0.01);
        }

        Assert.True(request.IsDone);
        Assert.Null(request.Archive);
        Assert.Contains("entry-count.bin", request.Error);
    }
}
