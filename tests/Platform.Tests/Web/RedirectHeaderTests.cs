using Platform.Web;

namespace Platform.Tests.Web;

public sealed class RedirectHeaderTests
{
    [Theory]
    [InlineData("http://game.test/a", "http://game.test/b", true)]
    [InlineData("http://game.test/a", "http://GAME.test:8080/b", true)]
    [InlineData("http://game.test/a", "https://game.test/b", true)]
    [InlineData("https://game.test/a", "https://game.test/b", true)]
    [InlineData("https://game.test/a", "http://game.test/b", false)]
    [InlineData("http://game.test/a", "http://cdn.test/b", false)]
    [InlineData("http://game.test/a", "http://sub.game.test/b", false)]
    [InlineData("http://127.0.0.1/a", "http://localhost/b", false)]
    public void The_callers_headers_follow_a_redirect_only_to_the_same_host_and_never_down_to_http(string from, string to, bool kept)
    {
        Assert.Equal(kept, WebRequest.KeepsOwnHeaders(new Uri(from), new Uri(to)));
    }
}
