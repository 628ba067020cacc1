using System.Net.NetworkInformation;
using System.Security.Cryptography;
using System.Text;
using Platform.Engine;

namespace Platform.Android;

/// <summary>What the desktop knows of itself that a phone's layer reports: battery, network and a device id.</summary>
public static class DesktopDevice
{
    const string PowerSupplies = "/sys/class/power_supply";

    static string? s_deviceId;

    /// <summary>Charge of the first battery in percent; 100 for a machine without one (it runs on mains).</summary>
    public static int BatteryLevel()
    {
        try
        {
            if (Directory.Exists(PowerSupplies))
            {
                foreach (var supply in Directory.EnumerateDirectories(PowerSupplies))
                {
                    var type = Path.Combine(supply, "type");
                    var capacity = Path.Combine(supply, "capacity");
                    if (File.Exists(type) && File.ReadAllText(type).Trim() == "Battery" && File.Exists(capacity)
                        && int.TryParse(File.ReadAllText(capacity).Trim(), out var level))
                    {
                        return Math.Clamp(level, 0, 100);
                    }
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
    public static bool IsNetworkConnected()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }

    /// <summary>
    /// A stable id of this machine for this app, 16 hex digits like an Android id: a hash of the
    /// system's machine id and the product name, so the machine id itself never leaves the process.
    /// </summary>
    public static string DeviceId() => s_deviceId ??= MakeDeviceId();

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
