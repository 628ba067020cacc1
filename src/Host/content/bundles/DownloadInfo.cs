namespace Parcelio;

/// <summary>One file to fetch into the download folder.</summary>
public sealed class DownloadInfo
{
    /// <summary>
    /// What the file is called while it is fetched: its save path and this. It takes the save path
    /// only once it is whole and checked.
    /// </summary>
    public const string PartialSuffix = ".part";

    /// <summary>The bundle the file belongs to; only informative.</summary>
    public string bundle = string.Empty;

    /// <summary>The file carries the verification header, so its hash covers the bytes after it.</summary>
    public bool encryption;

    /// <summary>Expected lower-case hex MD5; empty: not checked.</summary>
    public string hash = string.Empty;

    /// <summary>Full path in the download folder.</summary>
    public string savePath = string.Empty;

    /// <summary>
    /// Expected length; 0 takes it from the reply. A worker fills it in when it was 0, so readers on
    /// another thread go through <see cref="Size"/>.
    /// </summary>
    public long size;

    /// <summary>Remote address.</summary>
    public string url = string.Empty;

    /// <summary><see cref="size"/>, read safely while a worker may be writing it.</summary>
    public long Size
    {
        get => Volatile.Read(ref size);
        set => Volatile.Write(ref size, value);
    }

    /// <summary>
    /// The length of the file at <see cref="savePath"/>, or else of its partial file
    /// (<see cref="PartialSuffix"/>); 0 when there is neither.
    /// </summary>
    public long downloadedSize
    {
        get
        {
            if (string.IsNullOrEmpty(savePath))
            {
                return 0;
            }
            var file = new FileInfo(savePath);
            if (file.Exists)
            {
                return file.Length;
            }
            var part = new FileInfo(savePath + PartialSuffix);
            return part.Exists ? part.Length : 0;
        }
    }

    /// <summary>What is still to fetch: <see cref="size"/> minus the part already on disk.</summary>
    public long downloadSize => Size - downloadedSize;

    public override string ToString() => url;
}
