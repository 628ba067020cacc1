using System.Text.Json;
using Platform.Services;

namespace Platform.Tests.Services;

public sealed class ServiceJournalTests : IDisposable
{
    readonly string _file = Path.Combine(Directory.CreateTempSubdirectory("journal-").FullName, "journal.jsonl");

    public ServiceJournalTests() => ServiceJournal.PathOverride = _file;

    public void Dispose()
    {
        ServiceJournal.PathOverride = null;
        Directory.Delete(Path.GetDirectoryName(_file)!, recursive: true);
    }

    [Fact]
    public void Each_call_is_one_json_line_with_secrets_masked()
    {
        var client = new ServiceClient("adjust");
        client.Initialize(("appKey", "abcdef"), ("secret", "1,2,3,4,5"), ("channel", "desktop"));
        client.Call("track", ("token", "t0k3n"), ("event", "login"));

        var lines = File.ReadAllLines(_file);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        var args = first.RootElement.GetProperty("args");
        Assert.Equal("adjust", first.RootElement.GetProperty("service").GetString());
        Assert.Equal("init", first.RootElement.GetProperty("call").GetString());
        Assert.Equal("***(6)", args.GetProperty("appKey").GetString());
        Assert.Equal("***(9)", args.GetProperty("secret").GetString());
        Assert.Equal("desktop", args.GetProperty("channel").GetString());
        Assert.DoesNotContain("t0k3n", lines[1], StringComparison.Ordinal);
        Assert.Contains("login", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Crash_reports_are_kept_and_journaled()
    {
        CrashReportClient.ClearReports();
        CrashReportClient.ReportException("InitFaild", "StartUp: boom", "at X");
        Assert.Equal(new CrashReport("InitFaild", "StartUp: boom", "at X"), Assert.Single(CrashReportClient.Reports));
        Assert.Contains("\"reportException\"", File.ReadAllText(_file), StringComparison.Ordinal);
    }
}
