using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Parcelio;
using Platform.Content;

namespace ContentBuild;

/// <summary>
/// Turns a content source folder into the packaged folder (what ships beside the app as its content
/// folder) and the content server's tree. The output depends only on the input and on the build
/// state left in the output folder: the same sources give the same bytes, and a build from changed
/// sources raises the timestamp and rewrites only what the change reaches.
/// </summary>
public static partial class ContentBuilder
{
    public const string AssetsFolderName = "Assets";
    public const string ResourcesFolderName = "Resources";
    public const string LanguageFolderName = "CSLanguage";
    public const string AppVersionFileName = "AppVersion.txt";
    public const string GroupInfoPath = "Assets/Arts/Config/RunTime/GroupInfoConfig.asset";

    // Goes into the input digest, so that a change to what this tool writes raises the timestamp too.
    const string OutputFormat = "ContentBuild output 2";

    public static ContentBuildResult Build(ContentBuildOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var source = Path.GetFullPath(options.SourceFolder);
        var output = Path.GetFullPath(options.OutputFolder);
        if (!PathManager.IsSafeRelativePath(options.Platform) || options.Platform.Contains('/'))
        {
            throw new ContentBuildException($"'{options.Platform}' cannot name a platform folder.");
        }
        if (IsInside(output, source))
        {
            throw new ContentBuildException($"The output folder {output} lies inside the content source {source}.");
        }
        var log = options.Log ?? (static _ => { });
        var configPath = Path.Combine(source, ContentConfig.FileName);
        var config = ContentConfig.Load(configPath);
        Validate(config);

        var kinds = new AssetKinds(config.Kinds);
        var assets = ScanFolder(source, AssetsFolderName, kinds);
        CheckConfigAssets(assets);
        var passthrough = ScanFolder(source, ResourcesFolderName, kinds);
        passthrough.AddRange(ScanFolder(source, LanguageFolderName, kinds));
        var groupInfo = AddGroupInfo(assets);
        var plans = PlanBundles(config, assets, log);
        if (groupInfo is not null)
        {
            FillGroupInfo(config, groupInfo, assets, plans);
        }

        var previous = BuildState.Load(Path.Combine(output, "build-state.json"));
        var packageTree = new OutputTree(Path.Combine(output, "package"));
        var serverTree = new OutputTree(Path.Combine(output, "server", options.Platform));
        if (previous is null && (packageTree.HasFiles() || serverTree.HasFiles()))
        {
            throw new ContentBuildException($"{output} holds files but no build state: it was not written by this tool, so nothing in it is replaced. Choose an empty folder.");
        }

        var digest = InputDigest(File.ReadAllBytes(configPath), assets, passthrough, options.Platform);
        long lastTimestamp = previous?.Timestamp ?? 0;
        bool same = previous is not null && previous.InputDigest == digest;
        long timestamp = options.Timestamp ?? (same ? lastTimestamp : lastTimestamp + 1);
        var appVersion = AppVersionFile(timestamp);

        var bundles = BuildBundles(config, plans);
        var state = new BuildState { Timestamp = timestamp, InputDigest = digest };
        var binaryOffsets = WriteContent(config, bundles, timestamp, previous, state, packageTree, serverTree);
        WriteBundleTable(bundles, packageTree);
        packageTree.Add(AppVersionFileName, appVersion);
        foreach (var file in passthrough)
        {
            packageTree.Add(file.Path, file.Bytes);
        }
        using (var key = SigningKey(options, log))
        {
            Sign(key, timestamp, packageTree, serverTree);
        }

        var written = new List<string>();
        var unchanged = new List<string>();
        var removed = new List<string>();
        packageTree.Commit(output, written, unchanged, removed);
        serverTree.Commit(output, written, unchanged, removed);
        Directory.CreateDirectory(output);
        File.WriteAllBytes(Path.Combine(output, "build-state.json"), state.ToBytes());
        foreach (var file in removed)
        {
            log($"removed {file}");
        }

        var built = new List<BuiltBundle>(bundles.Count);
        foreach (var bundle in bundles)
        {
            built.Add(bundle.Built with { BinaryOffset = binaryOffsets.TryGetValue(bundle.Built.FileName, out long offset) ? offset : null });
        }
        return new ContentBuildResult
        {
            Timestamp = timestamp,
            Changed = timestamp != lastTimestamp,
            PackageFolder = packageTree.Root,
            ServerFolder = Path.Combine(output, "server"),
            ServerPlatformFolder = serverTree.Root,
            Bundles = built,
            Written = written,
            Unchanged = unchanged,
            Removed = removed,
        };
    }

    /// <summary>
    /// The package's build stamp file, checked with the app's own reader: a stamp the app could not
    /// read would count as a new package at every start there, and every start would wipe the
    /// player's stored data and downloads.
    /// </summary>
    static byte[] AppVersionFile(long timestamp)
    {
        var text = $"{{\n  \"timestamp\": {timestamp}\n}}\n";
        int read;
        try
        {
            read = Host.App.AppStartupState.ReadTimeStamp(text, Host.App.AppStartupState.NoTimeStamp);
        }
        catch (Exception e) when (e is FormatException or OverflowException or System.Text.Json.JsonException)
        {
            throw new ContentBuildException($"The timestamp {timestamp} cannot be the app's build stamp ({AppVersionFileName} holds a whole number from 0 to {int.MaxValue}): {e.Message}", e);
        }
        if (read != timestamp)
        {
            throw new ContentBuildException($"The app reads the timestamp {timestamp} from {AppVersionFileName} as {read}.");
        }
        return Encoding.UTF8.GetBytes(text);
    }

    static string InputDigest(byte[] config, List<SourceFile> assets, List<SourceFile> passthrough, string platform)
    {
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        md5.AppendData(Encoding.UTF8.GetBytes(OutputFormat + "\0" + platform + "\0"));
        AppendLength(md5, config.LongLength);
        md5.AppendData(config);
        var all = new List<SourceFile>(assets);
        all.AddRange(passthrough);
        all.Sort(static (a, b) => string.CompareOrdinal(a.Path, b.Path));
        foreach (var file in all)
        {
            md5.AppendData(Encoding.UTF8.GetBytes(file.Path + "\0"));
            AppendLength(md5, file.Bytes.LongLength);
            md5.AppendData(file.Bytes);
        }
        return Convert.ToHexStringLower(md5.GetHashAndReset());
    }

    static void AppendLength(IncrementalHash md5, long length)
    {
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(bytes, length);
        md5.AppendData(bytes);
    }

    static bool IsInside(string path, string folder)
    {
        var prefix = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return path == folder || path.StartsWith(prefix, StringComparison.Ordinal);
    }
}
