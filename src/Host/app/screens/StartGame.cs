using System.Collections;
using Platform.Audio;
using Platform.Engine;
using Platform.Skeleton;

namespace Host.App;

/// <summary>
/// The splash scene's one component, on the node with the intro skeleton and an audio source: it
/// plays the intro once, sounds the jingle at the intro's "audio" event, and loads the main scene
/// "Game" in the background, switching to it once the load is ready and the splash has been on
/// screen for <see cref="MinimumSeconds"/>, whichever comes last. Not visible to the scripts;
/// main thread only.
/// </summary>
public sealed class StartGame : Behaviour
{
    /// <summary>The least time the splash stays on screen.</summary>
    public const float MinimumSeconds = 3.3f;

    /// <summary>The intro's event that sounds the jingle.</summary>
    public const string AudioEventName = "audio";

    /// <summary>The built-in jingle.</summary>
    public const string JinglePath = "InitSceneAudio/murvelo";

    /// <summary>The main scene's load progress: the engine's below 0.9, then 1. Nothing reads it.</summary>
    public float progressValue;

    /// <summary>The minimum time has passed; once set it stays set.</summary>
    public bool timeCountEnd;

    /// <summary>Engine time when the splash started.</summary>
    public float beginTime;

    public AudioSource? audioSource;

    [NonCopied]
    SkeletonAnimationState? _listened;

    /// <summary>
    /// Start phase of the splash's first frame: the intro on track 0, its events, the background
    /// load. A splash without its skeleton is a packaging fault; rather than stay on an empty
    /// screen for good, it says so and loads the main scene at once.
    /// </summary>
    protected override void Start()
    {
        var skeleton = GetComponent<SkeletonAnimation>();
        audioSource = GetComponent<AudioSource>();
        var state = skeleton?.state;
        if (skeleton is null || state is null)
        {
            EngineLog.Error("The splash has no skeleton animation; the main scene is loaded without the intro.");
            timeCountEnd = true;
            StartRoutine(LoadGameAsyncScene());
            return;
        }
        beginTime = (float)Time.TimeSinceStart;
        state.SetAnimation(0, skeleton.animationName, false);
        state.Event += HandleEvent;
        _listened = state;
        StartRoutine(LoadGameAsyncScene());
    }

    /// <summary>Per-frame phase: the minimum-time check, before the load routine looks at it in the same frame.</summary>
    protected override void Update()
    {
        if (!timeCountEnd && Time.TimeSinceStart - beginTime >= MinimumSeconds)
        {
            timeCountEnd = true;
        }
    }

    /// <summary>Loads "Game" with its activation held back until the minimum time has passed; the engine then switches scenes.</summary>
    public IEnumerator LoadGameAsyncScene()
    {
        var load = SceneManager.LoadSceneAsync(GameScenes.Game);
        if (load is null)
        {
            yield break;
        }
        load.allowSceneActivation = false;
        while (!load.isDone)
        {
            if (load.progress < SceneLoadOperation.ReadyProgress)
            {
                progressValue = load.progress;
            }
            else
            {
                progressValue = 1f;
                if (timeCountEnd)
                {
                    load.allowSceneActivation = true;
                }
            }
            yield return null;
        }
    }

    /// <summary>The intro's events: "audio" plays the jingle when the node has an audio source; others are ignored.</summary>
    public void HandleEvent(TrackEntry trackEntry, SkeletonEvent e)
    {
        if (e.Name != AudioEventName || audioSource is null)
        {
            return;
        }
        var clip = Resources.Load<AudioClip>(JinglePath);
        if (clip is null)
        {
            EngineLog.Warning("The splash jingle " + JinglePath + " is missing.");
            return;
        }
        audioSource.clip = clip;
        audioSource.Play();
    }

    /// <summary>Destruction (the switch to "Game" included): the intro no longer calls in.</summary>
    protected override void OnDestroy()
    {
        if (_listened is not null)
        {
            _listened.Event -= HandleEvent;
            _listened = null;
        }
    }
}
