using System.Globalization;
using System.Text;
using Host.App;
using Host.Content;
using Host.Tests.App;

namespace Host.Tests.Content;

public sealed class MD5UtilsTests
{
    const string EmptyDigest = "D4-1D-8C-D9-8F-00-B2-04-E9-80-09-98-EC-F8-42-7E";

    sealed class Record
    {
        public string Name = "a";
        public int Count;

        public double Ratio { get; set; } = 0.5;
    }

    [Fact]
    public void Digests_are_upper_case_pairs_joined_by_hyphens()
    {
        Assert.Equal("90-01-50-98-3C-D2-4F-B0-D6-96-3F-7D-28-E1-7F-72", MD5Utils.GetMD5ByStr("abc"));
        Assert.Equal(MD5Utils.GetMD5ByStr("abc"), MD5Utils.GetMD5ByByte("abc"u8.ToArray()));
        Assert.Equal(47, MD5Utils.GetMD5ByStr("é").Length);
        Assert.Equal(MD5Utils.GetMD5ByByte(Encoding.UTF8.GetBytes("é")), MD5Utils.GetMD5ByStr("é"));
    }

    [Fact]
    public void A_stream_is_hashed_from_where_it_stands_and_no_stream_gives_empty_text()
    {
        using var stream = new MemoryStream("xxabc"u8.ToArray());
        stream.Position = 2;
        Assert.Equal(MD5Utils.GetMD5ByStr("abc"), MD5Utils.GetMD5ByStream(stream));
        Assert.Equal(EmptyDigest, MD5Utils.GetMD5ByStream(stream));
        Assert.Equal(string.Empty, MD5Utils.GetMD5ByStream(null));
    }

    [Fact]
    public void A_file_is_hashed_whole_and_only_inside_the_folders()
    {
        using var folders = new TempAppFolders();
        var file = Path.Combine(folders.Cache, "f.bin");
        File.WriteAllText(file, "abc");

        Assert.Equal(MD5Utils.GetMD5ByStr("abc"), MD5Utils.GetMD5ByFile(file));
        Assert.Throws<UnauthorizedAccessException>(() => MD5Utils.GetMD5ByFile("/etc/hostname"));
    }

    [Fact]
    public void An_object_digest_depends_on_its_state_only()
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var a = MD5Utils.GetMD5ByObj(new Record { Count = 3 });
            Assert.Equal(a, MD5Utils.GetMD5ByObj(new Record { Count = 3 }));
            Assert.NotEqual(a, MD5Utils.GetMD5ByObj(new Record { Count = 4 }));
            Assert.Equal(MD5Utils.GetMD5ByStr("""{"Ratio":0.5,"Name":"a","Count":3}"""), a);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_version_record_writes_its_size_with_three_decimals_in_any_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var record = new FileVersionStruct("a.bundle", MD5Utils.GetMD5ByStr("abc"), 1.5f);
            Assert.Equal("1.500", record.size);
            Assert.Equal("0.000", new FileVersionStruct("b", string.Empty, 0f).size);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
