namespace Host.App;

/// <summary>What the update state does with content of a given size on a given network.</summary>
public enum ContentDownloadChoice
{
    /// <summary>Nothing is missing: the server's revision is stored at once.</summary>
    Record = 0,

    /// <summary>The download starts without asking.</summary>
    Download = 1,

    /// <summary>The player is asked first.</summary>
    Ask = 2,
}
