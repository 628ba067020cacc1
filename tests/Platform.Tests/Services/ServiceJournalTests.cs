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

    const string Jwt = "eyJhbGciOiJIUzI1NiJ9.eyJzdWIiOiIxMjM0In0.c2lnbmF0dXJl";

    [Theory]
    [InlineData("sessionId", "s-123456", true)]
    [InlineData("auth", "hunter2", true)]
    [InlineData("pwd", "hunter2", true)]
    [InlineData("userPassword", "hunter2", true)]
    [InlineData("X-Api-Key", "k-99", true)]
    [InlineData("Cookie", "sid=1", true)]
    [InlineData("signature", "0a0b0c", true)]
    [InlineData("credentials", "c-1", true)]
    [InlineData("accessToken", "t-1", true)]
    [InlineData("CLIENT_SECRET", "s-1", true)]
    [InlineData("appId", "a-1", true)]
    [InlineData("header", "Bearer abc.def-ghi", true)]
    [InlineData("header", "bearer abc", true)]
    [InlineData("value", Jwt, true)]
    [InlineData("code", "4/0AbCdEf", true)]
    [InlineData("serverAuthCode", "4/0AbCdEf", true)]
    [InlineData("stateCode", "0", false)]
    [InlineData("priceCurrencyCode", "PHP", false)]
    [InlineData("channel", "desktop", false)]
    [InlineData("event", "login", false)]
    [InlineData("amount", "4.99", false)]
    public void An_argument_is_masked_by_its_name_or_by_its_look(string name, string value, bool masked)
    {
        new ServiceClient("login").Call("call", (name, value));

        using var line = JsonDocument.Parse(Assert.Single(File.ReadAllLines(_file)));
        var written = line.RootElement.GetProperty("args").GetProperty(name).GetString();
        Assert.Equal(masked ? $"***({value.Length})" : value, written);
    }

    [Fact]
    public void Secrets_inside_an_ordinary_value_are_masked_where_they_stand()
    {
        new ServiceClient("web").Call("open",
            ("url", "https://example.test/login?user=bob&token=abc123&lang=en"),
            ("callback", "https://example.test/done?access_token=q9q9q9&state=7"),
            ("body", "{\"sessionId\":\"s3cr3t\",\"code\":5}"),
            ("note", "sent with " + Jwt));

        var text = File.ReadAllText(_file);
        Assert.DoesNotContain("abc123", text, StringComparison.Ordinal);
        Assert.DoesNotContain("q9q9q9", text, StringComparison.Ordinal);
        Assert.Contains("state=7", text, StringComparison.Ordinal);
        Assert.DoesNotContain("s3cr3t", text, StringComparison.Ordinal);
        Assert.DoesNotContain(Jwt, text, StringComparison.Ordinal);
        Assert.Contains("user=bob", text, StringComparison.Ordinal);
        Assert.Contains("lang=en", text, StringComparison.Ordinal);
        Assert.Contains("code", text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"Method\":\"OnSdkLogin\",\"stateCode\":\"0\",\"code\":\"4/0AbC\",\"serverAuthCode\":\"4/0XyZ\"}", "{\"Method\":\"OnSdkLogin\",\"stateCode\":\"0\",\"code\":\"***(6)\",\"serverAuthCode\":\"***(6)\"}")]
    [InlineData("redirect?code=4/0AbC&state=xyz", "redirect?code=***(6)&state=xyz")]
    [InlineData("sent \"code\": \"4/0AbC\", \"errorCode\": \"12\"", "sent \"code\": \"***(6)\", \"errorCode\": \"12\"")]
    public void A_bare_authorisation_code_is_masked_and_other_codes_are_not(string text, string expected)
    {
        Assert.Equal(expected, SecretMask.Scrub(text));
    }

    [Fact]
    public void A_crash_report_keeps_no_secret_of_its_message_and_keeps_its_stack_trace()
    {
        CrashReportClient.ClearReports();
        const string stack = "   at Host.Net.Login.Send(String token) in /src/Host/net/PassGate.cs:line 42";

        CrashReportClient.ReportException("LoginFaild", "login failed: {\"sessionId\":\"s3cr3t\"} Authorization: Bearer tok_123 pwd=hunter2", stack);

        var report = Assert.Single(CrashReportClient.Reports);
        Assert.Equal("LoginFaild", report.Name);
        Assert.Equal(stack, report.StackTrace);
        foreach (var secret in new[] { "s3cr3t", "tok_123", "hunter2" })
        {
            Assert.DoesNotContain(secret, report.Message, StringComparison.Ordinal);
            Assert.DoesNotContain(secret, File.ReadAllText(_file), StringComparison.Ordinal);
        }
        Assert.StartsWith("login failed: {\"sessionId\":\"***(6)\"}", report.Message, StringComparison.Ordinal);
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
