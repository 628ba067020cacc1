using System.Reflection;
using Host.App;
using Norvale;
using Platform.Engine;
using Tessera;

namespace Host.Tests.App;

public sealed class UtilTests : IDisposable
{
    const string BuiltInHost = "127.0.0.1:7001";
    const string Query = "?channel=ph_desktop";

    readonly TempAppFolders _folders = new();
    readonly bool _logWas = EngineLog.Enabled;
    readonly string _hostWas = PokerConst.HotUpdateURLHost;
    readonly string _pathWas = PokerConst.HotUpdateURLPath;
    readonly LogCapture _log;
    readonly string[] _overrideHostsWas = UpdateAddress.OverrideHosts.ToArray();

    public UtilTests()
    {
        EngineLog.Enabled = true;
        _log = EngineLog.Capture();
        PokerConst.HotUpdateURLHost = BuiltInHost;
        // The hosts this build would allow an override to name (a release build: loopback is not implied).
        UpdateAddress.UseOverrideHosts("localhost:9443", "127.0.0.1:8080", "[::1]:8080", "localhost", BuiltInHost);
        _folders.WriteChannelData();
    }

    public void Dispose()
    {
        PokerConst.HotUpdateURLHost = _hostWas;
        PokerConst.HotUpdateURLPath = _pathWas;
        UpdateAddress.UseOverrideHosts(_overrideHostsWas);
        _log.Dispose();
        EngineLog.Enabled = _logWas;
        _folders.Dispose();
    }

    [Fact]
    public void Folders_and_bundle_paths_sit_under_the_engine_folders()
    {
        string data = _folders.Data + "/tessera/";
        Assert.Equal(data, Util.DataPath);
        Assert.Equal(data, Util.AssetDirectory);
        Assert.Equal(data + "AssetBundle/", Util.BundleDirectory);
        Assert.Equal(data + "CSLanguage/", Util.LanguageDirectory);
        Assert.Equal(_folders.Cache + "/tessera/", Util.TempCachePath);
        Assert.Equal(_folders.Cache + "/tessera/CacheFile/", Util.CacheFilePath);
        Assert.Equal(_folders.Content + "/", Util.AppContentPath(true));
        Assert.Equal(_folders.Content + "/android/", Util.AppContentPath());
        Assert.Equal(_folders.Content + "/android/zip/ab/", Util.StreamingBundleDirectory);
        Assert.Equal(data + "AssetBundle/ui_main.assetbundle", Util.GetBundleLocalPathByName("ui_main"));
        Assert.Equal(data + "AssetBundle/Info_Version", Util.GetBundleFileLocalPath("Info_Version"));
        Assert.Equal(_folders.Content + "/android/zip/ab/Info", Util.GetBundleFileStreamingPath("Info"));
        Assert.Equal(_folders.Data + "/Tessera", AppConst.FrameworkRoot);
    }

    [Fact]
    public void The_cache_file_path_is_kept_once_computed()
    {
        var first = Util.CacheFilePath;
        Directory.Delete(_folders.Cache, recursive: true);
        Folders.Configure(_folders.Data, Path.Combine(_folders.Root, "cache2"), _folders.Content);
        Assert.Equal(first, Util.CacheFilePath);
        Assert.NotEqual(first, Util.TempCachePath + "CacheFile/");
    }

