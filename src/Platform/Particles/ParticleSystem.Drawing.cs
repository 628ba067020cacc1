using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Platform.Particles;

// Drawing: one quad a particle, all in one draw item, cut to the enclosing panel's clip area and
// to the clip areas the material and property block name; the fill alpha fades every particle.
// A particle's quad is the start size in the emitter's own units wherever it lives, so an emitter
// that hands its particles to another node's space keeps their look.
public sealed partial class ParticleSystem
{
    void IDrawSource.Submit(DrawList list, Camera camera, in Matrix4x4 worldToScreen)
    {
        WillRender?.Invoke();
        if (_count == 0)
        {
            return;
        }
        var m = DrawMaterial;
        ScreenRect? clip = null;
        var panel = Node.GetComponentInParent<Panel>();
        if (panel is not null && panel.TryComputeClip(out var area))
        {
            clip = EffectProperties.ToScreen(area, worldToScreen);
        }
        if (EffectProperties.TryClipRect(m, _block, worldToScreen, out var cut))
        {
            clip = clip is { } c ? c.Intersect(cut) : cut;
        }
        float fill = EffectProperties.FillAlphaOf(m, _block);
        var space = SpaceNode;
        var toScreen = space is null ? worldToScreen : space.LocalToWorld * worldToScreen;
        var emitterToScreen = Node.LocalToWorld * worldToScreen;
        float h = startSize * 0.5f;
        var ax = Vector3.TransformNormal(new Vector3(h, 0f, 0f), emitterToScreen);
        var ay = Vector3.TransformNormal(new Vector3(0f, h, 0f), emitterToScreen);
        var dx = new Vector2(ax.X, ax.Y);
        var dy = new Vector2(ay.X, ay.Y);
        int first = list.Reserve(_count * 4, out var positions, out var uvs, out var colors);
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var c = startColor;
            if (fadeOut)
            {
                c.a *= p.startLifetime > 0f ? Math.Clamp(p.remainingLifetime / p.startLifetime, 0f, 1f) : 0f;
            }
            c.a *= fill;
            var rgba = c.ToRgba();
            var s = Vector3.Transform(p.position, toScreen);
            var centre = new Vector2(s.X, s.Y);
            int v = i * 4;
            // Bottom-left, top-left, top-right, bottom-right; texture rows count from the top.
            positions[v] = centre - dx - dy;
            positions[v + 1] = centre - dx + dy;
            positions[v + 2] = centre + dx + dy;
            positions[v + 3] = centre + dx - dy;
            uvs[v] = new Vector2(0, 1);
            uvs[v + 1] = new Vector2(0, 0);
            uvs[v + 2] = new Vector2(1, 0);
            uvs[v + 3] = new Vector2(1, 1);
            colors[v] = rgba;
            colors[v + 1] = rgba;
            colors[v + 2] = rgba;
            colors[v + 3] = rgba;
        }
        list.AddItem(m, texture ?? Dot, renderQueue >= 0 ? renderQueue : m.renderQueue, sortingOrder, first, _count * 4, clip, this);
    }
}
