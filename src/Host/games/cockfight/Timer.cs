using System.Collections;
using Platform.Engine;

namespace SaBong.Scripts;

/// <summary>
/// The runner of the cockfight's delayed callbacks: one component on a node "Timer" that
/// survives scene loads, made on first use. When its node is destroyed anyway, the next use makes
/// a new one, so the catch-up and the end slow motion always get their callbacks (a lost one
/// would leave the whole app at their time scale). Only once the app is quitting does
/// <see cref="Instance"/> answer none, so no runner is made while everything is torn down.
/// Main thread only.
/// </summary>
public sealed class Timer : Behaviour
{
    static Timer? _mInstance;
    static bool _isQuit;

    // The engine whose quit set _isQuit: a later engine (tests start many) starts afresh.
    static EngineHost? s_quitEngine;

    /// <summary>The live runner, made when there is none; none once the app is quitting.</summary>
    public static Timer? Instance
    {
        get
        {
            if (_mInstance is { IsAlive: true, IsActiveAndEnabled: true })
            {
                return _mInstance;
            }
            if (_isQuit && ReferenceEquals(s_quitEngine, EngineHost.Current))
            {
                return null;
            }
            _isQuit = false;
            var node = new Node("Timer");
            node.MarkKeepAcrossLoads();
            _mInstance = node.AddComponent<Timer>();
            return _mInstance;
        }
    }

    /// <summary>Waits <paramref name="time"/> seconds of scaled time, then calls <paramref name="callBack"/> when it is set.</summary>
    public Routine SetTimer(float time, Action? callBack = null) => StartRoutine(Delay(time, callBack));

    static IEnumerator Delay(float time, Action? callBack)
    {
        yield return new WaitForSeconds(time);
        callBack?.Invoke();
    }

    /// <inheritdoc/>
    protected override void OnApplicationQuit()
    {
        _isQuit = true;
        s_quitEngine = EngineHost.Current;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(_mInstance, this))
        {
            _mInstance = null;
        }
    }
}
