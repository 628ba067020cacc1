using System.Globalization;
using Platform.Engine;

namespace Host.Bridges;

/// <summary>
/// A short check of the device utilities on this machine (<c>--device-check</c>): what the scripts
/// would read of the battery, the disk, the network, the system and the location, and a clipboard
/// round trip through the Android layer. The clipboard's earlier text is put back.
/// </summary>
public static class DeviceCheck
{
    /// <summary>Writes one line a utility; answers 0, or 1 when the clipboard did not give back what was copied.</summary>
    public static int Run(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        NativeUtils.InitBattery();
        output.WriteLine(string.Create(c, $"battery: {NativeUtils.GetBattleVal()} %"));
        output.WriteLine(string.Create(c, $"free disk: {NativeUtils.GetFreeDiskSpace()} bytes under {Folders.PersistentData}"));
        output.WriteLine($"network: {(Platform.Android.DesktopDevice.IsNetworkConnected() ? "up" : "down")}, wi-fi: {(Platform.Android.DesktopDevice.IsWifiConnected() ? "up" : "down")}");
        output.WriteLine("system: " + NativeUtils.GetSystemInfo());
        output.WriteLine("device id: " + NativeUtils.GetUUID());
        output.WriteLine($"location: {(NativeToolkit.StartLocation() ? "on" : "off")}");
        output.WriteLine($"notifications: {(NativeUtils.IsNotifyEnabled() ? "shown by the desktop" : "journaled only (no notifier)")}");

        var earlier = NativeUtils.GetTextFromClipboard() ?? string.Empty;
        var probe = "tessera clipboard check " + Environment.ProcessId.ToString(c);
        NativeUtils.CopyToClipboard(probe);
        var back = NativeUtils.GetTextFromClipboard();
        NativeUtils.CopyToClipboard(earlier);
        bool same = back == probe;
        output.WriteLine($"clipboard: {(same ? "round trip ok" : "round trip failed")} (copied \"{probe}\", read \"{back}\")");
        return same ? 0 : 1;
    }
}
