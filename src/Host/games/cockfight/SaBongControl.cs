using System.Globalization;
using System.Numerics;
using Host.Games.Cockfight;
using Host.UI;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;
using Platform.Tweening;
using SaBong.Scripts;

namespace Game.SaBong;

/// <summary>
/// The fight director. The game server decides a cockfight and sends its result and a seed; the
/// scripts hand both to the director, which loads the two fighters, seeds every stream of the
/// fight from the one seed, schedules the strikes into rounds, steps both fighters' states on
/// every fixed step, plays pooled sounds, fast-forwards a fight joined late and tells the scripts
/// through one end handler when the fight is over. A component of the fight scene's template;
/// the scripts reach it through <see cref="Instance"/>. Main thread only.
/// </summary>
/// <remarks>
/// The order of calls: <see cref="ResetGame"/>, <see cref="InitCockData"/> for both slots,
/// <see cref="InitAttackList(Platform.Scripting.LuaTable)"/>, optionally <see cref="PlayBattleEnterAnim"/>,
/// <see cref="StartBattle"/> (and <see cref="Show"/>(true) when the fight starts on time), then the
/// end handler, then <see cref="Exit"/> or the destruction of the director's node.
/// </remarks>
[ScriptVisible]
public sealed partial class SaBongControl : Behaviour
{
    /// <summary>The end handler: called once when the fight ends.</summary>
    public delegate void OnBattbleEndDelegate();

    public const string FightViewPath = "Assets/SaBong/Art/Prefabs/SaBongFightView.prefab";

    public const string CockPathFormat = "Assets/SaBong/Art/Prefabs/Cocks/Cock_{0}.prefab";

    // Above this many seconds already fought on the server, a start is a late join, caught up hidden.
    const float LateJoinThreshold = 0.2f;

    // The end slow motion: this time scale for this many scaled seconds (two real seconds).
    const float SlowMotionScale = 0.1f;
    const float SlowMotionSeconds = 0.2f;

    // Where the camera root stands when a fight starts (the fly-in ends there too).
    static readonly Vector3 CameraStart = new(0f, 0f, -4.5f);

    static readonly Vector3[] SlotPositions = [new(-3f, 0f, 0f), new(3f, 0f, 0f)];
    static readonly Vector3[] SlotRotations = [new(0f, 90f, 0f), new(0f, -90f, 0f)];

    static readonly OnBattbleEndDelegate s_noEnd = static () => { };

    static SaBongControl? _mInstance;

    public OnBattbleEndDelegate? OnBattbleEnd = s_noEnd;

    /// <summary>Fighter slots 0 and 1, filled by <see cref="ResetGame"/>.</summary>
    [NonCopied]
    public CockControl?[] cocks = new CockControl?[2];

    /// <summary>The parent of <see cref="mainCamera"/>: what the fight camera moves.</summary>
    [NonCopied]
    public Node? CameraRoot;

    /// <summary>The fight camera; set in the template.</summary>
    [TemplateField]
    public Camera? mainCamera;

    /// <summary>A camera whose render texture a fight without an end handler clears as it ends; set in the template.</summary>
    [TemplateField]
    public Camera? renderCamera;

    /// <summary>The fight view, made when the director is created.</summary>
    [NonCopied]
    public Node? UiView;

    /// <summary>Fight seconds: 0 at the start, the fixed step's length more on every fixed step.</summary>
    [NonCopied]
    public float playTime;

    /// <summary>The fight table's "win"; 3 is a time-out.</summary>
    [NonCopied]
    public int BattleResult;

    /// <summary>The fight table's "battleTime", in seconds.</summary>
    [NonCopied]
    public float EndTime;

    /// <summary>Lights that swing while a fight is set up; set in the template.</summary>
    [TemplateField]
    public Node[] effectLights = [];

    /// <summary>The schedule, consumed head first.</summary>
    [NonCopied]
    public List<AttackRound> attackRounds = new();

    /// <summary>The scripts' sound switch: true means sounds play while the fight is shown.</summary>
    [TemplateField]
    public bool isMute;

    [NonCopied]
    readonly List<AudioSource> _audioSources = new();

    [NonCopied]
    bool isPlay;

    [NonCopied]
    Randomf? randomf;

    [NonCopied]
    bool nowMute;

    [NonCopied]
    bool isShow;

    // The fight camera's state: orbiting rather than following, and what it follows.
    [NonCopied]
    internal bool _isMoveCamara;

    [NonCopied]
    internal Vector3 _center;

    [NonCopied]
    internal Vector3 _side;

