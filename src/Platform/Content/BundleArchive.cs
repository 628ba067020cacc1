using System.Buffers;
using System.IO.Compression;
using System.Security.Cryptography;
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
    /// <summary>
    /// The longest index read. An index spends well under a hundred bytes on an entry, so this is
    /// room for some hundred thousand entries, far past any real bundle, and still small enough to
    /// hold in memory while it is parsed.
    /// </summary>
    public const int MaxIndexLength = 16 * 1024 * 1024;

    /// <summary>The longest asset read into one buffer; real textures and sounds are a few MB.</summary>
    public const long MaxEntryLength = 256L * 1024 * 1024;

    /// <summary>
    /// Deflate turns no stored byte into more than 1032 (a 258-byte match coded in two bits), so an
    /// entry that claims more than this many times the bytes that store it is lying about its size.
    /// </summary>
    public const int MaxExpansion = 1032;

    // Entries are read in pieces of this size, into a buffer that grows only as bytes arrive, so a
    // size that the data does not back costs nothing.
    const int ReadChunk = 64 * 1024;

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

    /// <summary>
    /// Opens the bundle that starts at <paramref name="offset"/> of the file. <paramref name="declaredSize"/>
    /// is the size the manifest gives the bundle's file, when the caller knows it (0 when not): a
    /// bundle longer than that is refused, and its entries are bounded by it.
    /// </summary>
    /// <exception cref="BundleFormatException">The bytes there are not a readable bundle, or claim more than the bounds allow.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static BundleArchive Open(string filePath, long offset = 0, long declaredSize = 0) => Open(filePath, offset, declaredSize, null);

    /// <summary>
    /// Opens the bundle as <see cref="Open(string, long, long)"/> does, and with
    /// <paramref name="expectedHash"/> (lower-case hex MD5) first checks that the bundle's bytes,
    /// prelude and archive, hash to it: a bundle whose file was changed since its hash was listed
    /// is refused before anything of it is parsed.
    /// </summary>
    /// <exception cref="BundleFormatException">The bytes are not a readable bundle, break a bound, or do not match the hash.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static BundleArchive Open(string filePath, long offset, long declaredSize, string? expectedHash)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.RandomAccess);
        try
        {
            return Read(stream, filePath, offset, declaredSize, expectedHash);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens the bundle on a worker thread, as <see cref="Open"/> does; the request is done on a
    /// later frame (or at <see cref="BundleOpenRequest.Complete"/>), with the bundle or an error.
    /// </summary>
    public static BundleOpenRequest OpenAsync(string filePath, long offset = 0, long declaredSize = 0, string? expectedHash = null)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        var request = new BundleOpenRequest(filePath, offset, declaredSize, expectedHash);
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

    /// <summary>The entry's bytes, read in chunks; the index's length was bounded when the bundle opened.</summary>
    /// <exception cref="BundleFormatException">The stored bytes are damaged or not as long as the index says.</exception>
    public byte[] ReadBytes(BundleEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ObjectDisposedException.ThrowIf(_unloaded, this);
        try
        {
            var zipEntry = _zip.GetEntry(entry.Path) ?? throw new BundleFormatException($"The bundle '{Name}' lists '{entry.Path}' but does not store it.");
            if (zipEntry.Length != entry.Length)
            {
                throw new BundleFormatException($"The asset '{entry.Path}' of '{Name}' is {zipEntry.Length} bytes; its index says {entry.Length}.");
            }
            using var input = CrcCheckedStream.Open(zipEntry);
            return ReadAll(input, entry.Length, $"The asset '{entry.Path}' of '{Name}'");
        }
        catch (Exception e) when (IsMalformed(e))
        {
            throw new BundleFormatException($"The asset '{entry.Path}' of '{Name}' is damaged: {e.Message}", e);
        }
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
    public T? Load<T>(string pathOrName) where T : EngineObject => Load(pathOrName, typeof(T)) as T;

    /// <summary>
    /// The asset as an object of <paramref name="type"/>, through that type's loader; null when the
    /// bundle has no such asset or no loader makes one of it. The same object is answered again
    /// until it is destroyed or the bundle is unloaded.
    /// </summary>
    public EngineObject? Load(string pathOrName, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        ObjectDisposedException.ThrowIf(_unloaded, this);
        var entry = GetEntry(pathOrName);
        if (entry is null || !s_loaders.TryGetValue(type, out var loader))
        {
            return null;
        }
        var key = type.FullName + "|" + entry.Path;
        if (_loaded.TryGetValue(key, out var known) && known.IsAlive)
        {
            return known;
        }
        var asset = loader(entry, ReadBytes(entry));
        if (asset is not null && type.IsInstanceOfType(asset))
        {
            _loaded[key] = asset;
            _loadedList.Add(asset);
            return asset;
        }
        return null;
    }

    /// <summary>Whether a loader is registered for <paramref name="type"/>.</summary>
    public static bool HasLoader(Type type) => s_loaders.ContainsKey(type);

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

    internal static BundleArchive Read(FileStream stream, string filePath, long offset, long declaredSize, string? expectedHash = null)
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
        if (declaredSize > 0 && zipLength > declaredSize - BundleFormat.PreludeLength)
        {
            throw new BundleFormatException($"The bundle at offset {offset} of '{filePath}' is {BundleFormat.PreludeLength + zipLength} bytes; its manifest gives its file {declaredSize}.");
        }
        if (expectedHash is not null)
        {
            stream.Position = offset;
            var actual = HashOf(stream, BundleFormat.PreludeLength + zipLength);
            if (!string.Equals(actual, expectedHash, StringComparison.OrdinalIgnoreCase))
            {
                throw new BundleFormatException($"The bundle at offset {offset} of '{filePath}' hashes to {actual}; its listed hash is {expectedHash}.");
            }
        }
        ZipArchive? zip = null;
        try
        {
            zip = new ZipArchive(new WindowStream(stream, zipStart, zipLength), ZipArchiveMode.Read, leaveOpen: false);
            var (name, entries, dependencies) = ReadIndex(zip, filePath, zipLength);
            return new BundleArchive(filePath, offset, BundleFormat.PreludeLength + zipLength, name, zip, entries, dependencies);
        }
        catch (Exception e)
        {
            // The caller closes the file itself when nothing took it over.
            zip?.Dispose();
            if (IsMalformed(e))
            {
                throw new BundleFormatException($"The bundle at offset {offset} of '{filePath}' is not a readable bundle: {e.Message}", e);
            }
            throw;
        }
    }

    /// <summary>
    /// What a broken archive or index raises from the zip reader and the JSON reader. A short read
    /// (EndOfStreamException) counts: the file's length was checked, so the data is what is short.
    /// </summary>
    static bool IsMalformed(Exception e) => e is InvalidDataException or EndOfStreamException or JsonException
        or InvalidOperationException or FormatException or KeyNotFoundException or ArgumentException
        or OverflowException or NotSupportedException or IndexOutOfRangeException;

    static (string Name, BundleEntry[] Entries, string[] Dependencies) ReadIndex(ZipArchive zip, string filePath, long zipLength)
    {
        var indexEntry = zip.GetEntry(BundleFormat.IndexEntryName) ?? throw new BundleFormatException($"The bundle in '{filePath}' has no index.");
        if (indexEntry.Length > MaxIndexLength)
        {
            throw new BundleFormatException($"The index of the bundle in '{filePath}' is {indexEntry.Length} bytes; at most {MaxIndexLength} are read.");
        }
        CheckStoredLength(indexEntry.Length, indexEntry.CompressedLength, zipLength, filePath, BundleFormat.IndexEntryName);
        byte[] text;
        using (var input = CrcCheckedStream.Open(indexEntry))
        {
            text = ReadAll(input, indexEntry.Length, $"The index of the bundle in '{filePath}'");
        }
        using var document = JsonDocument.Parse(text);
        try
        {
            return ParseIndex(document.RootElement, zip, filePath, zipLength);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or KeyNotFoundException)
        {
            throw new BundleFormatException($"The index of the bundle in '{filePath}' is malformed: {e.Message}", e);
        }
    }

    /// <summary>
    /// Refuses an entry whose length cannot be true: more than the absolute bound, more than its
    /// stored bytes can inflate to, or stored in more bytes than the archive has.
    /// </summary>
    static void CheckStoredLength(long length, long compressedLength, long zipLength, string filePath, string path)
    {
        if (length < 0 || length > MaxEntryLength)
        {
            throw new BundleFormatException($"The bundle in '{filePath}' gives '{path}' {length} bytes; at most {MaxEntryLength} are read.");
        }
        if (compressedLength < 0 || compressedLength > zipLength || length > compressedLength * MaxExpansion)
        {
            throw new BundleFormatException($"The bundle in '{filePath}' gives '{path}' {length} bytes, stored in {compressedLength} of its {zipLength}: no archive holds that.");
        }
    }

    /// <summary>
    /// Reads exactly <paramref name="length"/> bytes (already bounded) and makes sure no more
    /// follow. The buffer starts at one chunk and doubles only when full, so a length that the data
    /// does not back never costs more than twice what really arrived.
    /// </summary>
    static byte[] ReadAll(Stream input, long length, string what)
    {
        var buffer = new byte[(int)Math.Min(length, ReadChunk)];
        int filled = 0;
        while (filled < length)
        {
            if (filled == buffer.Length)
            {
                Array.Resize(ref buffer, (int)Math.Min(length, 2L * buffer.Length));
            }
            int read = input.Read(buffer, filled, Math.Min(buffer.Length - filled, ReadChunk));
            if (read == 0)
            {
                throw new BundleFormatException($"{what} ends after {filled} of its {length} bytes.");
            }
            filled += read;
        }
        if (input.ReadByte() >= 0)
        {
            throw new BundleFormatException($"{what} holds more than its {length} bytes.");
        }
        return buffer;
    }

    static (string Name, BundleEntry[] Entries, string[] Dependencies) ParseIndex(JsonElement root, ZipArchive zip, string filePath, long zipLength)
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
            var stored = zip.GetEntry(path!);
            if (size < 0 || stored is null)
            {
                throw new BundleFormatException($"The bundle in '{filePath}' lists '{path}' but does not store it.");
            }
            // The bound is checked on the index's size, which is what a read allocates by.
            CheckStoredLength(size, stored.CompressedLength, zipLength, filePath, path!);
            entries.Add(new BundleEntry(path!, kind, size));
        }
        return (name, entries.ToArray(), dependencies.ToArray());
    }

    /// <summary>The lower-case hex MD5 of the next <paramref name="length"/> bytes of the stream, read in chunks.</summary>
    static string HashOf(Stream stream, long length)
    {
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        var buffer = ArrayPool<byte>.Shared.Rent(ReadChunk);
        try
        {
            long left = length;
            while (left > 0)
            {
                int read = stream.Read(buffer, 0, (int)Math.Min(left, ReadChunk));
                if (read == 0)
                {
                    throw new BundleFormatException($"The bundle ends {left} bytes before its announced length.");
                }
                md5.AppendData(buffer, 0, read);
                left -= read;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return Convert.ToHexStringLower(md5.GetHashAndReset());
    }

    static TextAsset LoadTextAsset(BundleEntry entry, byte[] bytes) => new(entry.Name, bytes);
}
