using System.Text;

namespace Platform.Tests.Scripting;

/// <summary>An in-memory file loader that records every name the VM asks for.</summary>
internal sealed class ScriptFiles
{
    readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public List<string> Requests { get; } = new();

    public ScriptFiles Add(string name, string source)
    {
        _files[name] = Encoding.UTF8.GetBytes(source);
        return this;
    }

    public byte[]? Load(string name)
    {
        Requests.Add(name);
        return _files.TryGetValue(name, out var bytes) ? bytes : null;
    }
}
