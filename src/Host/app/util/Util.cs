using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Host.App;
using Norvale;
using Platform.Engine;
using Platform.Scripting;

namespace Tessera;

/// <summary>
/// The app's local folders, the bundle file paths, the hot-update address and small helpers for the
/// scripts. Folders are computed at each use from the engine's folders, except
/// <see cref="CacheFilePath"/>, which is kept once computed. Main thread only.
/// </summary>
[ScriptVisible]
public static class Util
{
    // The framework's folder name inside the platform folders.
    const string FrameworkFolder = "tessera";

    const int Md5ChunkBytes = 81920;

    static string s_CacheFile = string.Empty;

    /// <summary>The persistent data folder of the framework, ending in "/".</summary>
    public static string DataPath => Folders.PersistentData + "/" + FrameworkFolder + "/";

    public static string AssetDirectory => DataPath;

    public static string BundleDirectory => AssetDirectory + "AssetBundle/";

    public static string LanguageDirectory => Path.Combine(AssetDirectory, "CSLanguage/");

    public static string TempCachePath => Folders.Cache + "/" + FrameworkFolder + "/";

    /// <summary>Kept after the first use, so it stays the same even if the cache folder goes away.</summary>
    public static string CacheFilePath
    {
        get
        {
            if (s_CacheFile.Length == 0)
            {
                s_CacheFile = TempCachePath + "CacheFile/";
            }
            return s_CacheFile;
        }
    }

    public static string StreamingBundleDirectory => AppContentPath() + "zip/ab/";

    /// <summary>
    /// The address of the hot-update information request, evaluated at every read; a read may use up
    /// one use of a stored override (a stored count above what the host grants reads as that). An
    /// override is honoured only over https, or over http to this machine, and only to a host the
    /// build allows (<see cref="UpdateAddress.IsAcceptedOverride"/>); any other is refused with a
    /// warning, still uses up its use (so it runs out as it would have), and the built-in address
    /// is answered instead.
    /// </summary>
    public static string HotUpdateInfoUrl
    {
        get
        {
            // The count is read before anything else, whichever branch answers.
            int count = UpdateAddress.OverrideUses(PersistentDataMgr.GetInt(PokerConst.HotUpdateURLValidCount, 0));
            if (LocalHotfix.isLocalHotfix)
            {
                return LocalHotfix.HotUpdateInfoUrl;
            }
            var query = ChannelQuery();
            if (count > 0 && PersistentDataMgr.HasKey(PokerConst.HotUpdateURLProtocolKey))
            {
                var overridden = FormatUrl(
                    PersistentDataMgr.GetString(PokerConst.HotUpdateURLProtocolKey, PokerConst.HotUpdateURLProtocol),
                    PersistentDataMgr.GetString(PokerConst.HotUpdateURLHostKey, PokerConst.HotUpdateURLHost),
                    PersistentDataMgr.GetString(PokerConst.HotUpdateURLPathKey, PokerConst.HotUpdateURLPath),
                    query);
                PersistentDataMgr.SetInt(PokerConst.HotUpdateURLValidCount, count - 1);
                if (UpdateAddress.IsAcceptedOverride(overridden))
                {
                    return overridden;
                }
                Logger.Warning("Hot-update address override ignored (only https, or http to a loopback host, to a host the build allows is accepted): " + overridden);
            }
            return FormatUrl(PokerConst.HotUpdateURLProtocol, PokerConst.HotUpdateURLHost, PokerConst.HotUpdateURLPath, query);
        }
    }

    /// <summary>Whether a stored override would be followed by the next read (no use is taken by asking).</summary>
    internal static bool HasAcceptedHotUpdateOverride()
    {
        if (UpdateAddress.OverrideUses(PersistentDataMgr.GetInt(PokerConst.HotUpdateURLValidCount, 0)) <= 0
            || !PersistentDataMgr.HasKey(PokerConst.HotUpdateURLProtocolKey)
            || !PersistentDataMgr.HasKey(PokerConst.HotUpdateURLHostKey))
        {
            return false;
        }
        return UpdateAddress.IsAcceptedOverride(FormatUrl(
            PersistentDataMgr.GetString(PokerConst.HotUpdateURLProtocolKey, PokerConst.HotUpdateURLProtocol),
            PersistentDataMgr.GetString(PokerConst.HotUpdateURLHostKey, PokerConst.HotUpdateURLHost),
            PersistentDataMgr.GetString(PokerConst.HotUpdateURLPathKey, PokerConst.HotUpdateURLPath),
            ChannelQuery()));
    }

