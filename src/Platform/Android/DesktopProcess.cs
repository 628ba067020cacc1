using System.Diagnostics;
using Platform.Engine;

namespace Platform.Android;

/// <summary>
/// Starts a desktop helper program (xdg-open, notify-send) found on the PATH, each argument passed
/// as one argument and never through a shell, and leaves it running; the runtime reaps it.
/// </summary>
public static class DesktopProcess
{
    /// <summary>The full path of a program on the PATH, or null.</summary>
    public static string? Find(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>Starts the program with the arguments; false (logged) when it is missing or fails to start.</summary>
    public static bool Start(string program, params string[] arguments)
    {
        var file = Find(program);
        if (file is null)
        {
            EngineLog.Warning($"'{program}' is not installed; nothing was started.");
            return false;
        }
        var info = new ProcessStartInfo(file) { UseShellExecute = false };
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        try
        {
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            EngineLog.Warning($"'{program}' could not be started: {e.Message}");
            return false;
        }
    }
}
