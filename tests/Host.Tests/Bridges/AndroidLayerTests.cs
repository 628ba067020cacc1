using System.Globalization;
using Host.Bridges;
using Platform.Android;

namespace Host.Tests.Bridges;

public sealed class AndroidLayerTests
{
    [Theory]
    [InlineData("en-US", "en")]
    [InlineData("fil-PH", "fil")]
    [InlineData("id-ID", "in")]
    [InlineData("zh-CN", "zh")]
    [InlineData("", "")]
    public void System_language_uses_the_codes_the_phone_layer_reports(string culture, string expected)
    {
        Assert.Equal(expected, AndroidLayer.SystemLanguage(CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void Device_answers_are_the_desktop_ones()
    {
        Assert.Equal(0, NativeToolkitApiLevel());
        Assert.False(NativeToolkit.FixAndroidOCrash());
        Assert.True(NativeUtils.GetFreeDiskSpace() > 0);
    }

    static int NativeToolkitApiLevel()
    {
        Platform.Engine.EngineHost.CreateHeadless();
        return NativeToolkit.Instance.GetAPILevel();
    }
}
