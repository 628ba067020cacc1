using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Skeleton;

// Drawing: one quad per slot that shows an attachment, in slot order, batched into one draw item
// per run of quads that share a material, texture and clip. The material is the attachment's
// atlas material, or its replacement from CustomMaterialOverride; its render queue places the
// skeleton among the other draws of the camera. The clip areas and fill alpha the material and the
// property block name (EffectProperties) cut and fade the draws as the clipping programs would.
// Allocation-free for a skeleton whose data is read.
public sealed partial class SkeletonAnimation
{
    /// <summary>The shader name the clipping materials carry, followed by how many clip regions they cut to (0 to 2).</summary>
    public const string ClipShaderPrefix = "Hidden/Unlit/Skeleton ";

    /// <summary>How many clip regions the clipping materials hold.</summary>
    public const int MaxClipRegions = 3;

    // The clipping materials' vectors, as the clipping components write them; the desktop cuts the
    // skeleton to their rectangles (see TryClipOf) instead of running a clipping program.
    static readonly string[] s_clipRange = ["_ClipRange0", "_ClipRange1", "_ClipRange2"];
    static readonly string[] s_clipArgs = ["_ClipArgs0", "_ClipArgs1", "_ClipArgs2"];
    static readonly string[] s_clipOffset = ["_ClipOffset0", "_ClipOffset1", "_ClipOffset2"];

    static Material? s_material;

    [NonCopied]
    Material? _shadowMaterial;

    /// <summary>Vector property names of the clip region k (0 to 2): range, arguments and offset.</summary>
    public static (string Range, string Args, string Offset) ClipPropertyNames(int k) => (s_clipRange[k], s_clipArgs[k], s_clipOffset[k]);

    static Material DrawMaterial => s_material ??= new Material(Shader.Default) { Name = "Skeleton" };

