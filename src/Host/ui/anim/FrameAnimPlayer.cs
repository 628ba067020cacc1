using System.Collections;
using Host.App;
using Platform.Engine;
using Platform.Scripting;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// Plays a sprite-sheet animation on its node's sprite: the config (<see cref="ConfigText"/>)
/// lists the frames, the sprite names of one atlas with the time each shows, and the loop rules;
/// the atlas is the built-in resource "FrameEffect/" + <see cref="AnimationName"/> unless the
/// sprite has one already. Loading runs as a routine on the shared runner from the player's
/// creation. It advances in the per-frame phase by the scaled frame time; at the end it can take
/// the atlas off the sprite, and calls <see cref="onFinish"/> with its node, which event binding
/// reports to the scripts as "OnFrameAnimFinish". Main thread only; a playing player allocates
/// nothing per frame.
/// <para>
/// Timing: a frame shows for exactly its <c>Delta</c> (time that reaches the end of a frame moves
/// on, give or take round-off), the start delay is counted once, and what is left of a frame's
/// time after a step carries into the next, so a frame time longer than several frames steps over
/// them and shows only the last. <see cref="Play"/> does not reset the time left over, the loop
/// pause or the passes spent: a config's passes are spent over the player's life.
/// </para>
/// </summary>
[ScriptVisible]
public sealed class FrameAnimPlayer : Behaviour, UIEventHandle.IFrameAnimFinishSource
{
    /// <summary>Where the atlases live among the built-in resources.</summary>
    public const string AtlasFolder = "FrameEffect/";

    // Summed frame times drift from the configs' decimal deltas by float round-off; without this
    // a frame ending exactly on a frame boundary would show one frame too long.
    const float TimeEpsilon = 1e-5f;

    const string NoFrames = "FrameAnimPlayer.Load Frame is less then 1.";

    [NonCopied]
    FrameAnimation? _measured;

    [NonCopied]
    float _passLength;

    /// <summary>The atlas's name: the atlas is the built-in resource "FrameEffect/" + this name.</summary>
    [TemplateField]
    public string AnimationName = string.Empty;

    /// <summary>Seconds to wait after <see cref="Play"/> before the first step.</summary>
    [TemplateField]
    public float StartDelay;

    /// <summary>The JSON config (<see cref="FrameAnimation"/>).</summary>
    [TemplateField]
    public TextAsset? ConfigText;

    /// <summary>Play as soon as loading is done.</summary>
    [TemplateField]
    public bool IsAutoPlay = true;

    [ScriptHidden]
    public FrameAnimPlayState state = FrameAnimPlayState.NoReady;

    /// <summary>A pass has ended and the pause between passes is running.</summary>
    [ScriptHidden]
    public bool IsLoopInterval;

    /// <summary>The parsed config; a config set here before loading is used when there is no text.</summary>
    [ScriptHidden]
    public FrameAnimation? anim;

    [ScriptHidden]
    public Sprite? sprite;

    /// <summary>Seconds not yet consumed.</summary>
    [ScriptHidden]
    public float passTime;

    [ScriptHidden]
    public int frameIndex;

    /// <summary>The config and the atlas are in place.</summary>
    [ScriptHidden]
    public bool isInited;

    /// <summary>Called with the player's node when a play ends.</summary>
    public event Action<Node>? onFinish;

    /// <summary>
    /// Plays from the first frame after the start delay. Before loading is done it only asks for the
    /// play to start once loading is (as <see cref="IsAutoPlay"/> does). A config without frames
    /// ends at once, with a warning and its finish notice.
    /// </summary>
    public void Play() => Play(warnWithoutFrames: true);

    void Play(bool warnWithoutFrames)
    {
        if (!isInited)
        {
            IsAutoPlay = true;
            return;
        }
        frameIndex = 0;
        if (anim is null || anim.Frames.Count == 0)
        {
            if (warnWithoutFrames)
            {
                EngineLog.Warning(NoFrames);
            }
            Finish();
            return;
        }
        ShowFrame(0);
        state = FrameAnimPlayState.Ready;
    }

    /// <summary>Creation: starts the loading routine, unless the player has no atlas name.</summary>
    protected override void Awake()
    {
        if (string.IsNullOrEmpty(AnimationName))
        {
            EngineLog.Error("FrameAnimPlayer.AnimationName must not be empty.");
            return;
        }
        Norvale.RoutineManager.AddRoutine(Load());
    }

