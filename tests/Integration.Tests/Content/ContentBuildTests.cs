using System.Text.Json.Nodes;
using ContentBuild;
using Parcelio;
using Platform.Content;

namespace Integration.Tests.Content;

public sealed class ContentBuildTests
{
    static ContentBuildResult Build(ContentWorkspace workspace, string output = "out", long? timestamp = null) =>
        ContentBuilder.Build(new ContentBuildOptions { SourceFolder = workspace.Source, OutputFolder = workspace.Folder(output), Timestamp = timestamp });

    static Action<JsonObject> Flags(bool encryption, bool binary, bool split = false, bool packManifest = false) => config =>
    {
        var flags = config["flags"]!.AsObject();
        flags["encryptionEnabled"] = encryption;
        flags["binaryEnabled"] = binary;
        flags["splitManifestEnabled"] = split;
        flags["manifestPackToBundleEnabled"] = packManifest;
    };

    [Fact]
    public void The_sample_builds_a_packaged_folder_and_a_server_tree()
    {
        using var workspace = new ContentWorkspace();

        var result = Build(workspace);

        Assert.Equal(1, result.Timestamp);
        var package = ContentWorkspace.ReadTree(result.PackageFolder);
        Assert.Equal("{\n  \"timestamp\": 1\n}\n", System.Text.Encoding.UTF8.GetString(package["AppVersion.txt"]));
        Assert.Contains("Bundles/versions.json", package.Keys);
        Assert.Contains("Bundles/data.bin", package.Keys);
        foreach (var (path, bytes) in ContentWorkspace.ReadTree(Path.Combine(workspace.Source, "Resources")))
        {
            Assert.Equal(bytes, package["Resources/" + path]);
        }
        Assert.Equal(Path.Combine(result.ServerFolder, "Nonsupport"), result.ServerPlatformFolder);
        var server = ContentWorkspace.ReadTree(result.ServerPlatformFolder);
        Assert.Equal(package["Bundles/versions.json"], server["versions.json"]);
        foreach (var bundle in result.Bundles)
        {
            Assert.Equal(bundle.Size, server[bundle.FileName].LongLength);
            Assert.Equal(bundle.Shipped, package.ContainsKey("Bundles/" + bundle.FileName) || bundle.BinaryOffset is not null);
        }
        Assert.Contains(result.Bundles, b => b.Assets.Contains("Assets/Scripts_lua/Main.lua") && b.Shipped);
        Assert.Contains(result.Bundles, b => b.Group == "Auto" && !b.Shipped);
    }

    public static TheoryData<string> Modes => ["sample", "plain", "headers without packing", "split", "manifest in bundle"];

