using System.Reflection;
using System.Security.Cryptography;

namespace ContentBuild;

/// <summary>
/// The development content key pair (tools/DevKeys): what the content build signs with when it is
/// given no key, what the development server and the tests trust, and what ./run hands the app.
/// Its private half is public knowledge, so content it signs must never be trusted by a release
/// build; only a publisher's own key, kept out of the repository, signs real content.
/// </summary>
public static class DevelopmentKey
{
    /// <summary>The private key, PKCS#8 PEM.</summary>
    public static string PrivateKeyPem { get; } = Resource("content-development.pem");

    /// <summary>The public key as the app's setting takes it: base64 of its SubjectPublicKeyInfo.</summary>
    public static string PublicKey { get; } = Resource("content-development.pub").Trim();

    /// <summary>A new key object holding the private key; the caller disposes it.</summary>
    public static ECDsa Create()
    {
        var key = ECDsa.Create();
        key.ImportFromPem(PrivateKeyPem);
        return key;
    }

    static string Resource(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException("The development key " + name + " is not built into the content build tool.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
