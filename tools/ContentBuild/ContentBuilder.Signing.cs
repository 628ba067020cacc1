using System.Security.Cryptography;
using Parcelio;

namespace ContentBuild;

public static partial class ContentBuilder
{
    /// <summary>
    /// Signs what the app cannot check through another file: the versions list (which carries the
    /// manifests' hashes, which carry the bundles') in both trees, and the package's list of every
    /// packaged file. Two builds of the same source differ only in their signatures, since ECDSA
    /// draws a fresh nonce each time; to keep a rebuild from rewriting anything, a signature already
    /// in the output is kept while it still signs the same bytes with the same key.
    /// </summary>
    static void Sign(ECDsa key, long timestamp, OutputTree package, OutputTree server)
    {
        var listPath = BundlesFolder + Versions.Filename;
        if (!package.TryGet(listPath, out var list))
        {
            throw new InvalidOperationException("The versions list is signed after it is written.");
        }
        var listSignature = Signature(list, key, package.Root, ContentSignature.SignaturePath(listPath), server.Root, ContentSignature.SignaturePath(Versions.Filename));
        package.Add(ContentSignature.SignaturePath(listPath), listSignature);
        server.Add(ContentSignature.SignaturePath(Versions.Filename), listSignature);

        var files = new PackageFiles { timestamp = timestamp };
        foreach (var (path, bytes) in package.Files)
        {
            // A signature needs no hash: it is checked with the file it signs. Leaving them out keeps
            // the list the same for two builds of the same source.
            if (path.EndsWith(ContentSignature.Extension, StringComparison.Ordinal))
            {
                continue;
            }
            files.files.Add(new PackageFile { path = path, size = bytes.LongLength, sha256 = Convert.ToHexStringLower(SHA256.HashData(bytes)) });
        }
        var index = JsonFile.Serialize(files);
        package.Add(PackageFiles.FileName, index);
        package.Add(
            ContentSignature.SignaturePath(PackageFiles.FileName),
            Signature(index, key, package.Root, ContentSignature.SignaturePath(PackageFiles.FileName)));
    }

    /// <summary>A signature file of the bytes: one already written at a given place when it still holds, else a new one.</summary>
    static byte[] Signature(byte[] bytes, ECDsa key, params string[] rootsAndPaths)
    {
        for (int i = 0; i + 1 < rootsAndPaths.Length; i += 2)
        {
            var existing = Path.Combine(rootsAndPaths[i], rootsAndPaths[i + 1]);
            if (!File.Exists(existing) || new FileInfo(existing).Length > ContentSignature.MaxSignatureFileBytes)
            {
                continue;
            }
            var kept = File.ReadAllBytes(existing);
            if (ContentSignature.Verify(bytes, kept, key, out _))
            {
                return kept;
            }
        }
        return ContentSignature.Create(bytes, key);
    }

    /// <summary>The key to sign with: the options' PEM, or the development key (said in the build's notes).</summary>
    static ECDsa SigningKey(ContentBuildOptions options, Action<string> log)
    {
        if (options.SigningKeyPem is null)
        {
            log("signed with the development key (tools/DevKeys): only development builds of the app accept it");
            return DevelopmentKey.Create();
        }
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(options.SigningKeyPem);
            if (key.KeySize != 256 || key.ExportParameters(false).Curve.Oid.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
            {
                throw new ContentBuildException("The signing key is not a P-256 key.");
            }
            // Signing proves the PEM held the private half, not only a public key.
            ContentSignature.Create([], key);
            return key;
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new ContentBuildException("The signing key is not a P-256 private key in PEM: " + e.Message, e);
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }
}
