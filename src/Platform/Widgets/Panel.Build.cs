using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Widgets;

// Collecting widgets and batching them into draw calls. Runs once per draw for every enabled
// panel; a panel whose widgets, transforms and alphas did not change keeps its draw calls as
// they are, so a still screen costs a walk over its widgets and nothing more.
public sealed partial class Panel
{
    void Rebuild()
    {
        UpdateClip();
        Collect();
        if (_hierarchySeen != HierarchyVersion || !SameWidgets())
        {
            _widgets.Clear();
            _widgets.AddRange(_scratch);
            _dirty = true;
        }
        _hierarchySeen = HierarchyVersion;
        if (_alphaSeen != AlphaVersion)
        {
            _alphaSeen = AlphaVersion;
            _dirty = true;
        }
        for (int i = 0; i < _widgets.Count; i++)
        {
            var w = _widgets[i];
            w._panel = this;
            w.CheckForChanges();
            if (w.UpdateGeometry())
            {
                _dirty = true;
            }
            var m = w.Node.LocalToWorld;
            if (m != w._lastMatrix)
            {
                w._lastMatrix = m;
                _dirty = true;
            }
        }
        if (_dirty)
        {
            SortWidgets();
            Batch();
            _dirty = false;
        }
    }

    void Collect()
    {
        _scratch.Clear();
        if (Node.ActiveInHierarchy)
        {
            CollectFrom(Node);
        }
    }

