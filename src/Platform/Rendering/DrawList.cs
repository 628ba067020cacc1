using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Everything one frame draws, camera by camera in depth order, each camera's items sorted by
/// render queue, then sorting order, then submission. Vertices are in screen pixels. The buffers
/// are kept and reused from frame to frame, so a steady scene builds its list without allocating.
/// </summary>
public sealed class DrawList
{
    Vector2[] _positions = new Vector2[1024];
    Vector2[] _uvs = new Vector2[1024];
    ColorRgba[] _colors = new ColorRgba[1024];
    DrawItem[] _items = new DrawItem[64];
    CameraPass[] _passes = new CameraPass[8];
    Matrix4x4[] _spaces = new Matrix4x4[16];
    int _spaceCount;
    int _vertexCount;
    int _itemCount;
    int _passCount;
    int _submission;

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public int VertexCount => _vertexCount;

    public int ItemCount => _itemCount;

    public int PassCount => _passCount;

    public ReadOnlySpan<Vector2> Positions => _positions.AsSpan(0, _vertexCount);

    public ReadOnlySpan<Vector2> Uvs => _uvs.AsSpan(0, _vertexCount);

    public ReadOnlySpan<ColorRgba> Colors => _colors.AsSpan(0, _vertexCount);

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, _itemCount);

    public ReadOnlySpan<CameraPass> Passes => _passes.AsSpan(0, _passCount);

    public ref readonly DrawItem Item(int index) => ref _items[index];

    public void Reset(int screenWidth, int screenHeight)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        _vertexCount = 0;
        _itemCount = 0;
        _passCount = 0;
        _spaceCount = 0;
        // Let go of the materials and owners of the previous frame.
        Array.Clear(_items);
    }

    public void BeginPass(Camera camera) => BeginPass(camera, camera.WorldToScreenMatrix(ScreenWidth, ScreenHeight));

    /// <summary>Starts the camera's pass, with the camera's world-to-pixels matrix for the list's size.</summary>
    public void BeginPass(Camera camera, in Matrix4x4 worldToScreen)
    {
        if (_passCount == _passes.Length)
        {
            Array.Resize(ref _passes, _passes.Length * 2);
        }
        _passes[_passCount++] = new CameraPass
        {
            Camera = camera,
            ClearFlags = camera.clearFlags,
            Background = camera.backgroundColor,
            Target = camera.targetTexture,
            ImageEffects = camera.hasImageEffects,
            WorldToScreen = worldToScreen,
            FirstItem = _itemCount,
        };
        _submission = 0;
    }

    /// <summary>Adds one vertex; answers its index.</summary>
    public int AddVertex(Vector2 position, Vector2 uv, ColorRgba color)
    {
        if (_vertexCount == _positions.Length)
        {
            int size = _positions.Length * 2;
            Array.Resize(ref _positions, size);
            Array.Resize(ref _uvs, size);
            Array.Resize(ref _colors, size);
        }
        _positions[_vertexCount] = position;
        _uvs[_vertexCount] = uv;
        _colors[_vertexCount] = color;
        return _vertexCount++;
    }

    /// <summary>Makes room for <paramref name="count"/> more vertices and answers the spans to fill.</summary>
    public int Reserve(int count, out Span<Vector2> positions, out Span<Vector2> uvs, out Span<ColorRgba> colors)
    {
        int needed = _vertexCount + count;
        if (needed > _positions.Length)
        {
            int size = Math.Max(needed, _positions.Length * 2);
            Array.Resize(ref _positions, size);
            Array.Resize(ref _uvs, size);
            Array.Resize(ref _colors, size);
        }
        int first = _vertexCount;
        positions = _positions.AsSpan(first, count);
        uvs = _uvs.AsSpan(first, count);
        colors = _colors.AsSpan(first, count);
        _vertexCount = needed;
        return first;
    }

    /// <summary>
    /// Records an object space for the items that follow (its matrix maps the object's points to
    /// pixels) and answers its number, which <see cref="AddItem(Material, Texture?, int, int, int, int, ScreenRect?, object?, int)"/>
    /// takes: programs of their own learn where a pixel lies in the drawing object's space.
    /// </summary>
    public int AddSpace(in Matrix4x4 objectToScreen)
    {
        if (_spaceCount == _spaces.Length)
        {
            Array.Resize(ref _spaces, _spaces.Length * 2);
        }
        _spaces[_spaceCount] = objectToScreen;
        return _spaceCount++;
    }

    /// <summary>The object-to-pixels matrix of a space <see cref="AddSpace"/> answered.</summary>
    public ref readonly Matrix4x4 Space(int index) => ref _spaces[index];

    /// <summary>Adds an item over vertices already added; the current pass owns it.</summary>
    public void AddItem(Material material, Texture? texture, int renderQueue, int sortingOrder, int firstVertex, int vertexCount, ScreenRect? clip, object? owner)
        => AddItem(material, texture, renderQueue, sortingOrder, firstVertex, vertexCount, clip, owner, -1);

    /// <summary>Adds an item over vertices already added, in an object space (-1: the world); the current pass owns it.</summary>
    public void AddItem(Material material, Texture? texture, int renderQueue, int sortingOrder, int firstVertex, int vertexCount, ScreenRect? clip, object? owner, int space)
    {
        if (_passCount == 0)
        {
            throw new InvalidOperationException("Items are added inside a camera pass.");
        }
        if (_itemCount == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        _items[_itemCount++] = new DrawItem
        {
            Material = material,
            Texture = texture,
            RenderQueue = renderQueue,
            SortingOrder = sortingOrder,
            Submission = _submission++,
            FirstVertex = firstVertex,
            VertexCount = vertexCount,
            Clipped = clip.HasValue,
            Clip = clip ?? default,
            Space = space,
            Owner = owner,
        };
        _passes[_passCount - 1].ItemCount++;
    }

    /// <summary>Sorts the current pass's items: queue, then sorting order, then submission.</summary>
    public void EndPass()
    {
        ref var pass = ref _passes[_passCount - 1];
        int first = pass.FirstItem;
        int end = first + pass.ItemCount;
        // Insertion sort: stable, allocation-free, and near-linear on the usual already ordered list.
        for (int i = first + 1; i < end; i++)
        {
            var item = _items[i];
            int j = i - 1;
            while (j >= first && Compare(_items[j], item) > 0)
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = item;
        }
    }

    static int Compare(in DrawItem a, in DrawItem b)
    {
        if (a.RenderQueue != b.RenderQueue)
        {
            return a.RenderQueue < b.RenderQueue ? -1 : 1;
        }
        if (a.SortingOrder != b.SortingOrder)
        {
            return a.SortingOrder < b.SortingOrder ? -1 : 1;
        }
        return a.Submission.CompareTo(b.Submission);
    }
}