    static Action<JsonObject>? ModeConfig(string mode) => mode switch
    {
        "plain" => Flags(false, false),
        "headers without packing" => Flags(true, false),
        "split" => Flags(true, true, split: true),
        "manifest in bundle" => Flags(false, false, packManifest: true),
        _ => null,
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Every_asset_reads_back_from_the_server_files_after_their_headers_and_from_the_package_at_its_offsets(string mode)
    {
        using var workspace = new ContentWorkspace(ModeConfig(mode));
        var result = Build(workspace);
        JsonFile.Read(Path.Combine(result.PackageFolder, "Bundles", "versions.json"), out BuildVersions versions);
        var shipped = versions.streamingAssets.ToDictionary(a => a.name);
        var sources = ContentWorkspace.ReadTree(workspace.Source);
        int read = 0;

        foreach (var bundle in result.Bundles)
        {
            var serverFile = Path.Combine(result.ServerPlatformFolder, bundle.FileName);
            long offset = 0;
            if (versions.encryptionEnabled)
            {
                Assert.True(VerificationHeader.TryRead(serverFile, out var hash, out long size, out int headerLength));
                Assert.Equal(bundle.Hash, hash);
                Assert.Equal(new FileInfo(serverFile).Length, size);
                offset = headerLength;
            }
            read += ReadEvery(BundleArchive.Open(serverFile, offset), bundle, sources);

            if (!bundle.Shipped)
            {
                Assert.False(shipped.ContainsKey(bundle.FileName));
                continue;
            }
            var location = shipped[bundle.FileName];
            var packageFile = versions.binaryEnabled
                ? Path.Combine(result.PackageFolder, "Bundles", "data.bin")
                : Path.Combine(result.PackageFolder, "Bundles", bundle.FileName);
            Assert.Equal(versions.binaryEnabled ? bundle.BinaryOffset : bundle.HeaderLength, (long)location.offset);
            read += ReadEvery(BundleArchive.Open(packageFile, (long)location.offset), bundle, sources);
        }

        Assert.True(read >= 4, $"only {read} assets were read back");
    }

    static int ReadEvery(BundleArchive archive, BuiltBundle bundle, IReadOnlyDictionary<string, byte[]> sources)
    {
        using (archive)
        {
            Assert.Equal(bundle.Name, archive.Name);
            Assert.Equal(bundle.Assets, archive.GetAllAssetNames());
            foreach (var path in bundle.Assets)
            {
                var bytes = archive.ReadBytes(path);
                if (path == ContentBuilder.GroupInfoPath)
                {
                    Assert.Equal(BundleEntryKind.ConfigAsset, archive.GetEntry(path)!.Kind);
                    Assert.NotNull(JsonNode.Parse(bytes)!["allGroup"]);
                }
                else
                {
                    Assert.Equal(sources[path], bytes);
                }
            }
            return bundle.Assets.Count;
        }
    }

    /// <summary>
    /// ECDSA signs with a fresh nonce each time, so two first builds differ in their signatures
    /// alone; each still signs the same bytes with the same key.
    /// </summary>
    [Fact]
    public void Two_builds_of_the_same_source_give_the_same_bytes_and_a_rebuild_changes_nothing()
    {
        using var workspace = new ContentWorkspace();

        var first = Build(workspace, "one");
        var second = Build(workspace, "two");
        var again = Build(workspace, "one");

        var one = ContentWorkspace.ReadTree(workspace.Folder("one"));
        var two = ContentWorkspace.ReadTree(workspace.Folder("two"));
        Assert.Equal(one.Keys, two.Keys);
        foreach (var (path, bytes) in one)
        {
            if (path.EndsWith(ContentSignature.Extension, StringComparison.Ordinal))
            {
                var signed = one[path[..^ContentSignature.Extension.Length]];
                Assert.True(ContentSignature.Verify(signed, bytes, out var error), path + ": " + error);
                Assert.True(ContentSignature.Verify(signed, two[path], out error), path + " of the second build: " + error);
                continue;
            }
            Assert.True(bytes.AsSpan().SequenceEqual(two[path]), path + " differs between the two builds");
        }
        Assert.Equal(first.Timestamp, second.Timestamp);
        Assert.Equal(first.Timestamp, again.Timestamp);
        Assert.False(again.Changed);
        Assert.Empty(again.Written);
        Assert.Empty(again.Removed);
    }

    [Fact]
    public void A_changed_script_rebuilds_only_its_bundle_and_raises_the_timestamp()
    {
        using var workspace = new ContentWorkspace();
        var first = Build(workspace);
        File.AppendAllText(Path.Combine(workspace.Source, "Assets", "Scripts_lua", "Main.lua"), "-- changed\n");

        var second = Build(workspace);

        Assert.Equal(first.Timestamp + 1, second.Timestamp);
        Assert.True(second.Changed);
        var before = first.Bundles.ToDictionary(b => b.Name);
        foreach (var bundle in second.Bundles)
        {
            bool holdsScript = bundle.Assets.Contains("Assets/Scripts_lua/Main.lua");
            Assert.Equal(!holdsScript, before[bundle.Name].FileName == bundle.FileName);
            if (!holdsScript)
            {
                Assert.Contains("server/Nonsupport/" + bundle.FileName, second.Unchanged);
            }
        }
        var oldScripts = first.Bundles.Single(b => b.Assets.Contains("Assets/Scripts_lua/Main.lua"));
        Assert.Contains("server/Nonsupport/" + oldScripts.FileName, second.Removed);
        Assert.Contains("package/AppVersion.txt", second.Written);
    }

    [Fact]
    public void The_versions_list_and_the_package_list_are_signed_with_the_key_the_build_is_given()
    {
        using var workspace = new ContentWorkspace();
        using var publisher = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256);
        var development = Build(workspace);

        var published = ContentBuilder.Build(new ContentBuildOptions
        {
            SourceFolder = workspace.Source,
            OutputFolder = workspace.Folder("out"),
            SigningKeyPem = publisher.ExportPkcs8PrivateKeyPem(),
        });

        Assert.Equal(development.Timestamp, published.Timestamp);
        Assert.Equal(["package/Bundles/versions.json.sig", "package/package-files.json.sig", "server/Nonsupport/versions.json.sig"], published.Written.Order(StringComparer.Ordinal));
        var package = ContentWorkspace.ReadTree(published.PackageFolder);
        var server = ContentWorkspace.ReadTree(published.ServerPlatformFolder);
        Assert.Equal(package["Bundles/versions.json.sig"], server["versions.json.sig"]);
        foreach (var (list, signature) in new[] { ("Bundles/versions.json", "Bundles/versions.json.sig"), ("package-files.json", "package-files.json.sig") })
        {
            Assert.True(ContentSignature.Verify(package[list], package[signature], publisher, out var error), list + ": " + error);
            Assert.False(ContentSignature.Verify(package[list], package[signature], out _), list + " verifies with the development key");
        }
        Assert.DoesNotContain(PackageFiles.FileName, server.Keys);
    }

