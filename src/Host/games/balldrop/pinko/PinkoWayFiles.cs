/*
 * Turns a list of shot records into JSON text and parses such text back into a list; reading and
 * writing the file itself is left to the caller. The two methods share no state, just a contract:
 * the member names and the numeric enum values one writes are those the other matches, so a change
 * to either must be made in both. Record order is kept both ways, and a non-finite duration comes
 * back as 0.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using PinkoBallGame;

namespace Host.Games.BallDrop;

/// <summary>
/// The older board's JSON way files: {"List":[...]} with the eight record members in declaration
/// order, no whitespace and no byte-order mark, floats in the shortest form that reads back the
/// same, as the newer board's files (<see cref="ShotWayFiles"/>) write them.
/// </summary>
public static class PinkoWayFiles
{
    /// <summary>
    /// Records are written in list order; an empty list gives {"List":[]}.
    /// </summary>
    public static string ToJson(IReadOnlyList<PinkoBallTestManager.ShotTestDataS> records)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WritePropertyName("List");
            writer.WriteStartArray();
            for (int i = 0; i < records.Count; i++)
            {
                var r = records[i];
                writer.WriteStartObject();
                writer.WritePropertyName("durationTime");
                // JSON has no NaN or infinity, so those become 0. The invariant culture keeps a
                // decimal point on every machine: 1.5 is written as 1.5, not 1,5, which would
                // break the object.
                writer.WriteRawValue(float.IsFinite(r.durationTime) ? r.durationTime.ToString("R", CultureInfo.InvariantCulture) : "0", skipInputValidation: true);
                writer.WriteNumber("shotMachineId", r.shotMachineId);
                writer.WriteNumber("shotForce", r.shotForce);
                writer.WriteNumber("efForceDir", (int)r.efForceDir);
                writer.WriteNumber("efForceStrength", r.efForceStrength);
                writer.WriteNumber("contactTimes", r.contactTimes);
                // Enums are stored as numbers, Result3 as 3, so renumbering a member changes what
                // existing files mean.
                writer.WriteNumber("resultType", (int)r.resultType);
                writer.WriteNumber("dataId", r.dataId);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        // Read after the using block, because disposing the writer flushes its last bytes into the
        // buffer.
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads a way file; members by name, unknown ones skipped, missing ones 0.</summary>
    /// <exception cref="JsonException">The text is not a way file.</exception>
    public static PinkoBallTestManager.TestListDataClass FromJson(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var result = new PinkoBallTestManager.TestListDataClass();
        // The kind is tested first because TryGetProperty throws on a root that is not an object.
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("List", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new JsonException("A way file is an object with an array \"List\".");
        }
        foreach (var item in list.EnumerateArray())
        {
            var r = new PinkoBallTestManager.ShotTestDataS();
            foreach (var p in item.EnumerateObject())
            {
                // Names match exactly, case included; if a member appears twice, the later value
                // wins. A value that is not a number, or a fraction where an int is read, throws
                // instead of becoming 0.
                switch (p.Name)
                {
                    case "durationTime": r.durationTime = p.Value.GetSingle(); break;
                    case "shotMachineId": r.shotMachineId = p.Value.GetInt32(); break;
                    case "shotForce": r.shotForce = p.Value.GetInt32(); break;
                    case "efForceDir": r.efForceDir = (ForceDir)p.Value.GetInt32(); break;
                    case "efForceStrength": r.efForceStrength = p.Value.GetInt32(); break;
                    case "contactTimes": r.contactTimes = p.Value.GetInt32(); break;
                    case "resultType": r.resultType = (RewardResultType)p.Value.GetInt32(); break;
                    case "dataId": r.dataId = p.Value.GetInt32(); break;
                }
            }
            result.List.Add(r);
        }
        return result;
    }
}
