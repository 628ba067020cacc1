using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Google.Protobuf;

namespace Platform.Tests.Scripting.Pb;

/// <summary>
/// Runs the protoc that Google.Protobuf.Tools ships, found in NuGet's global packages folder. Its version is the
/// Google.Protobuf runtime's own: the two packages move together in Directory.Packages.props.
/// </summary>
internal static class Protoc
{
    static readonly Lazy<string> s_tools = new(FindTools);

    /// <summary>The package's tools folder; it also holds google/protobuf/*.proto for imports of well-known types.</summary>
    public static string ToolsDir => s_tools.Value;

    public static string Executable
    {
        get
        {
            string platform = RuntimeInformation.OSArchitecture == Architecture.Arm64 ? "linux_aarch64" : "linux_x64";
            string path = Path.Combine(ToolsDir, platform, "protoc");
            // NuGet does not always keep the executable bit of package files.
            if (!OperatingSystem.IsWindows())
            {
                var mode = File.GetUnixFileMode(path);
                if ((mode & UnixFileMode.UserExecute) == 0)
                {
                    File.SetUnixFileMode(path, mode | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
                }
            }
            return path;
        }
    }

    /// <summary>protoc --descriptor_set_out (with --include_imports unless told otherwise) for files under dir.</summary>
    public static byte[] DescriptorSet(string dir, bool includeImports, params string[] files)
    {
        string output = Path.Combine(dir, $"set-{Guid.NewGuid():N}.pb");
        var args = new List<string> { "-I", dir, "-I", ToolsDir, "--descriptor_set_out=" + output };
        if (includeImports)
        {
            args.Add("--include_imports");
        }
        args.AddRange(files);
        Run(args, stdin: null);
        var bytes = File.ReadAllBytes(output);
        File.Delete(output);
        return bytes;
    }

    /// <summary>protoc --encode: a text-format message to its binary form, written by protobuf's own C++ code.</summary>
    public static byte[] Encode(string dir, string file, string typeName, string textFormat)
    {
        return Run(["-I", dir, "-I", ToolsDir, "--encode=" + typeName, file], Encoding.UTF8.GetBytes(textFormat));
    }

    /// <summary>protoc --decode: binary to text format, to show a mismatch readably.</summary>
    public static string Decode(string dir, string file, string typeName, byte[] binary)
    {
        return Encoding.UTF8.GetString(Run(["-I", dir, "-I", ToolsDir, "--decode=" + typeName, file], binary));
    }

    static byte[] Run(List<string> args, byte[]? stdin)
    {
        var start = new ProcessStartInfo(Executable)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("protoc did not start");
        var errors = new StringBuilder();
        process.ErrorDataReceived += (_, e) => errors.AppendLine(e.Data);
        process.BeginErrorReadLine();
        if (stdin is not null)
        {
            process.StandardInput.BaseStream.Write(stdin);
        }
        process.StandardInput.Close();
        using var stdout = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(stdout);
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"protoc {string.Join(' ', args)} failed ({process.ExitCode}): {errors}");
        }
        return stdout.ToArray();
    }

    static string FindTools()
    {
        string? root = Environment.GetEnvironmentVariable("NUGET_PACKAGES");
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        }
        string version = typeof(CodedInputStream).Assembly
            .GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion.Split('+')[0];
        string tools = Path.Combine(root, "google.protobuf.tools", version, "tools");
        if (!Directory.Exists(tools))
        {
            throw new InvalidOperationException(
                $"Google.Protobuf.Tools {version} is not in {root}; restore tests/Platform.Tests, which references it.");
        }
        return tools;
    }
}