    public static TheoryData<int?, string?, string?, string?, string[], int?, bool> OverrideCases => new()
    {
        // count, stored protocol, host, path; the addresses of three reads; the count left; whether a warning was written
        { null, null, null, null, [BuiltIn, BuiltIn, BuiltIn], null, false },
        { 2, "https", "localhost:9443", "cfg/update", ["https://localhost:9443/cfg/update" + Query, "https://localhost:9443/cfg/update" + Query, BuiltIn], 0, false },
        { 1, "http", null, null, ["http://" + BuiltInHost + "/version/upgrade/client_update_config" + Query, BuiltIn, BuiltIn], 0, false },
        { 1, "http", "127.0.0.1:8080", null, ["http://127.0.0.1:8080/version/upgrade/client_update_config" + Query, BuiltIn, BuiltIn], 0, false },
        { 1, "http", "[::1]:8080", "p", ["http://[::1]:8080/p" + Query, BuiltIn, BuiltIn], 0, false },
        { 1, "http", "localhost", "p", ["http://localhost/p" + Query, BuiltIn, BuiltIn], 0, false },
        { 2, "http", "updates.example.invalid", "p", [BuiltIn, BuiltIn, BuiltIn], 0, true },
        { 1, "http", "127.0.0.1@updates.example.invalid", "p", [BuiltIn, BuiltIn, BuiltIn], 0, true },
        { 1, "http", "localhost.example.invalid", "p", [BuiltIn, BuiltIn, BuiltIn], 0, true },
        { 1, "ftp", "127.0.0.1", "p", [BuiltIn, BuiltIn, BuiltIn], 0, true },
        { 0, "https", "localhost:9443", "p", [BuiltIn, BuiltIn, BuiltIn], 0, false },
        { 3, null, "localhost:9443", "p", [BuiltIn, BuiltIn, BuiltIn], 3, false },
        // A count no host writes lasts as long as the host's own; a host off the build's list is refused.
        { int.MaxValue, "https", "localhost:9443", "p", ["https://localhost:9443/p" + Query, "https://localhost:9443/p" + Query, BuiltIn], 0, false },
        { -5, "https", "localhost:9443", "p", [BuiltIn, BuiltIn, BuiltIn], -5, false },
        { 2, "https", "elsewhere.example", "p", [BuiltIn, BuiltIn, BuiltIn], 0, true },
        { 1, "https", "127.0.0.1:9444", "p", [BuiltIn, BuiltIn, BuiltIn], 0, true },
    };

    const string BuiltIn = "https://" + BuiltInHost + "/version/upgrade/client_update_config" + Query;

    [Theory]
    [MemberData(nameof(OverrideCases))]
    public void The_hot_update_address_uses_an_accepted_override_while_its_count_lasts(
        int? count, string? protocol, string? host, string? path, string[] expected, int? countLeft, bool warned)
    {
        if (count is int c)
        {
            PersistentDataMgr.SetInt(PokerConst.HotUpdateURLValidCount, c);
        }
        if (protocol is not null)
        {
            PersistentDataMgr.SetString(PokerConst.HotUpdateURLProtocolKey, protocol);
        }
        if (host is not null)
        {
            PersistentDataMgr.SetString(PokerConst.HotUpdateURLHostKey, host);
        }
        if (path is not null)
        {
            PersistentDataMgr.SetString(PokerConst.HotUpdateURLPathKey, path);
        }

        var read = new[] { Util.HotUpdateInfoUrl, Util.HotUpdateInfoUrl, Util.HotUpdateInfoUrl };

        Assert.Equal(expected, read);
        Assert.Equal(countLeft is not null, PersistentDataMgr.HasKey(PokerConst.HotUpdateURLValidCount));
        Assert.Equal(countLeft ?? 0, PersistentDataMgr.GetInt(PokerConst.HotUpdateURLValidCount));
        Assert.Equal(warned, _log.Contains(LogType.Warning, "Hot-update address override ignored"));
    }

    [Theory]
    [InlineData("", "channel=ph_desktop")]
    [InlineData("b1", "channel=ph_desktop_b1")]
    public void The_query_names_the_channel_and_its_branch(string branch, string query)
    {
        _folders.WriteChannelData("ph_desktop", branch);
        Assert.Equal("https://" + BuiltInHost + "/version/upgrade/client_update_config?" + query, Util.HotUpdateInfoUrl);
    }

    [Fact]
    public void A_script_changing_the_built_in_path_changes_the_next_address()
    {
        PokerConst.HotUpdateURLPath = "v2/update";
        Assert.Equal("https://" + BuiltInHost + "/v2/update" + Query, Util.HotUpdateInfoUrl);
    }

    [Fact]
    public void The_shared_names_are_28_texts_and_each_key_equals_its_name()
    {
        var fields = typeof(PokerConst).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(string) && !f.IsLiteral && !f.IsInitOnly)
            .ToArray();
        Assert.Equal(28, fields.Length);
        string[] keys =
        [
            "SvnVersionKey", "DeviceTimeStampKey", "RunningKey", "CSLanguageVersionKey", "HotUpdateURLProtocolKey",
            "HotUpdateURLHostKey", "HotUpdateURLPathKey", "HotUpdateURLValidCount", "LocalHotUpdateVersionKey",
        ];
        foreach (var key in keys)
        {
            Assert.Equal(key, fields.Single(f => f.Name == key).GetValue(null));
        }
        Assert.Equal("https", PokerConst.HotUpdateURLProtocol);
        Assert.False(LocalHotfix.isLocalHotfix);
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    public void Md5_of_text_and_of_a_file_is_lower_case_hex_of_the_utf8_bytes(string text, string expected)
    {
        Assert.Equal(expected, Util.md5(text));
        var file = Path.Combine(_folders.Data, "sample.bin");
        File.WriteAllText(file, text);
        Assert.Equal(expected, Util.md5file(file));
        Assert.Equal(expected, Util.md5file("sample.bin"));
    }

