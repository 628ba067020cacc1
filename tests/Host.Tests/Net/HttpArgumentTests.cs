using System.Globalization;
using Norvale.Net;

namespace Host.Tests.Net;

public sealed class HttpArgumentTests
{
    [Theory]
    [InlineData("http", "example.test", 80, "a/b", "http://example.test:80/a/b")]
    [InlineData("https", "10.0.0.2", 8443, "", "https://10.0.0.2:8443/")]
    [InlineData("http", "h", 1, "/x", "http://h:1//x")]
    public void The_request_address_is_protocol_host_port_and_path_with_nothing_between(string protocol, string host, int port, string api, string expected)
    {
        var argument = new ZentiroHttpArgument("cmd", protocol, host, port, api);
        Assert.Equal(expected, argument.RequestAddress);
    }

    [Fact]
    public void The_shorter_constructors_keep_http_and_port_80()
    {
        var three = new ZentiroHttpArgument("a", "h", "p");
        var four = new ZentiroHttpArgument("b", "h", 81, "p");

        Assert.Equal(("a", "http", 80, "http://h:80/p"), (three.CommandID, three.Protocol, three.Port, three.RequestAddress));
        Assert.Equal(("b", "http", 81), (four.CommandID, four.Protocol, four.Port));
    }

    [Fact]
    public void Arguments_keep_their_order_and_are_joined_by_ampersands()
    {
        var argument = new ZentiroHttpArgument("cmd", "h", "p");
        argument.addArgument("y", "2");
        argument.addArgument("x", 1);
        argument.addArgument("a", "3");

        Assert.Equal("y=2&x=1&a=3", argument.ArgumentText);
        Assert.Equal(new[] { "y", "x", "a" }, argument.Args.Keys);
        Assert.Equal(string.Empty, new ZentiroHttpArgument("c", "h", "p").ArgumentText);
    }

    [Theory]
    [InlineData("name", "a&b=c", "name=a%26b%3Dc")]
    [InlineData("q", "x y#z?", "q=x%20y%23z%3F")]
    [InlineData("k&=", "v", "k%26%3D=v")]
    [InlineData("text", "日本", "text=%E6%97%A5%E6%9C%AC")]
    public void Keys_and_values_are_url_escaped_so_they_cannot_add_parameters(string key, string value, string expected)
    {
        var argument = new ZentiroHttpArgument("cmd", "h", "p");
        argument.addArgument(key, value);
        Assert.Equal(expected, argument.ArgumentText);
    }

    [Fact]
    public void A_duplicate_key_is_an_error_and_keeps_the_first_value()
    {
        var argument = new ZentiroHttpArgument("cmd", "h", "p");
        argument.addArgument("x", "1");

        Assert.Throws<ArgumentException>(() => argument.addArgument("x", "2"));
        Assert.Throws<ArgumentException>(() => argument.addArgument("x", 2));
        Assert.Throws<ArgumentException>(() => argument.addArgument("x", 2.5f));
        Assert.Equal("x=1", argument.ArgumentText);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("en-US")]
    public void Numbers_are_written_in_the_invariant_culture_whatever_the_locale(string culture)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var argument = new ZentiroHttpArgument("cmd", "h", "p");
            argument.addArgument("f", 1.5f);
            argument.addArgument("i", -1234567);
            argument.addArgument("small", 0.1f);
            Assert.Equal("f=1.5&i=-1234567&small=0.1", argument.ArgumentText);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Theory]
    [InlineData(3.0, "3")]
    [InlineData(100000000.0, "100000000")]
    [InlineData(-2147483648.0, "-2147483648")]
    [InlineData(1.5, "1.5")]
    [InlineData(4294967296.0, "4294967296")]
    [InlineData(5000000001.0, "5000000001")]
    [InlineData(-5000000001.0, "-5000000001")]
    [InlineData(9007199254740992.0, "9007199254740992")]
    [InlineData(-9007199254740992.0, "-9007199254740992")]
    [InlineData(18014398509481984.0, "1.8014399E+16")]
    [InlineData(2147483648.5, "2.1474836E+09")]
    public void A_script_number_takes_the_integer_form_when_whole_up_to_2_pow_53_and_the_float_form_otherwise(double value, string expected)
    {
        var argument = new ZentiroHttpArgument("cmd", "h", "p");
        argument.addArgument("n", value);
        Assert.Equal(expected, argument.Args["n"]);
    }
}