    /// <summary>The packaged content folder, ending in "/", with the platform folder unless <paramref name="isCommon"/>.</summary>
    public static string AppContentPath(bool isCommon = false) =>
        isCommon ? Folders.Content + "/" : Folders.Content + "/" + ZentiroAppUtil.osDir + "/";

    public static string GetBundleLocalPathByName(string name) => BundleDirectory + name + ".assetbundle";

    public static string GetBundleFileLocalPath(string name) => BundleDirectory + name;

    public static string GetBundleFileStreamingPath(string name) => StreamingBundleDirectory + name;

    /// <summary>MD5 of the UTF-8 bytes, 32 lower-case hexadecimal digits.</summary>
    public static string md5(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(source)));
    }

    /// <summary>
    /// MD5 of a file's bytes, 32 lower-case hexadecimal digits, read in chunks. The file must be a
    /// regular file inside the app's data, cache or content folders (a name from a script may
    /// lead nowhere else, and a device or pipe may never end); raises when it cannot be read.
    /// </summary>
    public static string md5file(string file)
    {
        try
        {
            var full = FolderConfinement.Resolve(file, write: false);
            if (File.Exists(full) && !FolderConfinement.IsRegularFile(full))
            {
                throw new IOException($"'{file}' is not a regular file.");
            }
            using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            var chunk = ArrayPool<byte>.Shared.Rent(Md5ChunkBytes);
            try
            {
                int read;
                while ((read = stream.Read(chunk, 0, Md5ChunkBytes)) > 0)
                {
                    hash.AppendData(chunk, 0, read);
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(chunk);
            }
            return Convert.ToHexStringLower(hash.GetHashAndReset());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException("md5file() fail, error:" + e.Message, e);
        }
    }

    /// <summary>Destroys every child of <paramref name="node"/>, last child first; nothing for none.</summary>
    public static void ClearChild(Node? node)
    {
        if (EngineObject.IsNone(node))
        {
            return;
        }
        for (int i = node!.ChildCount - 1; i >= 0; i--)
        {
            EngineObject.Destroy(node.GetChild(i));
        }
    }

    /// <summary>Managed collection, then the unloading of unused assets, then the script VM's full collection when it runs.</summary>
    public static void ClearMemory()
    {
        GC.Collect();
        Application.UnloadUnusedAssets();
        CollectScriptGarbage();
    }

    public static bool CheckEnvironment() => true;

    /// <summary>0: the packaged-content checks are editor-only and there is no editor here.</summary>
    [ScriptHidden]
    public static int CheckRuntimeFile() => 0;

    static string ChannelQuery()
    {
        var record = AppData.ChannelData;
        if (record is null)
        {
            return "channel=";
        }
        return string.IsNullOrEmpty(record.Branch)
            ? "channel=" + record.ChannelID
            : "channel=" + record.ChannelID + "_" + record.Branch;
    }

    static string FormatUrl(string protocol, string host, string path, string query) =>
        string.Format(CultureInfo.InvariantCulture, "{0}://{1}/{2}?{3}", protocol, host, path, query);

    static void CollectScriptGarbage()
    {
        var root = VidorIrazud.Instance;
        if (!EngineObject.IsNone(root) && root!.FindModule("LuaModule") is IScriptGarbageCollector vm)
        {
            vm.LuaGC();
        }
    }

    /// <summary>Forgets the kept cache-file path (tests point the folders elsewhere).</summary>
    internal static void ResetForTests()
    {
        s_CacheFile = string.Empty;
    }
}
