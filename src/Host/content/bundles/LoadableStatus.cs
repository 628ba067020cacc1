namespace Parcelio;

/// <summary>Where a load handle stands. Done means SuccessToLoad, FailedToLoad or Unloaded.</summary>
public enum LoadableStatus
{
    Wait = 0,
    Loading = 1,
    DependentLoading = 2,
    SuccessToLoad = 3,
    FailedToLoad = 4,
    Unloaded = 5,
    Downloading = 6,
}
