using System.Collections;
using Host.App;
using Platform.Android;
using Platform.Engine;
using Platform.Scripting;

namespace Host.Bridges;

/// <summary>
/// One reading of the device's position for the scripts: starts the location service, waits up to
/// 20 one-second waits for it to come up, and sends "OnGetLocation" to the receiver as the
/// Android layer would. Several readings may run at once, each sending its own result. A reading
/// that cannot be had (location off, a service that failed or did not come up in time) answers
/// with the failure result. The service is left running; <see cref="StopGPS"/> stops it.
/// Main thread only.
/// </summary>
[ScriptVisible]
public sealed class GPSServer : SceneSingleton<GPSServer>
{
    public const string LocationPermission = "android.permission.ACCESS_FINE_LOCATION";
    public const string TimeOutText = "Init GPS service time out";

    const int WaitBudget = 20;

    /// <summary>"Init GPS service time out" after a reading timed out; the scripts may read and write it.</summary>
    public string gps_info = string.Empty;

    /// <summary>Set by the first reading asked for while location was off; never cleared.</summary>
    public bool firstWakeUp;

    /// <summary>Starts a reading on the instance, made when there is none.</summary>
    public static void StartGPS() => Instance.StartGPSCoroutine();

    public static void StopGPS() => LocationService.Stop();

    public override void Initialize()
    {
    }

    /// <summary>Starts a reading on this instance.</summary>
    public void StartGPSCoroutine() => StartRoutine(Reading());

    /// <summary>
    /// The result as the scripts read it. The key "longitude" carries the latitude and "latitude"
    /// the longitude: the scripts were written against that order, so it stays.
    /// </summary>
    internal static string ResultJson(LocationReading? reading) => FunnelJson.Write(
    [
        new("stateCode", reading is null ? "1" : "0"),
        new(NativeEventConst.EVENT_ID_KEY, "OnGetLocation"),
        new("longitude", reading is { } a ? a.Latitude : "0"),
        new("latitude", reading is { } b ? b.Longitude : "0"),
        new("precision", string.Empty),
        new("source", string.Empty),
        new("address", string.Empty),
        new("reason", reading is null ? "-1" : string.Empty),
    ]);

    IEnumerator Reading()
    {
        if (!LocationService.isEnabledByUser)
        {
            AndroidPermissions.RequestUserPermission(LocationPermission);
            // Even the first attempt answers, so a script waiting for the result is not left waiting.
            Send(null);
            firstWakeUp = true;
            yield break;
        }
        LocationService.Start(10f, 10f);
        int budget = WaitBudget;
        while (LocationService.status == LocationServiceStatus.Initializing && budget >= 1)
        {
            yield return new WaitForSeconds(1);
            budget--;
        }
        if (budget < 1)
        {
            gps_info = TimeOutText;
            EngineLog.Info(TimeOutText);
        }
        // Only a running service has a reading to give; one still coming up after the time-out has none.
        Send(LocationService.status == LocationServiceStatus.Running ? LocationService.lastData : null);
    }

    static void Send(LocationReading? reading) => SDKMgr.Instance.AndroidNotifyHandle(ResultJson(reading));
}
