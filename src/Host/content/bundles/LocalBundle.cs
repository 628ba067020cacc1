using Platform.Content;

namespace Parcelio;

/// <summary>A bundle file on the device (shipped or downloaded), opened on a worker thread and taken on a later frame.</summary>
public sealed class LocalBundle : Bundle
{
    BundleOpenRequest? _request;

    internal LocalBundle(ManifestBundle info, string path) : base(info, path)
    {
    }

    /// <summary>Takes the open's result now, opening on this thread if the worker has not begun.</summary>
    public override void LoadImmediate()
    {
        if (isDone || _request is null)
        {
            return;
        }
        TakeOpened(_request);
    }

    protected override void OnLoad() => _request = BeginOpen(pathOrURL);

    protected override void OnUpdate()
    {
        if (status != LoadableStatus.Loading || _request is null)
        {
            return;
        }
        progress = _request.Progress;
        if (_request.IsDone)
        {
            TakeOpened(_request);
        }
    }

    protected override void OnUnload()
    {
        // An open still running is taken and closed with the rest, so no file stays held.
        if (_request is { } request && !isDone)
        {
            request.Complete()?.Unload(true);
        }
        _request = null;
        base.OnUnload();
    }
}
