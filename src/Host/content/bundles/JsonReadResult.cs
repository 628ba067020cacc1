namespace Parcelio;

/// <summary>What became of reading a versions or manifest file.</summary>
public enum JsonReadResult
{
    /// <summary>Read and parsed.</summary>
    Loaded,

    /// <summary>No such file: the defaults stand, which is normal before anything was downloaded.</summary>
    Missing,

    /// <summary>The path does not name a ".json" file; nothing was read.</summary>
    NotJson,

    /// <summary>The file could not be read (locked, vanished, no permission); it is kept for a later try.</summary>
    Unreadable,

    /// <summary>The text did not parse; the file has been deleted.</summary>
    Corrupt,

    /// <summary>
    /// The signature is missing or is not the publisher's: nothing was parsed and the file is left as
    /// it is, since a file that is not the publisher's says nothing about what should be there.
    /// </summary>
    Refused,
}
