using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Builds a frame's <see cref="DrawList"/>: the preparers run, then every enabled camera in depth
/// order collects the sources on its layers. The same build serves the window (which then draws
/// the list) and headless tests and benchmarks (which read it).
/// </summary>
public static class SceneDrawer
{
    static readonly List<IDrawSource> s_sources = new();
    static readonly List<IDrawPreparer> s_preparers = new();

    public static void AddSource(IDrawSource source) => s_sources.Add(source);

    public static void RemoveSource(IDrawSource source) => s_sources.Remove(source);

    public static void AddPreparer(IDrawPreparer preparer)
    {
        if (!s_preparers.Contains(preparer))
        {
            s_preparers.Add(preparer);
        }
    }

    public static void RemovePreparer(IDrawPreparer preparer) => s_preparers.Remove(preparer);

    /// <summary>The frame's list for the screen: every enabled camera that has no render target of its own.</summary>
    public static void Build(DrawList list, int screenWidth, int screenHeight)
    {
        Prepare(list, screenWidth, screenHeight);
        var cameras = Camera.allCameras;
        for (int c = 0; c < cameras.Count; c++)
        {
            var camera = cameras[c];
            if (!camera.IsActiveAndEnabled || camera.targetTexture is not null)
            {
                continue;
            }
            AddPass(list, camera, screenWidth, screenHeight);
        }
    }

    /// <summary>One camera's list, at the size of what it draws into (a render of that camera alone).</summary>
    public static void BuildCamera(DrawList list, Camera camera, int width, int height)
    {
        Prepare(list, width, height);
        AddPass(list, camera, width, height);
    }

    static void Prepare(DrawList list, int width, int height)
    {
        list.Reset(width, height);
        for (int i = 0; i < s_preparers.Count; i++)
        {
            s_preparers[i].PrepareDraw(width, height);
        }
        Camera.SortByDepth();
        s_sources.RemoveAll(static s => !s.Node.IsAlive);
    }

    static void AddPass(DrawList list, Camera camera, int width, int height)
    {
        Matrix4x4 worldToScreen = camera.WorldToScreenMatrix(width, height);
        list.BeginPass(camera, worldToScreen);
        for (int s = 0; s < s_sources.Count; s++)
        {
            var source = s_sources[s];
            if (!source.Node.IsAlive)
            {
                continue;
            }
            if (camera.Sees(source.Node.Layer))
            {
                source.Submit(list, camera, worldToScreen);
            }
        }
        list.EndPass();
    }
}
