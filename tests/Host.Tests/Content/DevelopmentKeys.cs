using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using Parcelio;

namespace Host.Tests.Content;

/// <summary>
/// The development content key pair (tools/DevKeys), copied beside the tests. The tests run as ./run
/// does: the app's content key setting is the development public key, so content the fixtures sign
/// with the development private key is the publisher's.
/// </summary>
public static class DevelopmentKeys
{
    static readonly string s_folder = Path.Combine(AppContext.BaseDirectory, "DevKeys");

    public static string PublicKey { get; } = File.ReadAllText(Path.Combine(s_folder, "content-development.pub")).Trim();

    /// <summary>The signature file of the bytes, as the content build writes it.</summary>
    public static byte[] Sign(byte[] bytes)
    {
        using var key = Create();
        return ContentSignature.Create(bytes, key);
    }

    public static ECDsa Create()
    {
        var key = ECDsa.Create();
        key.ImportFromPem(File.ReadAllText(Path.Combine(s_folder, "content-development.pem")));
        return key;
    }

    // Before any test touches the app's settings, which read the variable once.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void TrustDevelopmentKey() =>
        Environment.SetEnvironmentVariable("HOST_CONTENT_PUBLIC_KEY", File.ReadAllText(Path.Combine(s_folder, "content-development.pub")).Trim());
}
