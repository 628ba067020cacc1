using Platform.Android;

namespace Platform.Tests.Android;

/// <summary>Battery, network and model as the desktop reads them from a sysfs tree of the test's own.</summary>
public sealed class DesktopDeviceTests : IDisposable
{
    readonly AndroidTestFolder _folder = new();
    readonly string _sys;

    public DesktopDeviceTests()
    {
        _sys = Path.Combine(_folder.Root, "sys");
        DesktopDevice.SysfsRoot = _sys;
    }

    public void Dispose()
    {
        _folder.Dispose();
    }

    void Write(string relative, string text)
    {
        var path = Path.Combine(_sys, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Theory]
    [InlineData(new string[0], 100)]
    [InlineData(new[] { "class/power_supply/BAT0/capacity=57\n" }, 57)]
    [InlineData(new[] { "class/power_supply/AC/type=Mains\n", "class/power_supply/AC/capacity=12\n", "class/power_supply/CMB1/type=Battery\n", "class/power_supply/CMB1/capacity=81\n" }, 81)]
    [InlineData(new[] { "class/power_supply/BAT0/capacity=120\n" }, 100)]
    [InlineData(new[] { "class/power_supply/BAT0/capacity=charging\n" }, 100)]
    [InlineData(new[] { "class/power_supply/hidpp_battery_0/type=Battery\n", "class/power_supply/hidpp_battery_0/capacity=9\n" }, 9)]
    public void The_battery_is_the_first_batterys_charge_and_100_without_one(string[] files, int expected)
    {
        foreach (var file in files)
        {
            var at = file.IndexOf('=');
            Write(file[..at], file[(at + 1)..]);
        }

        Assert.Equal(expected, DesktopDevice.BatteryLevel());
        Assert.Equal(expected, AndroidLayer.CallStatic<int>(JavaClassNames.NativeToolKitCtr, "getBattery"));
    }

    [Theory]
    [InlineData("lo=up", false, false)]
    [InlineData("lo=up;eth0=down", false, false)]
    [InlineData("eth0=up", true, false)]
    [InlineData("eth0=up;wlan0=down+wireless", true, false)]
    [InlineData("wlan0=up+wireless", true, true)]
    [InlineData("tun0=unknown+carrier", true, false)]
    public void The_network_is_up_when_an_interface_other_than_loopback_is(string interfaces, bool connected, bool wifi)
    {
        foreach (var entry in interfaces.Split(';'))
        {
            var (name, rest) = (entry[..entry.IndexOf('=')], entry[(entry.IndexOf('=') + 1)..]);
            var parts = rest.Split('+');
            Write($"class/net/{name}/operstate", parts[0] + "\n");
            if (parts.Contains("wireless"))
            {
                Directory.CreateDirectory(Path.Combine(_sys, "class/net", name, "wireless"));
            }
            if (parts.Contains("carrier"))
            {
                Write($"class/net/{name}/carrier", "1\n");
            }
        }

        Assert.Equal(connected, DesktopDevice.IsNetworkConnected());
        Assert.Equal(wifi, DesktopDevice.IsWifiConnected());
        Assert.Equal(wifi ? 1 : 0, AndroidLayer.CallStatic<int>(JavaClassNames.NativeToolKitCtr, "getWifiState"));
    }

    [Fact]
    public void The_model_is_the_firmwares_product_name_or_a_plain_desktop()
    {
        Assert.Equal(DesktopDevice.UnnamedModel, DesktopDevice.DeviceModel);
        Write("class/dmi/id/product_name", "ThinkPad X1 Carbon Gen 9\n");
        Assert.Equal("ThinkPad X1 Carbon Gen 9", DesktopDevice.DeviceModel);
    }
}
