using System.IO.Compression;
using System.Text.Json;

namespace Platform.Content;

/// <summary>
/// Builds a bundle. The bytes depend only on what was added: entries are stored sorted by path with
/// one fixed time stamp and no file-system attributes, so the same assets always give the same
/// bundle, whatever the order they were added in and whatever machine builds them.
/// </summary>
public sealed class BundleArchiveWriter
{
    /// <summary>The time stamp of every entry: the earliest a zip can hold.</summary>
    public static readonly DateTimeOffset EntryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    readonly SortedDictionary<string, (BundleEntryKind Kind, byte[] Bytes)> _entries = new(StringComparer.Ordinal);
    readonly HashSet<string> _folded = new(StringComparer.OrdinalIgnoreCase);
    readonly List<string> _dependencies = new();

    public BundleArchiveWriter(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    public CompressionLevel Compression { get; init; } = CompressionLevel.Optimal;

    public int Count => _entries.Count;

    /// <summary>Adds an asset; its path must be valid (<see cref="BundleFormat.IsValidEntryPath"/>) and new, ignoring case.</summary>
    public void Add(string path, BundleEntryKind kind, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!BundleFormat.IsValidEntryPath(path))
        {
            throw new ArgumentException($"'{path}' cannot name an asset of a bundle.", nameof(path));
        }
        if (!_folded.Add(path))
        {
            throw new ArgumentException($"The bundle '{Name}' already holds '{path}' (names are compared ignoring case).", nameof(path));
        }
        _entries.Add(path, (kind, bytes));
    }

    public void AddDependency(string bundleName)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        _dependencies.Add(bundleName);
    }

    /// <summary>The whole bundle: prelude and archive.</summary>
    public byte[] ToArray()
    {
        using var zipBytes = new MemoryStream();
        using (var zip = new ZipArchive(zipBytes, ZipArchiveMode.Create, leaveOpen: true))
        {
            WriteEntry(zip, BundleFormat.IndexEntryName, WriteIndex(), Compression);
            foreach (var (path, (_, bytes)) in _entries)
            {
                WriteEntry(zip, path, bytes, Compression);
            }
        }
        var result = new byte[BundleFormat.PreludeLength + zipBytes.Length];
        BundleFormat.WritePrelude(result, zipBytes.Length);
        zipBytes.GetBuffer().AsSpan(0, (int)zipBytes.Length).CopyTo(result.AsSpan(BundleFormat.PreludeLength));
        return result;
    }

    static void WriteEntry(ZipArchive zip, string path, byte[] bytes, CompressionLevel level)
    {
        var entry = zip.CreateEntry(path, level);
        entry.LastWriteTime = EntryTime;
        entry.ExternalAttributes = 0;
        using var output = entry.Open();
        output.Write(bytes);
    }

    byte[] WriteIndex()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", BundleFormat.Version);
            json.WriteString("name", Name);
            json.WriteStartArray("dependencies");
            foreach (var dependency in _dependencies)
            {
                json.WriteStringValue(dependency);
            }
            json.WriteEndArray();
            json.WriteStartArray("entries");
            foreach (var (path, (kind, bytes)) in _entries)
            {
                json.WriteStartObject();
                json.WriteString("path", path);
                json.WriteString("kind", BundleFormat.KindName(kind));
                json.WriteNumber("size", bytes.LongLength);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
