using System.Runtime.CompilerServices;

namespace Integration.Tests.Content;

/// <summary>
/// The tests run as ./run does: the app's content key setting is the development public key, the
/// key the content build signs with when given none, so what the builds in these tests write is the
/// publisher's.
/// </summary>
public static class DevelopmentKeyTrust
{
    // Before any test touches the app's settings, which read the variable once.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Trust() => Environment.SetEnvironmentVariable("HOST_CONTENT_PUBLIC_KEY", ContentBuild.DevelopmentKey.PublicKey);
}
