using System.Text.Json;
using Platform.Engine;

namespace Platform.Android;

/// <summary>
/// Reads the scenario's device entries: "location", "permissions" and "dialogAnswer". A value of
/// the wrong kind is logged and that entry keeps its built-in behaviour.
/// </summary>
internal static class ScenarioDevice
{
    /// <summary>Bound on the statuses one start passes through.</summary>
    public const int MaxLocationStatuses = 16;

    public static LocationSettings ReadLocation(JsonElement location)
    {
        if (location.ValueKind != JsonValueKind.Object)
        {
            EngineLog.Warning("Android scenario: \"location\" is not an object; location stays off.");
            return LocationSettings.Off;
        }
        var settings = LocationSettings.Off with { Enabled = true };
        if (location.TryGetProperty("enabled", out var enabled))
        {
            if (enabled.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                settings = settings with { Enabled = enabled.GetBoolean() };
            }
            else
            {
                EngineLog.Warning("Android scenario: location \"enabled\" is not true or false; ignored.");
            }
        }
        if (location.TryGetProperty("statuses", out var statuses))
        {
            var read = ReadStatuses(statuses);
            if (read is not null)
            {
                settings = settings with { Statuses = read };
            }
        }
        if (location.TryGetProperty("delay", out var delay))
        {
            if (delay.ValueKind == JsonValueKind.Number && delay.GetDouble() is var seconds && seconds >= 0 && double.IsFinite(seconds))
            {
                settings = settings with { StepSeconds = seconds };
            }
            else
            {
                EngineLog.Warning("Android scenario: location \"delay\" is not a number of seconds; ignored.");
            }
        }
        double latitude = ReadDegrees(location, "latitude", 90);
        double longitude = ReadDegrees(location, "longitude", 180);
        return settings with { Reading = new LocationReading(latitude, longitude) };
    }

    public static void ReadPermissions(JsonElement permissions, Dictionary<string, PermissionAnswer> into)
    {
        if (permissions.ValueKind != JsonValueKind.Object)
        {
            EngineLog.Warning("Android scenario: \"permissions\" is not an object; every permission is granted.");
            return;
        }
        foreach (var p in permissions.EnumerateObject())
        {
            PermissionAnswer? answer = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() switch
            {
                "granted" => PermissionAnswer.Granted,
                "denied" => PermissionAnswer.Denied,
                "ask" => PermissionAnswer.GrantedOnRequest,
                _ => null,
            } : null;
            if (answer is { } a)
            {
                into[p.Name] = a;
            }
            else
            {
                EngineLog.Warning($"Android scenario: permission '{p.Name}' is not \"granted\", \"denied\" or \"ask\"; ignored.");
            }
        }
    }

    public static DialogButton? ReadDialogAnswer(JsonElement answer)
    {
        DialogButton? button = answer.ValueKind == JsonValueKind.String ? answer.GetString() switch
        {
            "positive" => DialogButton.Positive,
            "negative" => DialogButton.Negative,
            "neutral" => DialogButton.Neutral,
            _ => null,
        } : null;
        if (button is null)
        {
            EngineLog.Warning("Android scenario: \"dialogAnswer\" is not \"positive\", \"negative\" or \"neutral\"; the built-in answers apply.");
        }
        return button;
    }

    static List<LocationServiceStatus>? ReadStatuses(JsonElement statuses)
    {
        if (statuses.ValueKind != JsonValueKind.Array || statuses.GetArrayLength() is 0 or > MaxLocationStatuses)
        {
            EngineLog.Warning($"Android scenario: location \"statuses\" is not a list of 1 to {MaxLocationStatuses} statuses; ignored.");
            return null;
        }
        var list = new List<LocationServiceStatus>();
        foreach (var s in statuses.EnumerateArray())
        {
            LocationServiceStatus? status = s.ValueKind == JsonValueKind.String ? s.GetString() switch
            {
                "initializing" => LocationServiceStatus.Initializing,
                "running" => LocationServiceStatus.Running,
                "failed" => LocationServiceStatus.Failed,
                _ => null,
            } : null;
            if (status is null)
            {
                EngineLog.Warning("Android scenario: a location status is not \"initializing\", \"running\" or \"failed\"; the statuses are ignored.");
                return null;
            }
            list.Add(status.Value);
        }
        return list;
    }

    static double ReadDegrees(JsonElement location, string name, double bound)
    {
        if (!location.TryGetProperty(name, out var value))
        {
            return 0;
        }
        if (value.ValueKind == JsonValueKind.Number && value.GetDouble() is var degrees && Math.Abs(degrees) <= bound)
        {
            return degrees;
        }
        EngineLog.Warning($"Android scenario: location \"{name}\" is not a number of degrees within ±{bound}; 0 is used.");
        return 0;
    }
}
