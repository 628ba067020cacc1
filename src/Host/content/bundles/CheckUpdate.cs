using Platform.Engine;

namespace Parcelio;

/// <summary>
/// The version check: fetches the remote versions file and its signature into the temporary folder
/// and, when it is newer than the shipped list, lists the manifests the download folder lacks. A
/// list that cannot be fetched or read, that is not signed by the publisher, or that is older than
/// the list already applied (an old list replayed to roll the content back) fails the check: it is
/// never parsed (unless its signature holds), never stored, and the content in use stays.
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
    Download? _signatureTransfer;
    SignedFile? _accepted;

    /// <summary>The fetch of the remote versions file.</summary>
    public Download? transfer { get; private set; }

    /// <summary>
    /// Whether the check failed because the list it got is not to be trusted (not signed by the
    /// publisher, or older than the list in use), not because nothing usable arrived.
    /// </summary>
    public bool untrusted { get; private set; }

    public override void Start()
    {
        base.Start();
        downloadSize = 0;
        changes.Clear();
        untrusted = false;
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
        _accepted = null;
        DeleteFetched();
        transfer = Download.DownloadAsync(url, _savePath, null, 0, hash);
        transfer.retryEnabled = false;
        _signatureTransfer = Download.DownloadAsync(SignatureURL(url), ContentSignature.SignaturePath(_savePath), null, 0, null);
        _signatureTransfer.retryEnabled = false;
    }

    public override void Update()
    {
        var fetch = transfer;
        var signature = _signatureTransfer;
        if (status != OperationStatus.Processing || fetch is null || !fetch.isDone || signature is null || !signature.isDone)
        {
            return;
        }
        if (fetch.status != DownloadStatus.Success)
        {
            Refuse(string.IsNullOrEmpty(fetch.error) ? "Unable to download " + url + "." : fetch.error);
            return;
        }
        if (signature.status != DownloadStatus.Success)
        {
            Refuse(string.Format("The {0} fetched from {1} is refused: its signature could not be fetched ({2}).", Versions.Filename, url, signature.error));
            return;
        }
        downloadSize = 0;
        var result = Versions.LoadSignedBuildVersions(_savePath, out var remote, out var signed, out var error);
        if (result == JsonReadResult.Refused)
        {
            untrusted = true;
            Refuse(string.Format("The {0} fetched from {1} is refused: {2}.", Versions.Filename, url, error));
            return;
        }
        if (result != JsonReadResult.Loaded)
        {
            Refuse(string.Format("The {0} fetched from {1} is not a readable versions list ({2}).", Versions.Filename, url, result));
            return;
        }
        if (AppliedTimestamp() is { } applied && remote.timestamp < applied)
        {
            untrusted = true;
            Refuse(string.Format(
                "The {0} fetched from {1} is refused: its timestamp {2} is older than the {3} of the list in use.",
                Versions.Filename, url, remote.timestamp, applied));
            return;
        }
        _accepted = signed;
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
    /// those that did not stay unloaded and keep their former state. Only a list this check
    /// accepted is stored: the very bytes whose signature held, signature first, each replacing
    /// its file whole. A crash between the two leaves a pair that does not verify, which the next
    /// start ignores for the shipped list until the next check stores a whole pair again.
    /// </summary>
    public void ApplyChanges()
    {
        var listPath = PathManager.GetDownloadDataPath(Versions.Filename);
        var accepted = _accepted;
        _accepted = null;
        if (accepted is not null)
        {
            try
            {
                AtomicFile.WriteAllBytes(ContentSignature.SignaturePath(listPath), accepted.Signature, flushToDisk: true);
                AtomicFile.WriteAllBytes(listPath, accepted.Bytes, flushToDisk: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                FrameworkLog.Error($"The new {Versions.Filename} could not be stored: {e.Message}");
            }
            DeleteFetched();
        }
        var result = Versions.LoadSignedBuildVersions(listPath, out var versions, out _, out var error);
        if (result != JsonReadResult.Loaded)
        {
            FrameworkLog.Error($"The new {Versions.Filename} could not be applied ({result}{(error.Length > 0 ? ": " + error : string.Empty)}).");
            changes.Clear();
            return;
        }
        if (versions.splitManifestEnabled)
        {
            Versions.MergeVersionsManifest(versions, null);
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

    /// <summary>
    /// The address of a file's signature: the file's address with ".sig" added to its path, so a
    /// query (a cache breaker) stays at the end.
    /// </summary>
    internal static string SignatureURL(string address)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
        {
            var builder = new UriBuilder(uri);
            builder.Path += ContentSignature.Extension;
            return builder.Uri.AbsoluteUri;
        }
        return address + ContentSignature.Extension;
    }

    /// <summary>
    /// The timestamp of the downloaded list in use: the stored list's, when it is the publisher's
    /// and newer than the shipped one (an older stored list is not used, so nothing rolls back to
    /// below it); null when the shipped list is the one in use.
    /// </summary>
    static long? AppliedTimestamp()
    {
        if (!PathManager.TryGetDownloadFile(Versions.Filename, out var path) || !File.Exists(path))
        {
            return null;
        }
        var result = Versions.LoadSignedBuildVersions(path, out var stored, out _, out _);
        return result == JsonReadResult.Loaded && stored.timestamp > Versions.Timestamp ? stored.timestamp : null;
    }

    /// <summary>Ends the check as Failed; the fetched files go, so nothing of them can be applied later.</summary>
    void Refuse(string reason)
    {
        _accepted = null;
        DeleteFetched();
        Finish(reason);
    }

    void DeleteFetched()
    {
        if (string.IsNullOrEmpty(_savePath))
        {
            return;
        }
        try
        {
            File.Delete(_savePath);
            File.Delete(ContentSignature.SignaturePath(_savePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FrameworkLog.Warning($"Unable to delete the fetched {Versions.Filename}: {e.Message}");
        }
    }

    void OnBatchCompleted(Operation batch) => ApplyChanges();
}