    /// <summary>Per-frame phase: steps the frames by the scaled frame time.</summary>
    protected override void Update()
    {
        if (!isInited || anim is null || anim.Frames.Count == 0)
        {
            return;
        }
        float dt = Time.DeltaTime;
        if (state == FrameAnimPlayState.Ready)
        {
            passTime += dt;
            if (passTime + TimeEpsilon < StartDelay)
            {
                return;
            }
            // What is left past the delay is this frame's play time; it is not added again.
            passTime -= StartDelay;
            state = FrameAnimPlayState.Playing;
        }
        else if (state == FrameAnimPlayState.Playing)
        {
            passTime += dt;
        }
        else
        {
            return;
        }
        Step();
    }

    void Step()
    {
        var a = anim!;
        if (IsLoopInterval)
        {
            if (passTime + TimeEpsilon < a.LoopInterval)
            {
                return;
            }
            IsLoopInterval = false;
            passTime -= a.LoopInterval;
        }
        var frames = a.Frames;
        if (!ReferenceEquals(_measured, a))
        {
            _measured = a;
            _passLength = 0f;
            for (int i = 0; i < frames.Count; i++)
            {
                _passLength += Math.Max(0f, frames[i].Delta);
            }
        }
        // Frames that take no time cannot hold the loop back: such a config steps one pass an update.
        int steps = _passLength > 0f ? int.MaxValue : frames.Count;
        while (steps-- > 0 && passTime + TimeEpsilon >= Math.Max(0f, frames[frameIndex].Delta))
        {
            passTime -= Math.Max(0f, frames[frameIndex].Delta);
            frameIndex++;
            if (frameIndex >= frames.Count)
            {
                if (a.LoopInterval > 0)
                {
                    IsLoopInterval = true;
                }
                frameIndex = 0;
                a.LoopTimes--;
                if (!a.IsLoop && a.LoopTimes <= 0)
                {
                    Finish();
                    return;
                }
            }
            // The pause is honoured from the next frame on: a long frame time may step over frames
            // of the next pass without showing them, as it does within a pass.
            if (!IsLoopInterval)
            {
                ShowFrame(frameIndex);
            }
        }
    }

    void Finish()
    {
        frameIndex = 0;
        state = FrameAnimPlayState.End;
        if (anim is { EndRemove: true } && sprite is { IsAlive: true })
        {
            sprite.atlas = null;
        }
        onFinish?.Invoke(Node);
    }

    void ShowFrame(int index)
    {
        if (sprite is { IsAlive: true } s && anim is not null && index < anim.Frames.Count)
        {
            s.spriteName = anim.Frames[index].Name;
        }
    }

    IEnumerator Load()
    {
        if (ConfigText is { IsAlive: true } text)
        {
            try
            {
                anim = FrameAnimation.Parse(text.Text);
            }
            catch (FormatException e)
            {
                EngineLog.Warning($"FrameAnimPlayer {Name}: the config '{text.Name}' does not read: {e.Message}");
                anim = null;
            }
        }
        if (anim is null)
        {
            EngineLog.Error("FrameAnimPlayer.Load. Creating Animation Error.");
            yield break;
        }
        sprite = GetComponent<Sprite>();
        if (sprite is null)
        {
            Logger.Error("FrameAnimPlayer.Load sprite widget is not found.");
            yield return null;
            yield break;
        }
        if (sprite.atlas is null)
        {
            var atlas = LoadAtlas(AnimationName);
            if (atlas is null)
            {
                EngineLog.Error("FrameAnimPlayer.Load 没有打资源。" + AtlasFolder + AnimationName);
                yield return null;
                yield break;
            }
            sprite.atlas = atlas;
        }
        sprite.width = anim.width;
        sprite.height = anim.height;
        if (anim.Frames.Count < 1)
        {
            // Not a failure: the player initialises, and a play of it ends at once.
            EngineLog.Warning(NoFrames);
            yield return null;
        }
        else
        {
            ShowFrame(frameIndex);
        }
        isInited = true;
        if (IsAutoPlay)
        {
            Play(warnWithoutFrames: false);
        }
    }

    // The atlas by its name under the atlas folder, through the older loader's variant rule. The
    // name comes from a script-writable field: one that would leave the folder loads nothing.
    static Atlas? LoadAtlas(string name)
    {
        var folder = Path.Combine(Resources.Root, AtlasFolder);
        if (!PathGuard.TryResolve(folder, name, out _))
        {
            EngineLog.Error($"FrameAnimPlayer: the atlas name '{name}' leaves {AtlasFolder}; nothing is loaded.");
            return null;
        }
        return Resources.Load<Atlas>(Norvale.ResourceManager.GetRealAssetPath(AtlasFolder + name));
    }
}
