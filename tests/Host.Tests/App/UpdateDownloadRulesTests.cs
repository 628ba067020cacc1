using System.Globalization;
using Host.App;
using Platform.Android;
using Platform.Engine;
using Platform.Network;

namespace Host.Tests.App;

/// <summary>The update state's rules for new content and a new app, and the download report's texts.</summary>
public sealed class UpdateDownloadRulesTests : IDisposable
{
    readonly IUrlOpener _openerWas = DesktopUrl.Opener;
    readonly CultureInfo _cultureWas = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        DesktopUrl.Opener = _openerWas;
        CultureInfo.CurrentCulture = _cultureWas;
    }

    [Theory]
    // MB of content, the network, what happens
    [InlineData(0f, NetworkReachability.ReachableViaCarrierDataNetwork, ContentDownloadChoice.Record)]
    [InlineData(0f, NetworkReachability.ReachableViaLocalAreaNetwork, ContentDownloadChoice.Record)]
    [InlineData(4.99f, NetworkReachability.ReachableViaCarrierDataNetwork, ContentDownloadChoice.Download)]
    [InlineData(5.00f, NetworkReachability.ReachableViaCarrierDataNetwork, ContentDownloadChoice.Ask)]
    [InlineData(5.00f, NetworkReachability.NotReachable, ContentDownloadChoice.Ask)]
    [InlineData(50f, NetworkReachability.ReachableViaLocalAreaNetwork, ContentDownloadChoice.Download)]
    [InlineData(0.5f, NetworkReachability.ReachableViaCarrierDataNetwork, ContentDownloadChoice.Download)]
    public void Content_is_recorded_downloaded_or_asked_for_by_its_size_and_the_network(float size, NetworkReachability network, ContentDownloadChoice expected)
    {
        Assert.Equal(expected, AppUpdateState.ChooseDownload(size, network));
    }

    [Theory]
    [InlineData(0.5f, -1f)]
    [InlineData(0.51f, 0.51f)]
    [InlineData(50f, 50f)]
    public void Content_up_to_half_a_MB_downloads_without_a_progress_bar(float size, float total)
    {
        Assert.Equal(total, AppUpdateState.ProgressTotal(size));
    }

    [Theory]
    [InlineData("http://store.example/tessera", true)]
    [InlineData("https://store.example/tessera?from=app", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("-x", false)]
    [InlineData("--help=https://store.example/", false)]
    [InlineData("store/tessera", false)]
    [InlineData("mailto:support@store.example", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_an_absolute_http_or_https_address_reaches_the_opener(string? url, bool opened)
    {
        var opener = new RecordingOpener();
        DesktopUrl.Opener = opener;
        using var log = EngineLog.Capture();

        Assert.Equal(opened, AppUpdateState.OpenDownloadURL(url));

        Assert.Equal(opened ? [url!] : [], opener.Opened);
    }

    [Theory]
    [InlineData("https://store.example/game-2.1.0.apk", true)]
    [InlineData("https://store.example/game-2.1.0.APK", false)]
    [InlineData("https://store.example/game-2.1.0.apk?x=1", false)]
    [InlineData("https://store.example/game", false)]
    public void Only_an_address_ending_exactly_in_apk_names_a_package(string url, bool package)
    {
        Assert.Equal(package, AppUpdateState.IsPackageAddress(url));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void A_download_report_shows_the_amount_and_the_total_in_MB_with_two_decimals(string culture)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        var reports = new List<(float Progress, bool IsDownload, string Size, string Speed)>();
        void OnProgress(string info, float progress, bool isDownload, string size, string speed) => reports.Add((progress, isDownload, size, speed));
        VidorIrazud.updateProgress += OnProgress;
        try
        {
            VidorIrazud.UpdateDownloadProgress(0.5f, 3f, "1.2MB/s");
        }
        finally
        {
            VidorIrazud.updateProgress -= OnProgress;
        }

        Assert.Equal((0.5f, true, "1.50MB/3.00MB", "1.2MB/s"), Assert.Single(reports));
    }

    sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = new();

        public bool Open(Uri address)
        {
            Opened.Add(address.OriginalString);
            return true;
        }
    }
}
