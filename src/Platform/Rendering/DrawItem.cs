namespace Platform.Rendering;

/// <summary>
/// One draw in a <see cref="DrawList"/>: a run of quads (four vertices each) with one material and
/// texture, optionally cut to a screen rectangle.
/// </summary>
public struct DrawItem
{
    public Material Material;

    /// <summary>The texture drawn; null draws the vertex colours alone.</summary>
    public Texture? Texture;

    public int RenderQueue;

    public int SortingOrder;

    /// <summary>Order of submission within the camera: the last sort key.</summary>
    public int Submission;

    public int FirstVertex;

    public int VertexCount;

    public bool Clipped;

    public ScreenRect Clip;

    /// <summary>The object space of its vertices (<see cref="DrawList.AddSpace"/>), or -1 for the world.</summary>
    public int Space;

    /// <summary>What submitted it (a panel's draw call, a renderer), for tests and tools.</summary>
    public object? Owner;
}
