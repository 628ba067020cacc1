using System.Numerics;
using Platform.Rendering;

namespace Platform.Widgets;

/// <summary>
/// A widget's quads in its own local space (four vertices a quad: bottom-left, top-left,
/// top-right, bottom-right), with UVs and colours. Filled when the widget changes and reused
/// until it changes again; the lists keep their capacity. Quads sample the widget's texture,
/// unless the fill named other textures for runs of them (<see cref="UseTexture"/>).
/// </summary>
public sealed class WidgetGeometry
{
    public readonly List<Vector3> verts = new();
    public readonly List<Vector2> uvs = new();
    public readonly List<ColorF> cols = new();

    readonly List<int> _sectionStarts = new();
    readonly List<Texture> _sectionTextures = new();

    public int VertexCount => verts.Count;

    /// <summary>Runs of quads with a texture of their own; 0 when every quad samples the widget's texture.</summary>
    public int SectionCount => _sectionStarts.Count;

    public void Clear()
    {
        verts.Clear();
        uvs.Clear();
        cols.Clear();
        _sectionStarts.Clear();
        _sectionTextures.Clear();
    }

    /// <summary>Quads added from now on sample this texture (a label whose glyphs lie on several pages).</summary>
    public void UseTexture(Texture texture)
    {
        int n = _sectionStarts.Count;
        if (n > 0 && _sectionStarts[n - 1] == verts.Count)
        {
            // Nothing was added since the last switch.
            _sectionTextures[n - 1] = texture;
            return;
        }
        if (n > 0 && ReferenceEquals(_sectionTextures[n - 1], texture))
        {
            return;
        }
        _sectionStarts.Add(verts.Count);
        _sectionTextures.Add(texture);
    }

    /// <summary>The first vertex of a run.</summary>
    public int SectionStart(int index) => _sectionStarts[index];

    /// <summary>The vertex after the run's last.</summary>
    public int SectionEnd(int index) => index + 1 < _sectionStarts.Count ? _sectionStarts[index + 1] : verts.Count;

    public Texture SectionTexture(int index) => _sectionTextures[index];

    /// <summary>Adds one quad from its bottom-left and top-right corners and UVs.</summary>
    public void AddQuad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, ColorF color)
    {
        AddQuad(x0, y0, x1, y1, u0, v0, u1, v1, color, color);
    }

    /// <summary>Adds one quad with a colour at the bottom and another at the top (gradients).</summary>
    public void AddQuad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, ColorF bottom, ColorF top)
    {
        verts.Add(new Vector3(x0, y0, 0));
        verts.Add(new Vector3(x0, y1, 0));
        verts.Add(new Vector3(x1, y1, 0));
        verts.Add(new Vector3(x1, y0, 0));
        uvs.Add(new Vector2(u0, v0));
        uvs.Add(new Vector2(u0, v1));
        uvs.Add(new Vector2(u1, v1));
        uvs.Add(new Vector2(u1, v0));
        cols.Add(bottom);
        cols.Add(top);
        cols.Add(top);
        cols.Add(bottom);
    }
}
