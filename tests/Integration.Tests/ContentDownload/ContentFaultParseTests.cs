using DevServer.Core.Content;

namespace Integration.Tests.ContentDownload;

/// <summary>The content server's faults as the development server's command line writes them.</summary>
public sealed class ContentFaultParseTests
{
    [Theory]
    [InlineData("notfound", ContentFaultKind.NotFound, 0L)]
    [InlineData("ServerError", ContentFaultKind.ServerError, 0L)]
    [InlineData("stall", ContentFaultKind.Stall, 0L)]
    [InlineData("stall:10", ContentFaultKind.Stall, 10L)]
    [InlineData("truncate:100", ContentFaultKind.Truncate, 100L)]
    [InlineData("failfirst:2", ContentFaultKind.FailFirst, 2L)]
    [InlineData("throttle:400", ContentFaultKind.Throttle, 400L)]
    public void A_written_fault_reads_as_its_kind_and_number(string text, ContentFaultKind kind, long number)
    {
        Assert.True(ContentFault.TryParse(text, out var fault));

        Assert.Equal(kind, fault!.Kind);
        Assert.Equal(number, kind switch
        {
            ContentFaultKind.FailFirst => fault.Count,
            ContentFaultKind.Throttle => fault.BytesPerSecond,
            _ => fault.Bytes,
        });
    }

    [Theory]
    [InlineData("")]
    [InlineData("slow")]
    [InlineData("throttle")]
    [InlineData("throttle:0")]
    [InlineData("throttle:-5")]
    [InlineData("truncate:x")]
    [InlineData("notfound:3")]
    public void Anything_else_is_refused(string text) => Assert.False(ContentFault.TryParse(text, out _));
}
