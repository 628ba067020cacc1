using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Skeleton;

/// <summary>
/// A skeleton on a node: it reads its <see cref="SkeletonData"/> (from <see cref="skeletonDataPath"/>
/// when none is given), advances its <see cref="state"/> every frame by the scaled frame time, and
/// draws each slot at its current pose as a quad in the node's space, for every camera that sees
/// the node's layer. Nothing plays until someone sets an animation on the state. Main thread only.
/// </summary>
public sealed class SkeletonAnimation : Behaviour, IDrawSource
{
    static Material? s_material;

    [NonCopied]
    SkeletonData? _data;

    [NonCopied]
    SkeletonAnimationState? _state;

    /// <summary>Built-in resource path of the skeleton ("Splash/Intro" for "Resources/Splash/Intro.skel.json").</summary>
    [TemplateField]
    public string skeletonDataPath = string.Empty;

    /// <summary>The animation the skeleton is meant to play; whoever starts it reads it from here.</summary>
    [TemplateField]
    public string animationName = string.Empty;

    /// <summary>Multiplies the frame time the state advances by.</summary>
    [TemplateField]
    public float timeScale = 1f;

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
            }
            return _data;
        }
        set
        {
            _data = value;
            _state = null;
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

    Node IDrawSource.Node => Node;

    static Material DrawMaterial => s_material ??= new Material(Shader.Default) { Name = "Skeleton" };

    /// <summary>The current pose of a slot: the set-up pose, moved by the timelines of the animations playing.</summary>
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
            var timelines = entry.Animation.Timelines;
            for (int i = 0; i < timelines.Count; i++)
            {
                if (timelines[i].Slot == slot)
                {
                    pose = timelines[i].Sample(entry.AnimationTime);
                }
            }
        }
        return pose;
    }

    /// <summary>Creation: the skeleton is read, so it draws its set-up pose before anything plays.</summary>
    protected override void Awake() => _ = skeletonData;

    /// <summary>Enabled: drawn from now on.</summary>
    protected override void OnEnable() => SceneDrawer.AddSource(this);

    /// <summary>Disabled or destroyed: no longer drawn.</summary>
    protected override void OnDisable() => SceneDrawer.RemoveSource(this);

    /// <summary>Per-frame phase: playback advances by the scaled frame time.</summary>
    protected override void Update() => _state?.Update(Time.DeltaTime * timeScale);

    void IDrawSource.Submit(DrawList list, Camera camera, in Matrix4x4 worldToScreen)
    {
        var data = _data;
        if (data is null)
        {
            return;
        }
        var toScreen = Node.LocalToWorld * worldToScreen;
        var material = DrawMaterial;
        for (int i = 0; i < data.Slots.Count; i++)
        {
            var slot = data.Slots[i];
            var pose = PoseOf(i);
            float alpha = slot.Color.a * pose.Alpha;
            if (alpha <= 0f || pose.Scale == 0f)
            {
                continue;
            }
            var color = new ColorF(slot.Color.r, slot.Color.g, slot.Color.b, alpha).ToRgba();
            float hw = slot.Size.X * 0.5f * pose.Scale;
            float hh = slot.Size.Y * 0.5f * pose.Scale;
            float angle = pose.Rotation * (MathF.PI / 180f);
            float cos = MathF.Cos(angle);
            float sin = MathF.Sin(angle);
            int first = list.Reserve(4, out var positions, out var uvs, out var colors);
            // Bottom-left, top-left, top-right, bottom-right; texture rows count from the top.
            positions[0] = Corner(toScreen, pose, -hw, -hh, cos, sin);
            positions[1] = Corner(toScreen, pose, -hw, hh, cos, sin);
            positions[2] = Corner(toScreen, pose, hw, hh, cos, sin);
            positions[3] = Corner(toScreen, pose, hw, -hh, cos, sin);
            uvs[0] = new Vector2(0, 1);
            uvs[1] = new Vector2(0, 0);
            uvs[2] = new Vector2(1, 0);
            uvs[3] = new Vector2(1, 1);
            colors[0] = color;
            colors[1] = color;
            colors[2] = color;
            colors[3] = color;
            list.AddItem(material, slot.Texture, material.renderQueue, 0, first, 4, null, this);
        }
    }

    static Vector2 Corner(in Matrix4x4 toScreen, in SkeletonPose pose, float x, float y, float cos, float sin)
    {
        var local = new Vector3(pose.X + x * cos - y * sin, pose.Y + x * sin + y * cos, 0f);
        var p = Vector3.Transform(local, toScreen);
        return new Vector2(p.X, p.Y);
    }
}
