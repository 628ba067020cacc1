namespace Parcelio;

/// <summary>Deletes a list of downloaded files, a slice of them per frame; a file already gone is skipped.</summary>
public sealed class ClearFiles : Operation
{
    int _next;

    /// <summary>Full paths to delete.</summary>
    public readonly List<string> files = new();

    /// <summary>The number of files at the start.</summary>
    public int max;

    /// <summary>Called with the operation and the path before each deletion.</summary>
    public Action<Operation, string>? updated;

    public override void Start()
    {
        base.Start();
        max = files.Count;
        _next = 0;
        if (max == 0)
        {
            Finish();
        }
    }

    public override void Update()
    {
        if (status != OperationStatus.Processing)
        {
            return;
        }
        while (_next < files.Count)
        {
            progress = (float)_next / max;
            var path = files[_next++];
            updated?.Invoke(this, path);
            try
            {
                if (File.Exists(path))
                {
                    File.Delete(path);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                FrameworkLog.Error($"Unable to delete {path}: {e.Message}");
            }
            if (Updater.busy)
            {
                return;
            }
        }
        Finish();
    }
}
