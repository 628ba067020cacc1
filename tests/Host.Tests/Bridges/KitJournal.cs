using System.Text.Json;
using Platform.Services;

namespace Host.Tests.Bridges;

/// <summary>The service journal's lines of one service, read back as (call, arguments).</summary>
internal static class KitJournal
{
    public static List<(string Call, Dictionary<string, string?> Args)> Calls(string service)
    {
        var calls = new List<(string, Dictionary<string, string?>)>();
        if (!File.Exists(ServiceJournal.FilePath))
        {
            return calls;
        }
        foreach (var line in File.ReadAllLines(ServiceJournal.FilePath))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.GetProperty("service").GetString() != service)
            {
                continue;
            }
            var args = new Dictionary<string, string?>(StringComparer.Ordinal);
            foreach (var p in root.GetProperty("args").EnumerateObject())
            {
                args[p.Name] = p.Value.ValueKind == JsonValueKind.Null ? null : p.Value.GetString();
            }
            calls.Add((root.GetProperty("call").GetString()!, args));
        }
        return calls;
    }

    public static List<string> CallNames(string service) => Calls(service).Select(c => c.Call).ToList();
}
