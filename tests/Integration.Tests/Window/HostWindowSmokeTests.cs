using System.Diagnostics;
using System.Text;
using Platform.Rendering;

namespace Integration.Tests.Window;

/// <summary>The built app, started as a user would start it, in a window (under xvfb-run in ./test).</summary>
[Trait("Category", "Window")]
public sealed class HostWindowSmokeTests : IDisposable
{
    static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(60);

    readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tessera-host-");

    public void Dispose()
    {
        _folder.Delete(recursive: true);
    }

    [Fact]
    public async Task Host_runs_sixty_frames_and_writes_the_last_as_a_screenshot()
    {
        string shot = Path.Combine(_folder.FullName, "shot.png");

        var (exitCode, output) = await RunHost(
            "--frames", "60",
            "--screenshot", shot,
            "--data", Path.Combine(_folder.FullName, "data"),
            "--cache", Path.Combine(_folder.FullName, "cache"));

        Assert.True(exitCode == 0, $"the host exited with {exitCode}:\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot was written:\n{output}");
        Assert.Equal((WindowDefaults.Width, WindowDefaults.Height), Screenshot.HeaderSize(shot));
        var image = PngImage.Read(shot);
        uint background = Screenshot.CommonestColour(image);
        // The frame shows at least the app's name and a counter: some hundreds of text pixels.
        Assert.True(Screenshot.CountUnlike(image, background) >= 200, "the screenshot is one flat colour");
    }

    // The test project references the host, so the host's assembly, its runtime configuration and
    // its packaged content are copied beside this one.
    static async Task<(int ExitCode, string Output)> RunHost(params string[] arguments)
    {
        string host = Path.Combine(AppContext.BaseDirectory, "Host.dll");
        Assert.True(File.Exists(host), $"{host} is missing");
        Assert.True(File.Exists(Path.ChangeExtension(host, ".runtimeconfig.json")), $"{host} has no runtime configuration beside it");

        var start = new ProcessStartInfo(DotnetPath())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(host);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        // Folders come from the options alone, never from the environment of whoever runs the tests.
        start.Environment.Remove("HOST_DATA_DIR");
        start.Environment.Remove("HOST_CACHE_DIR");
        start.Environment.Remove("HOST_CONTENT_DIR");

        var output = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        using var limit = new CancellationTokenSource(TimeLimit);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            Assert.Fail($"the host did not exit within {TimeLimit.TotalSeconds} s:\n{Snapshot(output)}");
        }
        // The exit is seen before the last lines of output; this waits for the streams to end.
        process.WaitForExit();
        return (process.ExitCode, Snapshot(output));
    }

    static string DotnetPath()
    {
        // The test host itself runs under dotnet; using the same one avoids depending on PATH.
        string? current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }
        return "dotnet";
    }

    static void Append(StringBuilder output, string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (output)
        {
            output.AppendLine(line);
        }
    }

    static string Snapshot(StringBuilder output)
    {
        lock (output)
        {
            return output.ToString();
        }
    }
}
