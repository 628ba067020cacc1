using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Engine;
using Raylib_cs;

namespace Platform.Rendering;

// The batched submission. The draw list's three vertex arrays are copied as they are into three
// GPU buffers of one vertex array object, and an index buffer made once turns every four vertices
// into two triangles (0 1 2, 0 2 3: the order raylib's own batch uses, so both ways give the same
// pixels). Each draw item is then one indexed draw of its range. The arrays are compared with
// the last ones sent, each on its own, and only those that changed are sent again, so a still
// screen costs a comparison and one draw call an item.
//
// rlgl draws elements with 16-bit indices, so an index reaches 65,536 vertices past where the
// attributes point; a range beyond that window points the attributes at its own first vertex.
public sealed partial class RaylibDrawBackend
{
    const int IndexedVertices = 65536;
    const int IndexedQuads = IndexedVertices / 4;

    // GL's type names, as rlgl takes them.
    const int GlFloat = 0x1406;
    const int GlUnsignedByte = 0x1401;

    const int PositionSize = 8;
    const int UvSize = 8;
    const int ColorSize = 4;

    // Positions are screen pixels; the matrix is the window's (raylib's projection and view).
    const string VertexShader = """
        #version 330
        in vec2 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 0.0, 1.0);
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    bool _batchReady;
    uint _shader;
    int _mvpLocation;
    int _textureLocation;
    uint _positionAttribute;
    uint _uvAttribute;
    uint _colorAttribute;
    uint _vertexArray;
    uint _positionBuffer;
    uint _uvBuffer;
    uint _colorBuffer;
    uint _indexBuffer;
    int _capacity;
    int _base;

    // What the GPU buffers hold, to tell whether the next list changed anything.
    Vector2[] _sentPositions = [];
    Vector2[] _sentUvs = [];
    ColorRgba[] _sentColors = [];
    int _sentCount = -1;

    void ExecuteBatched(DrawList list)
    {
        // Whatever raylib has batched so far goes first.
        Rlgl.DrawRenderBatchActive();
        var scene = ScenePass;
        scene?.DrawTargets();
        Upload(list);
        var items = list.Items;
        var passes = list.Passes;
        BeginBatchState();
        bool scissor = false;
        ScreenRect current = default;
        int framebufferHeight = Raylib.GetRenderHeight();
        for (int p = 0; p < passes.Length; p++)
        {
            var pass = passes[p];
            if (pass.ClearFlags == CameraClearFlags.SolidColor)
            {
                // A camera clears the whole screen, whatever the last item was cut to.
                if (scissor)
                {
                    Rlgl.DisableScissorTest();
                    scissor = false;
                }
                var bg = pass.Background.ToRgba();
                Rlgl.ClearColor(bg.R, bg.G, bg.B, bg.A);
                Rlgl.ClearScreenBuffers();
            }
            if (scene is not null)
            {
                // The camera's 3D scene goes under its widgets, drawn by raylib's own state.
                if (scissor)
                {
                    Rlgl.DisableScissorTest();
                    scissor = false;
                }
                EndBatchState();
                scene.DrawCamera(pass.Camera);
                BeginBatchState();
            }
            int end = pass.FirstItem + pass.ItemCount;
            for (int i = pass.FirstItem; i < end; i++)
            {
                ref readonly var item = ref items[i];
                if (item.Clipped != scissor || (item.Clipped && item.Clip != current))
                {
                    scissor = item.Clipped;
                    current = item.Clip;
                    if (scissor)
                    {
                        // The same rectangle raylib's scissor mode makes, in GL's bottom-up rows.
                        int x = (int)MathF.Floor(current.X);
                        int y = (int)MathF.Floor(current.Y);
                        int width = (int)MathF.Ceiling(current.Width);
                        int height = (int)MathF.Ceiling(current.Height);
                        Rlgl.EnableScissorTest();
                        Rlgl.Scissor(x, framebufferHeight - (y + height), width, height);
                    }
                    else
                    {
                        Rlgl.DisableScissorTest();
                    }
                }
                Rlgl.EnableTexture(TextureId(item.Texture));
                DrawRange(item.FirstVertex, item.VertexCount - item.VertexCount % 4);
            }
        }
        if (scissor)
        {
            Rlgl.DisableScissorTest();
        }
        EndBatchState();
    }

    void BeginBatchState()
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(_shader);
        Rlgl.SetUniformMatrix(_mvpLocation, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        SetTextureUnit();
        Rlgl.EnableVertexArray(_vertexArray);
        Rlgl.ActiveTextureSlot(0);
    }

    static void EndBatchState()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawRange(int first, int count)
    {
        while (count > 0)
        {
            if (first < _base || first + Math.Min(count, IndexedVertices) > _base + IndexedVertices)
            {
                PointAttributes(first);
            }
            int n = Math.Min(count, _base + IndexedVertices - first);
            unsafe
            {
                Rlgl.DrawVertexArrayElements((first - _base) / 4 * 6, n / 4 * 6, null);
            }
            first += n;
            count -= n;
        }
    }

    unsafe void SetTextureUnit()
    {
        int unit = 0;
        Rlgl.SetUniform(_textureLocation, &unit, (int)ShaderUniformDataType.Int, 1);
    }

    // Sends the arrays that differ from what the buffers hold, growing the buffers first when the
    // list outgrew them.
    unsafe void Upload(DrawList list)
    {
        int count = list.VertexCount;
        if (count > _capacity)
        {
            Grow(Math.Max(count, _capacity * 2));
        }
        bool all = count != _sentCount;
        if (all || !Same(list.Positions, _sentPositions))
        {
            Send(_positionBuffer, list.Positions, ref _sentPositions, PositionSize);
        }
        if (all || !Same(list.Uvs, _sentUvs))
        {
            Send(_uvBuffer, list.Uvs, ref _sentUvs, UvSize);
        }
        if (all || !Same(list.Colors, _sentColors))
        {
            Send(_colorBuffer, list.Colors, ref _sentColors, ColorSize);
        }
        _sentCount = count;
    }

    // Bit for bit, which the vectorised byte comparison does fastest.
    static bool Same<T>(ReadOnlySpan<T> values, T[] sent) where T : unmanaged =>
        MemoryMarshal.AsBytes(values).SequenceEqual(MemoryMarshal.AsBytes(sent.AsSpan(0, values.Length)));

    static unsafe void Send<T>(uint buffer, ReadOnlySpan<T> values, ref T[] sent, int size) where T : unmanaged
    {
        if (sent.Length < values.Length)
        {
            Array.Resize(ref sent, Math.Max(values.Length, sent.Length * 2));
        }
        values.CopyTo(sent);
        if (values.Length == 0)
        {
            return;
        }
        fixed (T* data = values)
        {
            Rlgl.UpdateVertexBuffer(buffer, data, values.Length * size, 0);
        }
    }

    // Makes the shader and the buffers on the first batched draw, when the GL context exists.
    // False when the shader cannot be built: the caller goes on per quad.
    unsafe bool PrepareBatch()
    {
        if (_batchReady)
        {
            return true;
        }
        uint shader;
        fixed (byte* vs = NullTerminated(VertexShader))
        fixed (byte* fs = NullTerminated(FragmentShader))
        {
            shader = Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs);
        }
        // rlgl answers its default shader for code it could not build.
        if (shader == 0 || shader == Rlgl.GetShaderIdDefault())
        {
            EngineLogWarning("the batch shader could not be built; drawing one quad at a time");
            return false;
        }
        _shader = shader;
        _mvpLocation = Uniform("mvp");
        _textureLocation = Uniform("texture0");
        int position = Attribute("vertexPosition");
        int uv = Attribute("vertexTexCoord");
        int color = Attribute("vertexColor");
        if (position < 0 || uv < 0 || color < 0 || _mvpLocation < 0)
        {
            Rlgl.UnloadShaderProgram(shader);
            EngineLogWarning("the batch shader lacks its inputs; drawing one quad at a time");
            return false;
        }
        _positionAttribute = (uint)position;
        _uvAttribute = (uint)uv;
        _colorAttribute = (uint)color;
        _vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vertexArray);
        var indices = new ushort[IndexedQuads * 6];
        for (int q = 0; q < IndexedQuads; q++)
        {
            int v = q * 4;
            int i = q * 6;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        fixed (ushort* data = indices)
        {
            _indexBuffer = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
        }
        Rlgl.DisableVertexArray();
        _batchReady = true;
        Grow(4096);
        return true;
    }

    int Uniform(string name)
    {
        unsafe
        {
            fixed (byte* text = NullTerminated(name))
            {
                return Rlgl.GetLocationUniform(_shader, (sbyte*)text);
            }
        }
    }

    int Attribute(string name)
    {
        unsafe
        {
            fixed (byte* text = NullTerminated(name))
            {
                return Rlgl.GetLocationAttrib(_shader, (sbyte*)text);
            }
        }
    }

    // New, larger buffers; everything is sent again at the next upload.
    unsafe void Grow(int capacity)
    {
        Rlgl.EnableVertexArray(_vertexArray);
        if (_capacity > 0)
        {
            Rlgl.UnloadVertexBuffer(_positionBuffer);
            Rlgl.UnloadVertexBuffer(_uvBuffer);
            Rlgl.UnloadVertexBuffer(_colorBuffer);
        }
        _positionBuffer = Rlgl.LoadVertexBuffer(null, capacity * PositionSize, true);
        _uvBuffer = Rlgl.LoadVertexBuffer(null, capacity * UvSize, true);
        _colorBuffer = Rlgl.LoadVertexBuffer(null, capacity * ColorSize, true);
        _capacity = capacity;
        _sentCount = -1;
        PointAttributes(0);
        Rlgl.EnableVertexAttribute(_positionAttribute);
        Rlgl.EnableVertexAttribute(_uvAttribute);
        Rlgl.EnableVertexAttribute(_colorAttribute);
        Rlgl.DisableVertexArray();
    }

    // Points the attributes at vertex `first` onwards; the vertex array must be bound.
    void PointAttributes(int first)
    {
        Rlgl.EnableVertexBuffer(_positionBuffer);
        Rlgl.SetVertexAttribute(_positionAttribute, 2, GlFloat, false, 0, first * PositionSize);
        Rlgl.EnableVertexBuffer(_uvBuffer);
        Rlgl.SetVertexAttribute(_uvAttribute, 2, GlFloat, false, 0, first * UvSize);
        Rlgl.EnableVertexBuffer(_colorBuffer);
        Rlgl.SetVertexAttribute(_colorAttribute, 4, GlUnsignedByte, true, 0, first * ColorSize);
        Rlgl.DisableVertexBuffer();
        _base = first;
    }

    void ReleaseBatch()
    {
        if (!_batchReady)
        {
            return;
        }
        _batchReady = false;
        Rlgl.UnloadVertexBuffer(_positionBuffer);
        Rlgl.UnloadVertexBuffer(_uvBuffer);
        Rlgl.UnloadVertexBuffer(_colorBuffer);
        Rlgl.UnloadVertexBuffer(_indexBuffer);
        Rlgl.UnloadVertexArray(_vertexArray);
        Rlgl.UnloadShaderProgram(_shader);
        _capacity = 0;
        _sentCount = -1;
    }

    static byte[] NullTerminated(string text)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    static void EngineLogWarning(string message) => EngineLog.Warning("draw: " + message);
}