    [Fact]
    public void A_fixed_timestamp_is_taken_as_given()
    {
        using var workspace = new ContentWorkspace();

        var result = Build(workspace, timestamp: 1700000000);

        JsonFile.Read(Path.Combine(result.ServerPlatformFolder, "versions.json"), out BuildVersions versions);
        Assert.Equal(1700000000, versions.timestamp);
        Assert.StartsWith("Main_v1700000000_", versions.data[0].file);
    }

    [Fact]
    public void The_command_line_writes_both_trees()
    {
        using var workspace = new ContentWorkspace();
        var output = workspace.Folder("cli");

        int code = ContentBuild.Program.Main(["--source", workspace.Source, "--out", output, "--platform", "Nonsupport"]);

        Assert.Equal(0, code);
        Assert.True(File.Exists(Path.Combine(output, "package", "Bundles", "versions.json")));
        Assert.True(File.Exists(Path.Combine(output, "server", "Nonsupport", "versions.json")));
        Assert.Equal(2, ContentBuild.Program.Main(["--frobnicate"]));
        Assert.Equal(1, ContentBuild.Program.Main(["--source", workspace.Folder("nowhere"), "--out", workspace.Folder("x")]));
    }

    [Fact]
    public void A_folder_the_tool_did_not_write_is_not_touched()
    {
        using var workspace = new ContentWorkspace();
        var foreign = Path.Combine(workspace.Folder("out"), "package", "keep.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(foreign)!);
        File.WriteAllText(foreign, "mine");

        Assert.Throws<ContentBuildException>(() => Build(workspace));
        Assert.True(File.Exists(foreign));
    }

    [Theory]
    [InlineData("unknown key", "bundleExtention")]
    [InlineData("binary without encryption", "binaryEnabled")]
    [InlineData("manifest name with underscore", "Main_2")]
    [InlineData("bundle in an unlisted group", "Nowhere")]
    [InlineData("dependency on nothing", "ghost")]
    [InlineData("path leaving the source", "../secrets")]
    [InlineData("duplicate bundle", "SCRIPTS")]
    public void A_configuration_that_cannot_be_built_is_refused_with_the_reason(string fault, string named)
    {
        using var workspace = new ContentWorkspace(config =>
        {
            var bundles = config["bundles"]!.AsArray();
            switch (fault)
            {
                case "unknown key": config["bundleExtention"] = ".bundle"; break;
                case "binary without encryption": config["flags"]!["encryptionEnabled"] = false; break;
                case "manifest name with underscore": config["manifest"] = "Main_2"; break;
                case "bundle in an unlisted group": bundles[0]!["group"] = "Nowhere"; break;
                case "dependency on nothing": bundles[0]!["deps"] = new JsonArray("ghost"); break;
                case "path leaving the source": bundles[0]!["paths"] = new JsonArray("../secrets"); break;
                case "duplicate bundle": bundles[1]!["name"] = "SCRIPTS"; break;
            }
        });

        var error = Assert.Throws<ContentBuildException>(() => Build(workspace));
        Assert.Contains(named, error.Message);
        Assert.False(Directory.Exists(workspace.Folder("out")));
    }

    [Fact]
    public void The_package_carries_the_language_files_and_a_build_stamp_the_app_reads()
    {
        using var workspace = new ContentWorkspace();

        var result = Build(workspace, timestamp: int.MaxValue);

        var package = ContentWorkspace.ReadTree(result.PackageFolder);
        foreach (var (path, bytes) in ContentWorkspace.ReadTree(Path.Combine(workspace.Source, "CSLanguage")))
        {
            Assert.Equal(bytes, package["CSLanguage/" + path]);
        }
        var stamp = System.Text.Encoding.UTF8.GetString(package["AppVersion.txt"]);
        Assert.Equal(int.MaxValue, Host.App.AppStartupState.ReadTimeStamp(stamp, Host.App.AppStartupState.NoTimeStamp));
    }

    [Fact]
    public void A_build_stamp_the_app_could_not_read_stops_the_build()
    {
        using var workspace = new ContentWorkspace();

        var error = Assert.Throws<ContentBuildException>(() => Build(workspace, timestamp: int.MaxValue + 1L));

        Assert.Contains("AppVersion.txt", error.Message);
    }
}
