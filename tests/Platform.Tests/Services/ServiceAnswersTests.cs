using Platform.Engine;
using Platform.Services;

namespace Platform.Tests.Services;

public sealed class ServiceAnswersTests : IDisposable
{
    public ServiceAnswersTests() => ServiceAnswers.Clear();

    public void Dispose() => ServiceAnswers.Clear();

    [Fact]
    public void Answers_run_in_the_order_posted_once_their_frames_are_up_and_never_inside_the_call()
    {
        var ran = new List<string>();
        ServiceAnswers.Post(() => ran.Add("third frame"), 3);
        ServiceAnswers.Post(() => ran.Add("next frame a"));
        ServiceAnswers.Post(() => ran.Add("next frame b"), 0);

        Assert.Empty(ran);
        ServiceAnswers.Deliver();
        Assert.Equal(["next frame a", "next frame b"], ran);
        ServiceAnswers.Deliver();
        Assert.Equal(2, ran.Count);
        ServiceAnswers.Deliver();

        Assert.Equal(["next frame a", "next frame b", "third frame"], ran);
        Assert.Equal(0, ServiceAnswers.Count);
    }

    [Fact]
    public void An_answer_posted_while_answers_run_waits_for_the_next_frame_and_one_that_throws_stops_no_other()
    {
        var ran = new List<string>();
        using var log = EngineLog.Capture();
        ServiceAnswers.Post(() =>
        {
            ran.Add("first");
            ServiceAnswers.Post(() => ran.Add("posted by first"));
        });
        ServiceAnswers.Post(() => throw new InvalidOperationException("answer failed"));
        ServiceAnswers.Post(() => ran.Add("after the failure"));

        ServiceAnswers.Deliver();
        Assert.Equal(["first", "after the failure"], ran);
        ServiceAnswers.Deliver();

        Assert.Equal(["first", "after the failure", "posted by first"], ran);
        Assert.Contains(log.Entries, e => e.Type == LogType.Exception && e.Condition.Contains("answer failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Answers_from_other_threads_run_on_the_thread_that_delivers()
    {
        int deliverer = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var poster = new Thread(() => ServiceAnswers.Post(() => ranOn = Environment.CurrentManagedThreadId));
        poster.Start();
        poster.Join();

        ServiceAnswers.Deliver();

        Assert.Equal(deliverer, ranOn);
    }

    [Theory]
    [InlineData("https://play.example/invite?room=7", true)]
    [InlineData("HTTP://PLAY.EXAMPLE/", true)]
    [InlineData("tessera://room/7", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/room/7", false)]
    [InlineData("play.example/invite", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_http_and_https_links_come_in_and_a_refused_one_is_logged(string? link, bool accepted)
    {
        using var log = EngineLog.Capture();
        bool enabled = EngineLog.Enabled;
        EngineLog.Enabled = true;
        try
        {
            Assert.Equal(accepted, IncomingLink.Accept(link, "Test source"));
        }
        finally
        {
            EngineLog.Enabled = enabled;
        }

        Assert.Equal(accepted ? 0 : 1, log.Entries.Count(e => e.Type == LogType.Warning && e.Condition.StartsWith("Test source: link dropped", StringComparison.Ordinal)));
    }
}
