using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Platform.Engine;

namespace Platform.Android;

/// <summary>
/// What the desktop knows of itself that a phone's layer reports: battery, network, the machine's
/// model and system, and a device id. Battery, network and model are read from the kernel's sysfs
/// tree under <see cref="SysfsRoot"/>, which tests point at a folder of their own. Any thread may ask.
/// </summary>
public static class DesktopDevice
{
    /// <summary>The model a machine that names none reports.</summary>
    public const string UnnamedModel = "LinuxDesktop";

    // A sysfs attribute is one short line; more than this is not one.
    const int MaxAttributeBytes = 256;

    static string? s_deviceId;
    static string s_sysfsRoot = "/sys";
    static string? s_operatingSystem;

    /// <summary>Where the kernel's sysfs tree is read ("/sys" unless a test gives a folder of its own).</summary>
    public static string SysfsRoot
    {
        get => Volatile.Read(ref s_sysfsRoot);
        set => Volatile.Write(ref s_sysfsRoot, string.IsNullOrEmpty(value) ? "/sys" : value);
    }

    /// <summary>The system's description ("Debian GNU/Linux 12 (bookworm)"), or <see cref="OperatingSystemOverride"/>'s.</summary>
    public static string OperatingSystem => Volatile.Read(ref s_operatingSystem) ?? RuntimeInformation.OSDescription;

    /// <summary>A description that replaces the system's (tests); null for the system's own.</summary>
    public static string? OperatingSystemOverride
    {
        get => Volatile.Read(ref s_operatingSystem);
        set => Volatile.Write(ref s_operatingSystem, value);
    }

    /// <summary>The machine's product name from its firmware tables, or <see cref="UnnamedModel"/>.</summary>
    public static string DeviceModel
    {
        get
        {
            var name = ReadAttribute(Path.Combine(SysfsRoot, "class", "dmi", "id", "product_name"));
            return string.IsNullOrWhiteSpace(name) ? UnnamedModel : name;
        }
    }

    /// <summary>
    /// Charge of the first battery in percent: a power supply whose type is "Battery", or one named
    /// BAT0, BAT1 and so on that has no type. 100 for a machine without one (it runs on mains).
    /// </summary>
    public static int BatteryLevel()
    {
        var supplies = Path.Combine(SysfsRoot, "class", "power_supply");
        try
        {
            if (!Directory.Exists(supplies))
            {
                return 100;
            }
            var names = Directory.GetDirectories(supplies);
            Array.Sort(names, StringComparer.Ordinal);
            foreach (var supply in names)
            {
                var type = ReadAttribute(Path.Combine(supply, "type"));
                bool battery = type is null ? Path.GetFileName(supply).StartsWith("BAT", StringComparison.Ordinal) : type == "Battery";
                if (battery && int.TryParse(ReadAttribute(Path.Combine(supply, "capacity")), out var level))
                {
                    return Math.Clamp(level, 0, 100);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("The battery could not be read: " + e.Message);
        }
        return 100;
    }

    /// <summary>Whether some network interface other than loopback is up.</summary>
    public static bool IsNetworkConnected() => AnyInterfaceUp(wirelessOnly: false);

    /// <summary>Whether a wireless interface is up: a phone's Wi-Fi state.</summary>
    public static bool IsWifiConnected() => AnyInterfaceUp(wirelessOnly: true);

    /// <summary>
    /// A stable id of this machine for this app, 16 hex digits like an Android id: a hash of the
    /// system's machine id and the product name, so the machine id itself never leaves the process.
    /// </summary>
    public static string DeviceId() => s_deviceId ??= MakeDeviceId();

    static bool AnyInterfaceUp(bool wirelessOnly)
    {
        var net = Path.Combine(SysfsRoot, "class", "net");
        try
        {
            if (!Directory.Exists(net))
            {
                return false;
            }
            foreach (var device in Directory.EnumerateDirectories(net))
            {
                if (Path.GetFileName(device) == "lo")
                {
                    continue;
                }
                // "up", or "unknown" for links that do not report a state (tunnels, some drivers) yet carry traffic.
                var state = ReadAttribute(Path.Combine(device, "operstate"));
                bool up = state is "up" || (state is "unknown" && ReadAttribute(Path.Combine(device, "carrier")) == "1");
                if (up && (!wirelessOnly || Directory.Exists(Path.Combine(device, "wireless")) || Directory.Exists(Path.Combine(device, "phy80211"))))
                {
                    return true;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("The network interfaces could not be read: " + e.Message);
        }
        return false;
    }

    /// <summary>A sysfs attribute's text without its line end, or null when it is missing or cannot be read.</summary>
    static string? ReadAttribute(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            var buffer = new byte[MaxAttributeBytes];
            int length = file.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            return Encoding.UTF8.GetString(buffer, 0, length).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Some attributes refuse reads while a device sleeps; that reads as not there.
            return null;
        }
    }

    static string MakeDeviceId()
    {
        string machine = string.Empty;
        foreach (var file in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(file))
                {
                    machine = File.ReadAllText(file).Trim();
                    break;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The next place, or the host name below.
            }
        }
        if (machine.Length == 0)
        {
            machine = Environment.MachineName;
        }
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(Application.ProductName + "/" + machine));
        return Convert.ToHexStringLower(hash, 0, 8);
    }
}
