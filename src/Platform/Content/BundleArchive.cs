using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Platform.Engine;

namespace Platform.Content;

/// <summary>
/// An open bundle: the zip archive and its index of typed entries (see <see cref="BundleFormat"/>).
/// A bundle is read from a file at an offset (0 for a plain bundle file, the header's length for a
/// file with a header, the bundle's start inside a packed file). Entries are looked up by their
/// path or by their short name, ignoring case. Use it on the main thread only; only the opening can
/// run elsewhere (<see cref="OpenAsync"/>).
/// </summary>
public sealed class BundleArchive : IDisposable
{
    static readonly Dictionary<Type, Func<BundleEntry, byte[], EngineObject?>> s_loaders = new();

    readonly ZipArchive _zip;
    readonly BundleEntry[] _entries;
    readonly Dictionary<string, BundleEntry> _byPath;
    readonly Dictionary<string, BundleEntry> _byName;
    readonly Dictionary<string, EngineObject> _loaded = new(StringComparer.Ordinal);
    readonly List<EngineObject> _loadedList = new();
    bool _unloaded;

    static BundleArchive()
    {
        RegisterLoader(LoadTextAsset);
    }

    BundleArchive(string filePath, long offset, long length, string name, ZipArchive zip, BundleEntry[] entries, string[] dependencies)
    {
        FilePath = filePath;
        Offset = offset;
        Length = length;
        Name = name;
        _zip = zip;
        _entries = entries;
        Dependencies = dependencies;
        _byPath = new Dictionary<string, BundleEntry>(entries.Length, StringComparer.OrdinalIgnoreCase);
        _byName = new Dictionary<string, BundleEntry>(entries.Length, StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < entries.Length; i++)
        {
            _byPath[entries[i].Path] = entries[i];
            // A short name shared by two assets answers the first one; their paths stay distinct.
            _byName.TryAdd(entries[i].Name, entries[i]);
        }
    }

    /// <summary>The bundle's own name, as its index gives it.</summary>
    public string Name { get; }

    public string FilePath { get; }

    /// <summary>Where the bundle (its prelude) starts in <see cref="FilePath"/>.</summary>
    public long Offset { get; }

    /// <summary>Bytes the bundle occupies, prelude included.</summary>
    public long Length { get; }

    public IReadOnlyList<BundleEntry> Entries => _entries;

    /// <summary>Names of the bundles this one needs, as its index lists them.</summary>
    public IReadOnlyList<string> Dependencies { get; }

    /// <summary>False once <see cref="Unload"/> (or <see cref="Dispose"/>) has run.</summary>
    public bool IsOpen => !_unloaded;

    /// <summary>Opens the bundle that starts at <paramref name="offset"/> of the file.</summary>
    /// <exception cref="BundleFormatException">The bytes there are not a readable bundle.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static BundleArchive Open(string filePath, long offset = 0)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.RandomAccess);
        try
        {
            return Read(stream, filePath, offset);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>Opens the bundle on a worker thread; the request is done on a later frame (or at <see cref="BundleOpenRequest.Complete"/>).</summary>
    public static BundleOpenRequest OpenAsync(string filePath, long offset = 0)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        var request = new BundleOpenRequest(filePath, offset);
        request.Begin();
        return request;
    }

