namespace Platform.Rendering;

/// <summary>How <see cref="RaylibDrawBackend"/> hands a draw list's vertices to the GPU.</summary>
public enum DrawSubmission
{
    /// <summary>
    /// The whole list's vertices in GPU buffers, uploaded again only when they change, and one
    /// indexed draw for each draw item. The default.
    /// </summary>
    Batched,

    /// <summary>
    /// Every quad through raylib's immediate-mode batch, a dozen native calls a quad: what a GL
    /// without the batch's shader falls back to, and the yardstick the batched way is measured by.
    /// </summary>
    PerQuad,
}
