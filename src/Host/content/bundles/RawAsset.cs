namespace Parcelio;

/// <summary>
/// A plain file that a manifest lists as a raw bundle, made available as a file: where it lies on
/// the device, or fetched into the download folder first. <see cref="savePath"/> is the file once
/// the load is done. One handle per asset path. Main thread only.
/// </summary>
public sealed class RawAsset : Loadable
{
    public const string NotFoundError = "File not found.";

    static readonly Dictionary<string, RawAsset> s_handles = new(StringComparer.Ordinal);

    Download? _transfer;

    RawAsset(string path)
    {
        pathOrURL = path;
    }

    /// <summary>The file's local path; empty until the load is done.</summary>
    public string savePath { get; private set; } = string.Empty;

    /// <summary>The handle of the path, loading, with a reference taken.</summary>
    public static RawAsset LoadAsync(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        PathManager.GetActualPath(ref path);
        if (!s_handles.TryGetValue(path, out var handle))
        {
            handle = new RawAsset(path);
            s_handles[path] = handle;
        }
        handle.Load();
        return handle;
    }

    internal static void ForgetAll() => s_handles.Clear();

    protected override void OnLoad()
    {
        ManifestBundle? bundle = null;
        var manifests = Versions.Manifests;
        for (int i = 0; i < manifests.Count && bundle is null; i++)
        {
            bundle = manifests[i].GetBundle(pathOrURL);
        }
        if (bundle is null)
        {
            Finish(NotFoundError);
            return;
        }
        var location = PathManager.GetBundlePathOrURL(bundle);
        if (!Bundle.IsRemote(location))
        {
            savePath = location;
            Finish();
            return;
        }
        _transfer = Download.DownloadAsync(Versions.GetDownloadInfo(bundle.nameWithAppendHash, bundle.hash, bundle.size, true));
        status = LoadableStatus.Downloading;
    }

    protected override void OnUpdate()
    {
        if (status != LoadableStatus.Downloading || _transfer is not { } transfer)
        {
            return;
        }
        long size = transfer.info.Size;
        progress = size > 0 ? Math.Clamp((float)transfer.downloadedBytes / size, 0f, 1f) : 0f;
        if (!transfer.isDone)
        {
            return;
        }
        if (transfer.status != DownloadStatus.Success)
        {
            Finish(string.IsNullOrEmpty(transfer.error) ? "Download of " + transfer.url + " ended " + transfer.status + "." : transfer.error);
            return;
        }
        savePath = transfer.info.savePath;
        PathManager.SetBundlePathOrURL(Path.GetFileName(savePath), savePath);
        Finish();
    }

    protected override void OnUnload()
    {
        _transfer = null;
        if (s_handles.TryGetValue(pathOrURL, out var known) && ReferenceEquals(known, this))
        {
            s_handles.Remove(pathOrURL);
        }
    }
}
