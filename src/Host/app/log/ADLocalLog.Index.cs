using System.Globalization;
using System.Text.Json;
using Platform.Engine;
using Platform.Scripting;

namespace Host.App;

// The index: day text to hour to the byte offset at which that hour's lines begin. Days and hours
// are kept sorted, so the saved file is the same for the same index and the first recorded hour
// past a limit is the first one met.
public sealed partial class ADLocalLog
{
    /// <summary>An index larger than this is not one this component wrote (a day has 24 entries at most).</summary>
    const int MaxIndexBytes = 4 << 20;

    readonly SortedDictionary<string, SortedDictionary<short, int>> fileRecords = new(StringComparer.Ordinal);

    /// <summary>Adds an empty entry for the day and saves the index, only when the day is new.</summary>
    [ScriptHidden]
    public void AddDayRecord(string day)
    {
        if (fileRecords.ContainsKey(day))
        {
            return;
        }
        fileRecords[day] = new SortedDictionary<short, int>();
        SaveLogRecord();
    }

    /// <summary>Records the hour's offset unless the hour has one already; saves the index either way.</summary>
    [ScriptHidden]
    public void AddHourRecord(string day, short hour, int pos)
    {
        if (!fileRecords.TryGetValue(day, out var hours))
        {
            hours = new SortedDictionary<short, int>();
            fileRecords[day] = hours;
        }
        hours.TryAdd(hour, pos);
        SaveLogRecord();
    }

    /// <summary>The recorded offset of the hour, or -1 when the day or the hour has none.</summary>
    [ScriptHidden]
    public int GetHourRecord(string day, short hour) =>
        fileRecords.TryGetValue(day, out var hours) && hours.TryGetValue(hour, out var pos) ? pos : -1;

    /// <summary>Writes the index beside the old one and renames it over, so the old one stays whole until the new one is.</summary>
    [ScriptHidden]
    public void SaveLogRecord()
    {
        try
        {
            AtomicFile.Write(recordFilePath, WriteIndex);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("ADLocalLog: the index could not be saved: " + e.Message);
        }
    }

    /// <summary>
    /// Loads the index; none on disk is an empty index. One that does not read as an index is kept
    /// beside it as "AllLogFileRecord.bad" (for whoever looks into it) and the index starts empty.
    /// </summary>
    [ScriptHidden]
    public void ReadLogRecord()
    {
        fileRecords.Clear();
        if (!File.Exists(recordFilePath))
        {
            return;
        }
        try
        {
            var bytes = ReadIndexBytes(recordFilePath);
            ParseIndex(bytes, fileRecords);
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            fileRecords.Clear();
            EngineLog.Warning("ADLocalLog: the index is not readable and starts empty: " + e.Message);
            try
            {
                File.Copy(recordFilePath, recordFilePath + ".bad", overwrite: true);
            }
            catch (Exception copy) when (copy is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning("ADLocalLog: the unreadable index could not be kept: " + copy.Message);
            }
        }
    }

    static byte[] ReadIndexBytes(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (file.Length > MaxIndexBytes)
        {
            throw new FormatException("the index is larger than " + MaxIndexBytes + " bytes");
        }
        var bytes = new byte[file.Length];
        file.ReadExactly(bytes);
        return bytes;
    }

    static void ParseIndex(byte[] bytes, SortedDictionary<string, SortedDictionary<short, int>> into)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the index is not a JSON object");
        }
        foreach (var day in doc.RootElement.EnumerateObject())
        {
            if (day.Value.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the day " + day.Name + " holds no hours");
            }
            var hours = new SortedDictionary<short, int>();
            foreach (var entry in day.Value.EnumerateObject())
            {
                if (!short.TryParse(entry.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var hour) || hour > 23
                    || entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var pos) || pos < 0)
                {
                    throw new FormatException("the day " + day.Name + " has a bad hour entry '" + entry.Name + "'");
                }
                hours[hour] = pos;
            }
            into[day.Name] = hours;
        }
    }

    void WriteIndex(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream);
        w.WriteStartObject();
        foreach (var (day, hours) in fileRecords)
        {
            w.WriteStartObject(day);
            foreach (var (hour, pos) in hours)
            {
                w.WriteNumber(hour.ToString(CultureInfo.InvariantCulture), pos);
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }
}
