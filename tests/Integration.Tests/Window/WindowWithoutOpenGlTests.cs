namespace Integration.Tests.Window;

/// <summary>
/// The built app on a display that cannot give it OpenGL: it must say why and exit non-zero
/// rather than crash inside raylib's start-up.
/// </summary>
[Trait("Category", "Window")]
public sealed class WindowWithoutOpenGlTests : IDisposable
{
    readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tessera-no-gl-");

    public void Dispose()
    {
        _folder.Delete(recursive: true);
    }

    [Theory]
    // An X server without the GLX extension: no GL context can be made on it at all.
    [InlineData("-extension GLX", "", "has no GLX extension")]
    // GLX served only indirectly (as over a remote X connection): no OpenGL 3.3 core context.
    [InlineData("", "LIBGL_ALWAYS_INDIRECT=1", "gives no OpenGL 3.3 core context")]
    public async Task The_host_says_why_and_exits_non_zero(string serverOptions, string variable, string reason)
    {
        await using var server = await XvfbServer.Start(serverOptions.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        var environment = new Dictionary<string, string> { ["DISPLAY"] = server.Display };
        if (variable.Length > 0)
        {
            string[] pair = variable.Split('=', 2);
            environment[pair[0]] = pair[1];
        }
        string shot = Path.Combine(_folder.FullName, "shot.png");

        var (exitCode, output) = await HostProcess.RunWith(environment,
            "--frames", "1", "--screenshot", shot,
            "--data", Path.Combine(_folder.FullName, "data"), "--cache", Path.Combine(_folder.FullName, "cache"));

        Assert.True(exitCode == 1, $"the host exited with {exitCode}, not 1:\n{output}");
        Assert.Contains($"the X display {server.Display} {reason}", output);
        Assert.Contains("--headless", output);
        Assert.False(File.Exists(shot), "a frame was drawn");
    }
}
