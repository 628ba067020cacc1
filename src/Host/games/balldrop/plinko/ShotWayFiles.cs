using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using PlinkoBallGame;

namespace Host.Games.BallDrop;

/// <summary>
/// The texts of the shot-way files, byte for byte: the JSON way files (no byte-order mark), the
/// way tables in brace notation, their merge per result and the scripts' table of Lua assignments
/// (all three with the UTF-8 byte-order mark). The scripts and the replays read these files, so
/// member order, number forms and line ends stay exactly as they are.
/// </summary>
public static class ShotWayFiles
{
    /// <summary>The way tables, merged tables and the scripts' table start with EF BB BF.</summary>
    public static readonly UTF8Encoding WithBom = new(encoderShouldEmitUTF8Identifier: true);

    /// <summary>JSON way files carry no byte-order mark.</summary>
    public static readonly UTF8Encoding WithoutBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The start of every line of the scripts' table.</summary>
    public const string ScriptTableName = "local_dataconfig_plinko_way";

    /// <summary>{"List":[...]} with the record members in declaration order, no whitespace.</summary>
    public static string ToJson(IReadOnlyList<PlinkoBallTestManager.ShotTestDataS> records)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WritePropertyName("List");
            WriteArray(writer, records);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The records alone as a JSON array, as the tool's log lines show a list.</summary>
    public static string ToJsonArray(IReadOnlyList<PlinkoBallTestManager.ShotTestDataS> records)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            WriteArray(writer, records);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads a JSON way file. Members are taken by name, so a file with them in another order or
    /// with unknown members still reads; a missing member stays 0.
    /// </summary>
    /// <exception cref="JsonException">The text is not a way file.</exception>
    public static PlinkoBallTestManager.TestListDataClass FromJson(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var result = new PlinkoBallTestManager.TestListDataClass();
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("List", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new JsonException("A way file is an object with an array \"List\".");
        }
        foreach (var item in list.EnumerateArray())
        {
            var r = new PlinkoBallTestManager.ShotTestDataS();
            foreach (var p in item.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "ballID": r.ballID = p.Value.GetInt32(); break;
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

    /// <summary>
    /// {{launcher,force,direction,strength,seconds},...}, or {} for no way; the seconds are the
    /// flight time rounded to the nearest whole number, halves to the even one (2.5 gives 2).
    /// </summary>
    public static string WayTable(IReadOnlyList<PlinkoBallTestManager.ShotTestDataS> records)
    {
        var text = new StringBuilder("{");
        for (int i = 0; i < records.Count; i++)
        {
            var r = records[i];
            if (i > 0)
            {
                text.Append(',');
            }
            text.Append('{')
                .Append(r.shotMachineId.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(r.shotForce.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(((int)r.efForceDir).ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(r.efForceStrength.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(((int)MathF.Round(r.durationTime, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture))
                .Append('}');
        }
        return text.Append('}').ToString();
    }

    /// <summary>
    /// One result's table over several launchers: each launcher's way table loses its outer braces
    /// ("{{" becomes "{" and "}}" becomes "}"), and the parts are joined inside one pair of braces.
    /// An emptied table "{}" stays an empty part, as the scripts' tables have always had it.
    /// </summary>
    public static string Merge(IReadOnlyList<string> launcherTables)
    {
        var text = new StringBuilder("{");
        for (int i = 0; i < launcherTables.Count; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }
            text.Append(launcherTables[i].Replace("{{", "{", StringComparison.Ordinal).Replace("}}", "}", StringComparison.Ordinal));
        }
        return text.Append('}').ToString();
    }

    /// <summary>"local_dataconfig_plinko_way[R] = { id = R, way_table = TABLE}" and a line feed.</summary>
    public static string ScriptLine(int result, string mergedTable)
    {
        string r = result.ToString(CultureInfo.InvariantCulture);
        return ScriptTableName + "[" + r + "] = { id = " + r + ", way_table = " + mergedTable + "}\n";
    }

    /// <summary>
    /// The ways of each result in a scripts' table text: result → ways of five numbers (launcher,
    /// force, direction, strength, seconds). Lines that are not table lines are skipped; an empty
    /// part of a merged table gives no way.
    /// </summary>
    public static SortedDictionary<int, List<int[]>> ReadScriptTable(string text)
    {
        var result = new SortedDictionary<int, List<int[]>>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimStart('\uFEFF').Trim();
            string prefix = ScriptTableName + "[";
            if (!line.StartsWith(prefix, StringComparison.Ordinal))
            {
                continue;
            }
            int close = line.IndexOf(']', prefix.Length);
            int tableStart = line.IndexOf("way_table = ", StringComparison.Ordinal);
            if (close < 0 || tableStart < 0
                || !int.TryParse(line.AsSpan(prefix.Length, close - prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int id))
            {
                continue;
            }
            var ways = new List<int[]>();
            // Inside the table every innermost pair of braces is one way (or an empty part).
            int at = tableStart + "way_table = ".Length + 1;
            while (true)
            {
                int open = line.IndexOf('{', at);
                if (open < 0)
                {
                    break;
                }
                int end = line.IndexOf('}', open);
                if (end < 0)
                {
                    break;
                }
                var body = line.AsSpan(open + 1, end - open - 1);
                if (!body.IsEmpty)
                {
                    var numbers = body.ToString().Split(',');
                    var way = new int[numbers.Length];
                    for (int i = 0; i < numbers.Length; i++)
                    {
                        way[i] = int.Parse(numbers[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                    }
                    ways.Add(way);
                }
                at = end + 1;
            }
            result[id] = ways;
        }
        return result;
    }

    static void WriteArray(Utf8JsonWriter writer, IReadOnlyList<PlinkoBallTestManager.ShotTestDataS> records)
    {
        writer.WriteStartArray();
        for (int i = 0; i < records.Count; i++)
        {
            var r = records[i];
            writer.WriteStartObject();
            writer.WriteNumber("ballID", r.ballID);
            // Written in the shortest form that reads back to the same 32-bit float.
            writer.WritePropertyName("durationTime");
            writer.WriteRawValue(FloatText(r.durationTime), skipInputValidation: true);
            writer.WriteNumber("shotMachineId", r.shotMachineId);
            writer.WriteNumber("shotForce", r.shotForce);
            writer.WriteNumber("efForceDir", (int)r.efForceDir);
            writer.WriteNumber("efForceStrength", r.efForceStrength);
            writer.WriteNumber("contactTimes", r.contactTimes);
            writer.WriteNumber("resultType", (int)r.resultType);
            writer.WriteNumber("dataId", r.dataId);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }

    // "R" is the shortest text that reads back to the same float; JSON has no NaN or infinity,
    // which a flight time never is.
    static string FloatText(float value) => float.IsFinite(value)
        ? value.ToString("R", CultureInfo.InvariantCulture)
        : "0";
}
