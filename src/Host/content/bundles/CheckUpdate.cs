namespace Parcelio;

/// <summary>
/// The version check: fetches the remote versions file into the temporary folder and, when it is
/// newer than the shipped list, lists the manifests the download folder lacks. A list that cannot
/// be fetched or read fails the check; it is never taken for an empty, current one.
/// <see cref="DownloadAsync"/> fetches the changes and then applies the new list.
/// </summary>
public sealed class CheckUpdate : Operation
{
    /// <summary>The remote versions file; empty: the default address.</summary>
    public string url = string.Empty;

    /// <summary>Expected MD5 of the remote versions file; empty: not checked.</summary>
    public string hash = string.Empty;

    /// <summary>Bytes of the changed manifest files.</summary>
    public long downloadSize;

    /// <summary>The remote list's entries the download folder lacks.</summary>
    public readonly List<BuildVersion> changes = new();

    string _savePath = string.Empty;

    /// <summary>The fetch of the remote versions file.</summary>
    public Download? transfer { get; private set; }

    public override void Start()
    {
        base.Start();
        downloadSize = 0;
        changes.Clear();
        if (Versions.OfflineMode)
        {
            Finish();
            return;
        }
        if (string.IsNullOrEmpty(url))
        {
            url = Downloader.GetDownloadURL(Versions.Filename);
        }
        _savePath = PathManager.GetTemporaryPath(Versions.Filename);
        if (File.Exists(_savePath))
        {
            File.Delete(_savePath);
        }
        transfer = Download.DownloadAsync(url, _savePath, null, 0, hash);
        transfer.retryEnabled = false;
    }

    public override void Update()
    {
        var fetch = transfer;
        if (status != OperationStatus.Processing || fetch is null || !fetch.isDone)
        {
            return;
        }
        if (fetch.status != DownloadStatus.Success)
        {
            Finish(string.IsNullOrEmpty(fetch.error) ? "Unable to download " + url + "." : fetch.error);
            return;
        }
        downloadSize = 0;
        var result = Versions.LoadBuildVersions(_savePath, out var remote);
        if (result != JsonReadResult.Loaded)
        {
            Finish(string.Format("The {0} fetched from {1} is not a readable versions list ({2}).", Versions.Filename, url, result));
            return;
        }
        if (remote.timestamp > Versions.Timestamp)
        {
            if (Versions.SplitManifestEnabled)
            {
                AddChanges(remote.childData);
            }
            else
            {
                AddChanges(remote.data);
            }
        }
        Finish();
    }

    /// <summary>A batch of the changed manifest files; when it ends, whatever arrived is applied.</summary>
    public DownloadFiles DownloadAsync()
    {
        var infos = new DownloadInfo[changes.Count];
        for (int i = 0; i < changes.Count; i++)
        {
            var change = changes[i];
            infos[i] = Versions.GetDownloadInfo(change.file, change.hash, change.size, true);
        }
        var batch = new DownloadFiles(infos);
        batch.completed += OnBatchCompleted;
        batch.Start();
        return batch;
    }

    /// <summary>
    /// Puts the fetched list in the download folder and loads the changed manifests that arrived;
    /// those that did not stay unloaded and keep their former state.
    /// </summary>
    public void ApplyChanges()
    {
        var listPath = PathManager.GetDownloadDataPath(Versions.Filename);
        if (!string.IsNullOrEmpty(_savePath) && File.Exists(_savePath))
        {
            File.Copy(_savePath, listPath, overwrite: true);
        }
        var result = Versions.LoadBuildVersions(listPath, out var versions);
        if (result != JsonReadResult.Loaded)
        {
            FrameworkLog.Error($"The new {Versions.Filename} could not be applied ({result}).");
            changes.Clear();
            return;
        }
        if (versions.splitManifestEnabled)
        {
            Versions.MergeVersionsManifest(versions, listPath);
            var builds = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < changes.Count; i++)
            {
                if (changes[i] is not ChildBuildVersion child || !builds.Add(child.build))
                {
                    continue;
                }
                var entry = versions.GetVersion(child.build);
                LoadIfArrived(entry);
            }
        }
        else
        {
            for (int i = 0; i < changes.Count; i++)
            {
                LoadIfArrived(changes[i]);
            }
        }
        changes.Clear();
    }

    void AddChanges<T>(List<T> entries) where T : BuildVersion
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (Versions.Exist(entry))
            {
                continue;
            }
            changes.Add(entry);
            downloadSize += entry.size;
        }
    }

    static void LoadIfArrived(BuildVersion? entry)
    {
        if (entry is not null && Versions.Changed(entry) && Versions.Exist(entry))
        {
            Versions.LoadVersion(entry);
        }
    }

    void OnBatchCompleted(Operation batch) => ApplyChanges();
}