    void CollectFrom(Node node)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Panel p && !ReferenceEquals(p, this) && p.IsAlive)
            {
                // Everything from here down belongs to that panel.
                return;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget w && w.IsActiveAndEnabled)
            {
                _scratch.Add(w);
            }
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.ActiveInHierarchy)
            {
                CollectFrom(child);
            }
        }
    }

    bool SameWidgets()
    {
        if (_scratch.Count != _widgets.Count)
        {
            return false;
        }
        for (int i = 0; i < _scratch.Count; i++)
        {
            if (!ReferenceEquals(_scratch[i], _widgets[i]))
            {
                return false;
            }
        }
        return true;
    }

    void SortWidgets()
    {
        // Stable by depth, so equal depths keep tree order.
        for (int i = 1; i < _widgets.Count; i++)
        {
            var w = _widgets[i];
            int j = i - 1;
            while (j >= 0 && _widgets[j].depth > w.depth)
            {
                _widgets[j + 1] = _widgets[j];
                j--;
            }
            _widgets[j + 1] = w;
        }
    }

    void Batch()
    {
        for (int i = 0; i < _drawCallCount; i++)
        {
            _drawCalls[i].Clear();
        }
        _drawCallCount = 0;
        DrawCall? current = null;
        bool currentOwned = false;
        for (int i = 0; i < _widgets.Count; i++)
        {
            var w = _widgets[i];
            w._drawCall = null;
            bool owns = w.ownsDrawCall;
            if (!owns && (w.geometry.VertexCount == 0 || !w.isVisible))
            {
                continue;
            }
            var material = w.material ?? DefaultMaterial;
            var g = w.geometry;
            if (owns || g.SectionCount == 0)
            {
                current = Continue(current, ref currentOwned, owns, material, w.mainTexture);
                w._drawCall = current;
                current.Widgets.Add(w);
                Append(current, w, 0, g.VertexCount);
                continue;
            }
            // Runs of quads on textures of their own (a label over several glyph pages) batch
            // like widgets of their own, in the order the widget made them.
            for (int s = 0; s < g.SectionCount; s++)
            {
                int start = g.SectionStart(s);
                int end = g.SectionEnd(s);
                if (start == end)
                {
                    continue;
                }
                current = Continue(current, ref currentOwned, owns: false, material, g.SectionTexture(s));
                w._drawCall ??= current;
                if (current.Widgets.Count == 0 || !ReferenceEquals(current.Widgets[^1], w))
                {
                    current.Widgets.Add(w);
                }
                Append(current, w, start, end);
            }
        }
    }

    // The draw call to add to: the current one when it takes the material and texture, else a new one.
    DrawCall Continue(DrawCall? current, ref bool currentOwned, bool owns, Material material, Texture? texture)
    {
        if (current is null || owns || currentOwned || !ReferenceEquals(current.baseMaterial, material) || !ReferenceEquals(current.mainTexture, texture))
        {
            current = NextDrawCall();
            current.baseMaterial = material;
            current.mainTexture = texture;
            currentOwned = owns;
        }
        return current;
    }

    DrawCall NextDrawCall()
    {
        if (_drawCallCount == _drawCalls.Count)
        {
            _drawCalls.Add(new DrawCall(this));
        }
        var dc = _drawCalls[_drawCallCount++];
        dc.sortingOrder = sortingOrder;
        dc.WidgetsChanged = true;
        return dc;
    }

    static void Append(DrawCall dc, Widget w, int start, int end)
    {
        var g = w.geometry;
        var m = w.Node.LocalToWorld;
        float a = w.finalAlpha / (w.alpha <= 0f ? 1f : w.alpha);
        for (int v = start; v < end; v++)
        {
            dc.Positions.Add(Vector3.Transform(g.verts[v], m));
            dc.Uvs.Add(g.uvs[v]);
            var c = g.cols[v];
            c.a *= a;
            dc.Colors.Add(c.ToRgba());
        }
    }

    int Number(int queue)
    {
        switch (renderQueue)
        {
            case RenderQueueMode.Explicit:
                for (int i = 0; i < _drawCallCount; i++)
                {
                    Renumber(_drawCalls[i], startingRenderQueue);
                }
                return Math.Max(queue, startingRenderQueue + 1);
            case RenderQueueMode.StartAt:
                queue = startingRenderQueue;
                break;
            default:
                startingRenderQueue = queue;
                break;
        }
        for (int i = 0; i < _drawCallCount; i++)
        {
            Renumber(_drawCalls[i], queue++);
        }
        return queue;
    }

    // Widgets that listen for their queue hear it only when their draw call was made anew or moved.
    static void Renumber(DrawCall dc, int queue)
    {
        bool moved = dc.renderQueue != queue;
        dc.renderQueue = queue;
        if (!moved && !dc.WidgetsChanged)
        {
            return;
        }
        dc.WidgetsChanged = false;
        for (int w = 0; w < dc.Widgets.Count; w++)
        {
            var widget = dc.Widgets[w];
            if (widget.onRenderQueueChanged is not null && widget._notifiedQueue != queue)
            {
                widget._notifiedQueue = queue;
                widget.onRenderQueueChanged(queue);
            }
        }
    }

    void UpdateClip()
    {
        bool has = TryComputeClip(out var clip);
        if (has != _hasWorldClip || (has && clip != _worldClip))
        {
            _dirty = true;
        }
        _hasWorldClip = has;
        _worldClip = clip;
    }

    // From scratch up the chain of panels, so the result does not depend on the order panels are
    // rebuilt in (that order is by depth, and a child panel may be shallower than its parent).
    internal bool TryComputeClip(out Vector4 clip)
    {
        var parent = parentPanel;
        bool parentHas = false;
        Vector4 parentClip = default;
        if (parent is not null)
        {
            parentHas = parent.TryComputeClip(out parentClip);
        }
        if (!hasClipping)
        {
            clip = parentClip;
            return parentHas;
        }
        var m = Node.LocalToWorld;
        float cx = baseClipRegion.X + clipOffset.X;
        float cy = baseClipRegion.Y + clipOffset.Y;
        float hw = baseClipRegion.Z * 0.5f;
        float hh = baseClipRegion.W * 0.5f;
        var a = Vector3.Transform(new Vector3(cx - hw, cy - hh, 0), m);
        var b = Vector3.Transform(new Vector3(cx + hw, cy + hh, 0), m);
        clip = new Vector4(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        if (parentHas)
        {
            clip = new Vector4(MathF.Max(clip.X, parentClip.X), MathF.Max(clip.Y, parentClip.Y), MathF.Min(clip.Z, parentClip.Z), MathF.Min(clip.W, parentClip.W));
        }
        return true;
    }
}
