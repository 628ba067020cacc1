namespace Parcelio;

/// <summary>A bundle shipped with the app: its file name and where it starts inside "data.bin" (or after its header).</summary>
public sealed class AssetLocation
{
    public string name = string.Empty;

    public ulong offset;
}