    [Fact]
    public void Md5_of_a_file_larger_than_one_read_covers_every_byte()
    {
        var bytes = new byte[1_000_003];
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(Path.Combine(_folders.Cache, "big.bin"), bytes);
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes)), Util.md5file(Path.Combine(_folders.Cache, "big.bin")));
    }

    [Theory]
    [InlineData("outside", "is not inside the app's data, cache or content folders")]
    [InlineData("/dev/zero", "is not inside the app's data, cache or content folders")]
    [InlineData("../outside.bin", "is not inside the app's data, cache or content folders")]
    [InlineData("pipe", "is not a regular file")]
    // A link inside the data folder to a device: the link is followed, and leads out of the folders.
    [InlineData("zero", "is not inside the app's data, cache or content folders")]
    public void Md5_of_a_file_refuses_names_outside_the_folders_and_what_is_not_a_regular_file(string which, string reason)
    {
        File.WriteAllText(Path.Combine(_folders.Root, "outside.bin"), "secret");
        string name = which switch
        {
            "outside" => Path.Combine(_folders.Root, "outside.bin"),
            "pipe" => MakeFifo(Path.Combine(_folders.Data, "pipe")),
            "zero" => Link(Path.Combine(_folders.Data, "zero"), "/dev/zero"),
            _ => which,
        };
        var e = Assert.Throws<IOException>(() => Util.md5file(name));
        Assert.StartsWith("md5file() fail, error:", e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    static string MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo") { ArgumentList = { path } })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
        return path;
    }

    static string Link(string path, string target)
    {
        File.CreateSymbolicLink(path, target);
        return path;
    }

    [Fact]
    public void Md5_refuses_none_and_a_file_it_cannot_read()
    {
        Assert.Throws<ArgumentNullException>(() => Util.md5(null!));
        var e = Assert.Throws<IOException>(() => Util.md5file(Path.Combine(_folders.Root, "missing.bin")));
        Assert.StartsWith("md5file() fail, error:", e.Message, StringComparison.Ordinal);
        Assert.Contains("missing.bin", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ClearChild_destroys_the_children_last_first_and_leaves_the_node()
    {
        EngineHost.CreateHeadless();
        var order = new List<string>();
        var parent = new Node("parent");
        for (int i = 0; i < 3; i++)
        {
            var child = new Node("child" + i);
            child.SetParent(parent);
            child.AddComponent<DestroyProbe>().Order = order;
        }

        Util.ClearChild(parent);
        Util.ClearChild(null);

        Assert.Equal(["child2", "child1", "child0"], order);
        Assert.Equal(0, parent.ChildCount);
        Assert.True(parent.IsAlive);
    }

    [Fact]
    public void ClearMemory_unloads_assets_then_collects_the_script_vm_when_it_runs()
    {
        EngineHost.CreateHeadless();
        var kits = VidorIrazud.ReplaceKits([]);
        var calls = new List<string>();
        Action onUnload = () => calls.Add("assets");
        Application.UnloadingUnusedAssets += onUnload;
        try
        {
            Util.ClearMemory();
            var root = new Node("Root").AddComponent<VidorIrazud>();
            Util.ClearMemory();
            root.AddModule(new ScriptVm(calls));
            Util.ClearMemory();
        }
        finally
        {
            Application.UnloadingUnusedAssets -= onUnload;
            VidorIrazud.ReplaceKits(kits);
        }
        Assert.Equal(["assets", "assets", "assets", "LuaGC"], calls);
    }

    sealed class DestroyProbe : Behaviour
    {
        public List<string> Order = new();

        protected override void OnDestroy() => Order.Add(Node.Name);
    }

    sealed class ScriptVm : IGameModule, IScriptGarbageCollector
    {
        readonly List<string> _calls;

        public ScriptVm(List<string> calls)
        {
            _calls = calls;
        }

        public string Name => "LuaModule";

        public bool Initialize(IGameModuleManager owner) => true;

        public void OnRelease()
        {
        }

        public void OnUpdate(float deltaTime, float unscaledTime)
        {
        }

        public void LuaGC() => _calls.Add("LuaGC");
    }
}
