using System.Diagnostics;

namespace Integration.Tests.Window;

/// <summary>
/// A virtual X server of the test's own, for displays set up unlike the one the tests run on.
/// The server picks a free display number itself (-displayfd), so it never races another run for one.
/// </summary>
internal sealed class XvfbServer : IAsyncDisposable
{
    static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(20);

    readonly Process _process;

    XvfbServer(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    /// <summary>The display name, such as ":3".</summary>
    public string Display { get; }

    /// <summary>Starts Xvfb with one small screen and these extra options, and waits until it takes connections.</summary>
    public static async Task<XvfbServer> Start(params string[] options)
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        // The server writes its display number to standard output once it takes connections.
        foreach (var argument in (string[])["-displayfd", "1", "-nolisten", "tcp", "-noreset", "-screen", "0", "640x480x24", .. options])
        {
            start.ArgumentList.Add(argument);
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        process.StandardInput.Close();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(StartLimit);
        string? number;
        try
        {
            number = await process.StandardOutput.ReadLineAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            number = null;
        }
        if (string.IsNullOrWhiteSpace(number))
        {
            process.Kill();
            await process.WaitForExitAsync();
            string output = await errors;
            process.Dispose();
            throw new InvalidOperationException($"Xvfb {string.Join(' ', options)} did not start:\n{output}");
        }
        return new XvfbServer(process, ":" + number.Trim());
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
        }
        await _process.WaitForExitAsync();
        _process.Dispose();
    }
}
