namespace Parcelio;

/// <summary>
/// The start-up of the framework: reads the shipped versions file, copies the shipped manifests the
/// download folder lacks, takes the downloaded versions file when it is newer (for the manifests it
/// has complete), falls back on the shipped entries for the rest, and loads the chosen manifests
/// inside the frame's time slice. Steps run 0, 1, 2, one per frame at most, each once.
/// </summary>
public sealed class InitializeVersions : Operation
{
    public const string NoVersionsError = "找不到版本文件";

    /// <summary>How the start fails when the packaged versions list is not the publisher's; the reason follows.</summary>
    public const string PackageRefusedError = "The packaged content is refused";

    public enum Step
    {
        LoadingLocalVersions = 0,
        LoadingServerVersions = 1,
        UpdateLoading = 2,
    }

    readonly List<BuildVersion> _versions = new();
    readonly List<FileCopyRequest> _requests = new();
    readonly List<string> _unreadable = new();
    BuildVersions _playerVersions = new();
    string _temporaryPath = string.Empty;
    int _queued;

    public Step step { get; private set; }

    public override void Start()
    {
        base.Start();
        _temporaryPath = PathManager.GetTemporaryPath(Versions.Filename);
        var signature = ContentSignature.SignaturePath(_temporaryPath);
        File.Delete(_temporaryPath);
        File.Delete(signature);
        _requests.Add(FileCopyRequest.Start(PathManager.GetPlayerDataURL(Versions.Filename), _temporaryPath));
        // The signature travels with the list, so the copy that is read is the copy that is checked.
        var packagedSignature = PathManager.GetPlayerDataPath(ContentSignature.SignaturePath(Versions.Filename));
        if (File.Exists(packagedSignature))
        {
            _requests.Add(FileCopyRequest.Start(PathManager.GetPlayerDataURL(ContentSignature.SignaturePath(Versions.Filename)), signature));
        }
        step = Step.LoadingLocalVersions;
    }

    public override void Update()
    {
        if (status != OperationStatus.Processing)
        {
            return;
        }
        for (int i = 0; i < _requests.Count; i++)
        {
            if (!_requests[i].IsDone)
            {
                return;
            }
        }
        for (int i = 0; i < _requests.Count; i++)
        {
            if (_requests[i].Error is { } failure)
            {
                FrameworkLog.Warning($"Unable to copy {_requests[i].Url}: {failure}");
            }
        }
        _requests.Clear();
        switch (step)
        {
            case Step.LoadingLocalVersions:
                LoadLocalVersions();
                break;
            case Step.LoadingServerVersions:
                LoadServerVersions();
                break;
            case Step.UpdateLoading:
                UpdateLoading();
                break;
        }
    }

    void LoadLocalVersions()
    {
        var result = Versions.LoadSignedBuildVersions(_temporaryPath, out _playerVersions, out _, out var error);
        if (result == JsonReadResult.Refused)
        {
            Finish(PackageRefusedError + " (" + error + ").");
            return;
        }
        if (result is not (JsonReadResult.Loaded or JsonReadResult.Missing))
        {
            Finish($"The shipped {Versions.Filename} cannot be read ({result}).");
            return;
        }
        Versions.ReloadPlayerVersions(_playerVersions);
        CopyMissing(_playerVersions.data);
        CopyMissing(_playerVersions.childData);
        step = Step.LoadingServerVersions;
        progress = 0.1f;
    }

    void CopyMissing<T>(List<T> entries) where T : BuildVersion
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (Versions.Exist(entry))
            {
                continue;
            }
            _requests.Add(FileCopyRequest.Start(PathManager.GetPlayerDataURL(entry.file), PathManager.GetDownloadDataPath(entry.file)));
        }
    }

    void LoadServerVersions()
    {
        // The shipped children are merged once their copies have landed, which is now: this step
        // only runs after every copy request of the previous one is done.
        Versions.MergeVersionsManifest(_playerVersions, _temporaryPath);

        var downloadedPath = PathManager.GetDownloadDataPath(Versions.Filename);
        var result = Versions.LoadSignedBuildVersions(downloadedPath, out var downloaded, out _, out var error);
        if (result is not (JsonReadResult.Loaded or JsonReadResult.Missing))
        {
            var reason = result == JsonReadResult.Refused ? result + ": " + error : result.ToString();
            FrameworkLog.Error($"The downloaded {Versions.Filename} is not used ({reason}); the shipped manifests stand.");
        }
        var chosen = new Dictionary<string, int>(StringComparer.Ordinal);
        if (result == JsonReadResult.Loaded && downloaded.timestamp > _playerVersions.timestamp)
        {
            // Merged in memory only: the stored list stays the publisher's signed bytes.
            Versions.MergeVersionsManifest(downloaded, null);
            for (int i = 0; i < downloaded.data.Count; i++)
            {
                var entry = downloaded.data[i];
                if (!Versions.Exist(entry))
                {
                    continue;
                }
                if (chosen.TryGetValue(entry.name, out int at))
                {
                    FrameworkLog.Warning(string.Format("version exist:{0}", entry.name));
                    _versions[at] = entry;
                    continue;
                }
                chosen.Add(entry.name, _versions.Count);
                _versions.Add(entry);
            }
        }
        for (int i = 0; i < _playerVersions.data.Count; i++)
        {
            var entry = _playerVersions.data[i];
            if (chosen.TryAdd(entry.name, _versions.Count))
            {
                _versions.Add(entry);
            }
        }
        Versions.ReloadPlayerVersions(_playerVersions);
        if (_versions.Count == 0)
        {
            Finish(NoVersionsError);
            return;
        }
        _queued = _versions.Count;
        step = Step.UpdateLoading;
        progress = 0.2f;
    }

    void UpdateLoading()
    {
        while (_versions.Count > 0)
        {
            var entry = _versions[0];
            _versions.RemoveAt(0);
            if (!Versions.LoadVersion(entry))
            {
                _unreadable.Add(entry.file);
            }
            progress = 0.2f + 0.8f * (_queued - _versions.Count) / _queued;
            if (Updater.busy)
            {
                return;
            }
        }
        if (_unreadable.Count > 0)
        {
            Finish("Unable to read the manifests " + string.Join(", ", _unreadable) + ".");
            return;
        }
        Finish();
    }
}
