using Norvale.Net;
using Platform.Engine;
using static Norvale.Net.ZentiroHttpClient;

namespace Host.Tests.Net;

/// <summary>The reply lists and their per-frame release, without any request.</summary>
public sealed class HttpReleaseTests : IDisposable
{
    readonly ZentiroHttpClient _client;
    readonly List<string> _seen = new();

    public HttpReleaseTests()
    {
        ZentiroHttpClient.ResetForTests();
        _client = ZentiroHttpClient.getInstance();
    }

    public void Dispose() => ZentiroHttpClient.ResetForTests();

    void OnText(string id, object json) => _seen.Add("text " + id + " " + json);

    void OnBytes(string id, object json) => _seen.Add("bytes " + id + " " + ((byte[])json).Length);

    [Fact]
    public void Entries_are_released_in_the_order_they_were_queued_and_only_once()
    {
        _client.ReceiveHttpHandler += OnText;
        _client.ReceiveHttpBytesHandler += OnBytes;
        _client.pushList(new HttpResponseOwner("a", "1"));
        _client.pushList(new HttpResponseOwner("b", new byte[3]));
        _client.pushList(new HttpResponseOwner("c", "3"));

        _client.releaseMessage();
        _client.releaseMessage();

        Assert.Equal(new[] { "text a 1", "bytes b 3", "text c 3" }, _seen);
        Assert.Equal(0, _client.QueuedCount);
    }

    [Fact]
    public void An_entry_queued_during_a_release_waits_for_the_next_one()
    {
        _client.ReceiveHttpHandler += OnTextThenQueue;
        _client.pushList(new HttpResponseOwner("first", "x"));

        _client.releaseMessage();
        Assert.Equal(new[] { "first" }, _seen);

        _client.releaseMessage();
        Assert.Equal(new[] { "first", "late" }, _seen);
    }

    void OnTextThenQueue(string id, object json)
    {
        _seen.Add(id);
        if (id == "first")
        {
            _client.pushList(new HttpResponseOwner("late", "y"));
        }
    }

    [Fact]
    public void Text_entries_released_without_a_text_subscriber_are_dropped()
    {
        _client.pushList(new HttpResponseOwner("lost", "x"));
        _client.releaseMessage();
        _client.ReceiveHttpHandler += OnText;
        _client.releaseMessage();

        Assert.Empty(_seen);
        Assert.Equal(0, _client.QueuedCount);
    }

    [Fact]
    public void Byte_entries_reach_a_byte_subscriber_even_without_a_text_subscriber()
    {
        _client.ReceiveHttpBytesHandler += OnBytes;
        _client.pushList(new HttpResponseOwner("b", new byte[5]));
        _client.pushList(new HttpResponseOwner("t", "dropped"));

        _client.releaseMessage();

        Assert.Equal(new[] { "bytes b 5" }, _seen);
    }

    [Fact]
    public void A_failing_subscriber_loses_its_entry_only_and_the_rest_follow_at_the_next_release_before_newer_ones()
    {
        _client.ReceiveHttpHandler += OnTextFailingOnBad;
        _client.pushList(new HttpResponseOwner("a", "1"));
        _client.pushList(new HttpResponseOwner("bad", "2"));
        _client.pushList(new HttpResponseOwner("c", "3"));
        _client.pushList(new HttpResponseOwner("d", "4"));

        Assert.Throws<InvalidOperationException>(_client.releaseMessage);
        _client.pushList(new HttpResponseOwner("newer", "5"));
        _client.releaseMessage();

        Assert.Equal(new[] { "a", "bad", "c", "d", "newer" }, _seen);
        Assert.Equal(0, _client.QueuedCount);
    }

    void OnTextFailingOnBad(string id, object json)
    {
        _seen.Add(id);
        if (id == "bad")
        {
            throw new InvalidOperationException("subscriber broke");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RequestHandler_with_an_error_logs_it_and_queues_nothing(bool bytes)
    {
        using var log = EngineLog.Capture();
        bool wasEnabled = EngineLog.Enabled;
        EngineLog.Enabled = true;
        try
        {
            if (bytes)
            {
                _client.requestHandler("id", "broken", new byte[1]);
            }
            else
            {
                _client.requestHandler("id", "broken", "text");
            }
        }
        finally
        {
            EngineLog.Enabled = wasEnabled;
        }

        Assert.Equal(0, _client.QueuedCount);
        Assert.Contains(log.Entries, e => e.Type == LogType.Error && e.Condition.Contains("requestHandler broken", StringComparison.Ordinal));
    }

    [Fact]
    public void RequestHandler_without_an_error_queues_its_entry()
    {
        _client.ReceiveHttpHandler += OnText;
        _client.ReceiveHttpBytesHandler += OnBytes;
        _client.requestHandler("t", string.Empty, "hello");
        _client.requestHandler("b", string.Empty, new byte[2]);

        _client.releaseMessage();

        Assert.Equal(new[] { "text t hello", "bytes b 2" }, _seen);
    }
}
