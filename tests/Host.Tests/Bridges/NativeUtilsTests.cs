using Host.Bridges;
using Platform.Android;
using Platform.Engine;
using static Platform.Android.JavaParameter;

namespace Host.Tests.Bridges;

public sealed class NativeUtilsTests : IDisposable
{
    readonly BridgeFixture _f = new();
    readonly IUrlOpener _opener = DesktopUrl.Opener;

    public void Dispose()
    {
        DesktopUrl.Opener = _opener;
        _f.Dispose();
    }

    /// <summary>Runs the action with a fake device class in the layer's place, then puts the desktop's back.</summary>
    static void WithFakeDeviceClass(JavaClassDefinition fake, Action action)
    {
        var real = AndroidLayer.Register(fake)!;
        try
        {
            action();
        }
        finally
        {
            AndroidLayer.Register(real);
        }
    }

    [Theory]
    [InlineData(null, 100f)]
    [InlineData("42", 42f)]
    public void The_battery_value_is_the_systems_and_100_only_without_a_battery(string? capacity, float expected)
    {
        var sys = Path.Combine(_f.Root, "sys");
        Directory.CreateDirectory(Path.Combine(sys, "class", "power_supply", "BAT0"));
        if (capacity is not null)
        {
            File.WriteAllText(Path.Combine(sys, "class", "power_supply", "BAT0", "capacity"), capacity + "\n");
        }
        DesktopDevice.SysfsRoot = sys;
        NativeUtils.InitBattery();

        Assert.Equal(expected, NativeUtils.GetBattleVal());
    }

    [Fact]
    public void The_device_id_is_one_hashed_id_under_both_names()
    {
        var id = NativeUtils.GetUUID();

        Assert.Equal(id, NativeUtils.GetIDFA());
        Assert.Matches("^[0-9a-f]{16}$", id);
        if (File.Exists("/etc/machine-id"))
        {
            // Not the machine id cut to the length of an Android id: a hash of it.
            Assert.NotEqual(File.ReadAllText("/etc/machine-id").Trim()[..16], id);
        }
    }

    [Fact]
    public void The_system_info_joins_model_and_system_with_a_hyphen_and_drops_every_space()
    {
        var sys = Path.Combine(_f.Root, "sys");
        Directory.CreateDirectory(Path.Combine(sys, "class", "dmi", "id"));
        File.WriteAllText(Path.Combine(sys, "class", "dmi", "id", "product_name"), "Latitude 7420 \n");
        DesktopDevice.SysfsRoot = sys;
        DesktopDevice.OperatingSystemOverride = "Debian GNU/Linux 12 (bookworm)";

        Assert.Equal("Latitude7420-DebianGNU/Linux12(bookworm)", NativeUtils.GetSystemInfo());
    }

    [Fact]
    public void A_text_draft_hands_the_layer_number_and_content_in_that_order()
    {
        var seen = new List<string>();
        WithFakeDeviceClass(
            new JavaClassDefinition(JavaClassNames.NativeToolKitCtr).Static("openPhoneMessage", JavaType.Void, c =>
            {
                seen.Add(c.TextOrEmpty(0));
                return null;
            }, Text("json")),
            () => NativeUtils.OpenPhoneMessage("", "Table 7 \"VIP\""));

        Assert.Equal(["""{"number":"","content":"Table 7 \"VIP\""}"""], seen);
    }

    [Fact]
    public void The_settings_screen_swallows_the_layers_error_and_a_failing_call_elsewhere_releases_its_handle()
    {
        int held = AndroidLayer.OpenHandles;
        var failing = new JavaClassDefinition(JavaClassNames.NativeToolKitCtr)
            .Static("openSystemUI", JavaType.Void, static _ => throw new InvalidOperationException("no settings app"), Text("json"))
            .Static("getBattery", JavaType.Int, static _ => throw new InvalidOperationException("no battery service"));

        WithFakeDeviceClass(failing, () =>
        {
            NativeUtils.OpenSysSetting();
            var e = Assert.Throws<AndroidJavaException>(() => NativeUtils.GetBattleVal());
            Assert.Contains("no battery service", e.Message, StringComparison.Ordinal);
        });

        Assert.True(_f.Log.Contains(LogType.Error, "no settings app"));
        Assert.Equal(held, AndroidLayer.OpenHandles);
    }

    [Fact]
    public void The_clipboard_permissions_and_vibration_use_the_desktops_own()
    {
        _f.WriteScenario("""{"permissions":{"android.permission.RECORD_AUDIO":"ask"}}""");
        int vibrations = Vibration.Requests;

        NativeUtils.CopyToClipboard("invite ABC123");
        bool before = NativeUtils.HasAndroidPermission("android.permission.RECORD_AUDIO");
        NativeUtils.PermissionRequest("android.permission.RECORD_AUDIO");
        NativeUtils.Vibrate();

        Assert.Equal("invite ABC123", NativeUtils.GetTextFromClipboard());
        Assert.Equal("invite ABC123", Clipboard.GetText());
        Assert.False(before);
        Assert.True(NativeUtils.HasAndroidPermission("android.permission.RECORD_AUDIO"));
        Assert.True(NativeUtils.HasAndroidPermission("android.permission.CAMERA"));
        Assert.Equal(vibrations + 1, Vibration.Requests);
        Assert.True(_f.Log.Contains(LogType.Log, "no vibration motor"));
    }

    [Fact]
    public void The_address_book_is_the_contacts_file()
    {
        File.WriteAllText(DesktopContacts.FilePath, """[{"name":"Ana","number":"1"}]""");

        Assert.Equal("""[{"name":"Ana","number":"1","email":""}]""", NativeUtils.GetContact());
    }
}
