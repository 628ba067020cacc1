using System.Runtime.InteropServices;

namespace Integration.Tests.Update;

/// <summary>
/// Sets a variable in the process's native environment, where the script VM's os.getenv reads it
/// (.NET's own setter changes only its managed copy on Linux), and puts the old value back on dispose.
/// </summary>
internal sealed partial class NativeEnvironment : IDisposable
{
    readonly string _name;
    readonly string? _previous;

    public NativeEnvironment(string name, string value)
    {
        _name = name;
        _previous = Marshal.PtrToStringUTF8(getenv(name));
        if (setenv(name, value, 1) != 0)
        {
            throw new InvalidOperationException("setenv " + name + " failed");
        }
    }

    public void Dispose()
    {
        if (_previous is null)
        {
            _ = unsetenv(_name);
        }
        else
        {
            _ = setenv(_name, _previous, 1);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