    void IDrawSource.Submit(DrawList list, Camera camera, in Matrix4x4 worldToScreen)
    {
        // Read on first use: a path set after the creation hook is read here.
        var data = skeletonData;
        if (data is null)
        {
            return;
        }
        WillRender?.Invoke();
        var toScreen = Node.LocalToWorld * worldToScreen;
        // A camera that renders with a replacement program (a shadow pass) sees the skeleton as
        // its silhouette: every quad in that program's material, black, keeping its alpha.
        var replacement = camera.replacementShader;
        Material? shadow = null;
        if (replacement is not null)
        {
            if (_shadowMaterial is null || !ReferenceEquals(_shadowMaterial.shader, replacement))
            {
                _shadowMaterial = new Material(replacement) { Name = "Skeleton shadow" };
            }
            shadow = _shadowMaterial;
        }
        var slots = data.Slots;
        Material? runMaterial = null;
        Texture? runTexture = null;
        ScreenRect? runClip = null;
        int runFirst = 0;
        int runCount = 0;
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            var local = PoseOf(i);
            var pose = slot.Parent < 0 ? local : Compose(_world[slot.Parent], local);
            _world[i] = pose;
            var attachment = AttachmentOf(i);
            if (attachment is null)
            {
                continue;
            }
            var material = DrawMaterial;
            if (attachment.Material is { } source)
            {
                material = CustomMaterialOverride.TryGetValue(source, out var over) && over.IsAlive ? over : source;
            }
            var tint = color * slot.Color * attachment.Color;
            float alpha = tint.a * pose.Alpha * EffectProperties.FillAlphaOf(material, _block);
            if (alpha <= 0f || pose.Scale == 0f)
            {
                continue;
            }
            ScreenRect? clip = TryClipOf(material, worldToScreen, out var rect) ? rect : null;
            if (EffectProperties.TryClipRect(material, _block, worldToScreen, out var cut))
            {
                clip = clip is { } c ? c.Intersect(cut) : cut;
            }
            if (shadow is not null)
            {
                material = shadow;
                tint = new ColorF(0f, 0f, 0f, 1f);
            }
            if (runCount > 0 && (!ReferenceEquals(material, runMaterial) || !ReferenceEquals(attachment.Texture, runTexture) || clip != runClip))
            {
                list.AddItem(runMaterial!, runTexture, runMaterial!.renderQueue, sortingOrder, runFirst, runCount, runClip, this);
                runCount = 0;
            }
            int first = AddQuad(list, toScreen, pose, attachment, new ColorF(tint.r, tint.g, tint.b, alpha).ToRgba());
            if (runCount == 0)
            {
                runFirst = first;
                runMaterial = material;
                runTexture = attachment.Texture;
                runClip = clip;
            }
            runCount += 4;
        }
        if (runCount > 0)
        {
            list.AddItem(runMaterial!, runTexture, runMaterial!.renderQueue, sortingOrder, runFirst, runCount, runClip, this);
        }
    }

    static int AddQuad(DrawList list, in Matrix4x4 toScreen, in SkeletonPose pose, SkeletonAttachment attachment, ColorRgba color)
    {
        float slotAngle = pose.Rotation * (MathF.PI / 180f);
        float sc = MathF.Cos(slotAngle);
        float ss = MathF.Sin(slotAngle);
        // The attachment's centre, turned and scaled with the slot about the slot's origin.
        float cx = pose.X + (attachment.Offset.X * sc - attachment.Offset.Y * ss) * pose.Scale;
        float cy = pose.Y + (attachment.Offset.X * ss + attachment.Offset.Y * sc) * pose.Scale;
        float angle = (pose.Rotation + attachment.Rotation) * (MathF.PI / 180f);
        float cos = MathF.Cos(angle);
        float sin = MathF.Sin(angle);
        float hw = attachment.Size.X * 0.5f * pose.Scale;
        float hh = attachment.Size.Y * 0.5f * pose.Scale;
        int first = list.Reserve(4, out var positions, out var uvs, out var colors);
        // Bottom-left, top-left, top-right, bottom-right; texture rows count from the top.
        positions[0] = Corner(toScreen, cx, cy, -hw, -hh, cos, sin);
        positions[1] = Corner(toScreen, cx, cy, -hw, hh, cos, sin);
        positions[2] = Corner(toScreen, cx, cy, hw, hh, cos, sin);
        positions[3] = Corner(toScreen, cx, cy, hw, -hh, cos, sin);
        var uv = attachment.Uv;
        uvs[0] = new Vector2(uv.X, uv.W);
        uvs[1] = new Vector2(uv.X, uv.Y);
        uvs[2] = new Vector2(uv.Z, uv.Y);
        uvs[3] = new Vector2(uv.Z, uv.W);
        colors[0] = color;
        colors[1] = color;
        colors[2] = color;
        colors[3] = color;
        return first;
    }

    static Vector2 Corner(in Matrix4x4 toScreen, float cx, float cy, float x, float y, float cos, float sin)
    {
        var local = new Vector3(cx + x * cos - y * sin, cy + x * sin + y * cos, 0f);
        var p = Vector3.Transform(local, toScreen);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The screen rectangle a clipping material cuts to: for each of its regions (as many as the
    /// digit its shader's name ends in), the world points whose offset position, turned by the
    /// region's angle and scaled and shifted by its range, lies within -1..1; the regions
    /// intersected, and a turned region replaced by its bounding box. Soft edges are cut hard.
    /// False for a material that does not clip.
    /// </summary>
    public static bool TryClipOf(Material material, in Matrix4x4 worldToScreen, out ScreenRect rect)
    {
        rect = default;
        var name = material.shader.Name;
        if (name.Length != ClipShaderPrefix.Length + 1 || !name.StartsWith(ClipShaderPrefix, StringComparison.Ordinal))
        {
            return false;
        }
        int regions = Math.Min(name[^1] - '0', MaxClipRegions);
        if (regions <= 0)
        {
            return false;
        }
        bool any = false;
        for (int k = 0; k < regions; k++)
        {
            var range = material.GetVector(s_clipRange[k]);
            if (range.Z == 0f || range.W == 0f)
            {
                continue;
            }
            var args = material.GetVector(s_clipArgs[k]);
            var offset = material.GetVector(s_clipOffset[k]);
            float sin = args.Z;
            float cos = args.W;
            if (sin == 0f && cos == 0f)
            {
                cos = 1f;
            }
            float x0 = (-1f - range.X) / range.Z;
            float x1 = (1f - range.X) / range.Z;
            float y0 = (-1f - range.Y) / range.W;
            float y1 = (1f - range.Y) / range.W;
            // Back from the region's turned frame: turn by the opposite angle, then undo the offset.
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (int c = 0; c < 4; c++)
            {
                float px = (c & 1) == 0 ? x0 : x1;
                float py = (c & 2) == 0 ? y0 : y1;
                float wx = px * cos + py * sin - offset.X;
                float wy = -px * sin + py * cos - offset.Y;
                var s = Vector3.Transform(new Vector3(wx, wy, 0f), worldToScreen);
                minX = MathF.Min(minX, s.X);
                maxX = MathF.Max(maxX, s.X);
                minY = MathF.Min(minY, s.Y);
                maxY = MathF.Max(maxY, s.Y);
            }
            var region = new ScreenRect(minX, minY, maxX - minX, maxY - minY);
            rect = any ? rect.Intersect(region) : region;
            any = true;
        }
        return any;
    }
}