    /// <summary>Adds (or replaces) the loader that turns an entry's bytes into an asset of type T.</summary>
    public static void RegisterLoader<T>(Func<BundleEntry, byte[], T?> loader) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(loader);
        s_loaders[typeof(T)] = (entry, bytes) => loader(entry, bytes);
    }

    /// <summary>The entry of that path, or else of that short name; null when the bundle has none.</summary>
    public BundleEntry? GetEntry(string pathOrName)
    {
        if (_byPath.TryGetValue(pathOrName, out var entry) || _byName.TryGetValue(pathOrName, out entry))
        {
            return entry;
        }
        return null;
    }

    public bool Contains(string pathOrName) => GetEntry(pathOrName) is not null;

    /// <summary>The paths of every asset, in index order.</summary>
    public string[] GetAllAssetNames()
    {
        var names = new string[_entries.Length];
        for (int i = 0; i < _entries.Length; i++)
        {
            names[i] = _entries[i].Path;
        }
        return names;
    }

    /// <summary>The asset's bytes.</summary>
    /// <exception cref="KeyNotFoundException">The bundle holds no such asset.</exception>
    public byte[] ReadBytes(string pathOrName)
    {
        var entry = GetEntry(pathOrName) ?? throw new KeyNotFoundException($"The bundle '{Name}' holds no asset '{pathOrName}'.");
        return ReadBytes(entry);
    }

    public byte[] ReadBytes(BundleEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ObjectDisposedException.ThrowIf(_unloaded, this);
        var zipEntry = _zip.GetEntry(entry.Path) ?? throw new BundleFormatException($"The bundle '{Name}' lists '{entry.Path}' but does not store it.");
        if (zipEntry.Length != entry.Length)
        {
            throw new BundleFormatException($"The asset '{entry.Path}' of '{Name}' is {zipEntry.Length} bytes; its index says {entry.Length}.");
        }
        var bytes = new byte[entry.Length];
        try
        {
            using var input = CrcCheckedStream.Open(zipEntry);
            input.ReadExactly(bytes);
        }
        catch (InvalidDataException e)
        {
            throw new BundleFormatException($"The asset '{entry.Path}' of '{Name}' is damaged: {e.Message}", e);
        }
        return bytes;
    }

    /// <summary>The asset's text (UTF-8, without a byte-order mark).</summary>
    public string ReadText(string pathOrName)
    {
        var bytes = ReadBytes(pathOrName);
        var span = bytes.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF)
        {
            span = span[3..];
        }
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>
    /// The asset as a T, through T's loader; null when the bundle has no such asset or no loader
    /// makes a T of it. The same object is answered again until the bundle is unloaded.
    /// </summary>
    public T? Load<T>(string pathOrName) where T : EngineObject
    {
        ObjectDisposedException.ThrowIf(_unloaded, this);
        var entry = GetEntry(pathOrName);
        if (entry is null || !s_loaders.TryGetValue(typeof(T), out var loader))
        {
            return null;
        }
        var key = typeof(T).FullName + "|" + entry.Path;
        if (_loaded.TryGetValue(key, out var known) && known.IsAlive)
        {
            return known as T;
        }
        var asset = loader(entry, ReadBytes(entry)) as T;
        if (asset is not null)
        {
            _loaded[key] = asset;
            _loadedList.Add(asset);
        }
        return asset;
    }

    /// <summary>
    /// Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> the assets loaded from it are
    /// destroyed as well; without, they stay usable and only the file is let go.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (_unloaded)
        {
            return;
        }
        _unloaded = true;
        _zip.Dispose();
        if (unloadAllLoadedObjects)
        {
            for (int i = 0; i < _loadedList.Count; i++)
            {
                EngineObject.DestroyImmediate(_loadedList[i]);
            }
        }
        _loadedList.Clear();
        _loaded.Clear();
    }

    public void Dispose() => Unload(false);

    internal static BundleArchive Read(FileStream stream, string filePath, long offset)
    {
        long fileLength = stream.Length;
        if (offset < 0 || offset > fileLength - BundleFormat.PreludeLength)
        {
            throw new BundleFormatException($"'{filePath}' has no bundle at offset {offset}: the file is {fileLength} bytes.");
        }
        Span<byte> prelude = stackalloc byte[BundleFormat.PreludeLength];
        stream.Position = offset;
        stream.ReadExactly(prelude);
        if (!BundleFormat.TryReadPrelude(prelude, out long zipLength))
        {
            throw new BundleFormatException($"'{filePath}' holds no bundle at offset {offset}.");
        }
        long zipStart = offset + BundleFormat.PreludeLength;
        if (zipLength > fileLength - zipStart)
        {
            throw new BundleFormatException($"The bundle at offset {offset} of '{filePath}' is truncated: {zipLength} bytes announced, {fileLength - zipStart} present.");
        }
        ZipArchive zip;
        try
        {
            zip = new ZipArchive(new WindowStream(stream, zipStart, zipLength), ZipArchiveMode.Read, leaveOpen: false);
        }
        catch (InvalidDataException e)
        {
            throw new BundleFormatException($"The bundle at offset {offset} of '{filePath}' is not a readable archive: {e.Message}", e);
        }
        try
        {
            var (name, entries, dependencies) = ReadIndex(zip, filePath);
            return new BundleArchive(filePath, offset, BundleFormat.PreludeLength + zipLength, name, zip, entries, dependencies);
        }
        catch
        {
            zip.Dispose();
            throw;
        }
    }

    static (string Name, BundleEntry[] Entries, string[] Dependencies) ReadIndex(ZipArchive zip, string filePath)
    {
        var indexEntry = zip.GetEntry(BundleFormat.IndexEntryName) ?? throw new BundleFormatException($"The bundle in '{filePath}' has no index.");
        JsonDocument document;
        try
        {
            using var input = CrcCheckedStream.Open(indexEntry);
            document = JsonDocument.Parse(input);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            throw new BundleFormatException($"The index of the bundle in '{filePath}' is not readable: {e.Message}", e);
        }
        using (document)
        {
            try
            {
                return ParseIndex(document.RootElement, zip, filePath);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or KeyNotFoundException)
            {
                throw new BundleFormatException($"The index of the bundle in '{filePath}' is malformed: {e.Message}", e);
            }
        }
    }

    static (string Name, BundleEntry[] Entries, string[] Dependencies) ParseIndex(JsonElement root, ZipArchive zip, string filePath)
    {
        int format = root.GetProperty("format").GetInt32();
        if (format != BundleFormat.Version)
        {
            throw new BundleFormatException($"The bundle in '{filePath}' has format {format}; this reader knows {BundleFormat.Version}.");
        }
        var name = root.GetProperty("name").GetString() ?? string.Empty;
        var dependencies = new List<string>();
        if (root.TryGetProperty("dependencies", out var deps))
        {
            foreach (var dep in deps.EnumerateArray())
            {
                dependencies.Add(dep.GetString() ?? string.Empty);
            }
        }
        var entries = new List<BundleEntry>();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var item in root.GetProperty("entries").EnumerateArray())
        {
            var path = item.GetProperty("path").GetString();
            var kindName = item.GetProperty("kind").GetString();
            long size = item.GetProperty("size").GetInt64();
            if (!BundleFormat.IsValidEntryPath(path))
            {
                throw new BundleFormatException($"The bundle in '{filePath}' lists the unsafe asset path '{path}'.");
            }
            if (!BundleFormat.TryParseKind(kindName, out var kind))
            {
                throw new BundleFormatException($"The asset '{path}' in '{filePath}' has the unknown kind '{kindName}'.");
            }
            if (!seen.Add(path!))
            {
                throw new BundleFormatException($"The bundle in '{filePath}' lists '{path}' twice.");
            }
            if (size < 0 || zip.GetEntry(path!) is null)
            {
                throw new BundleFormatException($"The bundle in '{filePath}' lists '{path}' but does not store it.");
            }
            entries.Add(new BundleEntry(path!, kind, size));
        }
        return (name, entries.ToArray(), dependencies.ToArray());
    }

    static TextAsset LoadTextAsset(BundleEntry entry, byte[] bytes) => new(entry.Name, bytes);
}
