namespace Platform.Android;

/// <summary>Registers the desktop implementation of every Java class the host calls.</summary>
internal static class DesktopClasses
{
    public static void RegisterAll()
    {
        AndroidLayer.Register(DesktopDeviceFeatures.Define());
        AndroidLayer.Register(DesktopUtilities.DefineCrashFix());
        AndroidLayer.Register(DesktopUtilities.DefinePush());
        AndroidLayer.Register(DesktopUtilities.DefineUtil());
        AndroidLayer.Register(DesktopUtilities.DefineClipboard());
        AndroidLayer.Register(DesktopUtilities.DefineActivity());
        AndroidLayer.Register(DesktopShare.DefineShare());
        AndroidLayer.Register(DesktopShare.DefineLiveChat());
        AndroidLayer.Register(DesktopStore.DefineGoogleScore());
        AndroidLayer.Register(DesktopStore.DefineGoogleBilling());
        AndroidLayer.Register(DesktopSdkActivity.Define());
        AndroidLayer.Register(DesktopLineSdk.Define());
    }
}
