using System.Diagnostics;
using System.Text;

namespace Integration.Tests.Window;

/// <summary>Starts the built host as a separate process, the way a user starts it, and collects what it prints.</summary>
internal static class HostProcess
{
    static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(60);

    // The test project references the host, so the host's assembly, its runtime configuration and
    // its packaged content are copied beside this one.
    public static Task<(int ExitCode, string Output)> Run(params string[] arguments)
    {
        return RunWith(new Dictionary<string, string>(), arguments);
    }

    /// <summary>Runs the host with these environment variables set (DISPLAY among them) over the test's own.</summary>
    public static Task<(int ExitCode, string Output)> RunWith(IReadOnlyDictionary<string, string> environment, params string[] arguments)
    {
        return RunProgram("Host.dll", environment, arguments);
    }

    /// <summary>
    /// Runs the picture host (tests/PictureHost): the app's own start-up and views, staged into one
    /// of its scenes, taking the host's options.
    /// </summary>
    public static Task<(int ExitCode, string Output)> RunPictures(IReadOnlyDictionary<string, string> environment, params string[] arguments)
    {
        return RunProgram("PictureHost.dll", environment, arguments);
    }

    static async Task<(int ExitCode, string Output)> RunProgram(string program, IReadOnlyDictionary<string, string> environment, string[] arguments)
    {
        string host = Path.Combine(AppContext.BaseDirectory, program);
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
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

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