    [NonCopied]
    internal Vector3 _newPos;

    // A late join being caught up: the fight time at which it is revealed.
    [NonCopied]
    bool _catchUpPending;

    [NonCopied]
    float _catchUpAt;

    [NonCopied]
    bool _slowMotionPending;

    [NonCopied]
    Action? _endSlowMotion;

    /// <summary>The director created last, or nil; a destroyed one still stands here and compares equal to nil.</summary>
    public static SaBongControl? Instance => _mInstance;

    /// <summary>A fight is running: from <see cref="StartBattle"/> to its end.</summary>
    public bool IsPlay => isPlay;

    internal Randomf? Stream => randomf;

    internal bool NowMute => nowMute;

    internal bool IsShown => isShow;

    internal bool IsCatchingUp => _catchUpPending;

    internal List<AudioSource> AudioSources => _audioSources;

    /// <inheritdoc/>
    protected override void Awake()
    {
        _mInstance = this;
        _endSlowMotion = EndSlowMotion;
        CameraRoot = mainCamera is { IsAlive: true } camera ? camera.Node.Parent : null;
        var uiParent = IMO.ChildCamera?.Parent;
        if (uiParent is not null)
        {
            UiView = FightContent.LoadAndInstance(FightViewPath, uiParent);
        }
        else
        {
            EngineLog.Warning("SaBongControl: there is no UI child camera to put the fight view beside; the fight has no view.");
        }
    }

    // ---- Setting a fight up ---------------------------------------------------------------------

    /// <summary>
    /// Loads or keeps the two fighters and seeds the fight: a slot whose fighter has another id
    /// is loaded anew; then the director's stream, the fighters' seeds and the lights' swings are
    /// drawn, in that order. Whatever the last fight left pending (timers, tweens) ends first.
    /// </summary>
    public void ResetGame(int cockId1, int cockId2, int randSeed)
    {
        StopFightCallbacks();
        _isMoveCamara = false;
        FillSlot(0, cockId1);
        FillSlot(1, cockId2);
        var stream = new Randomf(randSeed);
        randomf = stream;
        var first = cocks[0]!;
        var second = cocks[1]!;
        first.Node.LocalPosition = SlotPositions[0];
        first.Node.LocalEulerAngles = SlotRotations[0];
        second.Node.LocalPosition = SlotPositions[1];
        second.Node.LocalEulerAngles = SlotRotations[1];
        // The draws below, and those of the schedule after them, come in an order every client keeps.
        // That makes a fight the same run to run for the same seed and table on the same frame
        // clock; the states' later draws also wait on tweens that end on frames, so clients on
        // different frame rates may part.
        var view = UiView ?? throw new InvalidOperationException("The director has no fight view to put the HP bars in.");
        first.Init(0, SlotPositions[0], SlotRotations[0], second, CockControl.NextSeed(stream), view);
        second.Init(1, SlotPositions[1], SlotRotations[1], first, CockControl.NextSeed(stream), view);
        for (int i = 0; i < effectLights.Length; i++)
        {
            var light = effectLights[i];
            // Drawn for every slot, so the schedule's draws depend on the number of lights alone.
            int angle = stream.Range(30, 60);
            int period = stream.Range(4, 9);
            if (light is not { IsAlive: true })
            {
                continue;
            }
            Tweens.Kill(light);
            Tweens.LocalRotate(light, new Vector3(0f, 0f, angle), period, RotateMode.Fast).SetLoops(-1, LoopType.Yoyo);
        }
    }

    void FillSlot(int slot, int id)
    {
        var current = cocks[slot];
        if (current is { IsAlive: true } && current.Id == id)
        {
            return;
        }
        if (current is { IsAlive: true })
        {
            current.Delete();
        }
        cocks[slot] = null;
        cocks[slot] = LoadCock(id) ?? throw new InvalidOperationException($"Fighter {id} could not be loaded.");
    }

    /// <summary>Instances fighter template <paramref name="id"/> under the director and stores the id in it; nil when the template has no fighter.</summary>
    public CockControl? LoadCock(int id)
    {
        var path = string.Format(CultureInfo.InvariantCulture, CockPathFormat, id);
        var node = FightContent.LoadAndInstance(path, Node);
        var cock = node.GetComponent<CockControl>();
        if (cock is null)
        {
            EngineLog.Warning($"SaBongControl.LoadCock: {path} holds no fighter.");
            Destroy(node);
            return null;
        }
        cock.Id = id;
        return cock;
    }

