using DevServer.Core;
using Platform.Web;

namespace Integration.Tests.Http;

/// <summary>Requests whose body goes to a file as it arrives, against the loopback HTTP server.</summary>
public sealed class WebRequestFileTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    readonly HttpServer _server = new();
    readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("web-file-");

    public WebRequestFileTests()
    {
        _server.Start();
    }

    public void Dispose()
    {
        _server.Dispose();
        _folder.Delete(recursive: true);
    }

    string File(string name) => Path.Combine(_folder.FullName, name);

    static WebRequest Run(WebRequest www)
    {
        www.Send();
        Assert.True(SpinWait.SpinUntil(() => www.IsDone, Timeout));
        return www;
    }

    [Theory]
    [InlineData("length")]
    [InlineData("chunked")]
    [InlineData("none")]
    public void A_successful_body_is_written_whole_to_the_file_and_not_kept_in_memory(string framing)
    {
        var path = File("body.bin");
        System.IO.File.WriteAllText(path, "an older, longer file that must be replaced entirely");

        var www = Run(WebRequest.GetToFile(_server.Url("/bytes?n=200000&framing=" + framing), path));

        Assert.Equal(WebRequestResult.Success, www.Result);
        Assert.Equal(HttpEndpoints.PatternBytes(200000), System.IO.File.ReadAllBytes(path));
        Assert.Empty(www.Bytes);
        Assert.Equal(200000, www.DownloadedBytes);
    }

    [Fact]
    public void An_error_answer_keeps_its_body_in_memory_and_writes_no_file()
    {
        var path = File("error.bin");

        var www = Run(WebRequest.GetToFile(_server.Url("/status/404"), path));

        Assert.Equal(WebRequestResult.ProtocolError, www.Result);
        Assert.Equal("status 404", www.Text);
        Assert.False(System.IO.File.Exists(path));
    }

    [Theory]
    [InlineData("length")]
    [InlineData("chunked")]
    public void A_body_past_the_file_bound_fails_and_leaves_no_file(string framing)
    {
        var path = File("big.bin");
        var www = WebRequest.GetToFile(_server.Url("/bytes?n=70000&framing=" + framing), path);
        www.MaxFileBytes = 65536;

        Run(www);

        Assert.Equal(WebRequestResult.ConnectionError, www.Result);
        Assert.Equal("Reply body over the file limit of 65536 bytes", www.Error);
        Assert.False(System.IO.File.Exists(path));
    }

    [Fact]
    public void An_aborted_download_leaves_no_file()
    {
        var path = File("hang.bin");
        var www = WebRequest.GetToFile(_server.Url("/hang"), path);
        www.Send();
        Assert.True(_server.WaitForRequests(1, Timeout));

        www.Abort();

        Assert.True(SpinWait.SpinUntil(() => www.IsDone, Timeout));
        Assert.Equal("Request aborted", www.Error);
        Assert.False(System.IO.File.Exists(path));
    }
}
