using Host.App;

namespace Parcelio;

/// <summary>
/// The framework's static facade: the loaded manifests, the shipped bundles and the flags of the
/// shipped versions file, with the queries over them. It is empty until <see cref="InitializeAsync"/>
/// has run; a later version check loads further manifests into the same lists. Main thread only.
/// </summary>
public static partial class Versions
{
    public const string Filename = "versions.json";

    /// <summary>The loaded manifests, in load order.</summary>
    public static readonly List<Manifest> Manifests = new();

    public static readonly Dictionary<string, Manifest> NameWithManifests = new(StringComparer.Ordinal);

    /// <summary>The bundles shipped with the app, by file name.</summary>
    public static readonly Dictionary<string, AssetLocation> StreamingAssets = new(StringComparer.Ordinal);

    /// <summary>Kept for the callers that set it; downloaded files are hash-checked in either mode.</summary>
    public static VerifyMode VerifyMode = VerifyMode.Hash;

    /// <summary>Assets come straight from the authoring folders (a development mode; off on the device).</summary>
    public static bool SimulationMode;

    public static bool EncryptionEnabled;

    public static bool OfflineMode;

    public static bool ManifestPackToBundleEnabled;

    public static bool SplitManifestEnabled;

    /// <summary>Shipped bundles are packed into "data.bin" (the versions file's <c>binaryEnabled</c>).</summary>
    public static bool UseBinary;

    /// <summary>The shipped versions file's timestamp.</summary>
    public static long Timestamp;

    /// <summary>Makes the initialisation to run; an <see cref="InitializeVersions"/> unless replaced.</summary>
    public static Func<Operation> Initializer = CreateInitializeVersions;

    /// <summary>Set once the initialisation has finished, successfully or not.</summary>
    public static bool Initialized;

    /// <summary>Runs the initialisation; <see cref="Initialized"/> turns true when it is done, whatever its outcome.</summary>
    public static Operation InitializeAsync()
    {
        var operation = Initializer();
        operation.completed += OnInitialized;
        if (operation.status == OperationStatus.Idle)
        {
            operation.Start();
        }
        return operation;
    }

    /// <summary>Takes the shipped list's flags and its shipped bundles.</summary>
    public static void ReloadPlayerVersions(BuildVersions versions)
    {
        ArgumentNullException.ThrowIfNull(versions);
        StreamingAssets.Clear();
        for (int i = 0; i < versions.streamingAssets.Count; i++)
        {
            var item = versions.streamingAssets[i];
            StreamingAssets[item.name] = item;
        }
        Timestamp = versions.timestamp;
        EncryptionEnabled = versions.encryptionEnabled;
        OfflineMode = versions.offlineMode;
        ManifestPackToBundleEnabled = versions.manifestPackToBundleEnabled;
        SplitManifestEnabled = versions.splitManifestEnabled;
        UseBinary = versions.binaryEnabled;
        SimulationMode = false;
        FrameworkLog.Enabled = versions.logEnabled;
    }

    /// <summary>Back to the state before any initialisation: nothing loaded, default flags, nothing running.</summary>
    internal static void Reset()
    {
        Manifests.Clear();
        NameWithManifests.Clear();
        StreamingAssets.Clear();
        VerifyMode = VerifyMode.Hash;
        SimulationMode = false;
        EncryptionEnabled = false;
        OfflineMode = false;
        ManifestPackToBundleEnabled = false;
        SplitManifestEnabled = false;
        UseBinary = false;
        Timestamp = 0;
        Initializer = CreateInitializeVersions;
        Initialized = false;
        Manifest.customLoader = null;
        FrameworkLog.Enabled = true;
        ContentSignature.TrustedKey = ContentPublicKey.Value;
        PathManager.Reset();
        CheckedFiles.Reset();
        Downloader.Reset();
        Operation.ClearAll();
        Loadable.ClearAll(closeBundles: false);
        FrameworkWait.ClearAll();
        Scripts.AssetManager.Reset();
        Asset.ResetCreator();
        Bundle.customLoader = null;
    }

    static Operation CreateInitializeVersions() => new InitializeVersions();

    static void OnInitialized(Operation operation) => Initialized = true;
}
