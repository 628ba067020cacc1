namespace Parcelio;

/// <summary>Where a transfer stands. Success, Failed and Canceled are done.</summary>
public enum DownloadStatus
{
    Success = 0,
    Progressing = 1,
    Wait = 2,
    Failed = 3,
    Canceled = 4,
}
