using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Platform.Engine;

namespace Integration.Tests.Quit;

/// <summary>The built app, started headless as a separate process, told to stop by a signal as a service manager or a terminal would.</summary>
public sealed class QuitSignalTests : IDisposable
{
    const int SigTerm = 15;

    // A line the sample content logs once the lobby is up: the run is well under way by then.
    const string RunningMarker = "Sample lobby opened";

    static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(60);

    readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tessera-quit-");

    public void Dispose()
    {
        _folder.Delete(recursive: true);
    }

    [Fact]
    public async Task A_signal_mid_run_quits_the_ordinary_way_and_saves_the_preferences()
    {
        string data = Path.Combine(_folder.FullName, "data");
        string prefs = Path.Combine(data, Preferences.FileName);
        var output = new StringBuilder();
        var running = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var process = StartHost(output, running, "--headless", "--log", "--data", data, "--cache", Path.Combine(_folder.FullName, "cache"));
        try
        {
            await running.Task.WaitAsync(TimeLimit);
            // Nothing in the run saves the preferences by itself: whatever is on disk afterwards is the quit's doing.
            Assert.False(File.Exists(prefs), $"the preferences were saved before the signal:\n{Snapshot(output)}");

            Assert.Equal(0, Kill(process.Id, SigTerm));
            using var limit = new CancellationTokenSource(TimeLimit);
            await process.WaitForExitAsync(limit.Token);
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
        }
        process.WaitForExit();

        string log = Snapshot(output);
        Assert.True(process.ExitCode == 128 + SigTerm, $"the host exited with {process.ExitCode}:\n{log}");
        Assert.Contains("VidorIrazud shutting down", log, StringComparison.Ordinal);
        Assert.True(File.Exists(prefs), $"no preferences were saved:\n{log}");
        var saved = new PreferenceStore(prefs);
        Assert.Equal("en", saved.GetString("SelectLanguage"));
        Assert.Equal(1, saved.GetInt("RunningKey"));
    }

    static Process StartHost(StringBuilder output, TaskCompletionSource running, params string[] arguments)
    {
        string host = Path.Combine(AppContext.BaseDirectory, "Host.dll");
        Assert.True(File.Exists(host), $"{host} is missing");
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
        start.Environment.Remove("HOST_DATA_DIR");
        start.Environment.Remove("HOST_CACHE_DIR");
        start.Environment.Remove("HOST_CONTENT_DIR");

        var process = new Process { StartInfo = start };
        void OnLine(object sender, DataReceivedEventArgs e)
        {
            if (e.Data is null)
            {
                return;
            }
            lock (output)
            {
                output.AppendLine(e.Data);
            }
            if (e.Data.Contains(RunningMarker, StringComparison.Ordinal))
            {
                running.TrySetResult();
            }
        }
        process.OutputDataReceived += OnLine;
        process.ErrorDataReceived += OnLine;
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    static string DotnetPath()
    {
        string? current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }

    static string Snapshot(StringBuilder output)
    {
        lock (output)
        {
            return output.ToString();
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Kill(int pid, int signal);
}
