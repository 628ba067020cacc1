using System.Diagnostics;
using System.Globalization;
using DevServer.Core;
using Platform.Web;

namespace Integration.Tests.Http;

/// <summary>
/// Many requests at once under the usual desktop limit of open files: the client's connection
/// bounds keep descriptors free, so no request fails for want of one and the rest of the app can
/// still open files. The requests run in a child process that lowers its own limit first.
/// </summary>
public sealed class DescriptorLimitTests : IDisposable
{
    const int Requests = 2000;
    const int OpenFileLimit = 1024;

    static readonly TimeSpan TimeLimit = TimeSpan.FromMinutes(3);

    readonly HttpServer _server = new();

    public DescriptorLimitTests()
    {
        _server.Start();
    }

    public void Dispose() => _server.Dispose();

    [Fact]
    public async Task Two_thousand_requests_in_flight_under_1024_open_files_all_succeed_and_files_still_open()
    {
        var (exitCode, output) = await RunBurst(_server.Url("/slow?ms=5"), Requests, OpenFileLimit);

        var values = Values(output);
        Assert.True(exitCode == 0, "the child exited with " + exitCode + ":\n" + output);
        Assert.Equal(OpenFileLimit.ToString(CultureInfo.InvariantCulture), values["limit"]);
        Assert.Equal(Requests.ToString(CultureInfo.InvariantCulture), values["replies"]);
        Assert.True(values["errors"] == "0", output);
        Assert.Equal("0", values["fileErrors"]);
        Assert.Equal(Requests, _server.Requests.Count);
        Assert.InRange(_server.PeakOpenConnections, 1, WebLimits.DefaultMaxConnectionsPerServer);
        Assert.True(int.Parse(values["peakFds"], CultureInfo.InvariantCulture) < OpenFileLimit / 2, output);
    }

    static Dictionary<string, string> Values(string output)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0)
            {
                values.TryAdd(line[..eq], line[(eq + 1)..]);
            }
        }
        return values;
    }

    static async Task<(int ExitCode, string Output)> RunBurst(string url, int requests, int openFileLimit)
    {
        string tool = Path.Combine(AppContext.BaseDirectory, "HttpBurst.dll");
        Assert.True(File.Exists(tool), $"{tool} is missing");
        var start = new ProcessStartInfo(DotnetPath())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(tool);
        start.ArgumentList.Add(url);
        start.ArgumentList.Add(requests.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(openFileLimit.ToString(CultureInfo.InvariantCulture));
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeLimit);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        return (process.ExitCode, await stdout + await stderr);
    }

    static string DotnetPath()
    {
        // The test host itself runs under dotnet; using the same one avoids depending on PATH.
        string? current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