    /// <summary>Sets slot <paramref name="index"/>'s hit points (above 0) and stands it in Idle; the speeds are accepted and not used.</summary>
    public void InitCockData(int index, int hp, float speed, float runSpeed, float atkRange)
    {
        if (hp <= 0)
        {
            // Hit points of 0 or less would end the fight, and destroy a director without an end handler, before it starts.
            throw new ArgumentOutOfRangeException(nameof(hp), hp, "A fighter's hit points must be above 0.");
        }
        if ((uint)index >= (uint)cocks.Length || cocks[index] is not { IsAlive: true } cock)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "There is no fighter in that slot; ResetGame fills the slots.");
        }
        cock.InitData(hp, speed, runSpeed, atkRange);
    }

    /// <summary>The camera's fly-in from above, ending where a fight's camera starts.</summary>
    public void PlayBattleEnterAnim()
    {
        if (CameraRoot is not { IsAlive: true } root)
        {
            return;
        }
        root.LocalPosition = new Vector3(0f, 15.5f, -14f);
        root.LocalEulerAngles = new Vector3(52f, 0f, 0f);
        Tweens.MoveBy(root, new Vector3(0f, -15.5f, 0f), 2.3f, local: true).SetEase(Ease.InOutSine).SetDelay(0.5f);
        Tweens.MoveBy(root, new Vector3(0f, 0f, 9.5f), 2.5f, local: true).SetEase(Ease.InBack).SetDelay(0.39f);
        Tweens.LocalRotate(root, Vector3.Zero, 2f, RotateMode.Fast).SetEase(Ease.InOutSine).SetDelay(0.6f);
    }

    // ---- Running a fight ------------------------------------------------------------------------

    /// <summary>
    /// Starts the fight. <paramref name="time"/> is how many fight seconds have passed on the
    /// server: above 0.2 the fight runs hidden and silent at <paramref name="timeScale"/> times
    /// normal speed until its own fight time reaches the server's (time / (timeScale - 1) + time),
    /// and is then shown. A late start needs a time scale above 1, and is refused otherwise
    /// before anything changes.
    /// </summary>
    public void StartBattle(float time = 0f, float timeScale = 15f)
    {
        if (time > LateJoinThreshold && !(timeScale > 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(timeScale), timeScale, "A late start is caught up at a time scale above 1.");
        }
        if (cocks[0] is not { IsAlive: true } first || cocks[1] is not { IsAlive: true } second)
        {
            throw new InvalidOperationException("Both fighter slots must be filled (ResetGame) before a fight starts.");
        }
        if (CameraRoot is { IsAlive: true } root)
        {
            Tweens.Kill(root);
            root.LocalPosition = CameraStart;
            root.LocalEulerAngles = Vector3.Zero;
        }
        isPlay = true;
        first.Play();
        second.Play();
        playTime = 0f;
        _catchUpPending = false;
        if (time > LateJoinThreshold)
        {
            Show(false);
            nowMute = false;
            Time.TimeScale = timeScale;
            // Revealed when the fight's own time gets there, not after so many scaled seconds: at a
            // high scale long frames drop fixed steps (their debt is capped), and a timer would
            // show the fight behind the server.
            _catchUpAt = time / (timeScale - 1f) + time;
            _catchUpPending = true;
        }
    }

    /// <summary>Fixed step, fight or not: the fight time, fighter 0's state step, fighter 1's, then the camera's.</summary>
    protected override void FixedUpdate()
    {
        playTime += Time.FixedDeltaTime;
        if (_catchUpPending && playTime >= _catchUpAt)
        {
            RevealCaughtUp();
        }
        StepFighter(cocks[0]);
        StepFighter(cocks[1]);
        CameraUpdate();
    }

    static void StepFighter(CockControl? cock)
    {
        if (cock is { IsAlive: true, StateMachine.CurrentState: { } state })
        {
            state.OnUpdate();
        }
    }

    void RevealCaughtUp()
    {
        _catchUpPending = false;
        Time.TimeScale = 1f;
        nowMute = isMute;
        Show(true);
    }

    /// <summary>
    /// One step of the fight camera, also run on every fixed step: nothing unless both slots
    /// hold a fighter and a fight runs. The follow and orbit moves come with the fight camera.
    /// </summary>
    public void CameraUpdate()
    {
        if (!isPlay || cocks[0] is not { IsAlive: true } || cocks[1] is not { IsAlive: true })
        {
            return;
        }
    }

    /// <summary>
    /// Shows or hides the fight: the camera root, the view and both HP bars. A fight without an
    /// end handler stays hidden even when shown; sound follows <see cref="isMute"/> while shown.
    /// </summary>
    public void Show(bool value)
    {
        if (value)
        {
            isShow = OnBattbleEnd is not null;
            nowMute = isMute;
        }
        else
        {
            isShow = false;
            nowMute = false;
        }
        cocks[0]?.Show(isShow);
        cocks[1]?.Show(isShow);
        if (CameraRoot is { IsAlive: true } root)
        {
            root.SetActive(isShow);
        }
        if (UiView is { IsAlive: true } view)
        {
            view.SetActive(isShow);
        }
    }

    /// <summary>Hides the fight, calls off a catch-up still running, and sets the time scale back to 1.</summary>
    public void Exit()
    {
        _catchUpPending = false;
        Show(false);
        Time.TimeScale = 1f;
    }

    // ---- Ending a fight -------------------------------------------------------------------------

    /// <summary>
    /// Ends the fight: both fighters leave the fight; a shown fight plays two real seconds of
    /// slow motion; then the end handler is called, or, without one, the render texture is
    /// cleared and the view and the director are destroyed (at the end of the frame). A fight
    /// that has already ended runs only the fighters' steps again, so a killing blow on the last
    /// strike, which also uses up the last round, calls the end handler once.
    /// </summary>
    public void GameOver()
    {
        cocks[0]?.GameOver();
        cocks[1]?.GameOver();
        if (!isPlay)
        {
            return;
        }
        isPlay = false;
        if (isShow)
        {
            Time.TimeScale = SlowMotionScale;
            _slowMotionPending = true;
            this.SetTimer(SlowMotionSeconds, _endSlowMotion);
        }
        if (OnBattbleEnd is { } end)
        {
            end();
            return;
        }
        renderCamera?.targetTexture?.Clear();
        if (UiView is { IsAlive: true } view)
        {
            Destroy(view);
        }
        Destroy(Node);
    }

    void EndSlowMotion()
    {
        _slowMotionPending = false;
        Time.TimeScale = 1f;
    }

    /// <summary>Drops the head round; with none left, ends the fight.</summary>
    public void NextAttackRound()
    {
        if (attackRounds.Count > 0)
        {
            attackRounds.RemoveAt(0);
        }
        if (attackRounds.Count == 0)
        {
            GameOver();
        }
    }

    /// <summary>Stops the director's timers and destroys the view; also runs when the director's node is destroyed.</summary>
    public void CleanUp()
    {
        StopTimers();
        if (UiView is { IsAlive: true } view)
        {
            Destroy(view);
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => CleanUp();

    // Stopping the director's timers also drops what they were to undo: a catch-up or a slow
    // motion still pending would otherwise leave the whole app at its time scale.
    void StopTimers()
    {
        this.KiilAllTimer();
        bool pending = _catchUpPending || _slowMotionPending;
        _catchUpPending = false;
        _slowMotionPending = false;
        if (pending)
        {
            Time.TimeScale = 1f;
        }
    }

    // What a previous fight left running ends before the next one is set up: no callback of an
    // old fight reaches a new one.
    void StopFightCallbacks()
    {
        StopTimers();
        if (CameraRoot is { IsAlive: true } root)
        {
            Tweens.Kill(root);
        }
        for (int i = 0; i < cocks.Length; i++)
        {
            if (cocks[i] is { IsAlive: true } cock)
            {
                cock.StopFightCallbacks();
            }
        }
    }

    // ---- Sounds ---------------------------------------------------------------------------------

    /// <summary>
    /// Plays the sound at <paramref name="audioPath"/> at <paramref name="pos"/>, only while sound is
    /// on: on the first pooled source that is quiet, or a new child "Audio" when every one plays.
    /// </summary>
    public void PlaySound(string audioPath, Vector3 pos, float spatialBlend = 0f, bool loop = false)
    {
        if (!nowMute)
        {
            return;
        }
        AudioSource? source = null;
        for (int i = 0; i < _audioSources.Count; i++)
        {
            var pooled = _audioSources[i];
            if (pooled.IsAlive && !pooled.isPlaying)
            {
                source = pooled;
                break;
            }
        }
        if (source is null)
        {
            var node = new Node("Audio");
            node.SetParent(Node, keepWorld: false);
            source = node.AddComponent<AudioSource>();
            source.playOnAwake = false;
            _audioSources.Add(source);
        }
        source.Node.Position = pos;
        source.spatialBlend = spatialBlend;
        source.clip = FightContent.LoadAudioClip(audioPath);
        source.loop = loop;
        source.Play();
    }
}
