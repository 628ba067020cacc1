using System.Security.Cryptography;
using System.Text;
using Parcelio;
using Platform.Engine;

namespace Host.Tests.Content;

/// <summary>The publisher's signature on versions lists: the format, and the start refusing what it does not verify.</summary>
public sealed class SignedListTests : IDisposable
{
    readonly ContentFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    public static TheoryData<string> Faults => ["unsigned", "other key", "changed byte", "replayed signature", "garbled signature"];

    /// <summary>A list as an attacker could offer it: its bytes and the signature file beside them (null: none).</summary>
    static (byte[] List, byte[]? Signature) Forged(string fault, byte[] list)
    {
        switch (fault)
        {
            case "unsigned":
                return (list, null);
            case "other key":
                using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256))
                {
                    return (list, ContentSignature.Create(list, other));
                }
            case "changed byte":
                var changed = (byte[])list.Clone();
                changed[Array.IndexOf(changed, (byte)'1')] = (byte)'9';
                return (changed, DevelopmentKeys.Sign(list));
            case "replayed signature":
                // The publisher's real signature, of the list it signed before this one.
                return (list, DevelopmentKeys.Sign(TestManifests.List(9)));
            case "garbled signature":
                return (list, Encoding.UTF8.GetBytes("{\"algorithm\":\"ECDSA-P256-SHA256\",\"key\":\"x\",\"signature\":12}"));
            default:
                throw new ArgumentOutOfRangeException(nameof(fault));
        }
    }

    static void Put(string folder, string file, (byte[] List, byte[]? Signature) forged)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, file), forged.List);
        if (forged.Signature is not null)
        {
            File.WriteAllBytes(Path.Combine(folder, ContentSignature.SignaturePath(file)), forged.Signature);
        }
    }

    Operation Initialize()
    {
        var operation = Versions.InitializeAsync();
        _fixture.RunUntilDone(operation);
        return operation;
    }

    [Fact]
    public void A_signature_file_names_its_algorithm_and_key_and_verifies_only_the_bytes_it_signed()
    {
        var bytes = TestManifests.List(10);

        var signature = DevelopmentKeys.Sign(bytes);

        var text = Encoding.UTF8.GetString(signature);
        Assert.Contains("\"algorithm\": \"ECDSA-P256-SHA256\"", text);
        Assert.Contains("\"key\": \"" + ContentSignature.KeyId(Convert.FromBase64String(DevelopmentKeys.PublicKey)) + "\"", text);
        Assert.True(ContentSignature.Verify(bytes, signature, out var error), error);
        Assert.False(ContentSignature.Verify([.. bytes, (byte)' '], signature, out error));
        Assert.Equal("has a signature that does not match its bytes", error);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8000/Nonsupport/versions.json", "http://127.0.0.1:8000/Nonsupport/versions.json.sig")]
    [InlineData("https://cdn.example/a/versions.json?t=5", "https://cdn.example/a/versions.json.sig?t=5")]
    public void A_lists_signature_is_fetched_from_beside_it(string list, string signature)
    {
        Assert.Equal(signature, CheckUpdate.SignatureURL(list));
    }

    [Fact]
    public void With_no_key_configured_nothing_verifies()
    {
        var bytes = TestManifests.List(10);
        ContentSignature.TrustedKey = string.Empty;

        Assert.False(ContentSignature.Verify(bytes, DevelopmentKeys.Sign(bytes), out var error));
        Assert.Contains("HOST_CONTENT_PUBLIC_KEY", error);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_packaged_list_that_is_not_the_publishers_fails_the_start_and_copies_nothing(string fault)
    {
        var a = TestManifests.Marker("a-shipped.txt");
        _fixture.WriteShipped("A_v1.json", a);
        Put(_fixture.Shipped, Versions.Filename, Forged(fault, TestManifests.List(10, TestManifests.Entry("A", "A_v1.json", a))));

        var operation = Initialize();

        Assert.Equal(OperationStatus.Failed, operation.status);
        Assert.StartsWith(InitializeVersions.PackageRefusedError + " (versions.json", operation.error);
        Assert.Empty(Versions.Manifests);
        Assert.Empty(Directory.EnumerateFiles(_fixture.Downloaded));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_downloaded_list_that_is_not_the_publishers_is_left_unused_and_the_shipped_manifests_stand(string fault)
    {
        var a = TestManifests.Marker("a-shipped.txt");
        _fixture.WriteShipped("A_v1.json", a);
        _fixture.WriteSignedShipped(Versions.Filename, TestManifests.List(10, TestManifests.Entry("A", "A_v1.json", a)));
        var a2 = TestManifests.Marker("a-downloaded.txt", 2);
        _fixture.WriteDownloaded("A_v2.json", a2);
        Put(_fixture.Downloaded, Versions.Filename, Forged(fault, TestManifests.List(11, TestManifests.Entry("A", "A_v2.json", a2))));
        var stored = File.ReadAllBytes(Path.Combine(_fixture.Downloaded, Versions.Filename));

        var operation = Initialize();

        Assert.Equal(OperationStatus.Success, operation.status);
        Assert.Equal("a-shipped.txt", Versions.NameWithManifests["A"].assets[0].name);
        Assert.True(_fixture.Log.Contains(LogType.Error, "The downloaded versions.json is not used (Refused: versions.json"));
        Assert.Equal(stored, File.ReadAllBytes(Path.Combine(_fixture.Downloaded, Versions.Filename)));
    }

    [Fact]
    public void A_manifest_whose_bytes_differ_from_its_signed_entry_is_not_loaded()
    {
        var a = TestManifests.Marker("a-listed.txt");
        var tampered = TestManifests.Marker("a-swapped.txt");
        _fixture.WriteShipped("A_v1.json", tampered);
        _fixture.WriteSignedShipped(Versions.Filename, TestManifests.List(10, TestManifests.Entry("A", "A_v1.json", a)));

        var operation = Initialize();

        Assert.Equal(OperationStatus.Failed, operation.status);
        Assert.Contains("A_v1.json", operation.error);
        Assert.False(Versions.NameWithManifests.ContainsKey("A"));
        Assert.True(_fixture.Log.Contains(LogType.Error, "Refused to load manifest 'A'"));
    }
}
