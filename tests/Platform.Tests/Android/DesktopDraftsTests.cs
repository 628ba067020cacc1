using Microsoft.Extensions.Time.Testing;
using Platform.Android;
using Platform.Engine;

namespace Platform.Tests.Android;

/// <summary>Mail and text drafts, the address book, installers and notifications of the desktop layer.</summary>
public sealed class DesktopDraftsTests : IDisposable
{
    readonly AndroidTestFolder _folder = new();
    readonly IUrlOpener _opener = DesktopUrl.Opener;
    readonly IDesktopNotifier _notifier = DesktopNotifications.Notifier;
    readonly TimeProvider _time = DesktopNotifications.Time;
    readonly RecordingOpener _opened = new();

    public DesktopDraftsTests()
    {
        DesktopUrl.Opener = _opened;
    }

    public void Dispose()
    {
        DesktopUrl.Opener = _opener;
        DesktopNotifications.ClearAll();
        DesktopNotifications.Notifier = _notifier;
        DesktopNotifications.Time = _time;
        _folder.Dispose();
    }

    [Theory]
    [InlineData("https://example.com/promo", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("mailto:help@example.com", true)]
    [InlineData("sms:+639170000000?body=hi", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("tel:+639170000000", false)]
    [InlineData("", false)]
    public void Addresses_and_drafts_reach_the_handler_only_for_web_mail_and_text_schemes(string text, bool opened)
    {
        Assert.Equal(opened, DesktopUrl.OpenAddressOrDraft(text));
        Assert.Equal(opened ? 1 : 0, _opened.Opened.Count);
        // The store page and the layer's links stay on web addresses.
        Assert.Equal(opened && text.StartsWith("http", StringComparison.Ordinal), DesktopUrl.Open(text));
    }

    [Fact]
    public void A_text_draft_is_an_sms_address_with_the_content_as_its_body()
    {
        AndroidLayer.CallStatic(JavaClassNames.NativeToolKitCtr, "openPhoneMessage", """{"number":"+63 917","content":"Join me at table 7 & win"}""");
        AndroidLayer.CallStatic(JavaClassNames.NativeToolKitCtr, "openPhoneMessage", """{"number":"","content":""}""");

        Assert.Equal(["sms:%2B63%20917?body=Join%20me%20at%20table%207%20%26%20win", "sms:"], _opened.Opened);
    }

    [Fact]
    public void A_mail_draft_carries_its_addresses_subject_and_body_and_leaves_a_data_folder_attachment_out()
    {
        var shot = Path.Combine(_folder.Data, "shot.png");
        File.WriteAllText(shot, "png");
        using var log = EngineLog.Capture();

        AndroidLayer.CallStatic(JavaClassNames.NativeToolKitCtr, "sendEmail", "help@example.com", "a@example.com,b@example.com", "", "Bug 12", "Cards froze", shot);

        Assert.Equal(["mailto:help@example.com?cc=a%40example.com%2Cb%40example.com&subject=Bug%2012&body=Cards%20froze"], _opened.Opened);
        Assert.True(log.Contains(LogType.Log, "without its attachment"));
    }

    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("../outside.png")]
    public void A_mail_attachment_outside_the_data_folder_is_refused_and_nothing_opens(string attachment)
    {
        var e = Assert.Throws<AndroidJavaException>(() =>
            AndroidLayer.CallStatic(JavaClassNames.NativeToolKitCtr, "sendEmail", "help@example.com", "", "", "s", "b", attachment));

        Assert.Contains("not a file inside the app's data folder", e.Message, StringComparison.Ordinal);
        Assert.Empty(_opened.Opened);
    }

    [Fact]
    public void A_contact_pick_takes_the_first_contact_of_the_book_and_the_book_reads_as_a_list()
    {
        AndroidLayer.CallStatic(JavaClassNames.NativeToolKitCtr, "pickContact");
        File.WriteAllText(DesktopContacts.FilePath, """
            [ { "name": "Ana Cruz", "number": "+63 917 000 0000" }, "not a contact", { "name": "Ben", "email": "ben@example.com" } ]
            """);
        AndroidLayer.CallStatic(JavaClassNames.NativeToolKitCtr, "pickContact");

        Assert.Equal(
            [
                ("NativeToolkit", "OnPickContactFinished", """{"name":"","number":"","email":""}"""),
                ("NativeToolkit", "OnPickContactFinished", """{"name":"Ana Cruz","number":"+63 917 000 0000","email":""}"""),
            ],
            _folder.TakePosted());
        Assert.Equal(
            """[{"name":"Ana Cruz","number":"+63 917 000 0000","email":""},{"name":"Ben","number":"","email":"ben@example.com"}]""",
            AndroidLayer.CallStatic<string>(JavaClassNames.NativeToolKitCtr, "getContact"));
    }

    [Fact]
    public void An_install_is_refused_with_the_packages_hash_and_a_path_outside_the_data_folder_is_refused_outright()
    {
        var apk = Path.Combine(_folder.Data, "apk", "update.apk");
        Directory.CreateDirectory(Path.GetDirectoryName(apk)!);
        File.WriteAllText(apk, "abc");
        using var log = EngineLog.Capture();

        AndroidLayer.CallStatic(JavaClassNames.NativeToolKitCtr, "installApk", apk);

        // SHA-256 of "abc".
        Assert.True(log.Contains(LogType.Warning, "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad"));
        Assert.True(log.Contains(LogType.Warning, "not available on this platform"));
        Assert.Throws<AndroidJavaException>(() => AndroidLayer.CallStatic(JavaClassNames.NativeToolKitCtr, "installApk", "/usr/bin/env"));
        Assert.Throws<AndroidJavaException>(() => AndroidLayer.CallStatic(JavaClassNames.NativeToolKitCtr, "downloadApp", "https://example.com/u.apk", "../u.apk"));
        Assert.Throws<AndroidJavaException>(() => AndroidLayer.CallStatic(JavaClassNames.NativeToolKitCtr, "downloadApp", "file:///etc/passwd", "u.apk"));
        Assert.Equal(0, DesktopInstallers.Running);
    }

    [Fact]
    public void A_due_notification_is_journaled_and_without_a_notifier_is_only_logged()
    {
        var time = new FakeTimeProvider();
        DesktopNotifications.Time = time;
        DesktopNotifications.Notifier = new SilentNotifier();
        using var log = EngineLog.Capture();
        AndroidLayer.CallStatic(JavaClassNames.NativeToolKitCtr, "scheduleLocalNotification", "Daily bonus", "Collect your chips", 7, 1, "", false, "", "");

        time.Advance(TimeSpan.FromMinutes(1));

        Assert.Contains("\"call\":\"notification due\"", _folder.JournalText, StringComparison.Ordinal);
        Assert.True(log.Contains(LogType.Log, "no notifier"));
        Assert.False(AndroidLayer.CallStatic<bool>(JavaClassNames.NativeToolKitCtr, "isNotifyEnabled"));
    }

    sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = new();

        public bool Open(Uri address)
        {
            Opened.Add(address.AbsoluteUri);
            return true;
        }
    }

    sealed class SilentNotifier : IDesktopNotifier
    {
        public bool IsAvailable => false;

        public void Show(string title, string message) => throw new InvalidOperationException("Nothing can be shown.");
    }
}
