using System.Collections;

namespace Platform.Engine;

/// <summary>
/// A scene loaded over frames. The scene's preparation (registered beside its builder) runs one
/// step a frame at the end of the frame; meanwhile <see cref="progress"/> climbs towards 0.9,
/// where the load waits while <see cref="allowSceneActivation"/> is false. Once allowed, the scene
/// is built and switched to at the end of that frame, and the operation is done. Main thread only.
/// </summary>
public sealed class SceneLoadOperation : IWaitable
{
    /// <summary>The progress of a load that is ready and waits for its activation.</summary>
    public const float ReadyProgress = 0.9f;

    readonly IEnumerator? _preparation;
    bool _prepared;

    internal SceneLoadOperation(string sceneName, bool additive, IEnumerator? preparation)
    {
        SceneName = sceneName;
        Additive = additive;
        _preparation = preparation;
    }

    public string SceneName { get; }

    public bool Additive { get; }

    /// <summary>0 to 0.9 while preparing (a preparation step may yield its own fraction as a float), 0.9 when ready, 1 when done.</summary>
    public float progress { get; private set; }

    /// <summary>Whether the scene may be switched to once it is ready; true unless the caller holds it back.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public bool isDone { get; private set; }

    bool IWaitable.IsDone => isDone;

    /// <summary>One end-of-frame step; answers true once the scene has been switched to.</summary>
    internal bool Step()
    {
        if (isDone)
        {
            return true;
        }
        if (!_prepared)
        {
            _prepared = !Prepare();
            if (!_prepared)
            {
                return false;
            }
            progress = ReadyProgress;
        }
        if (!allowSceneActivation)
        {
            return false;
        }
        SceneManager.LoadNow(SceneName, Additive);
        progress = 1f;
        isDone = true;
        return true;
    }

    // One step of the preparation; false once it has nothing left to do. A failing preparation is
    // logged and counts as finished, so the scene still loads.
    bool Prepare()
    {
        if (_preparation is null)
        {
            return false;
        }
        try
        {
            if (!_preparation.MoveNext())
            {
                return false;
            }
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            return false;
        }
        if (_preparation.Current is float fraction)
        {
            progress = Math.Clamp(fraction, 0f, 1f) * ReadyProgress;
        }
        return true;
    }
}
