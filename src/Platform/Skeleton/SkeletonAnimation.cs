using Platform.Engine;
using Platform.Rendering;

namespace Platform.Skeleton;

/// <summary>
/// A skeleton on a node: it reads its <see cref="SkeletonData"/> (from <see cref="skeletonDataPath"/>
/// when none is given), advances its <see cref="state"/> every frame by the scaled frame time, and
/// draws each slot's attachment at the slot's current pose, in the node's space, for every camera
/// that sees the node's layer (SkeletonAnimation.Drawing.cs). Nothing plays until someone sets an
/// animation on the state. Main thread only.
/// </summary>
public sealed partial class SkeletonAnimation : Behaviour, IDrawSource, ISkeletonAnimation
{
    [NonCopied]
    SkeletonData? _data;

    [NonCopied]
    SkeletonAnimationState? _state;

    [NonCopied]
    SkeletonSkin? _skin;

    // Per slot, refilled at each draw: the pose in the skeleton's space and what it shows.
    [NonCopied]
    SkeletonPose[] _world = [];

    [NonCopied]
    string?[] _shownName = [];

    [NonCopied]
    SkeletonAttachment?[] _shown = [];

    /// <summary>Built-in resource path of the skeleton ("Splash/Intro" for "Resources/Splash/Intro.skel.json").</summary>
    [TemplateField]
    public string skeletonDataPath = string.Empty;

    /// <summary>The animation the skeleton is meant to play; whoever starts it reads it from here.</summary>
    [TemplateField]
    public string animationName = string.Empty;

    /// <summary>The skin worn from the start; "" wears the default skin alone.</summary>
    [TemplateField]
    public string initialSkinName = string.Empty;

    /// <summary>Multiplies the frame time the state advances by.</summary>
    [TemplateField]
    public float timeScale = 1f;

    /// <summary>Order among draws of the same render queue.</summary>
    [TemplateField]
    public int sortingOrder { get; set; }

    /// <summary>The skeleton's tint: multiplies every slot's colour (the widgets above it set its alpha).</summary>
    public ColorF color = ColorF.White;

    /// <summary>
    /// Replacement materials: an atlas material found here as a key is drawn with its value instead.
    /// Components that reorder or clip the skeleton put their private copies here.
    /// </summary>
    [NonCopied]
    public readonly Dictionary<Material, Material> CustomMaterialOverride = new();

    /// <summary>Raised at the start of every draw of the skeleton (once per camera), before it reads its materials.</summary>
    public event Action? WillRender;

    /// <summary>The skeleton, read on first use; null when there is none to read.</summary>
    public SkeletonData? skeletonData
    {
        get
        {
            if (_data is null && skeletonDataPath.Length > 0)
            {
                _data = Resources.Load<SkeletonData>(skeletonDataPath);
                if (_data is null)
                {
                    EngineLog.Error($"Skeleton '{skeletonDataPath}' (node {Name}) was not found.");
                    skeletonDataPath = string.Empty;
                }
                else
                {
                    Prepare(_data);
                }
            }
            return _data;
        }
        set
        {
            _data = value;
            _state = null;
            if (value is not null)
            {
                Prepare(value);
            }
        }
    }

    /// <summary>The playback state; null while the skeleton has no data.</summary>
    public SkeletonAnimationState? state
    {
        get
        {
            if (_state is null && skeletonData is { } data)
            {
                _state = new SkeletonAnimationState(data);
            }
            return _state;
        }
    }

    /// <inheritdoc/>
    public ISkeletonAnimationState? AnimationState => state;

    /// <summary>The animation on track 0, or "" when it plays nothing (or only fades out).</summary>
    public string AnimationName => _state?.GetCurrent(0)?.AnimationName ?? string.Empty;

    /// <summary>The skin worn over the default skin, or null.</summary>
    public SkeletonSkin? skin => _skin;

    /// <summary>Whether the data is read and the state made.</summary>
    public bool valid => _data is not null && _state is not null;

    Node IDrawSource.Node => Node;

    /// <summary>
    /// Makes sure the skeleton is read and has its state. With <paramref name="overwrite"/> it reads
    /// its data again and starts from a new state (nothing playing, no listeners); without, a
    /// skeleton already in place is left as it is.
    /// </summary>
    public void Initialize(bool overwrite)
    {
        if (valid && !overwrite)
        {
            return;
        }
        if (overwrite && skeletonDataPath.Length > 0)
        {
            _data = null;
        }
        _state = null;
        _ = state;
    }

    /// <summary>Wears the named skin over the default one; "" wears the default alone. False (logged) for a skin the skeleton lacks.</summary>
    public bool SetSkin(string skinName)
    {
        var data = skeletonData;
        if (data is null)
        {
            return false;
        }
        if (string.IsNullOrEmpty(skinName))
        {
            _skin = null;
            return true;
        }
        var found = data.FindSkin(skinName);
        if (found is null)
        {
            EngineLog.Error($"Skeleton '{data.Name}' has no skin '{skinName}'.");
            return false;
        }
        _skin = found;
        Array.Clear(_shownName);
        Array.Clear(_shown);
        return true;
    }

