using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Platform.Content;
using Platform.Engine;

namespace Platform.Tests.Content;

public sealed class BundleArchiveTests : IDisposable
{
    readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    static BundleArchiveWriter SampleWriter(string name = "ui")
    {
        var writer = new BundleArchiveWriter(name);
        writer.Add("Assets/Scripts_lua/Main.lua", BundleEntryKind.Script, "function Main() end\n"u8.ToArray());
        writer.Add("Assets/Texts/About.txt", BundleEntryKind.TextAsset, "\uFEFFhello"u8.ToArray());
        writer.Add("Assets/Views/Shop.view", BundleEntryKind.ViewTemplate, "{\"nodes\":[]}"u8.ToArray());
        writer.Add("Assets/Art/Empty.png", BundleEntryKind.Texture, []);
        writer.AddDependency("common");
        return writer;
    }

    /// <summary>Writes the sample bundle into a file the way each reader meets it, and answers the bundle's offset.</summary>
    long Place(string placement, byte[] bundle, string path)
    {
        switch (placement)
        {
            case "plain":
                File.WriteAllBytes(path, bundle);
                return 0;
            case "packed":
            {
                // Another bundle before it and one after it, as in a packed file of shipped bundles.
                var before = new BundleArchiveWriter("before");
                before.Add("Assets/a.txt", BundleEntryKind.TextAsset, "a"u8.ToArray());
                var after = new BundleArchiveWriter("after");
                after.Add("Assets/b.txt", BundleEntryKind.TextAsset, "b"u8.ToArray());
                var first = before.ToArray();
                File.WriteAllBytes(path, [.. first, .. bundle, .. after.ToArray()]);
                return first.Length;
            }
            case "header":
            {
                var header = new byte[45];
                header[0] = 32;
                Encoding.ASCII.GetBytes(new string('f', 32)).CopyTo(header, 1);
                BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(33), header.Length + bundle.Length);
                File.WriteAllBytes(path, [.. header, .. bundle]);
                return header.Length;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(placement));
        }
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("packed")]
    [InlineData("header")]
    public void Every_entry_reads_back_with_its_kind_wherever_the_bundle_starts(string placement)
    {
        var bytes = SampleWriter().ToArray();
        var path = _temp.File("bundle.bin");
        long offset = Place(placement, bytes, path);

        using var bundle = BundleArchive.Open(path, offset);

        Assert.Equal("ui", bundle.Name);
        Assert.Equal(offset, bundle.Offset);
        Assert.Equal(bytes.Length, bundle.Length);
        Assert.Equal(["common"], bundle.Dependencies);
        Assert.Equal(["Assets/Art/Empty.png", "Assets/Scripts_lua/Main.lua", "Assets/Texts/About.txt", "Assets/Views/Shop.view"], bundle.GetAllAssetNames());
        Assert.Equal(BundleEntryKind.Script, bundle.GetEntry("Assets/Scripts_lua/Main.lua")!.Kind);
        Assert.Equal(BundleEntryKind.ViewTemplate, bundle.GetEntry("Shop")!.Kind);
        Assert.Equal(BundleEntryKind.Texture, bundle.GetEntry("assets/art/EMPTY.png")!.Kind);
        Assert.Equal("function Main() end\n", bundle.ReadText("Main"));
        Assert.Equal("hello", bundle.ReadText("Assets/Texts/About.txt"));
        Assert.Equal("{\"nodes\":[]}"u8.ToArray(), bundle.ReadBytes("Assets/Views/Shop.view"));
        Assert.Empty(bundle.ReadBytes("Empty"));
        Assert.Null(bundle.GetEntry("Missing"));
        Assert.Throws<KeyNotFoundException>(() => bundle.ReadBytes("Missing"));
    }

    [Theory]
    [InlineData("plain", false)]
    [InlineData("packed", false)]
    [InlineData("header", false)]
    [InlineData("packed", true)]
    public void An_open_with_a_listed_hash_checks_the_bundle_bytes_wherever_it_starts(string placement, bool changed)
    {
        var bytes = SampleWriter().ToArray();
        var hash = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes));
        var path = _temp.File("bundle.bin");
        long offset = Place(placement, bytes, path);
        if (changed)
        {
            var file = File.ReadAllBytes(path);
            file[offset + bytes.Length - 3] ^= 1;
            File.WriteAllBytes(path, file);
        }

        if (changed)
        {
            var refused = Assert.Throws<BundleFormatException>(() => BundleArchive.Open(path, offset, 0, hash));
            Assert.Contains("its listed hash is " + hash, refused.Message, StringComparison.Ordinal);
            var request = BundleArchive.OpenAsync(path, offset, 0, hash);
            Assert.Null(request.Complete());
            Assert.Contains("its listed hash is", request.Error, StringComparison.Ordinal);
            return;
        }
        using var bundle = BundleArchive.Open(path, offset, 0, hash);
        Assert.Equal("ui", bundle.Name);
        Assert.IsType<TextAsset>(bundle.Load("About", typeof(TextAsset)));
        Assert.Null(bundle.Load("About", typeof(Node)));
    }

    [Fact]
    public void The_same_assets_give_the_same_bytes_whatever_the_order_they_were_added_in()
    {
        var forward = SampleWriter().ToArray();
        var backward = new BundleArchiveWriter("ui");
        backward.Add("Assets/Art/Empty.png", BundleEntryKind.Texture, []);
        backward.Add("Assets/Views/Shop.view", BundleEntryKind.ViewTemplate, "{\"nodes\":[]}"u8.ToArray());
        backward.Add("Assets/Texts/About.txt", BundleEntryKind.TextAsset, "\uFEFFhello"u8.ToArray());
        backward.Add("Assets/Scripts_lua/Main.lua", BundleEntryKind.Script, "function Main() end\n"u8.ToArray());
        backward.AddDependency("common");

        Assert.Equal(forward, backward.ToArray());
        Assert.NotEqual(forward, SampleWriter("other").ToArray());
    }

    [Fact]
    public void Entries_carry_one_fixed_time_stamp_and_no_file_attributes()
    {
        var bytes = SampleWriter().ToArray();
        using var zip = new ZipArchive(new MemoryStream(bytes, BundleFormat.PreludeLength, bytes.Length - BundleFormat.PreludeLength), ZipArchiveMode.Read);

        Assert.Equal(BundleFormat.IndexEntryName, zip.Entries[0].FullName);
        Assert.All(zip.Entries, entry =>
        {
            Assert.Equal(BundleArchiveWriter.EntryTime.DateTime, entry.LastWriteTime.DateTime);
            Assert.Equal(0, entry.ExternalAttributes);
        });
    }

    static byte[] Damage(byte[] bundle, string how)
    {
        var copy = (byte[])bundle.Clone();
        switch (how)
        {
            case "wrong magic":
                copy[0] = (byte)'X';
                return copy;
            case "truncated":
                return copy[..^10];
            case "shorter than a prelude":
                return copy[..8];
            case "archive overwritten":
                Array.Fill(copy, (byte)0x55, BundleFormat.PreludeLength, copy.Length - BundleFormat.PreludeLength);
                return copy;
            default:
                throw new ArgumentOutOfRangeException(nameof(how));
        }
    }

    [Theory]
    [InlineData("wrong magic")]
    [InlineData("truncated")]
    [InlineData("shorter than a prelude")]
    [InlineData("archive overwritten")]
    public void A_damaged_bundle_is_refused_with_a_format_error(string how)
    {
        var path = _temp.File("damaged.bin");
        File.WriteAllBytes(path, Damage(SampleWriter().ToArray(), how));

        var error = Assert.Throws<BundleFormatException>(() => BundleArchive.Open(path));
        Assert.Contains(path, error.Message);
    }

    [Fact]
    public void An_offset_past_the_end_is_refused()
    {
        var path = _temp.File("plain.bin");
        File.WriteAllBytes(path, SampleWriter().ToArray());

        Assert.Throws<BundleFormatException>(() => BundleArchive.Open(path, new FileInfo(path).Length));
        Assert.Throws<BundleFormatException>(() => BundleArchive.Open(path, -1));
    }

    [Theory]
    [InlineData("../../etc/passwd", "Assets/a.txt")]
    [InlineData("/abs/a.txt", "Assets/a.txt")]
    [InlineData("Assets/missing.txt", "Assets/a.txt")]
    public void An_index_naming_an_unsafe_or_absent_entry_is_refused(string listed, string stored)
    {
        var path = _temp.File("forged.bin");
        File.WriteAllBytes(path, Forge(listed, stored));

        Assert.Throws<BundleFormatException>(() => BundleArchive.Open(path));
    }

    [Fact]
    public void A_forged_bundle_with_a_sound_index_opens_so_the_forgery_check_is_meaningful()
    {
        var path = _temp.File("forged.bin");
        File.WriteAllBytes(path, Forge("Assets/a.txt", "Assets/a.txt"));

        using var bundle = BundleArchive.Open(path);
        Assert.Equal("a", bundle.ReadText("Assets/a.txt"));
    }

    [Theory]
    [InlineData("asset", "Main")]
    [InlineData("index", "bundle.json")]
    public void A_stored_byte_flipped_after_the_build_is_a_format_error_not_wrong_text(string where, string named)
    {
        const string script = "print('the script as it was built')";
        var index = "{\"format\":1,\"name\":\"scripts\",\"entries\":[{\"path\":\"Assets/Main.lua\",\"kind\":\"script\",\"size\":" + script.Length + "}]}";
        var bytes = Uncompressed(index, "Assets/Main.lua", script);
        // Stored, not deflated, so the flipped byte still reads back, as the same length, as text.
        int at = where == "asset"
            ? bytes.AsSpan().IndexOf("as it was"u8) + 3
            : bytes.AsSpan().IndexOf("\"scripts\""u8) + 1;
        bytes[at] ^= 0x01;
        var path = _temp.File("flipped.bin");
        File.WriteAllBytes(path, bytes);

        var error = Assert.Throws<BundleFormatException>(() =>
        {
            using var bundle = BundleArchive.Open(path);
            bundle.ReadText("Assets/Main.lua");
        });
        Assert.Contains("CRC", error.Message);
        Assert.Contains(named, error.Message);
    }

    /// <summary>A bundle of an index and one asset, both stored without compression.</summary>
    static byte[] Uncompressed(string index, string assetPath, string asset)
    {
        using var zipBytes = new MemoryStream();
        using (var zip = new ZipArchive(zipBytes, ZipArchiveMode.Create, leaveOpen: true))
        {
            using (var writer = new StreamWriter(zip.CreateEntry(BundleFormat.IndexEntryName, CompressionLevel.NoCompression).Open()))
            {
                writer.Write(index);
            }
            using var entry = new StreamWriter(zip.CreateEntry(assetPath, CompressionLevel.NoCompression).Open());
            entry.Write(asset);
        }
        var result = new byte[BundleFormat.PreludeLength + zipBytes.Length];
        BundleFormat.WritePrelude(result, zipBytes.Length);
        zipBytes.ToArray().CopyTo(result, BundleFormat.PreludeLength);
        return result;
    }

    /// <summary>A bundle written by hand: an index listing one path, and one stored entry.</summary>
    static byte[] Forge(string listed, string stored)
    {
        using var zipBytes = new MemoryStream();
        using (var zip = new ZipArchive(zipBytes, ZipArchiveMode.Create, leaveOpen: true))
        {
            using (var index = new StreamWriter(zip.CreateEntry(BundleFormat.IndexEntryName).Open()))
            {
                index.Write($"{{\"format\":1,\"name\":\"x\",\"entries\":[{{\"path\":\"{listed}\",\"kind\":\"text\",\"size\":1}}]}}");
            }
            using var entry = zip.CreateEntry(stored).Open();
            entry.Write("a"u8);
        }
        var result = new byte[BundleFormat.PreludeLength + zipBytes.Length];
        BundleFormat.WritePrelude(result, zipBytes.Length);
        zipBytes.ToArray().CopyTo(result, BundleFormat.PreludeLength);
        return result;
    }

    [Theory]
    [InlineData("Assets/Scripts_lua/Main.lua", true)]
    [InlineData("Assets/...", true)]
    [InlineData("../x", false)]
    [InlineData("Assets/../../x", false)]
    [InlineData("./x", false)]
    [InlineData("/abs", false)]
    [InlineData("a//b", false)]
    [InlineData("a/", false)]
    [InlineData("a\\b", false)]
    [InlineData("C:/x", false)]
    [InlineData("a\0b", false)]
    [InlineData("bundle.json", false)]
    [InlineData("", false)]
    public void Entry_paths_that_could_lead_out_of_a_folder_are_not_valid(string path, bool valid)
    {
        Assert.Equal(valid, BundleFormat.IsValidEntryPath(path));
        if (!valid)
        {
            Assert.Throws<ArgumentException>(() => new BundleArchiveWriter("x").Add(path, BundleEntryKind.TextAsset, []));
        }
    }

    [Fact]
    public void Two_paths_that_differ_only_in_case_cannot_share_a_bundle()
    {
        var writer = new BundleArchiveWriter("x");
        writer.Add("Assets/A.txt", BundleEntryKind.TextAsset, []);

        Assert.Throws<ArgumentException>(() => writer.Add("Assets/a.txt", BundleEntryKind.TextAsset, []));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Unloading_closes_the_file_and_destroys_loaded_assets_only_when_asked(bool unloadAllLoadedObjects)
    {
        var path = _temp.File("plain.bin");
        File.WriteAllBytes(path, SampleWriter().ToArray());
        var bundle = BundleArchive.Open(path);
        var text = bundle.Load<TextAsset>("About");

        Assert.NotNull(text);
        Assert.Same(text, bundle.Load<TextAsset>("Assets/Texts/About.txt"));
        Assert.Equal("hello", text!.Text);

        bundle.Unload(unloadAllLoadedObjects);

        Assert.False(bundle.IsOpen);
        Assert.Equal(!unloadAllLoadedObjects, text.IsAlive);
        Assert.Throws<ObjectDisposedException>(() => bundle.ReadBytes("About"));
        File.Delete(path); // The file is no longer held open.
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void An_asynchronous_open_finishes_on_a_later_frame_and_a_routine_can_wait_for_it()
    {
        var path = _temp.File("plain.bin");
        File.WriteAllBytes(path, SampleWriter().ToArray());
        var host = EngineHost.CreateHeadless();
        var runner = new Node("runner").AddComponent<Runner>();
        var request = BundleArchive.OpenAsync(path);
        bool resumed = false;
        runner.StartRoutine(Wait(request, () => resumed = true));

        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!resumed && DateTime.UtcNow < deadline)
        {
            host.Step(0.01);
        }

        Assert.True(resumed);
        Assert.True(request.IsDone);
        Assert.Equal(1f, request.Progress);
        Assert.Null(request.Error);
        using var bundle = request.Archive!;
        Assert.Equal("hello", bundle.ReadText("About"));
    }

    [Fact]
    public void Completing_an_open_answers_the_bundle_at_once_and_a_failed_open_says_why()
    {
        var path = _temp.File("plain.bin");
        File.WriteAllBytes(path, SampleWriter().ToArray());

        using var bundle = BundleArchive.OpenAsync(path).Complete();
        Assert.NotNull(bundle);
        Assert.Equal("ui", bundle!.Name);

        var missing = BundleArchive.OpenAsync(_temp.File("missing.bin"));
        Assert.Null(missing.Complete());
        Assert.True(missing.IsDone);
        Assert.Contains("missing.bin", missing.Error);
    }

    static System.Collections.IEnumerator Wait(IWaitable waitable, Action done)
    {
        yield return waitable;
        done();
    }

    sealed class Runner : Behaviour
    {
    }
}
