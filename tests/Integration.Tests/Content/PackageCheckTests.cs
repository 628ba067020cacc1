using System.Security.Cryptography;
using ContentBuild;
using Parcelio;

namespace Integration.Tests.Content;

/// <summary>The start-up check of a packaged folder the build tool wrote, whole and tampered with.</summary>
public sealed class PackageCheckTests : IDisposable
{
    readonly ContentWorkspace _workspace = new();
    readonly ContentBuildResult _build;

    public PackageCheckTests()
    {
        _build = ContentBuilder.Build(new ContentBuildOptions { SourceFolder = _workspace.Source, OutputFolder = _workspace.Folder("out") });
    }

    public void Dispose() => _workspace.Dispose();

    [Fact]
    public void The_package_as_built_passes()
    {
        Assert.True(PackageCheck.TryVerify(_build.PackageFolder, out var error), error);
    }

    [Theory]
    [InlineData("changed language file", "CSLanguage/SupportLanguage.txt does not match its listed SHA-256")]
    [InlineData("longer resource", "is 1 bytes longer")]
    [InlineData("changed versions list", "Bundles/versions.json does not match its listed SHA-256")]
    [InlineData("missing file", "AppVersion.txt is missing")]
    [InlineData("added file", "Resources/extra.lua is not one of the packaged files")]
    [InlineData("unsigned list", "package-files.json is not signed (package-files.json.sig is missing)")]
    [InlineData("list signed with another key", "package-files.json is signed with another key")]
    [InlineData("list of an earlier build", "package-files.json has a signature that does not match its bytes")]
    [InlineData("no list", "package-files.json is missing")]
    public void A_tampered_package_is_refused_naming_the_fault(string fault, string named)
    {
        var package = _workspace.Folder("installed");
        ContentWorkspace.Copy(_build.PackageFolder, package);
        var list = Path.Combine(package, PackageFiles.FileName);
        switch (fault)
        {
            case "changed language file":
                Flip(Path.Combine(package, "CSLanguage", "SupportLanguage.txt"));
                break;
            case "longer resource":
                var resource = Directory.EnumerateFiles(Path.Combine(package, "Resources"), "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).First();
                named = Path.GetRelativePath(package, resource).Replace('\\', '/') + " is " + (new FileInfo(resource).Length + 1) + " bytes";
                File.AppendAllText(resource, " ");
                break;
            case "changed versions list":
                Flip(Path.Combine(package, "Bundles", Versions.Filename));
                break;
            case "missing file":
                File.Delete(Path.Combine(package, "AppVersion.txt"));
                break;
            case "added file":
                File.WriteAllText(Path.Combine(package, "Resources", "extra.lua"), "os.exit()");
                break;
            case "unsigned list":
                File.Delete(ContentSignature.SignaturePath(list));
                break;
            case "list signed with another key":
                using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256))
                {
                    File.WriteAllBytes(ContentSignature.SignaturePath(list), ContentSignature.Create(File.ReadAllBytes(list), other));
                }
                break;
            case "list of an earlier build":
                // A newer build's list beside the signature the publisher gave the earlier one.
                File.AppendAllText(Path.Combine(_workspace.Source, "Resources", "added.txt"), "added\n");
                var newer = ContentBuilder.Build(new ContentBuildOptions { SourceFolder = _workspace.Source, OutputFolder = _workspace.Folder("out") });
                File.Copy(Path.Combine(newer.PackageFolder, PackageFiles.FileName), list, overwrite: true);
                break;
            case "no list":
                File.Delete(list);
                break;
        }

        Assert.False(PackageCheck.TryVerify(package, out var error));
        Assert.StartsWith(PackageCheck.RefusedError + " (", error);
        Assert.Contains(named, error);
    }

    static void Flip(string path)
    {
        var bytes = File.ReadAllBytes(path);
        bytes[bytes.Length / 2] ^= 0x01;
        File.WriteAllBytes(path, bytes);
    }
}