    /// <summary>The current pose of a slot relative to its parent: the set-up pose, moved by the animations playing.</summary>
    public SkeletonPose PoseOf(int slot)
    {
        var data = skeletonData ?? throw new InvalidOperationException("The skeleton has no data.");
        var pose = data.Slots[slot].Setup;
        var s = _state;
        if (s is null)
        {
            return pose;
        }
        for (int t = 0; t < s.TrackCount; t++)
        {
            var entry = s.GetCurrent(t);
            if (entry is null)
            {
                continue;
            }
            if (entry.IsEmpty)
            {
                if (entry.MixingFrom is { } fading)
                {
                    pose = SkeletonPose.Lerp(pose, Sample(fading, slot, pose), entry.FadeWeight);
                }
                continue;
            }
            if (entry.Shows)
            {
                pose = Sample(entry, slot, pose);
            }
        }
        return pose;
    }

    /// <summary>The slot's pose in the skeleton's (the node's) space, its parents' poses applied.</summary>
    public SkeletonPose WorldPoseOf(int slot)
    {
        var data = skeletonData ?? throw new InvalidOperationException("The skeleton has no data.");
        var local = PoseOf(slot);
        int parent = data.Slots[slot].Parent;
        return parent < 0 ? local : Compose(WorldPoseOf(parent), local);
    }

    /// <summary>The attachment the slot shows now (its set-up one, switched by the animations playing and looked up in the skin), or null.</summary>
    public SkeletonAttachment? AttachmentOf(int slot)
    {
        var data = skeletonData ?? throw new InvalidOperationException("The skeleton has no data.");
        string? name = data.Slots[slot].AttachmentName;
        var s = _state;
        if (s is not null)
        {
            for (int t = 0; t < s.TrackCount; t++)
            {
                var entry = s.GetCurrent(t);
                if (entry is not null && entry.IsEmpty)
                {
                    entry = entry.MixingFrom;
                }
                if (entry is null || !entry.Shows)
                {
                    continue;
                }
                var timelines = entry.Animation.AttachmentTimelines;
                for (int i = 0; i < timelines.Count; i++)
                {
                    if (timelines[i].Slot == slot && timelines[i].TrySample(entry.AnimationTime, out var shown))
                    {
                        name = shown;
                    }
                }
            }
        }
        return Resolve(data, slot, name);
    }

    /// <summary>Creation: the skeleton is read and wears its first skin, so it draws its set-up pose before anything plays.</summary>
    protected override void Awake() => _ = skeletonData;

    /// <summary>Enabled: drawn from now on.</summary>
    protected override void OnEnable() => SceneDrawer.AddSource(this);

    /// <summary>Disabled or destroyed: no longer drawn.</summary>
    protected override void OnDisable() => SceneDrawer.RemoveSource(this);

    /// <summary>Per-frame phase: playback advances by the scaled frame time.</summary>
    protected override void Update() => _state?.Update(Time.DeltaTime * timeScale);

    // New data: the per-slot buffers, and the first skin worn (whenever the data is read).
    void Prepare(SkeletonData data)
    {
        int n = data.Slots.Count;
        _world = new SkeletonPose[n];
        _shownName = new string?[n];
        _shown = new SkeletonAttachment?[n];
        _skin = null;
        if (initialSkinName.Length > 0)
        {
            _skin = data.FindSkin(initialSkinName);
            if (_skin is null)
            {
                EngineLog.Error($"Skeleton '{data.Name}' has no skin '{initialSkinName}'.");
            }
        }
    }

    // The attachment of that name for the slot: the worn skin first, then the default skin. The
    // last answer per slot is kept, so a still skeleton looks nothing up.
    SkeletonAttachment? Resolve(SkeletonData data, int slot, string? name)
    {
        if (name is null)
        {
            return null;
        }
        if (slot < _shownName.Length && ReferenceEquals(_shownName[slot], name) && _shown[slot] is not null)
        {
            return _shown[slot];
        }
        var found = _skin?.GetAttachment(slot, name) ?? data.DefaultSkin.GetAttachment(slot, name);
        if (slot < _shownName.Length)
        {
            _shownName[slot] = name;
            _shown[slot] = found;
        }
        return found;
    }

    static SkeletonPose Sample(TrackEntry entry, int slot, SkeletonPose pose)
    {
        var timelines = entry.Animation.Timelines;
        float time = entry.AnimationTime;
        for (int i = 0; i < timelines.Count; i++)
        {
            if (timelines[i].Slot == slot)
            {
                pose = timelines[i].Sample(time);
            }
        }
        return pose;
    }

    static SkeletonPose Compose(in SkeletonPose parent, in SkeletonPose local)
    {
        float angle = parent.Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(angle);
        float sin = MathF.Sin(angle);
        return new SkeletonPose(
            parent.X + (local.X * cos - local.Y * sin) * parent.Scale,
            parent.Y + (local.X * sin + local.Y * cos) * parent.Scale,
            parent.Scale * local.Scale,
            parent.Rotation + local.Rotation,
            parent.Alpha * local.Alpha);
    }
}
